using System.Numerics;
using Glimmerfold.Engine.Core;
using Glimmerfold.Engine.Physics;
using Glimmerfold.Engine.Rendering;
using Glimmerfold.Game.Core;

namespace Glimmerfold.Game.Behaviours.Interaction;

/// <summary>
/// Lets the player press this object's collider and drag it: the object keeps the offset it had to the pointer's
/// world point when pressed. With <see cref="resetOnDragEnd"/> a release puts it back where it started.
/// </summary>
public sealed class ObjectDrag : Component, IColliderPointerHandler
{
    // Kept for scene data that sets them; the pointer's world point is always taken at depth 0 of the main camera.
    public float targetPerspectiveDepth;
    public bool canDragAtStart;
    public bool resetOnDragEnd;
    public Camera? currCamera;
    public GameObject? dragObject;
    public DragEvent OnDragStart = new();
    public DragEvent OnDragEnd = new();
    public bool isUsingPerspectiveCamera = true;
    public bool canDrag = true;
    public Vector3 offset;
    public Vector3 startPos;
    public Vector3 mouseWorldPos;

    public void SetDraggable(bool newCanDrag) => canDrag = newCanDrag;

    public void OnColliderPointerDown()
    {
        if (!canDrag)
        {
            return;
        }

        offset = Transform.Position - PointerWorldPoint();
        OnDragStart.Invoke(dragObject!);
    }

    public void OnColliderPointerDrag()
    {
        if (canDrag)
        {
            Transform.Position = PointerWorldPoint() + offset;
        }
    }

    public void OnColliderPointerUp()
    {
        if (resetOnDragEnd)
        {
            Transform.Position = startPos;
            OnDragEnd.Invoke(dragObject!);
        }
    }

    protected override void Start()
    {
        currCamera ??= Runtime.MainCamera;
        isUsingPerspectiveCamera = currCamera is { orthographic: false };
        startPos = Transform.Position;
        canDrag = canDragAtStart;
    }

    private Vector3 PointerWorldPoint()
    {
        mouseWorldPos = Utilities.GetScreenToWorld(new Vector3(Input.PointerPosition, 0f));
        return mouseWorldPos;
    }
}
