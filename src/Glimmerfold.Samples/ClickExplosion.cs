using System.Numerics;
using Glimmerfold.Engine.Assets;
using Glimmerfold.Engine.Audio;
using Glimmerfold.Engine.Core;
using Glimmerfold.Engine.Diagnostics;
using Glimmerfold.Engine.Events;
using Glimmerfold.Engine.Particles;
using Glimmerfold.Engine.Physics;

namespace Glimmerfold.Samples;

/// <summary>
/// A press on the play field casts a ray from the main camera through the pointer; where it hits, bodies within
/// <see cref="radius"/> are blown apart, a particle burst goes off and a sound plays. Presses that land on UI are
/// left to the UI.
/// </summary>
public sealed class ClickExplosion : Component
{
    public float force = 8f;

    public float radius = 4f;

    /// <summary>Lowers the apparent centre so bodies are thrown up as well as out.</summary>
    public float upwardsModifier = 1f;

    public float maxDistance = 500f;

    public int layerMask = PhysicsWorld.AllLayers;

    /// <summary>Moved to the hit point and made to emit <see cref="burstCount"/> particles.</summary>
    public ParticleSystem? burst;

    public int burstCount = 40;

    public AudioSource? sound;

    /// <summary>Played as a one-shot on <see cref="sound"/>; without it the source plays its own clip.</summary>
    public AudioClip? clip;

    /// <summary>Raised after each explosion, for designer-wired reactions elsewhere in the scene.</summary>
    public BoundEvent onExplode = new();

    private readonly List<Collider> overlaps = [];
    private readonly HashSet<Rigidbody> pushed = [];

    public int ExplosionCount { get; private set; }

    public Vector3 LastPoint { get; private set; }

    protected override void Update()
    {
        if (!Input.GetMouseButtonDown(0) || Input.PointerOverUi)
        {
            return;
        }

        var camera = Runtime.MainCamera;
        if (camera is null)
        {
            return;
        }

        var ray = camera.ScreenPointToRay(Input.PointerPosition);
        if (Runtime.Physics.Raycast(ray, out var hit, maxDistance, layerMask, includeTriggers: false))
        {
            Explode(hit.Point);
        }
    }

    /// <summary>Sets off an explosion at <paramref name="point"/>, as a click there would.</summary>
    public void Explode(Vector3 point)
    {
        ExplosionCount++;
        LastPoint = point;

        // A body with several colliders must be pushed once, not once per collider.
        pushed.Clear();
        Runtime.Physics.OverlapSphere(point, radius, overlaps, layerMask, includeTriggers: false);
        for (var i = 0; i < overlaps.Count; i++)
        {
            if (overlaps[i].AttachedRigidbody is { IsKinematic: false } body && pushed.Add(body))
            {
                body.WakeUp();
                body.AddExplosionForce(force, point, radius, upwardsModifier, ForceMode.VelocityChange);
            }
        }

        var bodies = pushed.Count;
        overlaps.Clear();
        pushed.Clear();
        Log.Info("Explosion at ({0:0.00}, {1:0.00}, {2:0.00}) pushed {3} bodies", point.X, point.Y, point.Z, bodies);

        if (burst is not null)
        {
            burst.Transform.Position = point;
            burst.Emit(burstCount);
        }

        if (sound is not null)
        {
            if (clip is not null)
            {
                sound.PlayOneShot(clip);
            }
            else
            {
                sound.Play();
            }
        }

        onExplode.Invoke();
    }
}
