/*
 * Drives the ad components inside a headless engine host whose ad service is replaced by
 * RecordingAds, which writes each request into a shared list of strings. A test builds its scene,
 * changes objects or asks for an ad, steps frames or seconds, and then compares the list, the log
 * and the state of the buttons. AdHost supplies a started AdManager, and NativePanel a wired but
 * inactive panel that the test must switch on itself. The popup test boots the whole game instead,
 * because it needs real scenes and the game's time scale. Time moves only through the step calls,
 * so the delays are checked by summing steps around their limits.
 */
using Glimmerfold.Engine.Core;
using Glimmerfold.Engine.Hosting;
using Glimmerfold.Engine.UI;
using Glimmerfold.Game.Core;
using Glimmerfold.Game.Core.Scenes;
using Glimmerfold.Game.Platform;
using Glimmerfold.Game.Services.Ads;
using Glimmerfold.Game.Tests.Core;
using Xunit.Abstractions;

namespace Glimmerfold.Game.Tests.Services;

/// <summary>The ad manager's bookkeeping, the banner's button delay, the no-ads popup and the native ad panel, against a recording ad seam.</summary>
public sealed class AdTests
{
    public AdTests(ITestOutputHelper output) => TestOutput.Use(output);

    /// <summary>
    /// Each row gives a trigger count, a number of hits, the hits that must show an ad and the
    /// progress lines they must log. With a count of 3, hits 1 and 2 only log 1/3 and 2/3, hit 3
    /// shows the ad, and hit 4 starts again at 1/3.
    /// </summary>
    [Theory]
    [InlineData(3, 9, "3 6 9", "1/3 2/3 3/3 1/3 2/3 3/3 1/3 2/3 3/3")]
    [InlineData(1, 3, "1 2 3", "1/1 1/1 1/1")]
    [InlineData(0, 3, "1 2 3", "1/0 1/0 1/0")] // the count reaches 0 at once: every hit
    [InlineData(-1, 4, "", "")]                 // switched off: no count, no line
    public void An_interstitial_trigger_asks_for_an_interstitial_on_its_hits_and_logs_its_progress(int triggerCount, int hits, string adOnHits, string progress)
    {
        var calls = new List<string>();
        using var host = AdHost(calls, out var ads);
        host.Log.Expect("spinWheel: ");
        // The twin has the same id but a count of 1. If the lookup reached it, the first row would
        // show ads on hits other than 3, 6 and 9.
        var twin = new AdInterstatialData { id = "spinWheel", triggerCount = 1 };
        ads.interstatials = [new AdInterstatialData { id = "spinWheel", triggerCount = triggerCount }, twin];

        var shownOn = new List<int>();
        for (var hit = 1; hit <= hits; hit++)
        {
            // The list grows over the whole loop, so its length before the hit is kept and only
            // the entries this hit added are searched.
            var before = calls.Count;
            ads.CheckInterstatialTrigger("spinWheel");
            if (calls.Skip(before).Contains("show interstatial"))
            {
                shownOn.Add(hit);
            }
        }

        Assert.Equal(adOnHits, string.Join(" ", shownOn));
        // The progress lines arrive among the log's errors. The prefix is cut off each by its
        // length, leaving just the "1/3" part to compare with the row.
        Assert.Equal(progress, string.Join(" ", host.Log.Errors.Select(e => e["spinWheel: ".Length..])));
        Assert.Equal(0, twin.currTriggerCount); // only the first entry of an id counts
    }

    /// <summary>
    /// Mixes the two forms of ShowAd: by placement name with a ready flag, and by format. Only the
    /// rewarded request made with a true flag raises currRewardedCount, so it ends at 1 although
    /// two were made.
    /// </summary>
    [Fact]
    public void A_show_request_counts_rewarded_videos_and_refuses_one_that_waits_for_its_cooldown()
    {
        var calls = new List<string>();
        using var host = AdHost(calls, out var ads);
        host.Log.Expect("AD: rewardedVideo not ready").Expect(AdManager.NoTriggerError);

        ads.ShowAd("rewardedVideo", true);
        ads.ShowAd(AdFormat.Interstatial);
        ads.ShowAd(AdFormat.Banner);
        ads.ShowAd(AdFormat.Mintegral);        // names no placement: nothing goes out
        ads.ShowAd("rewardedVideo", false);    // refused as not ready
        ads.CheckInterstatialTrigger("nowhere");

        // Three entries from five requests: the Mintegral format and the rewarded video that was
        // not ready leave nothing in the list.
        Assert.Equal(["show rewardedVideo", "show interstatial", "show banner"], calls);
        Assert.Equal(1, ads.currRewardedCount);
        Assert.Equal(["AD: rewardedVideo not ready", AdManager.NoTriggerError], host.Log.Errors);
    }

