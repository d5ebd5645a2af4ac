/*
 * Exercises the rules of the spin wheel by booting the game through WheelTestScreen.Open, handing
 * a prize straight to the SpinController, and reading balances, texts and panels back. Most tests
 * call Land, which also steps past the pause before the result; tests that must act inside that
 * pause or wait for another panel call SetReward and step the host themselves. Jackpot tests first
 * edit the chances in wheelJackpot, where index 0 is the "zrb" record and index 1 the "coins"
 * record. Balances come from the CurrencyManager instance of the game just opened, so they are
 * read after Open and before the prize lands.
 */
using Glimmerfold.Engine.UI;
using Glimmerfold.Game.Core;
using Glimmerfold.Game.Economy;
using Glimmerfold.Game.Minigames;
using Glimmerfold.Game.Tests.Core;
using Glimmerfold.Game.Tokens;
using Xunit.Abstractions;

namespace Glimmerfold.Game.Tests.Minigames;

public sealed class SpinWheelRulesTests
{
    // A seed whose first draw of the runtime's source is exactly 1, so a weighted pick lands on the total.
    private const int DrawOnTheTotal = 572974883;

    public SpinWheelRulesTests(ITestOutputHelper output) => TestOutput.Use(output);

    /// <summary>
    /// Each row gives a prize, then the card's header and amount, whether the double button shows,
    /// and the coins gained. The "Gems" row still announces "You Got" 20 but moves neither balance,
    /// and the "Try Again" row leaves the amount blank and hides the button.
    /// </summary>
    [Theory]
    [InlineData("currency", "Coins", 50, "You Got", "50", true, 50)]
    [InlineData("none", "Try Again", 0, "Try Again", "", false, 0)]
    [InlineData("currency", "Gems", 20, "You Got", "20", true, 0)] // only "Coins" pays
    [InlineData("spin", "spins", 1, "You Got", "1", true, 0)]
    public void A_landed_prize_shows_its_result_and_pays_only_coins(string type, string key, int val, string header, string amount, bool doubleShown, int coinsPaid)
    {
        // With the test setting the double is offered as it would be where an ad network is configured: locked.
        using var screen = WheelTestScreen.Open(configure: AdOffers.On);
        var currencies = CurrencyManager.Instance!;
        var coins = currencies.GetCurrency(CurrencyType.Coins);
        var gems = currencies.GetCurrency(CurrencyType.Premium);

        screen.Land(new WheelRewardData(type, key, val));

        Assert.True(screen.Active("Canvas/ClaimDisplay"));
        Assert.Equal(header, screen.Header);
        Assert.Equal(amount, screen.Amount);
        Assert.Equal(doubleShown, screen.Active("Canvas/ClaimDisplay/Card/DoubleButton"));
        // The label is compared in the "none" row too, where the button is hidden, so its text
        // must be locked whether or not it can be seen.
        Assert.Equal("No ad available", screen.Text("Canvas/ClaimDisplay/Card/DoubleButton/Label"));
        Assert.Equal(coins + coinsPaid, currencies.GetCurrency(CurrencyType.Coins));
        Assert.Equal(gems, currencies.GetCurrency(CurrencyType.Premium));
        var icon = screen.Game.Find<Image>(WheelTestScreen.Scene, "Canvas/ClaimDisplay/Card/Icon").sprite;
        // A prize type added to the rows needs an arm of its own here, because the last arm
        // compares the icon with itself.
        var expected = type switch
        {
            "currency" => currencies.GetCurrencyIcon(CurrencyType.Coins),
            "none" => GameManager.Instance!.GetIcon("offIcon"),
            "spin" => GameManager.Instance!.GetIcon("spinIcon"), // a won spin never shows as a coin
            _ => icon,
        };
        Assert.Same(expected, icon);
    }

