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

/// <summary>
/// The runtime's 3D physics: one Jitter world stepped once per fixed step, single-threaded and with Jitter's
/// deterministic solver, so a seeded run repeats exactly in any process.
/// <para>
/// Each step: bodies and colliders moved or edited by code are brought into the physics world (a dynamic body is
/// placed where its transform was put, a kinematic one travels there during the step, a static collider jumps
/// there), collected forces are applied, the world steps, and bodies write their placement back to their
/// transforms. Then contacts are compared with the previous step and the hooks are called: enter on the first step
/// of a pair, stay on every later step while it lasts, exit on the first step it is gone (also when one side was
/// disabled or destroyed).
/// </para>
/// <para>
/// Which pairs report. Collisions (OnCollisionEnter/Stay/Exit): dynamic–static, dynamic–dynamic and
/// dynamic–kinematic. Kinematic–static, kinematic–kinematic and static–static pairs never touch. Triggers
/// (OnTriggerEnter/Stay/Exit): a trigger overlapping any other collider, trigger or not, when at least one of the
/// two belongs to a <see cref="Rigidbody"/> (dynamic or kinematic); two colliders without bodies never report.
/// Triggers are tested by overlap after each step, so a body that falls asleep inside one stays inside, and a
/// trigger switched on over something already there reports an enter at the next step. Colliders of one body never
/// pair with each other. Layers set to ignore each other (<see cref="IgnoreLayerCollision"/>) neither collide nor
/// trigger.
/// </para>
/// Hooks go to the live components of the collider's object and, when the collider is a child of its body, of the
/// body's object too. Every hook is guarded: an exception is logged and the step goes on.
/// </summary>
public sealed partial class PhysicsWorld : RuntimeSystem
{
    /// <summary>Layer mask that accepts every layer.</summary>
    public const int AllLayers = ~0;

    private const uint UsedOrValid = 0xFF;

    private readonly World world;
    private readonly List<Rigidbody> bodies = [];
    private readonly List<Collider> colliders = [];
    private readonly List<Collider> triggers = [];
    private readonly List<IDynamicTreeProxy> queryHits = new(ContactRoom);
    private readonly List<Collider> overlapScratch = [];
    private readonly bool[] ignoredLayers = new bool[32 * 32];
    private readonly DynamicTree.RayCastFilterPre rayFilter;
    private readonly Action<Arbiter> beginCollide;
    private int rayMask;
    private bool rayTriggers;
    private bool anyIgnoredLayers;
    private int nextColliderId = 1;
    private int stepIndex;
    private float lastStepLength = -1f;
    private JVector lastGravity;
    private int lastSubsteps;
    private bool gravityStale = true;
    private bool disposed;

    public PhysicsWorld()
    {
        world = new World
        {
            Gravity = new JVector(0f, -9.81f, 0f),
            // Jitter's regular solver takes contacts in the order its pair table holds them, and the table's places
            // come from a hash seeded afresh in each process: the same run replayed in another process drifts apart
            // within a second of touching bodies. This one solves in an order of its own, at some cost per contact.
            SolveMode = SolveMode.Deterministic,
            BroadPhaseFilter = new PairFilter(this),
        };
        world.NarrowPhaseFilter = new NarrowPhaseRecorder(this);
        rayFilter = AcceptRayProxy;
        beginCollide = OnBeginCollide;
        MakeTreeRoom(world);
    }

    /// <summary>
    /// Jitter's broad phase keeps the places of removed shapes for reuse in a list that grows the first time that
    /// many are free at once. Shapes added and removed once while the world is made give it room, so a collider
    /// resized, parked or made in the middle of a run does not grow it.
    /// </summary>
    private static void MakeTreeRoom(World jitter)
    {
        const int Room = 64;
        var body = jitter.CreateRigidBody();
        var shapes = new SphereShape[Room];
        for (var i = 0; i < Room; i++)
        {
            shapes[i] = new SphereShape(0.5f);
            body.AddShape(shapes[i], MassInertiaUpdateMode.Preserve);
        }

        for (var i = 0; i < Room; i++)
        {
            body.RemoveShape(shapes[i], MassInertiaUpdateMode.Preserve);
        }

        jitter.Remove(body);
    }

