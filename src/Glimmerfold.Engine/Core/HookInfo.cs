using System.Collections.Concurrent;
using System.Reflection;

namespace Glimmerfold.Engine.Core;

/// <summary>Which per-frame hooks a component type overrides, so the frame loop only calls the ones that do work.</summary>
internal sealed record HookInfo(bool Update, bool FixedUpdate, bool LateUpdate)
{
    private static readonly ConcurrentDictionary<Type, HookInfo> Cache = new();

    public static HookInfo For(Type type) => Cache.GetOrAdd(type, static t => new HookInfo(
        Overrides(t, "Update"),
        Overrides(t, "FixedUpdate"),
        Overrides(t, "LateUpdate")));

    private static bool Overrides(Type t, string name)
    {
        var m = t.GetMethod(name, BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic, Type.EmptyTypes);
        return m is not null && m.DeclaringType != typeof(Component);
    }
}
