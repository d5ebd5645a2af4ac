/*
 * Adds one to the stored run count when Start runs, then switches its own object off. The video
 * request is separate and leaves the count alone.
 */
using Glimmerfold.Engine.Core;
using Glimmerfold.Engine.UI;
using Glimmerfold.Game.Economy;
using Glimmerfold.Game.Persistence;
using Glimmerfold.Game.Services.Ads;

namespace Glimmerfold.Game.Gameplay.Items;

/// <summary>Counts started runs ("GameRuns") and can ask for a video that would raise the coin multiplier.</summary>
public sealed class CoinDoublerController : Component
{
    public Text? nextMultiText;
    public Text? currMultiText;
    public Button? addMultiButton;
    public CurrencyManager? currencyManager;
    public int attempts;

    public void AddMultiByAd() => AdManager.ShowRewarded();

    protected override void Start()
    {
        currencyManager = CurrencyManager.Instance;
        if (SaveManager.HasFile(SaveKeys.GameRuns))
        {
            attempts = SaveManager.LoadFile<int>(SaveKeys.GameRuns);
        }

        // A stored 4 becomes 5; with no file the count continues from the field, so 0 becomes 1.
        attempts++;
        SaveManager.SaveData(attempts, SaveKeys.GameRuns);
        GameObject.SetActive(false);
    }
}
