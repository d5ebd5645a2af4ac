using Glimmerfold.Engine.Core;
using Glimmerfold.Engine.Events;

namespace Glimmerfold.Game.Puzzles.Weight;

/// <summary>A designer-bound event carrying the object a weight turned away.</summary>
public sealed class WeightEvent : BoundEvent<GameObject>;
