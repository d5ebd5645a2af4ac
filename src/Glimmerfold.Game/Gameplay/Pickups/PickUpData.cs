using Glimmerfold.Engine.Content;
using Glimmerfold.Game.Core;

namespace Glimmerfold.Game.Gameplay.Pickups;

/// <summary>
/// What one kind of pickup gives: an inventory item, a cosmetic piece to wear, or the run's main active item. The
/// spawner hands its own record to every pickup it drops, so a swap that changes the offer changes it for all.
/// </summary>
public sealed class PickUpData
{
    [ContentRef(GameContentKind.Item)]
    public string pickUpId = string.Empty;
    [ContentRef(GameContentKind.CosmeticPiece)]
    public string pickUpNewModelId = string.Empty;
    public int pickUpAmount = 1;
    [ContentRef(GameContentKind.ItemIcon)]
    public string targetIcon = string.Empty;
    public bool saveThisItem;
    public bool useAsMainActive;
    public bool swapOnContact;
    public float spawnWeight;
    public Template? overrideTemplate;

    public string PickUpId => pickUpId;

    public string PickUpNewModelId => pickUpNewModelId;

    public int PickUpAmount => pickUpAmount;

    public string TargetIcon => targetIcon;

    public bool SaveThisItem => saveThisItem;

    public bool UseAsMainActive => useAsMainActive;

    public bool SwapOnContact => swapOnContact;

    public float SpawnWeight => spawnWeight;

    public Template? OverrideTemplate => overrideTemplate;

    public void ChangeModelId(string newModelId) => pickUpNewModelId = newModelId;

    public void ChangeTargetIcon(string newTargetIcon) => targetIcon = newTargetIcon;
}
