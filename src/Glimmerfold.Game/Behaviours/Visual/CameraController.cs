using Glimmerfold.Engine.Core;
using Glimmerfold.Engine.Diagnostics;
using Glimmerfold.Engine.Rendering;
using Glimmerfold.Engine.Tweens;

namespace Glimmerfold.Game.Behaviours.Visual;

/// <summary>Zooms its camera: orthographic size or field of view, tweened. Sizes of 0 or less, and views of 180 degrees or more, are refused.</summary>
public sealed class CameraController : Component
{
    public const float MaxFieldOfView = 180f;

    public float orthoSizeTransitionTime = 0.5f;

    // Kept for scene data that sets it (the follower of the camera); nothing here reads it.
    public Component? tracker;
    public Camera? cam;

    public void TweenOrthoSize(float newOrthoSize)
    {
        if (!(newOrthoSize > 0f) || !float.IsFinite(newOrthoSize))
        {
            Log.Warning("CameraController on {0}: orthographic size {1} is not above 0; ignored", GameObject.Path, newOrthoSize);
            return;
        }

        cam?.TweenOrthographicSize(newOrthoSize, orthoSizeTransitionTime);
    }

    /// <summary><paramref name="FOVData"/> is a field of view and a duration in seconds separated by one blank.</summary>
    public void TweenFOV(string FOVData)
    {
        if (!TwoPartText.TryNumbers(FOVData, nameof(TweenFOV), out var fov, out var seconds))
        {
            return;
        }

        if (!(fov > 0f) || !(fov < MaxFieldOfView))
        {
            Log.Warning("CameraController on {0}: field of view {1} is outside (0, 180); ignored", GameObject.Path, fov);
            return;
        }

        cam?.TweenFieldOfView(fov, seconds);
    }

    protected override void Start() => cam = GetComponent<Camera>();
}
