/*
 * Exercises saving with missing or wrong keys, damaged files and odd file types, and checks that
 * the bytes on disk survive. Some tests boot whole games on one data folder through GameTestHost;
 * others call the SaveStore built in the constructor, or AtomicFile alone. Where nothing may
 * change, a test puts files in place, takes a Snapshot, does what might harm them and compares a
 * second Snapshot. Saves are written in the background, so a test has to flush the store or
 * dispose its game before it relies on what the folder holds.
 */
using System.Diagnostics;
using Glimmerfold.Engine.Diagnostics;
using Glimmerfold.Engine.Platform;
using Glimmerfold.Engine.UI;
using Glimmerfold.Game.Core;
using Glimmerfold.Game.Core.Scenes;
using Glimmerfold.Game.Persistence;
using Glimmerfold.Game.Tests.Core;
using Xunit.Abstractions;
using Currencies = Glimmerfold.Game.Economy.CurrencyManager;
using CurrencyType = Glimmerfold.Game.Economy.CurrencyType;

namespace Glimmerfold.Game.Tests.Persistence;

/// <summary>Saves that cannot be read, or a store that cannot read at all, must never cost the player a save.</summary>
public sealed class SaveHardeningTests : IDisposable
{
    private static readonly SaveKeyMaterial NoMaterial = new(TestKeyMaterial.Password1, TestKeyMaterial.Salt1, string.Empty, string.Empty);

    private readonly LogCapture log = new();
    private readonly string root = Path.Combine(Path.GetTempPath(), "glimmerfold-harden-" + Guid.NewGuid().ToString("N"));
    private readonly SaveCipher cipher = TestKeyMaterial.Cipher();
    private readonly SaveStore store;
    private readonly Log.Scope logScope;

    // The store outside a game gets its cipher, and its lines a capture, from the test.
    public SaveHardeningTests(ITestOutputHelper output)
    {
        TestOutput.Use(output);
        // Capture starts before the store is built, so lines logged during its construction land
        // in it too.
        logScope = Log.To(log);
        store = SaveStore.ForDataDirectory(root, cipher);
    }

    private string Saves => Path.Combine(root, "saves");

    public void Dispose()
    {
        // Saves are written off the caller's thread: the folder goes once the writer is done with it.
        store.Flush();
        logScope.Dispose();
        if (Directory.Exists(root))
        {
            Directory.Delete(root, true);
        }
    }

    [Fact]
    public void Without_key_material_a_boot_leaves_every_save_as_it_was_and_says_so()
    {
        SeedSaves();
        var before = Snapshot();

        // The material of the game's own runtime; the test thread's is not the game's.
        using var game = new GameTestHost(root, runtime => Crypto.For(runtime).Configure(NoMaterial));
        game.Log.Expect("Saves are off");
        game.BootToMenu();
        Assert.True(game.StepUntilLoaded(SceneNames.MessagePopup));
        // Three ways to alter the folder, which the snapshot would show apart: the seeded player
        // record would change, GameRuns, which was not seeded, would appear as a new file, and the
        // seeded Highscore would vanish.
        SaveManager.SavePlayerData(false);
        SaveManager.SaveData(3, SaveKeys.GameRuns);
        SaveManager.DeleteFile(SaveKeys.Highscore);

        Assert.Equal(before, Snapshot());
        Assert.Contains(game.Log.Errors, e => e.StartsWith("Saves are off", StringComparison.Ordinal));
        Assert.StartsWith("off", (string?)GameStatus.Collect(game.Runtime)["saves"]);
        Assert.Equal("Saving is off", game.Find<Text>(SceneNames.MessagePopup, "Canvas/Panel/Header").text);
        Assert.Equal(IconIds.Warning, game.Game.PopupData!.PopupIconId);

        // The player still plays: on a record of its own that is never written.
        Assert.NotNull(SaveManager.CurrentPlayerSave);
    }

