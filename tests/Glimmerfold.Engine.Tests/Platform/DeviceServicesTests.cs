/*
 * Checks what DeviceServices passes to the operating system when asked to open a link, launch an
 * app or vibrate. The constructor swaps the process starter for one that records the start info
 * and reports success, so no real program runs and the tests inspect the recorded file name and
 * arguments. Requests go through the device of a HeadlessHost, whose log shows the warnings and
 * errors.
 */
using System.Diagnostics;
using Glimmerfold.Engine.Hosting;
using Glimmerfold.Engine.Platform;

namespace Glimmerfold.Engine.Tests.Platform;

public sealed class DeviceServicesTests : IDisposable
{
    private readonly HeadlessHost host = new();
    private readonly List<ProcessStartInfo> started = [];

    public DeviceServicesTests()
    {
        host.Runtime.Device.ProcessStarter = info =>
        {
            started.Add(info);
            return true;
        };
    }

    public void Dispose() => host.Dispose();

    /// <summary>
    /// Accepted links come out normalised, with a space as %20 and a slash after a bare host, and a
    /// market details link is rewritten to its web page. Other schemes, other market links, control
    /// characters and plain text expect null, meaning refused.
    /// </summary>
    [Theory]
    [InlineData("https://example.org/a b?x=1", "https://example.org/a%20b?x=1")]
    [InlineData("http://example.org", "http://example.org/")]
    [InlineData("market://details?id=com.other.game", "https://play.google.com/store/apps/details?id=com.other.game")]
    [InlineData("file:///etc/passwd", null)]
    [InlineData("javascript:alert(1)", null)]
    [InlineData("market://details?id=a;rm -rf", null)]
    [InlineData("market://search?q=x", null)]
    [InlineData("https://example.org/\nX", null)]
    [InlineData("", null)]
    [InlineData("; xdg-open evil", null)]
    public void Open_url_hands_only_web_and_store_links_to_the_opener_as_one_argument(string url, string? expected)
    {
        var ok = host.Runtime.Device.OpenUrl(url);
        Assert.Equal(expected is not null, ok);
        if (expected is null)
        {
            // A refusal has to happen before the starter is reached; returning false after
            // launching would not do.
            Assert.Empty(started);
            Assert.Contains(host.Log.Warnings, w => w.StartsWith("OpenUrl refused", StringComparison.Ordinal));
            return;
        }

        var info = Assert.Single(started);
        Assert.Equal(DeviceServices.DesktopOpener, info.FileName);
        // Without the shell and with the link as a single ArgumentList entry, characters such as &
        // or ; have no special meaning.
        Assert.False(info.UseShellExecute);
        Assert.Equal([expected], info.ArgumentList);
    }

    [Fact]
    public void Launch_app_runs_the_configured_command_else_opens_the_store_page()
    {
        // Covers both ways to write a command: a line split at spaces with quotes keeping words
        // together, and a JSON array taken item by item. The third has an unclosed quote and
        // cannot be parsed.
        host.Runtime.Config = new AppConfig(
            new Dictionary<string, string>
            {
                ["launch.com.wallet"] = "/opt/wallet/bin/wallet --open \"my profile\" ;echo",
                ["launch.com.json"] = "[\"/usr/bin/tool\", \"a b\", \"$(x)\"]",
                ["launch.com.broken"] = "\"unterminated",
            },
            _ => null);
        var device = host.Runtime.Device;

        Assert.True(device.LaunchApp("com.wallet"));
        Assert.True(device.LaunchApp("com.json"));
        Assert.True(device.LaunchApp("com.unknown"));
        Assert.True(device.LaunchApp("com.broken"));
        // Not a valid app id, so it neither runs nor falls back to the store. The collection below
        // expects exactly four starts and would fail on a fifth.
        Assert.False(device.LaunchApp("../../bin/sh"));
        Assert.DoesNotContain(host.Log.Lines, l => l.Message.Contains("/opt/wallet", StringComparison.Ordinal));

        // Starts are compared in call order. The text ;echo and $(x) arrive as plain arguments,
        // and both the unknown app and the one with the broken command end at their store page.
        Assert.Collection(
            started,
            i => Assert.Equal(["/opt/wallet/bin/wallet", "--open", "my profile", ";echo"], [i.FileName, .. i.ArgumentList]),
            i => Assert.Equal(["/usr/bin/tool", "a b", "$(x)"], [i.FileName, .. i.ArgumentList]),
            i => Assert.Equal(DeviceServices.StoreDetailsUrl + "com.unknown", Assert.Single(i.ArgumentList)),
            i => Assert.Equal(DeviceServices.StoreDetailsUrl + "com.broken", Assert.Single(i.ArgumentList)));
    }

    [Fact]
    public void A_launcher_that_fails_reports_false_and_a_warning()
    {
        // Imitates a missing opener program. The exception must be turned into false and a warning
        // carrying its message, not reach the caller or count as an error.
        host.Runtime.Device.ProcessStarter = _ => throw new System.ComponentModel.Win32Exception(2, "No such file");
        Assert.False(host.Runtime.Device.OpenUrl("https://example.org/"));
        Assert.Contains(host.Log.Warnings, w => w.Contains("No such file", StringComparison.Ordinal));
        Assert.Empty(host.Log.Errors);
    }

    [Fact]
    public void Vibrate_logs_and_raises_the_event_with_listeners_guarded()
    {
        host.Log.Expect("shake failed");
        var device = host.Runtime.Device;
        var count = 0;
        // The throwing listener is added first on purpose: the counter can only reach 1 if its
        // failure is caught and the next listener still runs.
        device.Vibrated += () => throw new InvalidOperationException("shake failed");
        device.Vibrated += () => count++;
        device.Vibrate();
        Assert.Equal(1, count);
        Assert.Contains(host.Log.Lines, l => l.Message == "Vibrate");
        Assert.Single(host.Log.Errors);
    }

    [Fact]
    public void Identity_and_permission_have_desktop_defaults()
    {
        var device = host.Runtime.Device;
        Assert.Equal("com.glimmerfold.game", device.ApplicationIdentifier);
        Assert.True(device.HasStoragePermission);
        Assert.True(device.RequestStoragePermission());
    }
}
