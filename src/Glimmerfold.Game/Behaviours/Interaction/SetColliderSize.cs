using System.Numerics;
using Glimmerfold.Engine.Core;
using Glimmerfold.Engine.Physics;
using Glimmerfold.Engine.Rendering;

namespace Glimmerfold.Game.Behaviours.Interaction;

/// <summary>Fits the object's box collider to its mesh (the box grown to hold the object's origin), plus an offset.</summary>
public sealed class SetColliderSize : Component
{
    public Vector3 sizeOffset;
    public BoxCollider? objCollider;
    public MeshRenderer? objRender;

    public void SetColliderSizeToRenderer()
    {
        objCollider ??= GetComponent<BoxCollider>();
        objRender ??= GetComponent<MeshRenderer>();
        if (objCollider is null || objRender is null)
        {
            return;
        }

        var local = objRender.LocalBounds;
        var min = Vector3.Min(local.Center - local.Extents, Vector3.Zero);
        var max = Vector3.Max(local.Center + local.Extents, Vector3.Zero);
        var scale = Transform.LocalScale;
        var size = max - min + sizeOffset;
        objCollider.Center = Vector3.Zero;

        // A flat axis (scale 0) would make the box endless; it keeps the unscaled size instead.
        objCollider.Size = new Vector3(Divide(size.X, scale.X), Divide(size.Y, scale.Y), Divide(size.Z, scale.Z));
    }

    private static float Divide(float size, float scale) => scale == 0f ? size : size / scale;
}