    /// <summary>
    /// Three games run in turn on one folder: with the right key, with a key one character off, and
    /// with the right key again. Disposing each one ends its session before the files are compared
    /// or the next game boots on them.
    /// </summary>
    [Fact]
    public void A_mistyped_key_changes_no_file_tells_the_player_and_the_right_key_brings_the_progress_back()
    {
        using (var first = new GameTestHost(root))
        {
            first.BootToMenu();
            Currencies.Instance!.UpdateCurrency(CurrencyType.Coins, 627);
        }

        var before = Snapshot();
        // Shows that the first game really saved; without its progress on disk, equal snapshots
        // would prove little.
        Assert.Contains("playerInventory.sav", before.Keys);

        var shipped = SaveKeyMaterial.LoadFromContent(GameTestHost.ContentRoot);
        // Only the last character of the first password is replaced, as abcd would become abc?.
        // The material stays complete, so the status is key-mismatch and not the off of missing
        // material.
        var mistyped = new SaveKeyMaterial(shipped.Password1[..^1] + "?", shipped.Salt1, shipped.Password2, shipped.Salt2);
        using (var wrong = new GameTestHost(root, runtime => Crypto.For(runtime).Configure(mistyped)))
        {
            wrong.Log.Expect("Saves are off");
            wrong.BootToMenu();
            Assert.True(wrong.StepUntilLoaded(SceneNames.MessagePopup));
            Assert.Equal("Saving is off", wrong.Find<Text>(SceneNames.MessagePopup, "Canvas/Panel/Header").text);
            Assert.Equal("key-mismatch", GameStatus.Collect(wrong.Runtime)["saves"]);
            Assert.Contains(wrong.Log.Errors, e => e.StartsWith("Saves are off: the save key opens none of the", StringComparison.Ordinal));
            Assert.DoesNotContain(wrong.Log.Lines, l => l.Message.Contains(shipped.Password1, StringComparison.Ordinal));

            // The player plays on a fresh record that is never written.
            Assert.Equal(Currencies.Instance!.StartingCoins, Currencies.Instance.GetCurrency(CurrencyType.Coins));
            // These changes give the later comparison something to catch: either of them would
            // alter the folder if it were written.
            Currencies.Instance.UpdateCurrency(CurrencyType.Coins, 5);
            SaveManager.SaveData(4, SaveKeys.GameRuns);
        }

        Assert.Equal(before, Snapshot());

        using var right = new GameTestHost(root);
        right.BootToMenu();
        // The 627 coins added in the first game on top of the 150 it began with; the 5 added under
        // the wrong key left no trace.
        Assert.Equal(777, Currencies.Instance!.GetCurrency(CurrencyType.Coins));
        Assert.Equal("ok", GameStatus.Collect(right.Runtime)["saves"]);
    }

    [Fact]
    public void With_key_material_the_status_says_ok_and_no_message_is_shown()
    {
        using var game = new GameTestHost(root);
        game.BootToMenu();
        // A popup that must not come gives nothing to wait for, so a fixed run of 30 frames gives
        // it the chance to load.
        game.Host.StepFrames(30);

        Assert.Equal("ok", GameStatus.Collect(game.Runtime)["saves"]);
        Assert.False(game.IsLoaded(SceneNames.MessagePopup));
    }

    [Fact]
    public void A_corrupt_rate_state_is_kept_aside_and_reads_as_no_choice()
    {
        // The game's own saves beside it: a lone file that does not open would read as saves of another key.
        using (var first = new GameTestHost(root))
        {
            first.BootToMenu();
        }

        var bad = new byte[32];
        new Random(3).NextBytes(bad);
        File.WriteAllBytes(SavePath(SaveKeys.RateState), bad);

        using var game = new GameTestHost(root);
        game.BootToMenu();

        Assert.False(game.Game.HasRated);
        Assert.False(File.Exists(SavePath(SaveKeys.RateState)));
        // Single fails on none and on two, so there must be one kept file; the byte comparison
        // then shows that its content was not altered.
        var kept = Assert.Single(Directory.GetFiles(Saves, SaveKeys.RateState + ".sav.corrupt-*"));
        Assert.Equal(bad, File.ReadAllBytes(kept));
    }

    [Fact]
    public void Without_key_material_the_store_reads_nothing_and_changes_no_file()
    {
        SeedSaves();
        // A leftover of an interrupted write, which a boot with working keys clears away. Here it
        // has to stay, and the clean-up has to report 0.
        File.WriteAllBytes(AtomicFile.TemporaryPath(SavePath("x")), [1, 2, 3]);
        var before = Snapshot();
        // The store was built on this same cipher object, so the change reaches it too. It has to
        // follow the seeding, which needs working keys.
        cipher.Configure(NoMaterial);

        Assert.False(store.KeysAvailable);
        Assert.Equal(SaveReadResult.NoKeyMaterial, store.LoadOrKeepAside<PlayerSave>(SaveKeys.PlayerData, false, false, out var record));
        Assert.Null(record);
        Assert.False(store.SaveData(5, SaveKeys.Highscore, false, false));
        Assert.False(store.SaveData(5, "newKey", false, false));
        store.DeleteFile(SaveKeys.RateState, false);
        Assert.Null(store.MoveAside(SaveKeys.PlayerData));
        Assert.Equal(0, store.CleanTemporaryFiles());

        Assert.Equal(before, Snapshot());
        // The refused read, writes, deletion and move together log one error, not one apiece.
        Assert.Single(log.Errors);
    }

