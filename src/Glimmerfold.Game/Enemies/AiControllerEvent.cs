using Glimmerfold.Engine.Events;

namespace Glimmerfold.Game.Enemies;

/// <summary>A designer-bound event carrying the enemy a stimulus touched.</summary>
public sealed class AiControllerEvent : BoundEvent<AiController>;
