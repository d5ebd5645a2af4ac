/*
 * Exercises the encrypted save store against real files in a temporary folder, with no game
 * running. Each test gets a new instance, and so its own folder, log capture and store. Values go
 * in through SaveData and come back through LoadFile, or are checked on disk with a separate
 * cipher. Writing happens on another thread, so a test that reads or changes the file itself calls
 * Flush first, while loads through the store need no Flush. Some tests change the thread's
 * culture, which Dispose puts back.
 */
using System.Globalization;
using Glimmerfold.Engine.Diagnostics;
using Glimmerfold.Engine.Platform;
using Glimmerfold.Game.Persistence;

namespace Glimmerfold.Game.Tests.Persistence;

public sealed class SaveStoreTests : IDisposable
{
    private readonly LogCapture log = new();
    /// <summary>
    /// The random part gives each test instance its own folder, so tests and runs side by side
    /// don't meet in one another's files.
    /// </summary>
    private readonly string root = Path.Combine(Path.GetTempPath(), "glimmerfold-store-" + Guid.NewGuid().ToString("N"));
    private readonly SaveStore store;
    /// <summary>
    /// Read as the instance is built, before a test body can change it, so Dispose has the true
    /// culture to restore.
    /// </summary>
    private readonly CultureInfo culture = CultureInfo.CurrentCulture;
    private readonly Log.Scope logScope;

    // No game runs here: the store gets its cipher, and its lines a capture, from the test.
    public SaveStoreTests()
    {
        logScope = Log.To(log);
        store = SaveStore.ForDataDirectory(root, TestKeyMaterial.Cipher());
    }

    public void Dispose()
    {
        // Saves are written off the caller's thread: the folder goes once the writer is done with it.
        store.Flush();
        CultureInfo.CurrentCulture = culture;
        logScope.Dispose();
        // Directory.Delete throws on a missing folder, and a test that saves nothing may not have
        // made one.
        if (Directory.Exists(root))
        {
            Directory.Delete(root, true);
        }
    }

    private string SavePath(string key) => Path.Combine(root, "saves", key + ".sav");

    /// <summary>
    /// Each value stands beside the exact text its file must hold. 1f / 3f is pinned to seven
    /// digits, where modern .NET's shortest round-trip text would be 0.33333334, so plain float
    /// formatting would fail here. The record is compact JSON with its fields in this order.
    /// </summary>
    public static TheoryData<object, string> ValueTexts() => new()
    {
        { 5, "5" },
        { -12, "-12" },
        { true, "True" },
        { false, "False" },
        { 0.5f, "0.5" },
        { 1f / 3f, "0.3333333" },
        { "plain text", "plain text" },
        { new DateTime(2024, 3, 9, 14, 5, 6), new DateTime(2024, 3, 9, 14, 5, 6).ToString(CultureInfo.InvariantCulture) },
        { new PlayerSave { coins = 150, savedLevel = 3 }, "{\"coins\":150,\"savedLevel\":3}" },
    };

    [Theory]
    [MemberData(nameof(ValueTexts))]
    public void File_holds_aes_of_the_value_text_under_the_derived_key(object value, string expectedText)
    {
        // Number and date texts depend on the culture: on a German machine 0.5f would be stored as
        // 0,5 and miss the expected text.
        CultureInfo.CurrentCulture = CultureInfo.InvariantCulture;
        Assert.True(Save(value, "v"));
        Assert.True(store.Flush());

        // Decrypted without the store's own cipher, so a mistake made alike in encrypting and
        // decrypting can't cancel itself out.
        Assert.Equal(expectedText, IndependentCipher.Decrypt(File.ReadAllBytes(SavePath("v"))));
    }

    [Fact]
    public void Typed_values_read_back_as_saved()
    {
        // Whole seconds only: the date is stored as its general text, which has no fractions of a
        // second to read back.
        var date = new DateTime(2024, 3, 9, 14, 5, 6);
        store.SaveData(5, "i", false, false);
        store.SaveData(2.25f, "f", false, false);
        store.SaveData(true, "b", false, false);
        store.SaveData(date, "d", false, false);
        store.SaveData("Grüße", "s", false, false);
        store.SaveData(new PlayerSave { coins = 7, savedLevel = 2 }, "p", false, false);

        // Nothing is flushed before these loads: a load must give the value last asked for,
        // whether or not the writer has got to it.
        Assert.Equal(5, store.LoadFile<int>("i", false, false));
        Assert.Equal(2.25f, store.LoadFile<float>("f", false, false));
        Assert.True(store.LoadFile<bool>("b", false, false));
        Assert.Equal(date, store.LoadFile<DateTime>("d", false, false));
        Assert.Equal("Grüße", store.LoadFile<string>("s", false, false));
        var p = store.LoadFile<PlayerSave>("p", false, false)!;
        Assert.Equal((7, 2), (p.coins, p.savedLevel));
    }

