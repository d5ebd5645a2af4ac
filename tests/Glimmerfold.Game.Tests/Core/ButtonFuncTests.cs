/*
 * Calls ButtonFunc actions by name and checks what arrives at the platform services behind them.
 * The ad, social and device recorders write to one shared list, so a row's expected text gives
 * both the calls and their order, joined by " | ". The services go into the runtime options before
 * the managers and the button component are created, and the action is then invoked by reflection.
 * An empty expected text means that no service was called.
 */
using System.Globalization;
using Glimmerfold.Engine.Core;
using Glimmerfold.Engine.Hosting;
using Glimmerfold.Game.Menus;
using Glimmerfold.Game.Platform;
using Glimmerfold.Game.Services.Ads;
using Glimmerfold.Game.Services.Social;
using Glimmerfold.Game.Tests.Services;
using Xunit.Abstractions;

namespace Glimmerfold.Game.Tests.Core;

/// <summary>The button actions whose services sit behind Platform seams, through their managers, against recording seams.</summary>
public sealed class ButtonFuncTests
{
    public ButtonFuncTests(ITestOutputHelper output) => TestOutput.Use(output);

    [Theory]
    [InlineData("PlayAd", 0, "show interstatial")]
    [InlineData("PlayAd", 1, "show rewardedVideo")]
    [InlineData("PlayAd", 2, "show banner")]
    [InlineData("PlayAd", 3, "")]                       // no such ad: "Ad Empty"
    [InlineData("TriggerInterstatial", "nowhere", "")]  // no such trigger: "No interstatial ID found"
    [InlineData("PlaySpinAd", null, "")]                // no wheel manager loaded
    [InlineData("CheckRatingAfterSpin", null, "")]
    [InlineData("OpenZRBApp", null, "")]                // no token service in this game
    [InlineData("RequestPermission", null, "granted? | request")]
    [InlineData("OpenStore", null, "open market://details?id=com.glimmerfold.game")]
    [InlineData("FacebookLogin", null, "login email,public_profile")]
    [InlineData("FacebookFeedShare", null, "feed |||| pic.png")] // the feed share carries no texts
    [InlineData("FacebookLinkShare", null, "link dev-page||| pic.png")]
    [InlineData("FacebookAppShare", null, "app Play this game")]
    public void An_action_reaches_its_seam_through_its_manager(string action, object? arg, string expected)
    {
        var calls = new List<string>();
        var ads = new RecordingAds(calls);
        var social = new RecordingSocial(calls) { LoggedIn = true };
        var device = new RecordingDevice(calls);
        // One device object serves both the link and the permission service.
        using var host = new HeadlessHost(new RuntimeOptions()
            .WithService<IAdService>(ads).WithService<ISocialLogin>(social).WithService<ILinkOpener>(device).WithService<IStoragePermission>(device));
        host.Log.Expect("Ad Empty").Expect(AdManager.NoTriggerError).Expect("Cancelled login"); // the SDK reports no login
        var managers = host.Runtime.CreateObject("Managers");
        managers.AddComponent<AdManager>();
        managers.AddComponent<FacebookManager>();
        var buttons = host.Runtime.CreateObject("Buttons").AddComponent<ButtonFunc>();
        // These two values return in the expected texts of the share rows, which shows that the
        // component's own fields are passed on.
        buttons.sharePicture = "pic.png";
        buttons.developerPage = "dev-page";
        var method = typeof(ButtonFunc).GetMethod(action)!;
        // A method without parameters gets an empty list and the row's null is dropped. Otherwise
        // the boxed attribute value is converted to the type of the first parameter, because
        // reflection would not accept every mismatch between the two.
        method.Invoke(buttons, method.GetParameters().Length == 0 ? [] : [Convert.ChangeType(arg, method.GetParameters()[0].ParameterType, CultureInfo.InvariantCulture)]);

        Assert.Equal(expected, string.Join(" | ", calls));
        // Checks both directions: the PlayAd row with no matching ad must log the error, and the
        // other rows must not.
        Assert.Equal(action == "PlayAd" && expected.Length == 0, host.Log.Errors.Contains("Ad Empty"));
    }

    private sealed class RecordingDevice(List<string> calls) : ILinkOpener, IStoragePermission
    {
        public bool Open(Runtime runtime, string url)
        {
            calls.Add("open " + url);
            return true;
        }

        public bool IsGranted(Runtime runtime)
        {
            calls.Add("granted?");
            // Answering no is what leads the action on to its request, giving "granted? |
            // request".
            return false;
        }

        public void Request(Runtime runtime) => calls.Add("request");
    }
}
