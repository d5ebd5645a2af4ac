using System.Globalization;
using System.Text.Encodings.Web;
using System.Text.Json;
using System.Text.Json.Serialization.Metadata;
using Glimmerfold.Engine.Diagnostics;
using Glimmerfold.Engine.Platform;

namespace Glimmerfold.Game.Persistence;

/// <summary>
/// One encrypted file per save key. Every write goes to a temporary file of its own in the same folder, is flushed
/// to disk and then renamed over the old file, so a crash or a full disk leaves either the old value or the new
/// one, never half a file. Nothing here throws at its caller: failures are logged and a default is returned.
/// The store never destroys a save it could not read: without key material it touches nothing at all, and a
/// save it could neither read nor move aside is never written over or deleted.
/// </summary>
public sealed class SaveStore
{
    public const string Extension = ".sav";

    public const string EditorDataFolder = "EditorData";

    /// <summary>
    /// Larger than any save the game writes by far; a bigger file is not a save and is not read into memory.
    /// </summary>
    public const long MaxFileBytes = 4 * 1024 * 1024;

    // What interrupted saves of earlier versions left behind, before every write had a name of its own.
    private const string LegacyTemporarySuffix = ".tmp";

    private static readonly JsonSerializerOptions JsonOptions = new()
    {
        IncludeFields = true,
        WriteIndented = false,
        // Save files are not markup; keeping non-ASCII letters as they are keeps the text readable in --print-save.
        Encoder = JavaScriptEncoder.UnsafeRelaxedJsonEscaping,
        TypeInfoResolver = new DefaultJsonTypeInfoResolver { Modifiers = { FieldsOnly } },
    };

    private readonly HashSet<string> heldKeys = new(StringComparer.Ordinal);
    private readonly SaveCipher cipher;
    private bool reportedNoKeys;

    /// <summary>A store reading and writing with <paramref name="cipher"/> (in a game, its runtime's: <see cref="Crypto.For"/>).</summary>
    public SaveStore(string persistentDataPath, string applicationDataPath, SaveCipher cipher)
    {
        ArgumentNullException.ThrowIfNull(cipher);
        PersistentDataPath = persistentDataPath;
        ApplicationDataPath = applicationDataPath;
        this.cipher = cipher;
    }

    /// <summary>The folder of ordinary saves.</summary>
    public string PersistentDataPath { get; }

    /// <summary>The folder under which design-time data sits (in its "EditorData" folder).</summary>
    public string ApplicationDataPath { get; }

    /// <summary>
    /// False when the save key material is missing or incomplete: then every save is left exactly as it is, reads
    /// find nothing and writes, deletes and moves are refused.
    /// </summary>
    public bool KeysAvailable => cipher.HasKeyMaterial;

    /// <summary>The store's state for the status line: "ok", or what keeps saves from working.</summary>
    public string Status =>
        !KeysAvailable ? "off: save key material incomplete"
        : heldKeys.Count > 0 ? "kept unreadable: " + string.Join(",", heldKeys.Order(StringComparer.Ordinal))
        : "ok";

    /// <summary>The store of a data folder: saves in "&lt;dataDir&gt;/saves"; null means the user's data folder.</summary>
    public static SaveStore ForDataDirectory(string? dataDirectory, SaveCipher cipher) => ForFolders(new DataFolders(dataDirectory), cipher);

    public static SaveStore ForFolders(DataFolders folders, SaveCipher cipher) => new(folders.PersistentDataPath, folders.ApplicationDataPath, cipher);

    /// <summary>
    /// The rule that decides how a value is written: the plain kinds are stored as their own text, everything
    /// else as JSON.
    /// </summary>
    public static bool IsNotJsonConvertible(object? value) => value is not null && IsPlainKind(value.GetType());

