namespace Glimmerfold.Bench;

/// <summary>The one way the allocation check counts what steady frames allocate, on the thread that steps them.</summary>
public static class SteadyAllocation
{
    public static long Count(Action frame, int frames)
    {
        var before = GC.GetAllocatedBytesForCurrentThread();
        for (var i = 0; i < frames; i++)
        {
            frame();
        }

        return GC.GetAllocatedBytesForCurrentThread() - before;
    }
}
