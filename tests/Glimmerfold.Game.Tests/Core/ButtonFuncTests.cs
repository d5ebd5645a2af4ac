using System.Globalization;
using Glimmerfold.Engine.Core;
using Glimmerfold.Engine.Hosting;
using Glimmerfold.Game.Core;
using Glimmerfold.Game.Menus;
using Glimmerfold.Game.Platform;

namespace Glimmerfold.Game.Tests.Core;

/// <summary>The button actions whose services sit behind Platform seams, against recording stand-ins.</summary>
public sealed class ButtonFuncTests
{
    [Theory]
    [InlineData("PlayAd", 0, "show interstitial")]
    [InlineData("PlayAd", 1, "show rewarded")]
    [InlineData("PlayAd", 2, "show banner")]
    [InlineData("PlayAd", 3, "")]                       // no such ad: "Ad Empty"
    [InlineData("TriggerInterstatial", "interstitial", "ready? interstitial")] // never ready, so never shown
    [InlineData("PlaySpinAd", null, "")]                // no wheel manager loaded
    [InlineData("CheckRatingAfterSpin", null, "")]
    [InlineData("OpenZRBApp", null, "")]                // no token service in this game
    [InlineData("RequestPermission", null, "granted? | request")]
    [InlineData("OpenStore", null, "open market://details?id=com.glimmerfold.game")]
    [InlineData("FacebookLogin", null, "login")]
    [InlineData("FacebookFeedShare", null, "feed ||| pic.png")] // the feed share carries no texts
    [InlineData("FacebookLinkShare", null, "link dev-page | pic.png")]
    [InlineData("FacebookAppShare", null, "app Play this game")]
    public void An_action_reaches_its_seam(string action, object? arg, string expected)
    {
        var calls = new List<string>();
        var seams = new Recorder(calls);
        using var host = new HeadlessHost(new RuntimeOptions()
            .WithService<IAdService>(seams).WithService<ISocialLogin>(seams).WithService<ILinkOpener>(seams).WithService<IStoragePermission>(seams));
        if (expected.Length == 0 && action == "PlayAd")
        {
            host.Log.Expect("Ad Empty");
        }

        var buttons = host.Runtime.CreateObject("Buttons").AddComponent<ButtonFunc>();
        buttons.sharePicture = "pic.png";
        buttons.developerPage = "dev-page";
        var method = typeof(ButtonFunc).GetMethod(action)!;
        method.Invoke(buttons, method.GetParameters().Length == 0 ? [] : [Convert.ChangeType(arg, method.GetParameters()[0].ParameterType, CultureInfo.InvariantCulture)]);

        Assert.Equal(expected, string.Join(" | ", calls));
    }

    private sealed class Recorder(List<string> calls) : IAdService, ISocialLogin, ILinkOpener, IStoragePermission
    {
        public bool IsLoggedIn => false;

        public bool OffersAds => true;

        public bool IsAdReady(string adId)
        {
            calls.Add("ready? " + adId);
            return false;
        }

        public void ShowAd(string adId, bool ignoreCooldown) => calls.Add("show " + adId);

        public void ShowBannerAd(float delay) => calls.Add("banner");

        public void Login(Runtime runtime) => calls.Add("login");

        public void ShareFeed(Runtime runtime, string link, string title, string description, string picture) =>
            calls.Add($"feed {link}|{title}|{description}| {picture}");

        public void ShareLink(Runtime runtime, string link, string picture) => calls.Add($"link {link} | {picture}");

        public void ShareApp(Runtime runtime, string message) => calls.Add("app " + message);

        public bool Open(Runtime runtime, string url)
        {
            calls.Add("open " + url);
            return true;
        }

        public bool IsGranted(Runtime runtime)
        {
            calls.Add("granted?");
            return false;
        }

        public void Request(Runtime runtime) => calls.Add("request");
    }
}
