/*
 * Checks the spawners that fill a level without dropping pickups: preset points, a scatter at the
 * start, rows, grids and a volume that moves an existing object. Each test builds its spawner on
 * the shared host field, steps a frame so that it starts, and then reads the result from the
 * Transform children. The preset and start spawners run by themselves, while rows and grids place
 * nothing until SpawnString is called. Point, Row and Grid build the common setups, the last two
 * through Lined.
 */
using System.Numerics;
using Glimmerfold.Engine.Content;
using Glimmerfold.Engine.Core;
using Glimmerfold.Engine.Hosting;
using Glimmerfold.Engine.Physics;
using Glimmerfold.Engine.Rendering;
using Glimmerfold.Game.Gameplay.Spawning;
using Glimmerfold.Game.Tests.Program;

namespace Glimmerfold.Game.Tests.Gameplay;

/// <summary>
/// Test classes in one xUnit collection do not run in parallel with each other, which matters for
/// state shared across the process.
/// </summary>
[Collection("Runtime")]
public sealed class OtherSpawnerTests : IDisposable
{
    /// <summary>
    /// xUnit creates the class anew for each test, so each test has a fresh host and Dispose ends
    /// it. The fixed seed makes the random placements repeat from run to run.
    /// </summary>
    private readonly HeadlessHost host = new(new RuntimeOptions { ContentRoot = RepoPaths.Content, RandomSeed = 7 });

    private Template Block => host.Runtime.Content.GetTemplate("avatar/BlockModel")!;

    public void Dispose() => host.Dispose();

    [Fact]
    public void Kept_points_take_their_id_first_and_the_free_points_skip_as_many_as_were_kept()
    {
        // Announces the warning that this test provokes on purpose; the count of 2 is checked
        // below.
        host.Log.Expect("Preset Spawner: Not enough spawn points");
        var reserved = Point("Reserved", "A");
        var free1 = Point("Free1", string.Empty);
        var free2 = Point("Free2", "Z"); // an id no record has is a free point
        var a = new PresetSpawnData { spawnId = "A", spawnCount = 2, spawnTemplate = Block };
        var b = new PresetSpawnData { spawnId = "B", spawnCount = 2, spawnTemplate = Block };
        var spawnerObj = host.Runtime.CreateObject("Spawner");
        // Kept inactive while it is built, so that the spawner does not run before its list is
        // set.
        spawnerObj.SetActive(false);
        var spawner = spawnerObj.AddComponent<PresetSpawner>();
        spawner.spawnList = [a, b];
        spawnerObj.SetActive(true); // created with its list: runs at once
        host.StepFrames(1);

        Assert.Single(reserved.Transform.Children);
        Assert.Equal(1, a.SpawnCount);
        // Four copies are asked for and two are placed. The reserved point takes one of A, and
        // that one kept point makes the free points start at index 1, so index 0 stays empty. The
        // children of both free points are summed because the test does not rely on which of them
        // comes first.
        Assert.Equal(1, free1.Transform.Children.Count + free2.Transform.Children.Count); // free index 1 only
        Assert.Equal(2, spawner.spawnedItemsCount);
        Assert.Equal(2, host.Log.Warnings.Count(w => w.Contains("Not enough spawn points", StringComparison.Ordinal)));
        Assert.True(spawnerObj.IsDestroyed);
    }

    [Fact]
    public void The_start_spawner_scatters_its_counts_inside_its_box_as_its_children()
    {
        var obj = host.Runtime.CreateObject("Scatter");
        obj.Transform.Position = new Vector3(10f, 0f, 0f);
        var spawner = obj.AddComponent<StartSpawner>();
        spawner.randomSpawnRange = new Vector3(2f, 0f, 1f);
        // The second entry has a count but no template and adds nothing, so 5 children are
        // expected, not 8.
        spawner.spawnList = [new StartSpawnData { spawnTemplate = Block, spawnCount = 5 }, new StartSpawnData { spawnCount = 3 }];
        host.StepFrames(1);

        Assert.Equal(5, obj.Transform.Children.Count);
        Assert.All(obj.Transform.Children, c =>
        {
            // The range reaches to both sides of the spawner: 10 - 2 to 10 + 2 on X and -1 to 1 on
            // Z, while a range of 0 leaves Y where it is.
            Assert.InRange(c.Position.X, 8f, 12f);
            Assert.Equal(0f, c.Position.Y);
            Assert.InRange(c.Position.Z, -1f, 1f);
        });
    }

