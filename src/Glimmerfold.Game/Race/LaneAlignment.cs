using Glimmerfold.Engine.Core;

namespace Glimmerfold.Game.Race;

/// <summary>Puts its object on a lane when it first starts (a prop or a pickup placed along the track).</summary>
public sealed class LaneAlignment : Component
{
    public int targetLane;
    public LaneController? laneController;

    protected override void Start()
    {
        laneController ??= Runtime.FindObjectOfType<LaneController>();
        if (laneController is null || targetLane <= 0 || targetLane > laneController.LaneCount)
        {
            return;
        }

        var p = Transform.Position;
        p.Z = laneController.GetLanePosition(targetLane);
        Transform.Position = p;
    }
}
