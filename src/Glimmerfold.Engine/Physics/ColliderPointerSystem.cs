using Glimmerfold.Engine.Core;

namespace Glimmerfold.Engine.Physics;

/// <summary>
/// Turns the pointer into presses on 3D colliders: a press that does not start on UI casts a ray from the main
/// camera through the pointer, and the object of the nearest collider it hits (triggers included) keeps the press
/// until release, hearing a drag every frame in between. Runs after the UI pass, so it knows whether the UI took
/// the press; it never creates the physics world itself, and a scene without one costs nothing.
/// </summary>
public sealed class ColliderPointerSystem : RuntimeSystem
{
    private GameObject? pressed;

    public override int Order => 10;

    /// <summary>The object holding the current press, or null.</summary>
    public GameObject? PressedObject => pressed is { IsDestroyed: false } ? pressed : null;

    protected internal override void EarlyUpdate()
    {
        var input = Runtime.Input;
        if (pressed is not null)
        {
            if (pressed.IsDestroyed)
            {
                pressed = null;
            }
            else if (input.GetMouseButton(0))
            {
                Deliver(pressed, Phase.Drag);
                return;
            }
            else
            {
                var released = pressed;
                pressed = null;
                Deliver(released, Phase.Up);
            }
        }

        if (!input.GetMouseButtonDown(0) || input.PointerOverUi || Runtime.GetSystem<PhysicsWorld>() is not { } physics
            || Runtime.MainCamera is not { } camera)
        {
            return;
        }

        var ray = camera.ScreenPointToRay(input.PointerPosition);
        if (physics.Raycast(ray, out var hit) && hit.Collider is { } collider && collider.GameObject is { } target)
        {
            pressed = target;
            Deliver(target, Phase.Down);
        }
    }

    public override void Dispose() => pressed = null;

    private static void Deliver(GameObject target, Phase phase)
    {
        var components = target.Components;
        for (var i = 0; i < components.Count; i++)
        {
            if (components[i] is not IColliderPointerHandler handler || !components[i].IsActiveAndEnabled)
            {
                continue;
            }

            try
            {
                switch (phase)
                {
                    case Phase.Down:
                        handler.OnColliderPointerDown();
                        break;
                    case Phase.Drag:
                        handler.OnColliderPointerDrag();
                        break;
                    default:
                        handler.OnColliderPointerUp();
                        break;
                }
            }
            catch (Exception ex)
            {
                Guard.Report(ex, "pointer " + phase, target.Path);
            }
        }
    }

    private enum Phase
    {
        Down,
        Drag,
        Up,
    }
}
