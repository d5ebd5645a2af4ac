/*
 * Sets up the world that the physics tests run in. The constructor gives the host's frames and the
 * runtime's fixed step the same length, so Steps(n) stands for n physics steps. Ball, Box and
 * Floor build on Create and hand back the parts a test may want to change before it steps. The
 * scene owns its host, so tests must dispose it.
 */
using System.Numerics;
using Glimmerfold.Engine.Core;
using Glimmerfold.Engine.Hosting;
using Glimmerfold.Engine.Physics;

namespace Glimmerfold.Engine.Tests.Physics;

/// <summary>A headless host whose frames last exactly one physics step, plus builders for bodies and colliders.</summary>
internal sealed class PhysicsTestScene : IDisposable
{
    public const float Step = 0.02f;

    public PhysicsTestScene()
    {
        // Has to come first, because Runtime is read through Host.
        Host = new HeadlessHost();
        Runtime.Time.FixedDeltaTime = Step;
        Host.FrameDelta = Step;
    }

    public HeadlessHost Host { get; }

    public Runtime Runtime => Host.Runtime;

    public PhysicsWorld Physics => Runtime.Physics;

    public GameObject Create(string name, Vector3 position, Transform? parent = null)
    {
        var obj = Runtime.CreateObject(name, parent);
        // Set after parenting and in world space, so a child's position is not relative to its
        // parent.
        obj.Transform.Position = position;
        return obj;
    }

    public (GameObject Obj, Rigidbody Body, SphereCollider Collider) Ball(string name, Vector3 position, bool gravity = true, float radius = 0.5f)
    {
        var obj = Create(name, position);
        var collider = obj.AddComponent<SphereCollider>();
        collider.Radius = radius;
        var body = obj.AddComponent<Rigidbody>();
        body.UseGravity = gravity;
        body.AngularDrag = 0f;
        return (obj, body, collider);
    }

    public (GameObject Obj, BoxCollider Collider) Box(string name, Vector3 position, Vector3 size, bool trigger = false)
    {
        var obj = Create(name, position);
        var collider = obj.AddComponent<BoxCollider>();
        // No Rigidbody is added, so the box is static unless the caller adds one.
        collider.Size = size;
        collider.IsTrigger = trigger;
        return (obj, collider);
    }

    public (GameObject Obj, BoxCollider Collider) Floor() => Box("Floor", new Vector3(0f, -0.5f, 0f), new Vector3(40f, 1f, 40f));

    public void Steps(int count) => Host.StepFrames(count);

    public void Dispose() => Host.Dispose();
}
