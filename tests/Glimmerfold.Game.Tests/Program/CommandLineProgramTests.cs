/*
 * Checks how the program answers on the command line: the exit code, and which words reach stdout
 * or stderr. Help and bad input go through a ProgramRun, which starts the program with the given
 * arguments and keeps its output, while the exact error wording is compared by calling
 * CommandLineOptions.Parse directly. Bad scripts are first written with run.Script, whose returned
 * path goes to --input-script. A refused command line or script is expected to give exit code 2,
 * and help gives 0.
 */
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

        // --headless is appended after the split words, so the "--frames" row becomes "--frames
        // --headless": an option whose value is missing because another option follows, not
        // because the line ends.
        Assert.Equal(2, run.Run([.. args.Split(' '), "--headless"]));
        Assert.Contains(named, run.Stderr);
        Assert.DoesNotContain("\"frames\"", run.Stdout);
    }

    [Theory]
    [InlineData("--scene --data-dir D", "--scene needs a value (a scene name), but the next argument \"--data-dir\" is an option")]
    [InlineData("--print-save --status", "--print-save needs a value (a save key), but the next argument \"--status\" is an option")]
    [InlineData("--screenshot --headless", "--screenshot needs a value (a PNG file to write), but the next argument \"--headless\" is an option")]
    [InlineData("--input-script --seed 4", "--input-script needs a value (a script file), but the next argument \"--seed\" is an option")]
    [InlineData("--data-dir --scene Store", "--data-dir needs a value (a folder), but the next argument \"--scene\" is an option")]
    [InlineData("--content --headless", "--content needs a value (a content folder), but the next argument \"--headless\" is an option")]
    [InlineData("--frames --status", "--frames needs a value (a number of frames), but the next argument \"--status\" is an option")]
    [InlineData("--seconds --status", "--seconds needs a value (a number of seconds), but the next argument \"--status\" is an option")]
    [InlineData("--seed --status", "--seed needs a value (a whole number), but the next argument \"--status\" is an option")]
    [InlineData("--headless --scene", "--scene needs a value (a scene name)")]
    [InlineData("--frames -1", "--frames needs a whole number of frames from 0 to 2147483647, not \"-1\"")]
    [InlineData("--frames 99999999999", "--frames needs a whole number of frames from 0 to 2147483647, not \"99999999999\"")]
    [InlineData("--seconds NaN", "--seconds needs a number of seconds, 0 or more, not \"NaN\"")]
    [InlineData("--seed 1.5", "--seed needs a whole number from -2147483648 to 2147483647, not \"1.5\"")]
    public void An_option_without_its_value_is_named_with_what_it_needs_and_the_next_option_is_not_taken_for_it(string line, string error)
    {
        // The line is split at single blanks, so no value in these rows may hold a blank. The
        // whole message is compared, so rewording an error in the parser means changing its row
        // here.
        var options = CommandLineOptions.Parse(line.Split(' '));
        Assert.Equal(error, options.Error);
    }

    [Fact]
    public void The_option_after_a_missing_value_keeps_its_own_meaning()
    {
        // A leading dash alone does not make an argument an option: "--data-dir" is refused as the
        // scene name and then read normally, yet "-5" is accepted as the seed.
        var options = CommandLineOptions.Parse(["--scene", "--data-dir", "D", "--seed", "-5"]);
        Assert.Null(options.Scene);
        Assert.Equal("D", options.DataDir);
        Assert.Equal(-5, options.Seed);

        using var run = new ProgramRun();
        Assert.Equal(2, run.RunRaw("--headless", "--scene", "--data-dir", Path.Combine(run.Folder, "data")));
        Assert.Contains("--scene needs a value (a scene name)", run.Stderr);
        // Had --scene swallowed "--data-dir", the path after it would be left over as an argument
        // of its own.
        Assert.DoesNotContain("unknown option", run.Stderr);
        // The folder was named by a valid --data-dir, so its absence shows that the refusal comes
        // before the data folder is made.
        Assert.False(Directory.Exists(Path.Combine(run.Folder, "data")));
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

        Assert.Equal(2, run.Run("--headless", "--samples", "--scene", "EngineShowcase", "--input-script", script, "--status"));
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
