using System.Numerics;
using Glimmerfold.Engine.Content;
using Glimmerfold.Engine.Core;

namespace Glimmerfold.Game.Gameplay.Spawning;

/// <summary>
/// Copies of templates kept for reuse. A copy that leaves play is parked far outside every view, still active:
/// switching objects off and on again makes the engine walk and list their hierarchy each time, while a parked
/// copy costs nothing but its skipped updates. A copy taken again is placed and told to start a fresh life
/// (<see cref="IPoolable.OnRespawn"/>); a fresh copy starts its life in its own Start. Copies can be made ahead
/// (<see cref="Warm"/>) while a level loads, so a run takes them instead of making them.
/// </summary>
public sealed class SpawnPool
{
    /// <summary>Where parked copies wait: far below any play field, where nothing is drawn or touched.</summary>
    public static readonly Vector3 ParkPosition = new(0f, -100000f, 0f);

    /// <summary>
    /// Parked copies wait side by side this far apart: heaped on one point, every parked trigger would find every
    /// other in each physics step.
    /// </summary>
    public const float ParkSpacing = 20f;

    private readonly Dictionary<Template, Stack<PooledObject>> free = [];
    private readonly Dictionary<Template, int> made = [];
    // Room for a copy's poolable parts from the start: a pool whose first copy had none yet makes nothing later.
    private readonly List<IPoolable> scratch = new(8);

    public int FreeCount(Template template) => free.TryGetValue(template, out var s) ? s.Count : 0;

    /// <summary>Copies of <paramref name="template"/> made so far, in play or parked.</summary>
    public int MadeOf(Template template) => made.GetValueOrDefault(template);

    /// <summary>Copies made so far; once the pool has grown to what a level needs, this stops rising.</summary>
    public int Created { get; private set; }

    /// <summary>Makes one copy ahead and parks it; it is taken like any copy that left play.</summary>
    public GameObject Warm(Component owner, Template template, Transform? parent)
    {
        var copy = Make(owner, template, ParkPosition, parent);
        Release(copy.GetComponent<PooledObject>()!);
        return copy;
    }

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

        return Make(owner, template, position, parent);
    }

    private GameObject Make(Component owner, Template template, Vector3 position, Transform? parent)
    {
        var copy = owner.Instantiate(template, parent, false);
        copy.Transform.Position = position;
        var marker = copy.GetComponent<PooledObject>() ?? copy.AddComponent<PooledObject>();
        marker.pool = this;
        marker.template = template;
        marker.designedRotation = copy.Transform.LocalRotation;
        marker.parkSlot = Created++;
        made[template] = MadeOf(template) + 1;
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
        go.Transform.Position = ParkPosition + new Vector3(pooled.parkSlot * ParkSpacing, 0f, 0f);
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