    [Fact]
    public void Without_an_ad_network_a_prize_is_not_offered_doubled()
    {
        // Opened without AdOffers.On, the one difference from the setup above; the same 50 coins
        // then bring up the card but not the button.
        using var screen = WheelTestScreen.Open();

        screen.Land(new WheelRewardData("currency", "Coins", 50));

        Assert.True(screen.Active("Canvas/ClaimDisplay"));
        Assert.False(screen.Active("Canvas/ClaimDisplay/Card/DoubleButton"));
    }

    [Fact]
    public void Slices_show_their_prizes_on_the_wheel()
    {
        using var screen = WheelTestScreen.Open();
        var labels = Enumerable.Range(0, 8).Select(i => screen.Game.Find<WorldText>(WheelTestScreen.Scene, $"WheelRoot/Wheel/Slices/Slice{i}/Label").text).ToArray();
        Assert.Equal(["50", "Try Again", "100", "Gift box", "25", "1 spin", "200", "75"], labels);
        // Slice3 is the fourth label in the list, "Gift box", so the icon and the text are checked
        // on the same slice.
        var gift = screen.Game.Find<Glimmerfold.Engine.Rendering.SpriteRenderer>(WheelTestScreen.Scene, "WheelRoot/Wheel/Slices/Slice3/Icon").sprite;
        Assert.Same(CurrencyManager.Instance!.GetZRBIcon(true), gift);
    }

    [Fact]
    public void A_spin_prize_adds_its_spins_to_the_count_shown()
    {
        using var screen = WheelTestScreen.Open();
        Assert.Equal("5", screen.SpinCount);
        screen.Land(new WheelRewardData("spin", "spins", 1));

        Assert.Equal(6, screen.Manager.SpinCount);
        Assert.Equal("6", screen.SpinCount);
        // Land hands over the prize without turning the wheel, so the count goes from 5 to 6 while
        // no spin is booked to the session.
        Assert.Equal(0, screen.Manager.SpinsThisSession);
    }

    /// <summary>
    /// Chances are given in the order of wheelJackpot. With [0, 5] the whole weight lies on "coins"
    /// and with [3, 0] on "zrb", so the outcome is certain without fixing the seed; with [0, 0]
    /// nothing can be drawn.
    /// </summary>
    public static TheoryData<string, float[], string?> JackpotDraws => new()
    {
        { "weights pick", [0f, 5f], "coins" },
        { "weights pick", [3f, 0f], "zrb" },
        { "no weight at all", [0f, 0f], null },
    };

    [Theory]
    [MemberData(nameof(JackpotDraws))]
    public void The_jackpot_is_a_copy_drawn_by_weight(string why, float[] chances, string? expected)
    {
        using var screen = WheelTestScreen.Open();
        var manager = screen.Manager;
        manager.wheelJackpot[0].chance = chances[0];
        manager.wheelJackpot[1].chance = chances[1];

        var drawn = manager.GetJackpot();

        // Compared inside Assert.True so that a failure prints the row's reason; a null draw
        // matches the null expected for no weight.
        Assert.True(expected == drawn?.ID, why);
        if (drawn is not null)
        {
            // The draw must be a separate object, so that changing a won prize cannot alter the
            // odds record that later draws use.
            Assert.NotSame(manager.GetReward(drawn.ID), drawn);
        }
    }

