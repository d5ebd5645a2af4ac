/*
 * Checks the text parsers, weighted picks, shuffle and screen-bounds fallback of Utilities, and
 * the vector helpers of MathUtility. Random cases pass a GameRandom with a fixed seed, so each run
 * repeats the same draws. Cases that depend on the culture or on logged errors go through
 * UnderCulture, which runs one call and returns its value together with the errors it logged.
 */
using System.Globalization;
using System.Numerics;
using Glimmerfold.Engine.Diagnostics;
using Glimmerfold.Engine.Mathematics;
using Glimmerfold.Game.Core;

namespace Glimmerfold.Game.Tests.Core;

public sealed class UtilitiesTests
{
    /// <summary>
    /// Bad text gives 0 and one logged error, not an exception. In de-DE the point groups
    /// thousands, so "1.000" could pass there as 1000; it must be refused instead.
    /// </summary>
    [Theory]
    [InlineData("", "42", 42, false)]
    [InlineData("de-DE", "42", 42, false)]
    [InlineData("en-US", "-7", -7, false)]
    [InlineData("", "12a", 0, true)]
    [InlineData("de-DE", "1.000", 0, true)]
    [InlineData("", "", 0, true)]
    public void String_to_int_reads_designer_text_the_same_under_every_culture(string culture, string text, int expected, bool logsError)
    {
        var (value, errors) = UnderCulture(culture, () => Utilities.StringToInt(text));

        Assert.Equal(expected, value);
        if (logsError)
        {
            Assert.Equal($"Cannot parse {text} to int! Returning 0", Assert.Single(errors));
        }
        else
        {
            Assert.Empty(errors);
        }
    }

    [Theory]
    [InlineData("", "0.5", 0.5f, false)]
    [InlineData("en-US", "0.5", 0.5f, false)]
    [InlineData("de-DE", "0.5", 0.5f, false)] // a comma-decimal phone must not read a half as 5
    [InlineData("fr-FR", "1.25", 1.25f, false)]
    [InlineData("de-DE", "1e3", 1000f, false)]
    [InlineData("", "abc", 0f, true)]
    public void String_to_float_uses_the_invariant_culture(string culture, string text, float expected, bool logsError)
    {
        var (value, errors) = UnderCulture(culture, () => Utilities.StringToFloat(text));

        Assert.Equal(expected, value);
        Assert.Equal(logsError ? 1 : 0, errors.Count);
        if (logsError)
        {
            Assert.Equal($"Cannot parse {text} to float! Returning 0", errors[0]);
        }
    }

    [Fact]
    public void Id_as_int_goes_through_the_same_parser()
    {
        var record = new IconData("17", null);
        Assert.Equal(17, record.IdAsInt());
    }

    /// <summary>
    /// The zero weights stand before and after the winning one, so a wrong comparison at either end
    /// of the range can show up within the 500 draws.
    /// </summary>
    [Theory]
    [InlineData(new[] { 0f, 0f, 5f }, "c")]
    [InlineData(new[] { 0f, 3f, 0f }, "b")]
    [InlineData(new[] { 0f, 0f, 0f }, "")] // nothing can win: the walk falls through
    public void Randomize_data_never_picks_a_zero_weight(float[] chances, string onlyResult)
    {
        var random = new GameRandom(7);
        var ids = new[] { "a", "b", "c" };
        for (var i = 0; i < 500; i++)
        {
            Assert.Equal(onlyResult, Utilities.RandomizeData(ids, chances, random));
        }
    }

    [Fact]
    public void Randomize_data_follows_the_weights_and_reads_only_as_many_chances_as_ids()
    {
        var random = new GameRandom(11);
        var ids = new[] { "rare", "common" };

        // The third chance belongs to no id and must not count towards the total.
        var chances = new[] { 1f, 3f, 1000f };
        // The empty key stands for a draw that no id wins. Without it such a draw would throw on
        // the missing key instead of showing up in the counts.
        var counts = new Dictionary<string, int> { ["rare"] = 0, ["common"] = 0, [""] = 0 };
        for (var i = 0; i < 4000; i++)
        {
            counts[Utilities.RandomizeData(ids, chances, random)]++;
        }

        // Weights 1 and 3 total 4, so 4000 draws give about 1000 rare and 3000 common, with 150
        // allowed either way. Were the third chance counted, rare would come up only about 4
        // times.
        Assert.InRange(counts["rare"], 850, 1150);
        Assert.InRange(counts["common"], 2850, 3150);
    }

    [Fact]
    public void Randomize_list_shuffles_in_place_and_keeps_every_element()
    {
        var list = Enumerable.Range(0, 50).ToList();
        var result = Utilities.RandomizeList(list, new GameRandom(3));

        Assert.Same(list, result);
        // Sorting the result back to 0 to 49 catches a lost or doubled element, and the next
        // assertion catches a shuffle that moved nothing.
        Assert.Equal(Enumerable.Range(0, 50), list.Order());
        Assert.NotEqual(Enumerable.Range(0, 50), list);
    }

    [Fact]
    public void Randomize_vector_from_2_d_bounds_draws_z_from_the_x_bounds()
    {
        var random = new GameRandom(5);
        for (var i = 0; i < 200; i++)
        {
            var v = MathUtility.RandomizeVector(new Vector2(10f, -1f), new Vector2(20f, 1f), random);
            Assert.InRange(v.X, 10f, 20f);
            Assert.InRange(v.Y, -1f, 1f);
            // The Y bounds do not overlap 10 to 20, so a Z drawn from them, or left at zero, would
            // fail here.
            Assert.InRange(v.Z, 10f, 20f);
        }
    }

    /// <summary>
    /// In the last row min is 10 and max is 0: 5 is above max and becomes 0, and min is not applied
    /// to that result. Testing min first would give 10.
    /// </summary>
    [Theory]
    [InlineData(5f, 0f, 10f, 5f)]
    [InlineData(12f, 0f, 10f, 10f)]
    [InlineData(-3f, 0f, 10f, 0f)]
    [InlineData(5f, 10f, 0f, 0f)] // inverted bounds: max is tested first
    public void Clamp_vector_3_tests_max_before_min(float value, float min, float max, float expected)
    {
        var clamped = MathUtility.ClampVector3(new Vector3(min), new Vector3(max), new Vector3(value));
        Assert.Equal(new Vector3(expected), clamped);
    }

    [Fact]
    public void In_screen_bounds_with_an_unknown_axis_answers_true_and_says_so()
    {
        var (value, errors) = UnderCulture(string.Empty, () => Utilities.InScreenBounds(Vector3.Zero, "z"));
        Assert.True(value);
        Assert.Equal("Not valid input! Returning true", Assert.Single(errors));
    }

    /// <summary>
    /// Runs the action under the named culture, an empty name meaning the invariant one, with the
    /// log sent to a fresh capture. The log scope ends with the method, so the errors returned
    /// belong to this one call.
    /// </summary>
    private static (T Value, IReadOnlyList<string> Errors) UnderCulture<T>(string culture, Func<T> action)
    {
        var before = CultureInfo.CurrentCulture;
        var capture = new LogCapture();
        using var logScope = Log.To(capture);
        try
        {
            CultureInfo.CurrentCulture = culture.Length == 0 ? CultureInfo.InvariantCulture : new CultureInfo(culture);
            // Tuple elements are evaluated from left to right, so the action has run and logged
            // before the errors are read.
            return (action(), capture.Errors);
        }
        finally
        {
            // Restored even when the action throws, because the thread may go on to run other
            // tests.
            CultureInfo.CurrentCulture = before;
        }
    }
}
