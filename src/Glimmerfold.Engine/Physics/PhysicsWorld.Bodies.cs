/*
 * Carries a Rigidbody through a physics step in two halves: PreStep feeds settings, transform
 * edits, queued moves and forces to the Jitter body, and PostStep corrects the outcome and copies
 * it to the Transform. The applied fields remember what Jitter was last given, so ApplySettings
 * can tell what has changed. syncedVersion remembers the Transform version last exchanged, which
 * separates outside edits from PostStep's own writes. PreStep ends by recording velocity and
 * placement, and PostStep relies on that record to hold frozen axes, so both must run around the
 * same step.
 */
using System.Numerics;
using Glimmerfold.Engine.Core;
using Glimmerfold.Engine.Diagnostics;
using Glimmerfold.Engine.Rendering;
using Jitter2;
using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using Jitter2.LinearMath;
using JRigidBody = Jitter2.Dynamics.RigidBody;

namespace Glimmerfold.Engine.Physics;

// A Rigidbody's settings taken into its Jitter body, the forces and moves applied before a step, and the
// placement written back after it.
public sealed partial class PhysicsWorld
{
    /// <summary>
    /// Besides the type itself, this redoes what depends on it: mass, gravity and axis locks.
    /// Without a body it returns before recording isKinematicApplied.
    /// </summary>
    internal void ApplyMotionType(Rigidbody rb)
    {
        if (rb.body is not { } body)
        {
            return;
        }

        rb.isKinematicApplied = rb.isKinematic;
        body.MotionType = rb.isKinematic ? MotionType.Kinematic : MotionType.Dynamic;
        // PreStep skips gravity for kinematic bodies, so one that turns dynamic needs its pull
        // written afresh.
        rb.gravityPrimed = false;
        if (!rb.isKinematic)
        {
            body.SetMassInertia(rb.appliedMass);
        }

        // Must follow the update of isKinematicApplied, which decides whether the locks count.
        ApplyConstraints(rb);
    }

    /// <summary>
    /// Starts from all six axes and clears one per frozen flag: FreezePositionY with
    /// FreezeRotationX leaves linear X and Z and angular Y and Z. The constraints are recorded as
    /// applied even when there is no body.
    /// </summary>
    internal void ApplyConstraints(Rigidbody rb)
    {
        rb.appliedConstraints = rb.constraints;
        if (rb.body is not { } body)
        {
            return;
        }

        var allowed = MotionAxes.All;
        // A kinematic body follows its target along frozen axes too, so it gets no locks.
        var k = rb.isKinematicApplied ? RigidbodyConstraints.None : rb.constraints;
        if ((k & RigidbodyConstraints.FreezePositionX) != 0)
        {
            allowed &= ~MotionAxes.LinearX;
        }

        if ((k & RigidbodyConstraints.FreezePositionY) != 0)
        {
            allowed &= ~MotionAxes.LinearY;
        }

        if ((k & RigidbodyConstraints.FreezePositionZ) != 0)
        {
            allowed &= ~MotionAxes.LinearZ;
        }

        if ((k & RigidbodyConstraints.FreezeRotationX) != 0)
        {
            allowed &= ~MotionAxes.AngularX;
        }

        if ((k & RigidbodyConstraints.FreezeRotationY) != 0)
        {
            allowed &= ~MotionAxes.AngularY;
        }

        if ((k & RigidbodyConstraints.FreezeRotationZ) != 0)
        {
            allowed &= ~MotionAxes.AngularZ;
        }

        if (body.AllowedMotion != allowed)
        {
            body.AllowedMotion = allowed;
        }
    }


