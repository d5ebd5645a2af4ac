/*
 * Gives float-carrying health notifications a concrete, non-generic event type.
 */
using Glimmerfold.Engine.Events;

namespace Glimmerfold.Game.Gameplay.EndOfRun;

public sealed class HealthEvent : BoundEvent<float>
{
}
