using System.Numerics;
using Glimmerfold.Engine.UI;

namespace Glimmerfold.Engine.Tests.UI;

/// <summary>A text keeps its lines between frames; every setting they depend on must still show up at once.</summary>
public class TextComponentTests
{
    // The approximate measurer: at size 20 a letter is 11 wide and a line 23 tall.
    [Fact]
    public void Layout_follows_every_change_after_being_cached()
    {
        using var ui = new UiFixture();
        var rt = ui.AddRect("Label", ui.AddCanvas().Transform, 0, 0, 1000, 200);
        var text = rt.GameObject.AddComponent<Text>();
        text.text = "ab cd";
        text.fontSize = 20f;

        Assert.Equal(["ab cd"], Lines(text));
        Assert.Same(text.GetLayout(), text.GetLayout());

        rt.sizeDelta = new Vector2(40f, 200f);
        Assert.Equal(["ab", "cd"], Lines(text));

        text.wrap = false;
        Assert.Equal(["ab cd"], Lines(text));

        text.text = "abc";
        Assert.Equal(["abc"], Lines(text));

        text.fontSize = 10f;
        Assert.Equal(16.5f, text.GetLayout().Width, 3);

        text.bestFit = true;
        text.fontSize = 40f;
        Assert.Equal(24f, text.GetLayout().FontSize); // 3 letters x 0.55 x 24 = 39.6, the largest whole size within 40

        text.bestFitMinSize = 30f;
        Assert.Equal(30f, text.GetLayout().FontSize);
    }

    [Fact]
    public void Preferred_sizes_follow_the_text_and_the_width()
    {
        using var ui = new UiFixture();
        var rt = ui.AddRect("Label", ui.AddCanvas().Transform, 0, 0, 1000, 200);
        var text = rt.GameObject.AddComponent<Text>();
        text.text = "ab cd";
        text.fontSize = 20f;

        Assert.Equal(55f, text.PreferredWidth, 3);
        Assert.Equal(23f, text.PreferredHeight, 3);

        rt.sizeDelta = new Vector2(40f, 200f);
        Assert.Equal(46f, text.PreferredHeight, 3);
        Assert.Equal(55f, text.PreferredWidth, 3); // the width query never wraps

        text.text = "ab cd ef";
        Assert.Equal(69f, text.PreferredHeight, 3);
        Assert.Equal(88f, text.PreferredWidth, 3);
    }

    private static string[] Lines(Text text)
    {
        var layout = text.GetLayout();
        return layout.Lines.Select(l => layout.Source.Substring(l.Start, l.Length)).ToArray();
    }
}
