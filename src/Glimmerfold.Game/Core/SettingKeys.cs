using Glimmerfold.Engine.Content;

namespace Glimmerfold.Game.Core;

/// <summary>Keys of the engine's persistent settings that the game reads and writes (integers; 0 means off).</summary>
[ContentNames(GameContentKind.SettingKey)]
public static class SettingKeys
{
    public const string Sfx = "SFX";
    public const string Music = "Music";
    public const string Vibrate = "Vibrate";

    /// <summary>Every text of the screens a step larger in the type scale; off unless the player turns it on.</summary>
    public const string LargerText = "LargerText";
}
