using System.Globalization;
using Glimmerfold.Game.Core;

namespace Glimmerfold.Game.Minigames;

/// <summary>
/// A refill countdown as shown on screen ("hh:mm:ss" after a fixed prefix, days left out). A countdown is read
/// every frame but changes once a second and repeats the same values every cycle, so each text is made once and
/// kept: after the first cycle (or a prefill) the frame loop allocates nothing for it.
/// </summary>
public sealed class CountdownText
{
    private readonly string prefix;
    private readonly Dictionary<long, string> made = [];

    public CountdownText(string prefix = "")
    {
        this.prefix = prefix;
    }

    /// <summary>The game's economy clock (server start time plus real seconds since launch).</summary>
    public static DateTime Now => GameManager.Live is { } game ? game.CurrTime : DateTime.UtcNow;

    public string Format(TimeSpan remaining)
    {
        // Whole seconds, towards zero: 00:00:01 shows until the last second has fully run out.
        var seconds = (long)remaining.TotalSeconds;
        if (!made.TryGetValue(seconds, out var text))
        {
            text = prefix + TimeSpan.FromSeconds(seconds).ToString(@"hh\:mm\:ss", CultureInfo.InvariantCulture);
            made[seconds] = text;
        }

        return text;
    }

    /// <summary>Makes the texts of one whole cycle up front, so even the first cycle allocates nothing.</summary>
    public void Prefill(TimeSpan cycle)
    {
        var last = Math.Min((long)cycle.TotalSeconds, 24 * 3600);
        for (var s = 0L; s <= last; s++)
        {
            Format(TimeSpan.FromSeconds(s));
        }
    }
}
