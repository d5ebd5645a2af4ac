using System.Diagnostics;
using System.Text.Json;
using Glimmerfold.Engine.Core;
using Glimmerfold.Engine.Diagnostics;

namespace Glimmerfold.Engine.Platform;

/// <summary>
/// What a phone would offer the game: vibration, opening links, the app's identity, storage permission and
/// launching other apps. On the desktop these map to a log line and a camera-shake event, the desktop's URL
/// opener and configured commands. Nothing here ever goes through a shell: programs get an argument list.
/// </summary>
public sealed class DeviceServices
{
    public const string DefaultApplicationIdentifier = "com.glimmerfold.game";
    public const string StoreDetailsUrl = "https://play.google.com/store/apps/details?id=";
    public const string DesktopOpener = "xdg-open";

    private readonly Runtime runtime;
    private string? applicationIdentifier;

    internal DeviceServices(Runtime runtime)
    {
        this.runtime = runtime;
        ProcessStarter = runtime.Options.Headless ? LogOnlyStarter : StartProcess;
    }

    // Kept as a list rather than a multicast delegate: raising one walks it without making an invocation array,
    // and the game vibrates on every catch.
    private readonly List<Action> vibratedListeners = [];
    private bool vibrationLogged;

    /// <summary>Raised by <see cref="Vibrate"/>; the renderer answers with a short camera shake.</summary>
    public event Action? Vibrated
    {
        add
        {
            if (value is not null)
            {
                vibratedListeners.Add(value);
            }
        }

        remove
        {
            if (value is not null)
            {
                vibratedListeners.Remove(value);
            }
        }
    }

    /// <summary>
    /// Starts a program. The headless host only logs what would have run; tests replace it to see the
    /// exact file and arguments. Returns whether the program started.
    /// </summary>
    public Func<ProcessStartInfo, bool> ProcessStarter { get; set; }

    /// <summary>The app config key "application.identifier", else <see cref="DefaultApplicationIdentifier"/>.</summary>
    public string ApplicationIdentifier
    {
        get => applicationIdentifier ??= runtime.Config.Get("application.identifier", DefaultApplicationIdentifier) ?? DefaultApplicationIdentifier;
        set => applicationIdentifier = string.IsNullOrWhiteSpace(value) ? DefaultApplicationIdentifier : value;
    }

    /// <summary>The desktop has no storage permission to ask for.</summary>
    public bool HasStoragePermission { get; private set; } = true;

    /// <summary>Shakes the camera on the desktop; the first vibration of a run is logged, not every catch's.</summary>
    public void Vibrate()
    {
        if (!vibrationLogged)
        {
            vibrationLogged = true;
            Log.Info("Vibrate");
        }

        for (var i = 0; i < vibratedListeners.Count; i++)
        {
            try
            {
                vibratedListeners[i]();
            }
            catch (Exception ex)
            {
                Log.Error("{0} in a Vibrated listener: {1}", ex.GetType().Name, ex);
            }
        }
    }

    /// <summary>Granted at once on the desktop.</summary>
    public bool RequestStoragePermission()
    {
        HasStoragePermission = true;
        return true;
    }

    /// <summary>
    /// Opens an http, https or market: link (market://details?id=X becomes the store's web page). Other schemes
    /// (file:, javascript:, custom ones) are refused with a warning. Returns whether the link was handed on.
    /// </summary>
    public bool OpenUrl(string? url)
    {
        var target = ToOpenableUrl(url);
        if (target is null)
        {
            Log.Warning("OpenUrl refused: {0}", Describe(url));
            return false;
        }

        Log.Info("OpenUrl {0}", target);
        return Run(new ProcessStartInfo(DesktopOpener) { ArgumentList = { target } }, DesktopOpener);
    }

