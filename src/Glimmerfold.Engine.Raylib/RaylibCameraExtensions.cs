using Glimmerfold.Engine.Rendering;
using Raylib_cs;

namespace Glimmerfold.Engine.Raylib;

public static class RaylibCameraExtensions
{
    /// <summary>
    /// A Raylib camera for its billboard helpers (DrawBillboard*), which derive "right" from a right-handed look-at
    /// of the camera rather than from the matrices already set. Aiming it backwards makes that look-at's right
    /// our right, so billboards are not mirrored. Do not use it with BeginMode3D: the pass already runs inside ours.
    /// </summary>
    public static Camera3D ToBillboardCamera(this Camera camera)
    {
        var t = camera.Transform;
        var position = t.Position;
        return new Camera3D(position, position - t.Forward, t.Up, camera.FieldOfView, camera.orthographic ? CameraProjection.Orthographic : CameraProjection.Perspective);
    }
}
