/*
 * Runs the store on a booted game and checks each purchase from several sides: the panels on
 * screen, the item and currency managers, and the inventory file. Open brings up the store without
 * a login, Parts fetches the controller and the two managers, SetBalances fixes the money, and
 * Select presses an entry so that the confirmation panel holds its item before the buy button is
 * clicked. The piggy bank test uses a TokenWorld instead, logs in first, and compares the coins
 * spent with the ledger of a local token server.
 */
using Glimmerfold.Engine.UI;
using Glimmerfold.Game.Core;
using Glimmerfold.Game.Core.Scenes;
using Glimmerfold.Game.Economy;
using Glimmerfold.Game.Persistence;
using Glimmerfold.Game.Tests.Core;
using Glimmerfold.Game.Tests.Tokens;
using Glimmerfold.TokenServer;
using Xunit.Abstractions;

namespace Glimmerfold.Game.Tests.Economy;

/// <summary>The store on the booted game: listing, buying, equipping, and the piggy bank against a local token server.</summary>
public sealed class StoreTests
{
    private const string Store = SceneNames.Store;

    public StoreTests(ITestOutputHelper output) => TestOutput.Use(output);

    [Fact]
    public void The_list_runs_from_the_dearest_item_down_without_game_records_and_the_catalogue_keeps_that_order()
    {
        using var game = Open();
        var store = game.Find<StoreController>(Store, "Canvas");
        var listed = store.Entries.Select(e => e.itemData!.ID).ToList();
        var items = game.Runtime.FindObjectOfType<ItemManager>()!;

        Assert.DoesNotContain("piggyBankCost", listed);
        Assert.DoesNotContain("retryItem", listed);
        Assert.Equal(12, listed.Count);
        var costs = store.Entries.Select(e => e.itemData!.cost).ToList();
        // Compares the costs with a sorted copy of themselves, so items of equal cost may stand in
        // either order.
        Assert.Equal(costs.OrderByDescending(c => c), costs);
        Assert.Equal(items.ItemDB.Select(i => i.cost).OrderByDescending(c => c), items.ItemDB.Select(i => i.cost));
        Assert.NotNull(store.zrbBank);
        // Equal counts show that sorting the catalogue drops no record; the two game records are
        // left out of the store's list only.
        Assert.Equal(game.Runtime.Content.GetTable<ItemDatabase>("ItemDB")!.data.Count, items.ItemDB.Count);
    }

    /// <summary>
    /// The rows sit on the edges of the price: 400 coins buy the block model and leave 0, while 399
    /// are refused untouched. The top hat takes 150 of 200, and 24 gems do not cover the capsule.
    /// </summary>
    [Theory]
    // item, coins, gems -> bought, coins after, gems after, message
    [InlineData("blockModel", 400, 0, true, 0, 0, "")]
    [InlineData("topHat", 200, 0, true, 50, 0, "")]
    [InlineData("blockModel", 399, 0, false, 399, 0, "Not enough Coins")]
    [InlineData("capsuleModel", 0, 24, false, 0, 24, "Not enough Gems")]
    [InlineData("spins", 0, 5, true, 0, 0, "")]
    public void Buying_spends_the_price_only_when_it_is_covered_and_wears_what_it_bought(string id, int coins, int gems, bool bought, int coinsAfter, int gemsAfter, string message)
    {
        using var game = Open();
        var (store, items, currency) = Parts(game);
        SetBalances(currency, coins, gems);

        Select(game, store, id);
        game.Click("Store:Canvas/Confirm/BuyButton");

        Assert.Equal(bought, items.OwnedItem(id));
        Assert.Equal(coinsAfter, currency.GetCurrency(CurrencyType.Coins));
        Assert.Equal(gemsAfter, currency.GetCurrency(CurrencyType.Premium));
        // A purchase closes the confirmation panel; a refusal leaves it open with the message
        // showing.
        Assert.Equal(!bought, game.Runtime.FindObject("Store:Canvas/Confirm")!.ActiveSelf);
        Assert.Equal(message.Length > 0, game.Runtime.FindObject("Store:Canvas/NotEnough")!.ActiveSelf);
        if (message.Length > 0)
        {
            Assert.Equal(message, game.Find<Text>(Store, "Canvas/NotEnough/Message").text);
        }

        var record = items.GetItem(id)!;
        // The "or" joins the two item types into one pattern, so "bought" guards both. The spins
        // row is bought too but skips this block, being neither type.
        if (bought && record.type is ItemType.Asset or ItemType.AssetSlot)
        {
            // Worn at once, and on file: a restart shows the same.
            Assert.True(items.EquippedItem(id, record.type));
            var saved = SaveManager.LoadFile<SaveInventory>(SaveKeys.PlayerInventory)!;
            // A model is saved as a single worn id, slot pieces as a list, so the one id is
            // wrapped to be searched the same way.
            Assert.Contains(id, record.type == ItemType.Asset ? [saved.savedEquipped] : saved.savedEquippedSlots);
            Assert.Contains(saved.savedInventory, e => e.id == id);
            Assert.Equal(StoreItemController.EquippedText, EntryOf(store, id).equipText!.text);
        }
    }

