using Glimmerfold.Engine.Assets;
using Glimmerfold.Engine.Diagnostics;

namespace Glimmerfold.Engine.Raylib.Ui;

/// <summary>
/// The fonts the UI draws with, one face per TrueType file, loaded on first use (a window must be open).
/// Texts without a font use the default face: content/fonts/DejaVuSans.ttf, else the system's DejaVu Sans,
/// else Raylib's built-in font.
/// </summary>
public sealed class FontCache : IDisposable
{
    /// <summary>Glyphs are rasterised at this pixel size and scaled (with mipmaps) to the size asked for.</summary>
    public const int BaseSize = 64;

    private const string SystemFallback = "/usr/share/fonts/truetype/dejavu/DejaVuSans.ttf";

    private readonly Dictionary<string, FontFace> faces = new(StringComparer.Ordinal);
    private readonly FontFace defaultFace;

    public FontCache(string contentRoot)
    {
        var shipped = Path.Combine(contentRoot, "fonts", "DejaVuSans.ttf");
        string? path = File.Exists(shipped) ? shipped : File.Exists(SystemFallback) ? SystemFallback : null;
        if (path is null)
        {
            Log.Warning("No default font at {0}; texts use the built-in font (ASCII only)", shipped);
        }

        DefaultFontPath = path;
        defaultFace = new FontFace(path);
    }

    public string? DefaultFontPath { get; }

    internal FontFace Get(FontAsset? asset)
    {
        var path = asset?.SourcePath;
        if (string.IsNullOrEmpty(path))
        {
            return defaultFace;
        }

        if (!faces.TryGetValue(path, out var face))
        {
            if (File.Exists(path))
            {
                face = new FontFace(path);
            }
            else
            {
                Log.Warning("Font file {0} is missing; using the default font", path);
                face = defaultFace;
            }

            faces[path] = face;
        }

        return face;
    }

    public void Dispose()
    {
        foreach (var face in faces.Values)
        {
            if (!ReferenceEquals(face, defaultFace))
            {
                face.Dispose();
            }
        }

        faces.Clear();
        defaultFace.Dispose();
    }
}