    /// <summary>Global gravity in m/s² (default (0, -9.81, 0)). Non-finite values are ignored.</summary>
    public Vector3 Gravity
    {
        get => world.Gravity;
        set
        {
            if (Rigidbody.IsFinite(value))
            {
                world.Gravity = value;
            }
        }
    }

    /// <summary>Lets bodies that have come to rest fall asleep (on by default); asleep they cost almost nothing.</summary>
    public bool AllowSleeping
    {
        get => world.AllowDeactivation;
        set => world.AllowDeactivation = value;
    }

    /// <summary>Solver passes per step. More is stiffer stacking, at a cost.</summary>
    public int SubstepCount
    {
        get => world.SubstepCount;
        set => world.SubstepCount = Math.Clamp(value, 1, 16);
    }

    public int BodyCount => bodies.Count;

    public int ColliderCount => colliders.Count;

    /// <summary>Jitter's manifolds with a contact in use, for checks that a scene held still.</summary>
    internal int TouchingManifoldCount => CountTouching(world);

    internal static int CountTouching(World jitter)
    {
        var touching = 0;
        foreach (var data in jitter.RawData.ActiveContacts)
        {
            touching += (data.UsageMask & UsedOrValid) != 0 ? 1 : 0;
        }

        foreach (var data in jitter.RawData.InactiveContacts)
        {
            touching += (data.UsageMask & UsedOrValid) != 0 ? 1 : 0;
        }

        return touching;
    }

    // ---- layers ----

    /// <summary>Stops (or with <paramref name="ignore"/> false, restores) collisions and trigger reports between two layers.</summary>
    public void IgnoreLayerCollision(int layerA, int layerB, bool ignore = true)
    {
        if ((uint)layerA > 31 || (uint)layerB > 31)
        {
            Log.Warning("IgnoreLayerCollision: layers must be 0..31, got {0} and {1}", layerA, layerB);
            return;
        }

        ignoredLayers[(layerA * 32) + layerB] = ignore;
        ignoredLayers[(layerB * 32) + layerA] = ignore;
        anyIgnoredLayers = Array.IndexOf(ignoredLayers, true) >= 0;

        // Contacts made before the change would otherwise linger until the bodies part. A report not read yet is
        // written first: it reads the arbiters about to go.
        foreach (var pair in pairList)
        {
            pair.FillIfPending();
        }

        foreach (var rb in bodies)
        {
            rb.body?.ClearContactCache();
        }
    }

    public bool GetIgnoreLayerCollision(int layerA, int layerB) =>
        (uint)layerA <= 31 && (uint)layerB <= 31 && ignoredLayers[(layerA * 32) + layerB];

    // ---- stepping ----

    protected internal override void FixedStep(float dt)
    {
        if (disposed || !(dt > 0f) || !float.IsFinite(dt))
        {
            return;
        }

        PrepareColliders();

        var gravity = world.Gravity;
        gravityStale = dt != lastStepLength || gravity != lastGravity || world.SubstepCount != lastSubsteps;
        lastStepLength = dt;
        lastGravity = gravity;
        lastSubsteps = world.SubstepCount;
        for (var i = 0; i < bodies.Count; i++)
        {
            PreStep(bodies[i], dt);
        }

        stepIndex++;
        var firstNewPair = pairList.Count;
        world.Step(dt, false);

        for (var i = 0; i < bodies.Count; i++)
        {
            PostStep(bodies[i]);
        }

        FindCollisions();
        FindTriggerOverlaps();
        OrderNewPairs(firstNewPair);
        DispatchContacts();
    }

    public override void Dispose()
    {
        if (disposed)
        {
            return;
        }

        disposed = true;
        foreach (var c in colliders.ToArray())
        {
            Unregister(c);
        }

        foreach (var rb in bodies.ToArray())
        {
            Unregister(rb);
        }

        ClearPairs();
        world.Dispose();
    }
}
