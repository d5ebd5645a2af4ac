/*
 * Keeps a camera parented to the winner, so the winner's movement carries it and FixedUpdate adds
 * only the orbit. Start attaches a winner that is already set; SetTarget attaches a new one.
 */
using System.Numerics;
using Glimmerfold.Engine.Core;
using Glimmerfold.Engine.Rendering;

namespace Glimmerfold.Game.Race;

/// <summary>Circles the winner once the race is decided: made the winner's child, then turned around it every physics step.</summary>
public sealed class VictoryCamera : Component
{
    public Camera? victoryCam;
    public GameObject? winner;
    public Vector3 rotateAxis = Vector3.UnitY;
    public float rotateSpeed = 30f;
    public Vector3 camOffset = new(0f, 2f, -5f);

    public void SetTarget(GameObject newWinner)
    {
        winner = newWinner;
        var cam = CameraTransform;
        cam.SetParent(newWinner.Transform, worldPositionStays: true);
        // Must follow SetParent: the offset is in the winner's local space and replaces the kept
        // world position.
        cam.LocalPosition = camOffset;
    }

    protected override void Start()
    {
        if (winner is not null)
        {
            // Keeps the camera's current world position as the orbit's start; camOffset is not
            // applied here.
            CameraTransform.SetParent(winner.Transform, worldPositionStays: true);
        }
    }

    protected override void FixedUpdate()
    {
        if (winner is null || winner.IsDestroyed || victoryCam is null)
        {
            return;
        }

        // Scaled by the step's time: at speed 30, a 0.02 second step turns 0.6.
        victoryCam.Transform.RotateAround(winner.Transform.Position, rotateAxis, rotateSpeed * Time.DeltaTime);
    }

    private Transform CameraTransform => victoryCam is not null ? victoryCam.Transform : Transform;
}
