using Glimmerfold.Game.Core.Scenes;
using Glimmerfold.Game.Economy;
using Glimmerfold.Game.Persistence;
using Glimmerfold.Game.Tests.Core;
using Glimmerfold.Game.Tests.Tokens;
using Glimmerfold.TokenServer;
using Currencies = Glimmerfold.Game.Economy.CurrencyManager;
using Xunit.Abstractions;

namespace Glimmerfold.Game.Tests.Persistence;

/// <summary>A purchase is one unit on disk: a crash at any moment of its saving leaves both the item and the spend, or neither.</summary>
public sealed class PurchaseCrashTests
{
    public PurchaseCrashTests(ITestOutputHelper output) => TestOutput.Use(output);

    [Theory]
    [InlineData("topHat")]
    [InlineData("blockModel")]
    public void A_store_purchase_stopped_at_any_file_step_leaves_the_item_and_the_spend_together_or_neither(string id)
    {
        // A clean run first, to learn every file step the purchase takes.
        var (whole, steps) = Buy(id, killAt: 0);
        Assert.Equal((true, true), whole);
        Assert.Contains(steps, s => s.Step == SaveFileStep.Rename && s.File == "playerInventory.sav");
        Assert.Contains(steps, s => s.Step == SaveFileStep.Rename && s.File == "playerData.sav");

        var outcomes = new List<string>();
        for (var k = 1; k <= steps.Count; k++)
        {
            var ((owned, spent), _) = Buy(id, killAt: k);
            outcomes.Add($"stopped before {steps[k - 1].Step} of {steps[k - 1].File}: owned {owned}, spent {spent}");
            Assert.True(owned == spent, string.Join("\n", outcomes));
        }

        // Stopped before the unit's first rename the purchase never happened; after it, the next boot completed it.
        Assert.StartsWith("stopped before Write", outcomes[0], StringComparison.Ordinal);
        Assert.EndsWith("owned False, spent False", outcomes[0], StringComparison.Ordinal);
        Assert.EndsWith("owned True, spent True", outcomes[^1], StringComparison.Ordinal);
    }

    [Fact]
    public void A_bank_break_stopped_at_any_file_step_of_its_settlement_charges_the_price_once_for_one_payment()
    {
        var steps = BreakBank(killAt: 0);
        Assert.Contains(steps, s => s.Step == SaveFileStep.Rename && s.File == "playerData.sav");
        for (var k = 1; k <= steps.Count; k++)
        {
            BreakBank(killAt: k);
        }
    }

    [Fact]
    public void A_payment_request_leaves_only_once_its_attempt_is_on_disk()
    {
        using var world = new TokenWorld();
        var store = OpenStoreWithBankPrice(world);

        // A slow disk: had the request left before the attempt was written, the service would pay first. The
        // service pays and then holds its answer, so the game cannot settle and write the attempt away before the
        // disk is read: what is read is what the disk held when the payment was made, however loaded the machine.
        SaveManager.Store.Faults = new SaveFaults { OnStep = (_, _) => Thread.Sleep(200) };
        world.SetFault("reward", FaultKind.HangAfterServing);
        world.Game.Click("Store:Canvas/Bank/BreakButton");
        world.WaitFor(() => world.Server.Store.Ledger().Count == 1);
        var file = Path.Combine(world.Game.DataDirectory, "saves", SaveKeys.UnclaimedZRB + SaveStore.Extension);
        Assert.True(File.Exists(file), "the service paid before the token save reached the disk");
        var onDisk = File.ReadAllBytes(file);
        Assert.Contains("\"unsettled\":[{", new SaveCipher(null, GameTestHost.ContentRoot).Decrypt(onDisk), StringComparison.Ordinal);

        // Back on the spinner gives up on the held answer; the attempt stays, to be settled by a later answer.
        Assert.True(store.IsBreaking);
        world.Game.PressKey(Engine.Input.Key.Escape);
        world.WaitFor(() => !store.IsBreaking);
        Assert.Equal(1, world.Zrb.UnsettledCount);
        SaveManager.Store.Faults = null;
    }

