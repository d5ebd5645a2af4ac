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
/// throws left), the busiest race (the obstacle race: three racers, the computer's two looking ahead with rays,
/// barriers, pads and hurdles, the HUD's markers) and the busiest enemy level (thirty thornlings wandering after the
/// glade's wisps, each with its feelers' two ray casts a frame). The avatar touches nothing, so the column reads what
/// the level's own objects cost: spawning, movers, rotators, trackers, expiry, enemies. One op is one frame; the
/// steady-state frame must allocate 0 B. A race's steady state is its running between sections: the field is taken
/// back along the track before its leader reaches the trigger that places the next section, so no section is placed
/// or removed while it is measured (placing one is the instantiate path, measured in the window with --frame-stats).
/// </summary>
[MemoryDiagnoser]
public class LevelBenchmarks
{
    private const float FrameDelta = 1f / 60f;

    // The field runs from just past the first section's trigger to short of the second's, again and again.
    private const float RaceFrom = 48f;
    private const float RaceTo = 70f;

    private HeadlessHost host = null!;
    private Game.Race.RacerController[] racers = [];

    [Params("Level1", "Level10", "Level11", "Level18", "Level19")]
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
        if (rt.FindObjectOfType<PlayerController>() is { } avatar)
        {
            avatar.GetComponentInChildren<Engine.Physics.Collider>()!.Enabled = false;
        }

        rt.FindObjectOfType<InstructionsController>()!.TapHide();
        host.StepUntil(() => LevelManager.Instance!.GameStarted, 5f);
        if (!LevelManager.Instance!.GameStarted)
        {
            throw new InvalidOperationException("the tap did not start " + Scene);
        }

        racers = rt.FindObjectsOfType<Game.Race.RacerController>().ToArray();
        if (racers.Length > 0 && !host.StepUntil(() => Array.Exists(racers, r => r.Transform.Position.X >= RaceFrom), 20f))
        {
            throw new InvalidOperationException("the race in " + Scene + " did not get going");
        }

        // Warm up: pools of objectives fill, lists and caches reach their size.
        for (var i = 0; i < 60 * 30; i++)
        {
            Frame();
        }

        host.Runtime.LogSinks.Remove(host.Log);
    }

    [GlobalCleanup]
    public void Cleanup() => host.Dispose();

    [Benchmark(OperationsPerInvoke = 1)]
    public void Frame()
    {
        KeepRaceBetweenSections();
        host.Runtime.Step(FrameDelta);
    }

    private void KeepRaceBetweenSections()
    {
        var lead = float.NegativeInfinity;
        foreach (var racer in racers)
        {
            lead = MathF.Max(lead, racer.Transform.Position.X);
        }

        if (lead < RaceTo)
        {
            return;
        }

        foreach (var racer in racers)
        {
            var p = racer.Transform.Position;
            racer.Transform.Position = p with { X = p.X - (RaceTo - RaceFrom) };
        }
    }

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
