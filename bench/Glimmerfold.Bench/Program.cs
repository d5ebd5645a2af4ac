using BenchmarkDotNet.Running;

namespace Glimmerfold.Bench;

public static class Program
{
    public static int Main(string[] args)
    {
        if (args.Length > 0 && args[0] == "--alloc-check")
        {
            // A quick check without the full harness: bytes allocated by 600 steady-state frames.
            var bytes = FrameBenchmarks.MeasureSteadyStateAllocation(600);
            Console.WriteLine($"steady-state frames allocated {bytes} bytes over 600 frames");
            var run = RunBenchmarks.MeasureSteadyStateAllocation(600, contacts: false);
            Console.WriteLine($"steady-state run frames allocated {run} bytes over 600 frames");

            // Catches save the player record and redraw texts outside the run's code: shown, not held to 0.
            var caught = RunBenchmarks.MeasureSteadyStateAllocation(600, contacts: true);
            Console.WriteLine($"run frames with contacts allocated {caught} bytes over 600 frames");
            var levels = 0L;
            foreach (var scene in new[] { "Level1", "Level10", "Level11", "Level18", "Level19" })
            {
                var level = LevelBenchmarks.MeasureSteadyStateAllocation(scene, 600);
                Console.WriteLine($"{scene} in play allocated {level} bytes over 600 frames");
                levels += level;
            }

            return bytes == 0 && run == 0 && levels == 0 ? 0 : 1;
        }

        if (args.Length > 0 && args[0] == "--frame-probe")
        {
            // Every level opened from the menu and played with catches: frame times and allocations, per level.
            var warm = args.Contains("--warm");
            string[] named = [.. args.Skip(1).Where(a => a != "--warm")];
            string[] scenes = named.Length > 0 ? named : ["Level1", "Level2", "Level3", "Level4", "Level5", "Level6", "Level7", "Level8", "Level9", "Level10", "GameScene"];
            return FrameProbe.Run(Console.Out, scenes, 30f, warm);
        }

        if (args.Length > 0 && args[0] == "--physics-ratio")
        {
            // A few seconds side by side, for use before a commit; the BenchmarkDotNet run is the careful one.
            return PhysicsBenchmarks.RunRatio(Console.Out, [100, 500, 2000]);
        }

        if (args.Length > 0 && args[0] == "--ui-ratio")
        {
            // The same few seconds for the UI pass: today's against the whole-tree pass it replaced, on ListStress.
            return ListStressBenchmarks.RunRatio(Console.Out);
        }

        if (args.Length > 0 && args[0] == "--token-load")
        {
            // Seconds per run and clients, for the token server's README; exit 1 when the mixed p99 is over 10 ms.
            var seconds = args.Length > 1 ? double.Parse(args[1], System.Globalization.CultureInfo.InvariantCulture) : 10;
            var clients = args.Length > 2 ? int.Parse(args[2], System.Globalization.CultureInfo.InvariantCulture) : 16;
            return TokenServerLoad.RunAsync(Console.Out, seconds, clients).GetAwaiter().GetResult();
        }

        BenchmarkSwitcher.FromAssembly(typeof(Program).Assembly).Run(args);
        return 0;
    }
}
