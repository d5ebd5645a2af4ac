using System.Collections.Concurrent;

namespace Glimmerfold.TokenServer;

/// <summary>The faults currently set, by endpoint name ("login", "balance", "reward", "track"). Thread-safe.</summary>
public sealed class FaultInjector
{
    public static readonly IReadOnlyList<string> Endpoints = ["login", "balance", "reward", "track"];

    private readonly ConcurrentDictionary<string, Fault> faults = new(StringComparer.Ordinal);

    public Fault For(string endpoint) => faults.TryGetValue(endpoint, out var fault) ? fault : Fault.None;

    /// <summary>Sets (or, with <see cref="FaultKind.None"/>, clears) the fault of one endpoint. Unknown names are refused.</summary>
    public bool Set(string endpoint, Fault fault)
    {
        if (!Endpoints.Contains(endpoint))
        {
            return false;
        }

        if (fault.Kind == FaultKind.None)
        {
            faults.TryRemove(endpoint, out _);
        }
        else
        {
            faults[endpoint] = fault;
        }

        return true;
    }

    public void Clear() => faults.Clear();
}
