using System.Numerics;
using Glimmerfold.Engine.Assets;
using Glimmerfold.Engine.Mathematics;

namespace Glimmerfold.Engine.UI;

/// <summary>
/// A sprite (or, without one, a solid rectangle of <see cref="Graphic.color"/>). A filled image shows only
/// <see cref="FillAmount"/> of itself, for progress bars and radial timers. A sliced image keeps the sprite's
/// border (its rounded corners, its rim) at a fixed size and stretches only what lies between, so one small
/// sprite serves panels and buttons of any size.
/// </summary>
public sealed class Image : Graphic
{
    /// <summary>Corners a radial fill polygon can need: the centre, the start, four corners and the end.</summary>
    public const int MaxRadialPoints = 7;

    public Sprite? sprite;

    public ImageType type = ImageType.Simple;

    public FillMethod fillMethod = FillMethod.Horizontal;

    public int fillOrigin;

    public bool fillClockwise = true;

    /// <summary>Read it through <see cref="FillAmount"/>: data may hold values outside 0..1 or NaN.</summary>
    public float fillAmount = 1f;

    /// <summary>Keep the sprite's aspect ratio, centred in the rectangle.</summary>
    public bool preserveAspect;

    /// <summary>Cells of a sliced image: three columns by three rows.</summary>
    public const int MaxSlices = 9;

    /// <summary>A sliced image draws its centre cell; off, only the frame shows.</summary>
    public bool fillCenter = true;

    /// <summary>
    /// Sprite pixels per canvas unit for a sliced image's border: 2 draws the corners at half their pixel size.
    /// </summary>
    public float pixelsPerUnitMultiplier = 1f;

    /// <summary>Sliced for real: asked for, with a sprite that has a border.</summary>
    public bool IsSliced => type == ImageType.Sliced && sprite is not null && !sprite.Border.IsEmpty;

    /// <summary>The fill fraction in [0, 1]; NaN counts as empty, whether it was set here or straight into the field.</summary>
    public float FillAmount
    {
        get => Mathx.Clamp01(fillAmount);
        set => fillAmount = Mathx.Clamp01(value);
    }

    /// <summary>The fraction actually drawn: the fill for filled images, all of it otherwise.</summary>
    public float VisibleFraction => type == ImageType.Filled ? FillAmount : 1f;

    /// <summary>
    /// The cells of a sliced image drawn over <paramref name="rect"/>, written to <paramref name="slices"/> (room
    /// for <see cref="MaxSlices"/>); returns how many. Where the rectangle is smaller than the two borders of an
    /// axis, both shrink in proportion, so corners never overlap. Cells of no area are left out.
    /// </summary>
    public int GetSlices(UiRect rect, Span<ImageSlice> slices)
    {
        if (slices.Length < MaxSlices)
        {
            throw new ArgumentException("A sliced image needs room for nine cells.", nameof(slices));
        }

        if (!IsSliced || rect.Width <= 0f || rect.Height <= 0f)
        {
            return 0;
        }

        var s = sprite!;
        var b = s.Border;
        var scale = float.IsFinite(pixelsPerUnitMultiplier) && pixelsPerUnitMultiplier > 0f ? 1f / pixelsPerUnitMultiplier : 1f;
        Span<float> xs = stackalloc float[4];
        Span<float> us = stackalloc float[4];
        Span<float> ys = stackalloc float[4];
        Span<float> vs = stackalloc float[4];
        Cuts(rect.X, rect.Width, b.Left * scale, b.Right * scale, b.Left, b.Right, s.Rect.Width, xs, us);
        Cuts(rect.Y, rect.Height, b.Bottom * scale, b.Top * scale, b.Bottom, b.Top, s.Rect.Height, ys, vs);

        var n = 0;
        for (var row = 0; row < 3; row++)
        {
            for (var col = 0; col < 3; col++)
            {
                if (row == 1 && col == 1 && !fillCenter)
                {
                    continue;
                }

                var w = xs[col + 1] - xs[col];
                var h = ys[row + 1] - ys[row];
                if (w <= 1e-4f || h <= 1e-4f)
                {
                    continue;
                }

                slices[n++] = new ImageSlice(
                    new UiRect(xs[col], ys[row], w, h),
                    new UiRect(us[col], vs[row], us[col + 1] - us[col], vs[row + 1] - vs[row]));
            }
        }

        return n;
    }