    [Fact]
    public void Floats_follow_the_current_culture_as_the_file_format_does()
    {
        CultureInfo.CurrentCulture = CultureInfo.GetCultureInfo("de-DE");
        store.SaveData(0.5f, "highscore", false, false);

        // The stored text has the comma of the culture set above, and the load parses it under
        // that same culture. A file written under one culture is therefore not sure to read the
        // same under another.
        Assert.Equal("0,5", store.ReadText("highscore", false));
        Assert.Equal(0.5f, store.LoadFile<float>("highscore", false, false));
    }

    [Fact]
    public void Json_flag_stores_and_returns_the_text_unchanged()
    {
        // The uneven spaces matter: parsing and writing this JSON again would lose them, and the
        // comparison below would fail.
        const string Json = "{ \"spawn\" : [1, 2] }";
        store.SaveData(Json, "editorSpawnData", true, true);
        Assert.True(store.Flush());

        // The last flag moves the file from saves to appdata/EditorData.
        Assert.True(File.Exists(Path.Combine(root, "appdata", "EditorData", "editorSpawnData.sav")));
        Assert.Equal(Json, store.LoadFile<string>("editorSpawnData", true, true));
    }

    [Fact]
    public void Record_missing_fields_keep_their_defaults()
    {
        // The JSON flag stores the text as it is, which lets the test write a record without
        // coins. Read back as a PlayerSave, the absent field stays 0 while savedLevel becomes 4.
        store.SaveData("{\"savedLevel\":4}", "p", true, false);
        var p = store.LoadFile<PlayerSave>("p", false, false)!;
        Assert.Equal((0, 4), (p.coins, p.savedLevel));
    }

    [Fact]
    public void Missing_save_gives_the_default_and_warns_with_the_key()
    {
        Assert.Equal(0, store.LoadFile<int>("nothing", false, false));
        Assert.Null(store.LoadFile<PlayerSave>("nothing", false, false));
        Assert.False(store.HasFile("nothing", false));
        Assert.Contains("Unable to find save: nothing", log.Warnings);
    }

    public static TheoryData<string> Corruptions() => new() { "random", "truncated", "empty", "badjson", "notanint" };

    [Theory]
    [MemberData(nameof(Corruptions))]
    public void Unreadable_save_gives_the_default_and_says_decrypt_failed(string corruption)
    {
        var path = SavePath("x");
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        switch (corruption)
        {
            case "random":
                // 48 bytes are three whole AES blocks, so their length alone doesn't give them
                // away, and the fixed seed makes the same bytes on each run.
                var bytes = new byte[48];
                new Random(7).NextBytes(bytes);
                File.WriteAllBytes(path, bytes);
                break;
            case "truncated":
                store.SaveData(new PlayerSave { coins = 1234567, savedLevel = 89 }, "x", false, false);
                store.Flush();
                var full = File.ReadAllBytes(path);
                // The record's text is 33 bytes, padded to 48 when encrypted. Cutting 5 leaves 43,
                // which is no whole number of 16-byte blocks.
                File.WriteAllBytes(path, full[..^5]);
                break;
            case "empty":
                File.WriteAllBytes(path, []);
                break;
            case "badjson":
                // This one and "twelve" decrypt well and fail only in parsing, as a record and as
                // an int alike, yet must end in the same default and warning.
                store.SaveData("{\"coins\":", "x", true, false);
                break;
            case "notanint":
                store.SaveData("twelve", "x", false, false);
                break;
        }

        // Drops what the preparation logged, so the warning and the absence of errors below speak
        // for the loads alone.
        log.Clear();
        Assert.Null(store.LoadFile<PlayerSave>("x", false, false));
        Assert.Equal(0, store.LoadFile<int>("x", false, false));
        Assert.False(store.TryLoadFile<PlayerSave>("x", false, false, out _));
        Assert.Contains("Decrypt failed!", log.Warnings);
        Assert.Empty(log.Errors);
    }