    /// <summary>
    /// The caller must have checked that the body exists. Motion type goes first because it applies
    /// the constraints as well, which makes the comparison after it come out equal instead of doing
    /// the work twice.
    /// </summary>
    private void ApplySettings(Rigidbody rb, float dt)
    {
        var body = rb.body!;
        rb.ValidateMass();
        if (rb.isKinematic != rb.isKinematicApplied)
        {
            ApplyMotionType(rb);
        }

        if (rb.constraints != rb.appliedConstraints)
        {
            ApplyConstraints(rb);
        }

        // The second test catches a body whose own flag differs although appliedGravity matches.
        if (rb.useGravity != rb.appliedGravity || body.AffectedByGravity != rb.useGravity)
        {
            rb.appliedGravity = rb.useGravity;
            body.AffectedByGravity = rb.useGravity;
            // The pull already prepared in the body was worked out under the old flag.
            rb.gravityPrimed = false;
        }

        // Drag is per second; Jitter damps a fraction per step. k·dt / (1 + k·dt) matches 1 / (1 + k·dt) decay
        // per step, stays below 1 for any drag, and follows step-length changes (time scaling).
        if (rb.drag != rb.appliedDrag || rb.angularDrag != rb.appliedAngularDrag || dt != rb.appliedStep)
        {
            rb.appliedDrag = rb.drag;
            rb.appliedAngularDrag = rb.angularDrag;
            rb.appliedStep = dt;
            body.Damping = (DampingPerStep(rb.drag, dt), DampingPerStep(rb.angularDrag, dt));
        }
    }

    /// <summary>
    /// With drag 2 and dt 0.02, k is 0.04 and the result 0.04 / 1.04, about 0.038, so about 96% of
    /// the velocity is left after the step.
    /// </summary>
    private static float DampingPerStep(float drag, float dt)
    {
        // Written as a negation so that NaN also ends here; infinity would otherwise give infinity
        // / infinity, which is NaN.
        if (!(drag > 0f) || !float.IsFinite(drag))
        {
            return 0f;
        }

        var k = drag * dt;
        return Math.Clamp(k / (1f + k), 0f, 1f);
    }

    private void PreStep(Rigidbody rb, float dt)
    {
        if (rb.body is not { } body)
        {
            return;
        }

        ApplySettings(rb, dt);
        var t = rb.Transform;
        // Read after ApplySettings, which may have just switched the type.
        var kinematic = rb.isKinematicApplied;
        // A differing version means the Transform was changed since the last sync. That becomes a
        // target to travel to for a kinematic body and a teleport for a dynamic one.
        if (t.Version != rb.syncedVersion)
        {
            rb.syncedVersion = t.Version;
            if (kinematic)
            {
                // A move already queued wins over the transform edit.
                if (!rb.hasMovePosition)
                {
                    rb.movePosition = t.Position;
                    rb.hasMovePosition = true;
                }

                if (!rb.hasMoveRotation)
                {
                    rb.moveRotation = t.Rotation;
                    rb.hasMoveRotation = true;
                }
            }
            else
            {
                body.Position = t.Position;
                body.Orientation = t.Rotation;
                // A sleeping body would not react to its new place, so the teleport wakes it and
                // cancels a pending sleep request.
                body.SetActivationState(true);
                rb.sleepRequested = false;
            }
        }

        if (kinematic)
        {
            // Travel to the target over this step (dt > 0 is guaranteed by the caller), so the body pushes
            // whatever is in the way instead of jumping through it.
            if (rb.hasMovePosition)
            {
                // A target 0.1 away with dt 0.02 gives a speed of 5. The flag stays set so that
                // PostStep can finish the move.
                body.Velocity = (rb.movePosition - (Vector3)body.Position) * (1f / dt);
            }

            if (rb.hasMoveRotation)
            {
                body.AngularVelocity = AngularVelocityTowards(body.Orientation, rb.moveRotation, dt);
            }
        }
        else
        {
            // Comes after the transform sync, so a queued move overrides an edit. The flag is
            // cleared here because PostStep clears it only for kinematic bodies.
            if (rb.hasMovePosition)
            {
                body.Position = rb.movePosition;
                rb.hasMovePosition = false;
            }

            if (rb.hasMoveRotation)
            {
                body.Orientation = rb.moveRotation;
                rb.hasMoveRotation = false;
            }

            // Jitter prepares each step's pull of gravity at the end of the step before, with that step's length:
            // a new body would fall a step late and the first step after a step-length change (time scaling)
            // would get the old length's pull. Setting it here, only where Jitter's own value is stale, makes every
            // step pull with its own length without touching each body of a steady world on every step.
            if (gravityStale || !rb.gravityPrimed)
            {
                // The pull is per substep: gravity of 10, dt 0.02 and 2 substeps give 0.1 each.
                body.Data.DeltaVelocity = body.AffectedByGravity ? world.Gravity * (dt / world.SubstepCount) : JVector.Zero;
                rb.gravityPrimed = true;
            }

            if (rb.hasForces)
            {
                ApplyForces(rb, body, dt);
            }
        }

        // Also drops forces queued on a kinematic body, which had no effect; kept, they would
        // burst out once it turned dynamic.
        if (rb.hasForces)
        {
            rb.ClearForces();
        }

        // Taken after all changes above, so a queued move counts as the starting place. Contact
        // reports use this velocity, since the step itself alters it in a collision.
        rb.preStepVelocity = body.Velocity;
        rb.preStepPosition = body.Position;
        rb.preStepRotation = body.Orientation;
    }

