using System.Diagnostics;
using System.Globalization;
using System.Numerics;
using Glimmerfold.Engine.Content;
using Glimmerfold.Engine.Core;
using Glimmerfold.Engine.Hosting;
using Glimmerfold.Engine.Scenes;
using Glimmerfold.Game.Core;
using Glimmerfold.Game.Core.Scenes;
using Glimmerfold.Game.Levels;

namespace Glimmerfold.Bench;

/// <summary>
/// A diagnostic, not a benchmark: boots the game headless, opens each level from the main menu as a player does,
/// starts the run with a tap and plays it for a while (the finger held on the avatar and swept across the field,
/// so it catches and is hit), timing every frame and counting its allocations. It prints, per level, the worst
/// frame after the level's first shown frame, how many frames passed 8 ms, the median cost of a frame after the
/// level's first second (what a frame of the level costs) and the bytes those frames allocated.
/// </summary>
public static class FrameProbe
{
    private const float FrameDelta = 1f / 60f;
    private const double SlowFrameMs = 8.0;

    /// <param name="warm">
    /// Plays the first scene once, unmeasured, before the measured runs: the figures then leave out the just-in-time
    /// compilation a fresh process does on its first level.
    /// </param>
    public static int Run(TextWriter output, IReadOnlyList<string> scenes, float playSeconds, bool warm)
    {
        ContentTypes.Register(typeof(GameManager).Assembly);
        output.WriteLine("scene       boot s  first ms  worst ms (at s)   >8ms  median ms  steady B  alloc frames  loads after shown");
        if (warm)
        {
            Probe(scenes[0], 5f);
        }

        foreach (var scene in scenes)
        {
            var r = Probe(scene, playSeconds);
            output.WriteLine(string.Format(
                CultureInfo.InvariantCulture,
                "{0,-10} {1,7:0.000} {2,9:0.00} {3,9:0.00} ({4,5:0.00}) {5,6} {9,10:0.000} {6,9} {7,13} {8,18}",
                scene, r.BootSeconds, r.FirstShownMs, r.WorstMs, r.WorstAt, r.SlowFrames, r.SteadyBytes, r.AllocatingFrames, r.LoadsAfterShown, r.MedianMs));
            foreach (var (at, ms, bytes, loads) in r.Notable)
            {
                output.WriteLine(string.Format(CultureInfo.InvariantCulture, "    at {0,6:0.000} s: {1,7:0.00} ms {2,9} B {3,3} loads", at, ms, bytes, loads));
            }
        }

        return 0;
    }

