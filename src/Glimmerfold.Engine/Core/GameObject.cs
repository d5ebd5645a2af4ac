using Glimmerfold.Engine.Diagnostics;
using Glimmerfold.Engine.Scenes;
using Glimmerfold.Engine.UI;

namespace Glimmerfold.Engine.Core;

/// <summary>
/// A node of a scene: a name, a tag, a render layer, an active flag, a transform and a list of components.
/// Objects are made by the runtime (<see cref="Runtime.CreateObject"/>, scene loads, template instantiation).
/// </summary>
public sealed partial class GameObject
{
    public const string DefaultTag = "Untagged";

    private readonly List<Component> components = [];
    private string tag = DefaultTag;
    private bool activeSelf = true;
    private int layer;

    internal GameObject(Runtime runtime, string name, Scene scene)
    {
        Runtime = runtime;
        Name = name;
        Scene = scene;
        Transform = new Transform(this);
    }

    public Runtime Runtime { get; }

    public string Name { get; set; }

    /// <summary>Never empty: an unset or empty tag reads as <see cref="DefaultTag"/>.</summary>
    public string Tag
    {
        get => tag;
        set => tag = string.IsNullOrEmpty(value) ? DefaultTag : value;
    }

    /// <summary>Render layer 0..31, used by camera culling masks and physics layer masks.</summary>
    public int Layer
    {
        get => layer;
        set => layer = Math.Clamp(value, 0, 31);
    }

    public Transform Transform { get; }

    public Scene Scene { get; private set; }

    public bool ActiveSelf => activeSelf;

    public bool ActiveInHierarchy
    {
        get
        {
            for (var t = Transform; t is not null; t = t.Parent)
            {
                if (!t.GameObject.activeSelf)
                {
                    return false;
                }
            }

            return !IsDestroyed;
        }
    }

    public bool IsDestroyed => Stage == ObjectStage.Destroyed;

    /// <summary>Where the object is in its life; it only moves forward (see <see cref="ObjectStage"/>).</summary>
    internal ObjectStage Stage { get; private set; }

    /// <summary>True once the object's hooks may run (after its scene or template has been built), to the end.</summary>
    internal bool Initialized => Stage >= ObjectStage.Initialized;

    /// <summary>True while its destroy hooks run, so a hook that tears down its own scene cannot destroy it twice.</summary>
    internal bool BeingDestroyed => Stage == ObjectStage.BeingDestroyed;

    internal float PendingDestroyAt { get; set; } = float.PositiveInfinity;

    /// <summary>Moves the object on to <paramref name="stage"/>; a stage it has passed already is ignored.</summary>
    internal void Advance(ObjectStage stage)
    {
        if (stage > Stage)
        {
            Stage = stage;
        }
    }

    public IReadOnlyList<Component> Components => components;

    /// <summary>
    /// Bumped by every change to <see cref="Components"/>, so caches of what the list holds can tell a swap (one
    /// removed, one added) from no change, which its count cannot.
    /// </summary>
    internal int ComponentsVersion { get; private set; }

    /// <summary>
    /// What the UI pass remembers of this object once it has met it inside a canvas; null for every other object,
    /// so a change to a non-UI object costs the UI one test.
    /// </summary>
    internal UiNode? UiNode { get; set; }

    /// <summary>Slash-separated names from the scene root, for logs and lookups.</summary>
    public string Path => Transform.Parent is null ? Name : Transform.Parent.GameObject.Path + "/" + Name;

    public bool CompareTag(string other) => string.Equals(tag, other, StringComparison.Ordinal);

    public void SetActive(bool value)
    {
        if (activeSelf == value || IsDestroyed)
        {
            return;
        }

        var was = ActiveInHierarchy;
        activeSelf = value;
        Transform.Parent?.ChildrenChanged();
        if (value)
        {
            // What changed below it while it was off was not looked at: the UI compares all of it again.
            UiNode?.Note(UiChange.Entered);
        }

        OnHierarchyActiveMaybeChanged(was);
    }

    public T AddComponent<T>()
        where T : Component, new() => (T)AddComponent(new T());

    public Component AddComponent(Type type)
    {
        if (!typeof(Component).IsAssignableFrom(type) || type.IsAbstract)
        {
            throw new ArgumentException($"{type.FullName} is not a concrete component type", nameof(type));
        }

        return AddComponent((Component)Activator.CreateInstance(type)!);
    }