    [Theory]
    [InlineData(2.5f, 3)] // b = 0, 1, 2
    [InlineData(3f, 3)]
    [InlineData(0f, 0)]
    public void A_row_places_a_copy_for_each_whole_step_below_its_amount(float amount, int placed)
    {
        var spawner = Row();
        spawner.spawnAmount = amount;
        spawner.spawnDistance = new Vector3(0f, 0f, 2f);
        spawner.spawnScale = new Vector3(2f, 2f, 2f);
        spawner.spawnRot = new Vector3(0f, 90f, 0f);
        host.StepFrames(1);

        spawner.SpawnString();

        var row = spawner.Transform.Children;
        Assert.Equal(placed, row.Count);
        for (var i = 0; i < row.Count; i++)
        {
            // The first copy stands on the spawner itself, at X = 1, and each later one is a
            // further 2 along Z. The rotation of 90 turns the copies but not the direction of the
            // row.
            Assert.True(Vector3.Distance(new Vector3(1f, 0f, i * 2f), row[i].Position) < 1e-4f);
            Assert.Equal(new Vector3(2f, 2f, 2f), row[i].LocalScale);
            Assert.Equal(90f, row[i].EulerAngles.Y, 2);
        }

        // The marker is hidden by SpawnString even when the amount is 0 and nothing is placed.
        Assert.False(spawner.editorRef!.Enabled);
    }

    [Fact]
    public void A_sequential_row_takes_the_entries_in_turn_and_goes_on_from_where_the_last_call_stopped()
    {
        var spawner = Row("one", "two", "three");
        spawner.templates[1].template = host.Runtime.Content.GetTemplate("avatar/OrbModel");
        spawner.templates[2].template = host.Runtime.Content.GetTemplate("avatar/CapsuleModel");
        spawner.spawnSequentially = true;
        spawner.spawnAmount = 2;
        host.StepFrames(1);

        // Two copies a call over three entries: Block and Orb, then Capsule and Block, then Orb
        // and Capsule. If the position were reset for each call, Capsule would never appear.
        spawner.SpawnString();
        spawner.SpawnString();
        spawner.SpawnString();

        string[] turn = ["BlockModel", "OrbModel", "CapsuleModel"];
        Assert.Equal([.. turn, .. turn], spawner.Transform.Children.Select(c => c.GameObject.Name));
    }

    [Fact]
    public void A_weighted_row_that_picks_nothing_stops_and_a_grid_skips_that_cell()
    {
        var row = Row("none", "nil");
        // With a total weight of 0 no entry can be drawn. The row ends at the first failed draw,
        // while the grid leaves the cell empty and goes on.
        row.templates.ForEach(t => t.weight = 0f);
        row.spawnAmount = 3;
        var grid = Grid("none", "nil");
        grid.templates.ForEach(t => t.weight = 0f);
        grid.spawnGridSize = new Vector2(2f, 2f);
        host.StepFrames(1);

        row.SpawnString();
        grid.SpawnString();
        Assert.Empty(row.Transform.Children);
        Assert.Empty(grid.Transform.Children);

        grid.templates[1].weight = 1f; // now only "nil" can be drawn, in every cell
        grid.SpawnString();
        Assert.Equal(4, grid.Transform.Children.Count);
    }

