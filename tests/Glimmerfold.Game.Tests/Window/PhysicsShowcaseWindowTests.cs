using System.Numerics;
using Glimmerfold.Game.Tests.Program;
using Xunit.Abstractions;

namespace Glimmerfold.Game.Tests.Window;

/// <summary>
/// The physics showcase in a real window: the dropped bodies come to rest on the floor, particles show, and the
/// frame figures the status line reports hold the parts of each frame.
/// </summary>
[Collection(DesktopCollection.Name)]
public sealed class PhysicsShowcaseWindowTests
{
    // Hues of the scene's materials: the crates are amber and orange, the balls cyan, the fountain magenta.
    private const float CrateHueMin = 15f, CrateHueMax = 50f;
    private const float BallHueMin = 180f, BallHueMax = 200f;
    private const float SparkleHueMin = 285f, SparkleHueMax = 330f;

    public PhysicsShowcaseWindowTests(ITestOutputHelper output) => TestOutput.Use(output);

    [SkippableFact]
    public void Bodies_rest_on_the_floor_and_particles_are_drawn()
    {
        Skip.IfNot(Desktop.CanDrive, Desktop.SkipReason);

        using var run = new ProgramRun();
        using var layout = new SceneLayout("PhysicsShowcase");

        // The floor's top face is 8 x 8 around the origin; its far edge is the highest row it reaches on screen.
        var farLeft = layout.WindowPoint(new Vector3(-4f, 0f, 4f));
        var nearLeft = layout.WindowPoint(new Vector3(-4f, 0f, -4f));
        var panel = layout.WindowRect("PhysicsShowcase:Canvas/Panel");
        var hint = layout.WindowRect("PhysicsShowcase:Canvas/Hint");
        int regionTop = panel.Bottom + 4, regionBottom = hint.Top - 4;

        var early = Path.Combine(run.Folder, "early.png");
        var late = Path.Combine(run.Folder, "late.png");
        var script = run.Script($"7.0 screenshot \"{early}\"");
        using var program = Desktop.StartProgram(
            "--samples", "--scene", "PhysicsShowcase", "--seconds", "9", "--screenshot", late, "--input-script", script,
            "--data-dir", Path.Combine(run.Folder, "data"), "--content", RepoPaths.Content, "--status", "--frame-stats");
        var (exitCode, stdout, stderr) = Desktop.WaitForExit(program, TimeSpan.FromSeconds(90));
        Assert.True(exitCode == 0, $"exit {exitCode}: {stderr}");
        AssertFramePhases(stdout);

        var before = new Shot(early);
        var after = new Shot(late);
        foreach (var (name, hueMin, hueMax) in new[] { ("crate", CrateHueMin, CrateHueMax), ("ball", BallHueMin, BallHueMax) })
        {
            var a = before.PixelsOfHue(hueMin, hueMax, 0, regionTop, after.Width, regionBottom).ToHashSet();
            var b = after.PixelsOfHue(hueMin, hueMax, 0, regionTop, after.Width, regionBottom);
            Assert.True(b.Count > 1000, $"only {b.Count} {name} pixels in view");

            // On the floor: below its far edge (less a body's height) and above its near edge.
            var onFloor = b.Count(p => p.Y >= farLeft.Y - 50 && p.Y <= nearLeft.Y);
            Assert.True(onFloor >= b.Count * 0.97f, $"{b.Count - onFloor} of {b.Count} {name} pixels are off the floor");

            // At rest: two seconds later they cover the same pixels.
            var union = new HashSet<(int, int)>(a);
            union.UnionWith(b);
            var same = b.Count(a.Contains);
            Assert.True(same >= union.Count * 0.9f, $"{name} pixels moved: {same} of {union.Count} unchanged");
        }

        var sparkles = after.PixelsOfHue(SparkleHueMin, SparkleHueMax, 0, regionTop, after.Width, regionBottom, minSaturation: 0.4f).Count;
        Assert.True(sparkles > 150, $"only {sparkles} particle pixels");
    }

    // Each part of a window frame takes some time (present holds the wait that paces the frame), so a part read as
    // zero, or missing, was not measured.
    private static void AssertFramePhases(string stdout)
    {
        var line = stdout.Split('\n').Select(l => l.Trim()).LastOrDefault(l => l.StartsWith('{'));
        Assert.True(line is not null, "no status line on stdout:\n" + stdout);
        using var status = System.Text.Json.JsonDocument.Parse(line!);
        double Read(string name) => status.RootElement.GetProperty(name).GetDouble();

        foreach (var phase in new[] { "update", "draw", "present" })
        {
            Assert.True(Read(phase + "MsMedian") > 0, phase + ": " + line);
            Assert.True(Read(phase + "MsP99") >= Read(phase + "MsMedian"), phase + ": " + line);
        }

        Assert.True(Read("frameMsMax") >= Read("frameMsP99") && Read("frameMsP99") >= Read("frameMsMedian"), line);
    }
}
