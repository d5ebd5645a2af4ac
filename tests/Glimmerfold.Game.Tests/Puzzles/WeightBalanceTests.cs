/*
 * Tests the weight puzzle's parts on a small physics scene: weights that hold matching objects,
 * the balance that passes when the weights are filled and fails when too few targets are left, and
 * the restock that brings more. Two kinds of object drive them. Good makes a ball that enters a
 * weight's trigger box, while Target makes an object without a collider that only enters the
 * census. A balance made with started false stays inactive, so census tests see no passes. The
 * builders set fields on inactive objects first, since activation draws the requirements.
 */
using System.Numerics;
using Glimmerfold.Engine.Core;
using Glimmerfold.Engine.Hosting;
using Glimmerfold.Engine.Physics;
using Glimmerfold.Game.Behaviours.Interaction;
using Glimmerfold.Game.Gameplay.Spawning;
using Glimmerfold.Game.Puzzles.Weight;
using Glimmerfold.Game.Tests.Behaviours;
using Glimmerfold.Game.Tests.Program;

namespace Glimmerfold.Game.Tests.Puzzles;

/// <summary>The weight puzzle on a bare physics scene: weights are trigger boxes, the objects balls dropped into them.</summary>
[Collection("Runtime")]
public sealed class WeightBalanceTests
{
    /// <summary>
    /// The maximum is left out, so 2 to 5 gives 2, 3 or 4; an equal or reversed range has nothing
    /// to draw from and gives its minimum.
    /// </summary>
    [Theory]
    [InlineData(3, 3, new[] { 3 })]
    [InlineData(2, 5, new[] { 2, 3, 4 })] // the top of the range is never drawn
    [InlineData(4, 2, new[] { 4 })] // a range upside down draws its minimum
    public void A_weight_draws_its_requirement_from_its_range_when_it_is_created(int min, int max, int[] drawn)
    {
        using var scene = new KitScene();
        var seen = new SortedSet<int>();
        // With 200 draws from at most three values, missing one by chance is next to impossible.
        // The sorted set puts them in the order the rows list them.
        for (var i = 0; i < 200; i++)
        {
            seen.Add(Weight(scene, "W" + i, Vector3.Zero, "Apple", min, max).RequiredCount);
        }

        Assert.Equal(drawn, seen);
    }

    [Fact]
    public void A_balance_without_weights_passes_once_and_checks_no_more()
    {
        // With no weights, no requirement is unmet, so the first check passes.
        using var scene = new KitScene();
        var balance = Balance(scene);
        var passed = 0;
        balance.onWeightPassed.AddListener(() => passed++);

        // Three seconds cover several rounds of checks, enough for a second pass to show if there
        // were one.
        scene.Seconds(3f);

        Assert.True(balance.cleared);
        Assert.Equal(1, passed);
    }

    [Fact]
    public void A_filled_weight_passes_the_balance_once_clears_its_objects_and_destroys_what_arrives_after()
    {
        using var scene = new KitScene();
        var weight = Weight(scene, "Pan", Vector3.Zero, "Apple", 1, 1);
        var balance = Balance(scene, weight);
        var passed = 0;
        balance.onWeightPassed.AddListener(() => passed++);
        // The ball is created inside the box and has no gravity, so it counts as an arrival
        // without having to fall in.
        var first = Good(scene, "Apple", new Vector3(0f, 0.3f, 0f));

        scene.Seconds(1f);
        Assert.Equal(1, passed);
        Assert.True(first.IsDestroyed);

        // The name still contains the target, so the ball is of the right kind; it goes because
        // the weight is already clearing. It must not raise the count or pass the balance again.
        var late = Good(scene, "Apple (late)", new Vector3(0f, 0.3f, 0f));
        scene.Seconds(3f);

        Assert.True(late.IsDestroyed);
        Assert.Equal(0, weight.ObjectCount);
        Assert.True(weight.willClear);
        Assert.Equal(1, passed);
    }

