namespace Glimmerfold.Engine.Assets;

/// <summary>A TrueType font from content/fonts; backends load the glyphs they need from <see cref="Asset.SourcePath"/>.</summary>
public sealed class FontAsset : Asset
{
}
