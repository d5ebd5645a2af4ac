using Glimmerfold.Engine.Content;
using Glimmerfold.Game.Core.Audio;

namespace Glimmerfold.Game.Core;

/// <summary>
/// Checks every table of one record type: each record is there and has an id no earlier record uses (lookups take
/// the first match, so a repeated id hides its record), then what the record type itself needs.
/// </summary>
public abstract class RecordTableCheck<TTable, TRecord> : IContentCheck
    where TTable : BaseDatabase<TRecord>
    where TRecord : BaseData
{
    public void Run(ContentCheckContext context)
    {
        foreach (var (file, table) in context.Tables<TTable>())
        {
            var firstUse = new Dictionary<string, int>(StringComparer.Ordinal);
            for (var i = 0; i < table.data.Count; i++)
            {
                var path = $"{table.GetType().Name}.data[{i}]";
                var record = table.data[i];
                if (record is null)
                {
                    context.Report(file, path, "an empty record");
                    continue;
                }

                if (string.IsNullOrWhiteSpace(record.ID))
                {
                    context.Report(file, path + ".id", "no id");
                }
                else if (!firstUse.TryAdd(record.ID, i))
                {
                    context.Report(file, path + ".id", $"the id \"{record.ID}\" is already used by data[{firstUse[record.ID]}]");
                }

                CheckRecord(context, file, path, record);
            }
        }
    }

    /// <summary>What one record of this type needs besides its id.</summary>
    protected abstract void CheckRecord(ContentCheckContext context, string file, string path, TRecord record);
}

/// <summary>IconDB: unique ids, and a sprite for every icon.</summary>
public sealed class IconTableCheck : RecordTableCheck<IconDatabase, IconData>
{
    protected override void CheckRecord(ContentCheckContext context, string file, string path, IconData record)
    {
        if (record.iconSprite is null)
        {
            context.Report(file, path + ".iconSprite", "no sprite");
        }
    }
}

/// <summary>AudioDB: unique ids, and a clip for every sound.</summary>
public sealed class AudioTableCheck : RecordTableCheck<AudioDatabase, AudioFile>
{
    protected override void CheckRecord(ContentCheckContext context, string file, string path, AudioFile record)
    {
        if (record.audioClip is null)
        {
            context.Report(file, path + ".audioClip", "no audio clip");
        }
    }
}
