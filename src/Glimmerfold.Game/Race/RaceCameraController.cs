using System.Numerics;
using Glimmerfold.Engine.Core;
using Glimmerfold.Engine.Rendering;

namespace Glimmerfold.Game.Race;

/// <summary>A racer's own follow camera, off until the player picks that racer.</summary>
public sealed class RaceCameraController : Component
{
    public Camera? targetCamera;

    // Kept for scene data; the camera's place is its object's, under the racer.
    public Vector3 camOffset;

    public Camera? TargetCamera => targetCamera;

    public void ActivateCam() => targetCamera?.GameObject.SetActive(true);

    protected override void Start() => targetCamera?.GameObject.SetActive(false);
}
