namespace Glimmerfold.Engine.Assets;

/// <summary>Something loaded from content and referenced by name from scene data.</summary>
public abstract class Asset
{
    public string Name { get; set; } = string.Empty;

    /// <summary>The content file it came from, or null for assets made in code.</summary>
    public string? SourcePath { get; set; }

    public override string ToString() => $"{GetType().Name} {Name}";
}
