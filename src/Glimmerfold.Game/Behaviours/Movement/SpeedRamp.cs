using Glimmerfold.Engine.Sequences;

namespace Glimmerfold.Game.Behaviours.Movement;

/// <summary>
/// The speed ramp the movers share: every <c>interval</c> seconds the increment grows by <c>step</c>, until it
/// would pass <c>ceiling</c>, where it stays and the ramp ends.
/// </summary>
internal static class SpeedRamp
{
    public static bool Wanted(float step, float interval) => interval > 0f && step > 0f;

    public static IEnumerator<Wait> RunCR(float step, float interval, float ceiling, Func<float> read, Action<float> write)
    {
        while (true)
        {
            yield return Wait.Seconds(interval);
            var next = read() + step;
            if (next > ceiling)
            {
                write(ceiling);
                yield break;
            }

            write(next);
        }
    }
}
