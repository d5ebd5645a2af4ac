/*
 * Checks the text, fill amounts and icons that the HUD displays produce from the numbers given to
 * them. xUnit builds the class anew for each case, so every case gets its own game booted to the
 * main menu, and Dispose ends it. Tests of a visible display go through Place, then call the
 * component's methods and read its child image, text or icons. The rounding and sharing rules are
 * static functions and are checked directly on their return values.
 */
using Glimmerfold.Engine.Core;
using Glimmerfold.Engine.UI;
using Glimmerfold.Game.Gameplay.Hud;
using Glimmerfold.Game.Tests.Core;
using Xunit.Abstractions;

namespace Glimmerfold.Game.Tests.Gameplay;

/// <summary>The resource bar, the resource icon row and the balance bar, each placed from its UI template on the main menu's canvas.</summary>
[Collection("Runtime")]
public sealed class ResourceDisplayTests : IDisposable
{
    private readonly GameTestHost game;

    public ResourceDisplayTests(ITestOutputHelper output)
    {
        TestOutput.Use(output);
        game = new GameTestHost();
        game.BootToMenu();
    }

    public void Dispose() => game.Dispose();

    [Fact]
    public void A_bare_count_reads_against_the_rows_own_maximum()
    {
        var bar = Place<ResourceDisplay>("ui/ResourceBar");
        // The single-argument call has no maximum of its own, so 3 is measured against this 12: 3
        // / 12 = 0.25.
        bar.countMax = 12;

        bar.DisplayCount(3);

        Assert.Equal(0.25f, bar.resourceBar!.FillAmount, 4);
        Assert.Equal("3 / 12", bar.countText!.text);
    }

    [Theory]
    [InlineData(1f, 4f, 0.25f, "1 / 4")]
    [InlineData(2.5f, 5f, 0.5f, "2.5 / 5")]
    [InlineData(0f, 3f, 0f, "0 / 3")]
    [InlineData(2f, 0f, 0f, "2 / 0")] // no maximum: empty, not full and not NaN
    [InlineData(2f, -1f, 0f, "2 / -1")]
    public void A_resource_bar_fills_by_its_share_and_counts_current_against_maximum(float curr, float max, float fill, string text)
    {
        var bar = Place<ResourceDisplay>("ui/ResourceBar");

        bar.DisplayResource(curr, max);

        Assert.Equal(fill, bar.resourceBar!.FillAmount, 4);
        Assert.Equal(text, bar.countText!.text);
    }

    /// <summary>
    /// Filled is curr rounded up and empty is the remainder, max - curr, rounded up. So 3 of 5
    /// gives 3 and 2, showEmpty false forces the second count to 0, and NaN yields no icons.
    /// </summary>
    [Theory]
    [InlineData(3f, 5f, true, 3, 2)]
    [InlineData(2.5f, 5f, true, 3, 3)] // both parts round up: six icons for a maximum of five
    [InlineData(2.5f, 5f, false, 3, 0)]
    [InlineData(0f, 2f, true, 0, 2)]
    [InlineData(float.NaN, 2f, false, 0, 0)]
    public void Icon_counts_round_both_parts_up(float curr, float max, bool showEmpty, int filled, int empty) =>
        Assert.Equal((filled, empty), ResourceDisplay.IconCounts(curr, max, showEmpty));

    [Fact]
    public void An_icon_row_shows_filled_then_empty_icons_and_takes_its_icons_again_when_the_value_changes()
    {
        var row = Place<ResourceDisplay>("ui/ResourceIcons");
        row.DisplayResource(3f, 5f);
        // A copy, so the later comparison is against the icons as they were after the first call.
        var made = row.icons.ToArray();
        Assert.Equal("FFFEE", Pattern(row));

        row.DisplayResource(2f, 5f);
        Assert.Equal("FFEEE", Pattern(row));
        Assert.Equal(made, row.icons); // no icon made or lost for the same total

        row.DisplayResource(1f, 2f);
        Assert.Equal("FE", Pattern(row));
        // The pattern is read straight after the call, but the sprites only once a frame has run.
        game.Host.StepFrames(1);
        var sprites = row.icons.Where(i => i.ActiveSelf).Select(i => i.GetComponent<Image>()!.sprite!.Name);
        Assert.Equal(["icons/heart", "icons/heartEmpty"], sprites);
    }

