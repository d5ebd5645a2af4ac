/*
 * Checks that a NaN or an infinity among the game's fields becomes a string in the status line, as
 * JSON has no number for them.
 */
using System.Text.Json;
using Glimmerfold.Engine.Core;

namespace Glimmerfold.Game.Tests.Program;

public sealed class StatusLineTests
{
    [Theory]
    [InlineData(double.NaN, "NaN")]
    [InlineData(double.PositiveInfinity, "Infinity")]
    [InlineData(float.NegativeInfinity, "-Infinity")]
    public void A_game_field_that_is_not_a_finite_number_is_written_as_its_name_and_the_line_stays_whole(double value, string written)
    {
        using var runtime = new Runtime();
        var fields = new Dictionary<string, object?> { ["score"] = value, ["coins"] = 12 };

        var line = StatusLine.Build(runtime, new FrameStats(), 0, [], fields);

        // Parsing throws on malformed JSON, so reaching the coins shows that the field beside the
        // odd one survived.
        var status = JsonDocument.Parse(line).RootElement;
        Assert.Equal(written, status.GetProperty("score").GetString());
        Assert.Equal(12, status.GetProperty("coins").GetInt32());
    }
}