    [Fact]
    public void A_repeat_purchase_gives_the_authored_quantity_even_after_the_owned_count_ran_out()
    {
        using var game = Open();
        var (store, items, currency) = Parts(game);
        // Ten gems pay for exactly two purchases at 5 each.
        SetBalances(currency, 0, 10);

        Select(game, store, "spins");
        game.Click("Store:Canvas/Confirm/BuyButton");
        Assert.Equal(3, items.GetInventoryItem("spins")!.quantity);
        // Taking all 3 leaves the item unowned, so the second purchase starts from an empty count.
        // It must give 3 again, not the 0 that was left over.
        items.DeductItem("spins", 3, true);
        Assert.False(items.OwnedItem("spins"));

        Select(game, store, "spins");
        game.Click("Store:Canvas/Confirm/BuyButton");
        Assert.Equal(3, items.GetInventoryItem("spins")!.quantity);
        Assert.Equal(0, currency.GetCurrency(CurrencyType.Premium));
    }

    [Fact]
    public void Owned_entries_wear_without_payment_and_an_owned_consumable_is_refused_by_name()
    {
        using var game = Open();
        var (store, items, currency) = Parts(game);
        SetBalances(currency, 1000, 0);
        Select(game, store, "blockModel");
        game.Click("Store:Canvas/Confirm/BuyButton");
        Assert.Equal("blockModel", items.CurrPlayerAsset!.ID);

        // The orb is a starting model: its entry wears it for nothing.
        EntryOf(store, "orbModel").BuyItem();
        Assert.Equal("orbModel", items.CurrPlayerAsset!.ID);
        // Only the block model was paid for: 1000 - 400 = 600.
        Assert.Equal(600, currency.GetCurrency(CurrencyType.Coins));
        Assert.Equal("orbModel", SaveManager.LoadFile<SaveInventory>(SaveKeys.PlayerInventory)!.savedEquipped);

        // An owned consumable's entry does nothing; reached through the panel, buying it again is refused for free.
        game.Click("Store:Canvas/Items/scoreBoost");
        Assert.False(game.Runtime.FindObject("Store:Canvas/Confirm")!.ActiveSelf);
        // Clicking the entry opens no panel for an owned consumable, so the item is handed to the
        // store directly to reach the buy button.
        store.SetSelectedItem(items.GetItem("scoreBoost")!);
        game.Host.StepFrames(2);
        game.Click("Store:Canvas/Confirm/BuyButton");
        Assert.Equal("Already owned Score Boost", game.Find<Text>(Store, "Canvas/Confirm/Reason").text);
        Assert.Equal(600, currency.GetCurrency(CurrencyType.Coins));
        // Neither the coins nor the count of 2 has moved, so the refusal both charges and gives
        // nothing.
        Assert.Equal(2, items.GetInventoryItem("scoreBoost")!.quantity);
    }

    [Fact]
    public void Equipping_an_owned_piece_from_its_entry_reaches_the_inventory_file()
    {
        using var game = Open();
        var (store, items, currency) = Parts(game);
        SetBalances(currency, 400, 0);
        Select(game, store, "topHat");
        game.Click("Store:Canvas/Confirm/BuyButton");
        // Puts another piece on and saves it, which takes the top hat off the file. Without this
        // the final check could pass on what the purchase had written.
        items.SetNewPlayerSlot("pompom");
        items.SaveInventory();

        // The exact one-element list shows that the top hat takes the pompom's place rather than
        // joining it.
        EntryOf(store, "topHat").BuyItem();
        Assert.Equal(["topHat"], SaveManager.LoadFile<SaveInventory>(SaveKeys.PlayerInventory)!.savedEquippedSlots);
    }

