namespace Glimmerfold.Game.Core;

public sealed class IconDatabase : BaseDatabase<IconData>
{
    /// <summary>Re-adding an id replaces the record and moves it to the end.</summary>
    public void AddItemToDB(IconData dataToAdd)
    {
        var existing = GetFile(dataToAdd.ID);
        if (existing is not null)
        {
            data.Remove(existing);
        }

        data.Add(new IconData(dataToAdd));
        SaveDatabase();
    }
}
