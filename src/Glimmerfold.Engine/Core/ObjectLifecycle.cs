/*
 * Turns changes in activity, enabling and destruction into ordered hook calls for one runtime's
 * components. Building and activation both collect objects parents first and hand them to
 * WakeAndEnable. Whether a component is live is worked out in RefreshLive, and SetLive makes the
 * switch, joining or leaving the frame and calling the enable or disable hook. Destroy and
 * DestroyComponent only queue work, which ProcessDestroys carries out later, while
 * RunPendingStarts empties the queue that SetLive fills. Hooks may call back in at almost any
 * point, so stages and flags move before the hook runs and lists are copied or walked by index.
 */
namespace Glimmerfold.Engine.Core;

/// <summary>
/// The order in which one runtime's objects and components come to life and go. A built hierarchy wakes whole:
/// every Awake (file order, parents first), then every OnEnable. A component takes part in the frame while it is
/// live (awake, enabled, its object active): OnEnable on the way in, OnDisable on the way out. Start runs once, at
/// the next start pass before its first update. Destruction waits for the end of the frame (or a delay of game
/// time): a subtree's sequences stop, every live component is disabled, then OnDestroy runs children first.
/// </summary>
internal sealed class ObjectLifecycle(Runtime runtime)
{
    /// <summary>
    /// May hold a component twice, or one that is no longer live, if it was switched off and on
    /// before its start; RunPendingStarts sorts that out.
    /// </summary>
    private readonly List<Component> pendingStart = [];
    private readonly List<GameObject> pendingDestroy = [];
    private readonly List<Component> pendingComponentDestroy = [];
    /// <summary>
    /// Holds a subtree only until it is copied to an array, because a destroy hook can re-enter
    /// DestroyImmediate and clear this list.
    /// </summary>
    private readonly List<GameObject> destroyScratch = [];

    // Lists an activation walk borrows, so switching an object on or off in the middle of a run (a shield's bubble,
    // a streak's banner) allocates nothing. A hook that switches objects inside a walk borrows another.
    private readonly Stack<List<GameObject>> objectLists = new();
    private readonly Stack<List<Component>> componentLists = new();

    public void Destroy(GameObject obj, float delaySeconds)
    {
        if (obj.IsDestroyed)
        {
            return;
        }

        // A negative or non-finite delay counts as zero. The clock is scaled, so a time scale of 0
        // holds delayed destructions back.
        var at = runtime.Time.Time + (float.IsFinite(delaySeconds) ? MathF.Max(0f, delaySeconds) : 0f);
        // The earliest request wins. At time 10, a delay of 5 sets 15; a later delay of 2 lowers
        // it to 12, and a delay of 9 (19) changes nothing.
        if (at < obj.PendingDestroyAt)
        {
            // Infinity means not queued yet, so an object enters the list once however often its
            // time is lowered.
            if (float.IsPositiveInfinity(obj.PendingDestroyAt))
            {
                pendingDestroy.Add(obj);
            }

            obj.PendingDestroyAt = at;
        }
    }

    public void DestroyComponent(Component component)
    {
        if (!component.IsDestroyed && !pendingComponentDestroy.Contains(component))
        {
            pendingComponentDestroy.Add(component);
        }
    }

    public void InitializeObjects(IReadOnlyList<GameObject> roots)
    {
        using var scope = runtime.Enter();
        var order = new List<GameObject>();
        foreach (var root in roots)
        {
            // Inactive roots are marked too: RefreshLive needs the mark when they are switched on
            // later.
            MarkInitialized(root.Transform);
            if (root.ActiveInHierarchy)
            {
                CollectActive(root.Transform, order);
            }
        }

        // One call for all roots, so every root's Awake has run before the first OnEnable of any
        // of them.
        WakeAndEnable(order, []);
    }

