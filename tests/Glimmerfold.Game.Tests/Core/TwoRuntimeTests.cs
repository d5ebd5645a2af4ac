/*
 * Runs two booted games in one process and checks that static entry points such as
 * GameManager.Instance and SaveManager reach the right one. On a single thread, a Runtime.Enter
 * scope selects the game the statics refer to. With two threads, each builds its own game in Play
 * and uses the statics without entering a scope. The threads leave their findings in arrays, which
 * are examined after both have been joined.
 */
using Glimmerfold.Engine.Content;
using Glimmerfold.Game.Core;
using Glimmerfold.Game.Persistence;
using Xunit.Abstractions;

namespace Glimmerfold.Game.Tests.Core;

/// <summary>
/// Two games in one process: each runtime keeps its own managers, listeners and saves, whether they are stepped
/// in turn on one thread or at the same time on two.
/// </summary>
public sealed class TwoRuntimeTests
{
    public TwoRuntimeTests(ITestOutputHelper output) => TestOutput.Use(output);

    [Fact]
    public void Two_games_stepped_in_turn_keep_their_own_managers_events_and_saves()
    {
        using var a = new GameTestHost();
        using var b = new GameTestHost();
        a.Boot();
        b.Boot();
        // One frame each per pass interleaves the two boots. The cap of 600 turns a boot that
        // never finishes into a failed assertion instead of an endless loop.
        for (var frame = 0; frame < 600 && !(IsBooted(a) && IsBooted(b)); frame++)
        {
            a.Host.StepFrames(1);
            b.Host.StepFrames(1);
        }

        Assert.True(IsBooted(a) && IsBooted(b));

        var heardA = 0;
        var heardB = 0;
        using (a.Runtime.Enter())
        {
            Assert.Same(a.Game, GameManager.Instance);
            GameManager.OnPlayerRespawn.Add(() => heardA++);
            SaveManager.CurrentPlayerSave!.coins = 321;
            SaveManager.SavePlayerData(true);
        }

        using (b.Runtime.Enter())
        {
            Assert.Same(b.Game, GameManager.Instance);
            Assert.NotSame(a.Game, GameManager.Instance);
            GameManager.OnPlayerRespawn.Add(() => heardB++);
            // Raised in b's scope only, so a shared listener list would show up as a 1 in heardA.
            GameManager.RaisePlayerRespawn();
            Assert.NotEqual(321, SaveManager.CurrentPlayerSave!.coins);
            Assert.NotEqual(321, SaveManager.LoadFile<PlayerSave>(SaveManager.PlayerDataKey)!.coins);
        }

        Assert.Equal((0, 1), (heardA, heardB));

        // Disposing one game leaves the other's managers in place.
        b.Dispose();
        // b is disposed again when its using declaration ends, so Dispose has to bear a second
        // call.
        a.Host.StepFrames(3);
        using (a.Runtime.Enter())
        {
            Assert.Same(a.Game, GameManager.Instance);
            Assert.False(GameManager.IsShuttingDown);
            Assert.Equal(321, SaveManager.LoadFile<PlayerSave>(SaveManager.PlayerDataKey)!.coins);
        }

        Assert.Empty(a.Log.Errors);
    }

    [Fact]
    public void Two_games_booted_and_stepped_on_two_threads_at_once_never_see_each_other()
    {
        // Done before either thread starts, so the first registration is not left to two boots
        // running at once.
        ContentTypes.Register(typeof(GameManager).Assembly);
        using var start = new Barrier(2);
        var results = new (GameManager? Seen, GameManager Own, int Coins, int SavedCoins, string[] Errors)[2];
        var failures = new Exception?[2];
        var threads = Enumerable.Range(0, 2).Select(i => new Thread(() =>
        {
            try
            {
                Play(i, start, results);
            }
            catch (Exception ex)
            {
                failures[i] = ex;
                // Without this the other thread would wait at the barrier for a partner that has
                // gone, and its Join would run into the 60 seconds.
                start.RemoveParticipant();
            }
        })).ToArray();

        foreach (var t in threads)
        {
            t.Start();
        }

        foreach (var t in threads)
        {
            // Each thread writes only its own index and takes no lock, so the arrays are read
            // after both joins.
            Assert.True(t.Join(TimeSpan.FromSeconds(60)));
        }

        Assert.True(failures.All(f => f is null), string.Join("\n", failures.Select(f => f?.ToString())));
        for (var i = 0; i < 2; i++)
        {
            Assert.Same(results[i].Own, results[i].Seen);
            Assert.Equal(1000 + i, results[i].Coins);
            Assert.Equal(1000 + i, results[i].SavedCoins);
            Assert.Empty(results[i].Errors);
        }

        Assert.NotSame(results[0].Own, results[1].Own);
    }

    /// <summary>
    /// Searches the given runtime instead of using GameManager.Instance, so it works outside an
    /// Enter scope; it is false while no manager exists yet.
    /// </summary>
    private static bool IsBooted(GameTestHost game) => game.Runtime.FindObjectOfType<GameManager>() is { GameLoaded: true };

    private static void Play(int i, Barrier start, (GameManager? Seen, GameManager Own, int Coins, int SavedCoins, string[] Errors)[] results)
    {
        using var game = new GameTestHost();
        start.SignalAndWait();
        game.BootToMenu();

        // Each thread's game pays a different sum while the other steps.
        var coins = 1000 + i;
        SaveManager.CurrentPlayerSave!.coins = coins;
        SaveManager.SavePlayerData(true);
        game.Host.StepFrames(60);
        start.SignalAndWait();
        // The second barrier has let both games pay and save first, so a shared purse or file
        // would show the other thread's sum, such as 1001 where 1000 is due.
        results[i] = (GameManager.Instance, game.Game, SaveManager.CurrentPlayerSave!.coins,
            SaveManager.LoadFile<PlayerSave>(SaveManager.PlayerDataKey)!.coins, [.. game.Log.Errors]);
    }
}
