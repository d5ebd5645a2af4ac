using System.Globalization;
using System.Text.Encodings.Web;
using System.Text.Json;
using System.Text.Json.Serialization.Metadata;
using Glimmerfold.Engine.Diagnostics;
using Glimmerfold.Engine.Platform;

namespace Glimmerfold.Game.Persistence;

/// <summary>
/// One encrypted file per save key. A save is asked for on the calling thread, which only hands the value's text
/// to the folder's background writer (<see cref="SaveWriter"/>); the writer encrypts it and writes it to a
/// temporary file of its own in the same folder, flushes it to disk and renames it over the old file, so a crash
/// or a full disk leaves either the old value or the new one, never half a file. Reads see every save asked for
/// before them. The saves of one purchase (<see cref="BeginPurchase"/>) reach the disk together or not at all.
/// Nothing here throws at its caller: failures are logged and a default is returned. The store never destroys a
/// save it could not read: without key material, or with a key that opens none of the saves there are, it
/// touches nothing at all, and a save it could neither read nor move aside is never written over or deleted.
/// </summary>
public sealed class SaveStore
{
    public const string Extension = ".sav";

    public const string EditorDataFolder = "EditorData";

    /// <summary>
    /// Larger than any save the game writes by far; a bigger file is not a save and is not read into memory.
    /// </summary>
    public const long MaxFileBytes = 4 * 1024 * 1024;

    private static readonly char[] InvalidKeyChars = [.. Path.GetInvalidFileNameChars(), '/', '\\', ':'];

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
    private readonly Dictionary<string, string> savePaths = new(StringComparer.Ordinal);
    private readonly Dictionary<string, string> editorPaths = new(StringComparer.Ordinal);
    private readonly SaveCipher cipher;
    private readonly SaveWriter writer;
    private bool reportedNoKeys;
    private bool keyMismatch;
    private int purchase;
    private int purchaseDepth;

    /// <summary>A store reading and writing with <paramref name="cipher"/> (in a game, its runtime's: <see cref="Crypto.For"/>).</summary>
    public SaveStore(string persistentDataPath, string applicationDataPath, SaveCipher cipher)
    {
        ArgumentNullException.ThrowIfNull(cipher);
        PersistentDataPath = persistentDataPath;
        ApplicationDataPath = applicationDataPath;
        this.cipher = cipher;
        writer = SaveWriter.For(persistentDataPath);
    }

    /// <summary>The folder of ordinary saves.</summary>
    public string PersistentDataPath { get; }

    /// <summary>The folder under which design-time data sits (in its "EditorData" folder).</summary>
    public string ApplicationDataPath { get; }

    /// <summary>
    /// False when the save key material is missing or incomplete, or when <see cref="StartSession"/> found that the
    /// key opens none of the saves there are: then every save is left exactly as it is, reads find nothing and
    /// writes, deletes and moves are refused.
    /// </summary>
    public bool KeysAvailable => !keyMismatch && cipher.HasKeyMaterial;

    /// <summary>True when the saves there are were all written with another key (a mistyped key, other key material).</summary>
    public bool KeyMismatch => keyMismatch;

    /// <summary>
    /// The store's state for the status line: "ok", "off: ..." without key material, "key-mismatch", "failing"
    /// while writes fail (<see cref="FailureReason"/> says why), or the keys kept unreadable.
    /// </summary>
    public string Status =>
        !cipher.HasKeyMaterial ? "off: save key material incomplete"
        : keyMismatch ? "key-mismatch"
        : writer.Failure is not null ? "failing"
        : heldKeys.Count > 0 ? "kept unreadable: " + string.Join(",", heldKeys.Order(StringComparer.Ordinal))
        : "ok";

    /// <summary>Why saves of this folder fail, in words for the player; null while they are written.</summary>
    public string? FailureReason => writer.Failure;

    /// <summary>Grows by one each time the folder's writes start failing (a write that goes through ends a failure).</summary>
    public int FailureEpisode => writer.FailureEpisode;

    /// <summary>The tests' hook into this folder's file operations.</summary>
    internal ISaveFileFaults? Faults
    {
        get => writer.Faults;
        set => writer.Faults = value;
    }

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
        var paths = isEditorData ? editorPaths : savePaths;
        if (fileName is not null && paths.TryGetValue(fileName, out var known))
        {
            return known;
        }

        if (!IsPlainKey(fileName))
        {
            Log.Error("Invalid save key: {0}", fileName ?? "(null)");
            return null;
        }

