using Glimmerfold.Engine.Core;

namespace Glimmerfold.Game.Gameplay.Spawning;

/// <summary>
/// Marks a copy that came from a <see cref="SpawnPool"/>: ending its life parks it for reuse instead of
/// destroying it, so a long run creates no garbage per spawn.
/// </summary>
public sealed class PooledObject : Component
{
    internal SpawnPool? pool;
    internal Engine.Content.Template? template;

    /// <summary>The copy's local rotation as the template made it, given back at every reuse.</summary>
    internal System.Numerics.Quaternion designedRotation = System.Numerics.Quaternion.Identity;

    /// <summary>Where along the parking row this copy waits.</summary>
    internal int parkSlot;

    /// <summary>True while the copy waits in its pool, out of play.</summary>
    public bool IsParked { get; internal set; }

    /// <summary>In play: alive and not parked.</summary>
    public static bool InPlay(GameObject? obj) =>
        obj.IsAlive() && obj!.ActiveSelf && obj.GetComponent<PooledObject>() is not { IsParked: true };

    /// <summary>Back to its pool when it has one, else destroyed.</summary>
    public static void Despawn(GameObject? obj)
    {
        if (!obj.IsAlive())
        {
            return;
        }

        var pooled = obj!.GetComponent<PooledObject>();
        if (pooled is not null && pooled.pool is { } pool && pooled.template is not null)
        {
            pool.Release(pooled);
            return;
        }

        obj.Runtime.Destroy(obj);
    }
}