    [Fact]
    public void Interrupted_save_leaves_the_old_value_readable_and_its_temporary_file_is_cleaned_up()
    {
        store.SaveData(1, "x", false, false);

        // A crash between writing the temporary file and the rename: the new bytes never replaced the file.
        File.WriteAllBytes(AtomicFile.TemporaryPath(SavePath("x")), TestKeyMaterial.Cipher().Encrypt("2")!);
        Assert.Equal(1, store.LoadFile<int>("x", false, false));

        // As interrupted saves of earlier versions were named.
        File.WriteAllBytes(SavePath("y") + ".tmp", [1, 2, 3]);
        Assert.False(store.HasFile("y", false));

        // The two are the temporary file of x and the older-style y.sav.tmp. The finished x.sav
        // must not be counted or removed.
        Assert.Equal(2, store.CleanTemporaryFiles());
        Assert.Equal(["x.sav"], Directory.GetFiles(Path.Combine(root, "saves")).Select(Path.GetFileName));
        Assert.Equal(1, store.LoadFile<int>("x", false, false));
    }

    [Fact]
    public void Overwrite_replaces_the_whole_file_and_leaves_no_temporary_file()
    {
        store.SaveData("a much longer first value than the second", "x", false, false);
        store.SaveData("short", "x", false, false);

        Assert.Equal("short", store.LoadFile<string>("x", false, false));
        // "short" fits one 16-byte block, while the first value's 41 characters need 48 bytes.
        // Writing over the start of the old file would leave its length at 48.
        Assert.Equal(16, new FileInfo(SavePath("x")).Length);
        Assert.Single(Directory.GetFiles(Path.Combine(root, "saves")));
    }

    [Fact]
    public void Value_that_cannot_be_encrypted_keeps_the_previous_file()
    {
        store.SaveData("kept", "x", false, false);
        // The file must be complete before its bytes are taken as the state to keep.
        store.Flush();
        var before = File.ReadAllBytes(SavePath("x"));

        Assert.False(store.SaveData(string.Empty, "x", false, false));

        Assert.Equal(before, File.ReadAllBytes(SavePath("x")));
        Assert.Single(log.Errors);
        Assert.Equal("kept", store.LoadFile<string>("x", false, false));
    }

    [Theory]
    [InlineData("")]
    [InlineData("..")]
    [InlineData("../escape")]
    [InlineData("sub/key")]
    [InlineData("sub\\key")]
    public void Keys_that_are_not_plain_names_are_refused(string key)
    {
        Assert.False(store.SaveData(1, key, false, false));
        Assert.False(store.HasFile(key, false));
        Assert.Equal(0, store.LoadFile<int>(key, false, false));
        store.DeleteFile(key, false);

        // EnumerateFiles throws on a missing folder, so its existence is asked first; a root that
        // was never made also counts as nothing written.
        Assert.False(Directory.Exists(root) && Directory.EnumerateFiles(root, "*", SearchOption.AllDirectories).Any());
        // Joined to the saves folder, "../escape" would land in root, which the line above covers.
        // Joined to root itself, it would land here, beside root.
        Assert.False(File.Exists(Path.Combine(Path.GetTempPath(), "escape.sav")));
    }

    [Fact]
    public void Delete_removes_the_save_and_a_missing_one_is_no_error()
    {
        store.SaveData(3, "x", false, false);
        store.DeleteFile("x", false);
        store.DeleteFile("x", false);

        Assert.False(store.HasFile("x", false));
        Assert.Empty(log.Errors);
    }

    [Theory]
    [InlineData("s", true)]
    [InlineData(1.5f, true)]
    [InlineData(2, true)]
    [InlineData(2.5d, true)]
    [InlineData(true, true)]
    [InlineData(1L, false)]
    [InlineData(null, false)]
    public void Is_not_json_convertible_covers_the_plain_kinds(object? value, bool expected)
    {
        // A long counts as JSON convertible though int and double don't, and null must give false,
        // not throw.
        Assert.Equal(expected, SaveStore.IsNotJsonConvertible(value));
    }

    /// <summary>
    /// Theory data arrives typed as object. Each arm hands SaveData the value under its real static
    /// type, as a direct caller would. A new kind in ValueTexts needs an arm here, or the test
    /// throws.
    /// </summary>
    private bool Save(object value, string key) => value switch
    {
        int i => store.SaveData(i, key, false, false),
        float f => store.SaveData(f, key, false, false),
        bool b => store.SaveData(b, key, false, false),
        string s => store.SaveData(s, key, false, false),
        DateTime d => store.SaveData(d, key, false, false),
        PlayerSave p => store.SaveData(p, key, false, false),
        _ => throw new ArgumentException("unexpected kind"),
    };
}
