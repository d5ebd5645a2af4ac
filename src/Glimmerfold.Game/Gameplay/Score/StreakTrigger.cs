using Glimmerfold.Engine.Events;

namespace Glimmerfold.Game.Gameplay.Score;

/// <summary>A streak reward's event; its listeners are wired in scene data.</summary>
public sealed class StreakTrigger : BoundEvent
{
}
