namespace Glimmerfold.Engine.Physics;

/// <summary>
/// A component on a collider's object that hears the pointer pressed on that collider in the 3D world, every frame
/// it is held (wherever the pointer has moved since), and its release. Presses that begin on a UI widget never
/// reach the world.
/// </summary>
public interface IColliderPointerHandler
{
    void OnColliderPointerDown();

    void OnColliderPointerDrag();

    void OnColliderPointerUp();
}
