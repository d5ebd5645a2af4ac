using System.Numerics;
using Glimmerfold.Engine.Core;
using Glimmerfold.Engine.Particles;
using Glimmerfold.Game.Gameplay.Spawning;

namespace Glimmerfold.Game.Gameplay.Objectives;

/// <summary>
/// Times a one-shot effect: sets its scale and ends it after its lifetime (at once for 0, never for a negative
/// lifetime). A pooled effect goes back to its pool.
/// </summary>
public sealed class ParticleHandler : Component, IPoolable
{
    public float lifetime;
    public Vector3 scale = Vector3.One;

    private float left;
    private bool running;

    public void Initialize(float newLifetime, Vector3 newScale)
    {
        lifetime = newLifetime;
        scale = newScale;
        Transform.LocalScale = newScale;
        left = newLifetime;
        running = newLifetime >= 0f;
        if (GetComponent<ParticleSystem>() is { } system)
        {
            // A reused effect plays from the start again.
            system.Stop(true);
            system.Play();
        }

        if (running && newLifetime == 0f)
        {
            running = false;
            PooledObject.Despawn(GameObject);
        }
    }

    void IPoolable.OnRespawn()
    {
    }

    void IPoolable.OnPark()
    {
        running = false;
        GetComponent<ParticleSystem>()?.Stop(true);
    }

    protected override void Update()
    {
        if (!running)
        {
            return;
        }

        left -= Time.DeltaTime;
        if (left <= 0f)
        {
            running = false;
            PooledObject.Despawn(GameObject);
        }
    }
}
