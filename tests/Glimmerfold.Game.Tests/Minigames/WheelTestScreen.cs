using Glimmerfold.Engine.UI;
using Glimmerfold.Game.Core;
using Glimmerfold.Game.Core.Scenes;
using Glimmerfold.Game.Minigames;
using Glimmerfold.Game.Tests.Core;

namespace Glimmerfold.Game.Tests.Minigames;

/// <summary>The booted game with the spin wheel screen open, and its parts by name.</summary>
internal sealed class WheelTestScreen : IDisposable
{
    public const string Scene = WheelSceneNames.SpinWheel;

    private WheelTestScreen(GameTestHost game) => Game = game;

    public GameTestHost Game { get; }

    public SpinController Controller => Game.Find<SpinController>(Scene, "SpinController");

    public SpinWheelManager Manager => SpinWheelManager.Instance!;

    public string Header => Text("Canvas/ClaimDisplay/Card/Header");

    public string Amount => Text("Canvas/ClaimDisplay/Card/Amount");

    public string SpinCount => Text("Canvas/SpinsPanel/Count/Count");

    public string Countdown => Text("Canvas/SpinsPanel/Timer");

    public string SpinLabel => Text("Canvas/SpinButton/Label");

    /// <summary>
    /// Boots to the menu, lets <paramref name="beforeOpen"/> change the managers, then opens the screen. With a
    /// <paramref name="clock"/> the device's wall clock is the test's; <paramref name="configure"/> sets up the runtime further.
    /// </summary>
    public static WheelTestScreen Open(Action<GameTestHost>? beforeOpen = null, string? dataDirectory = null, TimeProvider? clock = null, Action<Engine.Core.Runtime>? configure = null)
    {
        var game = new GameTestHost(dataDirectory, rt =>
        {
            if (clock is not null)
            {
                rt.Services.Set(clock);
            }

            configure?.Invoke(rt);
        });
        try
        {
            game.BootToMenu();
            beforeOpen?.Invoke(game);
            game.Scenes.OpenSceneAsync(Scene, false);
            Assert.True(game.StepUntilLoaded(Scene), "the wheel screen did not open");
            Assert.True(game.StepUntilLoaded(SceneNames.LoadingScreen, loaded: false, limitSeconds: 5f), "the loading screen stayed");

            // The first presses after the change of screen do not reach it yet; a player's first tap comes later too.
            game.Host.StepSeconds(0.3f);
            return new WheelTestScreen(game);
        }
        catch
        {
            game.Dispose();
            throw;
        }
    }

    public string Text(string path) => Game.Find<Text>(Scene, path).text;

    public bool Active(string path) => Game.Runtime.Scenes.GetSceneByName(Scene)!.Find(path)!.ActiveInHierarchy;

    /// <summary>The pointer's hand-over of a prize, then the result's pause.</summary>
    public void Land(WheelRewardData prize)
    {
        Controller.SetReward(prize);
        Game.Host.StepSeconds(1.2f);
    }

    public void Dispose() => Game.Dispose();
}
