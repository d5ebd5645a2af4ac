using System.Numerics;
using Glimmerfold.Engine.Core;

namespace Glimmerfold.Engine.UI;

/// <summary>
/// The pointer as the UI sees it, in screen pixels of the game view (bottom-left origin, y up). One instance is
/// reused for every event of a frame: copy what you need to keep.
/// </summary>
public sealed class PointerEventData
{
    public Vector2 Position { get; internal set; }

    /// <summary>Movement since the previous frame.</summary>
    public Vector2 Delta { get; internal set; }

    /// <summary>Where the current press began.</summary>
    public Vector2 PressPosition { get; internal set; }

    /// <summary>0 is the primary button (or the touch).</summary>
    public int Button { get; internal set; }

    /// <summary>Wheel steps this frame, positive away from the user.</summary>
    public float ScrollDelta { get; internal set; }

    public bool Dragging { get; internal set; }

    /// <summary>The topmost raycast target under the pointer now, if any.</summary>
    public GameObject? CurrentTarget { get; internal set; }

    /// <summary>The object whose handler received the current press.</summary>
    public GameObject? PressTarget { get; internal set; }
}