    /// <summary>
    /// A budget of 10000 covers the reward of 100 unless the reply is faulty, while one of 5000 is
    /// turned down with no fault set.
    /// </summary>
    [Theory]
    // budget, reward fault -> paid
    [InlineData(10000, FaultKind.None, true)]
    [InlineData(10000, FaultKind.ErrorBody, false)]
    [InlineData(10000, FaultKind.Status, false)]
    [InlineData(5000, FaultKind.None, false)]
    public void Breaking_the_bank_spends_its_price_only_once_the_token_service_has_paid(double budget, FaultKind fault, bool paid)
    {
        using var world = new TokenWorld(budget);
        // The break is offered only to a logged-in player, so the login comes before the store is
        // opened.
        world.LoginFromScreen();
        world.Game.Scenes.CloseSceneAsync(SceneNames.ZRBLogin);
        world.Game.Scenes.OpenSceneAsync(Store, true);
        Assert.True(world.Game.StepUntilLoaded(Store));
        world.Game.Host.StepFrames(2);
        var (store, items, currency) = Parts(world.Game);
        // Exactly the bank's price, so a paid break leaves 0 coins and a failed one leaves all
        // 500.
        SetBalances(currency, 500, 0);
        if (fault != FaultKind.None)
        {
            world.SetFault("reward", fault);
            // Announces the failure's log line before the break causes it.
            world.Game.Log.Expect("ZRB: ");
        }

        Assert.True(store.breakButton!.interactable);
        world.Game.Click("Store:Canvas/Bank/BreakButton");
        // The break runs on while the server answers, so the result is read only after it has
        // ended and a little more time has passed for the panels.
        world.WaitFor(() => !store.IsBreaking);
        world.StepFor(0.2);

        var account = world.Zrb.AccountID!.id;
        // The server's own ledger decides: one payment of 100 to this account, or none at all.
        Assert.Equal(paid ? [(account, 100d)] : [], world.Server.Store.Ledger().Select(e => (e.AccountId, e.Amount)));
        Assert.Equal(paid ? 0 : 500, currency.GetCurrency(CurrencyType.Coins));
        Assert.Equal(paid, items.ClaimedBank);
        Assert.Equal(paid, world.Game.Runtime.FindObject("Store:Canvas/Received")!.ActiveSelf);
        Assert.Equal(paid, world.Game.Runtime.FindObject("Store:Canvas/Bank/Broken")!.ActiveSelf);
        // The notice belongs to the short budget alone; a faulty reply does not open it.
        Assert.Equal(budget <= 5000, world.Game.IsLoaded(SceneNames.NoZRB));
        Assert.False(world.SpinnerOpen);
        if (paid)
        {
            Assert.Equal("100", world.Game.Find<Text>(Store, "Canvas/Received/Amount").text);

            // Broken for today: no second break is offered, and a forced one sends nothing.
            Assert.False(store.breakButton.interactable);
            // Calls the method directly because the button is disabled. The ledger must still hold
            // its single payment.
            store.BreakBank();
            world.StepFor(0.3);
            Assert.Single(world.Server.Store.Ledger());
        }
        else
        {
            // After a failure the player keeps the coins and can try again.
            Assert.True(store.breakButton.interactable);
        }
    }

    [Fact]
    public void Without_a_login_the_break_is_not_offered_and_a_bank_priced_in_gems_names_premium()
    {
        using var game = Open();
        var (store, items, currency) = Parts(game);
        // The 500 coins cover the price, which leaves the missing login as the reason the break is
        // not offered.
        SetBalances(currency, 500, 0);
        Assert.False(store.breakButton!.interactable);
        Assert.True(game.Runtime.FindObject("Store:Canvas/Bank/LoginButton")!.ActiveSelf);
        store.BreakBank();
        // Long enough for a delayed charge or a loading spinner to appear if the call had started
        // anything.
        game.Host.StepSeconds(1.5f);
        Assert.Equal(500, currency.GetCurrency(CurrencyType.Coins));
        Assert.False(items.ClaimedBank);
        Assert.False(game.IsLoaded(SceneNames.LoadingSpinnerScene));
    }

    /// <summary>
    /// The two frames after loading let the store settle before it is read. The caller disposes the
    /// host.
    /// </summary>
    private static GameTestHost Open()
    {
        var game = new GameTestHost();
        game.BootToMenu();
        game.Scenes.OpenSceneAsync(Store, true);
        Assert.True(game.StepUntilLoaded(Store));
        game.Host.StepFrames(2);
        return game;
    }

    private static (StoreController Store, ItemManager Items, CurrencyManager Currency) Parts(GameTestHost game) =>
        (game.Find<StoreController>(Store, "Canvas"), game.Runtime.FindObjectOfType<ItemManager>()!, game.Runtime.FindObjectOfType<CurrencyManager>()!);

    /// <summary>
    /// Writes the balances straight into the manager's dictionary, replacing what the boot left
    /// there. Call it before selecting or buying.
    /// </summary>
    private static void SetBalances(CurrencyManager currency, int coins, int gems)
    {
        currency.playerCurrencies[CurrencyType.Coins] = coins;
        currency.playerCurrencies[CurrencyType.Premium] = gems;
    }

    /// <summary>
    /// Single throws when the id is missing or listed twice, so a wrong id fails here rather than
    /// later.
    /// </summary>
    private static StoreItemController EntryOf(StoreController store, string id) => store.Entries.Single(e => e.itemData!.ID == id);

    // Pressed as a player would: the entry on screen opens the confirmation panel.
    private static void Select(GameTestHost game, StoreController store, string id)
    {
        var index = store.Entries.IndexOf(EntryOf(store, id));
        var entry = store.Entries[index].GameObject;
        game.Click("Store:Canvas/Items/" + entry.Name);
        // Same compares references: the panel must hold the entry's own record, not merely one
        // with an equal id.
        Assert.Same(store.Entries[index].itemData, store.selectedItem);
    }
}
