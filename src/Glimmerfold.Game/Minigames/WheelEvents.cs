/*
 * Constants only: the names of three wheel events and the key of a cost parameter.
 */
namespace Glimmerfold.Game.Minigames;

/// <summary>Analytics events the wheel logs.</summary>
public static class WheelEvents
{
    public const string SpinWheel = "spinWheel";
    public const string SpinVideo = "spinVideo";
    public const string SpinPurchase = "spinPurchase";
    public const string CostParam = "cost";
}
