using Glimmerfold.Engine.Core;
using Glimmerfold.Engine.Diagnostics;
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

        if (!DeveloperSetting.IsOn(Runtime))
        {
            Log.Warning("SetNewAssetSlot is a developer tool; the developer setting {0} is off", DeveloperSetting.Key);
            return;
        }

        ItemManager.Live?.SetNewPlayerSlot(assetSlotId!.text ?? string.Empty, null);
        foreach (var slot in Runtime.FindObjectsOfType<PlayerModelSlot>())
        {
            slot.GetNewModelSkinFromSlot();
        }
    }
}
