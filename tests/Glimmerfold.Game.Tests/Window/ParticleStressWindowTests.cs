using Glimmerfold.Game.Tests.Program;
using Xunit.Abstractions;

namespace Glimmerfold.Game.Tests.Window;

/// <summary>
/// The particle stress field in a real window: each fountain's sparkles show in its own colour around the point
/// where the camera sees the fountain, so the quads are placed as the meshes are and keep their colours' channels.
/// </summary>
[Collection(DesktopCollection.Name)]
public sealed class ParticleStressWindowTests
{
    public ParticleStressWindowTests(ITestOutputHelper output) => TestOutput.Use(output);

    // Hues of three fountains whose colours no other fountain shares, and how far their sparkles spread on screen.
    private static readonly (string Name, float HueMin, float HueMax)[] Fountains =
    [
        ("Cyan", 180f, 200f),
        ("Magenta", 295f, 320f),
        ("Green", 125f, 145f),
    ];

    private const int Reach = 120, CentreSlack = 30;

    [SkippableFact]
    public void Each_fountain_shows_its_own_colour_around_where_it_stands()
    {
        Skip.IfNot(Desktop.CanDrive, Desktop.SkipReason);

        using var run = new ProgramRun();
        using var layout = new SceneLayout("ParticleStress");
        var shotPath = Path.Combine(run.Folder, "field.png");
        using var program = Desktop.StartProgram(
            "--samples", "--scene", "ParticleStress", "--seconds", "5", "--screenshot", shotPath,
            "--data-dir", Path.Combine(run.Folder, "data"), "--content", RepoPaths.Content);
        var (exitCode, _, stderr) = Desktop.WaitForExit(program, TimeSpan.FromSeconds(90));
        Assert.True(exitCode == 0, $"exit {exitCode}: {stderr}");

        var shot = new Shot(shotPath);
        foreach (var (name, hueMin, hueMax) in Fountains)
        {
            var at = layout.WindowPoint(layout.Find($"ParticleStress:Fountains/{name}").Transform.Position);
            var pixels = shot.PixelsOfHue(hueMin, hueMax, 0, 0, shot.Width, shot.Height, minSaturation: 0.4f);
            var near = pixels.Where(p => Math.Abs(p.X - at.X) <= Reach && Math.Abs(p.Y - at.Y) <= Reach).ToList();
            Assert.True(near.Count > 3000, $"only {near.Count} {name} pixels around {at}");
            Assert.True(near.Count >= pixels.Count * 0.9f, $"{pixels.Count - near.Count} of {pixels.Count} {name} pixels are far from {at}");

            var centreX = near.Average(p => p.X);
            var centreY = near.Average(p => p.Y);
            Assert.True(
                Math.Abs(centreX - at.X) <= CentreSlack && Math.Abs(centreY - at.Y) <= CentreSlack,
                $"{name} sparkles centre on ({centreX:F0}, {centreY:F0}), the fountain stands at {at}");
        }
    }
}
