using System.Numerics;
using Glimmerfold.Engine.Core;
using Glimmerfold.Engine.Hosting;
using Glimmerfold.Engine.Physics;

namespace Glimmerfold.Game.Tests.Behaviours;

/// <summary>
/// A small scene for the behaviour kit: a headless host whose frames last exactly one physics step, so a number
/// of frames is a number of steps, plus builders for objects, bodies and a ground.
/// </summary>
internal sealed class KitScene : IDisposable
{
    public const float Step = 0.02f;

    public KitScene(RuntimeOptions? options = null)
    {
        Host = new HeadlessHost(options);
        Runtime.Time.FixedDeltaTime = Step;
        Host.FrameDelta = Step;
    }

    public HeadlessHost Host { get; }

    public Runtime Runtime => Host.Runtime;

    public GameObject Create(string name, Vector3 position = default, Transform? parent = null)
    {
        var obj = Runtime.CreateObject(name, parent);
        obj.Transform.Position = position;
        return obj;
    }

    public T Add<T>(string name, Vector3 position = default)
        where T : Component, new() => Create(name, position).AddComponent<T>();

    public Rigidbody Ball(string name, Vector3 position, bool gravity = true)
    {
        var obj = Create(name, position);
        obj.AddComponent<SphereCollider>().Radius = 0.5f;
        var body = obj.AddComponent<Rigidbody>();
        body.UseGravity = gravity;
        return body;
    }

    public GameObject Ground(string tag = "Ground")
    {
        var floor = Create("Floor", new Vector3(0f, -0.5f, 0f));
        floor.Tag = tag;
        floor.AddComponent<BoxCollider>().Size = new Vector3(40f, 1f, 40f);
        return floor;
    }

    public void Steps(int count) => Host.StepFrames(count);

    public void Seconds(float seconds) => Host.StepFrames((int)MathF.Round(seconds / Step));

    public void Dispose() => Host.Dispose();
}