    /// <summary>
    /// Only force and acceleration scale with dt, and only force and impulse with mass: at mass 2
    /// and dt 0.02, a force of 10 adds 0.1 and an impulse of 10 adds 5.
    /// </summary>
    private static void ApplyForces(Rigidbody rb, JRigidBody body, float dt)
    {
        var inverseMass = 1f / rb.appliedMass;
        var dv = (((rb.force * inverseMass) + rb.acceleration) * dt) + (rb.impulse * inverseMass) + rb.velocityChange;
        JVector angularMomentum = (rb.torque * dt) + rb.angularImpulse;
        // Torque and angular impulse pass through the inverse inertia in world space; the other
        // two ignore it and are added as they are.
        var dw = (Vector3)JVector.Transform(angularMomentum, body.Data.InverseInertiaWorld)
            + (rb.angularAcceleration * dt) + rb.angularVelocityChange;
        if (dv != Vector3.Zero)
        {
            body.Velocity += dv;
        }

        if (dw != Vector3.Zero)
        {
            body.AngularVelocity = ClampSpin((Vector3)body.AngularVelocity + dw, rb.maxAngularVelocity);
        }

        // Wakes the body even when the sums cancel out to zero.
        body.SetActivationState(true);
        rb.sleepRequested = false;
    }

    private static Vector3 AngularVelocityTowards(Quaternion from, Quaternion to, float dt)
    {
        // The world-space rotation that takes from to to.
        var delta = Quaternion.Normalize(to * Quaternion.Conjugate(from));
        // q and -q are the same rotation; a non-negative W picks the shorter way, so 270 degrees
        // becomes 90 the other way round.
        if (delta.W < 0f)
        {
            delta = -delta;
        }

        var sinHalf = MathF.Sqrt((delta.X * delta.X) + (delta.Y * delta.Y) + (delta.Z * delta.Z));
        // Almost no rotation is left, and dividing by sinHalf for the axis would blow up.
        if (sinHalf < 1e-7f)
        {
            return Vector3.Zero;
        }

        var angle = 2f * MathF.Atan2(sinHalf, delta.W);
        var axis = new Vector3(delta.X, delta.Y, delta.Z) / sinHalf;
        return axis * (angle * (1f / dt));
    }

    /// <summary>
    /// Shortens the vector but keeps its axis: (0, 6, 8) has length 10, so a maximum of 5 gives (0,
    /// 3, 4).
    /// </summary>
    private static Vector3 ClampSpin(Vector3 w, float max)
    {
        var lengthSquared = w.LengthSquared();
        return lengthSquared > max * max && lengthSquared > 0f ? w * (max / MathF.Sqrt(lengthSquared)) : w;
    }

