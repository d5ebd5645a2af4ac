using Glimmerfold.Engine.Assets;

namespace Glimmerfold.Engine.Content;

/// <summary>
/// An object hierarchy from content/templates, instantiated with <c>runtime.Instantiate(template)</c> or placed in
/// scenes. The file is parsed once, on first use; every instance is built fresh from that description.
/// </summary>
public sealed class Template : Asset
{
    private readonly object gate = new();
    private FileDesc? description;

    internal Template(ContentDatabase database, string name, string fullPath, string displayPath)
    {
        Database = database;
        Name = name;
        SourcePath = fullPath;
        DisplayPath = displayPath;
    }

    /// <summary>"content/templates/ui/ListItem.json".</summary>
    public string DisplayPath { get; }

    /// <summary>False when the file is missing, not JSON, or has no root object.</summary>
    public bool IsValid => Description.Valid && Description.Roots.Count > 0;

    /// <summary>
    /// True for a file of several root objects: a scene is built on it (<c>"template"</c> at the scene's top level),
    /// it is not placed or instantiated.
    /// </summary>
    public bool IsSceneTemplate => Description.Roots.Count > 1;

    /// <summary>The name instances get unless a placement renames them.</summary>
    public string RootName => Description.Roots.Count > 0 ? Description.Roots[0].Name : Name;

    internal ContentDatabase Database { get; }

    internal FileDesc Description
    {
        get
        {
            if (description is not null)
            {
                return description;
            }

            lock (gate)
            {
                if (description is null)
                {
                    Database.CountLoad();
                    description = ContentParser.ParseObjectFile(Database, DisplayPath, ContentParser.ParseJson(DisplayPath, SourcePath!), template: true);
                }

                return description;
            }
        }
    }
}
