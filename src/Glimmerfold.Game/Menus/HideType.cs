using Glimmerfold.Game.Core;

namespace Glimmerfold.Game.Menus;

/// <summary>How the level start overlay is dismissed.</summary>
public enum HideType
{
    /// <summary>It hides by itself.</summary>
    Time = 0,

    /// <summary>It waits for a tap.</summary>
    Tap = 1,
}
