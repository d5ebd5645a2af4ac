/*
 * Checks the rules for currencies, items and the saved inventory on a game booted to the menu. The
 * expected numbers build on the state that boot leaves: 150 coins, pompom equipped, and orbModel
 * and two scoreBoost in the inventory. The managers are reached through their static entry points,
 * so each test boots a game before it touches them. Tests about what survives a restart run two
 * hosts, one after the other, on the same data directory.
 */
using Glimmerfold.Game.Economy;
using Glimmerfold.Game.Levels;
using Glimmerfold.Game.Persistence;
using Glimmerfold.Game.Tests.Core;
using Glimmerfold.Game.Tokens;
using Xunit.Abstractions;

namespace Glimmerfold.Game.Tests.Economy;

public sealed class EconomyRulesTests
{
    public EconomyRulesTests(ITestOutputHelper output) => TestOutput.Use(output);

    /// <summary>
    /// Names must match in case, and both Gems and Premium lead to the premium currency. A plain
    /// .NET enum parse would also accept an undefined number such as "7" and a list such as "Coins,
    /// Premium", so those rows check that such text falls back to Coins with an error.
    /// </summary>
    [Theory]
    [InlineData("Hammers", CurrencyType.Hammers, false)]
    [InlineData("Gems", CurrencyType.Premium, false)]
    [InlineData("Premium", CurrencyType.Premium, false)]
    [InlineData("2", CurrencyType.Hammers, false)]
    [InlineData("gems", CurrencyType.Coins, true)]
    [InlineData("7", CurrencyType.Coins, true)]
    [InlineData("-1", CurrencyType.Coins, true)]
    [InlineData("Coins, Premium", CurrencyType.Coins, true)]
    [InlineData("", CurrencyType.Coins, true)]
    public void Only_defined_currency_names_and_values_parse(string text, CurrencyType expected, bool logsError)
    {
        using var game = Booted();
        if (logsError)
        {
            game.Log.Expect("Failed to parse string");
        }

        Assert.Equal(expected, CurrencyManager.StringToCurrency(text));
        // Compares in both directions: a bad text must log exactly this message, and a good one
        // must not.
        Assert.Equal(logsError, game.Log.Errors.Any(e => e == $"Failed to parse string {text} to currency type"));
    }

    /// <summary>
    /// Each row starts from 150 coins and adds the change times the multiplier: 2 times -10 gives
    /// 130. The last product is far beyond an int, so it has to be held at the maximum before it
    /// can overflow.
    /// </summary>
    [Theory]
    [InlineData(1, 10, 160)]
    [InlineData(2, 10, 170)]
    [InlineData(2, -10, 130)]
    [InlineData(1, -500, 0)] // overspending leaves an empty purse
    [InlineData(4, int.MaxValue, int.MaxValue)] // no wrap to negative
    public void A_balance_change_is_multiplied_and_kept_within_range(int multiplier, int change, int coins)
    {
        using var game = Booted();
        var currency = CurrencyManager.Instance!;
        currency.currencyMultiplier = multiplier;
        currency.UpdateCurrency(CurrencyType.Coins, change);
        Assert.Equal(coins, currency.GetCurrency(CurrencyType.Coins));
        // The save record must follow the balance at once, or a save made right after the change
        // would write the old amount.
        Assert.Equal(coins, SaveManager.CurrentPlayerSave!.coins);
    }

    [Fact]
    public void The_multiplier_caps_and_earnings_count_from_the_snapshot()
    {
        using var game = Booted();
        var currency = CurrencyManager.Instance!;
        // Five is more than the cap allows, so the multiplier stops at 4.
        currency.AddMultiplier(5);
        Assert.Equal(4, currency.CurrencyMultiplier);
        Assert.True(currency.ReachedMaxMult);

        // The price check compares the plain amount, though a spend would be multiplied.
        Assert.True(currency.HasEnoughCurrency(CurrencyType.Coins, 150));
        Assert.False(currency.HasEnoughCurrency(CurrencyType.Coins, 151));
        // Back to a multiplier of 1, so that the 35 below counts as 35; at 4 it would add 140.
        currency.ResetMultiplier();

        // This test has taken no snapshot yet, and the earned amount is then 0.
        Assert.Equal(0, currency.GetAccumulated(CurrencyType.Premium));
        currency.TrackLevelEarnings();
        currency.UpdateCurrency(CurrencyType.Coins, 35);
        Assert.Equal(35, currency.GetAccumulated(CurrencyType.Coins));
        Assert.Equal(0, currency.GetAccumulated(CurrencyType.Hammers));
    }