    public void DestroyImmediate(GameObject obj)
    {
        if (obj.IsDestroyed || obj.BeingDestroyed)
        {
            return;
        }

        destroyScratch.Clear();
        CollectAll(obj.Transform, destroyScratch);
        var subtree = destroyScratch.ToArray();
        // Marks the whole subtree before any hook runs, so a hook that destroys one of these
        // objects again returns at the check above.
        foreach (var o in subtree)
        {
            o.Advance(ObjectStage.BeingDestroyed);
        }

        foreach (var o in subtree)
        {
            foreach (var c in o.Components)
            {
                runtime.Sequences.StopAll(c);
            }
        }

        foreach (var o in subtree)
        {
            foreach (var c in o.Components)
            {
                if (c.IsLive)
                {
                    SetLive(c, false);
                }
            }
        }

        // Parents were collected first, so walking backwards reaches children first: A with
        // children B (holding C) and D is collected A, B, C, D and destroyed D, C, B, A.
        for (var i = subtree.Length - 1; i >= 0; i--)
        {
            var o = subtree[i];
            foreach (var c in o.Components.ToArray())
            {
                // A component that never woke gets no OnDestroy, but still moves to the destroyed
                // stage.
                if (c.AwakeCalled && !c.IsDestroyed)
                {
                    c.InvokeGuarded(static x => x.InvokeOnDestroy(), "OnDestroy");
                }

                c.Advance(ComponentStage.Destroyed);

                // Its disable and destroy hooks may have started sequences on it; they end with it.
                runtime.Sequences.StopAll(c);
            }

            o.Advance(ObjectStage.Destroyed);
        }

        // Unlinked last, so the destroy hooks still see the object in its place. Only the top
        // needs it, as the rest hangs below.
        if (obj.Transform.Parent is null)
        {
            obj.Scene.RemoveRoot(obj);
        }
        else
        {
            obj.Transform.DetachFromParentForDestroy();
        }
    }

    /// <summary>
    /// Awake runs here even on an inactive object; only the enabling that follows checks activity.
    /// </summary>
    public void AwakeAndEnable(Component component)
    {
        if (!component.AwakeCalled)
        {
            component.Advance(ComponentStage.Awoken);
            component.InvokeGuarded(static c => c.InvokeAwake(), "Awake");
        }

        RefreshLive(component);
    }

    /// <summary>
    /// Does nothing when the state already matches, so it can be called after any change without
    /// repeating a hook.
    /// </summary>
    public void RefreshLive(Component c)
    {
        var go = c.GameObject;
        var should = c.AwakeCalled && c.Enabled && !c.IsDestroyed && go.Initialized && go.ActiveInHierarchy;
        if (should != c.IsLive)
        {
            SetLive(c, should);
        }
    }

    /// <summary>
    /// The object's active state must be changed before this call: the flag only picks the route,
    /// while RefreshLive reads ActiveInHierarchy itself.
    /// </summary>
    public void OnHierarchyActivation(GameObject obj, bool active)
    {
        var order = objectLists.Count > 0 ? objectLists.Pop() : [];
        var snapshot = componentLists.Count > 0 ? componentLists.Pop() : [];
        try
        {
            CollectActiveChange(obj.Transform, order, active);
            if (active)
            {
                WakeAndEnable(order, snapshot);
                return;
            }

            foreach (var o in order)
            {
                var components = o.Components;
                for (var i = 0; i < components.Count; i++)
                {
                    runtime.Sequences.StopAll(components[i]);
                }
            }

            foreach (var o in order)
            {
                foreach (var c in Snapshot(o, snapshot))
                {
                    RefreshLive(c);
                }
            }
        }
        finally
        {
            order.Clear();
            snapshot.Clear();
            objectLists.Push(order);
            componentLists.Push(snapshot);
        }
    }

    /// <summary>The object's components as they are now, in <paramref name="into"/>: hooks may add or remove some.</summary>
    private static List<Component> Snapshot(GameObject o, List<Component> into)
    {
        into.Clear();
        var components = o.Components;
        for (var i = 0; i < components.Count; i++)
        {
            into.Add(components[i]);
        }

        return into;
    }

    private static void MarkInitialized(Transform t)
    {
        t.GameObject.Advance(ObjectStage.Initialized);
        foreach (var child in t.Children)
        {
            MarkInitialized(child);
        }
    }

    private static void CollectActive(Transform t, List<GameObject> into)
    {
        if (!t.GameObject.ActiveSelf || t.GameObject.IsDestroyed)
        {
            return;
        }

        into.Add(t.GameObject);
        foreach (var child in t.Children)
        {
            CollectActive(child, into);
        }
    }

