/*
 * Paints shapes, given as distance functions, onto a supersampled image and turns the result into
 * PNG bytes. Rgba holds colours, and Paints builds the functions that choose a colour for each
 * point. Each Canvas.Fill blends one shape over what is already there, so the order of calls
 * decides what ends up on top. ToPng averages the samples into pixels, restores straight alpha,
 * spreads edge colours into transparent neighbours and hands the bytes to PngWriter.
 */
using System.Globalization;

namespace Glimmerfold.ContentGen.Imaging;

// Straight (non-premultiplied) colour, components 0..1.
internal readonly record struct Rgba(double R, double G, double B, double A = 1)
{
    public static readonly Rgba White = new(1, 1, 1);

    /// <summary>
    /// Reads two hex digits per component, with or without a leading '#'. "#FF8000" gives R 1, G
    /// about 0.502, B 0 and alpha 1; alpha is read only when there are eight digits or more. Fewer
    /// than six digits throws.
    /// </summary>
    public static Rgba Hex(string hex)
    {
        hex = hex.TrimStart('#');
        double Part(int i) => int.Parse(hex.AsSpan(i, 2), NumberStyles.HexNumber, CultureInfo.InvariantCulture) / 255.0;
        return new Rgba(Part(0), Part(2), Part(4), hex.Length >= 8 ? Part(6) : 1);
    }

    public Rgba WithAlpha(double a) => this with { A = a };

    public static Rgba Lerp(Rgba a, Rgba b, double t)
    {
        // Clamping makes gradients hold their end colours beyond their end points instead of
        // extrapolating out of range.
        t = Math.Clamp(t, 0, 1);
        return new(a.R + (b.R - a.R) * t, a.G + (b.G - a.G) * t, a.B + (b.B - a.B) * t, a.A + (b.A - a.A) * t);
    }
}

internal delegate Rgba Paint(double x, double y);

internal static class Paints
{
    public static Paint Solid(Rgba c) => (_, _) => c;

    /// <summary>
    /// Projects the point onto the line between the two ends. From (0,0) to (10,0), x = 2.5 gives
    /// 25 / 100 = 0.25 whatever y is. The ends must differ, because the squared length is the
    /// divisor.
    /// </summary>
    public static Paint Linear(double x0, double y0, Rgba c0, double x1, double y1, Rgba c1)
    {
        double dx = x1 - x0, dy = y1 - y0, len2 = dx * dx + dy * dy;
        return (x, y) => Rgba.Lerp(c0, c1, ((x - x0) * dx + (y - y0) * dy) / len2);
    }

    public static Paint Radial(double cx, double cy, double r, Rgba inner, Rgba outer)
        => (x, y) => Rgba.Lerp(inner, outer, Math.Sqrt((x - cx) * (x - cx) + (y - cy) * (y - cy)) / r);
}

// Rasterises shapes at Samples x Samples points per pixel and box-filters them down. Each
// sample additionally gets fractional coverage from its distance to the edge, so even shallow
// edges get smooth ramps rather than the staircase of pure point sampling.
internal sealed class Canvas
{
    private const int Samples = 4;
    /// <summary>
    /// Takes 64 floats, or 256 bytes, per output pixel, so a 1024 x 1024 canvas needs 256 MiB.
    /// </summary>
    private readonly float[] px; // premultiplied RGBA per sample

    public Canvas(int width, int height)
    {
        Width = width;
        Height = height;
        px = new float[width * Samples * height * Samples * 4];
    }

    public int Width { get; }
    public int Height { get; }

    public void Fill(Sdf shape, Rgba colour) => Fill(shape, Paints.Solid(colour));

    public void Fill(Sdf shape, Paint paint)
    {
        int sw = Width * Samples, sh = Height * Samples;
        const double Step = 1.0 / Samples;
        for (int sy = 0; sy < sh; sy++)
        {
            // Shapes and paints receive output pixel coordinates, taken at sample centres: 0.125,
            // 0.375 and so on. Artwork therefore does not depend on the Samples setting.
            double y = (sy + 0.5) * Step;
            for (int sx = 0; sx < sw; sx++)
            {
                double x = (sx + 0.5) * Step;
                // The shape must return a distance in pixels, negative inside. On the edge
                // coverage is 0.5; it reaches 1 at 0.125 pixel inside and 0 at 0.125 pixel
                // outside.
                double coverage = Math.Clamp(0.5 - shape(x, y) / Step, 0, 1);
                if (coverage <= 0)
                {
                    continue;
                }
                var c = paint(x, y);
                double a = c.A * coverage;
                int i = (sy * sw + sx) * 4;
                double keep = 1 - a;
                // Source-over blending on premultiplied values: half-opaque paint over a
                // half-opaque sample gives alpha 0.5 + 0.5 * 0.5 = 0.75.
                px[i] = (float)(c.R * a + px[i] * keep);
                px[i + 1] = (float)(c.G * a + px[i + 1] * keep);
                px[i + 2] = (float)(c.B * a + px[i + 2] * keep);
                px[i + 3] = (float)(a + px[i + 3] * keep);
            }
        }
    }

