using System.Text.RegularExpressions;
using Xunit.Abstractions;

namespace Glimmerfold.Game.Tests.Program;

/// <summary>--check-content: every check over a content folder, one line per problem, the exit code says if any.</summary>
public sealed partial class CheckContentProgramTests
{
    public CheckContentProgramTests(ITestOutputHelper output) => TestOutput.Use(output);

    [Fact]
    public void The_checkout_s_content_is_clean()
    {
        using var run = new ProgramRun();

        Assert.True(0 == run.RunRaw("--check-content", "--content", RepoPaths.Content), run.Stdout + run.Stderr);
        Assert.Empty(run.Stdout);
        Assert.Contains("no problems", run.Stderr);
    }

    [Fact]
    public void A_broken_table_reference_exits_1_with_a_file_path_message_line()
    {
        using var copy = new ContentCopy();
        copy.Edit("tables/IconDB.json", table => table["data"]![2]!["iconSprite"] = "icons/noSuchSprite");
        using var run = new ProgramRun();
        run.Log.Expect("no sprite named icons/noSuchSprite");

        Assert.Equal(1, run.RunRaw("--check-content", "--content", copy.Root));

        var line = Assert.Single(run.Stdout.Split('\n', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries));
        var parts = ProblemLine().Match(line);
        Assert.True(parts.Success, line);
        Assert.Equal("content/tables/IconDB.json", parts.Groups["file"].Value);
        Assert.Equal("IconDatabase.data[2].iconSprite", parts.Groups["path"].Value);
        Assert.Contains("icons/noSuchSprite", parts.Groups["message"].Value);
        Assert.Contains("1 problem", run.Stderr);
    }

    [GeneratedRegex("^(?<file>[^:]+): (?<path>[^:]+): (?<message>.+)$")]
    private static partial Regex ProblemLine();
}