    /// <summary>
    /// The share is left / (left + right), so 3 against 1 gives 0.75. A sum of zero has no quotient
    /// and gives 0.5, also when 2 and -2 cancel out.
    /// </summary>
    [Theory]
    [InlineData(0f, 0f, 0.5f)] // the start of a run: two sides of nothing stand even
    [InlineData(3f, 1f, 0.75f)]
    [InlineData(0f, 4f, 0f)]
    [InlineData(2f, -2f, 0.5f)]
    public void The_balance_bar_gives_the_left_side_its_share(float left, float right, float share) =>
        Assert.Equal(share, BalanceOfPower.Share(left, right), 4);

    [Fact]
    public void The_balance_bar_eases_to_the_left_share_and_holds_still_once_the_run_is_resolved()
    {
        var balance = Place<BalanceOfPower>("ui/BalanceBar");
        var fill = balance.balanceOfPowerDisplay!;

        balance.SetLeftValue(3);
        balance.SetRightValue(1f);
        game.Host.StepSeconds(0.2f);
        Assert.InRange(fill.FillAmount, 0.55f, 0.7f); // on its way from the even start to three quarters
        game.Host.StepSeconds(0.3f);
        Assert.Equal(0.75f, fill.FillAmount, 4);
        Assert.Equal("3/1", balance.valueDisplay!.text);

        game.Game.hasResolved = true;
        // Were the run still open, 3 against 9 would ease the fill down to 0.25. The half second
        // equals the whole ease above, long enough for a change to show.
        balance.SetRightValue(9);
        game.Host.StepSeconds(0.5f);
        Assert.Equal(0.75f, fill.FillAmount, 4);
        Assert.Equal("3/1", balance.valueDisplay.text);
    }

    [Fact]
    public void The_balance_bars_left_side_counts_up_one_event_at_a_time_until_the_run_is_resolved()
    {
        var balance = Place<BalanceOfPower>("ui/BalanceBar");
        // With no easing time the fill can be read right after each call, without stepping frames.
        balance.adjustTime = 0f;

        balance.AddLeftValue(1);
        balance.AddLeftValue(1);
        balance.SetRightValue(2);
        Assert.Equal("2/2", balance.valueDisplay!.text);
        Assert.Equal(0.5f, balance.balanceOfPowerDisplay!.FillAmount, 4);
        balance.AddLeftValue(1);
        Assert.Equal("3/2", balance.valueDisplay.text);

        game.Game.hasResolved = true;
        balance.AddLeftValue(1);
        Assert.Equal("3/2", balance.valueDisplay.text);
        // 3 / 5 = 0.6: the fill took the third event but not the refused fourth, which would have
        // made it 4 / 6.
        Assert.Equal(0.6f, balance.balanceOfPowerDisplay.FillAmount, 4);
    }

    /// <summary>
    /// Spells the active icons in row order, F for filled and E for empty. Inactive ones are
    /// skipped, so a shorter total reads as a shorter string.
    /// </summary>
    private static string Pattern(ResourceDisplay row) =>
        string.Concat(row.icons.Where(i => i.ActiveSelf).Select(i => i.GetComponent<ResourceIconController>()!.isEmpty ? 'E' : 'F'));

    /// <summary>
    /// Instantiates the template under the menu's canvas, which exists only after BootToMenu, and
    /// runs one frame before returning the component.
    /// </summary>
    private T Place<T>(string template)
        where T : Component
    {
        var canvas = game.Runtime.FindObject("MainMenu:Canvas")!;
        var placed = game.Runtime.Instantiate(game.Runtime.Content.GetTemplate(template)!, canvas.Transform);
        game.Host.StepFrames(1);
        return placed.GetComponent<T>()!;
    }
}
