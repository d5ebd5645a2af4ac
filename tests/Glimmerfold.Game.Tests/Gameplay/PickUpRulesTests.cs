/*
 * Checks a pickup's way from the weighted draw and the drop to the item it gives, and from there
 * to its use through the inventory or an item bar slot. Booted starts a whole game up to the menu,
 * since the tests need ItemManager.Instance, the item tables and the save store. Dropped makes a
 * single pickup without a spawner, and Slot wires up an item bar slot. Effects are read back from
 * the live inventory, from the scene's objects and, through SavedInventory, from the stored text.
 */
using System.Numerics;
using Glimmerfold.Engine.Core;
using Glimmerfold.Engine.Rendering;
using Glimmerfold.Engine.UI;
using Glimmerfold.Game.Core;
using Glimmerfold.Game.Economy;
using Glimmerfold.Game.Gameplay.Items;
using Glimmerfold.Game.Gameplay.Pickups;
using Glimmerfold.Game.Gameplay.Spawning;
using Glimmerfold.Game.Persistence;
using Glimmerfold.Game.Tests.Core;
using Xunit.Abstractions;

namespace Glimmerfold.Game.Tests.Gameplay;

/// <summary>Pickups, their spawner, the run's inventory and the item bar's slots, on the booted game's item tables.</summary>
public sealed class PickUpRulesTests
{
    public PickUpRulesTests(ITestOutputHelper output) => TestOutput.Use(output);

    /// <summary>
    /// The draw walks the list and subtracts each weight that is not above the rest. With weights
    /// 2, 1, 1 and r = 3.5 the rest goes to 1.5 and then 0.5, which the third weight exceeds, so
    /// index 2 is chosen. The comparison is strict: r = 1 passes over a first weight of 1 and takes
    /// the second.
    /// </summary>
    [Theory]
    [InlineData(new[] { 1f, 1f }, 0f, 0)]
    [InlineData(new[] { 1f, 1f }, 0.99f, 0)]
    [InlineData(new[] { 1f, 1f }, 1f, 1)]
    [InlineData(new[] { 1f, 1f }, 2f, 0)] // the top of the range walks past every entry and falls through to the first
    [InlineData(new[] { 0f, 3f }, 0f, 1)] // a weight of 0 is never chosen
    [InlineData(new[] { 2f, 1f, 1f }, 3.5f, 2)]
    public void A_draw_chooses_the_first_record_whose_weight_is_above_what_is_left_of_it(float[] weights, float r, int chosen)
    {
        var records = weights.Select(w => new PickUpData { spawnWeight = w }).ToList();
        // Compared by reference, because records with equal weights could not be told apart by
        // value.
        Assert.Same(records[chosen], PickUpSpawner.Choose(records, r));
    }

    [Fact]
    public void Each_activation_of_the_player_adds_a_drop_loop_that_never_stops_and_every_pickup_shares_the_record()
    {
        using var game = Booted();
        var spawner = game.Runtime.CreateObject("PickUps").AddComponent<PickUpSpawner>();
        spawner.pickUpTemplate = game.Runtime.Content.GetTemplate("run/PickUp");
        spawner.spawnTime = 2f;
        spawner.randomSpawnPositionRange = new Vector2(3f, 0f);
        var offer = new PickUpData { pickUpId = "magnet", targetIcon = "magnetIcon", spawnWeight = 1f };
        spawner.spawnData = [offer];
        game.Host.StepFrames(1);

        GameManager.RaisePlayerActive(true);
        GameManager.RaisePlayerActive(false); // a pause of the player neither adds a loop nor stops one
        GameManager.RaisePlayerActive(true);
        GameManager.RaisePlayerActive(true);
        // Four calls, three of them with true, make three loops.
        Assert.Equal(3, spawner.Loops);

        // With a spawnTime of 2, each of the three loops has dropped once after 2.1 seconds. The
        // first pickups are still there at 4.1 seconds, so the second count is 3 + 3 = 6.
        game.Host.StepSeconds(2.1f);
        var first = Pickups(game);
        Assert.Equal(3, first.Count);
        // The pickups hold the spawner's own record and no copy of it, so a change made through
        // one pickup would show in all that share it.
        Assert.All(first, p => Assert.Same(offer, p.pickUpData));
        Assert.All(first, p => Assert.InRange(p.Transform.Position.X, -3f, 3f));
        Assert.All(first, p => Assert.Equal(0f, p.Transform.Position.Z));

        // Three more a drop later: no loop ended after its first drop.
        game.Host.StepSeconds(2f);
        Assert.Equal(6, Pickups(game).Count);
    }

