/*
 * Mirrors InventoryController's icon event onto two optional images: Awake subscribes
 * ChangeIconDisplay, storing an item sends its icon id and shows both, and using it sends an empty
 * string that hides both.
 */
using Glimmerfold.Engine.Core;
using Glimmerfold.Engine.UI;
using Glimmerfold.Game.Economy;

namespace Glimmerfold.Game.Gameplay.Pickups;

/// <summary>Shows the run's main active item: its icon on a background while one is stored, nothing otherwise.</summary>
public sealed class ActiveItemDisplay : Component
{
    public Image? iconDisplay;
    public Image? bgDisplay;

    public void ChangeIconDisplay(string newIconId)
    {
        var shown = !string.IsNullOrEmpty(newIconId);
        if (bgDisplay.IsAlive())
        {
            bgDisplay!.Enabled = shown;
        }

        if (!iconDisplay.IsAlive())
        {
            return;
        }

        iconDisplay!.Enabled = shown;
        // With no live ItemManager the icon is still enabled but keeps its previous sprite.
        if (shown && ItemManager.Live is { } items)
        {
            iconDisplay.sprite = items.GetIcon(newIconId);
        }
    }

    protected override void Awake() => InventoryController.OnMainActiveChangeIcon.ListenWhileEnabled(this, ChangeIconDisplay);
}
