using Glimmerfold.Engine.Content;

namespace Glimmerfold.Game.Behaviours.Hazards;

/// <summary>What an explosion raises when it pushes an object of exactly this tag.</summary>
public sealed class ExplosionHitEvent
{
    [ContentRef(ContentKind.Tag)] public string targetTag = string.Empty;
    public ExplodeEvent onHitEvent = new();

    public string TargetTag => targetTag;

    public ExplodeEvent OnHitEvent => onHitEvent;
}