    [Fact]
    public void A_pickup_gives_its_item_and_saves_it_when_asked_then_hides_and_goes()
    {
        using var game = Booted();
        var items = ItemManager.Instance!;
        var pickup = Dropped(game, new PickUpData { pickUpId = "magnet", pickUpAmount = 2, targetIcon = "magnetIcon", saveThisItem = true });
        Assert.Equal("icons/magnet", pickup.icons[0].sprite!.Name);

        // Giving the item, queuing the save and hiding the pickup all happen inside the call; no
        // frame is stepped before the checks.
        pickup.Collect();
        Assert.Equal(2, items.GetInventoryItem("magnet")!.Quantity);
        Assert.Contains("{\"id\":\"magnet\",\"quantity\":2}", SavedInventory());
        Assert.False(pickup.modelRender!.Enabled);
        Assert.False(pickup.icons[0].Enabled);
        Assert.True(pickup.vfx!.ActiveSelf);

        // The object outlives the contact by destroyDelay, with only its effect active. This
        // pickup came from Dropped and is destroyed; one dropped by the spawner is put to rest for
        // reuse instead, as the next test shows.
        game.Host.StepSeconds(pickup.destroyDelay + 0.05f);
        Assert.True(pickup.IsDestroyed);
    }

    [Fact]
    public void A_dropped_pickup_that_was_taken_or_ran_out_comes_back_fresh_for_a_later_drop()
    {
        using var game = Booted();
        var spawner = game.Runtime.CreateObject("PickUps").AddComponent<PickUpSpawner>();
        spawner.pickUpTemplate = game.Runtime.Content.GetTemplate("run/PickUp");
        var magnet = new PickUpData { pickUpId = "magnet", targetIcon = "magnetIcon", spawnWeight = 1f };
        spawner.spawnData = [magnet];
        game.Host.StepFrames(1);

        spawner.Drop();
        game.Host.StepFrames(1);
        var first = Assert.Single(Pickups(game));
        first.Collect();
        game.Host.StepSeconds(first.destroyDelay + 0.1f);
        // Taken pickups leave play after the same delay, but the object itself is kept.
        Assert.False(PooledObject.InPlay(first.GameObject));
        Assert.Null(game.Runtime.FindObject("PickUp")); // an input script names pickups in play only

        // A different offer for the second drop shows that the reused object takes on the new
        // record and icon and keeps nothing of the magnet.
        spawner.spawnData = [new PickUpData { pickUpId = "heartDrop", targetIcon = "heartIcon", spawnWeight = 1f }];
        spawner.Drop();
        var again = Assert.Single(Pickups(game));
        Assert.Same(first, again);
        Assert.Same(again.GameObject, game.Runtime.FindObject("PickUp"));
        // Collecting had switched all of this off and the effect on, so the reuse must undo each
        // of them.
        Assert.True(again.canInteract && again.modelRender!.Enabled && again.icons[0].Enabled);
        Assert.False(again.vfx!.ActiveSelf);
        Assert.Equal("icons/heart", again.icons[0].sprite!.Name);

        // Left alone it runs out after its lifetime and waits for the next drop again.
        game.Host.StepSeconds(again.objLifetime - 0.5f);
        // The two steps bracket the lifetime: in play half a second before its end, out of play
        // half a second after.
        Assert.True(PooledObject.InPlay(again.GameObject));
        game.Host.StepSeconds(1f);
        Assert.False(PooledObject.InPlay(again.GameObject));
        // One object has served both drops. It is still found by type while at rest, unlike the
        // search by name above.
        Assert.Single(game.Runtime.FindObjectsOfType<PickUpItem>());
    }

    [Theory]
    [InlineData("topHat", "crownBlock", "topHat", "hatIcon")] // the worn piece is offered in its place
    [InlineData(null, "crownBlock", "crownBlock", "crownIcon")] // an empty slot reports nothing: the offer stays
    [InlineData("topHat", "crownBlock", "crownBlock", "crownIcon", true)] // a worn piece the catalogue lacks: the offer stays
    public void A_swap_station_wears_its_piece_and_offers_what_came_off(string? worn, string offered, string offerAfter, string iconAfter, bool wornNotInCatalogue = false)
    {
        using var game = Booted();
        var items = ItemManager.Instance!;
        // Empties the head slot first, so that each row starts from the same state whatever the
        // booted player wears.
        items.currSlotsEquipped.RemoveAll(s => s.slotId == "head");
        if (worn is not null)
        {
            items.SetNewPlayerSlot(worn);
        }

        if (wornNotInCatalogue)
        {
            // Removed only after it was put on, so the slot names a piece that can no longer be
            // looked up.
            items.itemDBCopy.RemoveAll(i => i.ID == worn);
        }

        // The station starts with crownIcon, so only a real exchange can change the icon to
        // hatIcon.
        var station = Dropped(game, new PickUpData { pickUpNewModelId = offered, targetIcon = "crownIcon", swapOnContact = true });
        station.Collect();

        Assert.Equal(offered, items.GetEquippedFromSlot("head")!.ID);
        Assert.Equal(offerAfter, station.pickUpData!.pickUpNewModelId);
        Assert.Equal(iconAfter, station.pickUpData.targetIcon);
        // A station stays visible and in place after contact, where an ordinary pickup hides and
        // goes.
        Assert.True(station.modelRender!.Enabled);
        game.Host.StepSeconds(1f);
        Assert.False(station.IsDestroyed);
    }

