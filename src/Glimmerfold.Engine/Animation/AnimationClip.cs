namespace Glimmerfold.Engine.Animation;

public sealed class AnimationClip
{
    /// <summary>Seconds; 0 or less means "up to the last key".</summary>
    public float length;

    public bool loop;

    public List<AnimationTrack> tracks = [];

    /// <summary>The length actually played: the authored one, else the last key's time.</summary>
    public float EffectiveLength
    {
        get
        {
            if (length > 0f && float.IsFinite(length))
            {
                return length;
            }

            var last = 0f;
            foreach (var t in tracks)
            {
                foreach (var k in t.keys)
                {
                    last = MathF.Max(last, k.time);
                }
            }

            return last;
        }
    }
}
