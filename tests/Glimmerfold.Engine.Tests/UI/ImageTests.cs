/*
 * Checks the geometry an Image reports for drawing, without drawing anything: the fill amount's
 * range, the part a linear fill shows, the polygon of a radial fill and the rectangle kept by the
 * sprite's aspect. Fills are expressed in fractions of a unit square with y pointing up, so the
 * expected values do not depend on an image's size.
 */
using System.Numerics;
using Glimmerfold.Engine.Assets;
using Glimmerfold.Engine.UI;

namespace Glimmerfold.Engine.Tests.UI;

public class ImageTests
{
    [Theory]
    [InlineData(0.25f, 0.25f)]
    [InlineData(1.5f, 1f)]
    [InlineData(-2f, 0f)]
    [InlineData(float.NaN, 0f)]
    [InlineData(float.PositiveInfinity, 1f)]
    [InlineData(float.NegativeInfinity, 0f)]
    public void Fill_amount_is_clamped_whether_set_through_the_setter_or_straight_into_the_field(float given, float expected)
    {
        var viaSetter = new Image { type = ImageType.Filled };
        viaSetter.FillAmount = given;
        Assert.Equal(expected, viaSetter.FillAmount);
        // The setter has to store the clamped value, not just return it on reading.
        Assert.Equal(expected, viaSetter.fillAmount);

        // Scene data writes the field directly: what is drawn and queried must still be in range.
        var viaField = new Image { type = ImageType.Filled, fillAmount = given };
        // The field still holds the raw value here, so the clamping has to happen on each read.
        Assert.Equal(expected, viaField.FillAmount);
        Assert.Equal(expected, viaField.VisibleFraction);
        Assert.Equal(expected, viaField.GetLinearFillFraction().Width, 5);
    }

    [Theory]
    [InlineData(FillMethod.Horizontal, 0, 0f, 0f, 0.3f, 1f)]
    [InlineData(FillMethod.Horizontal, 1, 0.7f, 0f, 0.3f, 1f)]
    [InlineData(FillMethod.Vertical, 0, 0f, 0f, 1f, 0.3f)]
    [InlineData(FillMethod.Vertical, 1, 0f, 0.7f, 1f, 0.3f)]
    public void Linear_fills_show_the_fraction_from_their_origin(FillMethod method, int origin, float x, float y, float w, float h)
    {
        // Origin 1 measures from the far end, so a fill of 0.3 starts at 1 - 0.3 = 0.7.
        var image = new Image { type = ImageType.Filled, fillMethod = method, fillOrigin = origin, fillAmount = 0.3f };
        var f = image.GetLinearFillFraction();
        Assert.Equal(x, f.X, 5);
        Assert.Equal(y, f.Y, 5);
        Assert.Equal(w, f.Width, 5);
        Assert.Equal(h, f.Height, 5);
    }

    [Theory]
    [InlineData(0f, 0f)]
    [InlineData(0.125f, 0.125f)]
    [InlineData(0.25f, 0.25f)]
    [InlineData(0.625f, 0.625f)]
    [InlineData(0.875f, 0.875f)]
    [InlineData(1f, 1f)]
    [InlineData(float.NaN, 0f)]
    public void The_radial_fill_covers_its_fraction_of_the_square(float amount, float expectedArea)
    {
        var image = new Image { type = ImageType.Filled, fillMethod = FillMethod.Radial360, fillAmount = amount };
        // The caller supplies the buffer, which must hold MaxRadialPoints; only the first n
        // entries are meaningful afterwards.
        Span<Vector2> points = stackalloc Vector2[Image.MaxRadialPoints];
        var n = image.GetRadialFillPolygon(points);
        var area = 0f;
        // Adds up triangles that share points[0], each worth half the cross product of its two
        // sides. Fewer than three points skip the loop and leave the area at 0, as amounts of 0
        // and NaN require.
        for (var i = 1; i + 1 < n; i++)
        {
            var a = points[i] - points[0];
            var b = points[i + 1] - points[0];
            area += MathF.Abs((a.X * b.Y) - (a.Y * b.X)) * 0.5f;
        }

        Assert.Equal(expectedArea, area, 3);
        // Area alone could come out right with points outside the square, so each point is checked
        // as well.
        foreach (var p in points[..n])
        {
            Assert.InRange(p.X, 0f, 1f);
            Assert.InRange(p.Y, 0f, 1f);
        }
    }

    [Fact]
    public void The_radial_fill_starts_at_its_origin_and_turns_clockwise()
    {
        var image = new Image { type = ImageType.Filled, fillMethod = FillMethod.Radial360, fillAmount = 0.25f, fillOrigin = 0 };
        Span<Vector2> points = stackalloc Vector2[Image.MaxRadialPoints];
        var n = image.GetRadialFillPolygon(points);

        // From the bottom, a clockwise quarter (seen on screen, y up) ends on the left edge.
        Assert.Equal(0.5f, points[1].X, 4);
        Assert.Equal(0f, points[1].Y, 4);
        Assert.Equal(0f, points[n - 1].X, 4);
        Assert.Equal(0.5f, points[n - 1].Y, 4);

        image.fillClockwise = false;
        // The buffer is reused, so the count has to be read again before looking at the last
        // point. Turning the other way, the same quarter ends on the right edge, at x = 1.
        n = image.GetRadialFillPolygon(points);
        Assert.Equal(1f, points[n - 1].X, 4);
    }

    [Fact]
    public void Preserve_aspect_centres_the_sprite_inside_the_rect()
    {
        // The sprite is twice as wide as it is high. In a square of 100 it fills the width, takes
        // a height of 50, and the spare 50 is split into 25 below and 25 above.
        var sprite = new Sprite(new Texture2D(200, 100));
        var image = new Image { sprite = sprite, preserveAspect = true };
        var drawn = image.GetDrawRect(new UiRect(0, 0, 100, 100));
        Assert.Equal(new UiRect(0, 25, 100, 50), drawn);

        // Without the flag the sprite's shape is ignored and the whole rectangle is used.
        image.preserveAspect = false;
        Assert.Equal(new UiRect(0, 0, 100, 100), image.GetDrawRect(new UiRect(0, 0, 100, 100)));
    }
}
