using Glimmerfold.Game.Tests.Program;
using Xunit.Abstractions;

namespace Glimmerfold.Game.Tests.Window;

/// <summary>
/// Good and bad objectives told apart by their outline alone, for players who do not tell their colours apart: each
/// pickup and hazard of the line-up is cut out of a real window's frame by how much it differs from the backdrop,
/// whatever its colour, and its outline is measured against its convex hull. A round pickup fills its hull; a
/// spiked hazard leaves the gaps between its points empty.
/// </summary>
[Collection(DesktopCollection.Name)]
public sealed class PickupSilhouetteWindowTests
{
    private const string Scene = "PickupLineup";

    // Half the room between two neighbours of a row (1.8 units, about 94 window pixels apart).
    private const int Reach = 46;

    private const float RoundAtLeast = 0.9f;
    private const float SpikedAtMost = 0.8f;

    public PickupSilhouetteWindowTests(ITestOutputHelper output) => TestOutput.Use(output);

    [SkippableFact]
    public void Every_good_pickup_fills_its_outline_and_every_hazard_is_spiked()
    {
        Skip.IfNot(Desktop.CanDrive, Desktop.SkipReason);

        using var run = new ProgramRun();
        using var layout = new SceneLayout(Scene);
        var shotPath = Path.Combine(run.Folder, "lineup.png");
        using var program = Desktop.StartProgram(
            "--samples", "--scene", Scene, "--seconds", "4", "--screenshot", shotPath,
            "--data-dir", Path.Combine(run.Folder, "data"), "--content", RepoPaths.Content);
        var (exitCode, _, stderr) = Desktop.WaitForExit(program, TimeSpan.FromSeconds(90));
        Assert.True(exitCode == 0, $"exit {exitCode}: {stderr}");

        var shot = new Shot(shotPath);
        var backdrop = shot.Mean(10, 400, 60, 450);
        var measured = new List<string>();
        foreach (var (row, good) in new[] { ("Good", true), ("Bad", false) })
        {
            foreach (var piece in layout.Find($"{Scene}:{row}").Transform.Children)
            {
                var at = layout.WindowPoint(piece.Position);
                var (pixels, solidity) = Silhouette(shot, backdrop, at.X, at.Y);
                measured.Add($"{piece.GameObject.Name} {solidity:0.00}");
                Assert.True(pixels > 200, $"{piece.GameObject.Name} shows only {pixels} pixels at {at}");
                Assert.True(
                    good ? solidity >= RoundAtLeast : solidity <= SpikedAtMost,
                    $"{piece.GameObject.Name} fills {solidity:0.00} of its hull; {(good ? "a good pickup is round" : "a hazard is spiked")} ({string.Join(", ", measured)})");
            }
        }
    }

    /// <summary>The pixels near a point that stand out from the backdrop, and the share of their convex hull they fill.</summary>
    private static (int Pixels, float Solidity) Silhouette(Shot shot, (float R, float G, float B) backdrop, int cx, int cy)
    {
        var corners = new List<(int X, int Y)>();
        var pixels = 0;
        for (var y = cy - Reach; y < cy + Reach; y++)
        {
            for (var x = cx - Reach; x < cx + Reach; x++)
            {
                if (Shot.Difference(shot[x, y], backdrop) > 0.25f)
                {
                    pixels++;
                    corners.AddRange([(x, y), (x + 1, y), (x, y + 1), (x + 1, y + 1)]);
                }
            }
        }

        var hull = Hull(corners);
        return (pixels, hull.Count < 3 ? 0f : pixels / Area(hull));
    }

    // Andrew's monotone chain, counter-clockwise, without repeated or collinear points.
    private static List<(int X, int Y)> Hull(List<(int X, int Y)> points)
    {
        var sorted = points.Distinct().OrderBy(p => p.X).ThenBy(p => p.Y).ToList();
        if (sorted.Count < 3)
        {
            return sorted;
        }

        var hull = new List<(int X, int Y)>();
        foreach (var pass in new[] { sorted, Enumerable.Reverse(sorted).ToList() })
        {
            var start = hull.Count;
            foreach (var p in pass)
            {
                while (hull.Count >= start + 2 && Cross(hull[^2], hull[^1], p) <= 0)
                {
                    hull.RemoveAt(hull.Count - 1);
                }

                hull.Add(p);
            }

            hull.RemoveAt(hull.Count - 1);
        }

        return hull;
    }

    private static long Cross((int X, int Y) o, (int X, int Y) a, (int X, int Y) b) =>
        ((long)(a.X - o.X) * (b.Y - o.Y)) - ((long)(a.Y - o.Y) * (b.X - o.X));

    private static float Area(List<(int X, int Y)> polygon)
    {
        long twice = 0;
        for (var i = 0; i < polygon.Count; i++)
        {
            var (a, b) = (polygon[i], polygon[(i + 1) % polygon.Count]);
            twice += ((long)a.X * b.Y) - ((long)b.X * a.Y);
        }

        return Math.Abs(twice) / 2f;
    }
}
