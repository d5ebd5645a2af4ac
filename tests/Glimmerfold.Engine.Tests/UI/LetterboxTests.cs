using System.Numerics;
using Glimmerfold.Engine.UI;

namespace Glimmerfold.Engine.Tests.UI;

public class LetterboxTests
{
    [Theory]
    [InlineData(1080, 1920, 0, 0, 1080, 1920)] // exact reference
    [InlineData(540, 960, 0, 0, 540, 960)] // same aspect, smaller
    [InlineData(1920, 1080, 656, 0, 608, 1080)] // wide: bars left and right
    [InlineData(1000, 3000, 0, 611, 1000, 1778)] // tall: bars above and below
    [InlineData(1280, 1024, 352, 0, 576, 1024)]
    public void Fit_centres_the_largest_view_of_the_reference_aspect(int ww, int wh, int x, int y, int w, int h)
    {
        var box = Letterbox.Fit(ww, wh);
        Assert.Equal((x, y, w, h), (box.X, box.Y, box.Width, box.Height));
    }

    [Theory]
    [InlineData(0, 600)]
    [InlineData(800, 0)]
    [InlineData(-5, -5)]
    public void A_degenerate_window_gives_an_empty_view_that_contains_nothing(int ww, int wh)
    {
        var box = Letterbox.Fit(ww, wh);
        Assert.True(box.IsEmpty);
        Assert.False(box.TryWindowToView(Vector2.Zero, out _));
    }

    [Theory]
    // wide window 1920x1080: view at x 656..1264, full height
    [InlineData(1920, 1080, 656f, 1080f, true, 0f, 0f)] // bottom-left corner of the view
    [InlineData(1920, 1080, 960f, 540f, true, 304f, 540f)] // centre
    [InlineData(1920, 1080, 700f, 0f, true, 44f, 1080f)] // top edge: y flips
    [InlineData(1920, 1080, 100f, 540f, false, -556f, 540f)] // left black bar
    [InlineData(1920, 1080, 1800f, 540f, false, 1144f, 540f)] // right black bar
    // tall window 1000x3000: view at y 611..2389
    [InlineData(1000, 3000, 500f, 1500f, true, 500f, 889f)]
    [InlineData(1000, 3000, 500f, 300f, false, 500f, 2089f)] // top bar
    [InlineData(1000, 3000, 500f, 2900f, false, 500f, -511f)] // bottom bar
    public void Window_points_convert_to_view_pixels_with_y_up(int ww, int wh, float px, float py, bool inside, float vx, float vy)
    {
        var box = Letterbox.Fit(ww, wh);
        Assert.Equal(inside, box.TryWindowToView(new Vector2(px, py), out var view));
        Assert.Equal(vx, view.X, 3);
        Assert.Equal(vy, view.Y, 3);
        Assert.Equal(new Vector2(px, py), box.ViewToWindow(view));
    }

    [Fact]
    public void Bad_reference_sizes_fall_back_to_portrait()
    {
        var box = Letterbox.Fit(1080, 1920, 0, -3);
        Assert.Equal((1080, 1920), (box.Width, box.Height));
    }
}
