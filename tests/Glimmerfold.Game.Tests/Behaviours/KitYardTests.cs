/*
 * Tests kit components that are created and wired from scene JSON, not from code. Two tests load
 * the same yard into a headless host: one follows its events and movements on game time, the other
 * measures allocation while everything runs. The third writes a small faulty scene into a copy of
 * the content and reads the validator's findings, without running a host. The yard folder lives as
 * long as the test instance and must outlast the host that reads from it.
 */
using System.Numerics;
using Glimmerfold.Engine.Content;
using Glimmerfold.Engine.Core;
using Glimmerfold.Engine.Hosting;
using Glimmerfold.Game.Behaviours.Interaction;
using Glimmerfold.Game.Behaviours.Movement;
using Glimmerfold.Game.Core;
using Glimmerfold.Game.Tests.Program;

namespace Glimmerfold.Game.Tests.Behaviours;

/// <summary>The kit's components placed and wired by a scene file, as a designer does, and played on game time.</summary>
[Collection(AllocationCollection.Name)]
public sealed class KitYardTests : IDisposable
{
    /// <summary>
    /// Fields refer to other objects by name or path, such as "Hopper" or "Posts/A", so renaming an
    /// object here breaks its references and the lookups in the tests. The floor's top is at y = 0,
    /// so the hopper, of radius 0.5, comes to rest at 0.5. Its onLanded binding is what lights the
    /// lamp.
    /// </summary>
    private const string Yard = """
        {
          "objects": [
            { "name": "Floor", "tag": "Ground", "position": [0, -0.5, 0], "components": [ { "type": "BoxCollider", "size": [20, 1, 20] } ] },
            { "name": "Lamp", "active": false },
            { "name": "Starter", "components": [ { "type": "ObjectUtility" } ] },
            { "name": "Hopper", "position": [0, 3, 0], "components": [
              { "type": "Rigidbody" },
              { "type": "SphereCollider", "radius": 0.5 },
              { "type": "RigidBodyUtility", "targetRigidBody": "Hopper", "maxJumpCount": 2, "jumpForce": [0, 4],
                "jumpType": "VelocityChange", "fallMultiplier": 2,
                "onLanded": [ { "target": "Lamp", "component": "GameObject", "method": "SetActive", "arg": true } ] } ] },
            { "name": "Posts", "children": [
              { "name": "A", "position": [4, 0, 0] },
              { "name": "B", "position": [4, 0, 4] } ] },
            { "name": "Patrol", "position": [0, 0, 4], "components": [
              { "type": "ObjectWaypointMovement", "moveSpeed": 4, "useVectorWaypoint": false, "transformWaypoints": ["Posts/A", "Posts/B"] } ] },
            { "name": "Shadow", "components": [
              { "type": "TrackObject", "targetObj": "Hopper", "trackX": true, "trackZ": true, "offSet": [0, 0, -1] } ] },
            { "name": "Slider", "position": [-4, 0, 0], "components": [
              { "type": "ObjectMovement", "willLimitMovement": true, "usePresetPosition": true, "startPos": [-4, 0, 0], "endPos": [-1, 5, 5],
                "moveSpeed": [1, 0, 0], "positiveDirection": true, "speedIncrement": 0.5, "speedIncrementTime": 0.5, "maxSpeedIncrement": 2 } ] },
            { "name": "Fan", "components": [ { "type": "ObjectRotation", "rotateMode": "Constant", "rotationRate": [0, 90, 0] } ] },
            { "name": "Wobbler", "components": [
              { "type": "ObjectRotation", "rotateTime": 0.3, "minRandomRotation": [-10, -10, 0], "maxRandomRotation": [10, 10, 0] } ] },
            { "name": "Moon", "position": [2, 1, 0], "components": [
              { "type": "ObjectRotateAround", "target": "Floor", "rotateAxis": [0, 1, 0], "rotateSpeed": 45 } ] },
            { "name": "Drifter", "components": [ { "type": "ConstantMove", "speed": [0, 0.1, 0] } ] },
            { "name": "Boat", "position": [0, 2, -4], "components": [
              { "type": "ObjectMoveToRotation", "speed": 1, "rotationSpeed": 30, "lockRotX": true, "lockRotZ": true } ] },
            { "name": "Strip", "components": [
              { "type": "RectTransform" },
              { "type": "ObjectMoveLoop", "rectTransform": "Strip", "useAnchoredPos": true, "speedX": 50, "positiveDirection": true,
                "startVector": [-100, 0, 0], "endVector": [100, 0, 0] } ] }
          ]
        }
        """;

    /// <summary>
    /// xUnit creates a new instance of the class for each test, so each one gets its own folder.
    /// The name is the one passed to LoadScene.
    /// </summary>
    private readonly YardFolder yard = new("KitYard", Yard);

