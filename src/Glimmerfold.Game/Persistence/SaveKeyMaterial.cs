using Glimmerfold.Engine.Diagnostics;
using Glimmerfold.Engine.Platform;

namespace Glimmerfold.Game.Persistence;

/// <summary>
/// Save key material read from the game's config file, each value overridable by an environment variable
/// (GLIMMERFOLD_SAVE_PASSWORD1 and so on). A missing value stays empty, which makes every encryption and
/// decryption fail cleanly instead of silently writing files nobody can read later.
/// </summary>
public sealed class SaveKeyMaterial : ISaveKeyMaterial
{
    public const string Password1Key = "save.password1";
    public const string Salt1Key = "save.salt1";
    public const string Password2Key = "save.password2";
    public const string Salt2Key = "save.salt2";

    /// <summary>Where the shipped config sits inside the content folder.</summary>
    public const string ConfigRelativePath = "config/game.config.json";

    public SaveKeyMaterial(string password1, string salt1, string password2, string salt2)
    {
        Password1 = password1;
        Salt1 = salt1;
        Password2 = password2;
        Salt2 = salt2;
    }

    public string Password1 { get; }

    public string Salt1 { get; }

    public string Password2 { get; }

    public string Salt2 { get; }

    /// <summary>True when all four values are present.</summary>
    public bool IsComplete =>
        Password1.Length > 0 && Salt1.Length > 0 && Password2.Length > 0 && Salt2.Length > 0;

    /// <summary>
    /// Reads the material from a config file, environment variables overriding it (see
    /// <see cref="AppConfig.EnvironmentName"/>). Never throws; a missing or unreadable file leaves the values to the
    /// environment, and incomplete material is reported by name only.
    /// </summary>
    public static SaveKeyMaterial Load(string? configPath, Func<string, string?>? environment = null)
    {
        var config = configPath is null ? new AppConfig(null, environment) : AppConfig.Load(configPath, environment);
        return FromConfig(config);
    }

    /// <summary>Takes the four values from <paramref name="config"/> (its environment variables included).</summary>
    public static SaveKeyMaterial FromConfig(AppConfig config)
    {
        // Asked only when present, so missing values are reported once below, as incomplete material, not key by key.
        string Pick(string key) => config.Has(key) ? config.Get(key) ?? string.Empty : string.Empty;

        var material = new SaveKeyMaterial(Pick(Password1Key), Pick(Salt1Key), Pick(Password2Key), Pick(Salt2Key));
        if (!material.IsComplete)
        {
            Log.Error("Save key material is incomplete ({0}); saves cannot be read or written", config.SourcePath ?? "no config file");
        }

        return material;
    }

    /// <summary>
    /// Loads from the config file of a content folder (found with <see cref="FindContentRoot"/> when it is not
    /// there), environment variables overriding it.
    /// </summary>
    public static SaveKeyMaterial LoadFromContent(string? contentRoot)
    {
        if (contentRoot is null || !File.Exists(Path.Combine(contentRoot, ConfigRelativePath)))
        {
            contentRoot = FindContentRoot() ?? contentRoot ?? "content";
        }

        return FromConfig(AppConfig.Load(Path.Combine(contentRoot, ConfigRelativePath)));
    }

    /// <summary>
    /// The content folder holding the shipped config: looked for beside the program and in the working folder,
    /// then upwards from both, so the tools work from the repository and from a published build alike.
    /// </summary>
    public static string? FindContentRoot()
    {
        foreach (var start in new[] { AppContext.BaseDirectory, Directory.GetCurrentDirectory() })
        {
            var dir = new DirectoryInfo(start);
            while (dir is not null)
            {
                var candidate = Path.Combine(dir.FullName, "content");
                if (File.Exists(Path.Combine(candidate, ConfigRelativePath)))
                {
                    return candidate;
                }

                dir = dir.Parent;
            }
        }

        return null;
    }

    /// <summary>Never shows the values.</summary>
    public override string ToString() => IsComplete ? "SaveKeyMaterial(complete)" : "SaveKeyMaterial(incomplete)";
}
