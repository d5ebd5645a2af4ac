using System.Globalization;
using System.Text.Json;
using Glimmerfold.Engine.Diagnostics;

namespace Glimmerfold.Engine.Platform;

/// <summary>
/// Persistent key–value settings (ints, floats, strings), kept as one JSON file in the config folder. Loaded on
/// first use through <see cref="GuardedFile"/>, written atomically on <see cref="Save"/> (and by the runtime on
/// quit and disposal), so a crash mid-write never leaves half a file. A file that cannot be read or parsed (a
/// pipe or a device in its place included) is moved aside and the settings start empty: a damaged file on disk
/// must never stop the game.
/// </summary>
public sealed class Settings
{
    public const string DefaultFileName = "settings.json";

    /// <summary>Far more than any settings file holds; a bigger file is not read.</summary>
    public const long MaxFileBytes = 1024 * 1024;

    /// <summary>
    /// Tolerates comments and trailing commas, so such hand edits do not make the file count as
    /// damaged. Comments are dropped on reading, so the next save writes the file without them.
    /// </summary>
    private static readonly JsonDocumentOptions ReadOptions = new()
    {
        CommentHandling = JsonCommentHandling.Skip,
        AllowTrailingCommas = true,
    };

    /// <summary>
    /// Guards the three dictionaries and the three flags. It is also held during file reads and
    /// writes, so a caller on another thread waits for a load or save to finish.
    /// </summary>
    private readonly object gate = new();
    private readonly Dictionary<string, int> ints = new(StringComparer.Ordinal);
    private readonly Dictionary<string, float> floats = new(StringComparer.Ordinal);
    private readonly Dictionary<string, string> strings = new(StringComparer.Ordinal);
    /// <summary>
    /// True once a load has been attempted, whether or not it succeeded.
    /// </summary>
    private bool loaded;
    private bool dirty;
    /// <summary>
    /// Set when a bad file could not be moved aside, and not reset afterwards.
    /// </summary>
    private bool writeBlocked;

    public Settings(string filePath)
    {
        // Resolved to a full path once, so a later change of the working directory does not
        // redirect loads or saves.
        FilePath = Path.GetFullPath(filePath);
    }

    public string FilePath { get; }

    /// <summary>True when there are changes not yet written.</summary>
    public bool IsDirty
    {
        get
        {
            lock (gate)
            {
                // Does not trigger a load: before first use there can be no changes, so this is
                // false.
                return dirty;
            }
        }
    }

    public int GetInt(string key, int defaultValue = 0)
    {
        ArgumentNullException.ThrowIfNull(key);
        lock (gate)
        {
            EnsureLoaded();
            // Looks at ints only, with no conversion: after SetFloat("x", 2f), GetInt("x", 5)
            // returns 5.
            return ints.TryGetValue(key, out var v) ? v : defaultValue;
        }
    }

    /// <summary>An int setting also reads as a float; a string one does not.</summary>
    public float GetFloat(string key, float defaultValue = 0f)
    {
        ArgumentNullException.ThrowIfNull(key);
        lock (gate)
        {
            EnsureLoaded();
            if (floats.TryGetValue(key, out var f))
            {
                return f;
            }

            // The int is converted to float, which is exact only up to 24 bits: 16777217 reads
            // back as 16777216.
            return ints.TryGetValue(key, out var i) ? i : defaultValue;
        }
    }

    public string GetString(string key, string defaultValue = "")
    {
        ArgumentNullException.ThrowIfNull(key);
        lock (gate)
        {
            EnsureLoaded();
            return strings.TryGetValue(key, out var v) ? v : defaultValue;
        }
    }

    public void SetInt(string key, int value)
    {
        ArgumentNullException.ThrowIfNull(key);
        lock (gate)
        {
            EnsureLoaded();
            // Clears the key from the other types as well, so it has a single type after a set.
            // Without this, SetFloat("x", 1.5f) followed by SetInt("x", 2) would leave GetFloat
            // returning 1.5.
            RemoveEverywhere(key);
            ints[key] = value;
            dirty = true;
        }
    }

    public void SetFloat(string key, float value)
    {
        ArgumentNullException.ThrowIfNull(key);
        lock (gate)
        {
            EnsureLoaded();
            RemoveEverywhere(key);
            floats[key] = value;
            dirty = true;
        }
    }

    public void SetString(string key, string? value)
    {
        ArgumentNullException.ThrowIfNull(key);
        lock (gate)
        {
            EnsureLoaded();
            RemoveEverywhere(key);
            // Null is stored as an empty string and does not delete the key; HasKey stays true.
            strings[key] = value ?? string.Empty;
            dirty = true;
        }
    }

    public bool HasKey(string key)
    {
        ArgumentNullException.ThrowIfNull(key);
        lock (gate)
        {
            EnsureLoaded();
            return ints.ContainsKey(key) || floats.ContainsKey(key) || strings.ContainsKey(key);
        }
    }

    public void DeleteKey(string key)
    {
        ArgumentNullException.ThrowIfNull(key);
        lock (gate)
        {
            EnsureLoaded();
            // Deleting an absent key leaves the dirty flag alone and so causes no write.
            if (RemoveEverywhere(key))
            {
                dirty = true;
            }
        }
    }

    public void DeleteAll()
    {
        lock (gate)
        {
            EnsureLoaded();
            // Must run before the clears, which would bring the counts to zero. Using |= keeps an
            // earlier unsaved change pending even when the dictionaries are already empty.
            dirty |= ints.Count + floats.Count + strings.Count > 0;
            ints.Clear();
            floats.Clear();
            strings.Clear();
        }
    }

