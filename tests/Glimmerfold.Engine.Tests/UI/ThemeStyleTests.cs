/*
 * Checks how a theme's named colours and text styles reach a Text through the ThemeStyle beside
 * it, and how the larger-text setting moves those sizes up the theme's scale and back. Styled
 * builds a label while it is inactive and then switches it on, which is when the style is taken.
 * The larger-text setting is looked up by runtime, so one Set call reaches labels that already
 * exist as well as those styled later.
 */
using Glimmerfold.Engine.Hosting;
using Glimmerfold.Engine.Mathematics;
using Glimmerfold.Engine.UI;

namespace Glimmerfold.Engine.Tests.UI;

public sealed class ThemeStyleTests
{
    [Fact]
    public void A_text_takes_its_swatch_and_step_once_and_an_unknown_name_is_reported()
    {
        using var host = new HeadlessHost();
        var theme = new UiTheme { Name = "ui/Theme" };
        theme.colors["accent"] = new Color(1f, 0.85f, 0.5f);
        theme.textStyles["title"] = new ThemeTextStyle { size = 84f };
        host.Log.Expect("no colour nope");

        var good = Styled(host, theme, "accent", "title");
        var bad = Styled(host, theme, "nope", string.Empty);

        Assert.Equal(new Color(1f, 0.85f, 0.5f), good.color);
        Assert.Equal(84f, good.fontSize);
        Assert.Equal(Color.White, bad.color); // left as authored
        good.color = Color.Red;                // code may recolour afterwards
        // The frames give the style a chance to write its colour again, which it must not do.
        host.StepFrames(2);
        Assert.Equal(Color.Red, good.color);
    }

    [Theory]
    [InlineData("caption", 1, 50f)]
    [InlineData("body", 1, 58f)]
    [InlineData("body", 2, 64f)]
    [InlineData("display", 1, 128f)] // the top of the scale has none above it
    [InlineData("body", 0, 50f)]
    public void A_step_up_the_type_scale_is_the_next_larger_style(string style, int steps, float size)
    {
        // The styles are added out of order, so the scale has to come from the sizes: 38, 50, 58,
        // 64, 128. Two steps above body (50) is therefore 64, whatever the names or the order of
        // adding.
        var theme = new UiTheme();
        theme.textStyles["display"] = new ThemeTextStyle { size = 128f };
        theme.textStyles["caption"] = new ThemeTextStyle { size = 38f };
        theme.textStyles["button"] = new ThemeTextStyle { size = 58f };
        theme.textStyles["body"] = new ThemeTextStyle { size = 50f };
        theme.textStyles["heading"] = new ThemeTextStyle { size = 64f };

        Assert.Equal(size, theme.SizeAbove(style, steps));
        Assert.Null(theme.SizeAbove("nope", 1));
    }

    [Fact]
    public void A_larger_size_reaches_texts_made_before_and_after_it_and_shrinks_them_only_back_to_their_own_style()
    {
        using var host = new HeadlessHost();
        var theme = new UiTheme { Name = "ui/Theme" };
        theme.textStyles["body"] = new ThemeTextStyle { size = 50f };
        theme.textStyles["title"] = new ThemeTextStyle { size = 84f };
        var before = Styled(host, theme, string.Empty, "body", bestFitFloor: 20f);
        var plain = Styled(host, theme, string.Empty, "body");

        // With 50 and 84 as the theme's two sizes, one step above body is title's 84.
        ThemeTextSize.For(host.Runtime).Set(1);
        var after = Styled(host, theme, string.Empty, "body");

        Assert.All([before, plain, after], t => Assert.Equal(84f, t.fontSize));
        Assert.Equal(50f, plain.bestFitMinSize); // a larger text that does not fit falls back no further than its style
        Assert.Equal(20f, before.bestFitMinSize); // one that fitted itself already keeps its own floor

        // Off again, each is as authored.
        ThemeTextSize.For(host.Runtime).Set(0);
        // The label made while the setting was on must also return to 50, a size it has not shown
        // before, and best fit has to be off again for both.
        Assert.All([plain, after], t => Assert.Equal((50f, false, 10f), (t.fontSize, t.bestFit, t.bestFitMinSize)));
        Assert.Equal((50f, true, 20f), (before.fontSize, before.bestFit, before.bestFitMinSize));
    }

    /// <summary>
    /// The object stays inactive until its fields are filled in. Activated earlier, ThemeStyle
    /// would start without its theme, and a best-fit floor set afterwards would not count as the
    /// text's own.
    /// </summary>
    private static Text Styled(HeadlessHost host, UiTheme theme, string color, string textStyle, float? bestFitFloor = null)
    {
        var obj = host.Runtime.CreateObject("Label");
        obj.SetActive(false);
        obj.AddComponent<RectTransform>();
        var text = obj.AddComponent<Text>();
        if (bestFitFloor is { } floor)
        {
            text.bestFit = true;
            text.bestFitMinSize = floor;
        }

        var style = obj.AddComponent<ThemeStyle>();
        style.theme = theme;
        style.color = color;
        style.textStyle = textStyle;
        obj.SetActive(true);
        return text;
    }
}
