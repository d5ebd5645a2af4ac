using Glimmerfold.Engine.Content;
using Glimmerfold.Game.Core;
using Glimmerfold.Game.Core.Scenes;

namespace Glimmerfold.Game.Economy;

/// <summary>The item catalogue: unique ids, prices that can be paid, purchases that give something (icons: <see cref="ItemIconTableCheck"/>).</summary>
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

/// <summary>
/// An item's icon as the store and the unlock screen find it: in the one icon table the item manager is given, not
/// in any icon table. An id that only another table holds shows the placeholder, so the managers of the boot scene
/// are loaded and their own tables compared.
/// </summary>
public sealed class ItemIconTableCheck : IContentCheck
{
    public void Run(ContentCheckContext context)
    {
        context.InFreshHost(context.SceneFile(SceneNames.PersistentScene), host =>
        {
            var op = host.Runtime.Scenes.LoadScene(SceneNames.PersistentScene);
            if (op.Failed)
            {
                return "did not load";
            }

            foreach (var manager in host.Runtime.FindObjectsOfType<ItemManager>(includeInactive: true))
            {
                if (manager.itemDB is { } items && manager.iconDB is { } icons)
                {
                    ReportMissing(context, items, icons);
                }
            }

            return null;
        });
    }

    private static void ReportMissing(ContentCheckContext context, ItemDatabase items, IconDatabase icons)
    {
        var known = icons.data.Where(r => r is not null).Select(r => r.ID).ToHashSet(StringComparer.Ordinal);
        for (var i = 0; i < items.data.Count; i++)
        {
            if (items.data[i] is { } item && !string.IsNullOrEmpty(item.iconId) && !known.Contains(item.iconId))
            {
                context.Report(
                    context.TableFile(items.Name),
                    $"{nameof(ItemDatabase)}.data[{i}].iconId",
                    $"no icon \"{item.iconId}\" in {icons.Name}, the icon table the item manager reads");
            }
        }
    }
}

/// <summary>Avatar models: each is an item of the catalogue and has a model to show.</summary>
public sealed class PlayerAssetTableCheck : RecordTableCheck<PlayerAssetDatabase, PlayerAssetData>
{
    protected override void CheckRecord(ContentCheckContext context, string file, string path, PlayerAssetData record)
    {
        if (record.modelTemplate is null)
        {
            context.Report(file, path + ".modelTemplate", "no model template");
        }

        EconomyTables.ReportUnlessItem(context, file, path, record.ID);
    }
}

/// <summary>Cosmetic pieces: each is an item of the catalogue and names the slot it sits in.</summary>
public sealed class PlayerSlotTableCheck : RecordTableCheck<PlayerSlotDatabase, PlayerSlotData>
{
    protected override void CheckRecord(ContentCheckContext context, string file, string path, PlayerSlotData record)
    {
        if (string.IsNullOrWhiteSpace(record.slotId))
        {
            context.Report(file, path + ".slotId", "no slot");
        }

        EconomyTables.ReportUnlessItem(context, file, path, record.ID);
    }
}

/// <summary>Items used in a run: each is an item of the catalogue and has something to spawn.</summary>
public sealed class ItemObjectTableCheck : RecordTableCheck<ItemObjectDatabase, ItemObjectData>
{
    protected override void CheckRecord(ContentCheckContext context, string file, string path, ItemObjectData record)
    {
        if (record.itemTemplate is null)
        {
            context.Report(file, path + ".itemTemplate", "no template to spawn");
        }

        EconomyTables.ReportUnlessItem(context, file, path, record.ID);
    }
}

/// <summary>What the economy's checks look up across tables.</summary>
internal static class EconomyTables
{
    public static void ReportUnlessItem(ContentCheckContext context, string file, string path, string? id)
    {
        if (string.IsNullOrEmpty(id))
        {
            return;
        }

        var known = context.Tables<ItemDatabase>().SelectMany(t => t.Table.data).Any(r => r is not null && r.ID == id);
        if (!known)
        {
            context.Report(file, path + ".id", $"no item \"{id}\" in the item catalogue");
        }
    }
}
