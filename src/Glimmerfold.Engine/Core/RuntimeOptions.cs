namespace Glimmerfold.Engine.Core;

public sealed class RuntimeOptions
{
    /// <summary>The folder holding scenes, templates, tables, sprites, sounds and fonts.</summary>
    public string ContentRoot { get; set; } = "content";

    /// <summary>Root of the user's data (saves, settings, logs). Defaults to $XDG_DATA_HOME/Glimmerfold.</summary>
    public string? DataDirectory { get; set; }

    /// <summary>Fixes the random source, so tests repeat.</summary>
    public int? RandomSeed { get; set; }

    public bool Headless { get; set; }
}
