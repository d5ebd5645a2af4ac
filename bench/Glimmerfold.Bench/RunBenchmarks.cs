using BenchmarkDotNet.Attributes;
using Glimmerfold.Engine.Content;
using Glimmerfold.Engine.Core;
using Glimmerfold.Engine.Hosting;
using Glimmerfold.Engine.Scenes;
using Glimmerfold.Game.Core;
using Glimmerfold.Game.Core.Scenes;
using Glimmerfold.Game.Gameplay.EndOfRun;
using Glimmerfold.Game.Gameplay.Player;
using Glimmerfold.Game.Gameplay.Spawning;

namespace Glimmerfold.Bench;

/// <summary>
/// One frame of the busiest level, endless mode's "GameScene", with its spawner held at full density (the
/// highest level before the shower, the largest batches) and an avatar that never dies. One op is one frame.
/// Without contacts, objectives spawn, fly, spin, expire and go back to their pool: that column must read 0 B.
/// With contacts the avatar catches and is hit as well, and the figure includes what a catch costs outside the
/// run's own code (the player record saved on every coin, score and balance texts).
/// </summary>
[MemoryDiagnoser]
public class RunBenchmarks
{
    private const float FrameDelta = 1f / 60f;

    private HeadlessHost host = null!;

    [Params(false, true)]
    public bool Contacts { get; set; }

    /// <summary>Objects of the spawner on the field after warm-up, shown so the numbers can be read in context.</summary>
    public int Live { get; private set; }

    [GlobalSetup]
    public void Setup()
    {
        ContentTypes.Register(typeof(GameManager).Assembly);
        host = new HeadlessHost(new RuntimeOptions { Headless = true, RandomSeed = 1, ContentRoot = ContentLoadBenchmarks.FindContentRoot() });
        var rt = host.Runtime;
        rt.Scenes.LoadScene(GameBoot.FirstScene, LoadSceneMode.Single);
        host.StepUntil(() => rt.FindObjectOfType<GameManager>() is { GameLoaded: true }, 10f);
        SceneController.Instance!.OpenSceneAsync("GameScene", false);
        host.StepUntil(() => rt.Scenes.IsLoaded("GameScene") && rt.FindObjectOfType<ProgressiveSpawner>() is not null, 10f);
        host.StepSeconds(1f);

        var health = rt.FindObjectOfType<HealthController>()!;
        health.maxVal = float.MaxValue;
        health.CurrVal = float.MaxValue;
        var spawner = rt.FindObjectOfType<ProgressiveSpawner>()!;
        spawner.progressionIncreaseTime = 0f;
        spawner.currLevel = spawner.maxProgressionLevel - 1;
        spawner.currMaxSpawnCount = spawner.maxBatchSpawnCount;
        GameManager.RaisePlayerActive(true);
        GameManager.RaiseSpawnActive(true);
        if (!Contacts)
        {
            rt.FindObjectOfType<PlayerController>()!.GetComponentInChildren<Engine.Physics.Collider>()!.Enabled = false;
        }

        // Warm up: pools of objectives and effects fill, lists and caches reach their size.
        for (var i = 0; i < 60 * 120; i++)
        {
            rt.Step(FrameDelta);
        }

        Live = spawner.spawnedObjects.Count;

        // The host keeps every log line for tests to read; a benchmark measures the game, not that record.
        host.Runtime.LogSinks.Remove(host.Log);
    }

    [GlobalCleanup]
    public void Cleanup() => host.Dispose();

    [Benchmark(OperationsPerInvoke = 1)]
    public void Frame() => host.Runtime.Step(FrameDelta);

    /// <summary>Runs outside BenchmarkDotNet: the bytes that <paramref name="frames"/> steady frames allocate.</summary>
    public static long MeasureSteadyStateAllocation(int frames, bool contacts)
    {
        var b = new RunBenchmarks { Contacts = contacts };
        b.Setup();
        var bytes = SteadyAllocation.Count(b.Frame, frames);
        Console.WriteLine($"GameScene at full density{(contacts ? " with contacts" : string.Empty)}: {b.Live} objectives on the field");
        b.Cleanup();
        return bytes;
    }
}
