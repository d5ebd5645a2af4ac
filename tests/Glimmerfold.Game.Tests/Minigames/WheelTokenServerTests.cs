using Glimmerfold.Game.Core;
using Glimmerfold.Game.Core.Scenes;
using Glimmerfold.Game.Economy;
using Glimmerfold.Game.Minigames;
using Glimmerfold.Game.Tests.Core;
using Glimmerfold.Game.Tokens;
using Glimmerfold.TokenServer;
using Xunit.Abstractions;

namespace Glimmerfold.Game.Tests.Minigames;

/// <summary>
/// A token jackpot against the local token server: the wheel asks for the service's balance and never pays the
/// server itself; won tokens are kept unclaimed (the account screen claims them), so the ledger stays as it was.
/// </summary>
public sealed class WheelTokenServerTests
{
    public WheelTokenServerTests(ITestOutputHelper output) => TestOutput.Use(output);

    [Theory]
    [InlineData(10_000, true)] // above the 5000 threshold: the token panel offers the jackpot
    [InlineData(5_000, false)] // at the threshold: the alternative prize is paid in coins
    public async Task A_token_jackpot_reads_the_servers_budget_and_leaves_its_ledger_alone(double budget, bool paysTokens)
    {
        var folder = Path.Combine(Path.GetTempPath(), "glimmerfold-wheel-tokens-" + Guid.NewGuid().ToString("N"));
        var server = await TokenServerApp.StartAsync(new TokenServerOptions { DataDirectory = folder, InitialBudget = budget });
        try
        {
            using var screen = WheelTestScreen.Open(game =>
            {
                GameManager.Instance!.dontContactServer = false;
                var zrb = ZRBManager.Live!;
                zrb.liveUrl = server.Address.ToString();
                zrb.livePartnerKey = server.Credentials.PartnerKey;
                zrb.liveClientSecret = server.Credentials.ClientSecret;
                zrb.liveAppID = server.Credentials.AppId;
            });
            var game = screen.Game;

            // The remote odds never answer; their spinner goes after two seconds and the designer odds stay.
            Assert.True(game.StepUntilLoaded(SceneNames.LoadingSpinnerScene, loaded: false, limitSeconds: 3f));
            screen.Manager.GetReward("coins")!.chance = 0f;
            var coins = CurrencyManager.Instance!.GetCurrency(CurrencyType.Coins);
            if (!paysTokens)
            {
                game.Log.Expect("alt reward");
            }

            screen.Controller.SetReward(new WheelRewardData("zrb", "zrb", 3));
            var panel = game.Find<SpinZRBController>(WheelTestScreen.Scene, "Canvas/SpinZRBPanel");
            Assert.True(game.StepUntilAnswered(() => screen.Active("Canvas/SpinZRBPanel") || screen.Active("Canvas/ClaimDisplay")), "the balance never came");

            Assert.Equal(paysTokens, screen.Active("Canvas/SpinZRBPanel"));
            Assert.Equal(!paysTokens, screen.Active("Canvas/ClaimDisplay"));
            Assert.Equal(paysTokens ? coins : coins + 100, CurrencyManager.Instance.GetCurrency(CurrencyType.Coins));
            if (paysTokens)
            {
                Assert.InRange(panel.amountToGive, 2, 5);
                var won = panel.amountToGive;
                panel.SaveZRB();
                Assert.Equal(Math.Min(won, ZRBManager.Live!.savedZRBCap), ZRBManager.Live.SavedZRB);
            }

            Assert.Empty(server.Store.Ledger());
            Assert.Equal(budget, server.Store.Balance());
        }
        finally
        {
            await server.DisposeAsync();
            try
            {
                Directory.Delete(folder, recursive: true);
            }
            catch (IOException)
            {
            }
        }
    }
}
