using System.Numerics;
using Glimmerfold.Game.Gameplay.Objectives;
using Glimmerfold.Game.Gameplay.Spawning;

namespace Glimmerfold.Game.Gameplay.Items;

/// <summary>For a while, good collectables within reach of the avatar fly to it; hazards keep their course.</summary>
public sealed class MagnetItem : TimedItemEffect
{
    public float radius = 7f;
    public float pullSpeed = 12f;

    private ProgressiveSpawner? spawner;

    /// <summary>Where a collectable at <paramref name="from"/> is after a pull of <paramref name="step"/> towards <paramref name="to"/>; never past it.</summary>
    public static Vector3 PullTowards(Vector3 from, Vector3 to, float step)
    {
        var gap = to - from;
        var distance = gap.Length();
        return distance <= step || distance == 0f ? to : from + (gap * (step / distance));
    }

    protected override void Begin() => spawner = Runtime.FindObjectOfType<ProgressiveSpawner>();

    protected override void Tick(float dt)
    {
        if (spawner is null || spawner.IsDestroyed || Player is null)
        {
            return;
        }

        // What a spawner sends across the field is its child while it lives.
        var target = Player.Transform.Position;
        var field = spawner.Transform;
        var reach = radius * radius;
        for (var i = 0; i < field.ChildCount; i++)
        {
            var child = field.GetChild(i);
            if (!child.GameObject.ActiveInHierarchy
                || child.GameObject.GetComponent<CollectObjectiveController>() is not { isPositive: true })
            {
                continue;
            }

            var at = child.Position;
            if (Vector3.DistanceSquared(at, target) <= reach)
            {
                child.Position = PullTowards(at, target, pullSpeed * dt);
            }
        }
    }
}
