using Glimmerfold.Engine.Content;

namespace Glimmerfold.Game.Core;

/// <summary>
/// The kinds of content name the game defines, beside the engine's <see cref="ContentKind"/>; each is resolved
/// by a resolver next to the code that reads the names (<see cref="BootTables"/> for the managers' tables).
/// </summary>
public static class GameContentKind
{
    /// <summary>A scene opened over the one shown, or closed from over it; any scene but the boot's own.</summary>
    public const string Popup = "popup";

    /// <summary>A record of the sound table the audio manager plays from.</summary>
    public const string Sound = "sound";

    /// <summary>A record of the general icon table, the one the game manager reads.</summary>
    public const string Icon = "icon";

    /// <summary>A record of the icon table the item manager reads (the store's and the unlock screen's icons).</summary>
    public const string ItemIcon = "item icon";

    /// <summary>An item of the catalogue the item manager reads.</summary>
    public const string Item = "item";

    /// <summary>An avatar model of the item manager's model table; the id of the model's catalogue item too.</summary>
    public const string AvatarModel = "avatar model";

    /// <summary>A cosmetic piece of the item manager's slot table.</summary>
    public const string CosmeticPiece = "cosmetic piece";

    /// <summary>The name of a save file; the code defines these (<see cref="Persistence.SaveKeys"/>), content holds none.</summary>
    public const string SaveKey = "save key";

    /// <summary>A key of the engine's persistent settings; defined by the code, like save keys.</summary>
    public const string SettingKey = "setting key";
}
