using System.Collections.Concurrent;
using Glimmerfold.Engine.Core;

namespace Glimmerfold.Engine.Platform;

/// <summary>
/// Hands finished HTTP requests back to the main thread: background tasks queue their results, and they become
/// visible (IsDone, callbacks) only here, early in a frame, so game code never sees a request change under it.
/// </summary>
internal sealed class WebRequestSystem : RuntimeSystem
{
    private readonly ConcurrentQueue<WebRequest> finished = new();
    private readonly HashSet<WebRequest> outstanding = [];
    private readonly object gate = new();

    public override int Order => -1000;

    internal int OutstandingCount
    {
        get
        {
            lock (gate)
            {
                return outstanding.Count;
            }
        }
    }

    internal void Track(WebRequest request)
    {
        lock (gate)
        {
            outstanding.Add(request);
        }
    }

    internal void Untrack(WebRequest request)
    {
        lock (gate)
        {
            outstanding.Remove(request);
        }
    }

    /// <summary>Called from any thread when a request's result is ready.</summary>
    internal void Enqueue(WebRequest request) => finished.Enqueue(request);

    internal void CancelAll()
    {
        WebRequest[] all;
        lock (gate)
        {
            all = [.. outstanding];
            outstanding.Clear();
        }

        foreach (var r in all)
        {
            r.CancelForShutdown();
        }

        finished.Clear();
    }

    public override void Dispose() => CancelAll();

    protected internal override void EarlyUpdate()
    {
        // Bounded by the count at entry, so a callback that sends a request that fails at once cannot spin here.
        var n = finished.Count;
        for (var i = 0; i < n && finished.TryDequeue(out var r); i++)
        {
            Untrack(r);
            r.FinishOnMainThread();
        }
    }
}
