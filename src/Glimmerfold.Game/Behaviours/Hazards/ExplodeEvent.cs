using Glimmerfold.Engine.Core;
using Glimmerfold.Engine.Events;

namespace Glimmerfold.Game.Behaviours.Hazards;

/// <summary>A designer-bound event carrying an object an explosion pushed.</summary>
public sealed class ExplodeEvent : BoundEvent<GameObject>;