    /// <summary>
    /// The key and its extension take 240 + 4 = 244 characters. The .corrupt- part adds 9, which
    /// makes 253 and leaves only 2 before the usual file name limit of 255 bytes. With the bad file
    /// stuck in place, a later delete or save under that key has to be refused, or its only copy
    /// would be lost.
    /// </summary>
    [Fact]
    public void A_save_that_cannot_be_moved_aside_is_neither_deleted_nor_written_over()
    {
        // A name that leaves no room for the keep-aside suffix: the rename fails, as on a folder that refuses it.
        var key = new string('k', 240);
        Directory.CreateDirectory(Saves);
        byte[] bad = [9, 9, 9, 9];
        File.WriteAllBytes(SavePath(key), bad);

        Assert.Equal(SaveReadResult.Unreadable, store.LoadOrKeepAside<int>(key, false, false, out _));
        store.DeleteFile(key, false);
        Assert.False(store.SaveData(1, key, false, false));

        Assert.Equal(bad, File.ReadAllBytes(SavePath(key)));
        Assert.Contains(key, store.Status);
    }

    public static TheoryData<string> NotSaveFiles() => new() { "fifo", "link to a device", "200 MB", "link to a save" };

    [Theory]
    [MemberData(nameof(NotSaveFiles))]
    public async Task Only_regular_files_of_a_sane_size_are_read_others_are_kept_aside_unopened(string kind)
    {
        Directory.CreateDirectory(Saves);
        var path = SavePath(SaveKeys.PlayerData);
        switch (kind)
        {
            // Opening a pipe for reading blocks while it has no writer, so the store has to
            // recognise it beforehand.
            case "fifo":
                Process.Start("mkfifo", path)!.WaitForExit();
                break;
            // Reading /dev/zero never reaches an end, so a read of the whole file would not
            // finish.
            case "link to a device":
                File.CreateSymbolicLink(path, "/dev/zero");
                break;
            case "200 MB":
                using (var big = File.Create(path))
                {
                    big.SetLength(200L * 1024 * 1024);
                }

                break;
            // The target is a valid save written with the same cipher, so it is the link itself
            // that has to be turned down. The flush makes sure the target exists before the link
            // is made.
            default:
                store.SaveData(new PlayerSave { coins = 5 }, "elsewhere", false, false);
                store.Flush();
                File.CreateSymbolicLink(path, SavePath("elsewhere"));
                break;
        }

        // Run aside so a read that blocks on the pipe fails the test instead of hanging the run.
        var read = Task.Run(() => store.LoadOrKeepAside<PlayerSave>(SaveKeys.PlayerData, false, false, out _));
        Assert.Same(read, await Task.WhenAny(read, Task.Delay(TimeSpan.FromSeconds(10))));

        Assert.Equal(SaveReadResult.Unreadable, await read);
        Assert.Contains(log.Warnings, w => w.StartsWith("Save playerData is", StringComparison.Ordinal));
        Assert.False(Path.Exists(path));
        Assert.Single(Directory.GetFiles(Saves, "playerData.sav.corrupt-*"));
        // Moving a link aside must rename the link and leave its target alone.
        Assert.True(File.Exists("/dev/zero"));
    }

    /// <summary>
    /// The inner write finishes and renames while the outer one is still open, so the file holds 2
    /// for a moment; the outer rename comes last and leaves 1. The two must not share a temporary
    /// file, and the folder listing shows that none stays behind.
    /// </summary>
    [Fact]
    public void Two_writes_of_one_file_at_once_both_complete_and_the_last_rename_wins()
    {
        var path = SavePath("shared");
        AtomicFile.Write(path, outer =>
        {
            // A second writer (another copy of the game) finishes while this write is still open.
            AtomicFile.WriteAllBytes(path, [2]);
            outer.Write([1]);
        });

        Assert.Equal([1], File.ReadAllBytes(path));
        Assert.Equal(["shared.sav"], Directory.GetFiles(Saves).Select(Path.GetFileName));
    }

    private string SavePath(string key) => Path.Combine(Saves, key + SaveStore.Extension);

    /// <summary>
    /// Writes three saves through the store and waits for them, so that a Snapshot taken next sees
    /// finished files.
    /// </summary>
    private void SeedSaves()
    {
        store.SaveData(new PlayerSave { coins = 75, savedLevel = 3 }, SaveKeys.PlayerData, false, false);
        store.SaveData(2, SaveKeys.RateState, false, false);
        store.SaveData(12.5f, SaveKeys.Highscore, false, false);
        Assert.True(store.Flush());
    }

    // Every file under the data folder's saves with its bytes, so "untouched" covers new and vanished files too.
    private SortedDictionary<string, string> Snapshot() =>
        new(Directory.GetFiles(Saves, "*", SearchOption.AllDirectories)
            .ToDictionary(f => Path.GetRelativePath(Saves, f), f => Convert.ToHexString(File.ReadAllBytes(f))), StringComparer.Ordinal);
}
