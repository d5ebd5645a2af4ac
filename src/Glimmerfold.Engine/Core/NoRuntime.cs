using System.Diagnostics;
using System.Reflection;

namespace Glimmerfold.Engine.Core;

/// <summary>
/// The error of per-run state asked for where no runtime is current. It names the state and the code that asked,
/// because the stack of a static accessor called from a tool or a test otherwise points only at the accessor.
/// </summary>
public static class NoRuntime
{
    /// <summary>
    /// An <see cref="InvalidOperationException"/> saying that <paramref name="state"/> belongs to a runtime and
    /// naming the first two callers outside the engine's scope machinery.
    /// </summary>
    public static InvalidOperationException Error(Type state)
    {
        ArgumentNullException.ThrowIfNull(state);
        return new InvalidOperationException(
            $"{Describe(state)} belongs to a runtime, and none is current on this thread ({Callers()}): " +
            "run this inside a runtime (a frame, a scene load, runtime.Enter()) or hand it what it needs explicitly");
    }

    /// <summary>The callers of the code that failed, outermost last: "Accessor, called from Caller".</summary>
    internal static string Callers()
    {
        var names = new List<string>(2);
        foreach (var frame in new StackTrace(1, false).GetFrames())
        {
            var method = frame.GetMethod();
            var type = method?.DeclaringType;
            if (method is null || type is null || IsMachinery(type))
            {
                continue;
            }

            names.Add(Describe(type) + "." + Name(method));
            if (names.Count == 2)
            {
                break;
            }
        }

        return names.Count switch
        {
            0 => "asked from unknown code",
            1 => "asked by " + names[0],
            _ => $"asked by {names[0]}, called from {names[1]}",
        };
    }

    private static bool IsMachinery(Type type)
    {
        var outer = type;
        while (outer.DeclaringType is not null)
        {
            outer = outer.DeclaringType;
        }

        var definition = outer.IsGenericType ? outer.GetGenericTypeDefinition() : outer;
        return definition == typeof(NoRuntime) || definition == typeof(RuntimeScoped<>) || definition == typeof(Diagnostics.Log);
    }

    private static string Name(MethodBase method) =>
        method.Name.StartsWith("get_", StringComparison.Ordinal) || method.Name.StartsWith("set_", StringComparison.Ordinal) ? method.Name[4..]
        : method.IsConstructor ? "new"
        : method.Name;

    // Nested and generic types read as they are written: "BaseManager<ScoreManager>.TypeState".
    private static string Describe(Type type)
    {
        var name = type.Name;
        var tick = name.IndexOf('`', StringComparison.Ordinal);
        if (tick >= 0)
        {
            name = name[..tick] + "<" + string.Join(", ", type.GetGenericArguments().Select(Describe)) + ">";
        }

        return type.DeclaringType is { } outer && !type.IsGenericParameter ? Describe(outer) + "." + name : name;
    }
}
