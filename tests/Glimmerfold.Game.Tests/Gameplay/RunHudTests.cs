using System.Numerics;
using Glimmerfold.Engine.Hosting;
using Glimmerfold.Engine.UI;
using Glimmerfold.Game.Core;
using Glimmerfold.Game.Gameplay.Frenzy;
using Glimmerfold.Game.Gameplay.Score;
using Glimmerfold.Game.Tests.Core;

namespace Glimmerfold.Game.Tests.Gameplay;

/// <summary>The run's HUD on level 1, as a player sees it after a few catches.</summary>
[Collection("Runtime")]
public sealed class RunHudTests
{
    private const string Scene = "Level1";

    [Fact]
    public void Catches_show_the_score_once_pop_the_streak_beside_the_avatar_and_fill_the_shield_on_a_scale_of_its_own()
    {
        using var game = StartLevelOne();
        var scores = ScoreManager.Instance!;

        // Three catches of a coin, as the objectives add them.
        for (var i = 0; i < 3; i++)
        {
            scores.AddScore(5);
            game.Host.StepSeconds(0.1f);
        }

        var pop = game.Find<StreakDisplay>(Scene, "LevelCanvas/Streak");
        Assert.True(pop.IsShowing);
        Assert.Equal("Streak 15", game.Find<Text>(Scene, "LevelCanvas/Streak/StreakText").text);
        var popAt = ScreenLocator.ScreenPosition(pop.GameObject)!.Value;
        var avatarAt = ScreenLocator.ScreenPosition(game.Runtime.FindObject(Scene + ":Player")!)!.Value;
        var canvasScale = pop.GetComponent<RectTransform>()!.Canvas!.ScaleFactor;
        Assert.InRange(Vector2.Distance(popAt, avatarAt) / canvasScale, 0f, 250f);

        // Within a second the pop has gone; the score is the one text that says 15.
        game.Host.StepSeconds(1f);
        Assert.False(pop.IsShowing);
        var saying15 = game.Runtime.Scenes.GetSceneByName(Scene)!.AllObjects()
            .Where(o => o.ActiveInHierarchy && o.GetComponent<Text>() is { } t && t.text.Contains("15", StringComparison.Ordinal))
            .Select(o => o.Path);
        Assert.Equal(["LevelCanvas/Hud/ScoreText"], saying15);
        Assert.Equal("15/100", game.Find<Text>(Scene, "LevelCanvas/Hud/ScoreText").text);

        // The shield counts catches against a threshold of its own, in its own colour, under its own icon.
        var shield = game.Find<PowerUpBar>(Scene, "RunBars/Power");
        Assert.Equal(3, shield.currPower);
        Assert.NotEqual(100, shield.CurrentRequirement);
        var shieldFill = game.Find<Image>(Scene, "RunBars/Power/Track/Fill");
        var scoreFill = game.Find<Image>(Scene, "LevelCanvas/Hud/ScoreBar/Fill");
        Assert.Equal(3f / shield.CurrentRequirement!.Value, shieldFill.FillAmount, 3);
        Assert.Equal(15f / 100f, scoreFill.FillAmount, 3);
        Assert.NotEqual(scoreFill.color, shieldFill.color);
        Assert.Equal("icons/shield", game.Find<Image>(Scene, "RunBars/Power/Icon").sprite!.Name);
    }

    [Fact]
    public void A_falling_coin_turns_its_face_round_but_never_shows_the_camera_its_edge()
    {
        using var game = StartLevelOne();
        var camera = game.Runtime.MainCamera!;
        var coin = game.Runtime.Instantiate(game.Runtime.Content.GetTemplate("run/Coin")!, new Vector3(0f, 4f, 0f), Quaternion.Identity);
        var disc = coin.Transform.Find("Disc")!;
        var firstFacing = disc.Up;
        var turned = 0f;

        // A full turn and more (it turns 220 degrees a second); a cylinder's face looks along its own up.
        for (var frame = 0; frame < 120; frame++)
        {
            game.Host.StepFrames(1);
            var facing = Math.Abs(Vector3.Dot(Vector3.Normalize(disc.Up), camera.Transform.Forward));
            Assert.True(facing > 0.5f, $"frame {frame}: the coin's face is {MathF.Acos(facing) * 180f / MathF.PI:0} degrees off the camera");
            turned = MathF.Max(turned, Vector3.Distance(firstFacing, disc.Up));
        }

        Assert.True(turned > 0.5f, "the coin does not turn");
    }

    private static GameTestHost StartLevelOne()
    {
        var game = new GameTestHost();
        try
        {
            game.BootToMenu();
            game.Click("MainMenu:PlayButton");
            Assert.True(game.StepUntilLoaded(Scene));
            game.Host.StepSeconds(1f);
            game.Click("TapArea");
            game.Host.StepSeconds(1f);

            // Nothing falls while the test makes the catches itself.
            GameManager.RaiseSpawnActive(false);
            game.Host.StepFrames(2);
            return game;
        }
        catch
        {
            game.Dispose();
            throw;
        }
    }
}
