using Glimmerfold.Engine.Events;

namespace Glimmerfold.Game.Enemies;

/// <summary>A designer-bound event carrying a count of live enemies.</summary>
public sealed class AiEvent : BoundEvent<int>;