    [Fact]
    public void A_payment_whose_attempt_cannot_reach_the_disk_is_not_sent_and_costs_nothing()
    {
        using var world = new TokenWorld();
        var store = OpenStoreWithBankPrice(world);
        var coins = Currencies.Instance!.GetCurrency(CurrencyType.Coins);
        var full = true;
        SaveManager.Store.Faults = new SaveFaults
        {
            OnStep = (_, _) =>
            {
                if (full)
                {
                    throw new IOException("No space left on device", 28);
                }
            },
        };
        world.Game.Log.Expect("Save unclaimedZRB not written");
        world.Game.Click("Store:Canvas/Bank/BreakButton");
        world.WaitFor(() => !store.IsBreaking);

        Assert.Empty(world.Server.Store.Ledger());
        Assert.Equal(0, world.Zrb.UnsettledCount);
        Assert.Equal(coins, Currencies.Instance.GetCurrency(CurrencyType.Coins));
        Assert.False(ItemManager.Instance!.ClaimedBank);

        // The disk is back: nothing of the refused break is left to settle, and a new one pays once.
        full = false;
        SaveManager.Store.Faults = null;
        Assert.True(SaveManager.Store.Flush());
        Assert.True(store.CanBreak());
        store.BreakBank();
        world.WaitFor(() => !store.IsBreaking);
        Assert.Single(world.Server.Store.Ledger());
        Assert.Equal(coins - store.zrbBank!.cost, Currencies.Instance.GetCurrency(CurrencyType.Coins));
    }

    [Fact]
    public void A_journal_that_cannot_be_read_is_kept_aside_and_the_saves_stay_as_they_were()
    {
        var root = Path.Combine(Path.GetTempPath(), "glimmerfold-journal-" + Guid.NewGuid().ToString("N"));
        // No game runs here: the stores get their cipher, and their lines a capture, from the test.
        var log = new Engine.Diagnostics.LogCapture();
        var cipher = TestKeyMaterial.Cipher();
        using var logScope = Engine.Diagnostics.Log.To(log);
        try
        {
            var store = SaveStore.ForDataDirectory(root, cipher);
            store.SaveData(new PlayerSave { coins = 40 }, SaveKeys.PlayerData, false, false);
            Assert.True(store.Flush());
            var saves = Path.Combine(root, "saves");
            var journal = Path.Combine(saves, "purchase.journal");
            File.WriteAllText(journal, "{\"files\":{\"playerData\":\"not base64");

            SaveStore.ForDataDirectory(root, cipher).StartSession();

            Assert.False(File.Exists(journal));
            Assert.Equal("{\"files\":{\"playerData\":\"not base64", File.ReadAllText(Assert.Single(Directory.GetFiles(saves, "purchase.journal.corrupt-*"))));
            Assert.Equal(40, store.LoadFile<PlayerSave>(SaveKeys.PlayerData, false, false)!.coins);
            Assert.Contains(log.Warnings, w => w.StartsWith("The purchase journal could not be read", StringComparison.Ordinal));
        }
        finally
        {
            Directory.Delete(root, true);
        }
    }

    // Logs the player in, opens the store and gives the bank's price once more, all of it on disk.
    private static StoreController OpenStoreWithBankPrice(TokenWorld world)
    {
        world.LoginFromScreen();
        world.Game.Scenes.CloseSceneAsync(SceneNames.ZRBLogin);
        world.Game.Scenes.OpenSceneAsync(SceneNames.Store, true);
        Assert.True(world.Game.StepUntilLoaded(SceneNames.Store));
        world.Game.Host.StepFrames(2);
        var store = world.Game.Find<StoreController>(SceneNames.Store, "Canvas");
        Currencies.Instance!.UpdateCurrency(CurrencyType.Coins, store.zrbBank!.cost);
        Assert.True(SaveManager.Store.Flush());
        return store;
    }

