using System.Globalization;

namespace Glimmerfold.Game.Autoplay;

/// <summary>
/// How one autoplayed run ended, measured from the overlay's tap that started it. <see cref="Seconds"/> is when it
/// was decided (the win, the avatar's death, or the limit); stars and coins are what the run earned.
/// </summary>
public sealed record AutoplayResult(
    string Scene,
    int Seed,
    string Bot,
    bool Idle,
    bool Won,
    bool Died,
    float Seconds,
    int Hits,
    float Score,
    int Stars,
    int CoinsEarned,
    IReadOnlyList<float> ScoreEvery10s)
{
    /// <summary>"won", "died", "lost" (decided otherwise, such as a clock run out) or "unresolved" (the limit came first).</summary>
    public string Outcome => Won ? "won" : Died ? "died" : Resolved ? "lost" : "unresolved";

    /// <summary>Whether the game decided the run before the limit.</summary>
    public bool Resolved { get; init; }

    public override string ToString() =>
        $"{Scene} seed {Seed} {(Idle ? "idle" : "bot")}: {Outcome} at {Seconds:0.0} s, " +
        $"{Hits} hits, score {Score:0}, every 10 s [{string.Join(", ", ScoreEvery10s.Select(s => s.ToString("0", CultureInfo.InvariantCulture)))}]";
}
