using Glimmerfold.Engine.Core;
using Glimmerfold.Engine.UI;
using Glimmerfold.Game.Core;
using Glimmerfold.Game.Economy;
using Glimmerfold.Game.Gameplay.Player;

namespace Glimmerfold.Game.Menus.Debug;

/// <summary>The debug popup's model-slot switch: the typed piece goes on, and every model slot in view reloads.</summary>
public sealed class ItemDebug : Component
{
    public InputField? assetSlotId;

    public void SetNewAssetSlot()
    {
        if (!assetSlotId.IsAlive())
        {
            return;
        }

        if (!DeveloperSetting.Allows(Runtime, nameof(SetNewAssetSlot)))
        {
            return;
        }

        ItemManager.Live?.SetNewPlayerSlot(assetSlotId!.text ?? string.Empty, null);
        foreach (var slot in Runtime.FindObjectsOfType<PlayerModelSlot>())
        {
            slot.GetNewModelSkinFromSlot();
        }
    }
}