        var folder = isEditorData ? Path.Combine(ApplicationDataPath, EditorDataFolder) : PersistentDataPath;
        var path = Path.Combine(folder, fileName + Extension);
        paths[fileName!] = path;
        return path;
    }

    /// <summary>
    /// Checks, once before the first read of a game session, that the key opens the saves there are, completes a
    /// purchase that a crash interrupted and removes what interrupted writes left. When saves exist and not one of
    /// them opens with the key, the key is taken to be wrong (one damaged save among good ones is not): saves are
    /// off for the session exactly as without key material, and no file is read as a value, moved or written.
    /// </summary>
    public void StartSession()
    {
        if (!cipher.HasKeyMaterial)
        {
            return;
        }

        if (NoSaveOpens(out var tried))
        {
            keyMismatch = true;
            reportedNoKeys = true;
            Log.Error(
                "Saves are off: the save key opens none of the {0} saves in {1}, so they were written with other key material; no save is read, written or moved, and every save file is left as it is",
                tried,
                PersistentDataPath);
            return;
        }

        writer.CompleteInterruptedPurchase();
        CleanTemporaryFiles();
    }

    /// <summary>
    /// Opens a purchase: every save asked for until the returned unit is disposed reaches the disk together with
    /// the others, after a crash all of them or none. Units opened inside one belong to it.
    /// </summary>
    public SaveUnit BeginPurchase()
    {
        if (purchaseDepth++ == 0)
        {
            purchase = writer.OpenUnit();
        }

        return new SaveUnit(this);
    }

    /// <summary>
    /// Waits until every save asked for so far is on disk, or was tried and failed (at most
    /// <paramref name="timeout"/>, by default <see cref="SaveWriter.FinishWait"/>). False when the wait ran out.
    /// </summary>
    public bool Flush(TimeSpan? timeout = null) => writer.Flush(timeout ?? SaveWriter.FinishWait);

    /// <summary>Keeps the folder's writer thread alive while a game runs on this store.</summary>
    internal void HoldWriter() => writer.Acquire();

    internal void ReleaseWriter() => writer.Release();

    internal void EndPurchase()
    {
        if (purchaseDepth > 0 && --purchaseDepth == 0)
        {
            writer.CloseUnit(purchase);
            purchase = 0;
        }
    }

    /// <summary>
    /// Asks for the value to be written under the key; the folder's writer writes it soon after, and
    /// <see cref="Flush"/> waits for it. Returns false when it was refused (no key material, a held or invalid key,
    /// a value without text); the previous file, if any, is then left exactly as it was. Asking allocates nothing
    /// once the key has been saved before with a text at least as long.
    /// </summary>
    public bool SaveData<T>(T saveData, string fileName, bool isJson, bool isEditorData)
    {
        var path = GetPath(fileName, isEditorData);
        if (path is null || Refused(fileName, "written"))
        {
            return false;
        }

        ReadOnlySpan<byte> text;
        try
        {
            text = SaveTextBuffer.Current.Write(saveData, isJson, JsonOptions);
        }
        catch (Exception ex)
        {
            Log.Error("Save {0} not written: the value cannot be turned into text ({1})", fileName, ex.Message);
            return false;
        }

        if (text.IsEmpty)
        {
            Log.Error("Save {0} not written: its text is empty, and encryption yields no bytes for it; the previous file is kept", fileName);
            return false;
        }

        return writer.Request(path, fileName, !isEditorData, cipher, text, delete: false, purchase);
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

        Flush();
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
        if (path is null || !KeysAvailable)
        {
            return null;
        }

        Flush();
        if (!Path.Exists(path))
        {
            return null;
        }

        var text = ReadDecrypted(path, fileName);
        return string.IsNullOrEmpty(text) ? null : text;
    }

    /// <summary>Whether the save exists, counting the saves and deletes asked for and not yet on disk.</summary>
    public bool HasFile(string fileName, bool isEditorData)
    {
        var path = IsPlainKey(fileName) ? GetPath(fileName, isEditorData) : null;
        return path is not null && (writer.Waiting(path) ?? Path.Exists(path));
    }

    /// <summary>
    /// Whether something asked for the save has not reached the disk yet: waiting for the writer, in its hands, or
    /// failed and waiting for the next try. A save the store refused (no key material) waits for nothing.
    /// </summary>
    public bool IsWaiting(string fileName)
    {
        var path = IsPlainKey(fileName) ? GetPath(fileName, false) : null;
        return path is not null && writer.Waiting(path) is not null;
    }

    /// <summary>Asks for the save to be deleted; a failure is logged with its message and otherwise ignored.</summary>
    public void DeleteFile(string fileName, bool isEditorData)
    {
        var path = GetPath(fileName, isEditorData);
        if (path is null || !HasFile(fileName, isEditorData) || Refused(fileName, "deleted"))
        {
            return;
        }

        writer.Request(path, fileName, !isEditorData, null, default, delete: true, purchase);
    }

    /// <summary>
    /// Renames an unreadable save out of the way ("&lt;key&gt;.sav.corrupt-&lt;UTC time&gt;") so it can still be looked at
    /// or recovered, and returns the new path; null when there was nothing to move or the move failed.
    /// </summary>
    public string? MoveAside(string fileName, DateTime? utcNow = null)
    {
        var path = GetPath(fileName, false);
        if (path is null || Refused(fileName, "moved aside"))
        {
            return null;
        }

        Flush();
        if (!Path.Exists(path))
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
        if (!KeysAvailable)
        {
            return 0;
        }

        // Held against the writer, whose own temporary file of a write in flight must stay.
        return writer.WithFilesHeld(() =>
        {
            var removed = 0;
            foreach (var folder in new[] { PersistentDataPath, Path.Combine(ApplicationDataPath, EditorDataFolder) })
            {
                if (!Directory.Exists(folder))
                {
                    continue;
                }

                try
                {
                    var leftovers = Directory.EnumerateFiles(folder, AtomicFile.TemporaryPattern("*" + Extension))
                        .Concat(Directory.EnumerateFiles(folder, AtomicFile.TemporaryPattern(SaveWriter.JournalFileName)))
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
        });
    }

    /// <summary>A key is a bare file name: no folder parts, nothing that climbs out of the save folder.</summary>
    internal static bool IsPlainKey(string? key) =>
        !string.IsNullOrEmpty(key)
        && key != "." && key != ".."
        && key.IndexOfAny(InvalidKeyChars) < 0;

    // The file's text, empty when it does not decrypt or is no save at all (a link, a device, a pipe, a huge
    // file: refused unopened, so a pipe cannot hang the boot and a device cannot fill memory); null (logged) when
    // the file itself cannot be read.
    private string? ReadDecrypted(string path, string fileName)
    {
        var file = GuardedFile.Read(path, MaxFileBytes, followLinks: false);
        switch (file.Status)
        {
            case GuardedReadStatus.Read:
                return cipher.Decrypt(file.Bytes);
            case GuardedReadStatus.Failed:
                Log.Error("Save {0} could not be read: {1}", fileName, file.Problem);
                return null;
            case GuardedReadStatus.TooLarge:
                Log.Warning("Save {0} is too large: {1}; it is not read", fileName, file.Problem);
                return string.Empty;
            default:
                // No save is ever written empty, and pipes and devices report no length: neither holds a value.
                Log.Warning("Save {0} is not a regular file with content ({1}); it is not read", fileName, file.Problem);
                return string.Empty;
        }
    }

    // True when saves exist and the key opens none of them. Only regular files of a sane size count: a pipe or a
    // huge file says nothing about the key. A wrong key now and then gives valid padding by chance, so a save
    // counts as opened only when it decrypts to text.
    private bool NoSaveOpens(out int tried)
    {
        tried = 0;
        if (!Directory.Exists(PersistentDataPath))
        {
            return false;
        }

        try
        {
            foreach (var path in Directory.EnumerateFiles(PersistentDataPath, "*" + Extension))
            {
                var file = GuardedFile.Read(path, MaxFileBytes, followLinks: false);
                if (!file.IsRead)
                {
                    continue;
                }

                tried++;
                if (LooksLikeText(cipher.Decrypt(file.Bytes)))
                {
                    return false;
                }
            }
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            Log.Warning("Could not look through {0}: {1}", PersistentDataPath, ex.Message);
            return false;
        }

        return tried > 0;
    }

    private static bool LooksLikeText(string text)
    {
        if (text.Length == 0)
        {
            return false;
        }

        foreach (var c in text)
        {
            if (c == '\uFFFD' || (char.IsControl(c) && c is not ('\t' or '\n' or '\r')))
            {
                return false;
            }
        }

        return true;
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