    // Breaks the bank of a logged-in player against the local token server with the writes stopped at the
    // killAt-th file step of the settlement (0: never), restarts, and lets the login settle what is left: the
    // price is spent once and the service paid once, wherever the writes stopped.
    private static IReadOnlyList<(SaveFileStep Step, string File, int Thread)> BreakBank(int killAt)
    {
        var gameData = Path.Combine(Path.GetTempPath(), "glimmerfold-bank-" + Guid.NewGuid().ToString("N"));
        var faults = new SaveFaults(killAt);
        try
        {
            using var world = new TokenWorld(gameDataDirectory: gameData);
            var store = OpenStoreWithBankPrice(world);
            var price = store.zrbBank!.cost;
            var coins = Currencies.Instance!.GetCurrency(CurrencyType.Coins);

            // The payment is on its way (its attempt on disk) when the writes start to count.
            world.SetFault("reward", FaultKind.Delay, delayMs: 300);
            world.Game.Click("Store:Canvas/Bank/BreakButton");
            world.WaitFor(() => world.Zrb.UnsettledCount == 1);
            SaveManager.Store.Faults = faults;
            world.WaitFor(() => !store.IsBreaking);
            SaveManager.Store.Flush();
            SaveManager.Store.Faults = null;
            world.SetFault("reward", FaultKind.None);

            world.RestartGame();
            world.Game.Log.Expect("ZRB: ");
            world.LoginFromScreen();
            world.WaitFor(() => world.Zrb.UnsettledCount == 0);
            var left = Currencies.Instance!.GetCurrency(CurrencyType.Coins);
            Assert.True(left == coins - price, $"stopped at step {killAt}: coins {left}, expected {coins - price}; steps {string.Join(", ", faults.Seen)}");
            Assert.Single(world.Server.Store.Ledger());
            return faults.Seen;
        }
        finally
        {
            TokenWorld.DeleteFolder(gameData);
        }
    }

    // Boots a fresh player, buys the item in the store with the writes stopped at the killAt-th file step (0:
    // never), then boots again on the same folder, as after a crash, and reads what the player has.
    private static ((bool Owned, bool Spent) Outcome, IReadOnlyList<(SaveFileStep Step, string File, int Thread)> Steps) Buy(string id, int killAt)
    {
        var dataDir = Path.Combine(Path.GetTempPath(), "glimmerfold-purchase-" + Guid.NewGuid().ToString("N"));
        try
        {
            int coins;
            int cost;
            var faults = new SaveFaults(killAt);
            using (var game = new GameTestHost(dataDir))
            {
                game.BootToMenu();
                game.Scenes.OpenSceneAsync(SceneNames.Store, true);
                Assert.True(game.StepUntilLoaded(SceneNames.Store));
                game.Host.StepFrames(2);
                var currency = Currencies.Instance!;
                cost = ItemManager.Instance!.GetItem(id)!.cost;
                currency.UpdateCurrency(CurrencyType.Coins, 1000);
                coins = currency.GetCurrency(CurrencyType.Coins);
                Assert.True(SaveManager.Store.Flush());

                SaveManager.Store.Faults = faults;
                game.Click("Store:Canvas/Items/" + id);
                game.Click("Store:Canvas/Confirm/BuyButton");
                Assert.True(ItemManager.Instance!.OwnedItem(id));
                SaveManager.Store.Flush();
                SaveManager.Store.Faults = null;
            }

            using var again = new GameTestHost(dataDir);
            again.BootToMenu();
            var left = Currencies.Instance!.GetCurrency(CurrencyType.Coins);
            Assert.True(left == coins || left == coins - cost, $"coins {left}, neither {coins} nor {coins - cost}");
            return ((ItemManager.Instance!.OwnedItem(id), left == coins - cost), faults.Seen);
        }
        finally
        {
            if (Directory.Exists(dataDir))
            {
                Directory.Delete(dataDir, true);
            }
        }
    }
}