    /// <summary>Where one axis is cut: drawn positions and the matching fractions of the sprite.</summary>
    private static void Cuts(float start, float length, float near, float far, float nearPx, float farPx, int spritePx, Span<float> at, Span<float> source)
    {
        var both = near + far;
        if (both > length && both > 0f)
        {
            var shrink = length / both;
            near *= shrink;
            far *= shrink;
        }

        at[0] = start;
        at[1] = start + near;
        at[2] = start + length - far;
        at[3] = start + length;
        var size = Math.Max(1, spritePx);
        source[0] = 0f;
        source[1] = nearPx / size;
        source[2] = 1f - (farPx / size);
        source[3] = 1f;
    }

    /// <summary>The rectangle the sprite occupies inside <paramref name="rect"/> (shrunk to its aspect when asked).</summary>
    public UiRect GetDrawRect(UiRect rect)
    {
        if (IsSliced || !preserveAspect || sprite is null || sprite.Rect.Width <= 0 || sprite.Rect.Height <= 0 || rect.Width <= 0f || rect.Height <= 0f)
        {
            return rect;
        }

        var aspect = (float)sprite.Rect.Width / sprite.Rect.Height;
        var w = rect.Width;
        var h = rect.Height;
        if (w / h > aspect)
        {
            w = h * aspect;
        }
        else
        {
            h = w / aspect;
        }

        return new UiRect(rect.X + ((rect.Width - w) * 0.5f), rect.Y + ((rect.Height - h) * 0.5f), w, h);
    }

    /// <summary>
    /// For horizontal and vertical fills (and unfilled images): the visible part as fractions of the rectangle,
    /// (0, 0, 1, 1) being all of it.
    /// </summary>
    public UiRect GetLinearFillFraction()
    {
        if (type != ImageType.Filled || fillMethod == FillMethod.Radial360)
        {
            return new UiRect(0f, 0f, 1f, 1f);
        }

        var f = FillAmount;
        var fromFar = fillOrigin == 1;
        return fillMethod == FillMethod.Horizontal
            ? new UiRect(fromFar ? 1f - f : 0f, 0f, f, 1f)
            : new UiRect(0f, fromFar ? 1f - f : 0f, 1f, f);
    }

    /// <summary>
    /// For radial fills: a fan polygon in fractions of the rectangle (y up), the centre first. Returns the number
    /// of points written (0 when nothing is visible). <paramref name="points"/> needs <see cref="MaxRadialPoints"/>.
    /// </summary>
    public int GetRadialFillPolygon(Span<Vector2> points)
    {
        if (points.Length < MaxRadialPoints)
        {
            throw new ArgumentException("The radial polygon needs room for seven points.", nameof(points));
        }

        var amount = FillAmount;
        if (amount <= 0f)
        {
            return 0;
        }

        var start = (Math.Clamp(fillOrigin, 0, 3) switch
        {
            0 => -90f,
            1 => 0f,
            2 => 90f,
            _ => 180f,
        }) * Mathx.Deg2Rad;
        var dir = fillClockwise ? -1f : 1f;
        var sweep = amount * MathF.Tau;

        Span<float> cornerOffsets = stackalloc float[4];
        var cornerCount = 0;
        for (var k = 0; k < 4; k++)
        {
            var corner = ((45f + (90f * k)) * Mathx.Deg2Rad);
            var offset = (corner - start) * dir;
            offset %= MathF.Tau;
            if (offset < 0f)
            {
                offset += MathF.Tau;
            }

            if (offset > 1e-5f && offset < sweep - 1e-5f)
            {
                var j = cornerCount++;
                while (j > 0 && cornerOffsets[j - 1] > offset)
                {
                    cornerOffsets[j] = cornerOffsets[j - 1];
                    j--;
                }

                cornerOffsets[j] = offset;
            }
        }

        var n = 0;
        points[n++] = new Vector2(0.5f, 0.5f);
        points[n++] = OnSquare(start);
        for (var k = 0; k < cornerCount; k++)
        {
            points[n++] = OnSquare(start + (dir * cornerOffsets[k]));
        }

        points[n++] = OnSquare(start + (dir * sweep));
        return n;
    }

    /// <summary>Where a ray from the centre at <paramref name="angle"/> leaves the unit square.</summary>
    private static Vector2 OnSquare(float angle)
    {
        var d = new Vector2(MathF.Cos(angle), MathF.Sin(angle));
        var t = 0.5f / MathF.Max(MathF.Abs(d.X), MathF.Abs(d.Y));
        var p = new Vector2(0.5f, 0.5f) + (d * t);
        return Vector2.Clamp(p, Vector2.Zero, Vector2.One);
    }
}
