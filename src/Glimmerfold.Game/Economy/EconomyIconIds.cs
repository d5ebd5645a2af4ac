using Glimmerfold.Engine.Content;
using Glimmerfold.Game.Core;

namespace Glimmerfold.Game.Economy;

/// <summary>Icon ids the economy asks for by name; each must be in the icon table.</summary>
[ContentNames(GameContentKind.Icon)]
public static class EconomyIconIds
{
    public const string Coin = "coinIcon";
    public const string Gem = "gemIcon";
    public const string Hammer = "hammerIcon";
    public const string Gift = "giftIcon";
    public const string Zorbit = "zorbitIcon";
}
