using Glimmerfold.Game.Tests.Program;
using Xunit.Abstractions;

namespace Glimmerfold.Game.Tests.Core;

/// <summary>The frame loop of real game screens must not allocate once they stand still.</summary>
[Collection(AllocationCollection.Name)]
public sealed class SteadyFrameTests
{
    public SteadyFrameTests(ITestOutputHelper output) => TestOutput.Use(output);

    [Theory]
    [InlineData("MainMenu")]
    [InlineData("EngineShowcase")]
    [InlineData("PhysicsShowcase")]
    [InlineData("HammerScene")]
    [InlineData("ChestScene")]
    [InlineData("SpinWheelScene")]
    public void A_standing_screen_allocates_nothing_per_frame(string scene)
    {
        using var game = new GameTestHost(startScene: scene == "MainMenu" ? null : scene, samples: RepoPaths.IsSample(scene));
        game.BootToMenu();
        Assert.True(game.StepUntilLoaded(scene)); // a popup (the chest screen) opens over the main menu

        // Let bodies settle, one-off caches fill and the layout converge before measuring; looping particles,
        // tweens and the animator keep running while it is measured.
        game.Host.StepSeconds(6f);

        var before = GC.GetAllocatedBytesForCurrentThread();
        game.Host.StepFrames(120);
        var allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        Assert.Empty(game.Log.Errors);
        Assert.Equal(0, allocated);
    }
}
