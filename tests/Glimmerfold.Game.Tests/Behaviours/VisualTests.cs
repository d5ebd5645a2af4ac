/*
 * Runs the visual behaviours inside a live scene and checks what they leave on materials,
 * transforms, cameras and animators. Most tests build a KitScene, add components, set their
 * fields, advance with Steps or Seconds, and then read the result. The gradient test uses a
 * HeadlessHost on the repository content instead, because it spawns slices from a content
 * template. An error that a case should cause is announced with Log.Expect before the step or call
 * that logs it.
 */
using System.Numerics;
using Glimmerfold.Engine.Animation;
using Glimmerfold.Engine.Core;
using Glimmerfold.Engine.Hosting;
using Glimmerfold.Engine.Rendering;
using Glimmerfold.Game.Behaviours.Visual;
using Glimmerfold.Game.Tests.Program;
using EngineAnimatorController = Glimmerfold.Engine.Animation.AnimatorController;

namespace Glimmerfold.Game.Tests.Behaviours;

[Collection("Runtime")]
public sealed class VisualTests
{
    [Fact]
    public void A_drifting_texture_moves_its_own_material_at_the_drawn_speed_and_redraws_on_its_timer()
    {
        using var scene = new KitScene();
        var shared = new Material();
        var water = scene.Create("Water");
        var render = water.AddComponent<MeshRenderer>();
        render.material = shared;
        var still = scene.Create("Still").AddComponent<MeshRenderer>();
        still.material = shared;
        var drift = water.AddComponent<MaterialMovement>();
        // Equal bounds leave one possible speed whatever is drawn, so after one second the offset
        // must be 0.5 and -1.
        drift.minMovement = drift.maxMovement = new Vector2(0.5f, -1f);
        drift.timeToChangeRange = new Vector2(0f, 0f); // redrawn every frame: must not hang

        scene.Seconds(1f);

        Assert.Equal(0.5f, render.material.textureOffset.X, 1);
        Assert.Equal(-1f, render.material.textureOffset.Y, 1);
        // Both renderers started on the same material. The offset must land only on the moving
        // renderer's own material, or every object sharing it would drift too.
        Assert.Equal(Vector2.Zero, shared.textureOffset);
        Assert.Same(shared, still.material);
    }

    [Fact]
    public void Tiling_follows_the_footprint_of_the_object()
    {
        using var scene = new KitScene();
        var floor = scene.Create("Floor");
        floor.Transform.LocalScale = new Vector3(4f, 1f, 6f);
        floor.AddComponent<MeshRenderer>();
        floor.AddComponent<MaterialTiling>().offset = new Vector2(0.5f, 2f);
        scene.Steps(1);
        // The X scale is paired with offset.X and the Z scale with offset.Y: 4 × 0.5 = 2 and 6 × 2
        // = 12.
        Assert.Equal(new Vector2(2f, 12f), floor.GetComponent<MeshRenderer>()!.material.textureScale);
    }

    /// <summary>
    /// The step is a percentage of the reference's height, counted from 0 while it does not pass
    /// 100. A step of 30 therefore gives four slices, and 10 gives eleven because 100 itself is
    /// included.
    /// </summary>
    [Theory]
    [InlineData(10f, new[] { 0f, 10f, 20f, 30f, 40f, 50f, 60f, 70f, 80f, 90f, 100f })]
    [InlineData(30f, new[] { 0f, 30f, 60f, 90f })] // 120 is past the top
    [InlineData(0f, new float[0])] // would never reach the top: refused with an error
    [InlineData(-5f, new float[0])]
    public void A_gradient_stacks_a_slice_every_step_of_the_height_from_bottom_to_top(float step, float[] percents)
    {
        using var host = new HeadlessHost(new RuntimeOptions { ContentRoot = RepoPaths.Content });
        // Only a zero or negative step is refused, so only those cases announce an error.
        if (step <= 0f)
        {
            host.Log.Expect("gradientScale");
        }

        var reference = host.Runtime.CreateObject("Tower");
        reference.Transform.LocalScale = new Vector3(1f, 4f, 1f);
        var refRenderer = reference.AddComponent<MeshRenderer>();
        var stack = host.Runtime.CreateObject("Stack");
        stack.Transform.Position = new Vector3(3f, 10f, 5f);
        var gradient = stack.AddComponent<Make3DGradient>();
        gradient.gradientScale = step;
        gradient.refRenderer = refRenderer;
        gradient.gradientTemplate = host.Runtime.Content.GetTemplate("avatar/BlockModel");
        host.StepFrames(1);

        var slices = stack.Transform.Children.Select(c => c.Position).ToArray();
        // The reference is 4 high and the stack sits at Y 10, so the bottom is 10 - 4 / 2 = 8. A
        // slice at 30 percent lies at 8 + 0.3 × 4 = 9.2. X comes from the stack, while Z is
        // expected at 0 although the stack is at 5.
        var expected = percents.Select(p => new Vector3(3f, 8f + (p / 100f * 4f), 0f)).ToArray();
        // The counts are compared first, so a missing slice fails here instead of as an index
        // error in the loop.
        Assert.Equal(expected.Length, slices.Length);
        for (var i = 0; i < expected.Length; i++)
        {
            Assert.True(Vector3.Distance(expected[i], slices[i]) < 1e-4f, $"slice {i}: {slices[i]}, expected {expected[i]}");
        }
    }

