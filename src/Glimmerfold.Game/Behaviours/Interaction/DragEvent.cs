using Glimmerfold.Engine.Core;
using Glimmerfold.Engine.Events;

namespace Glimmerfold.Game.Behaviours.Interaction;

/// <summary>A designer-bound event carrying the dragged object.</summary>
public sealed class DragEvent : BoundEvent<GameObject>;
