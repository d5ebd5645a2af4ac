using Glimmerfold.Engine.Core;
using Glimmerfold.Game.Economy;

namespace Glimmerfold.Game.Gameplay.Collectibles;

/// <summary>
/// A coin on the track. It pays on every contact, whatever touches it, as it always has: an object outside the
/// target tags is paid and leaves the coin where it is. Once collected it pays no more.
/// </summary>
public sealed class Coin : Collectible
{
    public int currencyAmount = 1;

    // Read by nothing: a coin always pays coins.
    public CurrencyType currencyType = CurrencyType.Coins;

    public override void OnHit(GameObject go)
    {
        if (IsCollected)
        {
            return;
        }

        base.OnHit(go);
        CurrencyManager.Live?.UpdateCurrency(CurrencyType.Coins, currencyAmount);
    }
}