    [Fact]
    public void Materials_are_handed_out_by_id_and_a_listener_without_a_record_or_with_a_bad_index_keeps_its_own()
    {
        using var scene = new KitScene();
        // This error belongs to the roof record, whose index 5 points outside a list of one
        // material.
        scene.Host.Log.Expect("is not in its list");
        var red = new Material { name = "red" };
        var blue = new Material { name = "blue" };
        var controller = scene.Add<MeshTextureController>("Painter");
        // Two records share the id "wall" but choose different materials, so a blue wall proves
        // that the first match wins over the later red one.
        controller.textureData =
        [
            new MeshTextureData { id = "wall", materialIndex = 1, materials = [red, blue] },
            new MeshTextureData { id = "wall", materialIndex = 0, materials = [red] },
            new MeshTextureData { id = "roof", materialIndex = 5, materials = [red] },
        ];
        var (wall, roof, door) = (Listener(scene, "wall"), Listener(scene, "roof"), Listener(scene, "door"));
        // The materials are read before the call, so the later reference checks show that the roof
        // and door were left alone.
        var roofOwn = roof.meshRender!.material;
        var doorOwn = door.meshRender!.material;
        controller.listeners = [wall, roof, door];

        controller.ApplyTexture();

        Assert.Same(blue, wall.meshRender!.material); // the first record of the id
        Assert.Same(roofOwn, roof.meshRender.material);
        Assert.Same(doorOwn, door.meshRender.material);
    }

    [Fact]
    public void The_animator_front_end_plays_by_name_and_id_and_locking_blocks_playing_but_not_renaming()
    {
        using var scene = new KitScene();
        var obj = scene.Create("Door");
        var animator = obj.AddComponent<Animator>();
        // The float parameter must exist under this name because the front end writes its speed
        // there. The state names are what the clip names below refer to.
        animator.controller = new EngineAnimatorController
        {
            parameters = [new() { name = "speedMultiplier", type = AnimatorParameterType.Float }],
            states = [new() { name = "Idle" }, new() { name = "Open" }, new() { name = "Slam" }],
        };
        var front = obj.AddComponent<Glimmerfold.Game.Behaviours.Visual.AnimatorController>();
        front.animSpeedMultiplier = 2f;
        var open = new AnimatorData { animId = "open", animClipToPlay = "Open" };
        var raised = new List<string>();
        open.animEvent.AddListener(() => raised.Add("open"));
        // The second entry repeats the id on purpose: triggering must pick the first one, while
        // ChangeClip must change both.
        front.animList = [open, new AnimatorData { animId = "open", animClipToPlay = "Open" }];
        front.onAnimEvent.AddListener(() => raised.Add("anim"));
        front.onDelayedAnimEvent.AddListener(() => raised.Add("delayed"));
        front.eventDelay = 0.5f;
        scene.Steps(1);
        Assert.Equal(2f, animator.GetFloat("speedMultiplier"));

        front.TriggerAnimation("open");
        Assert.True(animator.IsInState("Open"));
        Assert.Same(open, front.currAnimData);

        // Playing by state name moves the animator but leaves currAnimData on the last triggered
        // entry.
        front.PlayAnimation("Idle");
        front.TriggerAnimation("unknown"); // nothing matches: the current entry and the state stay
        Assert.True(animator.IsInState("Idle"));
        Assert.Same(open, front.currAnimData);

        // While locked, the requested name is still stored in animToPlay, but the animator stays
        // in Idle. The blocked trigger does not overwrite that name with its own clip.
        front.SetLock(true);
        front.PlayAnimation("Slam");
        front.TriggerAnimation("open");
        Assert.True(animator.IsInState("Idle"));
        Assert.Equal("Slam", front.animToPlay);
        // The argument is an id and a new clip name separated by a space. With the clip name
        // missing, as in the later call, the entries keep their clips and an error is logged.
        front.ChangeClip("open Slam");
        Assert.All(front.animList, d => Assert.Equal("Slam", d.AnimClip));

        scene.Host.Log.Expect("ChangeClip");
        front.ChangeClip("open");
        Assert.All(front.animList, d => Assert.Equal("Slam", d.AnimClip));

        // The amount is added to the current multiplier, 2 + 0.5 = 2.5, and reaches the animator
        // without another frame.
        front.IncrementAnimSpeedMultiplier(0.5f);
        Assert.Equal(2.5f, animator.GetFloat("speedMultiplier"));

        // The shared event fires before the current entry's own, which is still "open". The list
        // was empty until now, so the earlier triggers raised nothing. The delayed event needs 0.5
        // seconds, which the 0.6 second wait covers.
        front.TriggerEvent();
        Assert.Equal(new[] { "anim", "open" }, raised);
        scene.Seconds(0.6f);
        Assert.Equal(new[] { "anim", "open", "delayed" }, raised);
    }

