namespace Glimmerfold.Game.Minigames;

/// <summary>A boost the hammer screen may offer for a video, with its weight in the draw.</summary>
public sealed class HammerAdData
{
    /// <summary>"slow" or "size".</summary>
    public string id = string.Empty;

    public float weight;

    public string ID => id;

    public float Weight => weight;
}
