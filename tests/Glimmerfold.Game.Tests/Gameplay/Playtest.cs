using Glimmerfold.Game.Autoplay;
using Glimmerfold.Game.Levels;
using Glimmerfold.Game.Tests.Core;

namespace Glimmerfold.Game.Tests.Gameplay;

/// <summary>
/// Plays a level of the real game headless with the game's own autoplay: a fresh game booted with the seed, Play on
/// the main menu (or the endless scene the boot shows), then the driver from the start overlay on, with the level's
/// bot or, idle, with nobody touching the screen.
/// </summary>
public static class Playtest
{
    /// <summary>
    /// Plays the level (1-based, or 0 for the endless scene) until the run is decided or <paramref name="limitSeconds"/>
    /// of play pass. Each frame of the run (from the tap on) is stepped by <paramref name="stepFrame"/> when given, so
    /// a test can watch it; what the bot is about goes to <paramref name="trace"/>.
    /// </summary>
    public static AutoplayResult Play(int level, int seed, bool steer, float limitSeconds, Action<GameTestHost>? stepFrame = null, Action<string>? trace = null)
    {
        using var game = new GameTestHost(startScene: level == 0 ? LevelSceneNames.Endless : null, seed: seed);
        return Play(game, level, steer, limitSeconds, stepFrame, trace);
    }

    /// <summary>The same on a game the caller made and keeps, to look at how the session left it.</summary>
    public static AutoplayResult Play(GameTestHost game, int level, bool steer, float limitSeconds, Action<GameTestHost>? stepFrame = null, Action<string>? trace = null) =>
        Run(game, Open(game, level, idle: !steer, limitSeconds, trace), level.ToString(System.Globalization.CultureInfo.InvariantCulture), limitSeconds, stepFrame);

    /// <summary>
    /// Plays a level's scene as the program's <c>--scene LevelN --autoplay</c> does: the boot shows the level at
    /// once, as that level for this launch, and the driver looks after every frame from the boot's first, so the
    /// overlay is tapped in the same frame as there (a level whose props move from the moment it loads plays the same).
    /// </summary>
    public static AutoplayResult PlayScene(string scene, int seed, bool steer, float limitSeconds)
    {
        using var game = new GameTestHost(startScene: scene, seed: seed);
        game.Boot();
        var driver = new AutoplayDriver(game.Runtime, game.Host.Input, idle: !steer, limitSeconds);
        return Run(game, driver, scene, limitSeconds, stepFrame: null);
    }

    private static AutoplayResult Run(GameTestHost game, AutoplayDriver driver, string level, float limitSeconds, Action<GameTestHost>? stepFrame)
    {
        Action<GameTestHost> plain = static g => g.Host.StepFrame();
        var watched = stepFrame ?? plain;

        // The overlay, the tap and the run, with room to spare: a session that outlasts it is stuck, not slow.
        var frames = (int)((limitSeconds + 30f) * 60f);
        for (var i = 0; driver.Result is null; i++)
        {
            if (driver.Done || i > frames)
            {
                throw new InvalidOperationException($"autoplay of level {level} stopped at {driver.Phase} without a result; errors: {string.Join(" | ", game.Log.Errors)}");
            }

            (driver.Phase == AutoplayPhase.Playing ? watched : plain)(game);
            driver.AfterFrame();
        }

        return driver.Result;
    }

    /// <summary>
    /// Boots the game and opens the level as a player who has cleared the ones before it: Play on the main menu opens
    /// the saved level. Returns a driver that has seen the frame the level showed in.
    /// </summary>
    public static AutoplayDriver Open(GameTestHost game, int level, bool idle, float limitSeconds, Action<string>? trace = null)
    {
        game.BootToMenu();
        if (level > 0)
        {
            var sceneName = "Level" + level;
            // Its place in the table, which is its number less one once every level before it is in.
            var levels = LevelManager.Instance!;
            var index = levels.Levels.FindIndex(l => l.sceneName == sceneName);
            levels.UpdateCurrLevel(index >= 0 ? index : level - 1);
            game.Click("MainMenu:PlayButton");
            if (!game.StepUntilLoaded(sceneName, limitSeconds: 5f))
            {
                throw new InvalidOperationException($"Play did not open {sceneName}; errors: {string.Join(" | ", game.Log.Errors)}");
            }
        }

        var driver = new AutoplayDriver(game.Runtime, game.Host.Input, idle, limitSeconds, trace);
        driver.AfterFrame();
        return driver;
    }
}
