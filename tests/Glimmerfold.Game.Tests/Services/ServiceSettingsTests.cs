/*
 * Feeds ServiceSettings.FromConfig from an AppConfig built in memory, with one lookup standing for
 * the environment and an optional dictionary for the config file, and checks what comes out. A
 * LogCapture is installed around each FromConfig call, so a warning, or a value leaking into the
 * log, can be asserted afterwards. The last check loads the real shipped config file and looks at
 * its keys alone.
 */
using Glimmerfold.Engine.Diagnostics;
using Glimmerfold.Engine.Platform;
using Glimmerfold.Game.Platform;
using Glimmerfold.Game.Tests.Core;
using Xunit.Abstractions;

namespace Glimmerfold.Game.Tests.Services;

/// <summary>The outside services' ids, keys and addresses are settings: from the environment, never shipped, never shown.</summary>
public sealed class ServiceSettingsTests
{
    /// <summary>
    /// xUnit makes a new instance for each test case, so the output is handed over again before
    /// each test body runs.
    /// </summary>
    public ServiceSettingsTests(ITestOutputHelper output) => TestOutput.Use(output);

    [Fact]
    public void The_ad_remote_and_social_settings_come_from_the_environment_and_are_never_shown()
    {
        var environment = new Dictionary<string, string>
        {
            ["GLIMMERFOLD_ADS_GAME_ID"] = "7654321",
            ["GLIMMERFOLD_ADS_NATIVE_APP_KEY"] = "0123456789abcdef0123456789abcdef",
            ["GLIMMERFOLD_ADS_NATIVE_TEST_APP_ID"] = "123456",
            ["GLIMMERFOLD_ADS_NATIVE_LIVE_UNITS"] = "111111, 222222",
            ["GLIMMERFOLD_REMOTE_TABLE_ID"] = "tableIdOfFortyFourLettersAndDigits0123456789",
            ["GLIMMERFOLD_REMOTE_DATABASE_URL"] = "https://db.example",
            ["GLIMMERFOLD_SOCIAL_APP_ID"] = "998877",
        };
        var log = new LogCapture();
        ServiceSettings settings;
        using (Log.To(log))
        {
            // There are no file values here (null), so what the settings hold can only have come
            // through the environment lookup, which gives null for a name not in the dictionary.
            settings = ServiceSettings.FromConfig(new AppConfig(null, k => environment.GetValueOrDefault(k)));
        }

        Assert.Equal("7654321", settings.AdGameId);
        Assert.Equal("0123456789abcdef0123456789abcdef", settings.NativeAppKey);
        Assert.Equal("123456", settings.NativeLiveAppId); // the live id is the test id unless set apart
        // One variable carries the whole list: it is split at the comma and the space after it is
        // dropped.
        Assert.Equal(["111111", "222222"], settings.NativeLiveUnits);
        Assert.Equal("https://db.example", settings.RemoteDatabaseUrl);
        Assert.Equal("998877", settings.SocialAppId);
        // The environment values double as the list of forbidden texts, so a value added to the
        // dictionary is covered by both ToString checks without further work.
        Assert.DoesNotContain(environment.Values, v => settings.ToString().Contains(v, StringComparison.Ordinal));
        Assert.DoesNotContain(environment.Values, v => new RemoteDataSetup(settings.RemoteTableId, settings.RemoteDatabaseUrl).ToString().Contains(v, StringComparison.Ordinal));
        Assert.Empty(log.Lines);
    }

    [Fact]
    public void A_database_address_in_clear_text_to_another_machine_is_refused_and_the_shipped_config_holds_no_service_ids()
    {
        var log = new LogCapture();
        using (Log.To(log))
        {
            // The address comes from the file side this time, as the environment lookup answers
            // null. A refused address becomes an empty string with a warning rather than an
            // exception.
            var settings = ServiceSettings.FromConfig(new AppConfig(new Dictionary<string, string> { [ServiceSettings.RemoteDatabaseUrlKey] = "http://db.example" }, _ => null));
            Assert.Equal(string.Empty, settings.RemoteDatabaseUrl);
            Assert.Contains(log.Warnings, w => w.StartsWith("Setting remote.databaseUrl must be an https address", StringComparison.Ordinal));
        }

        // With the environment silenced, variables set on the machine running the test cannot
        // affect the result.
        var shipped = AppConfig.Load(Path.Combine(GameTestHost.ContentRoot, "config", "game.config.json"), _ => null);
        Assert.DoesNotContain(shipped.FileKeys, k => k.StartsWith("ads.", StringComparison.Ordinal) || k.StartsWith("remote.", StringComparison.Ordinal) || k.StartsWith("social.", StringComparison.Ordinal) || k.StartsWith("dev.", StringComparison.Ordinal));
    }
}
