using Glimmerfold.Engine.Core;
using Glimmerfold.Engine.Sequences;
using Glimmerfold.Game.Core.Scenes;
using Glimmerfold.Game.Economy;
using Glimmerfold.Game.Services.Ads;

namespace Glimmerfold.Game.Core;

/// <summary>Prepares a level scene when it starts: the loading spinner, forced-open objects, and a still player.</summary>
public sealed class GameSceneController : Component
{
    public float loadingScreenTime;
    public List<GameObject?> forceOpenOnStart = [];

    /// <summary>Parts of the shared HUD a level has no use for (a bar it can never fill), hidden as it starts.</summary>
    public List<GameObject?> forceCloseOnStart = [];

    /// <summary>Shown only when a rewarded ad is ready as the level starts (never on the desktop, which has no ad network).</summary>
    public List<GameObject?> adDisplaysForceOpen = [];

    /// <summary>The button that offers switching ads off; shown while they are on.</summary>
    public GameObject? noAdButton;
    public float adBannerRefresh = 20f;
    public GameManager? gameManager;
    public float currBannerTimer;

    /// <summary>The popups a run ends in, read ahead while the level's spinner shows so they open without a stall.</summary>
    public static readonly IReadOnlyList<string> RunPopups = [SceneNames.WinScene, SceneNames.Continue];

    protected override void Awake()
    {
        gameManager = GameManager.Instance;
        if (loadingScreenTime > 0f)
        {
            StartSequence(LoadingSpinnerCR());
        }

        if (noAdButton.IsAlive())
        {
            noAdButton!.SetActive(AdManager.Live is { disableAds: false });
        }

        GameManager.RaisePlayerActive(false);
        gameManager?.ResetResolve();
        gameManager?.LevelFlow?.LevelOpened();
        foreach (var obj in forceOpenOnStart)
        {
            if (obj.IsAlive())
            {
                obj!.SetActive(true);
            }
        }

        foreach (var obj in forceCloseOnStart)
        {
            if (obj.IsAlive())
            {
                obj!.SetActive(false);
            }
        }

        var rewardedReady = AdManager.RewardedReady;
        foreach (var obj in adDisplaysForceOpen)
        {
            if (obj.IsAlive())
            {
                obj!.SetActive(rewardedReady);
            }
        }

        CurrencyManager.Live?.TrackLevelEarnings();
        foreach (var popup in RunPopups)
        {
            Runtime.Scenes.Preload(popup);
        }
    }

    protected override void Update()
    {
        currBannerTimer += Time.DeltaTime;
        if (currBannerTimer >= adBannerRefresh)
        {
            currBannerTimer = 0f;
            AdManager.Live?.ShowBannerAd(0f);
        }
    }

    private IEnumerator<Wait> LoadingSpinnerCR()
    {
        SceneController.Instance?.SetLoadSpinnerActive(true);

        // Real time: the cover belongs to the level's appearing, not to its play, and a pause popup opened under it
        // (the back key pressed at once) holds game time, which would leave the spinner over the popup.
        yield return Wait.RealSeconds(loadingScreenTime);
        SceneController.Instance?.SetLoadSpinnerActive(false);
    }
}
