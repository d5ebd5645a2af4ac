/*
 * Checks how AppConfig finds a value: first in the environment, then in a JSON file, then in the
 * caller's fallback. The tests write a config file into a temporary folder, load it with a
 * substitute environment lookup, and read keys back. A LogCapture receives the log meanwhile,
 * because part of the contract is that keys may be logged but configured values may not.
 */
using Glimmerfold.Engine.Diagnostics;
using Glimmerfold.Engine.Platform;

namespace Glimmerfold.Engine.Tests.Platform;

public sealed class AppConfigTests : IDisposable
{
    /// <summary>
    /// A fresh GUID gives a separate folder per test instance, so tests that write the same file
    /// name do not collide.
    /// </summary>
    private readonly string dir = Path.Combine(Path.GetTempPath(), "glimmerfold-config-" + Guid.NewGuid().ToString("N"));
    private readonly LogCapture log = new();
    private readonly Log.Scope logScope;

    public AppConfigTests()
    {
        Directory.CreateDirectory(dir);
        logScope = Log.To(log);
    }

    public void Dispose()
    {
        // The log scope is closed first, so the capture stops receiving lines before the folder is
        // removed.
        logScope.Dispose();
        Directory.Delete(dir, true);
    }

    /// <summary>
    /// Dots and hyphens become underscores, and an underscore goes in where a capital follows a
    /// lower-case letter or digit. HTTPTimeout gets none, since its capitals follow one another.
    /// </summary>
    [Theory]
    [InlineData("saveKey", "GLIMMERFOLD_SAVE_KEY")]
    [InlineData("service.apiKey", "GLIMMERFOLD_SERVICE_API_KEY")]
    [InlineData("launch.com.example-app", "GLIMMERFOLD_LAUNCH_COM_EXAMPLE_APP")]
    [InlineData("HTTPTimeout", "GLIMMERFOLD_HTTPTIMEOUT")]
    [InlineData("level2Key", "GLIMMERFOLD_LEVEL2_KEY")]
    public void Keys_map_to_upper_snake_environment_names(string key, string expected) =>
        Assert.Equal(expected, AppConfig.EnvironmentName(key));

    [Fact]
    public void The_environment_wins_over_the_file_which_wins_over_the_fallback()
    {
        var path = Write("""
            {
              // comments and trailing commas are fine
              "saveKey": "from-file-secret",
              "other": "file-only",
              "retries": 3,
            }
            """);
        // Both stored keys hold the word secret in their values, so the last assertion catches a
        // leak from either source.
        var env = new Dictionary<string, string?> { ["GLIMMERFOLD_SAVE_KEY"] = "from-env-secret" };
        var config = AppConfig.Load(path, k => env.GetValueOrDefault(k));

        Assert.Equal("from-env-secret", config.Get("saveKey"));
        Assert.Equal("file-only", config.Get("other"));
        Assert.Equal("3", config.Get("retries"));
        Assert.Equal("fb", config.Get("absent", "fb"));
        Assert.Null(config.Get("absent"));
        Assert.Contains(log.Lines, l => l.Message.Contains("absent", StringComparison.Ordinal));
        Assert.DoesNotContain(log.Lines, l => l.Message.Contains("secret", StringComparison.Ordinal));
    }

    [Fact]
    public void A_real_environment_variable_overrides()
    {
        var suffix = Guid.NewGuid().ToString("N");
        var name = "GLIMMERFOLD_TEST_ONLY_" + suffix.ToUpperInvariant();
        // The variable belongs to the whole process, so its name is random and the finally block
        // removes it even when an assertion fails.
        Environment.SetEnvironmentVariable(name, "yes");
        try
        {
            var key = "testOnly." + suffix;
            Assert.Equal(name, AppConfig.EnvironmentName(key));
            Assert.Equal("yes", new AppConfig().Get(key, "no"));
        }
        finally
        {
            Environment.SetEnvironmentVariable(name, null);
        }
    }

    /// <summary>
    /// The first text is cut off before its closing brace; the second is valid JSON but an array
    /// instead of an object. Both must end in a warning that does not quote the content.
    /// </summary>
    [Theory]
    [InlineData("{ \"saveKey\": \"hunter2-secret\" ")]
    [InlineData("[\"hunter2-secret\"]")]
    public void A_broken_file_gives_an_empty_config_and_never_logs_its_text(string content)
    {
        var config = AppConfig.Load(Write(content), _ => null);
        Assert.Null(config.Get("saveKey"));
        Assert.NotEmpty(log.Warnings);
        Assert.DoesNotContain(log.Lines, l => l.Message.Contains("hunter2", StringComparison.Ordinal));
    }

    [Fact]
    public void A_missing_file_is_not_an_error()
    {
        var config = AppConfig.Load(Path.Combine(dir, "nope.json"), _ => null);
        Assert.Equal("x", config.Get("k", "x"));
        Assert.Empty(log.Warnings);
        Assert.Empty(log.Errors);
    }

    private string Write(string content)
    {
        var path = Path.Combine(dir, AppConfig.FileName);
        File.WriteAllText(path, content);
        return path;
    }
}
