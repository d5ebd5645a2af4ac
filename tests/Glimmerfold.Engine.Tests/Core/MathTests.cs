/*
 * Checks the numeric edge cases of Mathx.Normalize and GameRandom without a runtime. Extreme draws
 * are forced by handing GameRandom a FixedSource with one chosen raw value; the other tests use
 * seeded generators, so their draws repeat from run to run.
 */
using System.Numerics;
using Glimmerfold.Engine.Mathematics;

namespace Glimmerfold.Engine.Tests.Core;

public sealed class MathTests
{
    [Fact]
    public void Normalize_of_a_zero_or_broken_vector_is_zero()
    {
        Assert.Equal(Vector3.Zero, Mathx.Normalize(Vector3.Zero));
        Assert.Equal(Vector3.Zero, Mathx.Normalize(new Vector3(float.NaN, 1, 0)));
        Assert.Equal(Vector2.Zero, Mathx.Normalize(Vector2.Zero));
        Assert.Equal(Vector3.UnitY, Mathx.Normalize(new Vector3(0, 5, 0)));
    }

    /// <summary>
    /// Raw 0 must give the first bound and 16777216 (2 to the 24th) the second, with no rounding
    /// error. Half of that, 8388608, lands midway: between -3e38 and 3e38 it gives 0.
    /// </summary>
    [Theory]
    [InlineData(0, 0f, 3f, 0f)]
    [InlineData(16777216, 0f, 3f, 3f)]
    [InlineData(16777216, 0.1f, 0.7f, 0.7f)]
    [InlineData(0, 0.1f, 0.7f, 0.1f)]
    [InlineData(16777216, 5f, -2f, -2f)]
    [InlineData(0, 5f, -2f, 5f)]
    [InlineData(16777216, -1e30f, 1e30f, 1e30f)]
    [InlineData(16777216, -3e38f, 3e38f, 3e38f)] // max - min overflows a float
    [InlineData(0, -3e38f, 3e38f, -3e38f)]
    [InlineData(8388608, -3e38f, 3e38f, 0f)]
    public void Real_draws_reach_both_ends_exactly(int raw, float min, float max, float expected)
    {
        var random = new GameRandom(new FixedSource(raw));
        Assert.Equal(expected, random.Range(min, max));
    }

    [Fact]
    public void Ranges_tolerate_inverted_bounds()
    {
        var random = new GameRandom(1234);
        for (var i = 0; i < 1000; i++)
        {
            // Inverted real bounds still span the same interval. For integers the upper bound is
            // exclusive, so Range(3, 7) gives 3 to 6.
            Assert.InRange(random.Range(5f, -2f), -2f, 5f);
            Assert.InRange(random.Range(3, 7), 3, 6);
        }

        // An empty or inverted integer range, and a NaN upper bound, fall back to the first
        // argument.
        Assert.Equal(4, random.Range(4, 4));
        Assert.Equal(4, random.Range(4, -10));
        Assert.Equal(2f, random.Range(2f, float.NaN));
    }

    [Fact]
    public void The_same_seed_gives_the_same_draws()
    {
        var a = new GameRandom(99);
        var b = new GameRandom(99);
        Assert.Equal(Enumerable.Range(0, 20).Select(_ => a.Range(0f, 1f)), Enumerable.Range(0, 20).Select(_ => b.Range(0f, 1f)));
    }

    // Hands out one raw value, so the mapping of the extreme draws can be checked.
    private sealed class FixedSource(int raw) : Random
    {
        /// <summary>
        /// Needs minValue below maxValue: for an empty range the clamp's limits would cross and
        /// Math.Clamp would throw.
        /// </summary>
        public override int Next(int minValue, int maxValue) => Math.Clamp(raw, minValue, maxValue - 1);
    }
}
