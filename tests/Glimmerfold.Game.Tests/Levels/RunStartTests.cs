/*
 * Follows a run from the Play button to its start, and the player's saved state across restarts of
 * the game. The first test listens to the static events of LevelManager and GameManager to see
 * what the start raises and in which order. The others work on a temporary data folder: they fill
 * it through one host or a save store, boot a host on it and read the result from the managers and
 * GameStatus. Managers are fetched again after each boot, because their static Instance has to be
 * that of the running host.
 */
using Glimmerfold.Game.Core;
using Glimmerfold.Game.Economy;
using Glimmerfold.Game.Levels;
using Glimmerfold.Game.Minigames;
using Glimmerfold.Game.Persistence;
using Glimmerfold.Game.Tests.Core;
using Xunit.Abstractions;

namespace Glimmerfold.Game.Tests.Levels;

public sealed class RunStartTests
{
    public RunStartTests(ITestOutputHelper output) => TestOutput.Use(output);

    [Fact]
    public void Play_opens_the_current_level_and_a_tap_on_its_overlay_starts_the_run()
    {
        using var game = new GameTestHost();
        game.BootToMenu();
        var status = GameStatus.Collect(game.Runtime);
        Assert.Equal(0, status["currLevel"]);
        Assert.Equal("Level 1", game.Find<Engine.UI.Text>("MainMenu", "Canvas/LevelLabel").text);

        var starts = 0;
        var order = new List<string>();
        // The handlers are added before Play is pressed, so the record covers the loading of the
        // level as well as the start of the run.
        LevelManager.OnGameStart.Add(() => starts++);
        GameManager.OnPlayerActive.Add(on => order.Add("player:" + on));
        GameManager.OnSpawnActive.Add(on => order.Add("spawn:" + on));
        GameManager.OnTimerSetActive.Add(on => order.Add("timer:" + on));

        game.Click("MainMenu:PlayButton");
        Assert.True(game.StepUntilLoaded("Level1"));
        game.Host.StepSeconds(1f);
        // A second after loading, the run still waits: the level opens on its overlay and only a
        // tap starts it.
        Assert.False(LevelManager.Instance!.GameStarted);

        // Two taps before the wait ends: the first wait to finish starts the run, once.
        game.Click("TapArea");
        game.Click("TapArea");
        game.Host.StepSeconds(1f);

        Assert.True(LevelManager.Instance!.GameStarted);
        Assert.Equal(1, starts);
        // The whole list is compared, so order and number both count. The player is switched off
        // once, then player, spawning and timer go on in that order; a second start from the
        // second tap would add entries.
        Assert.Equal(["player:False", "player:True", "spawn:True", "timer:True"], order);
        Assert.False(game.Runtime.FindObject("Level1:LevelCanvas/Instructions")!.ActiveSelf);
        Assert.Equal(true, GameStatus.Collect(game.Runtime)["gameStarted"]);
        Assert.True(game.Log.Contains("Progression Start: Level 1"));
        Assert.Empty(game.Log.Errors);
    }

    [Fact]
    public void Coins_gems_hammers_level_and_inventory_survive_a_restart()
    {
        var dataDir = Path.Combine(Path.GetTempPath(), "glimmerfold-run-" + Guid.NewGuid().ToString("N"));
        try
        {
            using (var first = new GameTestHost(dataDir))
            {
                first.BootToMenu();
                var currency = CurrencyManager.Instance!;
                // The amounts are changes, not totals. The values expected after the restart
                // follow from the starting ones: 150 + 40 = 190 coins, 10 + 5 = 15 gems and 3 - 2
                // = 1 hammer.
                currency.UpdateCurrency(CurrencyType.Coins, 40);
                currency.UpdateCurrency(CurrencyType.Premium, 5);
                currency.UpdateCurrency(CurrencyType.Hammers, -2);
                LevelManager.Instance!.UpdateCurrLevel(1);
                ItemManager.Instance!.AddItem("topHat", 1, true);
                ItemManager.Instance.SetNewPlayerSlot("topHat");
                ItemManager.Instance.SetNewPlayerAsset("blockModel");
            }

            // Opened only after the first host is disposed, so everything below has been read back
            // from the folder.
            using var second = new GameTestHost(dataDir);
            second.BootToMenu();
            var status = GameStatus.Collect(second.Runtime);
            Assert.Equal(190, status["coins"]);
            Assert.Equal(15, status["gems"]);
            Assert.Equal(1, status["hammers"]);
            Assert.Equal(1, status["currLevel"]);
            Assert.Equal("Clover Dash", status["levelName"]);
            Assert.Equal("Level 2", second.Find<Engine.UI.Text>("MainMenu", "Canvas/LevelLabel").text);
            var items = ItemManager.Instance!;
            Assert.True(items.OwnedItem("topHat"));
            // The first run did not touch this item, so its quantity of 2 shows that starting
            // items survive beside the added hat.
            Assert.Equal(2, items.GetInventoryItem("scoreBoost")!.Quantity);
            // Only the item's ID was given when it was equipped; the slot "head" comes from the
            // item itself.
            Assert.Equal("topHat", items.GetEquippedFromSlot("head")!.ID);
            Assert.Equal("blockModel", items.CurrPlayerAsset!.ID);
            Assert.Empty(second.Log.Errors);
        }
        finally
        {
            Directory.Delete(dataDir, true);
        }
    }

