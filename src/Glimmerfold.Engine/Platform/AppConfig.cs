using System.Text;
using System.Text.Json;
using Glimmerfold.Engine.Diagnostics;

namespace Glimmerfold.Engine.Platform;

/// <summary>
/// Deployment configuration: a flat JSON object of string values, each overridable by an environment variable
/// <c>GLIMMERFOLD_&lt;KEY_IN_UPPER_SNAKE&gt;</c> (so <c>service.apiKey</c> is <c>GLIMMERFOLD_SERVICE_API_KEY</c>).
/// Values often are secrets (save-key material, service keys), so they are never logged; only key names are.
/// </summary>
public sealed class AppConfig
{
    public const string FileName = "glimmerfold.config.json";
    public const string EnvironmentPrefix = "GLIMMERFOLD_";

    private static readonly JsonDocumentOptions ReadOptions = new()
    {
        CommentHandling = JsonCommentHandling.Skip,
        AllowTrailingCommas = true,
    };

    private readonly Dictionary<string, string> values;
    private readonly Func<string, string?> environment;
    private readonly HashSet<string> reportedMissing = new(StringComparer.Ordinal);

    public AppConfig(IReadOnlyDictionary<string, string>? values = null, Func<string, string?>? environment = null)
    {
        this.values = values is null ? new(StringComparer.Ordinal) : new(values, StringComparer.Ordinal);
        this.environment = environment ?? Environment.GetEnvironmentVariable;
    }

    /// <summary>The file this configuration was read from, or null.</summary>
    public string? SourcePath { get; private init; }

    public IEnumerable<string> FileKeys => values.Keys;

    /// <summary>Larger than any config by far; a bigger file is not read.</summary>
    public const long MaxFileBytes = 1024 * 1024;

    /// <summary>
    /// The configuration a runtime reads when it is given none: <see cref="FileName"/> in the data folder
    /// <paramref name="dataRoot"/> when there is one, else beside the program, else an empty one (environment
    /// variables still apply). A program that wires services before its runtime exists reads the same values here.
    /// </summary>
    public static AppConfig LoadDefault(string dataRoot)
    {
        var inData = Path.Combine(dataRoot, FileName);
        if (File.Exists(inData))
        {
            return Load(inData);
        }

        var beside = Path.Combine(AppContext.BaseDirectory, FileName);
        return File.Exists(beside) ? Load(beside) : new AppConfig();
    }

    /// <summary>
    /// Reads <paramref name="path"/> through the guarded reader. A missing file gives an empty configuration
    /// (environment variables still apply); one that is no regular file (a pipe, a device), too large, unreadable
    /// or malformed is reported as a warning and also gives an empty one.
    /// </summary>
    public static AppConfig Load(string path, Func<string, string?>? environment = null)
    {
        var result = new Dictionary<string, string>(StringComparer.Ordinal);
        try
        {
            var file = GuardedFile.Read(path, MaxFileBytes, followLinks: true);
            if (file.Status is not (GuardedReadStatus.Read or GuardedReadStatus.Missing))
            {
                Log.Warning("{0}: the app config cannot be read: {1}; ignored", path, file.Problem);
            }
            else if (file.IsRead)
            {
                using var doc = JsonDocument.Parse(file.Bytes, ReadOptions);
                if (doc.RootElement.ValueKind != JsonValueKind.Object)
                {
                    Log.Warning("{0}: the app config must be a JSON object; ignored", path);
                }
                else
                {
                    foreach (var p in doc.RootElement.EnumerateObject())
                    {
                        switch (p.Value.ValueKind)
                        {
                            case JsonValueKind.String:
                                result[p.Name] = p.Value.GetString() ?? string.Empty;
                                break;
                            case JsonValueKind.Number:
                            case JsonValueKind.True:
                            case JsonValueKind.False:
                                result[p.Name] = p.Value.GetRawText();
                                break;
                            case JsonValueKind.Null:
                                break;
                            default:
                                Log.Warning("{0}: app config key {1} is not a plain value; ignored", path, p.Name);
                                break;
                        }
                    }
                }
            }
        }
        catch (JsonException ex)
        {
            // The message of a JSON error may quote the file's text, which can hold secrets: only its type and position.
            Log.Warning("{0}: the app config cannot be read: {1} (line {2})", path, ex.GetType().Name, ex.LineNumber + 1);
            result.Clear();
        }

        return new AppConfig(result, environment) { SourcePath = path };
    }

    /// <summary>The environment variable that overrides <paramref name="key"/>.</summary>
    public static string EnvironmentName(string key)
    {
        var sb = new StringBuilder(EnvironmentPrefix.Length + key.Length + 4).Append(EnvironmentPrefix);
        var pendingSeparator = false;
        var previousLowerOrDigit = false;
        foreach (var ch in key)
        {
            if (char.IsAsciiLetterOrDigit(ch))
            {
                if ((pendingSeparator || (char.IsAsciiLetterUpper(ch) && previousLowerOrDigit)) && sb.Length > EnvironmentPrefix.Length)
                {
                    sb.Append('_');
                }

                sb.Append(char.ToUpperInvariant(ch));
                previousLowerOrDigit = char.IsAsciiLetterLower(ch) || char.IsAsciiDigit(ch);
                pendingSeparator = false;
            }
            else
            {
                pendingSeparator = true;
                previousLowerOrDigit = false;
            }
        }

        return sb.ToString();
    }

    /// <summary>The environment override, else the file's value, else <paramref name="fallback"/>.</summary>
    public string? Get(string key, string? fallback = null)
    {
        ArgumentNullException.ThrowIfNull(key);
        var fromEnvironment = environment(EnvironmentName(key));
        if (!string.IsNullOrEmpty(fromEnvironment))
        {
            return fromEnvironment;
        }

        if (values.TryGetValue(key, out var value))
        {
            return value;
        }

        lock (reportedMissing)
        {
            if (reportedMissing.Add(key))
            {
                Log.Info("App config key {0} is not set", key);
            }
        }

        return fallback;
    }

    public bool Has(string key) =>
        !string.IsNullOrEmpty(environment(EnvironmentName(key))) || values.ContainsKey(key);
}