    private static Result Probe(string scene, float playSeconds)
    {
        var dataDir = Path.Combine(Path.GetTempPath(), "glimmerfold-probe-" + Guid.NewGuid().ToString("N"));
        using var host = new HeadlessHost(new RuntimeOptions { RandomSeed = 1, ContentRoot = ContentLoadBenchmarks.FindContentRoot(), DataDirectory = dataDir });
        host.FailOnUndeclaredErrors = false;
        var rt = host.Runtime;
        rt.Scenes.LoadScene(GameBoot.FirstScene, LoadSceneMode.Single);
        if (!host.StepUntil(() => rt.FindObjectOfType<GameManager>() is { GameLoaded: true } && rt.Scenes.IsLoaded(GameBoot.DefaultTarget), 10f))
        {
            throw new InvalidOperationException("the boot did not reach the main menu");
        }

        var boot = SceneController.Instance!.BootSeconds ?? float.NaN;
        host.Runtime.LogSinks.Remove(host.Log);
        host.StepSeconds(0.5f);
        if (LevelManager.Instance!.Levels.FindIndex(l => l.sceneName == scene) is var index and >= 0)
        {
            LevelManager.Instance.UpdateCurrLevel(index - LevelManager.Instance.CurrLevelIdInt);
            Click(host, "MainMenu:PlayButton");
        }
        else
        {
            SceneController.Instance.OpenSceneAsync(scene, false);
        }

        // Frames from here on are the level's; the first in which it is loaded is its first shown frame.
        var frames = new List<(float At, double Ms, long Bytes, int Loads)>();
        var shownAt = -1;
        var tapped = false;
        var sweepStart = 0f;
        var totalFrames = (int)((playSeconds + 8f) / FrameDelta);
        for (var i = 0; i < totalFrames; i++)
        {
            var t = rt.Time.Time;
            if (shownAt >= 0)
            {
                var since = t - frames[shownAt].At;
                if (!tapped && since >= 1.2f && rt.FindObject(scene + ":TapArea") is { } tap && ScreenLocator.ScreenPosition(tap) is { } at)
                {
                    host.Input.Click(at);
                    tapped = true;
                    sweepStart = t;
                }
                else if (tapped)
                {
                    Sweep(host, rt, t - sweepStart);
                }

                if (since > playSeconds + 1.2f)
                {
                    break;
                }
            }

            var before = GC.GetAllocatedBytesForCurrentThread();
            var start = Stopwatch.GetTimestamp();
            host.StepFrame();
            var ms = Stopwatch.GetElapsedTime(start).TotalMilliseconds;
            var bytes = GC.GetAllocatedBytesForCurrentThread() - before;
            var shown = rt.Scenes.IsLoaded(scene);
            frames.Add((t, ms, bytes, rt.Content.LoadCount));
            if (shown && shownAt < 0)
            {
                shownAt = frames.Count - 1;
            }
        }

        if (shownAt < 0)
        {
            throw new InvalidOperationException(scene + " was never shown");
        }

        var result = new Result { BootSeconds = boot, FirstShownMs = frames[shownAt].Ms };
        var shownTime = frames[shownAt].At;
        result.LoadsAfterShown = frames[^1].Loads - frames[shownAt].Loads;
        var steadyMs = new List<double>();
        for (var i = shownAt + 1; i < frames.Count; i++)
        {
            var f = frames[i];
            if (f.Ms > result.WorstMs)
            {
                result.WorstMs = f.Ms;
                result.WorstAt = f.At - shownTime;
            }

            if (f.Ms > SlowFrameMs)
            {
                result.SlowFrames++;
            }

            if (f.At - shownTime >= 1f)
            {
                steadyMs.Add(f.Ms);
                result.SteadyBytes += f.Bytes;
                if (f.Bytes > 0)
                {
                    result.AllocatingFrames++;
                }
            }

            var loads = f.Loads - frames[i - 1].Loads;
            if (f.Ms > SlowFrameMs || loads > 0 || (f.Bytes > 0 && f.At - shownTime >= 1f && result.Notable.Count < 16))
            {
                result.Notable.Add((f.At - shownTime, f.Ms, f.Bytes, loads));
            }
        }

        steadyMs.Sort();
        result.MedianMs = steadyMs.Count > 0 ? steadyMs[steadyMs.Count / 2] : double.NaN;
        return result;
    }

    /// <summary>The finger on the avatar, then slid slowly from side to side across the lower field.</summary>
    private static void Sweep(HeadlessHost host, Runtime rt, float t)
    {
        var camera = rt.MainCamera;
        var player = rt.FindObject("Player");
        if (camera is null || player is null)
        {
            return;
        }

        var p = player.Transform.Position;
        var on = camera.WorldToScreenPoint(p);
        if (t < FrameDelta * 1.5f)
        {
            host.Input.PointerDown(new Vector2(on.X, on.Y));
            return;
        }

        var depth = Vector3.Dot(p - camera.Transform.Position, camera.Transform.Forward);
        var lo = camera.ViewportToWorldPoint(new Vector3(0.15f, 0.2f, depth));
        var hi = camera.ViewportToWorldPoint(new Vector3(0.85f, 0.2f, depth));
        var x = lo.X + ((hi.X - lo.X) * (0.5f + (0.5f * MathF.Sin(t * 1.3f))));
        var target = camera.WorldToScreenPoint(new Vector3(x, lo.Y, p.Z));
        host.Input.MovePointer(new Vector2(target.X, target.Y));
    }

    private static void Click(HeadlessHost host, string reference)
    {
        var obj = host.Runtime.FindObject(reference) ?? throw new InvalidOperationException("no object " + reference);
        var at = ScreenLocator.ScreenPosition(obj) ?? throw new InvalidOperationException(reference + " is not on screen");
        host.Input.Click(at);
    }

    private sealed class Result
    {
        public float BootSeconds;
        public double FirstShownMs;
        public double WorstMs;
        public float WorstAt;
        public int SlowFrames;
        public double MedianMs;
        public long SteadyBytes;
        public int AllocatingFrames;
        public int LoadsAfterShown;
        public List<(float At, double Ms, long Bytes, int Loads)> Notable { get; } = [];
    }
}