    [Fact]
    public void A_draw_exactly_on_the_total_finds_no_jackpot_and_shows_nothing_won()
    {
        using var screen = WheelTestScreen.Open();
        var coins = CurrencyManager.Instance!.GetCurrency(CurrencyType.Coins);
        screen.Manager.wheelJackpot[0].chance = 1f;
        screen.Manager.wheelJackpot[1].chance = 3f;

        screen.Controller.SetReward(new WheelRewardData("zrb", "zrb", 3));
        // The pause is split so that the reseed falls just before the draw, which comes between
        // 0.9 and 1.3 seconds after the hand-over. Reseeding earlier would let other users of the
        // same random source take the first value.
        screen.Game.Host.StepSeconds(0.9f);
        screen.Game.Runtime.Random.Reseed(DrawOnTheTotal);
        // Proves that the seed still yields 1, on a separate generator so that the runtime's own
        // first value is not used up. With chances 1 and 3 the draw is 1 × 4 = 4, which falls past
        // both records.
        Assert.Equal(1f, new Glimmerfold.Engine.Mathematics.GameRandom(DrawOnTheTotal).Value);
        screen.Game.Host.StepSeconds(0.4f);
        Assert.True(screen.Game.StepUntilLoaded("MessagePopup"));

        Assert.Equal("No Jackpot", GameManager.Instance!.PopupData!.PopupHeaderText);
        Assert.Equal("You Got", screen.Header);
        Assert.Equal(string.Empty, screen.Amount);
        Assert.Equal(coins, CurrencyManager.Instance.GetCurrency(CurrencyType.Coins));
    }

    [Fact]
    public void A_coins_jackpot_pays_from_its_minimum_up_to_below_its_maximum()
    {
        using var screen = WheelTestScreen.Open();
        var manager = screen.Manager;
        // Leaves all the weight on "coins", so each of the landings below is a coins jackpot.
        manager.wheelJackpot[0].chance = 0f;
        var coinsOdds = manager.GetReward("coins")!;
        coinsOdds.minVal = 40;
        coinsOdds.maxVal = 50;
        var currencies = CurrencyManager.Instance!;
        var seen = new HashSet<int>();
        for (var i = 0; i < 40; i++)
        {
            // Read anew on each pass, because the payouts add up over the loop.
            var before = currencies.GetCurrency(CurrencyType.Coins);
            screen.Land(new WheelRewardData("zrb", "zrb", 3));
            var paid = currencies.GetCurrency(CurrencyType.Coins) - before;
            // The maximum is exclusive: with 40 and 50 the possible payouts are the ten values 40
            // to 49. Forty landings are plenty to show more than three of them.
            Assert.InRange(paid, 40, 49);
            Assert.Equal(paid.ToString(System.Globalization.CultureInfo.InvariantCulture), screen.Amount);
            seen.Add(paid);
        }

        Assert.True(seen.Count > 3, "the amounts do not vary");
    }

    [Fact]
    public void A_token_jackpot_below_the_threshold_pays_the_alternative_prize()
    {
        using var screen = WheelTestScreen.Open();
        var manager = screen.Manager;
        // Takes the weight off "coins", so the token record is certain to be drawn.
        manager.wheelJackpot[1].chance = 0f;
        ZRBManager.Live!.testNoZRB = true; // the service answers with no budget
        var coins = CurrencyManager.Instance!.GetCurrency(CurrencyType.Coins);
        screen.Game.Log.Expect("alt reward");

        screen.Land(new WheelRewardData("zrb", "zrb", 3));

        // The alternative prize is 100 coins, whatever value the landed slice carried (3 here).
        Assert.Equal(coins + 100, CurrencyManager.Instance.GetCurrency(CurrencyType.Coins));
        Assert.Equal("100", screen.Amount);
        Assert.False(screen.Active("Canvas/SpinZRBPanel"));
        Assert.Contains("alt reward", screen.Game.Log.Errors);
    }

    [Fact]
    public void A_token_jackpot_under_the_no_contact_policy_opens_the_token_panel_and_pays_no_coins()
    {
        using var screen = WheelTestScreen.Open();
        screen.Manager.wheelJackpot[1].chance = 0f;
        var coins = CurrencyManager.Instance!.GetCurrency(CurrencyType.Coins);

        screen.Controller.SetReward(new WheelRewardData("zrb", "zrb", 3));
        // Waits for the panel itself instead of using Land, since a token win ends there and the
        // claim card must stay closed.
        Assert.True(screen.Game.Host.StepUntil(() => screen.Active("Canvas/SpinZRBPanel"), 3f));

        var panel = screen.Game.Find<SpinZRBController>(WheelTestScreen.Scene, "Canvas/SpinZRBPanel");
        Assert.InRange(panel.amountToGive, 2, 5);
        Assert.False(screen.Active("Canvas/ClaimDisplay"));
        Assert.Equal(coins, CurrencyManager.Instance.GetCurrency(CurrencyType.Coins));
        // With no request to wait for, the loading spinner has no reason to be up.
        Assert.False(screen.Game.IsLoaded("LoadingSpinnerScene"));
    }

