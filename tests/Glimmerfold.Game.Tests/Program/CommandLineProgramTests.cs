using Xunit.Abstractions;

namespace Glimmerfold.Game.Tests.Program;

/// <summary>What the program answers to help, bad options and bad scripts, before any frame runs.</summary>
public sealed class CommandLineProgramTests
{
    public CommandLineProgramTests(ITestOutputHelper output) => TestOutput.Use(output);

    [Fact]
    public void Help_prints_the_options_and_exits_0()
    {
        using var run = new ProgramRun();

        Assert.Equal(0, run.RunRaw("--help"));
        Assert.Contains("--headless", run.Stdout);
        Assert.Contains("--input-script", run.Stdout);
    }

    [Theory]
    [InlineData("--frobnicate", "--frobnicate")]
    [InlineData("--frames", "--frames")]
    [InlineData("--frames abc", "abc")]
    [InlineData("--seconds -x", "--seconds")]
    public void A_bad_option_exits_2_and_names_it(string args, string named)
    {
        using var run = new ProgramRun();

        Assert.Equal(2, run.Run([.. args.Split(' '), "--headless"]));
        Assert.Contains(named, run.Stderr);
        Assert.DoesNotContain("\"frames\"", run.Stdout);
    }

    [Theory]
    [InlineData("1.0 jump EngineShowcase:ClickButton", "jump")]
    [InlineData("soon click EngineShowcase:ClickButton", "soon")]
    [InlineData("1.0 click", "click")]
    [InlineData("1.0 expect-text \"EngineShowcase:ClickLabel", "quote")]
    public void A_script_with_a_bad_line_exits_2_naming_the_line(string badLine, string named)
    {
        using var run = new ProgramRun();
        var script = run.Script("# fine so far", "0.5 click EngineShowcase:ClickButton", badLine);

        Assert.Equal(2, run.Run("--headless", "--scene", "EngineShowcase", "--input-script", script, "--status"));
        Assert.Contains("script.txt:3", run.Stderr);
        Assert.Contains(named, run.Stderr, StringComparison.OrdinalIgnoreCase);
    }

    [Fact]
    public void A_missing_script_exits_2()
    {
        using var run = new ProgramRun();

        Assert.Equal(2, run.Run("--headless", "--input-script", Path.Combine(run.Folder, "nope.txt")));
        Assert.Contains("nope.txt", run.Stderr);
    }
}
