using System.Numerics;
using Glimmerfold.Engine.Content;
using Glimmerfold.Engine.Core;

namespace Glimmerfold.Game.Gameplay.Spawning;

/// <summary>
/// Copies of templates kept for reuse. A copy that leaves play is parked far outside every view, still active:
/// switching objects off and on again makes the engine walk and list their hierarchy each time, while a parked
/// copy costs nothing but its skipped updates. A copy taken again is placed and told to start a fresh life
/// (<see cref="IPoolable.OnRespawn"/>); a fresh copy starts its life in its own Start.
/// </summary>
public sealed class SpawnPool
{
    /// <summary>Where parked copies wait: far below any play field, where nothing is drawn or touched.</summary>
    public static readonly Vector3 ParkPosition = new(0f, -100000f, 0f);

    private readonly Dictionary<Template, Stack<PooledObject>> free = [];
    private readonly List<IPoolable> scratch = [];

    public int FreeCount(Template template) => free.TryGetValue(template, out var s) ? s.Count : 0;

    /// <summary>Copies made so far; once the pool has grown to what a level needs, this stops rising.</summary>
    public int Created { get; private set; }

    /// <summary>A copy at <paramref name="position"/> under <paramref name="parent"/>, with the template's own local rotation.</summary>
    public GameObject Take(Component owner, Template template, Vector3 position, Transform? parent)
    {
        if (free.TryGetValue(template, out var stack))
        {
            while (stack.Count > 0)
            {
                var pooled = stack.Pop();
                if (!pooled.IsAlive())
                {
                    continue;
                }

                var go = pooled.GameObject;
                if (!ReferenceEquals(go.Transform.Parent, parent))
                {
                    go.Transform.SetParent(parent, false);
                }

                go.Transform.LocalRotation = pooled.designedRotation;
                go.Transform.Position = position;
                pooled.IsParked = false;
                Notify(go, true);
                return go;
            }
        }

        Created++;
        var copy = owner.Instantiate(template, parent, false);
        copy.Transform.Position = position;
        var marker = copy.GetComponent<PooledObject>() ?? copy.AddComponent<PooledObject>();
        marker.pool = this;
        marker.template = template;
        marker.designedRotation = copy.Transform.LocalRotation;
        return copy;
    }

    internal void Release(PooledObject pooled)
    {
        if (pooled.IsParked)
        {
            return;
        }

        pooled.IsParked = true;
        var go = pooled.GameObject;
        Notify(go, false);
        go.Transform.Position = ParkPosition;
        if (!free.TryGetValue(pooled.template!, out var stack))
        {
            stack = new Stack<PooledObject>();
            free[pooled.template!] = stack;
        }

        stack.Push(pooled);
    }

    private void Notify(GameObject go, bool respawn)
    {
        scratch.Clear();
        var components = go.Components;
        for (var i = 0; i < components.Count; i++)
        {
            if (components[i] is IPoolable p)
            {
                scratch.Add(p);
            }
        }

        foreach (var p in scratch)
        {
            if (respawn)
            {
                p.OnRespawn();
            }
            else
            {
                p.OnPark();
            }
        }
    }
}