    [Fact]
    public void The_debug_switch_replaces_the_landed_prize()
    {
        using var screen = WheelTestScreen.Open();
        screen.Manager.cheatReward = true;
        // The landed "Try Again" would pay nothing, so a gain of exactly 7 can only come from the
        // replacement.
        screen.Manager.cheatRewardData = new WheelRewardData("currency", "Coins", 7);
        var coins = CurrencyManager.Instance!.GetCurrency(CurrencyType.Coins);

        screen.Land(new WheelRewardData("none", "Try Again", 0));

        Assert.Equal(coins + 7, CurrencyManager.Instance.GetCurrency(CurrencyType.Coins));
        Assert.Equal("You Got", screen.Header);
    }

    /// <summary>
    /// Zero spins count as a multiple, so a setting of 5 is due at 0 and not at 3. A negative
    /// setting turns the ad off even at 0, and a setting of 0 is due only before the first spin.
    /// </summary>
    [Theory]
    [InlineData(5, 0, true)]
    [InlineData(5, 3, false)]
    [InlineData(-1, 0, false)]
    [InlineData(0, 0, true)] // a zero setting must not divide by zero
    [InlineData(0, 2, false)]
    public void A_spin_ad_is_due_on_multiples_of_its_setting(int spinsTilAd, int spins, bool due)
    {
        using var screen = WheelTestScreen.Open();
        screen.Manager.spinsTilAd = spinsTilAd;
        screen.Manager.spinsThisSession = spins;
        Assert.Equal(due, screen.Manager.WillPlaySpinAd());
    }

    [Theory]
    [InlineData(10, 5, "Bought Spins", "Bought 3 spins")]
    [InlineData(5, 0, "Bought Spins", "Bought 3 spins")] // the last gem buys them
    [InlineData(4, 4, "Failed", "Not enough Premium")]
    public void Buying_spins_spends_the_price_and_adds_three_or_says_what_is_missing(int gems, int gemsAfter, string header, string text)
    {
        using var screen = WheelTestScreen.Open();
        var currencies = CurrencyManager.Instance!;
        // Sets the balance outright instead of adding to it, so each row starts from exactly its
        // number of gems whatever a new player is given.
        currencies.playerCurrencies[CurrencyType.Premium] = gems;
        // A purchase shows as a changed balance: 10 and 5 gems pay the price of 5 and leave 5 and
        // 0, while 4 is short and stays 4. The spins then go from 5 to 8 or stay at 5.
        var bought = gems != gemsAfter;
        Assert.Equal("Buy 3 spins", screen.Text("Canvas/BuyPanel/Caption"));
        Assert.Equal("5", screen.Text("Canvas/BuyPanel/Cost/Amount"));

        screen.Game.Click("SpinWheelScene:Canvas/BuyPanel/BuyButton");

        Assert.Equal(gemsAfter, currencies.GetCurrency(CurrencyType.Premium));
        Assert.True(screen.Active("Canvas/BoughtDisplay"));
        Assert.Equal(header, screen.Text("Canvas/BoughtDisplay/Header"));
        Assert.Equal(text, screen.Text("Canvas/BoughtDisplay/Text"));
        Assert.Equal(bought ? 8 : 5, screen.Manager.SpinCount);
        Assert.Equal(bought ? "8" : "5", screen.SpinCount);
    }
}