    [Fact]
    public void A_second_contact_within_a_fifth_of_a_second_does_nothing()
    {
        using var game = Booted();
        var items = ItemManager.Instance!;
        items.SetNewPlayerSlot("topHat");
        var station = Dropped(game, new PickUpData { pickUpNewModelId = "crownBlock", targetIcon = "crownIcon", swapOnContact = true });

        station.Collect();
        game.Host.StepSeconds(0.1f);
        station.Collect();
        // Had the second contact counted, the hat would be back on the head.
        Assert.Equal("crownBlock", items.GetEquippedFromSlot("head")!.ID);

        // Now 0.25 seconds after the first contact but only 0.15 after the ignored one. The swap
        // works, so an ignored contact does not start the wait again.
        game.Host.StepSeconds(0.15f);
        station.Collect(); // now it swaps back
        Assert.Equal("topHat", items.GetEquippedFromSlot("head")!.ID);
    }

    [Fact]
    public void Using_an_owned_item_deducts_it_and_creates_its_object_but_an_item_with_no_object_is_kept()
    {
        using var game = Booted();
        var items = ItemManager.Instance!;
        var inventory = game.Runtime.CreateObject("Inventory").AddComponent<InventoryController>();
        items.AddItem("magnet", 2, true);
        items.AddItem("topHat", 1, true); // a piece to wear: the item object table has nothing for it

        inventory.UseItem("magnet", 1);
        Assert.Equal(1, items.GetInventoryItem("magnet")!.Quantity);
        Assert.Contains("{\"id\":\"magnet\",\"quantity\":1}", SavedInventory());
        // The created object must have useOnStart set, as no slot or key press is there to start
        // its effect.
        Assert.Single(game.Runtime.FindObjectsOfType<MagnetItem>(), m => m.useOnStart);

        // The missing object is reported in the log, and this announces that message as expected.
        // The hat must remain both in the live inventory and in the saved one.
        game.Log.Expect("No item object for topHat");
        inventory.UseItem("topHat", 1);
        Assert.True(items.OwnedItem("topHat"));
        Assert.Contains("{\"id\":\"topHat\",\"quantity\":1}", SavedInventory());

        inventory.UseItem("shieldCharm", 1); // not owned: nothing happens
        Assert.Empty(game.Runtime.FindObjectsOfType<ShieldItem>());
    }

    [Fact]
    public void The_main_active_item_shows_on_its_display_until_it_is_used_and_one_with_no_object_stays_stored()
    {
        using var game = Booted();
        var player = game.Runtime.CreateObject("Avatar");
        player.Transform.Position = new Vector3(1f, -4f, 0f);
        var inventory = game.Runtime.CreateObject("Inventory").AddComponent<InventoryController>();
        // An item used from the inventory is created at this transform, which the position check
        // at the end relies on.
        inventory.playerPos = player.Transform;
        var display = game.Runtime.CreateObject("Active").AddComponent<ActiveItemDisplay>();
        display.iconDisplay = game.Runtime.CreateObject("Icon").AddComponent<Image>();
        display.bgDisplay = game.Runtime.CreateObject("Bg").AddComponent<Image>();
        var uses = 0;
        // Counts announcements of a use, which are separate from whether the item is spent: the
        // hat below raises one and stays stored.
        inventory.onUseMainItem.AddListener(() => uses++);
        game.Host.StepFrames(1);

        // A pickup that stores the run's main item.
        var pickup = Dropped(game, new PickUpData { pickUpId = "topHat", targetIcon = "hatIcon", useAsMainActive = true });
        pickup.Collect();
        Assert.Equal("topHat", inventory.mainActiveItem);
        // The main item is held by the inventory controller alone and does not enter the owned
        // items.
        Assert.False(ItemManager.Instance!.OwnedItem("topHat"));
        Assert.True(display.iconDisplay.Enabled && display.bgDisplay.Enabled);
        Assert.Equal("icons/topHat", display.iconDisplay.sprite!.Name);

        inventory.UseMainActiveItem(); // nothing to create for a hat: announced, but kept
        Assert.Equal(1, uses);
        Assert.Equal("topHat", inventory.mainActiveItem);

        // There is one place for a main item, so the shield charm takes over from the hat that was
        // kept.
        inventory.SetAsMainActiveItem("shieldCharm", "shieldCharmIcon");
        inventory.UseMainActiveItem();
        Assert.Equal(2, uses);
        // Using an item that has an object clears the place and hides both images.
        Assert.Equal(string.Empty, inventory.mainActiveItem);
        Assert.False(display.iconDisplay.Enabled || display.bgDisplay.Enabled);
        var made = Assert.Single(game.Runtime.FindObjectsOfType<ShieldItem>());
        Assert.Equal(player.Transform.Position, made.Transform.Position);

        inventory.UseMainActiveItem(); // none stored
        Assert.Equal(2, uses);
    }

