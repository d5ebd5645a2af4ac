using Glimmerfold.Engine.Core;
using Glimmerfold.Engine.Events;

namespace Glimmerfold.Game.Behaviours.Interaction;

/// <summary>A designer-bound event carrying the other object of a contact.</summary>
public sealed class OnObjectCollide : BoundEvent<GameObject>;
