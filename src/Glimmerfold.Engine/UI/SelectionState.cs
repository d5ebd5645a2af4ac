/*
 * The interaction states Selectable computes and maps to a tint colour.
 */
namespace Glimmerfold.Engine.UI;

public enum SelectionState
{
    Normal,
    Highlighted,
    Pressed,
    Disabled,
}
