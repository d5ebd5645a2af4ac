namespace Glimmerfold.Engine.Mathematics;

/// <summary>
/// The single seedable random source. Real draws are over the closed range (both ends reachable);
/// integer draws are [min, max). Neither throws on inverted bounds: designer tables produce them.
/// </summary>
public sealed class GameRandom
{
    private Random source;

    public GameRandom(int? seed = null)
    {
        source = seed is { } s ? new Random(s) : new Random();
    }

    // Lets tests feed chosen raw draws to check the mapping at the ends of the range.
    internal GameRandom(Random source)
    {
        this.source = source;
    }

    public void Reseed(int seed) => source = new Random(seed);

    // Lets a test of a running game land a draw exactly on an end of its range; play always draws from a seed.
    internal void UseSource(Random raw) => source = raw;

    /// <summary>A value in [0, 1], 1 included.</summary>
    public float Value => (float)(source.Next(0, 16777217) / 16777216.0);

    /// <summary>A value between <paramref name="min"/> and <paramref name="max"/>, both ends included, in either order.</summary>
    public float Range(float min, float max)
    {
        if (!float.IsFinite(min) || !float.IsFinite(max))
        {
            return float.IsFinite(min) ? min : float.IsFinite(max) ? max : 0f;
        }

        // The ends are returned as given: min + (max - min) * 1 can round past max, and max - min can overflow.
        var t = Value;
        if (t <= 0f)
        {
            return min;
        }

        if (t >= 1f)
        {
            return max;
        }

        var v = (float)(min + (((double)max - min) * t));
        return Math.Clamp(v, MathF.Min(min, max), MathF.Max(min, max));
    }

    /// <summary>An integer in [min, max); when max is not above min the answer is min.</summary>
    public int Range(int min, int max) => max <= min ? min : source.Next(min, max);

    public double NextDouble() => source.NextDouble();
}
