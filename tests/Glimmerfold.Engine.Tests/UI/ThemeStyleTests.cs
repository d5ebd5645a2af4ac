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
        host.StepFrames(2);
        Assert.Equal(Color.Red, good.color);
    }

    private static Text Styled(HeadlessHost host, UiTheme theme, string color, string textStyle)
    {
        var obj = host.Runtime.CreateObject("Label");
        obj.SetActive(false);
        obj.AddComponent<RectTransform>();
        var text = obj.AddComponent<Text>();
        var style = obj.AddComponent<ThemeStyle>();
        style.theme = theme;
        style.color = color;
        style.textStyle = textStyle;
        obj.SetActive(true);
        return text;
    }
}
