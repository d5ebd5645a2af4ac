using Glimmerfold.Engine.Core;
using Glimmerfold.Engine.Input;
using Glimmerfold.Engine.Physics;
using Glimmerfold.Engine.Scenes;
using Glimmerfold.Game.Gameplay.Collectibles;
using Glimmerfold.Game.Gameplay.Obstacles;
using Glimmerfold.Game.Race;

namespace Glimmerfold.Game.Autoplay;

/// <summary>
/// Plays a race the way a person would with the keys: it looks down the track ahead of its racer, weighs each lane
/// by what is coming on it (a barrier or an item the list says to avoid is to be kept clear of, a boost pad, a coin
/// or an item on the list is worth the lane) and steps one lane at a time towards the best, and jumps what lies
/// across the whole track when it is the right distance away. It presses only arrow keys and Space.
/// </summary>
public sealed class RaceBot : ILevelBot
{
    private const float Horizon = 26f;
    private const float Behind = 0.6f;
    private const float LaneHalfWidth = 0.9f;

    // What across the track must be jumped, judged by its width: a lane's barrier is two lanes wide at most.
    private const float AcrossWidth = 5f;

    private readonly List<(float X, float Z, float Width, float Value, bool Jump)> ahead = [];
    private RaceManager race = null!;
    private RacerInputController hands = null!;
    private float jumpedAt = float.NegativeInfinity;
    private bool wasSlowed;

    public string Name => "race";

    public int DecisionFrames => 2;

    /// <summary>A race scene: its flow object with the race manager and the racer input on it.</summary>
    public bool Handles(Scene level) =>
        level.Find(AutoplayNames.Race) is { } flow && flow.GetComponent<RaceManager>() is not null && flow.GetComponent<RacerInputController>() is not null;

    public void Think(AutoplayContext context)
    {
        if (race is null)
        {
            race = context.Find<RaceManager>(AutoplayNames.Race);
            hands = context.Find<RacerInputController>(AutoplayNames.Race);
        }

        var racer = hands.racerController;
        if (racer is null || !race.IsRaceActive || racer.hasWon || racer.laneController is not { } lanes)
        {
            return;
        }

        Look(context.Runtime, racer);
        var x = racer.Transform.Position.X;
        if (racer.IsLaneLocked != wasSlowed)
        {
            wasSlowed = racer.IsLaneLocked;
            if (wasSlowed)
            {
                context.Trace($"{context.Elapsed:0.00} s: slowed to {racer.currSpeed:0.0} on lane {racer.currLaneIndex} at x {x:0.0}");
            }
        }

        var speed = MathF.Max(racer.currSpeed, 1f);
        if (ShouldJump(context, racer, x, speed))
        {
            jumpedAt = context.Now;
            context.Trace($"{context.Elapsed:0.00} s: jump at x {x:0.0}");
            context.Input.PressKey(Key.Space);
            return;
        }

        if (racer.IsLaneLocked || racer.IsChangingLane)
        {
            return;
        }

        var current = racer.currLaneIndex;
        var best = current;
        var bestValue = LaneValue(lanes, current, x, speed) + 0.5f;
        for (var lane = racer.leftLaneIndex; lane <= racer.rightLaneIndex; lane++)
        {
            // A lane two away is reached through the one between: it must be passable now.
            var step = lane < current ? current - 1 : current + 1;
            if (lane == current || (Math.Abs(lane - current) > 1 && LaneValue(lanes, step, x, speed, near: true) < -1f))
            {
                continue;
            }

            var value = LaneValue(lanes, lane, x, speed) - (0.2f * Math.Abs(lane - current));
            if (value > bestValue)
            {
                (best, bestValue) = (lane, value);
            }
        }

        if (best != current)
        {
            context.Trace($"{context.Elapsed:0.00} s: lane {current} to {best} at x {x:0.0}");
            context.Input.PressKey(best < current ? Key.Left : Key.Right);
        }
    }

    // Everything on the track ahead that changes a racer's run, with what it is worth to the bot.
    private void Look(Runtime runtime, RacerController racer)
    {
        ahead.Clear();
        var x = racer.Transform.Position.X;
        foreach (var obstacle in runtime.FindObjectsOfType<Obstacle>())
        {
            var p = obstacle.Transform.Position;
            if (p.X < x - Behind || p.X > x + Horizon || obstacle.obstacleData is not { } data)
            {
                continue;
            }

            var width = obstacle.GetComponent<Collider>()?.Bounds.Size.Z ?? 1f;
            var slows = Slows(data, racer.currSpeed);
            ahead.Add((p.X, p.Z, width, slows ? -10f : 3f, slows && width > AcrossWidth));
        }

        var list = runtime.FindObjectOfType<CollectibleManager>();
        foreach (var item in runtime.FindObjectsOfType<Collectible>())
        {
            var p = item.Transform.Position;
            if (item.IsCollected || p.X < x - Behind || p.X > x + Horizon)
            {
                continue;
            }

            var value = item switch
            {
                IdMatchCollectible m when list is not null => list.IsInList(m.id) ? Wanted(list, m.id) : -12f,
                Coin => 0.6f,
                _ => 0f,
            };
            ahead.Add((p.X, p.Z, 1f, value, false));
        }
    }

    private static float Wanted(CollectibleManager list, string id) =>
        list.currShoppingList.Exists(r => r.CollectId == id && !r.HasClearedItem()) ? 4f : 0f;

    private static bool Slows(ObstacleData data, float speed) => data.CurrAdjustType switch
    {
        SpeedAdjutMethod.Flat => data.SpeedChangeVal < 0f,
        SpeedAdjutMethod.Percentile => data.SpeedChangeVal < 1f,
        SpeedAdjutMethod.Set => data.SpeedChangeVal <= speed,
        _ => false,
    };

    // What lies on the lane ahead, nearer things counting more; "near" looks only at what a lane change would cross.
    private float LaneValue(LaneController lanes, int lane, float x, float speed, bool near = false)
    {
        var z = lanes.GetLanePosition(lane);
        var reach = near ? speed * 0.6f : Horizon;
        var value = 0f;
        foreach (var (ox, oz, width, worth, jump) in ahead)
        {
            var d = ox - x;
            if (jump || d > reach || MathF.Abs(oz - z) > LaneHalfWidth + (width * 0.5f) - 0.5f)
            {
                continue;
            }

            // Too close to change anything about: a lane holding something bad right here is still bad to enter.
            var weight = worth < 0f ? 1f / (1f + (MathF.Max(d, 0f) / (speed * 0.8f))) : 1f / (1f + (MathF.Max(d, 0f) / (speed * 1.2f)));
            value += worth * weight;
        }

        return value;
    }

    // A jump lifts the racer over a low bar for most of its flight: take off so that the middle of the flight is
    // over the bar, at the racer's speed now.
    private bool ShouldJump(AutoplayContext context, RacerController racer, float x, float speed)
    {
        if (context.Now - jumpedAt < 0.9f || racer.rb is not { } body)
        {
            return false;
        }

        var g = MathF.Max(MathF.Abs(context.Runtime.Physics.Gravity.Y), 0.1f);
        var rise = racer.jumpForce.Y / body.Mass * context.Runtime.Time.FixedDeltaTime;
        var flight = 2f * rise / g;
        foreach (var (ox, _, _, _, jump) in ahead)
        {
            var d = ox - x;
            if (jump && d > 0f && d <= speed * flight * 0.5f)
            {
                return true;
            }
        }

        return false;
    }
}
