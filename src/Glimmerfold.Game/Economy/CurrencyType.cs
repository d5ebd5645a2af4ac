namespace Glimmerfold.Game.Economy;

/// <summary>The in-game currencies. The names are shown to the player and parsed from item and reward data.</summary>
public enum CurrencyType
{
    Coins = 0,
    Premium = 1,
    Hammers = 2,
}
