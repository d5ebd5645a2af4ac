namespace Glimmerfold.Game.Gameplay.Hud;

/// <summary>How a <see cref="ResourceDisplay"/> shows its value: a filled bar with numbers, or a row of icons.</summary>
public enum ResourceDisplayType
{
    bar = 0,
    icon = 1,
}
