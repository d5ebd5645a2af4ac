namespace Glimmerfold.Game.Core;

public sealed class IconDatabase : BaseDatabase<IconData>
{
    /// <summary>Re-adding an id replaces the record and moves it to the end.</summary>
    public void AddItemToDB(IconData dataToAdd) => ReplaceWithCopy(new IconData(dataToAdd));
}
