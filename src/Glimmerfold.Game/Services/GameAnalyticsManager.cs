using System.Globalization;
using Glimmerfold.Engine.Core;
using Glimmerfold.Engine.Diagnostics;
using Glimmerfold.Game.Core;
using Glimmerfold.Game.Levels;
using Glimmerfold.Game.Platform;

namespace Glimmerfold.Game.Services;

/// <summary>
/// Reports level progression (start, complete, fail) to the analytics service, through the analytics seam
/// (<see cref="GamePlatform.Analytics"/>). Every analytics event of the game, the named ones of the remote event
/// log included, leaves through <see cref="Send"/>, which adds the game time and the player's level.
/// </summary>
public sealed class GameAnalyticsManager : BaseManager<GameAnalyticsManager>
{
    public const string StatusParam = "status";
    public const string ScoreParam = "score";

    private static readonly string[] ProgressionParams = ["progression1", "progression2", "progression3"];

    /// <summary>A progression event with one level of progression name; the score only when it is 0 or more.</summary>
    public static void LogProgression(ProgressionStatus status, string progression1, int score = -1) =>
        Progression(status, [progression1], score);

    public static void LogProgression(ProgressionStatus status, string progression1, string progression2, int score = -1) =>
        Progression(status, [progression1, progression2], score);

    public static void LogProgression(ProgressionStatus status, string progression1, string progression2, string progression3, int score = -1) =>
        Progression(status, [progression1, progression2, progression3], score);

    /// <summary>
    /// Hands one event to the runtime's analytics seam with the game seconds so far and the player's current level
    /// (1-based, 0 when no level manager is loaded).
    /// </summary>
    public static void Send(Runtime runtime, string name, IReadOnlyList<KeyValuePair<string, string>> parameters)
    {
        var level = LevelManager.Live is { } levels ? levels.CurrLevelIdInt + 1 : 0;
        GamePlatform.Analytics(runtime).Send(new AnalyticsEvent(name, parameters, runtime.Time.Time, level));
    }

    protected override void Start()
    {
        base.Start();
        GamePlatform.Analytics(Runtime).Initialise();
    }

    private static void Progression(ProgressionStatus status, string[] names, int score)
    {
        var statusText = status.ToString().ToLowerInvariant();
        var parameters = new List<KeyValuePair<string, string>>(names.Length + 2) { new(StatusParam, statusText) };
        for (var i = 0; i < names.Length; i++)
        {
            parameters.Add(new(ProgressionParams[i], names[i] ?? string.Empty));
        }

        if (score >= 0)
        {
            parameters.Add(new(ScoreParam, score.ToString(CultureInfo.InvariantCulture)));
        }

        Log.Info("Progression {0}: {1}{2}", status, string.Join(":", names), score >= 0 ? " score " + score.ToString(CultureInfo.InvariantCulture) : string.Empty);

        // The manager's runtime; a progression asked for with none loaded (a bare test scene) still reaches the
        // seam of the runtime it runs in.
        if ((Live?.Runtime ?? Runtime.Current) is { } runtime)
        {
            Send(runtime, AnalyticsEvent.ProgressionName, parameters);
        }
    }
}
