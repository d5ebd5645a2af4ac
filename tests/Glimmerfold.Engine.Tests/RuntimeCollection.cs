namespace Glimmerfold.Engine.Tests;

/// <summary>Tests that create a runtime share process-wide state (the current runtime, log sinks): one at a time.</summary>
[CollectionDefinition("Runtime", DisableParallelization = true)]
public sealed class RuntimeCollection
{
}
