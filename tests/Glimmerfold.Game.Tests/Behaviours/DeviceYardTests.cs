/*
 * Loads one scene whose objects are wired to each other by name in JSON, steps game time, and
 * checks that the components act on one another. The first test follows a chain of effects against
 * the times in the scene text, so its steps depend on their order and durations. The second lets
 * the same yard settle and counts the bytes allocated over further frames. The third does not run
 * a scene: it writes a small faulty one into a copy of the content and reads what the validator
 * reports.
 */
using System.Numerics;
using Glimmerfold.Engine.Content;
using Glimmerfold.Engine.Core;
using Glimmerfold.Engine.Hosting;
using Glimmerfold.Engine.Physics;
using Glimmerfold.Engine.Rendering;
using Glimmerfold.Game.Behaviours.Hazards;
using Glimmerfold.Game.Behaviours.Interaction;
using Glimmerfold.Game.Core;
using Glimmerfold.Game.Tests.Program;

namespace Glimmerfold.Game.Tests.Behaviours;

/// <summary>The interaction, hazard and visual components placed and wired by a scene file, and played on game time.</summary>
[Collection("Runtime")]
public sealed class DeviceYardTests : IDisposable
{
    /// <summary>
    /// The numbers here are what the tests rely on. The crate is 1 from the bomb, within its radius
    /// of 3, and carries the one tag it may hit. Flag starts inactive so that the hit event has
    /// something to switch on. CoinA lies 3 from the magnet, inside its trigger radius of 4. Moving
    /// an object or changing a time means checking the asserts again.
    /// </summary>
    private const string Yard = """
        {
          "objects": [
            { "name": "Camera", "tag": "MainCamera", "position": [0, 0, -20], "components": [
              { "type": "Camera", "orthographic": true, "orthographicSize": 10 },
              { "type": "CameraController", "orthoSizeTransitionTime": 0.2 } ] },
            { "name": "Floor", "tag": "Ground", "position": [0, -0.5, 0], "components": [
              { "type": "BoxCollider", "size": [40, 1, 40] },
              { "type": "MeshRenderer", "mesh": "Cube" },
              { "type": "MaterialMovement", "minMovement": [0.1, 0], "maxMovement": [0.2, 0], "timeToChangeRange": [0.5, 1] } ] },
            { "name": "Flag", "active": false },
            { "name": "Crate", "tag": "Enemy", "position": [3, 0.5, 0], "components": [
              { "type": "Rigidbody" }, { "type": "BoxCollider" }, { "type": "RigidBodyUtility", "targetRigidBody": "Crate" } ] },
            { "name": "Bomb", "position": [2, 0.5, 0], "components": [
              { "type": "Explosion", "explosiveForce": [8, 4], "explosiveRadius": 3, "explodeType": "VelocityChange",
                "targetTag": "Enemy", "tagBehavior": "Only",
                "onHitEvents": [ { "targetTag": "Enemy",
                  "onHitEvent": [ { "target": "Flag", "component": "GameObject", "method": "SetActive", "arg": true } ] } ] },
              { "type": "FusedBomb", "fuseTime": 0.5, "explode": "Bomb" } ] },
            { "name": "Magnet", "position": [-6, 0.5, 0], "components": [
              { "type": "SphereCollider", "isTrigger": true, "radius": 4 },
              { "type": "Magnet", "targetName": "Coin", "force": [500, 0, 500] } ] },
            { "name": "CoinA", "position": [-3, 0.5, 0], "components": [ { "type": "Rigidbody" }, { "type": "SphereCollider", "radius": 0.4 } ] },
            { "name": "Height", "components": [ { "type": "RectTransform" }, { "type": "Text" } ] },
            { "name": "Pillar", "position": [8, 0, 0], "components": [ { "type": "ObjectGrow", "growRate": [0, 0.1, 0], "currScaleText": "Height" } ] },
            { "name": "Bridge", "position": [0, 0, 8], "components": [
              { "type": "DrawBridge", "tweenTime": 0.2, "maxRotation": [90, 0, 0],
                "events": [ { "requiredRot": [90, 0, 0], "onReachedRot": [ { "target": "Bridge", "component": "DrawBridge", "method": "SetLock", "arg": true } ] } ] } ] },
            { "name": "Arrow", "components": [ { "type": "AimArrow", "maxForce": [0, 100, 0] } ] },
            { "name": "Geyser", "position": [-10, 0, -10], "components": [
              { "type": "Explosion", "explosiveRadius": 2 },
              { "type": "Geyser", "timerRange": [100, 100], "geyserExplosion": "Geyser" } ] }
          ]
        }
        """;

    /// <summary>
    /// xUnit makes a new instance of the class for each test, so each gets its own folder, which
    /// Dispose gives up at the end.
    /// </summary>
    private readonly YardFolder yard = new("DeviceYard", Yard);

