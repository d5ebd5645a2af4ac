namespace Glimmerfold.Engine.Core;

/// <summary>
/// An object's life, in the only order it can go: built but dormant (its scene or template is still being built,
/// so its hooks wait), initialized (hooks may run), being destroyed (its destroy hooks are running), destroyed.
/// Whether it is active is separate: that goes back and forth.
/// </summary>
internal enum ObjectStage
{
    Dormant,
    Initialized,
    BeingDestroyed,
    Destroyed,
}
