using System.Numerics;
using Glimmerfold.Engine.Content;
using Glimmerfold.Engine.Core;

namespace Glimmerfold.Game.Gameplay;

/// <summary>
/// Inactive copies of templates kept for reuse. A copy taken again is placed, activated and told to start a
/// fresh life (<see cref="IPoolable.OnRespawn"/>); a fresh copy starts its life in its own Start.
/// </summary>
public sealed class SpawnPool
{
    private readonly Dictionary<Template, Stack<PooledObject>> free = [];
    private readonly List<IPoolable> respawnScratch = [];

    public int FreeCount(Template template) => free.TryGetValue(template, out var s) ? s.Count : 0;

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

                go.Transform.Position = position;
                go.SetActive(true);
                respawnScratch.Clear();
                var components = go.Components;
                for (var i = 0; i < components.Count; i++)
                {
                    if (components[i] is IPoolable p)
                    {
                        respawnScratch.Add(p);
                    }
                }

                foreach (var p in respawnScratch)
                {
                    p.OnRespawn();
                }

                return go;
            }
        }

        var copy = owner.Instantiate(template, parent, false);
        copy.Transform.Position = position;
        var marker = copy.GetComponent<PooledObject>() ?? copy.AddComponent<PooledObject>();
        marker.pool = this;
        marker.template = template;
        return copy;
    }

    internal void Release(PooledObject pooled)
    {
        var go = pooled.GameObject;
        if (!go.ActiveSelf)
        {
            return;
        }

        go.SetActive(false);
        if (!free.TryGetValue(pooled.template!, out var stack))
        {
            stack = new Stack<PooledObject>();
            free[pooled.template!] = stack;
        }

        stack.Push(pooled);
    }
}
