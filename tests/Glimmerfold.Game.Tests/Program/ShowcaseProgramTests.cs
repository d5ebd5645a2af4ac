using System.Text.RegularExpressions;
using Xunit.Abstractions;

namespace Glimmerfold.Game.Tests.Program;

/// <summary>The program run headless end to end on the showcase scenes (loaded with --samples), driven by input scripts.</summary>
public sealed class ShowcaseProgramTests
{
    // The boot shows the loading screen first; the scripts act once the showcase is up.
    private const string AfterBoot = "3.0";

    public ShowcaseProgramTests(ITestOutputHelper output) => TestOutput.Use(output);

    [Theory]
    [InlineData("Clicked 2", 0)]
    [InlineData("Clicked 3", 1)]
    public void Clicking_the_button_twice_counts_two_clicks(string expected, int exitCode)
    {
        using var run = new ProgramRun();
        var script = run.Script(
            "# two presses on the button, then read the label",
            AfterBoot + " click EngineShowcase:ClickButton",
            "3.5 click EngineShowcase:ClickButton",
            $"4.0 expect-text EngineShowcase:ClickLabel \"{expected}\"");

        Assert.Equal(exitCode, run.Run("--headless", "--samples", "--scene", "EngineShowcase", "--input-script", script, "--status"));

        var status = run.Status();
        Assert.Equal("EngineShowcase", status.GetProperty("scene").GetString());
        Assert.True(status.GetProperty("frames").GetInt32() > 0);
        Assert.Equal(0, status.GetProperty("errors").GetInt32());
        var failures = status.GetProperty("failedExpectations").EnumerateArray().Select(f => f.GetString()!).ToArray();
        if (exitCode == 0)
        {
            Assert.Empty(failures);
        }
        else
        {
            var failure = Assert.Single(failures);
            Assert.Contains("EngineShowcase:ClickLabel", failure);
            Assert.Contains(expected, failure);
            Assert.Contains("Clicked 2", failure);
        }
    }

    [Fact]
    public void Physics_showcase_counts_the_gate_and_explodes_where_the_floor_is_clicked()
    {
        using var run = new ProgramRun();

        // Twelve bodies are dropped straight through the gate, so once they rest each has entered and left once.
        var script = run.Script(
            "7.0 expect-text PhysicsShowcase:TriggerLabel \"Enter 12 / Exit 12\"",
            "7.5 click PhysicsShowcase:Floor",
            "8.0 click PhysicsShowcase:Floor",
            "8.5 click PhysicsShowcase:Floor");

        var code = run.Run("--headless", "--samples", "--scene", "PhysicsShowcase", "--input-script", script, "--status");

        var status = run.Status();
        Assert.True(code == 0, "failed: " + string.Join("; ", status.GetProperty("failedExpectations").EnumerateArray()));
        Assert.Equal("PhysicsShowcase", status.GetProperty("scene").GetString());
        Assert.Equal(0, status.GetProperty("errors").GetInt32());

        // Each click must have hit the play field near the floor's centre and thrown bodies about.
        var explosions = run.Log.Lines
            .Select(l => Regex.Match(l.Message, @"^Explosion at \((?<x>[-\d.]+), (?<y>[-\d.]+), (?<z>[-\d.]+)\) pushed (?<n>\d+) bodies"))
            .Where(m => m.Success)
            .ToArray();
        Assert.Equal(3, explosions.Length);
        Assert.All(explosions, m =>
        {
            Assert.True(int.Parse(m.Groups["n"].Value) > 0, m.Value);
            Assert.InRange(float.Parse(m.Groups["y"].Value, System.Globalization.CultureInfo.InvariantCulture), -0.1f, 2f);
        });
    }
}
