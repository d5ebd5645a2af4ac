/*
 * Boots a whole game for each test and checks what coins, list items and obstacles do to currency,
 * score, racer speed and their own objects when something touches them. xUnit creates a new
 * instance per test, so the constructor's boot to the menu gives each one its own running
 * managers, and Dispose ends that game. Helpers build the objects in code, and tests step a frame
 * or more before relying on them. Collectibles are hit by calling OnHit directly, while obstacles
 * are hit through the physics by Touch.
 */
using System.Numerics;
using Glimmerfold.Engine.Core;
using Glimmerfold.Engine.Physics;
using Glimmerfold.Engine.Rendering;
using Glimmerfold.Engine.UI;
using Glimmerfold.Game.Economy;
using Glimmerfold.Game.Gameplay.Collectibles;
using Glimmerfold.Game.Gameplay.Obstacles;
using Glimmerfold.Game.Gameplay.Score;
using Glimmerfold.Game.Race;
using Glimmerfold.Game.Tests.Core;
using Xunit.Abstractions;

namespace Glimmerfold.Game.Tests.Gameplay;

/// <summary>Coins, shopping-list items and obstacles on a booted game's managers, touched the way racers touch them.</summary>
public sealed class CollectibleRulesTests : IDisposable
{
    private readonly GameTestHost game = new();

    public CollectibleRulesTests(ITestOutputHelper output)
    {
        TestOutput.Use(output);
        game.BootToMenu();
    }

    public void Dispose() => game.Dispose();

    private Runtime Runtime => game.Runtime;

    /// <summary>
    /// Reads the live balance on each use, so a test stores it first and compares differences
    /// instead of assuming a starting amount.
    /// </summary>
    private int Coins => CurrencyManager.Instance!.GetCurrency(CurrencyType.Coins);

    [Fact]
    public void A_coin_pays_once_even_while_its_effect_still_plays_and_pays_whatever_touches_it()
    {
        var coin = Collectible<Coin>("Coin", withEffect: true);
        coin.currencyAmount = 5;
        var rock = Runtime.CreateObject("Rock");
        game.Host.StepFrames(1);
        var before = Coins;

        // Outside its target tags: paid, and the coin stays.
        coin.OnHit(rock);
        Assert.Equal(before + 5, Coins);
        Assert.True(coin.meshRenderer!.Enabled);

        // Three hits by the tagged racer, two in one frame and one a frame later, add 5 once: the
        // total goes from before + 5 to before + 10.
        var racer = Runtime.CreateObject("Racer");
        racer.Tag = "Player";
        coin.OnHit(racer);
        coin.OnHit(racer);
        game.Host.StepFrames(1);
        coin.OnHit(racer);
        Assert.Equal(before + 10, Coins);
        Assert.False(coin.meshRenderer.Enabled);
        Assert.True(coin.vfxEffect!.ActiveSelf);
        // Outlasts the 0.5 second vfxTime set by the helper, after which the coin's object must be
        // gone.
        game.Host.StepSeconds(0.6f);
        Assert.True(coin.GameObject.IsDestroyed);
    }

    [Fact]
    public void The_list_takes_as_many_records_as_asked_and_all_of_them_when_asked_for_more()
    {
        // Each case reads as asked, listed, avoided. There are three records, so avoided is 3
        // minus listed, and asking for 5 lists only 3.
        foreach (var (toList, listed, avoided) in new[] { (1, 1, 2), (2, 2, 1), (5, 3, 0), (0, 0, 3) })
        {
            var manager = Manager(toList, ("A", 2), ("B", 1), ("C", 1));
            game.Host.StepFrames(1);

            Assert.Equal((listed, avoided), (manager.currShoppingList.Count, manager.avoidShoppingList.Count));
            Assert.Equal(listed, manager.currShoppingDisplay.Count);
            // Three distinct ids across both lists show that no record was dropped or put in both.
            Assert.Equal(3, manager.currShoppingList.Concat(manager.avoidShoppingList).Select(r => r.CollectId).Distinct().Count());
            // Removes this case's shop at once so that the next case does not run beside it.
            Runtime.DestroyImmediate(manager.GameObject);
        }
    }

