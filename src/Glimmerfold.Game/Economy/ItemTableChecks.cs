using Glimmerfold.Engine.Content;
using Glimmerfold.Game.Core;

namespace Glimmerfold.Game.Economy;

/// <summary>The item catalogue: unique ids, prices that can be paid, purchases that give something.</summary>
public sealed class ItemTableCheck : RecordTableCheck<ItemDatabase, ItemData>
{
    protected override void CheckRecord(ContentCheckContext context, string file, string path, ItemData record)
    {
        if (record.cost < 0)
        {
            context.Report(file, path + ".cost", "a price below 0");
        }

        if (record.quantity <= 0)
        {
            context.Report(file, path + ".quantity", "a purchase must give at least one");
        }

        if (!Enum.IsDefined(record.costType))
        {
            context.Report(file, path + ".costType", "not a currency");
        }
    }
}

/// <summary>Avatar models: each has a model to show (that each is an item of the catalogue, the reference check sees).</summary>
public sealed class PlayerAssetTableCheck : RecordTableCheck<PlayerAssetDatabase, PlayerAssetData>
{
    protected override void CheckRecord(ContentCheckContext context, string file, string path, PlayerAssetData record)
    {
        if (record.modelTemplate is null)
        {
            context.Report(file, path + ".modelTemplate", "no model template");
        }
    }
}

/// <summary>Cosmetic pieces: each names the slot it sits in.</summary>
public sealed class PlayerSlotTableCheck : RecordTableCheck<PlayerSlotDatabase, PlayerSlotData>
{
    protected override void CheckRecord(ContentCheckContext context, string file, string path, PlayerSlotData record)
    {
        if (string.IsNullOrWhiteSpace(record.slotId))
        {
            context.Report(file, path + ".slotId", "no slot");
        }
    }
}

/// <summary>Items used in a run: each has something to spawn.</summary>
public sealed class ItemObjectTableCheck : RecordTableCheck<ItemObjectDatabase, ItemObjectData>
{
    protected override void CheckRecord(ContentCheckContext context, string file, string path, ItemObjectData record)
    {
        if (record.itemTemplate is null)
        {
            context.Report(file, path + ".itemTemplate", "no template to spawn");
        }
    }
}
