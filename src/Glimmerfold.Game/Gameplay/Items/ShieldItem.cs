namespace Glimmerfold.Game.Gameplay.Items;

/// <summary>Wraps the avatar in its shield bubble for a while: nothing that falls hurts it meanwhile.</summary>
public sealed class ShieldItem : TimedItemEffect
{
    protected override void Begin() => Player?.SetTempImmunity(duration);
}
