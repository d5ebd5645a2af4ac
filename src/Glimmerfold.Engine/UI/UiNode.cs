using Glimmerfold.Engine.Core;

namespace Glimmerfold.Engine.UI;

/// <summary>
/// What the UI pass remembers of one object of a UI tree between passes: which changes its setters reported since
/// the last pass, and where each child's subtree lay when the walk last went through it, so a subtree that lies
/// wholly outside its clip and has not changed since is passed over without visiting it.
/// </summary>
internal sealed class UiNode
{
    internal UiNode(UiLayout owner, GameObject obj)
    {
        Owner = owner;
        Object = obj;
    }

    public UiLayout Owner { get; }

    public GameObject Object { get; }

    /// <summary>Changes reported since the pass last looked; not None while the node is on the owner's list.</summary>
    public UiChange Pending;

    /// <summary>The pass has compared this object's layout inputs at least once.</summary>
    public bool Detected;

    /// <summary>The node the last walk came from, and this node's place among its entries (null at a layer's top).</summary>
    public UiNode? Parent;

    public int Index;

    /// <summary>One entry per child, in sibling order, as the last walk through this object left them.</summary>
    public UiChildEntry[] Children = [];

    /// <summary>What the entries were made under: the child list, this object's rectangle and the input permission.</summary>
    public int ChildrenVersion = -1;

    public UiRect ChildrenRect;

    public bool ChildrenInteractable;

    /// <summary>
    /// Reports a change. Every entry from here up to the layer's top goes stale at once (a walk later in this pass
    /// must not pass over what moved), and a change to layout inputs or children is listed for the next pass to
    /// compare.
    /// </summary>
    public void Note(UiChange change)
    {
        Owner.MarkStale(this);
        if ((change & ~(UiChange.Moved | UiChange.State)) == 0)
        {
            return;
        }

        if (Pending == UiChange.None)
        {
            Owner.List(this);
        }

        Pending |= change;
    }

    /// <summary>The object went under another parent: the old one's entries no longer lead here.</summary>
    public void Reparented()
    {
        Note(UiChange.Entered);
        Parent = null;
    }
}

/// <summary>
/// Where one child's subtree lay when the walk last went through it, in its parent's own coordinates (pivot origin),
/// and whether that still holds.
/// </summary>
internal struct UiChildEntry
{
    public UiExtent Extent;

    /// <summary>Nothing below the child has reported a change since its extent was taken.</summary>
    public bool Fresh;
}

/// <summary>The area a subtree places its rectangles in, and what keeps the walk from passing over it.</summary>
internal readonly record struct UiExtent(UiRect Bounds, bool Empty, bool Always, bool HasScroll)
{
    /// <summary>Nothing at all: an object switched off.</summary>
    public static UiExtent None => new(default, true, false, false);

    /// <summary>
    /// Holds a canvas drawn as its own layer, whose objects this walk does not place: such a subtree is always visited.
    /// </summary>
    public static UiExtent Unbounded => new(default, false, true, false);

    /// <summary>An object's own rectangle (one sized below nothing by its data has its corners swapped back).</summary>
    public static UiExtent Of(UiRect rect, bool hasScroll) =>
        new(UiRect.FromMinMax(System.Numerics.Vector2.Min(rect.Min, rect.Max), System.Numerics.Vector2.Max(rect.Min, rect.Max)), false, false, hasScroll);

    public UiExtent Union(in UiExtent other)
    {
        if (other.Empty)
        {
            return this;
        }

        if (Empty)
        {
            return other;
        }

        var bounds = UiRect.FromMinMax(System.Numerics.Vector2.Min(Bounds.Min, other.Bounds.Min), System.Numerics.Vector2.Max(Bounds.Max, other.Bounds.Max));
        return new UiExtent(bounds, false, Always || other.Always, HasScroll || other.HasScroll);
    }

    /// <summary>The same area in the coordinates of the parent, given this object's placement in it.</summary>
    public UiExtent Through(in System.Numerics.Matrix3x2 local) =>
        Empty || Always || local.IsIdentity ? this : this with { Bounds = RectTransform.Bounds(Bounds, local) };
}