    [Fact]
    public void Coins_spent_during_a_run_never_count_against_what_the_run_earned()
    {
        using var game = Booted();
        var currency = CurrencyManager.Instance!;
        currency.TrackLevelEarnings();
        currency.UpdateCurrency(CurrencyType.Coins, 6);
        currency.UpdateCurrency(CurrencyType.Coins, -100); // a paid continue
        Assert.Equal(56, currency.GetCurrency(CurrencyType.Coins));
        // The balance is now 94 below the snapshot of 150, so the earned amount cannot be a plain
        // difference between the two; a spend has to leave it untouched.
        Assert.Equal(6, currency.GetAccumulated(CurrencyType.Coins));
        currency.UpdateCurrency(CurrencyType.Coins, 4);
        Assert.Equal(10, currency.GetAccumulated(CurrencyType.Coins));

        // A spend the balance cannot cover in full only takes what there was.
        currency.UpdateCurrency(CurrencyType.Coins, -1000);
        // Only 60 coins were left. If the full 1000 were booked as spent, the earned amount would
        // no longer come out at 10.
        Assert.Equal((0, 10), (currency.GetCurrency(CurrencyType.Coins), currency.GetAccumulated(CurrencyType.Coins)));
    }

    [Fact]
    public void Cost_strings_say_gems_where_the_display_says_premium()
    {
        using var game = Booted();
        var currency = CurrencyManager.Instance!;
        Assert.Equal("20 Gems", currency.MakeCostString(CurrencyType.Premium, 20, true));
        Assert.Equal("150", currency.MakeCostString(CurrencyType.Coins, 150, false));
        Assert.Equal("3 Hammers", currency.MakeCostString(CurrencyType.Hammers, 3, true));
        var display = game.Runtime.CreateObject("Gems").AddComponent<CurrencyDisplay>();
        display.currencyType = CurrencyType.Premium;
        display.showCurrencyName = true;
        Assert.Equal("20 Premium", display.FormatAmount(20));
        display.overrideCurrencyName = "g";
        // An override name is joined without a space, unlike the currency's own name.
        Assert.Equal("20g", display.FormatAmount(20));
    }

    [Fact]
    public void A_negative_saved_coin_count_reads_as_zero()
    {
        using var game = Booted();
        // The record is handed over directly, with no file involved, so the correction has to
        // happen while loading.
        CurrencyManager.Instance!.LoadSavedData(new PlayerSave { coins = -40 });
        Assert.Equal(0, CurrencyManager.Instance.GetCurrency(CurrencyType.Coins));
    }

    [Fact]
    public void Items_add_deduct_and_rebuy_the_authored_amount()
    {
        using var game = Booted();
        var items = ItemManager.Instance!;
        var updates = 0;
        ItemManager.OnItemUpdated.Add(() => updates++);

        items.AddItem("scoreBoost", 3, true); // starts with 2
        Assert.Equal(5, items.GetInventoryItem("scoreBoost")!.Quantity);
        // Taking all five removes the entry instead of leaving it at zero, so the id also
        // disappears from the saved text.
        items.DeductItem("scoreBoost", 5, true);
        Assert.False(items.OwnedItem("scoreBoost"));
        Assert.DoesNotContain("scoreBoost", SaveManager.Store.ReadText(SaveKeys.PlayerInventory, false));
        // GetItem still finds an item that has left the inventory, and its quantity must have
        // returned to 0 as well.
        Assert.Equal(0, items.GetItem("scoreBoost")!.Quantity);

        items.AddPurchasedItem("spins", true);
        items.DeductItem("spins", 3, true);
        // A purchase names no amount; the item's own data gives three spins. Buying again after
        // using them up must give three once more, so deducting may not eat into that authored
        // amount.
        items.AddPurchasedItem("spins", true);
        Assert.Equal(3, items.GetInventoryItem("spins")!.Quantity);

        var before = updates;
        // jetPack is not in the inventory, so there is nothing to deduct and no update may be
        // raised.
        items.DeductItem("jetPack", 1, true);
        Assert.Equal(before, updates);
    }