    [Fact]
    public void A_wired_yard_lands_only_once_the_player_is_active_and_its_tools_move_on_their_own_time()
    {
        using var host = new HeadlessHost(new RuntimeOptions { ContentRoot = yard.Root });
        var scene = host.Runtime.Scenes.LoadScene("KitYard").Scene!;
        host.StepFrames(1);
        var find = (string path) => scene.FindByPath(path)!;
        var hopper = find("Hopper").GetComponent<RigidBodyUtility>()!;
        var patrol = find("Patrol").GetComponent<ObjectWaypointMovement>()!;
        var lamp = find("Lamp");

        find("Starter").GetComponent<ObjectUtility>()!.DelayActivatePlayer(1.5f);
        // The limit of 1.4 s ends before the player becomes active at about 1.5 s, so the hopper
        // has landed while landing must still go unreported.
        Assert.True(host.StepUntil(() => hopper.Transform.Position.Y < 0.6f, 1.4f), "the hopper fell onto the floor");
        // Steps only the time left until 1.45 s on the game clock, however long the fall took. The
        // next 0.1 s then spans the moment of activation.
        host.StepSeconds(1.45f - host.Runtime.Time.Time);
        Assert.False(lamp.ActiveSelf); // on the ground, but the player is not active yet
        Assert.True(host.StepUntil(() => lamp.ActiveSelf, 0.1f));

        hopper.Jump();
        hopper.Jump();
        hopper.Jump();
        // The third call exceeds maxJumpCount of 2 and must not count. All three come without a
        // step between them, so no landing can reset the count.
        Assert.Equal(2, hopper.currJumpCount);
        host.StepSeconds(0.2f);
        Assert.True(hopper.Transform.Position.Y > 1f, $"two jumps in the air: {hopper.Transform.Position}");

        patrol.OnGameStart();
        // From (0, 0, 4) to post A is about 5.7 units, or 1.4 s at a speed of 4, and from A to B
        // is 4 units, or 1 s. Both fit in 2 s, and after the second post the index wraps to 0.
        Assert.True(host.StepUntil(() => patrol.currIndex == 1, 2f));
        Assert.Equal(4f, patrol.Transform.Position.X, 0);
        Assert.True(host.StepUntil(() => patrol.currIndex == 0, 2f));

        // Placed on the step, before the physics moved the hopper on by that step's roll.
        var shadow = find("Shadow").Transform.Position;
        Assert.Equal(hopper.Transform.Position.X, shadow.X, 2);
        Assert.Equal(hopper.Transform.Position.Z - 1f, shadow.Z, 2);
        // Only X and Z are tracked, so the shadow keeps its own Y while the hopper is above the
        // floor.
        Assert.Equal(0f, shadow.Y);
    }

    [Fact]
    public void A_running_yard_allocates_nothing_per_frame()
    {
        using var host = new HeadlessHost(new RuntimeOptions { ContentRoot = yard.Root });
        var scene = host.Runtime.Scenes.LoadScene("KitYard").Scene!;
        host.StepFrames(1);
        // Activates the player directly, without the delay used in the other test, so that landing
        // events are raised during the measurement.
        GameManager.RaisePlayerActive(true);
        foreach (var tool in host.Runtime.FindObjectsOfType<ObjectTool>())
        {
            tool.OnGameStart();
        }

        scene.FindByPath("Boat")!.GetComponent<ObjectMoveToRotation>()!.SetRotation(120f);
        host.StepSeconds(3f); // the ramp has reached its ceiling, the hopper rests on the floor raising onLanded

        // The counter covers the current thread only, so work on other threads does not disturb
        // it. Anything allocated on loading or first use falls before this reading.
        var before = GC.GetAllocatedBytesForCurrentThread();
        host.StepFrames(120);
        // Read before the assertions, so that their own allocations and lookups are not counted.
        var allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        Assert.True(scene.FindByPath("Lamp")!.ActiveSelf);
        // Shows that the yard was really working, since an idle scene would pass the zero check
        // too. At 0.5 every 0.5 s, even a ramp from zero reaches its maximum of 2 in 2 s, within
        // the 3 s of warm-up.
        Assert.Equal(2f, scene.FindByPath("Slider")!.GetComponent<ObjectMovement>()!.currSpeedIncrement);
        Assert.Equal(0, allocated);
    }

    [Fact]
    public void The_content_check_finds_a_wrong_sound_in_a_kit_field_and_in_a_bound_argument()
    {
        using var copy = new ContentCopy();
        // Both sound names are misspelt on purpose, one in a plain field and one as the argument
        // of a bound method. The other references are valid.
        File.WriteAllText(Path.Combine(copy.Root, "scenes", "KitCheck.json"), """
            { "objects": [
              { "name": "Hopper", "components": [
                { "type": "Rigidbody" },
                { "type": "ObjectUtility" },
                { "type": "RigidBodyUtility", "targetRigidBody": "Hopper", "jumpSfx": "jumpp",
                  "onLanded": [ { "target": "Hopper", "component": "ObjectUtility", "method": "PlayAudio", "arg": "landd" } ] } ] } ] }
            """);

        // Keeps only the findings for the new scene, so the rest of the copied content cannot
        // affect the count.
        var problems = ContentValidator.Validate(copy.Root).Where(p => p.File == "content/scenes/KitCheck.json").ToList();

        // Exactly two also means that the valid references in the scene raise no finding.
        Assert.Equal(2, problems.Count);
        Assert.Contains(problems, p => p.Path == "Hopper/RigidBodyUtility.jumpSfx" && p.Message.Contains("no sound \"jumpp\"", StringComparison.Ordinal));
        // The argument is plain text in the JSON, so the validator has to learn from the bound
        // method, PlayAudio, that it names a sound. The path gives the index of the binding within
        // the event.
        Assert.Contains(problems, p => p.Path == "Hopper/RigidBodyUtility.onLanded[0].arg" && p.Message.Contains("no sound \"landd\"", StringComparison.Ordinal));
    }

    public void Dispose() => yard.Dispose();
}
