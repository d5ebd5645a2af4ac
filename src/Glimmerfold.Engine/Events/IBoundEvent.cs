namespace Glimmerfold.Engine.Events;

/// <summary>What the content loader and the cloner see of any bound event, with or without an argument.</summary>
public interface IBoundEvent
{
    /// <summary>Listeners from scene data, in authored order.</summary>
    List<BoundAction> Actions { get; }
}