    [Theory]
    [InlineData(160f, 6)]   // 1080 pixels over 160 dots per inch, truncated
    [InlineData(0f, 0)]     // a desktop that reports no density keeps the default
    [InlineData(-1f, 0)]
    public void The_banner_width_scale_is_the_screen_width_over_its_density_when_there_is_one(float dpi, int expected)
    {
        using var host = new HeadlessHost(new RuntimeOptions().WithService<IAdService>(new InertAdService()));
        // The density is set before the component is added, so that it is in place when the first
        // frame runs. For the first row, 1080 / 160 is 6.75, which becomes 6.
        host.Runtime.Input.Dpi = dpi;
        var ads = host.Runtime.CreateObject("Managers").AddComponent<AdManager>();
        host.StepFrames(1);

        Assert.Equal(expected, ads.bannerWidthScale);
        Assert.False(ads.testMode);
        Assert.False(ads.IsConfigured);
    }

    /// <summary>
    /// The delay must start afresh on each activation of the object, not just on the first, and
    /// must not repeat while the object stays on.
    /// </summary>
    [Fact]
    public void A_banner_that_follows_its_object_hides_the_buttons_for_a_moment_each_time_the_object_comes_on()
    {
        var calls = new List<string>();
        using var host = AdHost(calls, out _);
        var screen = host.Runtime.CreateObject("Screen");
        // The screen is kept inactive while it is put together, so the banner's first activation
        // already finds its hide option and its list of buttons.
        screen.SetActive(false);
        var banner = screen.AddComponent<AdBannerController>();
        banner.hideOption = AdBannerHide.ObjectState;
        var button = host.Runtime.CreateObject("Button", screen.Transform).AddComponent<Button>();
        banner.buttonsToDelay = [button];

        screen.SetActive(true);
        host.StepFrames(2);
        Assert.False(button.GameObject.ActiveSelf);
        // Two frames after activation the button is hidden, and 0.6 seconds later it is back, so
        // the delay has to end within that step.
        host.StepSeconds(0.6f);
        Assert.True(button.GameObject.ActiveSelf);
        host.StepSeconds(1f);
        Assert.True(button.GameObject.ActiveSelf); // not hidden again by the next frames

        // Off and on again with no frame between them: this still has to count as a new activation
        // and hide the button a second time.
        screen.SetActive(false);
        screen.SetActive(true);
        host.StepFrames(1);
        Assert.False(button.GameObject.ActiveSelf);
        host.StepSeconds(0.6f);
        Assert.True(button.GameObject.ActiveSelf);
        // One banner request for each of the two activations. Any extra entry would mean that the
        // banner is asked for again on later frames.
        Assert.Equal(2, calls.Count(c => c == "banner"));
    }

    /// <summary>
    /// Opening the popup sets the time scale to 0 and reports the player as inactive; closing it
    /// must undo both, whichever way it closes.
    /// </summary>
    [Fact]
    public void The_no_ads_popup_holds_the_game_while_open_and_its_button_switches_ads_off_until_the_next_launch()
    {
        var calls = new List<string>();
        using var game = new GameTestHost(configure: r => r.Services.Set<IAdService>(new RecordingAds(calls)));
        game.BootToMenu();
        // The listener is added after the boot, so the list holds just what the popup causes:
        // false on opening, true on closing.
        var playerActive = new List<bool>();
        GameManager.OnPlayerActive.Add(playerActive.Add);

        game.Scenes.OpenSceneAsync(SceneNames.NoAdPopup, true);
        Assert.True(game.StepUntilLoaded(SceneNames.NoAdPopup));
        Assert.Equal(0f, game.Runtime.Time.TimeScale);
        Assert.Equal([false], playerActive);

        game.Click("NoAdPopup:Canvas/Panel/NoAdButton");
        Assert.True(game.StepUntilLoaded(SceneNames.NoAdPopup, loaded: false));
        Assert.Equal(1f, game.Runtime.Time.TimeScale);
        Assert.Equal([false, true], playerActive);
        // The button does two things besides closing the popup: it sets the flag on the manager
        // and takes down a banner that may be showing.
        Assert.True(AdManager.Instance!.disableAds);
        Assert.Contains("hide banner", calls);

        // Closed another way, by a scene that replaces everything, the game runs again too.
        game.Scenes.OpenSceneAsync(SceneNames.NoAdPopup, true);
        Assert.True(game.StepUntilLoaded(SceneNames.NoAdPopup));
        Assert.Equal(0f, game.Runtime.Time.TimeScale);
        // Passing false replaces the loaded scenes, so the popup goes away without its button. If
        // only the button restored the time scale, the menu would stay frozen at 0.
        game.Scenes.OpenSceneAsync(SceneNames.MainMenu, false);
        Assert.True(game.StepUntilLoaded(SceneNames.NoAdPopup, loaded: false));
        Assert.Equal(1f, game.Runtime.Time.TimeScale);
        Assert.Empty(game.Log.Errors);
    }