    [Fact]
    public void A_record_written_before_gems_and_hammers_were_kept_reads_their_authored_starting_values()
    {
        var dataDir = Path.Combine(Path.GetTempPath(), "glimmerfold-record-" + Guid.NewGuid().ToString("N"));
        try
        {
            // As earlier versions wrote it, with the game's own key.
            var older = SaveStore.ForFolders(new Engine.Platform.DataFolders(dataDir), new SaveCipher(null, GameTestHost.ContentRoot));
            // The record holds only coins and the level. Gems, hammers and spins are absent, which
            // is a different case from being saved as zero.
            older.SaveData("""{"coins":75,"savedLevel":2}""", SaveKeys.PlayerData, true, false);
            // The record has to be on disk before the host boots, or the game would start without
            // it.
            Assert.True(older.Flush());

            using var game = new GameTestHost(dataDir);
            game.BootToMenu();
            var currency = CurrencyManager.Instance!;
            Assert.Equal(75, currency.GetCurrency(CurrencyType.Coins));
            // A missing field takes the manager's starting value, while the coins above keep the
            // saved 75. The expectation is read from the manager, so it follows a change to the
            // authored numbers.
            Assert.Equal(currency.StartingPremium, currency.GetCurrency(CurrencyType.Premium));
            Assert.Equal(currency.StartingHammer, currency.GetCurrency(CurrencyType.Hammers));
            Assert.Equal(2, GameStatus.Collect(game.Runtime)["currLevel"]);

            // Written back whole: the old fields as they were, the new ones after them (the wheel's spins last, with
            // the wall-clock time their refill counts from).
            var spins = SpinWheelManager.Instance!.StartingSpinCount;
            // Only the beginning is compared, because the text ends in a time that differs from
            // run to run. In this raw string double braces insert a value and single ones are part
            // of the JSON.
            Assert.StartsWith(
                $$"""{"coins":75,"savedLevel":2,"gems":{{currency.StartingPremium}},"hammers":{{currency.StartingHammer}},"spins":{{spins}},"lastSpinTime":""",
                SaveManager.Store.ReadText(SaveKeys.PlayerData, false));
            Assert.Empty(game.Log.Errors);
        }
        finally
        {
            Directory.Delete(dataDir, true);
        }
    }

    [Fact]
    public void A_damaged_inventory_boots_with_the_starting_items_and_the_bad_file_kept()
    {
        var dataDir = Path.Combine(Path.GetTempPath(), "glimmerfold-inv-" + Guid.NewGuid().ToString("N"));
        try
        {
            // A plain boot and shutdown leaves an ordinary set of saves, so that the inventory is
            // the only damaged part.
            using (var first = new GameTestHost(dataDir))
            {
                first.BootToMenu();
            }

            var saves = GameTestHost.SavesOf(dataDir);
            var path = saves.GetPath(SaveKeys.PlayerInventory, false)!;
            // Replaces the whole inventory file while no host is running, so the second boot is
            // the first to read the damage.
            File.WriteAllBytes(path, [0x13, 0x37, 0x42, 0x99, 0x01, 0xfe, 0x77, 0x10, 0x55]);

            using var second = new GameTestHost(dataDir);
            second.BootToMenu();
            var items = ItemManager.Instance!;
            Assert.Equal(["orbModel", "scoreBoost"], items.CurrInventory.ConvertAll(i => i.ID));
            Assert.Equal("orbModel", items.CurrPlayerAsset!.ID);
            // Exactly one renamed copy must lie beside the save, so the damaged bytes are set
            // aside rather than overwritten.
            Assert.Single(Directory.GetFiles(Path.GetDirectoryName(path)!, "playerInventory.sav.corrupt-*"));
            // The usual path holds a readable inventory again, written by the second host and read
            // here through a separate store.
            Assert.Contains("\"savedInventory\":[{\"id\":\"orbModel\",\"quantity\":1}", saves.ReadText(SaveKeys.PlayerInventory, false));
        }
        finally
        {
            // Deletes the folder with all its contents. The second host belongs to the try block,
            // so it has been disposed by now.
            Directory.Delete(dataDir, true);
        }
    }
}