    /// <summary>The text that gets encrypted for a value.</summary>
    public static string MakeValueText<T>(T value, bool isJson)
    {
        if (isJson)
        {
            return value?.ToString() ?? string.Empty;
        }

        // Floats and dates follow the player's culture: that is how existing save files were written.
        return value switch
        {
            string s => s,
            float f => f.ToString("G7", CultureInfo.CurrentCulture),
            double d => d.ToString(CultureInfo.CurrentCulture),
            int i => i.ToString(CultureInfo.CurrentCulture),
            bool b => b ? "True" : "False",
            DateTime dt => dt.ToString(CultureInfo.CurrentCulture),
            _ => JsonSerializer.Serialize(value, JsonOptions),
        };
    }

    /// <summary>The file of a key, or null (logged) when the key would name something outside the save folder.</summary>
    public string? GetPath(string fileName, bool isEditorData)
    {
        if (!IsValidKey(fileName))
        {
            Log.Error("Invalid save key: {0}", fileName ?? "(null)");
            return null;
        }

        var folder = isEditorData ? Path.Combine(ApplicationDataPath, EditorDataFolder) : PersistentDataPath;
        return Path.Combine(folder, fileName + Extension);
    }

    /// <summary>
    /// Writes the value under the key. Returns false when nothing was written; the previous file, if any, is then
    /// left exactly as it was.
    /// </summary>
    public bool SaveData<T>(T saveData, string fileName, bool isJson, bool isEditorData)
    {
        var path = GetPath(fileName, isEditorData);
        if (path is null || Refused(fileName, "written"))
        {
            return false;
        }

        string text;
        try
        {
            text = MakeValueText(saveData, isJson);
        }
        catch (Exception ex)
        {
            Log.Error("Save {0} not written: the value cannot be turned into text ({1})", fileName, ex.Message);
            return false;
        }

        var bytes = cipher.Encrypt(text);
        if (bytes is null || bytes.Length == 0)
        {
            Log.Error("Save {0} not written: encryption yielded no bytes; the previous file is kept", fileName);
            return false;
        }

        try
        {
            AtomicFile.WriteAllBytes(path, bytes);
            return true;
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or NotSupportedException)
        {
            Log.Error("Save {0} not written: {1}", fileName, ex.Message);
            return false;
        }
    }

    /// <summary>The saved value, or the default of <typeparamref name="T"/> when missing (warning) or unreadable.</summary>
    public T? LoadFile<T>(string fileName, bool isJson, bool isEditorData)
    {
        TryLoadFile<T>(fileName, isJson, isEditorData, out var value);
        return value;
    }

    /// <summary>
    /// Like <see cref="LoadFile{T}"/>, but tells a value that was read apart from a default that stands in for a
    /// missing or unreadable file.
    /// </summary>
    public bool TryLoadFile<T>(string fileName, bool isJson, bool isEditorData, out T? value) =>
        Read(fileName, isJson, isEditorData, out value) == SaveReadResult.Read;

    /// <summary>Reads the save and says how that went; never changes a file.</summary>
    public SaveReadResult Read<T>(string fileName, bool isJson, bool isEditorData, out T? value)
    {
        value = default;
        var path = GetPath(fileName, isEditorData);
        if (path is null)
        {
            return SaveReadResult.Missing;
        }

        if (!Path.Exists(path))
        {
            Log.Warning("Unable to find save: {0}", fileName);
            return SaveReadResult.Missing;
        }

        if (!KeysAvailable)
        {
            ReportNoKeys();
            return SaveReadResult.NoKeyMaterial;
        }

        var text = ReadDecrypted(path, fileName);
        if (text is null)
        {
            return SaveReadResult.Inaccessible;
        }

        if (text.Length > 0 && TryConvert(text, isJson, out value))
        {
            return SaveReadResult.Read;
        }

        value = default;
        Log.Warning("Decrypt failed!");
        return SaveReadResult.Unreadable;
    }

