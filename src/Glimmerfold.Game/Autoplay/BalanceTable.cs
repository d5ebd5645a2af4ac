using System.Globalization;
using System.Text;
using Glimmerfold.Game.Levels;

namespace Glimmerfold.Game.Autoplay;

/// <summary>
/// One autoplayed run as the balance table counts it. <paramref name="Ended"/> is false when the run's limit came before
/// the run was decided: an idle player who is never beaten has not lost, and the table must not say so.
/// </summary>
public readonly record struct BalanceRun(int Seed, bool Won, float Seconds, int Stars, int CoinsEarned, bool Ended = true)
{
    public static BalanceRun Of(AutoplayResult r) => new(r.Seed, r.Won, r.Seconds, r.Stars, r.CoinsEarned, r.Won || r.Died || r.Resolved);
}

/// <summary>
/// A level's figures over its seeds: the bot's runs and an idle player's, held against the level's designed band.
/// <paramref name="withoutBot"/> says why there are no bot figures (no bot plays the level's kind yet, or the level
/// was not played); null when the bot played it.
/// </summary>
public sealed class BalanceRow(int number, LevelData level, string? withoutBot, IReadOnlyList<BalanceRun> botRuns, IReadOnlyList<BalanceRun> idleRuns)
{
    /// <summary>What a row says of a level whose kind no bot plays yet.</summary>
    public static string NoBotFor(LevelData level) => $"no bot for {KindOf(level)} levels yet";

    public int Number => number;

    public LevelData Level => level;

    /// <summary>False when the bot's figures were not measured (see <see cref="BalanceRow"/>).</summary>
    public bool HasBot => withoutBot is null;

    public IReadOnlyList<BalanceRun> BotRuns => botRuns;

    public IReadOnlyList<BalanceRun> IdleRuns => idleRuns;

    public LevelBand Band => level.DesignedBand();

    public float? WinRate => HasBot && botRuns.Count > 0 ? botRuns.Count(r => r.Won) / (float)botRuns.Count : null;

    public float? MedianSecondsToWin => Percentile(WinSeconds(), 0.5f);

    public float? P90SecondsToWin => Percentile(WinSeconds(), 0.9f);

    public int IdleWins => idleRuns.Count(r => r.Won);

    /// <summary>Idle runs the limit cut short: nothing beat the player, nothing ended the run.</summary>
    public int IdleUnended => idleRuns.Count(r => !r.Ended);

    private string IdleOutcome()
    {
        var n = idleRuns.Count;
        if (n == 0)
        {
            return "—";
        }

        var losses = n - IdleWins - IdleUnended;
        var parts = new List<string>(3);
        if (IdleWins > 0)
        {
            parts.Add($"wins {IdleWins}/{n}");
        }

        if (losses > 0)
        {
            parts.Add($"loses {losses}/{n}");
        }

        if (IdleUnended > 0)
        {
            parts.Add($"never ends {IdleUnended}/{n}");
        }

        return string.Join(", ", parts);
    }

    /// <summary>
    /// Each figure outside the band, as "figure value, band lo–hi"; empty when the level is inside it (or, with no bot,
    /// as far as the idle player shows).
    /// </summary>
    public IReadOnlyList<string> OutOfBand()
    {
        var band = Band;
        var problems = new List<string>();
        if (WinRate is { } rate && band.botWinRate.Count == 2 && (rate < band.botWinRate[0] - 1e-4f || rate > band.botWinRate[1] + 1e-4f))
        {
            problems.Add($"bot win rate {F(rate)}, band {F(band.botWinRate[0])}–{F(band.botWinRate[1])}");
        }

        if (band.secondsToWin.Count == 2)
        {
            if (MedianSecondsToWin is { } median && median < band.secondsToWin[0])
            {
                problems.Add($"median time to win {F(median)} s, band {F(band.secondsToWin[0])}–{F(band.secondsToWin[1])} s");
            }

            if (P90SecondsToWin is { } p90 && p90 > band.secondsToWin[1])
            {
                problems.Add($"90th-percentile time to win {F(p90)} s, band {F(band.secondsToWin[0])}–{F(band.secondsToWin[1])} s");
            }
        }

        if (band.idleLoses && IdleWins > 0)
        {
            problems.Add($"idle won {IdleWins} of {idleRuns.Count} seeds, but must lose");
        }

        return problems;
    }

    /// <summary>One Markdown row, in the order of <see cref="BalanceTable.Header"/>.</summary>
    public string Markdown()
    {
        var name = $"{level.sceneName} {level.levelName}";
        var idle = IdleOutcome();
        var outside = OutOfBand();
        var band = outside.Count == 0 ? "in band" : "**out**: " + string.Join("; ", outside);
        if (withoutBot is not null)
        {
            return $"| {name} | {KindOf(level)} | {withoutBot} | — | — | {idle} | — | — | {band} |";
        }

        var won = botRuns.Count(r => r.Won);
        var stars = string.Join(" ", Enumerable.Range(0, 4).Select(s => (s, n: botRuns.Count(r => r.Stars == s))).Where(p => p.n > 0).Select(p => $"{p.s}★×{p.n}"));
        var coins = botRuns.Count == 0 ? "—" : F(Percentile([.. botRuns.Select(r => (float)r.CoinsEarned)], 0.5f)!.Value);
        return $"| {name} | {KindOf(level)} | {F(WinRate ?? 0f)} ({won}/{botRuns.Count}) | " +
            $"{Seconds(MedianSecondsToWin)} | {Seconds(P90SecondsToWin)} | {idle} | {(stars.Length > 0 ? stars : "—")} | {coins} | {band} |";
    }

    /// <summary>The nearest-rank percentile of the values; null when there are none.</summary>
    public static float? Percentile(IReadOnlyList<float> values, float share)
    {
        if (values.Count == 0)
        {
            return null;
        }

        var sorted = values.Order().ToArray();
        var rank = (int)MathF.Ceiling(share * sorted.Length);
        return sorted[Math.Clamp(rank - 1, 0, sorted.Length - 1)];
    }

    private static string KindOf(LevelData level) => level.kind.Length > 0 ? level.kind : "undeclared";

    private float[] WinSeconds() => [.. botRuns.Where(r => r.Won).Select(r => r.Seconds)];

    private static string Seconds(float? s) => s is { } v ? F(v) + " s" : "—";

    private static string F(float v) => v.ToString(v == MathF.Round(v) ? "0" : v < 10f ? "0.##" : "0.#", CultureInfo.InvariantCulture);
}

/// <summary>The balance table: a row per level of the level table, in play order.</summary>
public static class BalanceTable
{
    public const string Header = """
        | level | kind | bot win rate | median time to win | p90 time to win | idle | stars (bot) | coins earned (bot, median) | band |
        |---|---|---:|---:|---:|---|---|---:|---|
        """;

    public static string Markdown(IEnumerable<BalanceRow> rows)
    {
        var text = new StringBuilder(Header.ReplaceLineEndings("\n")).Append('\n');
        foreach (var row in rows)
        {
            text.Append(row.Markdown()).Append('\n');
        }

        return text.ToString();
    }
}