    [Fact]
    public void A_listed_item_ticks_the_row_down_to_DONE_once_per_item_whoever_takes_it()
    {
        // Asking for all three records guarantees that A is listed, whichever order the manager
        // picks them in.
        var manager = Manager(3, ("A", 2), ("B", 1), ("C", 1));
        var first = Item("A", manager, withEffect: true);
        var second = Item("A", manager, withEffect: false);
        var rival = RaceRig(out var racer);
        game.Host.StepFrames(1);
        var row = manager.currShoppingDisplay.Single(d => d.CollectId == "A");
        Assert.Equal("x2", row.requirementText!.text);

        // The first item's effect still plays while the racer is in it: one tick only.
        first.OnHit(rival);
        first.OnHit(rival);
        Assert.Equal("x1", row.requirementText.text);
        Assert.False(row.strikeOut!.ActiveSelf);
        Assert.False(manager.ClearedShoppingList());

        // A needs two items, so this second one takes the row from x1 to DONE and shows the
        // strike-out.
        second.OnHit(rival);
        Assert.Equal("DONE", row.requirementText.text);
        Assert.True(row.strikeOut.ActiveSelf);
        // Still the rig's starting speed: correct picks do not slow the racer.
        Assert.Equal(10f, racer.currSpeed);
    }

    [Fact]
    public void A_wrong_pick_slows_the_racer_and_counts_while_a_wrong_pick_by_a_non_racer_changes_nothing()
    {
        var manager = Manager(1, ("A", 1), ("B", 1));
        game.Host.StepFrames(1);
        // Either A or B may end up avoided, so the wrong id is read from the manager once a frame
        // has passed.
        var avoid = manager.avoidShoppingList.Single().CollectId;
        var item = Item(avoid, manager, withEffect: false);
        item.scoreVal = 2;
        item.flickerTarget = true;
        // The change is added to the speed here, so 10 becomes 6.
        item.wrongMatchSpeedData = new ObstacleData { speedChangeVal = -4f, speedChangeDuration = 1f };
        var toucher = RaceRig(out var racer);
        var crate = Runtime.CreateObject("Crate");
        // Carries the accepted tag but has no RacerController, so the tag alone is shown not to be
        // enough.
        crate.Tag = "Player";
        game.Host.StepFrames(1);
        var score = ScoreManager.Instance!.Score;

        // The crate goes first because the same item must still be uncollected when the racer
        // reaches it.
        item.OnHit(crate);
        Assert.Equal(score, ScoreManager.Instance.Score);
        Assert.False(item.IsCollected);

        item.OnHit(toucher);
        Assert.Equal(score + 2, ScoreManager.Instance.Score);
        Assert.Equal(6f, racer.currSpeed);
        Assert.True(racer.isFlickering);
        Assert.True(item.IsCollected);
    }

    [Fact]
    public void An_obstacle_slows_any_racer_tagged_Player_but_plays_its_sound_only_for_the_player_unless_spectated()
    {
        var race = Runtime.CreateObject("Race").AddComponent<RaceManager>();
        var obstacle = Runtime.CreateObject("Barrier").AddComponent<Obstacle>();
        // As a percentile, 0.5 multiplies the speed: 10 becomes 5.
        obstacle.obstacleData = new ObstacleData { speedChangeVal = 0.5f, speedChangeDuration = 1f, currSlowType = SpeedAdjutMethod.Percentile };
        obstacle.audioId = "buzz";
        obstacle.shouldDestroy = true;
        var hits = 0;
        obstacle.onObjectHit.AddListener(() => hits++);
        var ai = RaceRig(out var aiRacer);
        var brain = ai.AddComponent<RacerAI>();
        var untagged = RaceRig(out var other);
        untagged.Tag = "Racer";
        game.Host.StepFrames(1);
        brain.ActivateAi();

        Assert.False(RaceAudio.Heard(race, ai));
        // Without the Player tag there is no slowdown and no event, and the obstacle survives for
        // the next touch despite shouldDestroy.
        Touch(obstacle, untagged);
        Assert.Equal((10f, 0), (other.currSpeed, hits));
        Touch(obstacle, ai);
        Assert.Equal((5f, 1), (aiRacer.currSpeed, hits));
        Assert.True(aiRacer.isFlickering);
        game.Host.StepFrames(1);
        Assert.True(obstacle.GameObject.IsDestroyed);

        // The same AI racer goes from unheard to heard purely because the race is now spectated.
        race.SetSpectating();
        Assert.True(RaceAudio.Heard(race, ai));
    }

