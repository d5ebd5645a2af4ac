

namespace Glimmerfold.Game.Gameplay.Hud;

/// <summary>
/// Texts of small whole numbers, made once and kept, so read-outs that change every frame (timers, scores)
/// allocate nothing in a steady run.
/// </summary>
public static class NumberText
{
    private const int CacheSize = 10000;
    private static readonly string?[] Whole = new string?[CacheSize];
    private static readonly string?[] TwoDigits = new string?[100];
    private static readonly string?[] Hundredths = new string?[CacheSize];
    // Several runtimes may step side by side on their own threads (tests, tools).
    private static readonly System.Collections.Concurrent.ConcurrentDictionary<int, string> Fractions = new();
    private static readonly System.Collections.Concurrent.ConcurrentDictionary<int, string> OutOfs = new();

    /// <summary>
    /// How many values a read-out makes ahead when its screen loads: more than a run of the densest level reaches,
    /// so the texts a run shows are all made before it starts.
    /// </summary>
    public const int RunAhead = 1000;

    /// <summary>Makes the texts of <paramref name="count"/> values from <paramref name="from"/> on (within the kept range).</summary>
    public static void Warm(int from, int count)
    {
        var end = Math.Min(CacheSize, (long)from + count);
        for (var v = Math.Max(0, from); v < end; v++)
        {
            Of(v);
        }
    }

    /// <summary>The number as text ("0" format).</summary>
    public static string Of(int value) =>
        (uint)value < CacheSize ? Whole[value] ??= value.ToString(System.Globalization.CultureInfo.InvariantCulture) : value.ToString(System.Globalization.CultureInfo.InvariantCulture);

    /// <summary>Rounded to a whole number, at least two digits ("00" format).</summary>
    public static string TwoDigit(float value)
    {
        var n = (int)MathF.Round(value, MidpointRounding.AwayFromZero);
        return (uint)n < 100u ? TwoDigits[n] ??= n.ToString("00", System.Globalization.CultureInfo.InvariantCulture) : n.ToString("00", System.Globalization.CultureInfo.InvariantCulture);
    }

    /// <summary>Two decimals ("0.00" format).</summary>
    public static string Fixed2(float value)
    {
        var n = (int)MathF.Round(value * 100f, MidpointRounding.AwayFromZero);
        return (uint)n < CacheSize ? Hundredths[n] ??= (n / 100f).ToString("0.00", System.Globalization.CultureInfo.InvariantCulture) : value.ToString("0.00", System.Globalization.CultureInfo.InvariantCulture);
    }

    /// <summary>Makes the two-decimal texts from 0 up to <paramref name="upTo"/> (a timer's read-out; within the kept range).</summary>
    public static void WarmFixed2(float upTo)
    {
        var top = float.IsFinite(upTo) ? Math.Min(CacheSize - 1, (int)MathF.Ceiling(upTo * 100f)) : 0;
        for (var n = 0; n <= top; n++)
        {
            _ = Fixed2(n / 100f);
        }
    }

    /// <summary>"current/maximum", as bars show their progress.</summary>
    public static string Fraction(int current, int maximum) => Pair(Fractions, "/", current, maximum);

    /// <summary>Makes the texts "0/maximum" up to "<paramref name="upTo"/>/maximum" (within the kept range).</summary>
    public static void WarmFractions(int maximum, int upTo) => WarmPairs(Fractions, "/", maximum, upTo);

    /// <summary>"current / maximum", as a resource bar counts what is left.</summary>
    public static string OutOf(int current, int maximum) => Pair(OutOfs, " / ", current, maximum);

    /// <summary>Makes the texts "0 / maximum" up to "<paramref name="upTo"/> / maximum" (within the kept range).</summary>
    public static void WarmOutOf(int maximum, int upTo) => WarmPairs(OutOfs, " / ", maximum, upTo);

    private static string Pair(System.Collections.Concurrent.ConcurrentDictionary<int, string> made, string separator, int current, int maximum)
    {
        if ((uint)current >= 1000u || (uint)maximum >= 1000u)
        {
            return Of(current) + separator + Of(maximum);
        }

        var key = (current * 1000) + maximum;
        if (!made.TryGetValue(key, out var text))
        {
            text = Of(current) + separator + Of(maximum);
            made[key] = text;
        }

        return text;
    }

    private static void WarmPairs(System.Collections.Concurrent.ConcurrentDictionary<int, string> made, string separator, int maximum, int upTo)
    {
        for (var current = 0; current <= Math.Min(upTo, 999); current++)
        {
            _ = Pair(made, separator, current, maximum);
        }
    }
}
