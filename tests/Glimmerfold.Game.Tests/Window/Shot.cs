/*
 * Loads a screenshot and answers questions about the colours in a rectangle of it: how many
 * differ, their mean, and which pixels fall in a hue range. The region methods all go through
 * ForEach, which clips the rectangle to the image and hands each pixel to a callback. Hue tests
 * convert each pixel with Hsv.
 */
using Glimmerfold.Engine.Assets;

namespace Glimmerfold.Game.Tests.Window;

/// <summary>A screenshot's pixels, addressed from the top-left, with the colour tests the window tests need.</summary>
internal sealed class Shot
{
    private readonly Texture2D image;

    public Shot(string path)
    {
        Assert.True(File.Exists(path), "no screenshot at " + path);
        image = Texture2D.FromFile(path);
    }

    public int Width => image.Width;

    public int Height => image.Height;

    public (float R, float G, float B) this[int x, int y]
    {
        get
        {
            var c = image.GetPixel(x, y);
            return (c.R, c.G, c.B);
        }
    }

    /// <summary>Distinct colours in a region, each channel cut to 4 bits so noise does not count.</summary>
    public int DistinctColours(int x0, int y0, int x1, int y1)
    {
        var seen = new HashSet<int>();
        // Each channel becomes 0 to 15 and takes its own 4 bits of the key: (1, 0.5, 0) gives 15,
        // 7, 0, so 3840 + 112 = 3952.
        ForEach(x0, y0, x1, y1, (_, _, c) => seen.Add(((int)(c.R * 15) << 8) | ((int)(c.G * 15) << 4) | (int)(c.B * 15)));
        return seen.Count;
    }

    public (float R, float G, float B) Mean(int x0, int y0, int x1, int y1)
    {
        double r = 0, g = 0, b = 0;
        var n = 0;
        ForEach(x0, y0, x1, y1, (_, _, c) =>
        {
            r += c.R;
            g += c.G;
            b += c.B;
            n++;
        });
        // A region with no pixels gives black instead of dividing by zero.
        return n == 0 ? (0, 0, 0) : ((float)(r / n), (float)(g / n), (float)(b / n));
    }

    /// <summary>The pixels of a region whose hue lies in [<paramref name="hueMin"/>, <paramref name="hueMax"/>] degrees and that are clearly coloured.</summary>
    public List<(int X, int Y)> PixelsOfHue(float hueMin, float hueMax, int x0, int y0, int x1, int y1, float minSaturation = 0.5f, float minValue = 0.35f)
    {
        var found = new List<(int, int)>();
        ForEach(x0, y0, x1, y1, (x, y, c) =>
        {
            var (h, s, v) = Hsv(c);
            // Both hue ends are inclusive and the range does not wrap: 350 to 10 would match
            // nothing, so reds on both sides of 0 need two calls.
            if (s >= minSaturation && v >= minValue && h >= hueMin && h <= hueMax)
            {
                found.Add((x, y));
            }
        });
        return found;
    }

    public static float Difference((float R, float G, float B) a, (float R, float G, float B) b) =>
        MathF.Abs(a.R - b.R) + MathF.Abs(a.G - b.G) + MathF.Abs(a.B - b.B);

    public static (float H, float S, float V) Hsv((float R, float G, float B) c)
    {
        var max = MathF.Max(c.R, MathF.Max(c.G, c.B));
        var min = MathF.Min(c.R, MathF.Min(c.G, c.B));
        var d = max - min;
        var s = max <= 0f ? 0f : d / max;
        // Greys have no hue and would divide by zero below; they report 0, the same as red, so
        // callers need the saturation limit to tell them apart.
        if (d <= 1e-6f)
        {
            return (0f, s, max);
        }

        float h;
        if (max == c.R)
        {
            // The remainder keeps its sign, so a red with more blue than green comes out negative:
            // (1, 0, 0.5) gives -30, which the return turns into 330.
            h = 60f * (((c.G - c.B) / d) % 6f);
        }
        else if (max == c.G)
        {
            h = 60f * (((c.B - c.R) / d) + 2f);
        }
        else
        {
            h = 60f * (((c.R - c.G) / d) + 4f);
        }

        return (h < 0f ? h + 360f : h, s, max);
    }

    private void ForEach(int x0, int y0, int x1, int y1, Action<int, int, (float R, float G, float B)> visit)
    {
        // The right and bottom bounds are exclusive, and a rectangle that is reversed or wholly
        // outside the image visits nothing.
        for (var y = Math.Max(0, y0); y < Math.Min(Height, y1); y++)
        {
            for (var x = Math.Max(0, x0); x < Math.Min(Width, x1); x++)
            {
                visit(x, y, this[x, y]);
            }
        }
    }
}
