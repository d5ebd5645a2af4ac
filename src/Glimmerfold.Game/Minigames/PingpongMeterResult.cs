using Glimmerfold.Game.Core;

namespace Glimmerfold.Game.Minigames;

/// <summary>A level of the strength meter: the fill from which it counts and what the player is told on reaching it.</summary>
public class PingpongMeterResult : GameRewardData
{
    public float fillNeeded;
    public bool showMarker;
    public List<string> feedbackMessages = [];

    public PingpongMeterResult()
    {
    }

    public PingpongMeterResult(PingpongMeterResult other)
        : base(other)
    {
        fillNeeded = other.fillNeeded;
        showMarker = other.showMarker;
        feedbackMessages = other.feedbackMessages;
    }

    /// <summary>One of the messages, uniformly; empty when the level has none.</summary>
    public string GetRandomFeedback()
    {
        if (feedbackMessages is not { Count: > 0 })
        {
            return string.Empty;
        }

        return feedbackMessages[Utilities.CurrentRandom.Range(0, feedbackMessages.Count)] ?? string.Empty;
    }
}
