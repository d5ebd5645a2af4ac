using Glimmerfold.Engine.Assets;
using Glimmerfold.Engine.Core;
using Glimmerfold.Engine.UI;

namespace Glimmerfold.Game.Gameplay.Hud;

/// <summary>One icon of a resource row: a unit held (filled) or missing (empty).</summary>
public sealed class ResourceIconController : Component
{
    public Image? icon;
    public Sprite? emptyIcon;
    public Sprite? filledIcon;
    public bool isEmpty;

    public void Initialize(bool empty)
    {
        isEmpty = empty;
        if (icon.IsAlive())
        {
            icon!.sprite = empty ? emptyIcon : filledIcon;
        }
    }
}