    /// <summary>Attaches an already constructed component (the content loader fills fields before this).</summary>
    public Component AddComponent(Component component)
    {
        component.GameObject = this;
        components.Add(component);
        ComponentsVersion++;
        UiNode?.Note(UiChange.Inputs);
        if (Initialized && ActiveInHierarchy)
        {
            Runtime.AwakeAndEnable(component);
        }

        return component;
    }

    public T? GetComponent<T>()
        where T : class
    {
        foreach (var c in components)
        {
            if (c is T t && !c.IsDestroyed)
            {
                return t;
            }
        }

        return null;
    }

    public Component? GetComponent(Type type)
    {
        foreach (var c in components)
        {
            if (type.IsInstanceOfType(c) && !c.IsDestroyed)
            {
                return c;
            }
        }

        return null;
    }

    public bool TryGetComponent<T>(out T component)
        where T : class
    {
        component = GetComponent<T>()!;
        return component is not null;
    }

    public List<T> GetComponents<T>()
        where T : class
    {
        var list = new List<T>();
        foreach (var c in components)
        {
            if (c is T t && !c.IsDestroyed)
            {
                list.Add(t);
            }
        }

        return list;
    }

    /// <summary>Self first, then descendants depth-first.</summary>
    public T? GetComponentInChildren<T>(bool includeInactive = false)
        where T : class
    {
        if (!includeInactive && !ActiveInHierarchy)
        {
            return null;
        }

        var own = GetComponent<T>();
        if (own is not null)
        {
            return own;
        }

        // Indexed: enumerating the read-only list boxes an enumerator, and catches look up the player this way.
        var children = Transform.Children;
        for (var i = 0; i < children.Count; i++)
        {
            var found = children[i].GameObject.GetComponentInChildren<T>(includeInactive);
            if (found is not null)
            {
                return found;
            }
        }

        return null;
    }

    public List<T> GetComponentsInChildren<T>(bool includeInactive = false)
        where T : class
    {
        var list = new List<T>();
        CollectInChildren(list, includeInactive);
        return list;
    }

    /// <summary>Self first, then each parent up to the root.</summary>
    public T? GetComponentInParent<T>(bool includeInactive = false)
        where T : class
    {
        for (var t = Transform; t is not null; t = t.Parent)
        {
            if (!includeInactive && !t.GameObject.ActiveInHierarchy)
            {
                continue;
            }

            var found = t.GameObject.GetComponent<T>();
            if (found is not null)
            {
                return found;
            }
        }

        return null;
    }

    /// <summary>The search order many behaviours use for a target: self, then children, then parents.</summary>
    public T? GetComponentInTarget<T>()
        where T : class => GetComponent<T>() ?? GetComponentInChildren<T>(true) ?? GetComponentInParent<T>(true);

    public override string ToString() => $"{Path} [{Scene.Name}]";

    internal void OnHierarchyActiveMaybeChanged(bool wasActiveInHierarchy)
    {
        var now = ActiveInHierarchy;
        if (now != wasActiveInHierarchy && Initialized)
        {
            Runtime.OnHierarchyActivation(this, now);
        }
    }

    internal void RemoveComponentInternal(Component component)
    {
        if (components.Remove(component))
        {
            ComponentsVersion++;
            UiNode?.Note(UiChange.Inputs);
        }
    }

    internal void MoveToScene(Scene scene)
    {
        Scene = scene;
        foreach (var child in Transform.Children)
        {
            child.GameObject.MoveToScene(scene);
        }
    }

    internal void SetSceneForRoot(Scene scene)
    {
        if (Transform.Parent is not null)
        {
            Log.Error("Only root objects can move between scenes: {0}", Path);
            return;
        }

        Scene.RemoveRoot(this);
        MoveToScene(scene);
        scene.AddRoot(this);
    }

    private void CollectInChildren<T>(List<T> list, bool includeInactive)
        where T : class
    {
        if (!includeInactive && !ActiveInHierarchy)
        {
            return;
        }

        foreach (var c in components)
        {
            if (c is T t && !c.IsDestroyed)
            {
                list.Add(t);
            }
        }

        foreach (var child in Transform.Children)
        {
            child.GameObject.CollectInChildren(list, includeInactive);
        }
    }
}
