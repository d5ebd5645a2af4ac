using System.Collections.Concurrent;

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
    // Shared by every runtime of the process, which may be stepped on several threads at once.
    private static readonly ConcurrentDictionary<int, string> Fractions = new();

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

    /// <summary>"current/maximum", as bars show their progress.</summary>
    public static string Fraction(int current, int maximum)
    {
        if ((uint)current >= 1000u || (uint)maximum >= 1000u)
        {
            return Of(current) + "/" + Of(maximum);
        }

        var key = (current * 1000) + maximum;
        if (!Fractions.TryGetValue(key, out var text))
        {
            text = Of(current) + "/" + Of(maximum);
            Fractions.TryAdd(key, text);
        }

        return text;
    }
}