    /// <summary>
    /// Rejected values leave the camera at its starting size of 5 or field of view of 60. A size
    /// must be above 0, and 0 and 180 are both refused as angles. The fov text holds the angle and
    /// then the duration in seconds.
    /// </summary>
    [Theory]
    [InlineData("orthographic", 8f, 8f)]
    [InlineData("orthographic", 0f, 5f)]
    [InlineData("orthographic", -3f, 5f)]
    [InlineData("fov", "40 0.2", 40f)]
    [InlineData("fov", "0 0.2", 60f)]
    [InlineData("fov", "180 0.2", 60f)]
    [InlineData("fov", "40", 60f)] // no duration: nothing changes, and it says so
    public void A_camera_zoom_tweens_to_sane_values_and_ignores_the_rest(string kind, object value, float expected)
    {
        using var scene = new KitScene();
        var camObj = scene.Create("Camera");
        var cam = camObj.AddComponent<Camera>();
        var zoom = camObj.AddComponent<CameraController>();
        zoom.orthoSizeTransitionTime = 0.2f;
        scene.Steps(1);
        if (kind == "fov" && value is "40")
        {
            scene.Host.Log.Expect("TweenFOV");
        }

        if (kind == "orthographic")
        {
            zoom.TweenOrthoSize(Convert.ToSingle(value, System.Globalization.CultureInfo.InvariantCulture));
        }
        else
        {
            zoom.TweenFOV((string)value);
        }

        // Both tweens last 0.2 seconds, so by now they have ended and the final value is read, not
        // one on the way.
        scene.Seconds(0.5f);
        Assert.Equal(expected, kind == "orthographic" ? cam.orthographicSize : cam.fieldOfView, 3);
    }

    [Fact]
    public void The_aim_arrow_turns_stretches_and_shows_only_while_allowed()
    {
        using var scene = new KitScene();
        var arrow = scene.Add<AimArrow>("Arrow");
        arrow.maxForce = new Vector3(0f, 200f, 0f);
        arrow.newScale = new Vector3(0.5f, 1f, 0.5f);

        arrow.SetRotation(30f);
        arrow.SetScale(new Vector3(0f, 100f, 0f));
        // A rotation of 30 turns the arrow by -30 around Z, which reads back as 330.
        Assert.Equal(330f, arrow.Transform.LocalEulerAngles.Z, 3);
        // The Y force sets the length as a share of the maximum: 100 / 200 × newScale.Y 1 = 0.5. X
        // and Z are taken from newScale.
        Assert.Equal(new Vector3(0.5f, 0.5f, 0.5f), arrow.Transform.LocalScale);

        arrow.SetCanMakeVisible(false);
        arrow.SetAimVisibility(false);
        // Asking to show the arrow while it is not allowed must leave it hidden. Once allowed, the
        // test asks again before expecting it to appear.
        arrow.SetAimVisibility(true);
        Assert.False(arrow.GameObject.ActiveSelf);
        arrow.SetCanMakeVisible(true);
        arrow.SetAimVisibility(true);
        Assert.True(arrow.GameObject.ActiveSelf);

        // No maximum: the arrow keeps its length and the fault is told once, however often the drag asks.
        scene.Host.Log.Expect("maxForce.y is 0");
        arrow.maxForce = Vector3.Zero;
        arrow.SetScale(new Vector3(0f, 50f, 0f));
        arrow.SetScale(new Vector3(0f, 70f, 0f));
        Assert.Equal(new Vector3(0.5f, 0.5f, 0.5f), arrow.Transform.LocalScale);
        Assert.Single(scene.Host.Log.Errors, e => e.Contains("maxForce.y is 0", StringComparison.Ordinal));
    }

    /// <summary>
    /// Makes a panel with its own renderer and a listener tied to it by id. The renderer has to be
    /// added before the listener's field is filled from GetComponent.
    /// </summary>
    private static MeshTextureChangeListener Listener(KitScene scene, string id)
    {
        var obj = scene.Create("Panel-" + id);
        obj.AddComponent<MeshRenderer>();
        var listener = obj.AddComponent<MeshTextureChangeListener>();
        listener.id = id;
        listener.meshRender = obj.GetComponent<MeshRenderer>();
        return listener;
    }
}