    private static void PostStep(Rigidbody rb)
    {
        if (rb.body is not { } body)
        {
            return;
        }

        var snapped = false;
        if (rb.isKinematicApplied)
        {
            if (rb.hasMovePosition)
            {
                // Removes the rounding left by travelling at a velocity. That velocity is then
                // zeroed, or the body would drift on in a step without a target.
                body.Position = rb.movePosition;
                body.Velocity = JVector.Zero;
                rb.hasMovePosition = false;
                snapped = true;
            }

            if (rb.hasMoveRotation)
            {
                body.Orientation = rb.moveRotation;
                body.AngularVelocity = JVector.Zero;
                rb.hasMoveRotation = false;
                snapped = true;
            }
        }
        else
        {
            EnforceConstraints(rb, body);
            var w = (Vector3)body.AngularVelocity;
            if (w.LengthSquared() > rb.maxAngularVelocity * rb.maxAngularVelocity)
            {
                body.AngularVelocity = ClampSpin(w, rb.maxAngularVelocity);
            }
        }

        if (rb.sleepRequested && !body.IsActive)
        {
            rb.sleepRequested = false;
        }

        rb.wakeRequested = false;

        var t = rb.Transform;
        // A sleeping body has nothing new to write, unless it was snapped or its Transform changed
        // since the last sync.
        if (!snapped && !body.IsActive && t.Version == rb.syncedVersion)
        {
            return;
        }

        t.Position = body.Position;
        t.Rotation = body.Orientation;
        // Read after both writes, which move the version on; otherwise the next PreStep would take
        // them for an outside edit.
        rb.syncedVersion = t.Version;
        var attached = rb.colliders;
        for (var i = 0; i < attached.Count; i++)
        {
            attached[i].syncedVersion = attached[i].Transform.Version;
        }
    }

    /// <summary>Jitter's motion locks already hold the axes; this pins away the drift its position solver can leave.</summary>
    private static void EnforceConstraints(Rigidbody rb, JRigidBody body)
    {
        // The constraints this step ran with; rb.constraints may have changed since.
        var k = rb.appliedConstraints;
        if (k == RigidbodyConstraints.None)
        {
            return;
        }

        if ((k & RigidbodyConstraints.FreezePosition) != 0)
        {
            Vector3 v = body.Velocity;
            Vector3 p = body.Position;
            var before = rb.preStepPosition;
            if ((k & RigidbodyConstraints.FreezePositionX) != 0)
            {
                v.X = 0f;
                p.X = before.X;
            }

            if ((k & RigidbodyConstraints.FreezePositionY) != 0)
            {
                v.Y = 0f;
                p.Y = before.Y;
            }

            if ((k & RigidbodyConstraints.FreezePositionZ) != 0)
            {
                v.Z = 0f;
                p.Z = before.Z;
            }

            body.Velocity = v;
            // Assigned only if a frozen axis really drifted.
            if (p != (Vector3)body.Position)
            {
                body.Position = p;
            }
        }

        if ((k & RigidbodyConstraints.FreezeRotation) != 0)
        {
            Vector3 w = body.AngularVelocity;
            if ((k & RigidbodyConstraints.FreezeRotationX) != 0)
            {
                w.X = 0f;
            }

            if ((k & RigidbodyConstraints.FreezeRotationY) != 0)
            {
                w.Y = 0f;
            }

            if ((k & RigidbodyConstraints.FreezeRotationZ) != 0)
            {
                w.Z = 0f;
            }

            body.AngularVelocity = w;
            // A quaternion has no separate part per axis to put back, so orientation is restored
            // only when all three are frozen; with fewer, just the spin is zeroed.
            if ((k & RigidbodyConstraints.FreezeRotation) == RigidbodyConstraints.FreezeRotation)
            {
                body.Orientation = rb.preStepRotation;
            }
        }
    }
}
