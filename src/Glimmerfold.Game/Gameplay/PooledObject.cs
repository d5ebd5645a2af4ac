using Glimmerfold.Engine.Core;

namespace Glimmerfold.Game.Gameplay;

/// <summary>
/// Marks a copy that came from a <see cref="SpawnPool"/>: ending its life puts it back (inactive) instead of
/// destroying it, so a long run creates no garbage per spawn.
/// </summary>
public sealed class PooledObject : Component
{
    internal SpawnPool? pool;
    internal Engine.Content.Template? template;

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