    [Fact]
    public void An_item_bar_slot_uses_only_what_is_owned_and_the_use_is_saved()
    {
        using var game = Booted();
        var items = ItemManager.Instance!;
        var slot = Slot(game, "magnet", out var effect, out var count);
        Assert.Equal("0", count.text);

        slot.UseItem(); // none owned
        Assert.False(effect.IsRunning);

        items.AddItem("magnet", 2, true);
        // The slot's text follows the inventory at once, with no frame stepped in between.
        Assert.Equal("2", count.text);
        slot.UseItem();
        Assert.True(effect.IsRunning);
        Assert.Equal("1", count.text);
        Assert.Contains("{\"id\":\"magnet\",\"quantity\":1}", SavedInventory());

        // A use while the effect still runs also costs an item, here the last one.
        slot.UseItem();
        Assert.Equal("0", count.text);
        Assert.False(items.OwnedItem("magnet"));
        // At a quantity of 0 the entry leaves the save altogether and is not stored with a 0.
        Assert.DoesNotContain("magnet", SavedInventory());

        // One duration is enough to end the effect after two uses at the same moment, so their
        // times do not add up.
        game.Host.StepSeconds(effect.duration + 0.1f);
        slot.UseItem(); // used up
        Assert.False(effect.IsRunning);
    }

    /// <summary>
    /// Builds a slot and hands back its effect and count text, which the test watches. The holder
    /// stays inactive until every field is set, so the components first run fully wired.
    /// </summary>
    private static ItemController Slot(GameTestHost game, string itemId, out MagnetItem effect, out Text count)
    {
        var holder = game.Runtime.CreateObject("Slot");
        holder.SetActive(false);
        effect = holder.AddComponent<MagnetItem>();
        var slot = holder.AddComponent<ItemController>();
        slot.itemId = itemId;
        slot.itemEffect = effect;
        slot.itemImage = game.Runtime.CreateObject("SlotIcon").AddComponent<Image>();
        count = game.Runtime.CreateObject("SlotCount").AddComponent<Text>();
        slot.quantityText = count;
        holder.SetActive(true);
        return slot;
    }

    /// <summary>
    /// Creates a pickup straight from the template, outside the spawner's reuse. Initialize comes
    /// before the first frame, so the pickup starts with its record, and the caller gets it ready
    /// to be collected.
    /// </summary>
    private static PickUpItem Dropped(GameTestHost game, PickUpData data)
    {
        var copy = game.Runtime.Instantiate(game.Runtime.Content.GetTemplate("run/PickUp")!, new Vector3(0f, -3f, 0f), Quaternion.Identity);
        var pickup = copy.GetComponent<PickUpItem>()!;
        pickup.Initialize(data);
        game.Host.StepFrames(1);
        return pickup;
    }

    /// <summary>
    /// Finds pickups by type, which includes those at rest, so the count equals the pickups in play
    /// only while none has been taken or has run out.
    /// </summary>
    private static List<PickUpItem> Pickups(GameTestHost game) => game.Runtime.FindObjectsOfType<PickUpItem>();

    private static string SavedInventory()
    {
        // Pending writes must be finished first, or the text read could be older than the last
        // change.
        SaveManager.FinishWrites();
        return SaveManager.Store.ReadText(SaveKeys.PlayerInventory, false)!;
    }

    /// <summary>
    /// The caller owns the returned game and must dispose it.
    /// </summary>
    private static GameTestHost Booted()
    {
        var game = new GameTestHost();
        game.BootToMenu();
        return game;
    }
}
