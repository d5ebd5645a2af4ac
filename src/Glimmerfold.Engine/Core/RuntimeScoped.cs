using System.Runtime.CompilerServices;

namespace Glimmerfold.Engine.Core;

/// <summary>
/// A value that exists once per runtime, reached from static code (a manager's <c>Instance</c>, a static event's
/// listeners): <see cref="Value"/> is the one of <see cref="Runtime.Current"/>, made on first use and gone with that
/// runtime. Hold it in a static readonly field: each instance takes a slot in every runtime's services.
/// There is no value outside a runtime: asking for one where no runtime is current throws, naming the caller, so
/// code that runs without a game (a tool, a test of one class) has to be handed what it needs.
/// </summary>
public sealed class RuntimeScoped<T>(Func<Runtime, T> create)
    where T : class
{
    private readonly int slot = ServiceSlots.Next();

    /// <summary>The value of the runtime current on this thread; throws where none is.</summary>
    public T Value => For(Runtime.Current);

    /// <summary>The value of <paramref name="runtime"/>, made on first use; without a runtime there is none, and it throws.</summary>
    public T For(Runtime? runtime)
    {
        if (runtime is null)
        {
            throw NoRuntime.Error(typeof(T));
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
