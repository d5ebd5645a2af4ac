using System.Reflection;
using Glimmerfold.Engine.Core;
using Glimmerfold.Engine.Diagnostics;
using Glimmerfold.Engine.Events;
using Glimmerfold.Engine.Scenes;

namespace Glimmerfold.Engine.Content;

/// <summary>
/// Deep-copies a live hierarchy: objects, components and their serialised fields. References into the copied
/// hierarchy point at the copies; references outside it (and assets) are kept. Runtime-only state that is not
/// serialised starts fresh, as it would for a newly loaded object.
/// </summary>
internal static class ObjectCloner
{
    /// <summary>
    /// The method is protected on object, so it is reached by reflection; it copies an instance
    /// without running a constructor.
    /// </summary>
    private static readonly MethodInfo MemberwiseCloneMethod =
        typeof(object).GetMethod("MemberwiseClone", BindingFlags.Instance | BindingFlags.NonPublic)!;

    public static GameObject Clone(Runtime runtime, GameObject original, Scene scene, Transform? parent)
    {
        // Keys are compared by identity, because two distinct sources that are equal by value,
        // such as records, must get separate copies.
        var map = new Dictionary<object, object>(ReferenceEqualityComparer.Instance);
        var pairs = new List<(Component Source, Component Copy)>();
        var root = CloneTree(runtime, original, scene, parent, map, pairs);
        foreach (var (source, copy) in pairs)
        {
            foreach (var member in TypeShape.Of(source.GetType()).Members)
            {
                if (member.Shape.Kind == ValueKind.Unsupported)
                {
                    continue;
                }

                try
                {
                    member.SetValue(copy, CopyValue(member.GetValue(source), member.Shape, map));
                }
                catch (Exception ex) when (ex is ArgumentException or TargetInvocationException or MemberAccessException)
                {
                    // Only this member is given up: the copy keeps the value it had, and the loop
                    // goes on with the next.
                    Log.Error("Cannot copy {0}.{1} of {2}: {3}", source.GetType().Name, member.Name, source.GameObject.Path, ex.Message);
                }
            }
        }

        return root;
    }

    private static GameObject CloneTree(Runtime runtime, GameObject source, Scene scene, Transform? parent, Dictionary<object, object> map, List<(Component, Component)> pairs)
    {
        var go = runtime.CreateDormantObject(source.Name, scene, parent);
        go.Tag = source.Tag;
        go.Layer = source.Layer;
        go.Transform.LocalPosition = source.Transform.LocalPosition;
        go.Transform.LocalRotation = source.Transform.LocalRotation;
        go.Transform.LocalScale = source.Transform.LocalScale;
        if (!source.ActiveSelf)
        {
            go.SetActive(false);
        }

        map[source] = go;
        // A field may hold the Transform instead of the GameObject, and the two are separate keys,
        // so both need an entry.
        map[source.Transform] = go.Transform;
        foreach (var c in source.Components)
        {
            if (c.IsDestroyed)
            {
                continue;
            }

            Component copy;
            try
            {
                copy = (Component)Activator.CreateInstance(c.GetType())!;
            }
            catch (Exception ex)
            {
                // The failing component gets no map entry and no pair, so the second pass does not
                // look for it.
                Log.Error("Cannot copy {0} on {1}: {2}", c.GetType().Name, source.Path, ex.InnerException?.Message ?? ex.Message);
                continue;
            }

            copy.Enabled = c.Enabled;
            go.AddComponent(copy);
            map[c] = copy;
            pairs.Add((c, copy));
        }

        foreach (var child in source.Transform.Children)
        {
            if (!child.GameObject.IsDestroyed)
            {
                CloneTree(runtime, child.GameObject, scene, go.Transform, map, pairs);
            }
        }

        return go;
    }

    private static object? CopyValue(object? value, TypeShape shape, Dictionary<object, object> map)
    {
        if (value is null)
        {
            return null;
        }

        switch (shape.Kind)
        {
            case ValueKind.GameObject:
            case ValueKind.Transform:
            case ValueKind.Component:
                return map.GetValueOrDefault(value, value);
            case ValueKind.Nullable:
                return CopyValue(value, shape.Element, map);
            case ValueKind.Array:
            {
                var source = (Array)value;
                var copy = Array.CreateInstance(shape.ElementType!, source.Length);
                for (var i = 0; i < source.Length; i++)
                {
                    copy.SetValue(CopyValue(source.GetValue(i), shape.Element, map), i);
                }

                return copy;
            }

            case ValueKind.List:
            {
                var source = (System.Collections.IList)value;
                var copy = (System.Collections.IList)Activator.CreateInstance(shape.Type, source.Count)!;
                foreach (var item in source)
                {
                    copy.Add(CopyValue(item, shape.Element, map));
                }

                return copy;
            }

            case ValueKind.Dictionary:
            {
                var source = (System.Collections.IDictionary)value;
                var copy = (System.Collections.IDictionary)Activator.CreateInstance(shape.Type)!;
                foreach (System.Collections.DictionaryEntry e in source)
                {
                    copy[e.Key] = CopyValue(e.Value, shape.Element, map);
                }

                return copy;
            }

            case ValueKind.Event:
            {
                if (map.TryGetValue(value, out var done))
                {
                    return done;
                }

                // Listeners added in code belong to the original's subscribers, so only the data-bound ones are copied.
                var copy = (IBoundEvent)Activator.CreateInstance(value.GetType())!;
                map[value] = copy;
                foreach (var a in ((IBoundEvent)value).Actions)
                {
                    var target = a.Target is null ? null : (GameObject)map.GetValueOrDefault(a.Target, a.Target);
                    var receiver = a.Receiver is null ? null : map.GetValueOrDefault(a.Receiver, a.Receiver);
                    var constant = a.Constant is null ? null : map.GetValueOrDefault(a.Constant, a.Constant);
                    var action = a.With(target, receiver, constant);
                    action.Ready();
                    copy.Actions.Add(action);
                }

                return copy;
            }

            case ValueKind.Object:
            {
                if (!shape.Type.IsValueType && map.TryGetValue(value, out var done))
                {
                    return done;
                }

                var copy = MemberwiseCloneMethod.Invoke(value, null)!;
                if (!shape.Type.IsValueType)
                {
                    map[value] = copy;
                }

                foreach (var member in shape.Members)
                {
                    if (member.Shape.Kind != ValueKind.Unsupported)
                    {
                        member.SetValue(copy, CopyValue(member.GetValue(value), member.Shape, map));
                    }
                }

                if (copy is Assets.IAfterDeserialize hook)
                {
                    try
                    {
                        hook.OnAfterDeserialize();
                    }
                    catch (Exception ex)
                    {
                        Log.Error("{0} in {1}.OnAfterDeserialize while copying: {2}", ex.GetType().Name, shape.Type.Name, ex.Message);
                    }
                }

                return copy;
            }

            default:
                // Primitives, strings, enums, vectors, colours are values; assets are shared by design.
                return value;
        }
    }
}