    [Fact]
    public void A_wired_yard_blows_up_its_crate_pulls_its_coin_and_locks_its_bridge_once_raised()
    {
        using var host = new HeadlessHost(new RuntimeOptions { ContentRoot = yard.Root });
        var scene = host.Runtime.Scenes.LoadScene("DeviceYard").Scene!;
        host.StepFrames(1);
        // For objects that must exist, as a missing path ends in a null reference at first use.
        // The check that the bomb has gone asks the scene directly, because null is the answer
        // wanted there.
        var find = (string path) => scene.FindByPath(path)!;
        var crate = find("Crate").GetComponent<Rigidbody>()!;

        // Just past the fuse of 0.5 s. The crate stands on the +X side of the bomb, so the blast
        // has to send it toward +X.
        host.StepSeconds(0.6f);
        Assert.True(crate.Velocity.X > 1f, $"the crate was blown away: {crate.Velocity}");
        Assert.True(find("Flag").ActiveSelf);
        host.StepSeconds(0.3f);
        Assert.Null(scene.FindByPath("Bomb"));
        // The magnet is at -6 and the coin began at -3, so being pulled means a smaller X.
        Assert.True(find("CoinA").Transform.Position.X < -3.1f);

        var bridge = find("Bridge").GetComponent<DrawBridge>()!;
        // Two turns of 45 add up to the 90 at which the scene's event calls SetLock. Each wait of
        // 0.3 s outlasts the 0.2 s tween, so the first turn is finished before the second begins.
        bridge.RotateXDelta(45f);
        host.StepSeconds(0.3f);
        bridge.RotateXDelta(45f);
        host.StepSeconds(0.3f);
        Assert.True(bridge.isLocked);
        // The floor has been scrolling since the scene began, about 1.5 s of game time by now.
        Assert.True(find("Floor").GetComponent<MeshRenderer>()!.material.textureOffset.X > 0.05f);
    }

    [Fact]
    public void A_running_yard_allocates_nothing_per_frame()
    {
        using var host = new HeadlessHost(new RuntimeOptions { ContentRoot = yard.Root });
        var scene = host.Runtime.Scenes.LoadScene("DeviceYard").Scene!;
        host.StepFrames(1);
        var grow = scene.FindByPath("Pillar")!.GetComponent<ObjectGrow>()!;
        // Nothing in this scene starts a game, so the pillar's growth is set going by hand. The
        // two seconds after it let first-time allocations happen before the count.
        grow.OnGameStart();
        host.StepSeconds(2f);

        var arrow = scene.FindByPath("Arrow")!.GetComponent<Glimmerfold.Game.Behaviours.Visual.AimArrow>()!;
        var before = GC.GetAllocatedBytesForCurrentThread();
        for (var i = 0; i < 120; i++)
        {
            // The arrow gets new values each frame so that its work is part of the count. The
            // force runs up to 119, past the arrow's maximum of 100.
            arrow.SetRotation(i);
            arrow.SetScale(new Vector3(0f, i, 0f));
            host.StepFrame();
        }

        var allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        // Growing 0.1 a second from 1, the pillar would be at about 1.2 after the two seconds of
        // settling. More than that shows it went on growing, and updating its text, while the
        // bytes were counted.
        Assert.True(grow.Transform.LocalScale.Y > 1.2f);
        Assert.Equal(Glimmerfold.Game.Gameplay.Hud.NumberText.Fixed2(grow.Transform.LocalScale.Y), grow.currScaleText!.text);
        Assert.Equal(0, allocated);
    }

    [Fact]
    public void The_content_check_finds_a_wrong_sound_and_a_wrong_hit_tag_in_the_kit_fields()
    {
        using var copy = new ContentCopy();
        // The file goes into a copy, so the real content is not touched. It has two misspelt
        // values, "bonkk" and "Enemmy", next to a valid "Player" tag.
        File.WriteAllText(Path.Combine(copy.Root, "scenes", "DeviceCheck.json"), """
            { "objects": [
              { "name": "Pad", "components": [
                { "type": "ObjectCollide", "targetTag": "Player", "collideSfx": "bonkk" },
                { "type": "Explosion", "onHitEvents": [ { "targetTag": "Enemmy" } ] } ] } ] }
            """);

        var problems = ContentValidator.Validate(copy.Root).Where(p => p.File == "content/scenes/DeviceCheck.json").ToList();

        // Exactly two, so the valid tag must not be reported either.
        Assert.Equal(2, problems.Count);
        Assert.Contains(problems, p => p.Path == "Pad/ObjectCollide.collideSfx" && p.Message.Contains("\"bonkk\"", StringComparison.Ordinal));
        // Compares just the start of the path, because the faulty tag is nested inside a list
        // entry below onHitEvents.
        Assert.Contains(problems, p => p.Path.StartsWith("Pad/Explosion.onHitEvents", StringComparison.Ordinal) && p.Message.Contains("\"Enemmy\"", StringComparison.Ordinal));
    }

    public void Dispose() => yard.Dispose();
}
