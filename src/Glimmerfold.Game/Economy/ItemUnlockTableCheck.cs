using Glimmerfold.Engine.Content;
using Glimmerfold.Game.Core;

namespace Glimmerfold.Game.Economy;

/// <summary>The unlock list: each entry is a cosmetic piece of the catalogue and moves forward with every showing.</summary>
public sealed class ItemUnlockTableCheck : RecordTableCheck<ItemUnlockDatabase, ItemUnlockableData>
{
    protected override void CheckRecord(ContentCheckContext context, string file, string path, ItemUnlockableData record)
    {
        if (record.pointGain <= 0)
        {
            context.Report(file, path + ".pointGain", "a gain of 0 or less never reaches the piece");
        }

        if (string.IsNullOrEmpty(record.ID))
        {
            return;
        }

        // An id that is no item at all is the reference check's to report.
        var item = context.Tables<ItemDatabase>().SelectMany(t => t.Table.data).FirstOrDefault(r => r is not null && r.ID == record.ID);
        if (item is not null && item.type != ItemType.AssetSlot)
        {
            context.Report(file, path + ".id", $"\"{record.ID}\" is not a cosmetic piece (AssetSlot)");
        }
    }
}
