using Glimmerfold.Engine.Core;
using Glimmerfold.Engine.Events;

namespace Glimmerfold.Game.Race;

/// <summary>Marks the object a race scene's designer hangs its race-wide wiring on; it has no behaviour of its own.</summary>
public sealed class RaceEvents : Component;

/// <summary>Raised when a speed change slows a racer.</summary>
public sealed class OnRacerSlowed : BoundEvent;

/// <summary>Raised when a speed change leaves a racer as fast or faster.</summary>
public sealed class OnRacerSpeedUp : BoundEvent;
