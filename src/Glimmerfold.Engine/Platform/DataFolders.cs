using Glimmerfold.Engine.Core;
using Glimmerfold.Engine.Diagnostics;

namespace Glimmerfold.Engine.Platform;

/// <summary>
/// Where the user's files live: saves, application data, logs and settings. The root follows the XDG base
/// directories unless a data directory is given (<c>--data-dir</c>); then everything, settings included, sits
/// under it, so a test or a second profile never touches the user's real files. Folders are created on first use.
/// </summary>
public sealed class DataFolders
{
    public const string AppFolderName = "Glimmerfold";

    private readonly HashSet<string> created = new(StringComparer.Ordinal);
    private readonly object gate = new();

    public DataFolders(string? dataDirectory = null, Func<string, string?>? environment = null)
    {
        environment ??= Environment.GetEnvironmentVariable;
        if (!string.IsNullOrWhiteSpace(dataDirectory))
        {
            RootPath = Path.GetFullPath(dataDirectory);
            ConfigRoot = Path.Combine(RootPath, "config");
            IsOverridden = true;
        }
        else
        {
            var home = HomeDirectory(environment);
            RootPath = Path.Combine(XdgBase(environment, "XDG_DATA_HOME") ?? Path.Combine(home, ".local", "share"), AppFolderName);
            ConfigRoot = Path.Combine(XdgBase(environment, "XDG_CONFIG_HOME") ?? Path.Combine(home, ".config"), AppFolderName);
        }
    }

    public static DataFolders FromOptions(RuntimeOptions options) => new(options.DataDirectory);

    /// <summary>True when a data directory was given rather than taken from the user's environment.</summary>
    public bool IsOverridden { get; }

    /// <summary>The data root's path; unlike <see cref="Root"/>, reading it creates nothing.</summary>
    public string RootPath { get; }

    /// <summary>The data root (created on first use).</summary>
    public string Root => Ensure(RootPath);

    /// <summary>Saves.</summary>
    public string PersistentDataPath => Ensure(Path.Combine(RootPath, "saves"));

    /// <summary>Downloaded and generated application data (caches, remote tables).</summary>
    public string ApplicationDataPath => Ensure(Path.Combine(RootPath, "appdata"));

    public string LogsPath => Ensure(Path.Combine(RootPath, "logs"));

    /// <summary>The folder of the settings file.</summary>
    public string ConfigPath => Ensure(ConfigRoot);

    private string ConfigRoot { get; }

    // The XDG rules say a relative value is invalid and must be ignored.
    private static string? XdgBase(Func<string, string?> environment, string name)
    {
        var value = environment(name);
        return !string.IsNullOrWhiteSpace(value) && Path.IsPathRooted(value) ? value : null;
    }

    private static string HomeDirectory(Func<string, string?> environment)
    {
        var home = environment("HOME");
        if (!string.IsNullOrWhiteSpace(home))
        {
            return home;
        }

        var profile = Environment.GetFolderPath(Environment.SpecialFolder.UserProfile);
        return string.IsNullOrEmpty(profile) ? Path.GetTempPath() : profile;
    }

    private string Ensure(string path)
    {
        lock (gate)
        {
            if (created.Contains(path))
            {
                return path;
            }

            try
            {
                Directory.CreateDirectory(path);
                created.Add(path);
            }
            catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
            {
                // Not fatal here: whoever writes into the folder reports its own failure, and a read-only
                // home must not stop the game from starting.
                Log.Warning("Cannot create the folder {0}: {1}", path, ex.Message);
            }

            return path;
        }
    }
}
