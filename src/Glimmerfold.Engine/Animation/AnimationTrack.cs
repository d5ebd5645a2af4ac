namespace Glimmerfold.Engine.Animation;

public sealed class AnimationTrack
{
    /// <summary>Slash-separated child path from the animator's object; empty for the object itself.</summary>
    public string path = string.Empty;

    public AnimationProperty property = AnimationProperty.LocalPosition;

    public List<AnimationKey> keys = [];
}
