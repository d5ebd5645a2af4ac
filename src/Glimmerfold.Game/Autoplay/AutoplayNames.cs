namespace Glimmerfold.Game.Autoplay;

/// <summary>
/// The objects the bots look for, by path from a level scene's roots (the level template's names, which input
/// scripts and tests click too), and the main menu's Play.
/// </summary>
public static class AutoplayNames
{
    public const string TapArea = "LevelCanvas/Instructions/TapArea";
    public const string Player = "Player";
    public const string PlayerHitbox = "Player/Hitbox";
    public const string Spawner = "Spawner";

    /// <summary>A run that drops pickups holds their spawner and the item bar that uses them.</summary>
    public const string PickUps = "PickUps";
    public const string ItemBar = "ItemBar";

    /// <summary>A launch level's stones wait here, each a child with a grip that is switched on in turn.</summary>
    public const string Rack = "Rack";
    public const string StoneGrip = "Grip";
    public const string Geyser = "Geyser";
    public const string Bridge = "Keep/Hinge/Bridge";

    /// <summary>A stacking level's stack on its base, and the hovering layers a tap drops onto it.</summary>
    public const string Stack = "Stack";
    public const string Dropper = "Dropper";

    /// <summary>The tag of what a launch level's stones are thrown at.</summary>
    public const string TargetTag = "Target";

    /// <summary>A race level's flow: the race manager, the racer input and the finish handler on one object.</summary>
    public const string Race = "Race";

    /// <summary>The main menu's Play, as a reference <c>Runtime.FindObject</c> resolves.</summary>
    public const string PlayButton = "MainMenu:PlayButton";
}