    /// <summary>
    /// Both rows follow the same timing for the plain button. The ad button differs: after the
    /// second is up it unlocks only if the ad service reports an ad as ready.
    /// </summary>
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void The_native_panel_locks_its_buttons_on_opening_and_unlocks_the_plain_ones_a_second_later(bool adReady)
    {
        var calls = new List<string>();
        using var host = AdHost(calls, out _, adReady);
        var panel = NativePanel(host, out var plain, out var adButton);

        panel.GameObject.SetActive(true);
        host.StepFrames(1);
        Assert.False(plain.interactable);
        Assert.False(adButton.interactable);
        // One frame and 0.9 seconds stay just under the second; the next 0.2 seconds carry it
        // over.
        host.StepSeconds(0.9f);
        Assert.False(plain.interactable);
        host.StepSeconds(0.2f);
        Assert.True(plain.interactable);
        Assert.Equal(adReady, adButton.interactable); // on the desktop no ad is ever ready: it stays locked

        // Closed and opened again: the same sequence from the empty state.
        panel.GameObject.SetActive(false);
        // Closing locks the plain button at once, with no frame stepped, so a reopened panel does
        // not start with a button left unlocked.
        Assert.False(plain.interactable);
        panel.GameObject.SetActive(true);
        // Checked on both sides of the second again: 0.5 is too early, 0.5 + 0.6 = 1.1 is enough.
        host.StepSeconds(0.5f);
        Assert.False(plain.interactable);
        host.StepSeconds(0.6f);
        Assert.True(plain.interactable);
        Assert.Equal(810, panel.GetViewHeight()); // 1920 / 2 + 0 - 300 / 2
    }

    [Fact]
    public void A_native_panel_closed_before_its_second_is_up_does_not_unlock_later()
    {
        var calls = new List<string>();
        using var host = AdHost(calls, out _);
        var panel = NativePanel(host, out var plain, out _);
        panel.GameObject.SetActive(true);
        host.StepSeconds(0.5f);

        // Switched off (its object stays active) past the second the first opening waited for: nothing unlocks
        // while it is closed, and on opening again only that opening's second counts.
        panel.Enabled = false;
        // 0.5 + 0.7 = 1.2 seconds since the first opening, so a wait that survived the switch-off
        // would have unlocked the button by now.
        host.StepSeconds(0.7f);
        Assert.False(plain.interactable);
        panel.Enabled = true;
        // Counting restarts at zero here: still locked after 0.5 seconds, unlocked after 1.1.
        host.StepSeconds(0.5f);
        Assert.False(plain.interactable);
        host.StepSeconds(0.6f);
        Assert.True(plain.interactable);
    }

    [Fact]
    public void A_native_picture_that_cannot_be_fetched_unlocks_the_panel_and_a_failed_icon_leaves_it_as_it_is()
    {
        var calls = new List<string>();
        using var host = AdHost(calls, out _);
        host.Log.Expect("MTG Native AD: Cant DL ad image");
        var panel = NativePanel(host, out var plain, out _);
        // A delay of 100 seconds keeps the normal unlock out of this test, so an unlock seen here
        // comes from the failed picture.
        panel.buttonDelay = 100f;
        panel.GameObject.SetActive(true);
        host.StepFrames(1);

        // Only http and https are fetched: a file on this machine is never read.
        panel.StartSequence(panel.GetAdImageCR("file:///etc/hostname", panel.iconImg, isIcon: true));
        host.StepSeconds(1f);
        Assert.False(plain.interactable);
        Assert.Null(panel.iconImg!.sprite);

        // Same failure as the icon's, but with isIcon false: a missing main picture gives up on
        // the ad and frees the plain button.
        panel.StartSequence(panel.GetAdImageCR("ftp://ads.example/picture.png", panel.promoImg, isIcon: false));
        host.StepSeconds(1f);
        Assert.True(plain.interactable);
        Assert.Equal(2, host.Log.Errors.Count(e => e.StartsWith("MTG Native AD: Cant DL ad image", StringComparison.Ordinal)));
    }

    /// <summary>
    /// Creates the host with a recording service and steps one frame, so the manager has started
    /// before the test touches it. The caller owns the host and must dispose it; ready becomes the
    /// answer to each readiness query.
    /// </summary>
    private static HeadlessHost AdHost(List<string> calls, out AdManager ads, bool ready = false)
    {
        var host = new HeadlessHost(new RuntimeOptions().WithService<IAdService>(new RecordingAds(calls) { Ready = ready }));
        ads = host.Runtime.CreateObject("Managers").AddComponent<AdManager>();
        host.StepFrames(1);
        return host;
    }

    /// <summary>
    /// Returns the panel with its root still inactive, so its fields are filled before it is first
    /// enabled. Activating the root is left to the test, since that is the moment the lock sequence
    /// begins.
    /// </summary>
    private static MintegralAdController NativePanel(HeadlessHost host, out Button plain, out Button adButton)
    {
        var root = host.Runtime.CreateObject("NativePanel");
        root.SetActive(false);
        var panel = root.AddComponent<MintegralAdController>();
        plain = host.Runtime.CreateObject("Close", root.Transform).AddComponent<Button>();
        adButton = host.Runtime.CreateObject("Watch", root.Transform).AddComponent<Button>();
        panel.iconImg = host.Runtime.CreateObject("Icon", root.Transform).AddComponent<Image>();
        panel.promoImg = host.Runtime.CreateObject("Picture", root.Transform).AddComponent<Image>();
        panel.buttonsToLock = [plain];
        panel.adButtonsToLock = [new MintegralAdButton { buttonToLock = adButton, buttonAdType = AdFormat.Rewarded }];
        return panel;
    }
}
