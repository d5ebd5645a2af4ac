/*
 * Tells the physics world whether a component type listens for collisions, triggers or both, as a
 * two-bit mask. For finds the mask of a type by reflection and caches it, and On combines the
 * masks of an object's components, so one with only OnTriggerStay beside one with only
 * OnCollisionEnter gives 3.
 */
using System.Collections.Concurrent;
using System.Reflection;
using Glimmerfold.Engine.Core;

namespace Glimmerfold.Engine.Physics;

/// <summary>Which contact hooks a component type overrides, so pairs nobody listens to cost no dispatch.</summary>
internal static class ContactHooks
{
    public const int Collision = 1;
    public const int Trigger = 2;

    private static readonly ConcurrentDictionary<Type, int> Cache = new();

    public static int For(Type type) => Cache.GetOrAdd(type, static t =>
        (Overrides(t, "OnCollisionEnter", typeof(Collision)) || Overrides(t, "OnCollisionStay", typeof(Collision)) || Overrides(t, "OnCollisionExit", typeof(Collision)) ? Collision : 0)
        | (Overrides(t, "OnTriggerEnter", typeof(Collider)) || Overrides(t, "OnTriggerStay", typeof(Collider)) || Overrides(t, "OnTriggerExit", typeof(Collider)) ? Trigger : 0));

    /// <summary>The hooks overridden by any component on <paramref name="obj"/>.</summary>
    public static int On(GameObject obj)
    {
        var mask = 0;
        var components = obj.Components;
        for (var i = 0; i < components.Count; i++)
        {
            mask |= For(components[i].GetType());
        }

        return mask;
    }

    private static bool Overrides(Type t, string name, Type arg)
    {
        var m = t.GetMethod(name, BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic, [arg]);
        // The lookup finds the most derived version of the hook, so a declaring type other than
        // Component means that a subclass supplies it.
        return m is not null && m.DeclaringType != typeof(Component);
    }
}