    [Fact]
    public void Equipping_replaces_within_a_slot_appends_a_new_slot_and_refuses_an_unknown_piece()
    {
        using var game = Booted();
        var items = ItemManager.Instance!;
        Assert.Equal(["pompom"], items.currSlotsEquipped.ConvertAll(p => p.ID));

        items.SetNewPlayerSlot("jetPack");
        string? replaced = null;
        // topHat belongs to the slot pompom fills, while jetPack opened a slot of its own. The
        // callback receives the id that was pushed out, and the new piece takes over its place in
        // the list, so topHat comes before jetPack.
        items.SetNewPlayerSlot("topHat", old => replaced = old);
        Assert.Equal("pompom", replaced);
        Assert.Equal(["topHat", "jetPack"], items.currSlotsEquipped.ConvertAll(p => p.ID));
        Assert.True(items.EquippedItem("topHat", ItemType.AssetSlot));
        // The item type is part of the question: the same id asked for as a consumable is not
        // equipped.
        Assert.False(items.EquippedItem("topHat", ItemType.Consumable));

        game.Log.Expect("No slot data");
        items.SetNewPlayerSlot("wingSuit");
        Assert.Contains("No slot data", game.Log.Errors);
    }

    [Fact]
    public void Saved_ids_the_tables_no_longer_hold_are_skipped_on_load()
    {
        using var game = Booted();
        game.Log.Expect("goneItem doesnt exist from itemDBCopy!");
        var items = ItemManager.Instance!;
        // Both lists put an unknown id before a known one, so a load that stopped at the first
        // miss would lose topHat and jetPack.
        var saved = new SaveInventory { savedInventory = [new ItemSaveData { id = "goneItem", quantity = 2 }, new ItemSaveData { id = "topHat", quantity = 1 }], savedEquippedSlots = ["goneHat", "jetPack"], savedEquipped = "blockModel" };
        SaveManager.SaveData(saved, SaveKeys.PlayerInventory);
        items.LoadInventory();
        Assert.Equal(["topHat"], items.CurrInventory.ConvertAll(i => i.ID));
        Assert.Equal(["jetPack"], items.currSlotsEquipped.ConvertAll(p => p.ID));
        Assert.Equal("blockModel", items.CurrPlayerAsset!.ID);

        // Saving after the load writes the filtered list, so goneHat drops out of the saved text
        // too.
        items.SaveInventory();
        Assert.Contains("\"savedEquippedSlots\":[\"jetPack\"]", items.SavedInventoryJson);
    }

    [Fact]
    public void Without_will_save_nothing_is_written_and_no_server_is_asked_under_the_policy()
    {
        using var game = Booted();
        var items = ItemManager.Instance!;
        // Removed first, so that a file found afterwards could only have come from AddItem.
        SaveManager.DeleteFile(SaveKeys.PlayerInventory);
        items.willSave = false;
        items.AddItem("topHat", 1, true);
        Assert.False(SaveManager.HasFile(SaveKeys.PlayerInventory));

        // A null callback is allowed. Under the policy the data counts as retrieved within the
        // call itself, which is why no frame is stepped before either check.
        items.GetServerData(null);
        Assert.True(ItemManager.RetrievedServerData);
        bool? answer = null;
        items.GetServerData(ok => answer = ok);
        Assert.True(answer);
    }

    [Fact]
    public void A_login_on_file_still_loads_the_saved_inventory_so_the_next_save_keeps_it()
    {
        var dataDir = Path.Combine(Path.GetTempPath(), "glimmerfold-login-inv-" + Guid.NewGuid().ToString("N"));
        try
        {
            // The inner using disposes the first game before the second opens the same directory.
            using (var first = new GameTestHost(dataDir))
            {
                first.BootToMenu();
                ItemManager.Instance!.AddItem("topHat", 1, true);
                ItemManager.Instance.SetNewPlayerAsset("blockModel");
                // The stored login is the condition under test. If a boot that finds one skipped
                // the inventory file, only the starting items would be in memory, and the save
                // made by AddItem further down would overwrite topHat and blockModel.
                SaveManager.SaveData(new ZRBAccountData { id = "acc-1" }, SaveKeys.LoginDetails);
            }

            using var second = new GameTestHost(dataDir);
            second.BootToMenu();
            var items = ItemManager.Instance!;
            Assert.True(SaveManager.HasFile(SaveKeys.LoginDetails));
            Assert.Equal(["orbModel", "scoreBoost", "topHat"], items.CurrInventory.ConvertAll(i => i.ID));
            Assert.Equal("blockModel", items.CurrPlayerAsset!.ID);

            // The first change after the boot writes the whole inventory, the saved items with it.
            items.AddItem("spins", 1, true);
            var saved = SaveManager.LoadFile<SaveInventory>(SaveKeys.PlayerInventory)!;
            Assert.Equal(["orbModel", "scoreBoost", "topHat", "spins"], saved.savedInventory.ConvertAll(e => e.id));
            Assert.Equal("blockModel", saved.savedEquipped);
            Assert.Empty(second.Log.Errors);
        }
        finally
        {
            Directory.Delete(dataDir, true);
        }
    }

