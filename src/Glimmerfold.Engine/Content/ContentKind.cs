namespace Glimmerfold.Engine.Content;

/// <summary>
/// The kinds of content name the engine itself can resolve. A kind is also the noun of its problem lines
/// ("no scene \"Stor\""), so a game's own kinds (sounds, icons, its tables' records) are words of the same sort.
/// </summary>
public static class ContentKind
{
    /// <summary>A file of content/scenes, by file name.</summary>
    public const string Scene = "scene";

    /// <summary>A file of content/templates: its path without extension, or the bare name when unique.</summary>
    public const string Template = "template";

    /// <summary>A file of content/tables, named like a template.</summary>
    public const string Table = "data table";

    /// <summary>An object tag some scene or template gives an object, or one the engine gives.</summary>
    public const string Tag = "tag";

    /// <summary>A group of content/audio/mixer.json.</summary>
    public const string MixerGroup = "mixer group";

    /// <summary>An exposed parameter of content/audio/mixer.json.</summary>
    public const string MixerParameter = "mixer parameter";
}
