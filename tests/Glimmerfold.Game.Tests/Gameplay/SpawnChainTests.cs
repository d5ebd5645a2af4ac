using Glimmerfold.Engine.Content;
using Glimmerfold.Engine.Core;
using Glimmerfold.Engine.Hosting;
using Glimmerfold.Game.Core;
using Glimmerfold.Game.Gameplay.Spawning;
using Glimmerfold.Game.Persistence;
using Glimmerfold.Game.Tests.Program;

namespace Glimmerfold.Game.Tests.Gameplay;

/// <summary>The spawn chain on real objective templates, on a bare host without the game's managers.</summary>
public sealed class SpawnChainTests
{
    [Fact]
    public void Restarting_keeps_one_chain_and_killing_all_parks_every_object_for_reuse()
    {
        using var host = MakeHost();
        var spawner = MakeSpawner(host, batchMax: 3);
        spawner.currMaxSpawnCount = 3;

        spawner.StartSpawn();
        host.StepSeconds(0.5f);
        spawner.StartSpawn(); // raised again mid-run: the running chain is replaced, not doubled
        host.StepSeconds(10f);

        // One chain of cycles of at most 3 objects, each after a 0.5 s cooldown and 0.1 s delays: 20 cycles at most,
        // on top of the copies made ahead.
        var template = spawner.spawnList[0].template!;
        var created = spawner.Pool.MadeOf(template);
        Assert.InRange(created, 2, 62);
        Assert.True(spawner.IsChainRunning);
        Assert.NotEmpty(spawner.spawnedObjects);

        spawner.ToggleSpawnAndKillAll(false);
        Assert.Empty(spawner.spawnedObjects);
        Assert.False(spawner.IsChainRunning);
        Assert.Equal(created, spawner.Pool.FreeCount(template));

        // Parked copies come back before any new one is made.
        spawner.ToggleSpawnAndKillAll(true);
        host.StepSeconds(2f);
        Assert.Equal(created, spawner.Pool.MadeOf(template));
    }

    [Fact]
    public void A_second_spawn_active_mid_run_replaces_the_chain_so_objects_keep_one_chains_pace()
    {
        using var host = MakeHost();
        var spawner = MakeSpawner(host, batchMax: 1);
        spawner.randomizeBatchCount = false;

        // Batches of one after a 0.5 s cooldown and a 0.1 s delay: one object at the start, then one every 0.6 s.
        GameManager.RaiseSpawnActive(true);
        Assert.Single(spawner.spawnedObjects);
        host.StepSeconds(0.2f);
        GameManager.RaiseSpawnActive(true); // the level's start raised again mid-run
        Assert.Equal(2, spawner.spawnedObjects.Count);

        // 2.6 s on (the coins live 6 s, so none is parked and reused): the new chain's four objects at 0.6, 1.2,
        // 1.8 and 2.4 s, and nothing more from the chain it replaced, which would have added four of its own.
        host.StepSeconds(2.6f);
        Assert.Equal(6, spawner.spawnedObjects.Count);
        Assert.True(spawner.IsChainRunning);
    }

    [Fact]
    public void Toggling_spawn_off_leaves_the_field_and_objects_leave_the_list_when_their_life_ends()
    {
        using var host = MakeHost();
        var spawner = MakeSpawner(host, batchMax: 1);
        spawner.StartSpawn();
        host.StepSeconds(2f);
        var onField = spawner.spawnedObjects.Count;
        Assert.True(onField > 0);

        spawner.ToggleSpawn(false);
        Assert.Equal(onField, spawner.spawnedObjects.Count);
        host.StepSeconds(7f); // past the coins' 6 s lifespan
        Assert.Empty(spawner.spawnedObjects);
    }

    [Fact]
    public void A_table_that_falls_through_stops_the_chain_with_an_error()
    {
        using var host = MakeHost();
        var spawner = MakeSpawner(host, batchMax: 1);
        spawner.spawnListCopy[0].weight = 0;
        host.Log.Expect("has no template");

        spawner.StartSpawn();
        host.StepSeconds(2f);
        Assert.False(spawner.IsChainRunning);
        Assert.Empty(spawner.spawnedObjects);
    }

    [Fact]
    public void The_spawn_editor_stays_hidden_unless_the_development_setting_is_on()
    {
        using var host = MakeHost();
        var editor = host.Runtime.Instantiate(host.Runtime.Content.GetTemplate("run/SpawnEditor")!);
        host.StepFrames(1);
        Assert.False(editor.ActiveSelf);
    }

    [Fact]
    public void The_spawn_editor_saves_nothing_without_a_spawner_and_applies_its_rows_to_one()
    {
        using var host = MakeHost();
        var handler = host.Runtime.CreateObject("Editor").AddComponent<SpawnDataHandler>();
        var row = host.Runtime.CreateObject("Row").AddComponent<SpawnInfoObject>();
        row.Initialize(new SpawnRateInfo { id = "coin", level = 2, weight = 9 });
        handler.infoObjects.Add(row);
        host.StepFrames(1);

        handler.SaveSpawnDatas();
        Assert.False(SaveManager.HasFile(SaveKeys.EditorSpawnData, true));

        var spawner = MakeSpawner(host, batchMax: 1);
        handler.SaveSpawnDatas();
        Assert.True(SaveManager.HasFile(SaveKeys.EditorSpawnData, true));
        Assert.Equal((9, 2), (spawner.spawnListCopy[0].weight, spawner.spawnListCopy[0].batch));
        Assert.Equal(9, SaveManager.LoadFile<SpawnRateInfoJson>(SaveKeys.EditorSpawnData, false, true)!.spawnRates[0].weight);
    }

    private static HeadlessHost MakeHost()
    {
        ContentTypes.Register(typeof(ProgressiveSpawner).Assembly);
        var host = new HeadlessHost(new RuntimeOptions { ContentRoot = RepoPaths.Content, RandomSeed = 3 });
        return host;
    }

    private static ProgressiveSpawner MakeSpawner(HeadlessHost host, int batchMax)
    {
        var spawner = host.Runtime.CreateObject("Spawner").AddComponent<ProgressiveSpawner>();
        spawner.spawnList = [new() { id = "coin", weight = 5, template = host.Runtime.Content.GetTemplate("run/Coin") }];
        spawner.spawnCooldown = 0.5f;
        spawner.minBatchDelay = 0.1f;
        spawner.maxBatchDelay = 0.1f;
        spawner.maxBatchSpawnCount = batchMax;
        spawner.progressionIncreaseTime = 0f;
        host.StepFrames(1);
        return spawner;
    }
}
