using System.Diagnostics;

namespace Glimmerfold.Game.Tests.Core;

/// <summary>
/// Stepping for tests that talk to a real local server: the server answers in wall-clock time while the headless
/// host steps as fast as it can, so each frame leaves the loopback answer a moment to arrive.
/// </summary>
internal static class WallClock
{
    /// <summary>
    /// Steps frames until the condition holds or the wall-clock time runs out. The default bound is generous
    /// because it only matters when something is wrong: a cold machine can spend seconds on one database write.
    /// </summary>
    public static bool StepUntil(GameTestHost game, Func<bool> condition, double realSeconds = 30)
    {
        var clock = Stopwatch.StartNew();
        while (!condition())
        {
            if (clock.Elapsed.TotalSeconds > realSeconds)
            {
                return false;
            }

            game.Host.StepFrames(1);
            Thread.Sleep(1);
        }

        return true;
    }
}
