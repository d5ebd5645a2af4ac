using Glimmerfold.Engine.Core;
using Glimmerfold.Engine.Diagnostics;
using Glimmerfold.Engine.Sequences;
using Glimmerfold.Game.Core;
using Glimmerfold.Game.Platform;

namespace Glimmerfold.Game.Services.Ads;

/// <summary>
/// The one entry point for advertisements: the placements of each format, whether an ad is ready, requests to
/// show interstitial, rewarded and banner ads, the designer's interstitial triggers, and the player's choice to
/// switch ads off until the next launch. The networks are reached only through the ad seams
/// (<see cref="GamePlatform.Ads"/>, <see cref="GamePlatform.NativeAds"/>); no completion of a video reaches a caller.
/// </summary>
public sealed class AdManager : BaseManager<AdManager>, IStatusSource
{
    public const int BannerMinRatio = 2;
    public const string NotReadyError = "AD: {0} not ready";
    public const string NoTriggerError = "No interstatial ID found";

    private static readonly RuntimeEvent HideNativeAdListeners = ManagerEvent();
    private static readonly RuntimeEvent OnNativeClickedListeners = ManagerEvent();

    public bool testMode = true;
    public float adCooldownTime = 60f;
    public float currAdCooldown;
    public List<AdInterstatialData> interstatials = [];
    public int rewardedCap = 15;
    public int currRewardedCount;

    // The networks' ids and keys are settings (ServiceSettings), never content: not serialised, never logged.
    [NonSerialized] public string googleId = string.Empty;
    [NonSerialized] public string mintegralAppKey = string.Empty;
    [NonSerialized] public string testMintegralAppId = string.Empty;
    [NonSerialized] public string liveMintegralAppId = string.Empty;

    public string bannerId = "banner";
    public string rewardedId = "rewardedVideo";
    public string interstatialId = "interstatial";

    [NonSerialized] public IReadOnlyList<string> testNativeUnits = [];
    [NonSerialized] public IReadOnlyList<string> liveNativeUnits = [];

    /// <summary>Screen width over dots per inch; kept at this default when the screen reports no density.</summary>
    public int bannerWidthScale;

    /// <summary>The player switched ads off; not saved, so it holds until the next launch.</summary>
    public bool disableAds;
    public bool mintegralBannerUp;

    /// <summary>Raised by <see cref="HideMintegral"/>: native panels go back to their empty state.</summary>
    public static RuntimeListeners<Action> HideNativeAd => HideNativeAdListeners;

    public static RuntimeListeners<Action> OnNativeClicked => OnNativeClickedListeners;

    public string MintegralAppId => liveMintegralAppId;

    public IReadOnlyList<string> NativeUnits => liveNativeUnits;

    /// <summary>An ad network is set up here; false on the desktop, where screens leave ad-only offers out.</summary>
    public bool IsConfigured => GamePlatform.Ads(Runtime).IsConfigured;

    /// <summary>A rewarded video is ready now; a missing manager counts as none.</summary>
    public static bool RewardedReady => Live is { } ads && ads.IsAdReady(ads.rewardedId);

    /// <summary>Asks for a rewarded video, when there is an ad manager.</summary>
    public static void ShowRewarded() => Live?.ShowAd(AdFormat.Rewarded);

    /// <summary>Whether an ad of the placement can be shown now (the seam's answer: never, on the desktop).</summary>
    public bool IsAdReady(string id, bool overrideTimer = true)
    {
        _ = overrideTimer;
        return GamePlatform.Ads(Runtime).IsAdReady(id ?? string.Empty);
    }

    /// <summary>
    /// Asks for a placement. Without <paramref name="ignoreCooldown"/> it is refused as not ready; a rewarded one is
    /// counted. Nothing reports back to the caller.
    /// </summary>
    public void ShowAd(string adId, bool ignoreCooldown = true)
    {
        if (!ignoreCooldown)
        {
            Log.Error(NotReadyError, adId);
            return;
        }

        if (adId == rewardedId)
        {
            currRewardedCount++;
        }

        GamePlatform.Ads(Runtime).ShowAd(adId ?? string.Empty);
    }

