using System.Numerics;
using Glimmerfold.Engine.Tweens;
using Color = Glimmerfold.Engine.Mathematics.Color;

namespace Glimmerfold.Engine.Animation;

/// <summary>A keyframe: <see cref="value"/> for vector tracks, <see cref="color"/> for colour tracks.</summary>
public sealed class AnimationKey
{
    public float time;

    public Vector3 value;

    public Color color = Color.White;

    /// <summary>The curve from this key to the next.</summary>
    public Ease ease = Ease.Linear;
}