    /// <summary>
    /// Each text is valid JSON, so parsing succeeds and the damage shows only when the lists are
    /// looked at. One null list is enough to reject the whole record, even when the rest of it is
    /// usable.
    /// </summary>
    [Theory]
    [InlineData("{\"savedInventory\":null,\"savedEquippedSlots\":[\"jetPack\"],\"savedEquipped\":\"blockModel\"}")]
    [InlineData("{\"savedInventory\":[{\"id\":\"topHat\",\"quantity\":1}],\"savedEquippedSlots\":null,\"savedEquipped\":\"blockModel\"}")]
    [InlineData("{\"savedInventory\":null,\"savedEquippedSlots\":null,\"savedEquipped\":null}")]
    public void A_readable_inventory_with_a_null_list_is_kept_aside_and_the_starting_items_given(string text)
    {
        var dataDir = Path.Combine(Path.GetTempPath(), "glimmerfold-null-inv-" + Guid.NewGuid().ToString("N"));
        try
        {
            using (var first = new GameTestHost(dataDir))
            {
                first.BootToMenu();
            }

            var saves = GameTestHost.SavesOf(dataDir);
            Assert.True(saves.SaveData(text, SaveKeys.PlayerInventory, false, false));
            // Flushed before the bytes are read back, so that they are the ones the second game
            // will find.
            Assert.True(saves.Flush());
            var path = saves.GetPath(SaveKeys.PlayerInventory, false)!;
            var written = File.ReadAllBytes(path);

            using var second = new GameTestHost(dataDir);
            second.BootToMenu();
            var items = ItemManager.Instance!;
            Assert.Equal(["orbModel", "scoreBoost"], items.CurrInventory.ConvertAll(i => i.ID));
            // blockModel is a known id, yet it is not carried over: the starting state replaces
            // the rejected record as a whole.
            Assert.Equal("orbModel", items.CurrPlayerAsset!.ID);
            // The rejected file survives byte for byte under a name of its own, while the usual
            // name now holds the starting inventory. Assert.Single also rules out a second copy.
            var kept = Assert.Single(Directory.GetFiles(Path.GetDirectoryName(path)!, "playerInventory.sav.corrupt-*"));
            Assert.Equal(written, File.ReadAllBytes(kept));
            Assert.Contains("\"savedInventory\":[{\"id\":\"orbModel\",\"quantity\":1}", saves.ReadText(SaveKeys.PlayerInventory, false));
            Assert.Empty(second.Log.Errors);

            // The same record arriving as the remote inventory is refused, and the local one stays.
            second.Log.Expect("The remote inventory is empty or damaged; the local one is kept");
            // System.Text.Json skips public fields unless IncludeFields is set, so the option lets
            // the record's values through.
            items.LoadInventory(System.Text.Json.JsonSerializer.Deserialize<SaveInventory>(text, new System.Text.Json.JsonSerializerOptions { IncludeFields = true }));
            Assert.Equal(["orbModel", "scoreBoost"], items.CurrInventory.ConvertAll(i => i.ID));
        }
        finally
        {
            Directory.Delete(dataDir, true);
        }
    }

    /// <summary>
    /// The caller owns the returned host and must keep it alive for the whole test, because the
    /// static managers belong to that game.
    /// </summary>
    private static GameTestHost Booted()
    {
        var game = new GameTestHost();
        game.BootToMenu();
        return game;
    }
}