    public void ShowAd(AdFormat adType, bool ignoreCooldown = true)
    {
        var id = adType switch
        {
            AdFormat.Interstatial => interstatialId,
            AdFormat.Rewarded => rewardedId,
            AdFormat.Banner => bannerId,
            _ => string.Empty,
        };
        if (id.Length > 0)
        {
            ShowAd(id, ignoreCooldown);
        }
    }

    /// <summary>Counts a hit of the first trigger with this id; an interstitial is asked for when it is due.</summary>
    public void CheckInterstatialTrigger(string id)
    {
        foreach (var trigger in interstatials)
        {
            if (trigger is not null && trigger.ID == id)
            {
                if (trigger.HandleTrigger(logProgress: true))
                {
                    ShowAd(interstatialId, true);
                }

                return;
            }
        }

        Log.Error(NoTriggerError);
    }

    public void ShowBannerAd(float delay = 0f)
    {
        _ = delay;
        GamePlatform.Ads(Runtime).ShowBanner();
    }

    public void HideBannerAd(bool isDestroy = true) => GamePlatform.Ads(Runtime).HideBanner(isDestroy);

    public void ShowMintegral(int width = 300, int height = 90)
    {
        Log.Info("Mintegral Ad requested");
        var native = GamePlatform.NativeAds(Runtime);
        if (native.IsConfigured && NativeUnits.Count > 0)
        {
            native.Request(NativeUnits[0], width, height);
        }
    }

    public void HideMintegral() => HideNativeAdListeners.Invoke();

    /// <summary>Starts the native network with the settings; only where one is configured.</summary>
    public void InitMintegralAds()
    {
        var native = GamePlatform.NativeAds(Runtime);
        if (native.IsConfigured)
        {
            native.Init(new NativeAdSetup(MintegralAppId, mintegralAppKey, NativeUnits), OnNativeLoadedEvent, OnNativeFailedEvent, OnNativeDidClickEvent);
        }
    }

    public void OnNativeLoadedEvent(string json)
    {
        _ = json;
        Log.Info("Ad loaded!");
    }

    public void OnNativeFailedEvent(string error) => Log.Error("MTG Error: {0}", error);

    public void OnNativeDidClickEvent(string msg)
    {
        _ = msg;
        OnNativeClickedListeners.Invoke();
    }

    public void OnVidoraAdsReady(string placementId) => _ = placementId;

    public void OnVidoraAdsDidError(string message) => Log.Error("{0}", message);

    public IEnumerator<Wait> DelayShowBannerCR(float delay)
    {
        yield return Wait.Seconds(delay);
    }

    /// <summary>The banner's width scale for a screen; the default when the density reading is none (0 or less).</summary>
    public static int BannerWidthScaleFor(int screenWidth, float dpi, int fallback) =>
        dpi > 0f && float.IsFinite(dpi) ? (int)(screenWidth / dpi) : fallback;

    void IStatusSource.WriteStatus(IDictionary<string, object?> fields)
    {
        fields["adsDisabled"] = disableAds;
        fields["rewardedRequests"] = currRewardedCount;
    }

    protected override void Awake()
    {
        base.Awake();
        var settings = ServiceSettings.Load(Runtime);
        googleId = settings.AdGameId;
        mintegralAppKey = settings.NativeAppKey;
        testMintegralAppId = settings.NativeTestAppId;
        liveMintegralAppId = settings.NativeLiveAppId;
        testNativeUnits = settings.NativeTestUnits;
        liveNativeUnits = settings.NativeLiveUnits;
    }

    protected override void Start()
    {
        base.Start();
        currAdCooldown = adCooldownTime;
        bannerWidthScale = BannerWidthScaleFor(Runtime.Input.ScreenWidth, Runtime.Input.Dpi, bannerWidthScale);
        testMode = false;
        InitMintegralAds();
    }

    protected override void Update() => currAdCooldown += Time.DeltaTime;
}
