namespace Glimmerfold.Game.Persistence;

/// <summary>What a new player needs from the currency manager: its balances reset and the starting coin count.</summary>
public interface INewPlayerCurrency
{
    int StartingCoins { get; }

    void ResetCurrency();
}
