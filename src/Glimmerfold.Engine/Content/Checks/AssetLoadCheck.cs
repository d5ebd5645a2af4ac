namespace Glimmerfold.Engine.Content.Checks;

/// <summary>
/// Every table, sprite, sound and font loads. A table's references to other tables and assets resolve as it
/// loads, so a broken one is reported at its field; a file that fails to load is reported by the loader itself.
/// </summary>
public sealed class AssetLoadCheck : IContentCheck
{
    public void Run(ContentCheckContext context)
    {
        var db = context.Content;
        var index = context.Index;
        foreach (var n in index.TableNames.Order(StringComparer.Ordinal))
        {
            db.GetTable(n);
        }

        foreach (var n in index.SpriteNames.Order(StringComparer.Ordinal))
        {
            db.GetSprite(n);
        }

        foreach (var n in index.AudioClipNames.Order(StringComparer.Ordinal))
        {
            db.GetAudioClip(n);
        }

        // A font is handed to the window as a file, so only an empty one can be told here.
        foreach (var n in index.FontNames.Order(StringComparer.Ordinal))
        {
            if (db.GetFont(n) is { SourcePath: { } source } && new FileInfo(source).Length == 0)
            {
                context.Report(index.DisplayPathOf(source), ContentCheckContext.WholeFile, "the font file is empty");
            }
        }
    }
}
