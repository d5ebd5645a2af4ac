using System.Runtime.CompilerServices;

namespace Glimmerfold.Engine.Core;

/// <summary>
/// The services one runtime owns: engine systems, the seams the program passes in, and the state that game code
/// reaches through static accessors (<see cref="RuntimeScoped{T}"/>). A lookup is an array index, so hot paths may
/// use it every frame; nothing here outlives the runtime, so two runtimes in one process never share a service.
/// </summary>
public sealed class RuntimeServices
{
    private object?[] slots = new object?[16];

    /// <summary>The service registered for <typeparamref name="T"/>, or null.</summary>
    public T? Get<T>()
        where T : class
    {
        var slot = ServiceSlot<T>.Index;
        return slot < slots.Length ? Unsafe.As<T?>(slots[slot]) : null;
    }

    public bool Has<T>()
        where T : class => Get<T>() is not null;

    /// <summary>Registers (or replaces) the service for <typeparamref name="T"/>.</summary>
    public void Set<T>(T service)
        where T : class => Store(ServiceSlot<T>.Index, service);

    public T GetOrAdd<T>(Func<T> create)
        where T : class
    {
        if (Get<T>() is { } found)
        {
            return found;
        }

        var made = create();
        Set(made);
        return made;
    }

    internal object? Read(int slot) => slot < slots.Length ? slots[slot] : null;

    internal void Store(int slot, object? value)
    {
        if (slot >= slots.Length)
        {
            Array.Resize(ref slots, Math.Max(slots.Length * 2, slot + 1));
        }

        slots[slot] = value;
    }

    internal void Clear() => Array.Clear(slots);
}

/// <summary>Hands out the array positions of <see cref="RuntimeServices"/>: one per service type and per scoped value.</summary>
internal static class ServiceSlots
{
    private static int count;

    public static int Next() => Interlocked.Increment(ref count) - 1;
}

internal static class ServiceSlot<T>
{
    public static readonly int Index = ServiceSlots.Next();
}
