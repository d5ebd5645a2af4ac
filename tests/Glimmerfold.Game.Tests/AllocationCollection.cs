namespace Glimmerfold.Game.Tests;

/// <summary>
/// Tests that count what a steady frame allocates on their thread run one at a time with nothing beside them. The
/// count is the thread's own, but the garbage heap is the process's: while other tests allocate, the collections
/// they start now and then charge a few kilobytes to the counting thread (3 KB in one of twenty steady runs beside
/// allocating threads), which reads as an allocation the frame never made.
/// </summary>
[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class AllocationCollection
{
    public const string Name = "Allocation counting";
}
