using System.Runtime.CompilerServices;

namespace Glimmerfold.Game.Tests;

/// <summary>
/// Token tests run a real server and the game's web requests on the thread pool while test threads block on
/// frames and waits. On a busy machine the pool adds threads slowly (about two a second), so a request could
/// wait seconds for a thread and a wall-clock limit would fail a test that is right. Starting with enough
/// threads removes that wait; it changes no behaviour under test.
/// </summary>
internal static class ThreadPoolWarmth
{
    [ModuleInitializer]
    internal static void Warm()
    {
        ThreadPool.GetMinThreads(out var workers, out var io);
        ThreadPool.SetMinThreads(Math.Max(workers, 64), Math.Max(io, 64));
    }
}
