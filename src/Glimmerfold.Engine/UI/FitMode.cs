/*
 * Picks whether ContentSizeFitter leaves an axis alone or sizes it.
 */
namespace Glimmerfold.Engine.UI;

public enum FitMode
{
    Unconstrained,
    MinSize,
    PreferredSize,
}
