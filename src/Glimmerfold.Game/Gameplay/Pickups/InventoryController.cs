using System.Numerics;
using Glimmerfold.Engine.Content;
using Glimmerfold.Engine.Core;
using Glimmerfold.Engine.Diagnostics;
using Glimmerfold.Engine.Events;
using Glimmerfold.Game.Core;
using Glimmerfold.Game.Economy;

namespace Glimmerfold.Game.Gameplay.Pickups;

/// <summary>
/// The run's own use of the inventory: the main active item a pickup stored, used with a button where the player
/// is, and owned items used up from the inventory. Using an item creates the object the item table gives it.
/// </summary>
public sealed class InventoryController : Component
{
    private static readonly RuntimeEvent<string> OnMainActiveChangeIconListeners = new();

    public Transform? playerPos;
    public BoundEvent onUseMainItem = new();
    public ItemManager? itemManager;
    [ContentRef(GameContentKind.Item)]
    public string mainActiveItem = string.Empty;

    /// <summary>Raised with the main active item's icon id when one is stored, and with "" once it is used.</summary>
    public static RuntimeListeners<Action<string>> OnMainActiveChangeIcon => OnMainActiveChangeIconListeners;

    public void SetAsMainActiveItem([ContentRef(GameContentKind.Item)] string newItem, [ContentRef(GameContentKind.ItemIcon)] string icon)
    {
        mainActiveItem = newItem;
        OnMainActiveChangeIconListeners.Invoke(icon);
    }

    /// <summary>Uses the stored item where the player is; an item the table has no object for stays stored.</summary>
    public void UseMainActiveItem()
    {
        if (string.IsNullOrEmpty(mainActiveItem))
        {
            return;
        }

        onUseMainItem.Invoke();
        var template = ObjectOf(mainActiveItem);
        if (template is null)
        {
            return;
        }

        var at = playerPos is not null && playerPos.GameObject.IsAlive() ? playerPos.Position : Transform.Position;
        Instantiate(template, at, Quaternion.Identity);
        mainActiveItem = string.Empty;
        OnMainActiveChangeIconListeners.Invoke(string.Empty);
    }

    /// <summary>
    /// Uses up <paramref name="useAmount"/> of an owned item and creates its object here. The object is looked up
    /// before anything is deducted: the deduction is saved at once, and an item with no object would be lost.
    /// </summary>
    public void UseItem([ContentRef(GameContentKind.Item)] string itemIdToUse, int useAmount)
    {
        var items = Items();
        if (items is null || !items.OwnedItem(itemIdToUse))
        {
            return;
        }

        var template = ObjectOf(itemIdToUse);
        if (template is null)
        {
            Log.Error("No item object for {0}: nothing used", itemIdToUse);
            return;
        }

        items.DeductItem(itemIdToUse, useAmount, true);
        Instantiate(template, Transform.Position, Quaternion.Identity);
    }

    protected override void Start() => itemManager ??= ItemManager.Live;

    private ItemManager? Items() => itemManager ??= ItemManager.Live;

    private Template? ObjectOf(string id) => Items()?.ItemObjDB?.GetFile(id)?.ItemTemplate;
}
