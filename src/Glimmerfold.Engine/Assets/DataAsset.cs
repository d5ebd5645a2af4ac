namespace Glimmerfold.Engine.Assets;

/// <summary>
/// Base of designer-authored data tables (content/tables). Fields are filled from the table's JSON file the
/// same way as component fields; one instance per file is shared by every reference to it.
/// </summary>
public abstract class DataAsset : Asset
{
    /// <summary>Called once after the fields have been filled.</summary>
    protected internal virtual void OnLoaded()
    {
    }
}
