/*
 * Checks how presses and drags made through the headless host's input reach components that
 * implement IColliderPointerHandler. Each test builds a scene with a tagged camera at the origin
 * and a crate 10 m along Z, turns world points into screen positions with Screen, feeds those to
 * the input and steps frames so that the events are delivered. PointerLog notes the calls in the
 * order they arrive, and the tests judge the outcome from that list.
 */
using System.Numerics;
using Glimmerfold.Engine.Core;
using Glimmerfold.Engine.Physics;
using Glimmerfold.Engine.Rendering;
using Glimmerfold.Engine.UI;

namespace Glimmerfold.Engine.Tests.Physics;

public sealed class ColliderPointerTests
{
    [Fact]
    public void A_press_on_a_collider_is_held_through_the_drag_and_released_on_the_same_object()
    {
        using var scene = new PhysicsTestScene();
        var cam = MainCamera(scene);
        var (box, _) = scene.Box("Crate", new Vector3(0f, 0f, 10f), Vector3.One);
        var crate = box.AddComponent<PointerLog>();
        var (other, _) = scene.Box("Other", new Vector3(4f, 0f, 10f), Vector3.One);
        var bystander = other.AddComponent<PointerLog>();
        scene.Steps(1);

        var at = Screen(cam, box.Transform.Position);
        scene.Host.Input.Drag(at, Screen(cam, other.Transform.Position), 5);
        scene.Steps(10);

        // Moving off the crate (even over another collider) keeps the press where it began.
        Assert.Equal("Down", crate.Events[0]);
        Assert.Equal("Up", crate.Events[^1]);
        // A lower bound rather than an exact count, so the test does not depend on whether the
        // first or last move of the drag is reported as well.
        Assert.True(crate.Events.Count(e => e == "Drag") >= 4);
        Assert.Empty(bystander.Events);
        Assert.Null(scene.Runtime.GetSystem<ColliderPointerSystem>()!.PressedObject);
    }

    [Fact]
    public void A_press_on_empty_space_or_on_a_widget_reaches_no_collider()
    {
        using var scene = new PhysicsTestScene();
        var cam = MainCamera(scene);
        var (box, _) = scene.Box("Crate", new Vector3(0f, 0f, 10f), Vector3.One);
        var crate = box.AddComponent<PointerLog>();
        scene.Steps(1);

        // The crate reaches 0.5 m from its centre, so a point 3 m off in both X and Y at the same
        // depth misses it.
        scene.Host.Input.Click(Screen(cam, new Vector3(3f, 3f, 10f)));
        scene.Steps(3);
        Assert.Empty(crate.Events);

        var canvas = scene.Runtime.CreateObject("Canvas").AddComponent<Canvas>();
        var rt = scene.Runtime.CreateObject("Cover", canvas.Transform).AddComponent<RectTransform>();
        // Anchors from zero to one with no extra size stretch the image over the whole canvas, so
        // it also covers the crate's place on the screen.
        rt.anchorMin = Vector2.Zero;
        rt.anchorMax = Vector2.One;
        rt.sizeDelta = Vector2.Zero;
        rt.GameObject.AddComponent<Image>();
        scene.Steps(1);
        scene.Host.Input.Click(Screen(cam, box.Transform.Position));
        scene.Steps(3);
        Assert.Empty(crate.Events);
    }

    [Fact]
    public void An_object_destroyed_while_pressed_is_let_go_without_a_release()
    {
        using var scene = new PhysicsTestScene();
        var cam = MainCamera(scene);
        var (box, _) = scene.Box("Crate", new Vector3(0f, 0f, 10f), Vector3.One);
        var crate = box.AddComponent<PointerLog>();
        scene.Steps(1);

        scene.Host.Input.PointerDown(Screen(cam, box.Transform.Position));
        scene.Steps(2);
        scene.Runtime.Destroy(box);
        // The destruction has to land before the pointer goes up; otherwise the crate could still
        // receive an ordinary release.
        scene.Steps(2);
        scene.Host.Input.PointerUp();
        scene.Steps(2);

        Assert.Equal("Down", crate.Events[0]);
        Assert.DoesNotContain("Up", crate.Events);
    }

    private static Camera MainCamera(PhysicsTestScene scene)
    {
        var go = scene.Create("Camera", Vector3.Zero);
        go.Tag = Camera.MainCameraTag;
        return go.AddComponent<Camera>();
    }

    private static Vector2 Screen(Camera cam, Vector3 world)
    {
        var p = cam.WorldToScreenPoint(world);
        // Input takes a flat position, so the projected depth is dropped.
        return new Vector2(p.X, p.Y);
    }

    private sealed class PointerLog : Component, IColliderPointerHandler
    {
        public List<string> Events { get; } = [];

        public void OnColliderPointerDown() => Events.Add("Down");

        public void OnColliderPointerDrag() => Events.Add("Drag");

        public void OnColliderPointerUp() => Events.Add("Up");
    }
}
