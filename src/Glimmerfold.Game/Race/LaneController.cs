using Glimmerfold.Engine.Core;
using Glimmerfold.Engine.Diagnostics;

namespace Glimmerfold.Game.Race;

/// <summary>The track's lanes: lane n (from 1) runs at the world z of the n-th marker.</summary>
public sealed class LaneController : Component
{
    public List<GameObject?> lanes = [];

    public int LaneCount => lanes.Count;

    /// <summary>
    /// The z of lane <paramref name="targetLane"/>. A number outside 1..<see cref="LaneCount"/> is a designer's slip
    /// (the lane fields default to 0): it is clamped into range with an error, so the racer stays on the track.
    /// </summary>
    public float GetLanePosition(int targetLane)
    {
        if (lanes.Count == 0)
        {
            Log.Error("LaneController on {0} has no lanes; lane {1} taken as z 0", GameObject.Path, targetLane);
            return 0f;
        }

        if (targetLane < 1 || targetLane > lanes.Count)
        {
            var clamped = Math.Clamp(targetLane, 1, lanes.Count);
            Log.Error("LaneController on {0}: lane {1} is outside 1..{2}; lane {3} used", GameObject.Path, targetLane, lanes.Count, clamped);
            targetLane = clamped;
        }

        var marker = lanes[targetLane - 1];
        return marker is null ? 0f : marker.Transform.Position.Z;
    }
}
