namespace Glimmerfold.Engine.UI;

/// <summary>What changed on an object of a UI tree, as its setters tell the UI pass.</summary>
[Flags]
internal enum UiChange
{
    None = 0,

    /// <summary>Its transform moved, turned or scaled: what it places may now lie elsewhere on screen.</summary>
    Moved = 1,

    /// <summary>A layout field of its rect transform, text, layout element, group or fitter, or its component list.</summary>
    Inputs = 2,

    /// <summary>A child was added, removed, reordered or switched on or off.</summary>
    Children = 4,

    /// <summary>It was switched on or moved under another parent: everything below it is compared afresh.</summary>
    Entered = 8,

    /// <summary>Something the walk hands to its widgets changed (whether they take input): visit it, lay out nothing.</summary>
    State = 16,
}
