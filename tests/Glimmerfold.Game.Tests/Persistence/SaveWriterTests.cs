/*
 * Checks when and where saves reach the disk. SaveFaults is hooked into the store's write steps:
 * it records each step with its thread and file, and its OnStep callback can hold or slow the
 * writer. With it the tests show that asking for a save allocates nothing on the asking thread,
 * that repeated requests for one key merge into one write, and that quitting, losing focus,
 * pausing or changing scene waits for pending writes. Two tests boot a whole game, and the merging
 * test uses a bare store.
 */
using Glimmerfold.Game.Core;
using Glimmerfold.Game.Core.Scenes;
using Glimmerfold.Game.Persistence;
using Glimmerfold.Game.Tests.Core;
using Xunit.Abstractions;

namespace Glimmerfold.Game.Tests.Persistence;

/// <summary>Saves are written off the frame: asking costs the frame nothing, and the writer finishes at the moments a game may end.</summary>
[Collection(AllocationCollection.Name)]
public sealed class SaveWriterTests : IDisposable
{
    private readonly string root = Path.Combine(Path.GetTempPath(), "glimmerfold-writer-" + Guid.NewGuid().ToString("N"));

    private readonly Engine.Diagnostics.Log.Scope logScope;

    // The stores made without a game get their cipher from the test, and their lines a capture of its own.
    public SaveWriterTests(ITestOutputHelper output)
    {
        TestOutput.Use(output);
        logScope = Engine.Diagnostics.Log.To(new Engine.Diagnostics.LogCapture());
    }

    private string Saves => Path.Combine(root, "saves");

    public void Dispose()
    {
        logScope.Dispose();
        if (Directory.Exists(root))
        {
            Directory.Delete(root, true);
        }
    }

    [Fact]
    public void Asking_for_a_save_allocates_nothing_and_the_files_are_written_on_another_thread()
    {
        using var game = new GameTestHost(root, runtime => Crypto.For(runtime).Configure(TestKeyMaterial.Create()));
        game.BootToMenu();
        var faults = new SaveFaults();
        SaveManager.Store.Faults = faults;
        var record = SaveManager.CurrentPlayerSave!;
        // Warm-up: one-time allocations of the first saves happen here, outside the measured
        // stretch. The Flush after it leaves the writer with nothing pending when counting starts.
        for (var i = 0; i < 3; i++)
        {
            SaveAll(record, i);
        }

        Assert.True(SaveManager.Store.Flush());
        // This counter covers the calling thread only, so whatever the writer allocates on its own
        // thread doesn't enter the result.
        var before = GC.GetAllocatedBytesForCurrentThread();
        for (var i = 0; i < 200; i++)
        {
            // The last round passes 1000 + 199 = 1199, which explains the values below: coins and
            // runs 1199, highscore 599.5, and true because 1199 is odd.
            SaveAll(record, 1000 + i);
        }

        // Taken before any assertion, since the assertions may allocate too.
        var allocated = GC.GetAllocatedBytesForCurrentThread() - before;
        Assert.True(SaveManager.Store.Flush());

        Assert.Equal(0, allocated);
        Assert.Equal(1199, SaveManager.LoadFile<PlayerSave>(SaveKeys.PlayerData)!.coins);
        Assert.Equal(1199, SaveManager.LoadFile<int>(SaveKeys.GameRuns));
        Assert.Equal(599.5f, SaveManager.LoadFile<float>(SaveKeys.Highscore));
        Assert.True(SaveManager.LoadFile<bool>(SaveKeys.HammerStat));
        Assert.NotEmpty(faults.Seen);
        Assert.DoesNotContain(faults.Seen, s => s.Thread == Environment.CurrentManagedThreadId);
    }

    [Fact]
    public void A_save_asked_for_again_while_the_writer_is_busy_is_written_once_with_its_latest_text()
    {
        var store = SaveStore.ForDataDirectory(root, TestKeyMaterial.Cipher());
        using var release = new ManualResetEventSlim();
        var faults = new SaveFaults { OnStep = (step, file) => release.Wait(TimeSpan.FromSeconds(10)) };
        store.Faults = faults;

        store.SaveData(-1, "busy", false, false);
        // The writer must already be held at a step of "busy" before the counter saves are asked
        // for. Otherwise it could write some of them one by one, and the count of renames would
        // vary.
        Assert.True(SpinWait.SpinUntil(() => faults.Seen.Count > 0, TimeSpan.FromSeconds(10)));
        for (var i = 0; i < 100; i++)
        {
            store.SaveData(i, "counter", false, false);
        }

        // A manual-reset event stays set, so later steps pass without waiting.
        release.Set();
        Assert.True(store.Flush());

        Assert.Equal(99, store.LoadFile<int>("counter", false, false));
        // Each finished write ends in one rename onto the real file, so a single rename of
        // counter.sav means the 100 requests became one write, holding 99. The file name is
        // compared because busy.sav has a rename of its own.
        Assert.Single(faults.Seen, s => s.Step == SaveFileStep.Rename && s.File == "counter.sav");
    }

    public static TheoryData<string> Moments() => new() { "quit", "focus loss", "pause", "scene change" };

    [Theory]
    [MemberData(nameof(Moments))]
    public void The_writer_finishes_what_it_was_asked_before_the_game_may_end(string moment)
    {
        using var game = new GameTestHost(root, runtime => Crypto.For(runtime).Configure(TestKeyMaterial.Create()));
        game.BootToMenu();

        // A slow disk: without a wait for it, the file would still hold the old record after the moment.
        SaveManager.Store.Faults = new SaveFaults { OnStep = (_, _) => Thread.Sleep(150) };
        SaveManager.CurrentPlayerSave!.coins = 4321;
        SaveManager.SavePlayerData(false);
        // No frame is stepped and nothing is flushed after the moment, so the waiting has to
        // happen inside the call itself.
        switch (moment)
        {
            case "quit":
                game.Runtime.Quit();
                break;
            case "focus loss":
                game.Runtime.SetFocus(false);
                break;
            case "pause":
                GameManager.ChangeTimeScale(0f);
                break;
            default:
                game.Scenes.OpenSceneAsync(SceneNames.MainMenu, false);
                break;
        }

        // Read straight from the disk: a load through the store wouldn't show whether the bytes
        // had reached the file by now.
        Assert.Contains("\"coins\":4321,", IndependentCipher.Decrypt(File.ReadAllBytes(Path.Combine(Saves, "playerData.sav"))), StringComparison.Ordinal);
        // Ends the slow disk, so writes made while the game is disposed don't sleep as well.
        SaveManager.Store.Faults = null;
    }

    /// <summary>
    /// Saves a record, an int, a float and a bool under fixed keys, all derived from i, so the last
    /// call alone decides what the files must hold.
    /// </summary>
    private static void SaveAll(PlayerSave record, int i)
    {
        record.coins = i;
        SaveManager.SavePlayerData(false);
        SaveManager.SaveData(i, SaveKeys.GameRuns);
        SaveManager.SaveData(i * 0.5f, SaveKeys.Highscore);
        SaveManager.SaveData(i % 2 == 1, SaveKeys.HammerStat);
    }
}