    // Through the physics: a kinematic toucher moved onto the trigger.
    private void Touch(Component target, GameObject toucher)
    {
        // Reuses a collider that is already there, so touching the same target twice does not
        // stack a second one.
        var trigger = target.GameObject.GetComponent<Collider>() ?? target.GameObject.AddComponent<BoxCollider>();
        trigger.IsTrigger = true;
        toucher.Transform.Position = target.Transform.Position;
        game.Host.StepSeconds(0.1f);
        // Lifts the toucher 50 units clear, so it is out of the trigger before another one is
        // moved in.
        toucher.Transform.Position = target.Transform.Position + new Vector3(0f, 50f, 0f);
        game.Host.StepSeconds(0.1f);
    }

    private GameObject RaceRig(out RacerController racer)
    {
        var obj = Runtime.CreateObject("Racer");
        obj.Tag = "Player";
        // A height of 100 to 150 keeps waiting racers away from objects left at their default
        // position.
        obj.Transform.Position = new Vector3(0f, 100f + Runtime.Random.Range(0f, 50f), 0f);
        var body = obj.AddComponent<Rigidbody>();
        // Kinematic, so gravity does not pull the rig down and it moves only when a test places
        // it.
        body.IsKinematic = true;
        obj.AddComponent<SphereCollider>().Radius = 0.3f;
        racer = obj.AddComponent<RacerController>();
        racer.speed = 10f;
        return obj;
    }

    private T Collectible<T>(string name, bool withEffect)
        where T : Collectible, new()
    {
        var obj = Runtime.CreateObject(name);
        var c = obj.AddComponent<T>();
        c.targetTags = ["Player"];
        c.meshRenderer = Runtime.CreateObject("Mesh", obj.Transform).AddComponent<MeshRenderer>();
        if (withEffect)
        {
            // Starts hidden, so finding it active later proves that the pickup switched it on.
            c.vfxEffect = Runtime.CreateObject("Effect", obj.Transform);
            c.vfxEffect.SetActive(false);
            c.vfxTime = 0.5f;
        }

        return c;
    }

    private IdMatchCollectible Item(string id, CollectibleManager manager, bool withEffect)
    {
        var item = Collectible<IdMatchCollectible>("Item" + id, withEffect);
        item.id = id;
        item.collectManager = manager;
        return item;
    }

    private CollectibleManager Manager(int toList, params (string Id, int Count)[] records)
    {
        var obj = Runtime.CreateObject("Shop");
        // Stays inactive until the records, template and display areas are assigned, so the
        // manager does not start up half configured.
        obj.SetActive(false);
        var manager = obj.AddComponent<CollectibleManager>();
        manager.collectiblesToList = toList;
        // Count becomes the number of items a row requires, which is why ("A", 2) first shows x2.
        manager.collectibles = [.. records.Select(r => new CollectibleRequirementData { collectId = r.Id, collectCount = r.Count, spawnCount = 1, collectIconId = "star" })];
        manager.displayTemplate = Runtime.Content.GetTemplate("race/ShopRow");
        manager.shopDisplayArea = Runtime.CreateObject("Collect", obj.Transform).AddComponent<RectTransform>().Transform;
        manager.avoidDisplayArea = Runtime.CreateObject("Avoid", obj.Transform).AddComponent<RectTransform>().Transform;
        obj.SetActive(true);
        return manager;
    }
}
