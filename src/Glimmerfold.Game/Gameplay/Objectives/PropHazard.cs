using System.Numerics;
using Glimmerfold.Engine.Core;

namespace Glimmerfold.Game.Gameplay.Objectives;

/// <summary>
/// A hazard built into a level rather than sent by the spawner (a patrolling block, a mace on a turning arm): the
/// level's movers carry it, it hurts on touch as a bad collectable does (not through a shield), and it stays on the
/// field, harmless for <see cref="rearmTime"/> seconds after each touch so that one pass through it costs one heart.
/// </summary>
public sealed class PropHazard : ObjectiveController
{
    public float rearmTime = 1f;

    private float armedAt = float.NegativeInfinity;

    public PropHazard()
    {
        // Props neither drift, spin nor expire unless the level says so; their movers move them.
        lifeSpan = 0f;
        rotationSpeed = Vector3.Zero;
    }

    /// <summary>Whether the next touch hurts.</summary>
    public bool IsArmed => Time.Time >= armedAt;

    protected override bool LeavesOnTouch => false;

    public override void OnPlayerCollide(GameObject player)
    {
        base.OnPlayerCollide(player);
        if (playerController is not null && !playerController.IsImmune)
        {
            playerController.TakeDamage(damage);
        }

        SpawnParticleEffect(deathEffect, deathScale);
    }

    protected override bool AcceptsTouch()
    {
        if (!IsArmed)
        {
            return false;
        }

        armedAt = Time.Time + rearmTime;
        return true;
    }
}
