using BenchmarkDotNet.Attributes;
using Glimmerfold.Engine.Content;
using Glimmerfold.Engine.Core;
using Glimmerfold.Engine.Hosting;
using Glimmerfold.Engine.Scenes;
using Glimmerfold.Game.Core;
using Glimmerfold.Game.Core.Scenes;
using Glimmerfold.Game.Gameplay.Player;
using Glimmerfold.Game.Levels;
using Glimmerfold.Game.Menus;

namespace Glimmerfold.Bench;

/// <summary>
/// One frame of a level in play, opened from the main menu as a player does and started with the overlay's tap:
/// the first level beside the busiest of the new kinds (the arena, with its orbits, its shade and glints appearing
/// all over the hall), the launch level (stones waiting in their rack, the geyser, the bomb, the watch on the
/// throws left) and the busiest enemy level (thirty thornlings wandering after the glade's wisps, each with its
/// feelers' two ray casts a frame). The avatar touches nothing, so the column reads what the level's own objects
/// cost: spawning, movers, rotators, trackers, expiry, enemies. One op is one frame; the steady-state frame must
/// allocate 0 B.
/// </summary>
[MemoryDiagnoser]
public class LevelBenchmarks
{
    private const float FrameDelta = 1f / 60f;

    private HeadlessHost host = null!;

    [Params("Level1", "Level10", "Level11", "Level19")]
    public string Scene { get; set; } = "Level1";

    [GlobalSetup]
    public void Setup()
    {
        ContentTypes.Register(typeof(GameManager).Assembly);
        host = new HeadlessHost(new RuntimeOptions { Headless = true, RandomSeed = 1, ContentRoot = ContentLoadBenchmarks.FindContentRoot() });
        var rt = host.Runtime;
        rt.Scenes.LoadScene(GameBoot.FirstScene, LoadSceneMode.Single);
        host.StepUntil(() => rt.FindObjectOfType<GameManager>() is { GameLoaded: true } && rt.Scenes.IsLoaded(GameBoot.DefaultTarget), 10f);
        var level = int.Parse(Scene.AsSpan(5), System.Globalization.CultureInfo.InvariantCulture);
        var levels = LevelManager.Instance!;
        var index = levels.Levels.FindIndex(l => l.sceneName == Scene);
        levels.UpdateCurrLevel((index >= 0 ? index : level - 1) - levels.CurrLevelIdInt);
        SceneController.Instance!.OpenSceneAsync(Scene, false);
        host.StepUntil(() => rt.Scenes.IsLoaded(Scene) && rt.FindObjectOfType<InstructionsController>() is not null, 10f);
        host.StepSeconds(1f);
        rt.FindObjectOfType<PlayerController>()!.GetComponentInChildren<Engine.Physics.Collider>()!.Enabled = false;
        rt.FindObjectOfType<InstructionsController>()!.TapHide();
        host.StepUntil(() => LevelManager.Instance!.GameStarted, 5f);
        if (!LevelManager.Instance!.GameStarted)
        {
            throw new InvalidOperationException("the tap did not start " + Scene);
        }

        // Warm up: pools of objectives fill, lists and caches reach their size.
        for (var i = 0; i < 60 * 30; i++)
        {
            rt.Step(FrameDelta);
        }

        host.Runtime.LogSinks.Remove(host.Log);
    }

    [GlobalCleanup]
    public void Cleanup() => host.Dispose();

    [Benchmark(OperationsPerInvoke = 1)]
    public void Frame() => host.Runtime.Step(FrameDelta);

    /// <summary>Runs outside BenchmarkDotNet: the bytes that <paramref name="frames"/> steady frames of the level allocate.</summary>
    public static long MeasureSteadyStateAllocation(string scene, int frames)
    {
        var b = new LevelBenchmarks { Scene = scene };
        b.Setup();
        var bytes = SteadyAllocation.Count(b.Frame, frames);
        b.Cleanup();
        return bytes;
    }
}