    public byte[] ToPng() => PngWriter.Encode(Width, Height, Resolve());

    private byte[] Resolve()
    {
        int sw = Width * Samples;
        var acc = new double[Width * Height * 4];
        for (int y = 0; y < Height; y++)
        {
            for (int x = 0; x < Width; x++)
            {
                // Averages while still premultiplied, so empty samples add no colour. If 4 of 16
                // samples are opaque red, red and alpha both average 0.25; dividing later restores
                // full red with alpha 64.
                double r = 0, g = 0, b = 0, a = 0;
                for (int j = 0; j < Samples; j++)
                {
                    for (int i = 0; i < Samples; i++)
                    {
                        int s = ((y * Samples + j) * sw + x * Samples + i) * 4;
                        r += px[s];
                        g += px[s + 1];
                        b += px[s + 2];
                        a += px[s + 3];
                    }
                }
                int o = (y * Width + x) * 4;
                const double N = Samples * Samples;
                acc[o] = r / N;
                acc[o + 1] = g / N;
                acc[o + 2] = b / N;
                acc[o + 3] = a / N;
            }
        }

        var rgba = new byte[Width * Height * 4];
        for (int p = 0; p < Width * Height; p++)
        {
            int o = p * 4;
            byte alpha = ToByte(acc[o + 3]);
            // Also skips alphas that round down to 0, and avoids dividing by zero. The RGB stays
            // black here until the bleed step fills it.
            if (alpha == 0)
            {
                continue;
            }
            double a = acc[o + 3];
            rgba[o] = ToByte(acc[o] / a);
            rgba[o + 1] = ToByte(acc[o + 1] / a);
            rgba[o + 2] = ToByte(acc[o + 2] / a);
            rgba[o + 3] = alpha;
        }
        BleedIntoTransparent(rgba);
        return rgba;
    }

    // Bilinear sampling mixes in the colour of fully transparent neighbours. Leaving those black
    // puts a dark fringe round every scaled sprite, so copy the nearest edge colour outwards a
    // few pixels (alpha stays 0; only the hidden RGB changes).
    private void BleedIntoTransparent(byte[] rgba)
    {
        const int Passes = 4;
        var filled = new bool[Width * Height];
        for (int p = 0; p < filled.Length; p++)
        {
            filled[p] = rgba[p * 4 + 3] != 0;
        }
        // New colours wait here until the scan ends, so each pass grows the edge by exactly one
        // pixel. Writing them at once would let a colour run along the scan direction within a
        // single pass.
        var next = new List<(int Pixel, byte R, byte G, byte B)>();
        for (int pass = 0; pass < Passes; pass++)
        {
            next.Clear();
            for (int y = 0; y < Height; y++)
            {
                for (int x = 0; x < Width; x++)
                {
                    int p = y * Width + x;
                    if (filled[p])
                    {
                        continue;
                    }
                    int r = 0, g = 0, b = 0, count = 0;
                    for (int dy = -1; dy <= 1; dy++)
                    {
                        for (int dx = -1; dx <= 1; dx++)
                        {
                            int nx = x + dx, ny = y + dy;
                            if (nx < 0 || ny < 0 || nx >= Width || ny >= Height || !filled[ny * Width + nx])
                            {
                                continue;
                            }
                            int o = (ny * Width + nx) * 4;
                            r += rgba[o];
                            g += rgba[o + 1];
                            b += rgba[o + 2];
                            count++;
                        }
                    }
                    if (count > 0)
                    {
                        // The mean of up to eight filled neighbours, diagonals included, rounded
                        // down.
                        next.Add((p, (byte)(r / count), (byte)(g / count), (byte)(b / count)));
                    }
                }
            }
            foreach (var (p, r, g, b) in next)
            {
                rgba[p * 4] = r;
                rgba[p * 4 + 1] = g;
                rgba[p * 4 + 2] = b;
                // Marking the pixel lets the next pass spread from it, although its alpha is still
                // 0.
                filled[p] = true;
            }
        }
    }

    private static byte ToByte(double v) => (byte)Math.Clamp(Math.Round(v * 255, MidpointRounding.AwayFromZero), 0, 255);
}
