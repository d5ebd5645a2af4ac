/*
 * Pushes a kinematic ball past a dynamic one, writes down positions, velocity, contact masks and
 * events after each of 40 steps, and hands the lines to Assert.Fail so that they appear as the
 * test's message.
 */
using System.Numerics;
using Glimmerfold.Engine.Physics;
namespace Glimmerfold.Engine.Tests.Physics;
[Collection("Runtime")]
public sealed class ScratchTests
{
    [Fact]
    public void Scratch()
    {
        using var scene = new PhysicsTestScene();
        var (moverObj, mover, _) = scene.Ball("Mover", Vector3.Zero, gravity: false);
        mover.isKinematic = true;
        var moverLog = moverObj.AddComponent<ContactRecorder>();
        // With 0.6 m of sideways offset and radii adding up to 1, the balls first touch 0.8 m
        // apart along X: mover at x = 0.7, step 14.
        var (ballObj, ball, _) = scene.Ball("Ball", new Vector3(1.5f, 0f, 0.6f), gravity: false);
        var ballLog = ballObj.AddComponent<ContactRecorder>();
        var lines = new List<string>();
        for (var i = 1; i <= 40; i++)
        {
            mover.MovePosition(new Vector3(0.05f * i, 0f, 0f));
            scene.Steps(1);
            var m = ""; foreach (var a in ball.body!.Contacts) m += a.Handle.Data.UsageMask + ",";
            lines.Add($"{i}: mover {mover.Position.X:F3} ball {ball.Position} v {ball.Velocity} masks {m} pairs {scene.Physics.ContactPairCount} ev {ballLog.Events.LastOrDefault()} {moverLog.Events.Count}");
        }
        Assert.Fail(string.Join("\n", lines));
    }
}
