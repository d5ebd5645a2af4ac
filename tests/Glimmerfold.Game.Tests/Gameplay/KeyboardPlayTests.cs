/*
 * Plays Level 1 once for each steering key, going through the main menu as a player would. It
 * starts the run with Space, holds the key briefly, and compares the avatar's position before the
 * hold, just after release and half a second later.
 */
using Glimmerfold.Engine.Core;
using Glimmerfold.Engine.Input;
using Glimmerfold.Game.Levels;
using Glimmerfold.Game.Tests.Core;
using Xunit.Abstractions;

namespace Glimmerfold.Game.Tests.Gameplay;

/// <summary>A level played from the keyboard: Space starts the run, the arrow keys and WASD steer the avatar.</summary>
public sealed class KeyboardPlayTests
{
    private readonly ITestOutputHelper output;

    public KeyboardPlayTests(ITestOutputHelper output)
    {
        this.output = output;
        TestOutput.Use(output);
    }

    /// <summary>
    /// Each row is a key and the direction it should give, with X to the right and Y upwards. Each
    /// letter key must match its arrow key.
    /// </summary>
    public static TheoryData<Key, float, float> Steering => new()
    {
        { Key.Left, -1f, 0f },
        { Key.A, -1f, 0f },
        { Key.Right, 1f, 0f },
        { Key.D, 1f, 0f },
        { Key.Up, 0f, 1f },
        { Key.W, 0f, 1f },
        { Key.Down, 0f, -1f },
        { Key.S, 0f, -1f },
    };

    [Theory]
    [MemberData(nameof(Steering))]
    public void Space_starts_the_run_and_a_held_key_moves_the_avatar_its_way_until_let_go(Key key, float dx, float dy)
    {
        using var game = new GameTestHost();
        game.BootToMenu();
        game.Click("MainMenu:PlayButton");
        Assert.True(game.StepUntilLoaded("Level1"));
        game.Host.StepSeconds(1f);
        // The run must still be waiting after a second in the level, or the check after Space
        // would prove nothing.
        Assert.False(LevelManager.Instance!.GameStarted);

        game.PressKey(Key.Space);
        game.Host.StepSeconds(1f);
        Assert.True(LevelManager.Instance!.GameStarted);

        var player = game.Runtime.FindObject("Level1:Player")!.Transform;
        if (dy > 0f)
        {
            // Start from below the middle, so there is room to go up.
            game.Host.Input.HoldKey(Key.Down, true);
            game.Host.StepSeconds(0.3f);
            game.Host.Input.HoldKey(Key.Down, false);
            // A pause after release lets the avatar come to rest before its starting position is
            // read.
            game.Host.StepSeconds(0.2f);
        }

        var before = player.Position;
        game.Host.Input.HoldKey(key, true);
        game.Host.StepSeconds(0.15f);
        game.Host.Input.HoldKey(key, false);
        game.Host.StepFrames(2);
        var moved = player.Position;
        game.Host.StepSeconds(0.5f);
        var after = player.Position;
        output.WriteLine($"{key}: {before} -> {moved} -> {after}");

        // Multiplying by the direction makes one check serve both ways: for Left, a move of -0.8
        // times -1 gives 0.8, which passes the 0.5 minimum. On the axis the key does not use, both
        // sides are 0 and the check passes, so the two lines after these limit sideways drift to
        // 0.05.
        Assert.True((moved.X - before.X) * dx >= 0.5f * MathF.Abs(dx), $"{key} moved the avatar from {before} to {moved}");
        Assert.True((moved.Y - before.Y) * dy >= 0.5f * MathF.Abs(dy), $"{key} moved the avatar from {before} to {moved}");
        Assert.True(dx != 0f || MathF.Abs(moved.X - before.X) < 0.05f, $"{key} moved the avatar sideways, to {moved}");
        Assert.True(dy != 0f || MathF.Abs(moved.Y - before.Y) < 0.05f, $"{key} moved the avatar up or down, to {moved}");
        Assert.True(System.Numerics.Vector3.Distance(moved, after) < 0.05f, $"the avatar went on from {moved} to {after} after {key} was let go");
        Assert.Empty(game.Log.Errors);
    }
}
