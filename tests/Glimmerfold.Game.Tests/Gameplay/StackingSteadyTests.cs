/*
 * Opens level 15 with an idle player, steps it into play and then requires five seconds of frames
 * to allocate no managed memory on the test's thread.
 */
using Glimmerfold.Game.Autoplay;
using Glimmerfold.Game.Puzzles.Stacking;
using Glimmerfold.Game.Tests.Core;
using Xunit.Abstractions;

namespace Glimmerfold.Game.Tests.Gameplay;

/// <summary>A stacking level between taps: the layer stretching, the marker and the clock make nothing new.</summary>
[Collection(AllocationCollection.Name)]
public sealed class StackingSteadyTests
{
    public StackingSteadyTests(ITestOutputHelper output) => TestOutput.Use(output);

    [Fact]
    public void Frames_between_taps_on_a_stacking_level_allocate_nothing()
    {
        using var game = new GameTestHost(seed: 2);
        var driver = Playtest.Open(game, 15, idle: true, limitSeconds: 60f);
        while (driver.Phase != AutoplayPhase.Playing)
        {
            game.Host.StepFrame();
            driver.AfterFrame();
        }

        // Looked up before the count begins, so the search adds no bytes to it.
        var dropper = game.Find<StackDropper>("Level15", "Dropper");
        game.Host.StepSeconds(1f);

        var before = GC.GetAllocatedBytesForCurrentThread();
        // The driver is left out of these 300 frames, so only the game's own work is measured.
        for (var i = 0; i < 60 * 5; i++)
        {
            game.Host.StepFrame();
        }

        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        // Shows the layer was still in play at the end, so the zero does not come from a level
        // that had stopped.
        Assert.True(dropper.isActive && dropper.Current is { ActiveSelf: true });
    }
}