    /// <summary>
    /// Reads the save; one that holds no readable value is moved aside (see <see cref="MoveAside"/>), so it reads
    /// as absent and is kept for recovery. One that cannot be moved, or cannot even be opened, stays where it is
    /// and is not written over or deleted for the rest of this store's life.
    /// </summary>
    public SaveReadResult LoadOrKeepAside<T>(string fileName, bool isJson, bool isEditorData, out T? value)
    {
        var result = Read(fileName, isJson, isEditorData, out value);
        if (result == SaveReadResult.Unreadable && !isEditorData)
        {
            var kept = MoveAside(fileName);
            if (kept is not null)
            {
                Log.Warning("Save {0} could not be read; it was kept as {1}", fileName, Path.GetFileName(kept));
                return result;
            }
        }

        if (result is SaveReadResult.Unreadable or SaveReadResult.Inaccessible && heldKeys.Add(fileName))
        {
            Log.Warning("Save {0} is left as it is and not written over this run", fileName);
        }

        return result;
    }

    /// <summary>The decrypted text of a save, or null when it is missing or cannot be decrypted. Logs nothing of the text.</summary>
    public string? ReadText(string fileName, bool isEditorData)
    {
        var path = GetPath(fileName, isEditorData);
        if (path is null || !Path.Exists(path) || !KeysAvailable)
        {
            return null;
        }

        var text = ReadDecrypted(path, fileName);
        return string.IsNullOrEmpty(text) ? null : text;
    }

    public bool HasFile(string fileName, bool isEditorData)
    {
        var path = IsValidKey(fileName) ? GetPath(fileName, isEditorData) : null;
        return path is not null && Path.Exists(path);
    }

    /// <summary>Deletes the save; a failure is logged with its message and otherwise ignored.</summary>
    public void DeleteFile(string fileName, bool isEditorData)
    {
        var path = GetPath(fileName, isEditorData);
        if (path is null || !Path.Exists(path) || Refused(fileName, "deleted"))
        {
            return;
        }

        try
        {
            File.Delete(path);
        }
        catch (Exception ex)
        {
            Log.Error("{0}", ex.Message);
        }
    }

    /// <summary>
    /// Renames an unreadable save out of the way ("&lt;key&gt;.sav.corrupt-&lt;UTC time&gt;") so it can still be looked at
    /// or recovered, and returns the new path; null when there was nothing to move or the move failed.
    /// </summary>
    public string? MoveAside(string fileName, DateTime? utcNow = null)
    {
        var path = GetPath(fileName, false);
        if (path is null || !Path.Exists(path) || Refused(fileName, "moved aside"))
        {
            return null;
        }

        try
        {
            return AtomicFile.MoveAside(path, utcNow);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            Log.Error("Save {0} could not be moved aside: {1}", fileName, ex.Message);
            return null;
        }
    }

    /// <summary>Removes the temporary files of interrupted saves; returns how many went.</summary>
    public int CleanTemporaryFiles()
    {
        var removed = 0;
        if (!KeysAvailable)
        {
            return removed;
        }

        foreach (var folder in new[] { PersistentDataPath, Path.Combine(ApplicationDataPath, EditorDataFolder) })
        {
            if (!Directory.Exists(folder))
            {
                continue;
            }

            try
            {
                var leftovers = Directory.EnumerateFiles(folder, AtomicFile.TemporaryPattern("*" + Extension))
                    .Concat(Directory.EnumerateFiles(folder, "*" + Extension + LegacyTemporarySuffix));
                foreach (var file in leftovers.ToList())
                {
                    if (TryDelete(file))
                    {
                        removed++;
                    }
                }
            }
            catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
            {
                Log.Warning("Could not clean {0}: {1}", folder, ex.Message);
            }
        }

        return removed;
    }

    // A key is a bare file name: no folder parts, nothing that climbs out of the save folder.
    private static bool IsValidKey(string? key) =>
        !string.IsNullOrEmpty(key)
        && key != "." && key != ".."
        && key.IndexOfAny(Path.GetInvalidFileNameChars()) < 0
        && key.IndexOfAny(['/', '\\', ':']) < 0;

