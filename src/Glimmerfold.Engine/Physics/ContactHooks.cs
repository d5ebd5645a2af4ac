using System.Collections.Concurrent;
using System.Reflection;
using Glimmerfold.Engine.Core;

namespace Glimmerfold.Engine.Physics;

/// <summary>Which contact hooks a component type overrides, so pairs nobody listens to cost no dispatch.</summary>
internal static class ContactHooks
{
    public const int Collision = 1;
    public const int Trigger = 2;

    // Per type, not per run: what a type overrides is the same for every runtime.
    private static readonly ConcurrentDictionary<Type, int> Cache = new();

    public static int For(Type type) => Cache.GetOrAdd(type, static t =>
        (Overrides(t, "OnCollisionEnter", typeof(Collision)) || Overrides(t, "OnCollisionStay", typeof(Collision)) || Overrides(t, "OnCollisionExit", typeof(Collision)) ? Collision : 0)
        | (Overrides(t, "OnTriggerEnter", typeof(Collider)) || Overrides(t, "OnTriggerStay", typeof(Collider)) || Overrides(t, "OnTriggerExit", typeof(Collider)) ? Trigger : 0));

    private static bool Overrides(Type t, string name, Type arg)
    {
        var m = t.GetMethod(name, BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic, [arg]);
        // The lookup finds the most derived version of the hook, so a declaring type other than
        // Component means that a subclass supplies it.
        return m is not null && m.DeclaringType != typeof(Component);
    }
}

/// <summary>
/// A collider's listeners: the components on its object, then on its body's object when that is another one, that
/// override a collision or a trigger hook. Kept per collider and rebuilt only when one of those objects' component
/// lists changes (by their version, which any add or removal bumps), so a contact costs two comparisons here.
/// </summary>
internal sealed class ContactListeners
{
    private int version = -1;
    private int bodyVersion = -1;
    private GameObject? owner;
    private GameObject? bodyObject;

    public int Mask { get; private set; }

    public Component[] Collision { get; private set; } = [];

    public Component[] Trigger { get; private set; } = [];

    /// <summary>Brings the lists up to date with <paramref name="c"/>'s objects and returns the hooks they override.</summary>
    public int Refresh(Collider c)
    {
        var obj = c.GameObject;
        var body = c.attached is { } rb && !ReferenceEquals(rb.GameObject, obj) ? rb.GameObject : null;
        if (ReferenceEquals(obj, owner) && obj.ComponentsVersion == version && ReferenceEquals(body, bodyObject)
            && (body is null || body.ComponentsVersion == bodyVersion))
        {
            return Mask;
        }

        owner = obj;
        bodyObject = body;
        version = obj.ComponentsVersion;
        bodyVersion = body?.ComponentsVersion ?? -1;
        var collisions = Count(obj, ContactHooks.Collision) + (body is null ? 0 : Count(body, ContactHooks.Collision));
        var triggers = Count(obj, ContactHooks.Trigger) + (body is null ? 0 : Count(body, ContactHooks.Trigger));
        // An added component that listens to nothing (a pool's marker) leaves the counts, and so the arrays, as they were.
        Collision = collisions == 0 ? [] : Collision.Length == collisions ? Collision : new Component[collisions];
        Trigger = triggers == 0 ? [] : Trigger.Length == triggers ? Trigger : new Component[triggers];
        var ci = 0;
        var ti = 0;
        Fill(obj, ref ci, ref ti);
        if (body is not null)
        {
            Fill(body, ref ci, ref ti);
        }

        Mask = (collisions > 0 ? ContactHooks.Collision : 0) | (triggers > 0 ? ContactHooks.Trigger : 0);
        return Mask;
    }

    private static int Count(GameObject obj, int hook)
    {
        var n = 0;
        var components = obj.Components;
        for (var i = 0; i < components.Count; i++)
        {
            n += (ContactHooks.For(components[i].GetType()) & hook) != 0 ? 1 : 0;
        }

        return n;
    }

    private void Fill(GameObject obj, ref int collisions, ref int triggers)
    {
        var components = obj.Components;
        for (var i = 0; i < components.Count; i++)
        {
            var hooks = ContactHooks.For(components[i].GetType());
            if ((hooks & ContactHooks.Collision) != 0)
            {
                Collision[collisions++] = components[i];
            }

            if ((hooks & ContactHooks.Trigger) != 0)
            {
                Trigger[triggers++] = components[i];
            }
        }
    }
}
