using System.Runtime.CompilerServices;

namespace Glimmerfold.Engine.Core;

/// <summary>
/// A value that exists once per runtime, reached from static code (a manager's <c>Instance</c>, a static event's
/// listeners): <see cref="Value"/> is the one of <see cref="Runtime.Current"/>, made on first use and gone with that
/// runtime. Hold it in a static readonly field: each instance takes a slot in every runtime's services.
/// Outside any runtime there is one detached value, so static code called between hosts still works.
/// </summary>
public sealed class RuntimeScoped<T>(Func<Runtime?, T> create)
    where T : class
{
    private readonly int slot = ServiceSlots.Next();
    private T? detached;

    /// <summary>The value of the runtime current on this thread.</summary>
    public T Value => For(Runtime.Current);

    public T For(Runtime? runtime)
    {
        if (runtime is null)
        {
            if (detached is null)
            {
                Interlocked.CompareExchange(ref detached, create(null), null);
            }

            return detached!;
        }

        var services = runtime.Services;
        if (services.Read(slot) is { } found)
        {
            return Unsafe.As<T>(found);
        }

        var made = create(runtime);
        services.Store(slot, made);
        return made;
    }
}