    /// <summary>
    /// In spawnGridSize the first number is the columns and the second the rows, but in
    /// spawnDistance the first is the step along x, between rows, and the second the step along z.
    /// For 3 columns and 2 rows the far corner is therefore at x = 1 + 1.5 and z = 2 * 2 = 4. A row
    /// count of 0 or less places nothing.
    /// </summary>
    [Theory]
    [InlineData(3f, 2f, 6)] // 2 rows along x, 3 columns along z
    [InlineData(3f, 0f, 0)]
    [InlineData(3f, -1f, 0)]
    public void A_grid_lays_rows_along_x_and_columns_along_z(float columns, float rows, int placed)
    {
        var grid = Grid("block");
        grid.spawnGridSize = new Vector2(columns, rows);
        grid.spawnDistance = new Vector2(1.5f, 2f);
        host.StepFrames(1);

        grid.SpawnString();

        var cells = grid.Transform.Children.Select(c => c.Position).ToArray();
        Assert.Equal(placed, cells.Length);
        if (placed == 6)
        {
            Assert.Contains(new Vector3(1f + 1.5f, 0f, 4f), cells);
            Assert.Equal(new[] { 1f, 2.5f }, cells.Select(p => p.X).Distinct().Order());
            Assert.Equal(new[] { 0f, 2f, 4f }, cells.Select(p => p.Z).Distinct().Order());
        }
    }

    [Fact]
    public void A_spawn_area_puts_the_object_inside_its_volume_and_lets_its_body_rest()
    {
        var areaObj = host.Runtime.CreateObject("Area");
        areaObj.Transform.Position = new Vector3(0f, 5f, 0f);
        var volume = areaObj.AddComponent<BoxCollider>();
        volume.IsTrigger = true;
        volume.Size = new Vector3(4f, 2f, 6f);
        var area = areaObj.AddComponent<SpawnArea>();
        area.spawnVolume = volume;
        var ball = host.Runtime.CreateObject("Ball");
        ball.AddComponent<SphereCollider>();
        var body = ball.AddComponent<Rigidbody>();
        host.StepFrames(1);

        for (var i = 0; i < 10; i++)
        {
            area.MoveObjectToRandomPointInVolume(ball);
            var p = ball.Transform.Position;
            // Half the size to each side of the centre at (0, 5, 0): 2 on X, 1 on Y and 3 on Z.
            // Ten draws are checked, as a single one could fall inside by chance.
            Assert.InRange(p.X, -2f, 2f);
            Assert.InRange(p.Y, 4f, 6f);
            Assert.InRange(p.Z, -3f, 3f);
        }

        Assert.True(body.IsSleeping);
        // A null object is accepted and must not throw.
        area.MoveObjectToRandomPointInVolume(null);
    }

    private SpawnPointController Point(string name, string overrideId)
    {
        var point = host.Runtime.CreateObject(name).AddComponent<SpawnPointController>();
        point.overrideSpawnId = overrideId;
        return point;
    }

    private StringSpawner Row(params string[] ids) => Lined<StringSpawner>(ids);

    private GridSpawner Grid(params string[] ids) => Lined<GridSpawner>(ids);

    /// <summary>
    /// Builds a row or grid spawner at X = 1, so that positions measured from the world's origin
    /// would show up as wrong. Every entry starts with weight 1 and the Block template, and a test
    /// changes the entries it cares about before it spawns.
    /// </summary>
    private T Lined<T>(string[] ids)
        where T : LinedSpawner, new()
    {
        var obj = host.Runtime.CreateObject(typeof(T).Name);
        obj.Transform.Position = new Vector3(1f, 0f, 0f);
        var spawner = obj.AddComponent<T>();
        spawner.editorRef = host.Runtime.CreateObject("Marker", obj.Transform).AddComponent<MeshRenderer>();
        // Detached from the spawner, so that its children are the spawned copies alone and can be
        // counted.
        spawner.editorRef.GameObject.Transform.SetParent(null);
        spawner.templates = (ids.Length == 0 ? ["block"] : ids).Select(id => new StringSpawnInfo { id = id, weight = 1f, template = Block }).ToList();
        return spawner;
    }
}
