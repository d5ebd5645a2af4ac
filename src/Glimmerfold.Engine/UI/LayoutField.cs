using Glimmerfold.Engine.Core;

namespace Glimmerfold.Engine.UI;

/// <summary>
/// The setter of a layout field (a rect transform's size, a text, a group's spacing): stores the value and, when it
/// differs, tells the UI pass that lays the object out, so the pass looks only at what changed.
/// </summary>
internal static class LayoutField
{
    /// <summary>Why layout fields are properties with lower-case names: content and code name them as the design does.</summary>
    public const string DesignerName = "A designer field: content and code name it as the design does; its setter tells the UI pass.";

    public static void Set<T>(Component? owner, ref T slot, T value, UiChange change = UiChange.Inputs)
    {
        if (EqualityComparer<T>.Default.Equals(slot, value))
        {
            return;
        }

        slot = value;
        owner?.GameObject?.UiNode?.Note(change);
    }
}