    /// <summary>
    /// Launches the app <paramref name="packageId"/>: the command configured under "launch.&lt;packageId&gt;"
    /// (a JSON array of strings, or words with double quotes for spaces), else its store page.
    /// </summary>
    public bool LaunchApp(string? packageId)
    {
        if (!IsPackageId(packageId))
        {
            Log.Warning("LaunchApp refused: {0} is not an app id", Describe(packageId));
            return false;
        }

        var command = runtime.Config.Get("launch." + packageId);
        if (string.IsNullOrWhiteSpace(command))
        {
            return OpenUrl(StoreDetailsUrl + packageId);
        }

        var words = SplitCommand(command);
        if (words is null || words.Count == 0)
        {
            Log.Warning("LaunchApp: the command configured for {0} cannot be read; opening the store page", packageId);
            return OpenUrl(StoreDetailsUrl + packageId);
        }

        var info = new ProcessStartInfo(words[0]);
        for (var i = 1; i < words.Count; i++)
        {
            info.ArgumentList.Add(words[i]);
        }

        Log.Info("LaunchApp {0}", packageId);

        // The command comes from the app config, which may hold secrets: logs name the app, not the command.
        return Run(info, "the launch command of " + packageId);
    }

    /// <summary>The URL the desktop would open for <paramref name="url"/>, or null when it is refused.</summary>
    public static string? ToOpenableUrl(string? url)
    {
        if (string.IsNullOrWhiteSpace(url) || url.Any(char.IsControl) || !Uri.TryCreate(url.Trim(), UriKind.Absolute, out var uri))
        {
            return null;
        }

        switch (uri.Scheme)
        {
            case "http":
            case "https":
                return uri.AbsoluteUri;
            case "market":
                // Only the app-page form has a web equivalent worth opening.
                if (!string.Equals(uri.Host, "details", StringComparison.OrdinalIgnoreCase))
                {
                    return null;
                }

                var id = QueryValue(uri.Query, "id");
                return IsPackageId(id) ? StoreDetailsUrl + id : null;
            default:
                return null;
        }
    }

    /// <summary>Letters, digits, dots, underscores and dashes: what app ids are made of, and nothing a URL or a program could misread.</summary>
    public static bool IsPackageId(string? id) =>
        !string.IsNullOrEmpty(id) && id.Length <= 255 && id.All(c => char.IsAsciiLetterOrDigit(c) || c is '.' or '_' or '-') && id[0] != '-';

    internal static List<string>? SplitCommand(string command)
    {
        var trimmed = command.Trim();
        if (trimmed.StartsWith('['))
        {
            try
            {
                var list = JsonSerializer.Deserialize<List<string>>(trimmed);
                return list?.Any(w => w is null) == false ? list : null;
            }
            catch (JsonException)
            {
                return null;
            }
        }

        var words = new List<string>();
        var current = new System.Text.StringBuilder();
        var inQuotes = false;
        var hasWord = false;
        foreach (var ch in trimmed)
        {
            if (ch == '"')
            {
                inQuotes = !inQuotes;
                hasWord = true;
            }
            else if (char.IsWhiteSpace(ch) && !inQuotes)
            {
                if (hasWord)
                {
                    words.Add(current.ToString());
                    current.Clear();
                    hasWord = false;
                }
            }
            else
            {
                current.Append(ch);
                hasWord = true;
            }
        }

        if (inQuotes)
        {
            return null;
        }

        if (hasWord)
        {
            words.Add(current.ToString());
        }

        return words;
    }

    private static string? QueryValue(string query, string name)
    {
        foreach (var part in query.TrimStart('?').Split('&'))
        {
            var eq = part.IndexOf('=');
            if (eq > 0 && part[..eq] == name)
            {
                return Uri.UnescapeDataString(part[(eq + 1)..]);
            }
        }

        return null;
    }

    private static string Describe(string? value) =>
        value is null ? "(null)" : value.Length > 200 ? value[..200] + "…" : value;

    private static bool LogOnlyStarter(ProcessStartInfo info)
    {
        Log.Info("Headless: no program is started ({0} arguments prepared)", info.ArgumentList.Count);
        return true;
    }

    private static bool StartProcess(ProcessStartInfo info)
    {
        info.UseShellExecute = false;
        info.RedirectStandardInput = false;
        info.CreateNoWindow = true;
        using var process = Process.Start(info);
        return process is not null;
    }

    private bool Run(ProcessStartInfo info, string label)
    {
        info.UseShellExecute = false;
        try
        {
            return ProcessStarter(info);
        }
        catch (Exception ex)
        {
            Log.Warning("Could not start {0}: {1}", label, ex.Message);
            return false;
        }
    }
}
