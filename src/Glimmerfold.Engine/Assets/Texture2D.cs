using Glimmerfold.Engine.Mathematics;
using StbImageSharp;

namespace Glimmerfold.Engine.Assets;

/// <summary>
/// RGBA8 pixels kept in memory. Backends upload them on first use and again after <see cref="Apply"/>
/// (they compare <see cref="Revision"/>), so code-made and downloaded textures work like content ones.
/// </summary>
public sealed class Texture2D : Asset
{
    public Texture2D(int width, int height)
    {
        Width = Math.Max(1, width);
        Height = Math.Max(1, height);
        Pixels = new byte[Width * Height * 4];
    }

    private Texture2D(int width, int height, byte[] pixels)
    {
        Width = width;
        Height = height;
        Pixels = pixels;
    }

    public int Width { get; private set; }

    public int Height { get; private set; }

    /// <summary>Row-major RGBA8, first row at the top.</summary>
    public byte[] Pixels { get; private set; }

    public int Revision { get; private set; }

    public static Texture2D FromFile(string path)
    {
        using var stream = File.OpenRead(path);
        var tex = FromImageStream(stream);
        tex.Name = Path.GetFileNameWithoutExtension(path);
        tex.SourcePath = path;
        return tex;
    }

    /// <summary>Decodes PNG or JPEG bytes (for example an image downloaded over HTTP).</summary>
    public static Texture2D FromImageBytes(byte[] data)
    {
        using var stream = new MemoryStream(data, false);
        return FromImageStream(stream);
    }

    public static Texture2D Solid(int width, int height, Color color)
    {
        var tex = new Texture2D(width, height);
        tex.Fill(color);
        tex.Apply();
        return tex;
    }

    public void Fill(Color color)
    {
        for (var i = 0; i < Pixels.Length; i += 4)
        {
            Pixels[i] = color.R8;
            Pixels[i + 1] = color.G8;
            Pixels[i + 2] = color.B8;
            Pixels[i + 3] = color.A8;
        }
    }

    public void SetPixel(int x, int y, Color color)
    {
        if ((uint)x >= (uint)Width || (uint)y >= (uint)Height)
        {
            return;
        }

        var i = ((y * Width) + x) * 4;
        Pixels[i] = color.R8;
        Pixels[i + 1] = color.G8;
        Pixels[i + 2] = color.B8;
        Pixels[i + 3] = color.A8;
    }

    public Color GetPixel(int x, int y)
    {
        x = Math.Clamp(x, 0, Width - 1);
        y = Math.Clamp(y, 0, Height - 1);
        var i = ((y * Width) + x) * 4;
        return new Color(Pixels[i] / 255f, Pixels[i + 1] / 255f, Pixels[i + 2] / 255f, Pixels[i + 3] / 255f);
    }

    /// <summary>Replaces the pixels with a decoded image. Returns false (texture unchanged) on undecodable bytes.</summary>
    public bool LoadImage(byte[] data)
    {
        try
        {
            var other = FromImageBytes(data);
            Width = other.Width;
            Height = other.Height;
            Pixels = other.Pixels;
            Apply();
            return true;
        }
        catch (Exception ex) when (ex is InvalidOperationException or ArgumentException or IOException or NotSupportedException)
        {
            return false;
        }
    }

    /// <summary>Marks the pixels changed, so the backend uploads them again.</summary>
    public void Apply() => Revision++;

    private static Texture2D FromImageStream(Stream stream)
    {
        var img = ImageResult.FromStream(stream, ColorComponents.RedGreenBlueAlpha);
        Texture2D tex;
        if (img.Width > 0 && img.Height > 0 && img.Data.Length == img.Width * img.Height * 4)
        {
            // The decoder's buffer is already RGBA8 rows from the top: keep it rather than copy it.
            tex = new Texture2D(img.Width, img.Height, img.Data);
        }
        else
        {
            tex = new Texture2D(img.Width, img.Height);
            Buffer.BlockCopy(img.Data, 0, tex.Pixels, 0, Math.Min(img.Data.Length, tex.Pixels.Length));
        }

        tex.Apply();
        return tex;
    }
}