    // The root changed state; descendants that are inactive themselves did not.
    private static void CollectActiveChange(Transform root, List<GameObject> into, bool active)
    {
        into.Add(root.GameObject);
        var children = root.Children;
        for (var i = 0; i < children.Count; i++)
        {
            var child = children[i];
            if (child.GameObject.ActiveSelf && !child.GameObject.IsDestroyed)
            {
                CollectActiveChange(child, into, active);
            }
        }
    }

    private static void CollectAll(Transform t, List<GameObject> into)
    {
        into.Add(t.GameObject);
        foreach (var child in t.Children)
        {
            CollectAll(child, into);
        }
    }

    private void WakeAndEnable(List<GameObject> order, List<Component> snapshot)
    {
        foreach (var o in order)
        {
            foreach (var c in Snapshot(o, snapshot))
            {
                // Activity is tested again because an earlier Awake in this walk may have switched
                // the object off.
                if (!c.AwakeCalled && !c.IsDestroyed && o.ActiveInHierarchy)
                {
                    c.Advance(ComponentStage.Awoken);
                    c.InvokeGuarded(static x => x.InvokeAwake(), "Awake");
                }
            }
        }

        // Takes fresh snapshots, so components added during the Awake pass are enabled too.
        foreach (var o in order)
        {
            foreach (var c in Snapshot(o, snapshot))
            {
                RefreshLive(c);
            }
        }
    }

    private void SetLive(Component c, bool live)
    {
        // Set before the hook, so a nested RefreshLive compares against the new state instead of
        // switching twice.
        c.IsLive = live;
        if (live)
        {
            runtime.JoinFrame(c);
            if (!c.Started)
            {
                pendingStart.Add(c);
            }

            c.InvokeGuarded(static x => x.InvokeOnEnable(), "OnEnable");
        }
        else
        {
            runtime.LeaveFrame(c);
            c.InvokeGuarded(static x => x.InvokeOnDisable(), "OnDisable");
        }
    }

    public void RunPendingStarts()
    {
        if (pendingStart.Count == 0)
        {
            return;
        }

        // Count is read each round, so components enabled by a Start hook get their own Start in
        // this same pass.
        for (var i = 0; i < pendingStart.Count; i++)
        {
            var c = pendingStart[i];
            // Skips duplicates and components disabled meanwhile; the latter are queued again by
            // SetLive when they next go live.
            if (c.IsLive && !c.Started)
            {
                c.Advance(ComponentStage.Started);
                c.InvokeGuarded(static x => x.InvokeStart(), "Start");
            }
        }

        pendingStart.Clear();
    }


    public void ProcessDestroys()
    {
        if (pendingComponentDestroy.Count > 0)
        {
            // Copied and cleared first, so component destructions requested by these hooks wait
            // for the next call.
            var batch = pendingComponentDestroy.ToArray();
            pendingComponentDestroy.Clear();
            foreach (var c in batch)
            {
                // An earlier hook in the batch may have destroyed it, or its own hook may have
                // queued it again.
                if (c.IsDestroyed)
                {
                    continue;
                }

                runtime.Sequences.StopAll(c);
                if (c.IsLive)
                {
                    SetLive(c, false);
                }

                if (c.AwakeCalled)
                {
                    c.InvokeGuarded(static x => x.InvokeOnDestroy(), "OnDestroy");
                }

                c.Advance(ComponentStage.Destroyed);
                runtime.Sequences.StopAll(c);
                // Removed only after its hooks, which can still find it on its object.
                c.GameObject.RemoveComponentInternal(c);
            }
        }

        if (pendingDestroy.Count == 0)
        {
            return;
        }

        var now = runtime.Time.Time;
        for (var i = 0; i < pendingDestroy.Count; i++)
        {
            var o = pendingDestroy[i];
            if (o.IsDestroyed)
            {
                pendingDestroy.RemoveAt(i--);
                continue;
            }

            // Equality counts, so an object that a destroy hook queues with no delay is appended
            // with a time equal to now and goes in this same loop.
            if (o.PendingDestroyAt <= now)
            {
                // Stepping the index back makes the loop revisit this slot, which now holds the
                // next entry.
                pendingDestroy.RemoveAt(i--);
                DestroyImmediate(o);
            }
        }
    }

    /// <summary>Forgets every queued start and destruction (the runtime is being disposed).</summary>
    public void Clear()
    {
        pendingStart.Clear();
        pendingDestroy.Clear();
        pendingComponentDestroy.Clear();
    }
}
