/*
 * Checks that Toggler shows its state through the pip's position and the background colour, and
 * that ToggleState reports the new state to OnToggleInt while SetState does not.
 */
using System.Numerics;
using Glimmerfold.Engine.Hosting;
using Glimmerfold.Engine.Mathematics;
using Glimmerfold.Engine.UI;
using Glimmerfold.Game.Core;
using Glimmerfold.Game.Menus;

namespace Glimmerfold.Game.Tests.Core;

public sealed class TogglerTests
{
    [Fact]
    public void Toggling_shows_and_reports_the_state_while_setting_it_only_shows()
    {
        using var host = new HeadlessHost();
        var obj = host.Runtime.CreateObject("Switch");
        // Kept inactive until the pip, the background and both positions are set, because the
        // first activation already applies the starting state, which is on.
        obj.SetActive(false);
        var toggler = obj.AddComponent<Toggler>();
        toggler.togglePip = host.Runtime.CreateObject("Pip", obj.Transform).AddComponent<RectTransform>();
        toggler.toggleBg = obj.AddComponent<Image>();
        toggler.onPosition = new Vector2(40f, 0f);
        toggler.offPosition = new Vector2(-40f, 0f);
        var reported = new List<int>();
        toggler.OnToggleInt.AddListener(reported.Add);
        obj.SetActive(true);

        Assert.Equal(toggler.onPosition, toggler.togglePip.anchoredPosition); // shown on first activation
        Assert.Equal(Color.Green, toggler.toggleBg.color);

        toggler.ToggleState();
        Assert.Equal([0], reported);
        Assert.Equal(0, toggler.IsOnAsInt);
        Assert.Equal(toggler.offPosition, toggler.togglePip.anchoredPosition);
        Assert.Equal(Color.Red, toggler.toggleBg.color);

        toggler.SetState(5); // not a state: keeps off
        Assert.Equal(0, toggler.IsOnAsInt);
        toggler.SetState(1);
        Assert.Equal(1, toggler.IsOnAsInt);
        Assert.Equal(Color.Green, toggler.toggleBg.color);
        // Still only the 0 from ToggleState, so neither the ignored 5 nor the accepted 1 was
        // reported.
        Assert.Equal([0], reported);
    }
}
