/*
 * Checks how a sliced image is cut into at most nine cells, each pairing a rectangle to draw with
 * the part of the sprite it comes from. The tests pass GetSlices a target rectangle and a buffer,
 * then read only as many cells as it returns. The last test covers where borders come from: it
 * writes sprite data files to a temporary folder and loads them through ContentDatabase.
 */
using Glimmerfold.Engine.Assets;
using Glimmerfold.Engine.Content;
using Glimmerfold.Engine.UI;

namespace Glimmerfold.Engine.Tests.UI;

public sealed class ImageSliceTests
{
    /// <summary>
    /// The sprite is square, so with the default size of 100 a border of 10 is a tenth of the
    /// source.
    /// </summary>
    private static Image Sliced(SpriteBorder border, int size = 100) =>
        new() { type = ImageType.Sliced, sprite = new Sprite(new Texture2D(size, size)) { Border = border } };

    [Fact]
    public void Corners_keep_their_size_and_only_the_middle_stretches()
    {
        // The order is left, bottom, right, top, and the four values differ so that a swapped side
        // shows up.
        var image = Sliced(new SpriteBorder(10, 20, 30, 40));
        var cells = new ImageSlice[Image.MaxSlices];

        var n = image.GetSlices(new UiRect(0, 0, 400, 300), cells);

        Assert.Equal(9, n);
        Assert.Equal(new UiRect(0, 0, 10, 20), cells[0].Rect);             // bottom-left corner, as drawn
        Assert.Equal(new UiRect(0, 0, 0.1f, 0.2f), cells[0].Source);        // ... and as cut from the sprite
        // Starts at 400 - 30 = 370 across and 300 - 40 = 260 up, so it ends exactly at the
        // rectangle's corner.
        Assert.Equal(new UiRect(370, 260, 30, 40), cells[8].Rect);          // top-right corner
        Assert.Equal(new UiRect(10, 20, 360, 240), cells[4].Rect);          // the centre takes the rest
        // The source width left between the borders is (100 - 10 - 30) / 100 = 0.6.
        Assert.Equal(0.6f, cells[4].Source.Width, 4);
    }

    [Theory]
    [InlineData(20f, 1f, 10f)]   // narrower than both borders: each shrinks in proportion
    [InlineData(400f, 2f, 5f)]   // two sprite pixels per unit: corners at half size
    public void Borders_fit_small_rectangles_and_follow_the_pixel_multiplier(float width, float multiplier, float expectedLeft)
    {
        var image = Sliced(new SpriteBorder(10, 10, 10, 10));
        image.pixelsPerUnitMultiplier = multiplier;
        var cells = new ImageSlice[Image.MaxSlices];

        var n = image.GetSlices(new UiRect(0, 0, width, 100), cells);

        Assert.Equal(expectedLeft, cells[0].Rect.Width, 4);
        // At width 20 the two borders of 10 take up everything, so the empty middle column must be
        // left out of the count.
        Assert.All(cells[..n], c => Assert.True(c.Rect.Width > 0 && c.Rect.Height > 0));
        // The small margin allows for floating-point rounding at the right edge.
        Assert.True(cells[..n].All(c => c.Rect.XMax <= width + 1e-3f), "no cell leaves the rectangle");
    }

    [Fact]
    public void Without_a_border_or_centre_fill_there_is_less_to_draw()
    {
        var cells = new ImageSlice[Image.MaxSlices];
        var plain = Sliced(default);
        Assert.False(plain.IsSliced); // drawn as a simple image
        Assert.Equal(0, plain.GetSlices(new UiRect(0, 0, 100, 100), cells));

        var frame = Sliced(new SpriteBorder(10, 10, 10, 10));
        frame.fillCenter = false;
        // Nine cells less the centre, which would have run from 10 to 90 both ways.
        Assert.Equal(8, frame.GetSlices(new UiRect(0, 0, 100, 100), cells));
        Assert.DoesNotContain(cells[..8], c => c.Rect == new UiRect(10, 10, 80, 80));
    }

    [Fact]
    public void A_border_is_read_from_the_sprite_data_file_and_a_bad_one_is_reported()
    {
        // A new GUID gives each run its own folder, so parallel runs do not meet.
        var root = Path.Combine(Path.GetTempPath(), "glimmerfold-slice-" + Guid.NewGuid().ToString("N"));
        var sprites = Path.Combine(root, "sprites", "ui");
        Directory.CreateDirectory(sprites);
        try
        {
            var png = Convert.FromBase64String("iVBORw0KGgoAAAANSUhEUgAAAAQAAAAEAQMAAACTPww9AAAAA1BMVEX///+nxBvIAAAAC0lEQVQI12NgwAUAABAAAWpZoU8AAAAASUVORK5CYII=");
            // Both sprites use the same picture, so only their data files can make the results
            // differ.
            File.WriteAllBytes(Path.Combine(sprites, "good.png"), png);
            File.WriteAllBytes(Path.Combine(sprites, "bad.png"), png);
            File.WriteAllText(Path.Combine(sprites, "good.sprite.json"), """{ "border": { "left": 1, "bottom": 2, "right": 1, "top": 9 } }""");
            File.WriteAllText(Path.Combine(sprites, "bad.sprite.json"), """{ "border": { "lefty": 1 }, "pivot": 2 }""");
            var capture = new Glimmerfold.Engine.Diagnostics.LogCapture();
            // Must be in place before the sprites are loaded, or their errors would not reach the
            // capture.
            using var logScope = Glimmerfold.Engine.Diagnostics.Log.To(capture);
            var db = new ContentDatabase(root);

            var good = db.GetSprite("ui/good")!;
            var bad = db.GetSprite("ui/bad")!;

            Assert.Equal(new SpriteBorder(1, 2, 1, 2), good.Border); // the top is clamped to what the picture has left
            // A faulty data file still yields a sprite, just without a border, and each unusable
            // entry is reported with its file name.
            Assert.True(bad.Border.IsEmpty);
            Assert.Contains(capture.Errors, e => e.Contains("bad.sprite.json", StringComparison.Ordinal) && e.Contains("lefty", StringComparison.Ordinal));
            Assert.Contains(capture.Errors, e => e.Contains("bad.sprite.json", StringComparison.Ordinal) && e.Contains("pivot", StringComparison.Ordinal));
        }
        finally
        {
            // Runs even when an assertion fails, and removes the folder with its contents.
            Directory.Delete(root, true);
        }
    }
}
