using System.Numerics;
using Glimmerfold.Engine.Core;
using Glimmerfold.Engine.Mathematics;

namespace Glimmerfold.Engine.Rendering;

/// <summary>
/// Something drawn in the world. Live renderers are listed on the runtime (<see cref="Runtime.Renderers"/>) so the
/// backend walks a flat list instead of the scene tree. Subclasses that override OnEnable/OnDisable call the base.
/// </summary>
public abstract class Renderer : Component
{
    public Material material = new();

    private Material? ownMaterial;

    /// <summary>
    /// Multiplied with the material's colour. Tinting here instead of changing the material lets many renderers keep
    /// one look in common, so the backend can draw them together.
    /// </summary>
    public Color color = Color.White;

    /// <summary>
    /// This renderer's own material, to change (a drifting texture offset, a tiling scale) without touching other
    /// renderers that were handed the same one. The first read copies <see cref="material"/>; later reads answer the
    /// same copy, until <see cref="material"/> is replaced.
    /// </summary>
    public Material InstanceMaterial
    {
        get
        {
            if (!ReferenceEquals(ownMaterial, material))
            {
                ownMaterial = material.Clone();
                material = ownMaterial;
            }

            return material;
        }
    }

    /// <summary>The box the renderer occupies before its transform, centred on the object's origin unless offset.</summary>
    public abstract Bounds LocalBounds { get; }

    /// <summary>The placement the renderer is drawn with: its own transform unless a subclass follows another.</summary>
    public virtual Transform DrawTransform => Transform;

    /// <summary>World-space box around what is drawn.</summary>
    public Bounds Bounds => LocalBounds.Transform(DrawTransform.LocalToWorldMatrix);

    /// <summary>Drawn by the main camera this frame: live, on a layer the camera sees and inside its frustum.</summary>
    public bool IsVisible => Runtime.MainCamera is { } cam && IsVisibleFrom(cam);

    public bool IsVisibleFrom(Camera camera) =>
        IsVisibleFrom(camera, camera.ViewProjectionMatrix);

    /// <summary>The same test with the camera's view-projection computed once by a caller that checks many renderers.</summary>
    public bool IsVisibleFrom(Camera camera, in Matrix4x4 viewProjection) =>
        IsVisibleFrom(camera, viewProjection, out _);

    /// <summary>
    /// The same test, handing back the draw transform's local-to-world matrix (set only when visible) so a drawing
    /// caller does not walk the hierarchy a second time.
    /// </summary>
    public bool IsVisibleFrom(Camera camera, in Matrix4x4 viewProjection, out Matrix4x4 localToWorld)
    {
        if (!IsActiveAndEnabled || !camera.SeesLayer(GameObject.Layer))
        {
            localToWorld = default;
            return false;
        }

        localToWorld = DrawTransform.LocalToWorldMatrix;
        return Camera.IntersectsFrustum(viewProjection, LocalBounds.Transform(localToWorld));
    }

    protected override void OnEnable() => Runtime.AddRenderer(this);

    protected override void OnDisable() => Runtime.RemoveRenderer(this);
}
