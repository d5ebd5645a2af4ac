using Glimmerfold.Engine.Assets;

namespace Glimmerfold.Game.Core;

/// <summary>A data table of records in authored order; ids are expected to be unique and lookups take the first match.</summary>
public abstract class BaseDatabase<T> : DataAsset
    where T : BaseData
{
    public List<T> data = [];

    public int ListCount => data?.Count ?? 0;

    /// <summary>True when the index lies past the last record.</summary>
    public bool LimitReached(int valToGet) => valToGet >= ListCount;

    public T? GetFile(string id)
    {
        if (data is null)
        {
            return null;
        }

        foreach (var record in data)
        {
            if (record is not null && string.Equals(record.ID, id, StringComparison.Ordinal))
            {
                return record;
            }
        }

        return null;
    }

    public bool HasMatch(string id) => data is not null && GetFile(id) is not null;

    public void RemoveFile(string id)
    {
        var found = GetFile(id);
        if (found is not null)
        {
            data.Remove(found);
            SaveDatabase();
        }
    }

    /// <summary>The authoring add: a record with the same id goes, the copy is appended, the table is saved.</summary>
    protected void ReplaceWithCopy(T copy)
    {
        var existing = GetFile(copy.ID);
        if (existing is not null)
        {
            data.Remove(existing);
        }

        data.Add(copy);
        SaveDatabase();
    }

    /// <summary>Kept for authoring tools, which write tables back to disk; the running game never does.</summary>
    protected virtual void SaveDatabase()
    {
    }
}
