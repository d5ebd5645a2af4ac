/*
 * Tells which video pick ShowAdPick asked for; buttons pass these numbers.
 */
namespace Glimmerfold.Game.Minigames;

public enum ChestSceneAdType
{
    None = 0,
    InduvidualPick = 1,
    RetryPick = 2,
}
