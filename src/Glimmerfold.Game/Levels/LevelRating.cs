namespace Glimmerfold.Game.Levels;

/// <summary>A level's score requirement: only the first entry of <see cref="m_scoreReqs"/> is used.</summary>
public sealed class LevelRating
{
    public List<int> m_scoreReqs = [];
    public ScoreType currScoreType;

    public List<int> ScoreReqs => m_scoreReqs;

    public ScoreType CurrScoreType => currScoreType;

    /// <summary>The rating has at least one requirement value.</summary>
    public bool HasRequirements => m_scoreReqs is { Count: > 0 };

    /// <summary>The first requirement, or 0 without any.</summary>
    public int FirstRequirement => HasRequirements ? m_scoreReqs[0] : 0;
}
