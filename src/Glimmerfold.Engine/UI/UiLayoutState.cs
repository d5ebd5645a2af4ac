using System.Numerics;

namespace Glimmerfold.Engine.UI;

/// <summary>
/// What the UI pass remembers of one object between passes: the rect-transform fields and child list it saw last,
/// and whether the object's own fitter and groups (<see cref="Dirty"/>) or something below it
/// (<see cref="ChildDirty"/>) must be laid out again.
/// </summary>
internal sealed class UiLayoutState
{
    public bool Seen;

    public Vector2 AnchorMin;

    public Vector2 AnchorMax;

    public Vector2 Pivot;

    public Vector2 AnchoredPosition;

    public Vector2 SizeDelta;

    public int ChildrenVersion;

    public int ComponentCount;

    /// <summary>The rectangle's size when it was last laid out; a child whose size moved lays out again.</summary>
    public Vector2 LaidOutSize = new(float.NaN);

    public bool Dirty = true;

    public bool ChildDirty;
}