    // The file's text, empty when it does not decrypt or is no save at all (a link, a device, a pipe, a huge
    // file: refused unopened, so a pipe cannot hang the boot and a device cannot fill memory); null (logged) when
    // the file itself cannot be read.
    private string? ReadDecrypted(string path, string fileName)
    {
        try
        {
            var info = new FileInfo(path);
            if (info.LinkTarget is not null || (info.Attributes & (FileAttributes.Directory | FileAttributes.ReparsePoint)) != 0)
            {
                Log.Warning("Save {0} is not a regular file; it is not read", fileName);
                return string.Empty;
            }

            // Pipes and devices report no length; no save is ever written empty either.
            if (info.Length == 0 || info.Length > MaxFileBytes)
            {
                Log.Warning("Save {0} is {1} bytes long or not a regular file; it is not read", fileName, info.Length);
                return string.Empty;
            }

            return cipher.Decrypt(ReadBounded(path, info.Length));
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            Log.Error("Save {0} could not be read: {1}", fileName, ex.Message);
            return null;
        }
    }

    // Never more than the length seen before opening: a file that grows meanwhile is read as it was.
    private static byte[] ReadBounded(string path, long length)
    {
        using var stream = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.Read, 1, FileOptions.SequentialScan);
        var bytes = new byte[length];
        var read = 0;
        while (read < bytes.Length)
        {
            var n = stream.Read(bytes, read, bytes.Length - read);
            if (n == 0)
            {
                break;
            }

            read += n;
        }

        return read == bytes.Length ? bytes : bytes[..read];
    }

    // Without key material nothing is changed at all; a held key is one whose unreadable file must survive.
    private bool Refused(string fileName, string what)
    {
        if (!KeysAvailable)
        {
            ReportNoKeys();
            Log.Info("Save {0} not {1}: saves are off", fileName, what);
            return true;
        }

        if (heldKeys.Contains(fileName))
        {
            Log.Info("Save {0} not {1}: its unreadable file is kept as it is", fileName, what);
            return true;
        }

        return false;
    }

    private void ReportNoKeys()
    {
        if (!reportedNoKeys)
        {
            reportedNoKeys = true;
            Log.Error("Saves are off: the save key material is incomplete, so no save is read, written or moved; every save file is left as it is");
        }
    }

    private static bool TryConvert<T>(string text, bool isJson, out T? value)
    {
        value = default;
        var type = typeof(T);
        try
        {
            if (isJson || IsPlainKind(type))
            {
                value = (T)Convert.ChangeType(text, Nullable.GetUnderlyingType(type) ?? type, CultureInfo.CurrentCulture);
                return true;
            }

            value = JsonSerializer.Deserialize<T>(text, JsonOptions);
            return value is not null;
        }
        catch (Exception ex) when (ex is FormatException or InvalidCastException or OverflowException or JsonException or NotSupportedException or ArgumentException)
        {
            return false;
        }
    }

    private static bool IsPlainKind(Type type)
    {
        type = Nullable.GetUnderlyingType(type) ?? type;
        return type == typeof(string) || type == typeof(float) || type == typeof(int) || type == typeof(double)
            || type == typeof(bool) || type == typeof(DateTime);
    }

    // Records are written as their fields, as the save format has always been; properties are views, not data.
    private static void FieldsOnly(JsonTypeInfo info)
    {
        if (info.Kind != JsonTypeInfoKind.Object)
        {
            return;
        }

        for (var i = info.Properties.Count - 1; i >= 0; i--)
        {
            if (info.Properties[i].AttributeProvider is System.Reflection.PropertyInfo)
            {
                info.Properties.RemoveAt(i);
            }
        }
    }

    private static bool TryDelete(string path)
    {
        try
        {
            File.Delete(path);
            return true;
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            return false;
        }
    }
}