    [Fact]
    public void A_requirement_met_without_an_arrival_that_checks_is_noticed_within_half_a_second()
    {
        using var scene = new KitScene();

        // This weight does not tell the balance when it fills: only the balance's own round of checks can see it.
        var weight = Weight(scene, "Pan", Vector3.Zero, "Apple", 1, 1);
        var balance = Balance(scene, weight);
        // Balance links each weight back to itself, so the link can be cut only after that call;
        // the balance still has the weight in its own list.
        weight.weightBalance = null;
        var passedAt = -1f;
        balance.onWeightPassed.AddListener(() => passedAt = scene.Runtime.Time.Time);
        scene.Seconds(0.3f);

        Good(scene, "Apple", new Vector3(0f, 0.3f, 0f));
        var heldAt = -1f;
        scene.Host.StepUntil(() => weight.ObjectCount == 1, 2f);
        heldAt = scene.Runtime.Time.Time;
        scene.Seconds(1f);

        // The ball can arrive just after a round, so the wait is up to a full interval, plus one
        // step because times are read at whole steps. If the balance never passed, passedAt stays
        // -1 and the difference falls below the range.
        Assert.InRange(passedAt - heldAt, 0f, WeightBalance.CheckInterval + KitScene.Step);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_wrong_object_is_reported_and_held_nowhere_and_with_the_reset_is_put_to_rest_in_the_spawn_area(bool reset)
    {
        using var scene = new KitScene();
        // The area lies 20 units from the pan, so the stone can be inside it only if it was moved
        // there.
        var area = scene.Create("SpawnArea", new Vector3(20f, 5f, 0f));
        var volume = area.AddComponent<BoxCollider>();
        volume.IsTrigger = true;
        volume.Size = new Vector3(2f, 1f, 2f);
        area.AddComponent<SpawnArea>().spawnVolume = volume;
        var weight = Weight(scene, "Pan", Vector3.Zero, "Apple", 1, 1, configure: w => w.resetTargetPositionOnWrong = reset);
        Balance(scene, weight);
        var wrong = new List<GameObject>();
        weight.onWrongSort.AddListener(wrong.Add);
        scene.Steps(1);

        var stone = Good(scene, "Stone", new Vector3(0f, 0.3f, 0f));
        var body = stone.GetComponent<Rigidbody>()!;
        // Stepping stops as soon as the event fires, before later steps can change where the body
        // is or wake it.
        Assert.True(scene.Host.StepUntil(() => wrong.Count > 0, 1f));

        // Seen in the frame it was turned away: the next physics step takes the move in and wakes the body there.
        Assert.Equal([stone], wrong);
        Assert.Equal(0, weight.ObjectCount);
        Assert.Equal(reset, body.IsSleeping);
        Assert.Equal(reset, volume.Bounds.Contains(stone.Transform.Position));
        if (!reset)
        {
            Assert.InRange(stone.Transform.Position.X, -1f, 1f);
        }
    }

    [Fact]
    public void The_census_fails_on_every_count_out_below_a_weights_need_and_never_once_the_puzzle_is_cleared()
    {
        using var scene = new KitScene();
        // The pan is at 50 and the targets at -50, so nothing is ever held and only the census
        // changes.
        var weight = Weight(scene, "Pan", new Vector3(50f, 0f, 0f), "Apple", 2, 2);
        var balance = Balance(scene, weight, started: false);
        var failed = 0;
        balance.onWeightFailed.AddListener(() => failed++);
        var apples = Enumerable.Range(0, 3).Select(i => Target(scene, "Apple" + i, balance)).ToList();
        var pear = Target(scene, "Pear", balance);
        scene.Steps(1);
        Assert.Equal(3, balance.Census[0].currWeightTargetCount);

        var failures = new List<int>();
        foreach (var obj in apples.Prepend(pear))
        {
            // Immediate destruction counts the target out before the next line reads the number of
            // failures.
            scene.Runtime.DestroyImmediate(obj);
            failures.Add(failed);
        }

        // The pear is no apple; the first apple out leaves two (enough); each one after is a failure of its own.
        Assert.Equal([0, 0, 1, 2], failures);

        // One apple against a need of two is short already, so counting it out would fail the
        // balance if it were not cleared.
        var cleared = Balance(scene, Weight(scene, "Pan2", new Vector3(60f, 0f, 0f), "Apple", 2, 2), started: false);
        var clearedFailed = 0;
        cleared.onWeightFailed.AddListener(() => clearedFailed++);
        var late = Target(scene, "Apple", cleared);
        cleared.cleared = true;
        scene.Runtime.DestroyImmediate(late);
        Assert.Equal(0, clearedFailed);
    }

    [Fact]
    public void A_balance_made_before_its_weights_still_copies_the_requirements_they_draw()
    {
        using var scene = new KitScene();
        var weightObj = scene.Create("Pan");
        weightObj.SetActive(false);
        var weight = weightObj.AddComponent<WeightObject>();
        weight.targetName = "Apple";
        // Equal limits leave one possible draw, so a census of 3 shows that it was copied after
        // the weight had drawn.
        weight.minRequired = 3;
        weight.maxRequired = 3;
        var balanceObj = scene.Create("Balance");
        balanceObj.SetActive(false);
        var balance = balanceObj.AddComponent<WeightBalance>();
        balance.weightObjects = [weight];

        // The balance is created first, its weight after it: the census is taken once both exist.
        balanceObj.SetActive(true);
        weightObj.SetActive(true);
        scene.Steps(1);

        Assert.Equal(3, Assert.Single(balance.Census).minWeightTargetCount);
    }

    [Fact]
    public void A_target_initialised_after_it_counted_itself_in_is_counted_twice()
    {
        using var scene = new KitScene();
        var balance = Balance(scene, Weight(scene, "Pan", new Vector3(50f, 0f, 0f), "Apple", 1, 1), started: false);
        var obj = scene.Create("Apple");
        obj.SetActive(false);
        // With the balance set before activation, the target counts itself in. Initialize does not
        // check for that and adds it again, so a target should get its balance by one way only;
        // Target uses Initialize alone.
        obj.AddComponent<WeightTarget>().targetBalance = balance;
        obj.SetActive(true);
        scene.Steps(1);
        Assert.Equal(1, balance.Census[0].currWeightTargetCount);

        obj.GetComponent<WeightTarget>()!.Initialize(balance);

        Assert.Equal(2, balance.Census[0].currWeightTargetCount);
    }

    [Fact]
    public void A_restock_brings_every_kind_up_to_its_need_and_a_spare_in_a_row()
    {
        // The restock spawns from the market templates, so this scene needs the real content root.
        using var scene = new KitScene(new RuntimeOptions { ContentRoot = RepoPaths.Content });
        var balance = Balance(scene, Weight(scene, "ApplePan", new Vector3(50f, 0f, 0f), "Apple", 3, 3), Weight(scene, "FishPan", new Vector3(60f, 0f, 0f), "Fish", 1, 1));
        Target(scene, "Apple", balance);
        Target(scene, "Fish", balance);
        var restock = scene.Add<WeightRestock>("Restock", new Vector3(20f, 5f, 0f));
        restock.balance = balance;
        restock.spare = 1;
        restock.spacing = new Vector3(-1.5f, 0f, 0f);
        restock.restockList =
        [
            new StartSpawnData { spawnTemplate = scene.Runtime.Content.GetTemplate("market/Apple"), spawnCount = 1 },
            new StartSpawnData { spawnTemplate = scene.Runtime.Content.GetTemplate("market/Fish"), spawnCount = 1 },
        ];

        var brought = restock.Restock();

        // Apples: 1 of 3 left, so 2 and a spare; fish: 1 of 1, so the spare alone; a kind with its spare is left.
        Assert.Equal(4, brought);
        // The need plus the spare: 3 + 1 apples and 1 + 1 fish. Three apples came although the
        // list's spawnCount is 1, so the shortage sets the number, not the list.
        Assert.Equal(4, balance.Census[0].currWeightTargetCount);
        Assert.Equal(2, balance.Census[1].currWeightTargetCount);
        // The row runs on across kinds, 1.5 further left for each object, and does not start again
        // at the fish.
        Assert.Equal([20f, 18.5f, 17f, 15.5f], restock.Transform.Children.Select(c => c.Position.X));
        // Every kind now has its need and its spare, so a second call brings nothing.
        Assert.Equal(0, restock.Restock());
    }

    /// <summary>
    /// The requirement is drawn on activation, so the limits must be set while the object is
    /// inactive. The configure callback runs last before that and can override any of the values
    /// set here.
    /// </summary>
    private static WeightObject Weight(KitScene scene, string name, Vector3 at, string target, int min, int max, Action<WeightObject>? configure = null)
    {
        var obj = scene.Create(name, at);
        obj.SetActive(false);
        var box = obj.AddComponent<BoxCollider>();
        box.IsTrigger = true;
        box.Size = new Vector3(2f, 2f, 2f);
        var weight = obj.AddComponent<WeightObject>();
        weight.targetName = target;
        weight.minRequired = min;
        weight.maxRequired = max;
        weight.tweenTime = 0.1f;
        configure?.Invoke(weight);
        obj.SetActive(true);
        return weight;
    }

    private static WeightBalance Balance(KitScene scene, params WeightObject[] weights) => Balance(scene, true, weights);

    private static WeightBalance Balance(KitScene scene, WeightObject weight, bool started) => Balance(scene, started, weight);

    private static WeightBalance Balance(KitScene scene, bool started, params WeightObject[] weights)
    {
        var obj = scene.Create("Balance");
        obj.SetActive(false);
        var balance = obj.AddComponent<WeightBalance>();
        balance.weightObjects = [.. weights];
        // The link goes both ways: the balance lists its weights, and each weight can tell the
        // balance when it fills.
        foreach (var w in weights)
        {
            w.weightBalance = balance;
        }

        // A balance that has not started runs no checks: the census tests count without a pass getting in the way.
        obj.SetActive(started);
        return balance;
    }

    /// <summary>
    /// Without gravity the ball stays where a test puts it, so the position alone decides whether
    /// it is in a weight.
    /// </summary>
    private static GameObject Good(KitScene scene, string name, Vector3 at)
    {
        var body = scene.Ball(name, at, gravity: false);
        body.GameObject.AddComponent<ObjectUtility>();
        return body.GameObject;
    }

    /// <summary>
    /// Initialize is what counts the object in under its name. It has neither collider nor body, so
    /// no weight can ever hold it.
    /// </summary>
    private static GameObject Target(KitScene scene, string name, WeightBalance balance)
    {
        var obj = scene.Create(name, new Vector3(-50f, 0f, 0f));
        obj.AddComponent<WeightTarget>().Initialize(balance);
        return obj;
    }
}
