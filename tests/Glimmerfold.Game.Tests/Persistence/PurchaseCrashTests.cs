using Glimmerfold.Game.Core.Scenes;
using Glimmerfold.Game.Economy;
using Glimmerfold.Game.Persistence;
using Glimmerfold.Game.Tests.Core;
using Currencies = Glimmerfold.Game.Economy.CurrencyManager;

namespace Glimmerfold.Game.Tests.Persistence;

/// <summary>A purchase is one unit on disk: a crash at any moment of its saving leaves both the item and the spend, or neither.</summary>
[Collection("Runtime")]
public sealed class PurchaseCrashTests
{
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
    public void A_journal_that_cannot_be_read_is_kept_aside_and_the_saves_stay_as_they_were()
    {
        var root = Path.Combine(Path.GetTempPath(), "glimmerfold-journal-" + Guid.NewGuid().ToString("N"));
        var log = new Engine.Diagnostics.LogCapture();
        Engine.Diagnostics.Log.AddSink(log);
        Crypto.Configure(TestKeyMaterial.Create());
        try
        {
            var store = SaveStore.ForDataDirectory(root);
            store.SaveData(new PlayerSave { coins = 40 }, SaveKeys.PlayerData, false, false);
            Assert.True(store.Flush());
            var saves = Path.Combine(root, "saves");
            var journal = Path.Combine(saves, "purchase.journal");
            File.WriteAllText(journal, "{\"files\":{\"playerData\":\"not base64");

            SaveStore.ForDataDirectory(root).StartSession();

            Assert.False(File.Exists(journal));
            Assert.Equal("{\"files\":{\"playerData\":\"not base64", File.ReadAllText(Assert.Single(Directory.GetFiles(saves, "purchase.journal.corrupt-*"))));
            Assert.Equal(40, store.LoadFile<PlayerSave>(SaveKeys.PlayerData, false, false)!.coins);
            Assert.Contains(log.Warnings, w => w.StartsWith("The purchase journal could not be read", StringComparison.Ordinal));
        }
        finally
        {
            Crypto.Configure(null);
            Engine.Diagnostics.Log.RemoveSink(log);
            Directory.Delete(root, true);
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
