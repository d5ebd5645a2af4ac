namespace Glimmerfold.Engine.UI;

/// <summary>
/// A component whose public fields feed layout (sizes, texts, group settings). Scene code writes those fields
/// directly, so the UI pass asks each one whether they differ from what it saw last.
/// </summary>
internal interface ILayoutInput
{
    /// <summary>True when a layout-relevant field changed since the last call; remembers the current values.</summary>
    bool LayoutInputsChanged();
}
