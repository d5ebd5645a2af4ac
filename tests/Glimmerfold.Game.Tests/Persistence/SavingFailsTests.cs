/*
 * Follows a failing save from the writer's thread to the player. Each case boots a game, breaks
 * saving in one way, and changes the coins three times. The first failure must open a popup and
 * show in the status, the second may only log a warning, and the third, made after the fault is
 * mended, must bring the status back to "ok". The order matters, as each stage relies on the state
 * the one before it left.
 */
using Glimmerfold.Engine.UI;
using Glimmerfold.Game.Core;
using Glimmerfold.Game.Core.Scenes;
using Glimmerfold.Game.Persistence;
using Glimmerfold.Game.Tests.Core;
using Currencies = Glimmerfold.Game.Economy.CurrencyManager;
using CurrencyType = Glimmerfold.Game.Economy.CurrencyType;
using Xunit.Abstractions;

namespace Glimmerfold.Game.Tests.Persistence;

/// <summary>A save that cannot be written is news for the player once, shows in the status, and ends with the next write that goes through.</summary>
public sealed class SavingFailsTests
{
    public SavingFailsTests(ITestOutputHelper output) => TestOutput.Use(output);

    /// <summary>
    /// The first text picks the fault in the test body; the second is both the start of the popup's
    /// content and the whole savesFailure entry of the status.
    /// </summary>
    public static TheoryData<string, string> Faults() => new()
    {
        { "saves replaced by a file", "The save folder is missing or has been replaced by a file." },
        { "full disk", "The disk is full." },
        { "read-only saves", "The game is not allowed to write to its save folder." },
    };

    [Theory]
    [MemberData(nameof(Faults))]
    public void The_first_failed_save_is_told_once_later_ones_only_log_and_the_next_good_write_clears_it(string fault, string reason)
    {
        using var game = new GameTestHost();
        game.BootToMenu();
        game.Host.StepFrames(5);
        // Saves asked for while booting must be on disk before the fault begins, or one of them
        // could be the first to fail.
        Assert.True(SaveManager.Store.Flush());
        game.Log.Expect("Save playerData not written");
        var saves = Path.Combine(game.DataDirectory, "saves");
        var currency = Currencies.Instance!;
        // The callback below captures this variable, not its value, so setting it to false later
        // mends the disk without touching Faults.
        var broken = true;
        SaveManager.Store.Faults = new SaveFaults
        {
            OnStep = (_, _) =>
            {
                if (broken && fault == "full disk")
                {
                    throw new IOException("No space left on device", 28);
                }

                if (broken && fault == "read-only saves")
                {
                    throw new UnauthorizedAccessException("Access to the path is denied.");
                }
            },
        };
        // This fault is made in the file system itself: a file now has the folder's name, and
        // OnStep throws nothing for it.
        if (fault == "saves replaced by a file")
        {
            Directory.Delete(saves, recursive: true);
            File.WriteAllText(saves, "not a folder");
        }

        // The write fails on the writer's thread, in real time: the frames wait for it, not the other way round.
        currency.UpdateCurrency(CurrencyType.Coins, 5);
        // Only waits for the attempt to end. Its result isn't asserted, as this write is meant to
        // fail.
        SaveManager.Store.Flush();
        Assert.True(game.StepUntilLoaded(SceneNames.MessagePopup));
        Assert.Equal(SaveManager.SavingFailsHeader, game.Find<Text>(SceneNames.MessagePopup, "Canvas/Panel/Header").text);
        Assert.StartsWith(reason, game.Find<Text>(SceneNames.MessagePopup, "Canvas/Panel/Content").text, StringComparison.Ordinal);
        var status = GameStatus.Collect(game.Runtime);
        Assert.Equal("failing", status["saves"]);
        Assert.Equal(reason, status["savesFailure"]);

        // Another failure only logs.
        game.Click("MessagePopup:Canvas/Panel/OkButton");
        // The first popup must be gone before the next failure; otherwise the check below couldn't
        // tell it from a second one.
        Assert.True(game.StepUntilLoaded(SceneNames.MessagePopup, false));
        currency.UpdateCurrency(CurrencyType.Coins, 5);
        SaveManager.Store.Flush();
        // Gives a wrongly requested popup 30 frames to appear before its absence is asserted.
        game.Host.StepFrames(30);
        Assert.False(game.IsLoaded(SceneNames.MessagePopup));
        Assert.Contains(game.Log.Warnings, w => w.StartsWith("Save playerData still not written", StringComparison.Ordinal));
        // Exactly one error over both failures: the repeat is logged as a warning with the words
        // "still not written".
        Assert.Single(game.Log.Errors, e => e.StartsWith("Save playerData not written", StringComparison.Ordinal));

        // Mended: the next write goes through with the latest balance, and the status says so.
        broken = false;
        if (fault == "saves replaced by a file")
        {
            // Only the file in the way is removed. The folder isn't put back, so the next write
            // has to make it.
            File.Delete(saves);
        }

        currency.UpdateCurrency(CurrencyType.Coins, 5);
        Assert.Equal("ok", GameStatus.Collect(game.Runtime)["saves"]);
        // The file must match the whole current balance, including the two additions whose own
        // writes failed, since each write carries the full record.
        Assert.Equal(currency.GetCurrency(CurrencyType.Coins), SaveManager.LoadFile<PlayerSave>(SaveKeys.PlayerData)!.coins);
        game.Host.StepFrames(30);
        Assert.False(game.IsLoaded(SceneNames.MessagePopup));
    }
}