    /// <summary>Writes pending changes. Returns false (and logs a warning) when the file could not be written.</summary>
    public bool Save()
    {
        lock (gate)
        {
            if (!loaded || !dirty)
            {
                return true;
            }

            if (writeBlocked)
            {
                Log.Warning("Settings not saved: {0} could not be read or moved aside, and is left as it is", FilePath);
                return false;
            }

            try
            {
                AtomicFile.Write(FilePath, stream =>
                {
                    using var writer = new Utf8JsonWriter(stream, new JsonWriterOptions { Indented = true });
                    Write(writer);
                });
                dirty = false;
                return true;
            }
            catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
            {
                Log.Warning("Settings not saved to {0}: {1}", FilePath, ex.Message);
                return false;
            }
        }
    }

    /// <summary>
    /// Uses | rather than ||, because || would stop at the first hit and leave the key in the
    /// remaining dictionaries.
    /// </summary>
    private bool RemoveEverywhere(string key) => ints.Remove(key) | floats.Remove(key) | strings.Remove(key);

    /// <summary>
    /// Runs with the lock held by Save. Keys are sorted ordinally, so equal contents give the same
    /// order in the file whatever order they were set in.
    /// </summary>
    private void Write(Utf8JsonWriter writer)
    {
        writer.WriteStartObject();
        writer.WriteNumber("version", 1);
        writer.WriteStartObject("ints");
        foreach (var (k, v) in ints.OrderBy(p => p.Key, StringComparer.Ordinal))
        {
            writer.WriteNumber(k, v);
        }

        writer.WriteEndObject();
        writer.WriteStartObject("floats");
        foreach (var (k, v) in floats.OrderBy(p => p.Key, StringComparer.Ordinal))
        {
            if (float.IsFinite(v))
            {
                writer.WriteNumber(k, v);
            }
            else
            {
                // JSON has no NaN or infinity; kept as invariant text so the value survives.
                writer.WriteString(k, v.ToString("R", CultureInfo.InvariantCulture));
            }
        }

        writer.WriteEndObject();
        writer.WriteStartObject("strings");
        foreach (var (k, v) in strings.OrderBy(p => p.Key, StringComparer.Ordinal))
        {
            writer.WriteString(k, v);
        }

        writer.WriteEndObject();
        writer.WriteEndObject();
    }

    private void EnsureLoaded()
    {
        if (loaded)
        {
            return;
        }

        loaded = true;
        var file = GuardedFile.Read(FilePath, MaxFileBytes, followLinks: true);
        if (file.Status == GuardedReadStatus.Missing)
        {
            return;
        }

        if (!file.IsRead)
        {
            // A pipe, a device or an oversized file is kept aside like a damaged one: the next save writes a
            // regular file in its place.
            Log.Warning("Settings file {0} cannot be read ({1}); starting with empty settings", FilePath, file.Problem);
            MoveAside();
            return;
        }

        try
        {
            Parse(file.Bytes);
        }
        catch (Exception ex) when (ex is JsonException or FormatException or InvalidOperationException or OverflowException)
        {
            ints.Clear();
            floats.Clear();
            strings.Clear();
            Log.Warning("Settings file {0} is damaged ({1}); starting with empty settings", FilePath, ex.Message);
            MoveAside();
        }
    }

    /// <summary>
    /// A section that is missing or not an object is skipped, while a value of the wrong type
    /// inside a section throws and rejects the whole file. For a name repeated within a section,
    /// the last value wins.
    /// </summary>
    private void Parse(byte[] bytes)
    {
        using var doc = JsonDocument.Parse(bytes, ReadOptions);
        var root = doc.RootElement;
        if (root.ValueKind != JsonValueKind.Object)
        {
            throw new FormatException("the top level is not an object");
        }

        if (root.TryGetProperty("ints", out var i) && i.ValueKind == JsonValueKind.Object)
        {
            foreach (var p in i.EnumerateObject())
            {
                ints[p.Name] = p.Value.GetInt32();
            }
        }

        if (root.TryGetProperty("floats", out var f) && f.ValueKind == JsonValueKind.Object)
        {
            foreach (var p in f.EnumerateObject())
            {
                // Text is accepted here because Write stores NaN and the infinities as strings;
                // the invariant culture must match on both sides.
                floats[p.Name] = p.Value.ValueKind == JsonValueKind.String
                    ? float.Parse(p.Value.GetString()!, NumberStyles.Float, CultureInfo.InvariantCulture)
                    : p.Value.GetSingle();
            }
        }

        if (root.TryGetProperty("strings", out var s) && s.ValueKind == JsonValueKind.Object)
        {
            foreach (var p in s.EnumerateObject())
            {
                // A JSON null becomes an empty string, as in SetString; a number or boolean
                // throws.
                strings[p.Name] = p.Value.GetString() ?? string.Empty;
            }
        }
    }

    /// <summary>
    /// Called under the lock for both unreadable and unparsable files. On success saving stays
    /// enabled, so the next Save can write a new file at the usual path.
    /// </summary>
    private void MoveAside()
    {
        try
        {
            var aside = AtomicFile.MoveAside(FilePath);
            Log.Warning("The damaged settings file was kept as {0}", aside);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            // Overwriting it later would destroy whatever is in it: leave it alone and do not save.
            writeBlocked = true;
            Log.Warning("The damaged settings file {0} could not be moved aside ({1}); settings will not be saved", FilePath, ex.Message);
        }
    }
}
