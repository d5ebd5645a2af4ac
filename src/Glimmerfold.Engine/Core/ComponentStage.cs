namespace Glimmerfold.Engine.Core;

/// <summary>
/// A component's life, in the only order it can go: made, awoken (Awake ran), started (Start ran), destroyed.
/// Whether it takes part in the frame now (enabled, object active) is separate: that goes back and forth.
/// </summary>
internal enum ComponentStage
{
    Created,
    Awoken,
    Started,
    Destroyed,
}
