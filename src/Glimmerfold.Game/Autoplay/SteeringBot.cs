using System.Numerics;
using Glimmerfold.Engine.Core;
using Glimmerfold.Engine.Input;
using Glimmerfold.Engine.Physics;
using Glimmerfold.Engine.Rendering;
using Glimmerfold.Engine.Scenes;
using Glimmerfold.Game.Gameplay.Objectives;
using Glimmerfold.Game.Gameplay.Player;
using Glimmerfold.Game.Gameplay.Spawning;
using Glimmerfold.Game.Levels;

namespace Glimmerfold.Game.Autoplay;

/// <summary>
/// Plays a level where objectives come at the avatar (a run, an obstacle run, an arena, the clock, the endless
/// scene) the way a person would: a finger held down on the avatar and slid towards the nearest pickup worth having
/// while keeping clear of what hurts. It only ever moves the pointer; the avatar follows it through the game's own
/// input path, at the avatar's own speed, inside the camera's view.
/// </summary>
public sealed class SteeringBot : ILevelBot
{
    // The bot roams the lower part of the view: room to see what falls in a run; an arena, where nothing falls, is
    // played across the hall, short of the HUD at its top.
    public const float RunShare = 0.45f;
    public const float ArenaShare = 0.85f;

    private const float Horizon = 0.9f;
    private const float SimStep = 1f / 30f;
    private const float HazardMargin = 0.45f;

    private readonly List<Vector3> candidates = [];
    private readonly List<Seen> seen = [];
    private float fieldShare = RunShare;
    private PropHazard[] props = [];
    private Vector3[] propsWere = [];
    private float propsSeenAt = float.NaN;
    private PlayerController player = null!;
    private PlayerModelController model = null!;
    private TapMove mover = null!;
    private SphereCollider hitbox = null!;
    private ProgressiveSpawner spawner = null!;
    private Camera camera = null!;
    private bool looked;
    private bool pressed;

    /// <summary>How an objective looks to a player: worth touching, to be avoided, or neither.</summary>
    public enum Kind
    {
        Good,
        Bad,
        Neutral,
    }

    public string Name => "steering";

    // Decisions at 30 Hz: a person does not re-aim every frame, and it halves the bot's cost.
    public int DecisionFrames => 2;

    /// <summary>Judges an objective as a player does by its look, for the avatar's model and shield as they are.</summary>
    public static Kind Judge(ObjectiveController o, string variant, bool immune)
    {
        var kind = o switch
        {
            CollectObjectiveController c => c.isPositive ? Kind.Good : Kind.Bad,
            PropHazard => Kind.Bad,
            GrowObjectiveController => Kind.Good,
            ImmuneObjective => immune ? Kind.Neutral : Kind.Good,

            // A switcher changes which shapes are safe; a steady player leaves it alone.
            VisualObjectiveController { isSwitcher: true } => Kind.Bad,
            VisualObjectiveController v => v.variantType == variant ? Kind.Good : Kind.Bad,
            _ => Kind.Neutral,
        };
        return kind == Kind.Bad && immune && o is not VisualObjectiveController { isSwitcher: true } ? Kind.Neutral : kind;
    }

    /// <summary>An avatar that moves where the finger goes, and a spawner of objectives.</summary>
    public bool Handles(Scene level) =>
        level.Find(AutoplayNames.Player) is { } avatar && avatar.GetComponent<TapMove>() is not null && avatar.GetComponent<PlayerController>() is not null
        && level.Find(AutoplayNames.Spawner)?.GetComponent<ProgressiveSpawner>() is not null;

    public void Think(AutoplayContext context)
    {
        if (!looked)
        {
            Look(context);
        }

        if (player.playerActive)
        {
            Steer(context.Runtime, context.Input);
        }
    }

    /// <summary>What the bot reads for the whole run: the avatar, the spawner, the camera, the level's own hazards.</summary>
    private void Look(AutoplayContext context)
    {
        looked = true;
        player = context.Find<PlayerController>(AutoplayNames.Player);
        model = context.Find<PlayerModelController>(AutoplayNames.Player);
        mover = context.Find<TapMove>(AutoplayNames.Player);
        hitbox = context.Find<SphereCollider>(AutoplayNames.PlayerHitbox);
        spawner = context.Find<ProgressiveSpawner>(AutoplayNames.Spawner);
        camera = context.Runtime.MainCamera ?? throw new InvalidOperationException("no main camera");
        props = [.. context.Runtime.FindObjectsOfType<PropHazard>()];
        propsWere = new Vector3[props.Length];
        fieldShare = context.Kind == LevelKinds.Arena ? ArenaShare : RunShare;
    }

    /// <summary>Picks where the avatar should head next and slides the finger there.</summary>
    private void Steer(Runtime runtime, ScriptedInputSource input)
    {
        var p = player.Transform.Position;
        var avatarRadius = hitbox.Radius * MaxAbs(player.Transform.LossyScale);
        var depth = Vector3.Dot(p - camera.Transform.Position, camera.Transform.Forward);
        var lo = camera.ViewportToWorldPoint(new Vector3(0f, 0f, depth));
        var hi = camera.ViewportToWorldPoint(new Vector3(1f, 1f, depth));
        var minX = MathF.Min(lo.X, hi.X) + avatarRadius;
        var maxX = MathF.Max(lo.X, hi.X) - avatarRadius;
        var minY = MathF.Min(lo.Y, hi.Y) + avatarRadius + 0.5f;

        // The lower part of the field: room to see what falls, and time to step aside.
        var maxY = minY + (fieldShare * (MathF.Max(lo.Y, hi.Y) - minY));

        Observe(runtime);
        candidates.Clear();
        candidates.Add(p);
        for (var ix = 0; ix <= 8; ix++)
        {
            for (var iy = 0; iy <= 3; iy++)
            {
                candidates.Add(new Vector3(minX + ((maxX - minX) * ix / 8f), minY + ((maxY - minY) * iy / 3f), p.Z));
            }
        }

        foreach (var o in seen)
        {
            if (o.Kind != Kind.Good)
            {
                continue;
            }

            // Where the pickup will be when the avatar can get there, kept on the avatar's part of the field.
            var at = o.Position;
            for (var i = 0; i < 3; i++)
            {
                at = o.Position + (o.Velocity * (Vector3.Distance(at, p) / mover.speed));
            }

            candidates.Add(new Vector3(Math.Clamp(at.X, minX, maxX), Math.Clamp(at.Y, minY, maxY), p.Z));
        }

        var best = p;
        var bestValue = float.NegativeInfinity;
        var home = new Vector3((minX + maxX) / 2f, minY + ((maxY - minY) * 0.3f), p.Z);
        foreach (var c in candidates)
        {
            var value = Evaluate(p, c, avatarRadius) - (0.02f * Vector3.Distance(c, home));
            if (value > bestValue)
            {
                bestValue = value;
                best = c;
            }
        }

        var screen = camera.WorldToScreenPoint(best);
        var pointer = new Vector2(screen.X, screen.Y);
        if (!pressed)
        {
            // Put the finger on the avatar first, so the avatar goes where the finger goes.
            var on = camera.WorldToScreenPoint(p);
            input.PointerDown(new Vector2(on.X, on.Y));
            pressed = true;
            return;
        }

        input.MovePointer(pointer);
    }

    /// <summary>What heading for <paramref name="target"/> is worth over the next moment: pickups caught, hits risked.</summary>
    private float Evaluate(Vector3 from, Vector3 target, float avatarRadius)
    {
        var value = 0f;
        var toTarget = target - from;
        var distance = toTarget.Length();
        var dir = distance > 1e-4f ? toTarget / distance : Vector3.Zero;
        Span<bool> caught = seen.Count <= 256 ? stackalloc bool[seen.Count] : new bool[seen.Count];
        for (var t = 0f; t <= Horizon; t += SimStep)
        {
            var a = from + (dir * MathF.Min(distance, mover.speed * t));
            for (var i = 0; i < seen.Count; i++)
            {
                var o = seen[i];
                if (o.Kind == Kind.Neutral || caught[i])
                {
                    continue;
                }

                var op = o.Position + (o.Velocity * t);
                var gap = Vector2.Distance(new Vector2(a.X, a.Y), new Vector2(op.X, op.Y)) - (avatarRadius + o.Radius);
                if (o.Kind == Kind.Bad)
                {
                    var margin = HazardMargin + (o.Weaves ? 0.5f : 0f);
                    if (gap < margin)
                    {
                        // Sooner and deeper is worse; anything hit is worse than any pickup is good.
                        value -= 100f * (1f + Horizon - t) * (1f + ((margin - gap) / margin));
                        caught[i] = true;
                    }
                }
                else if (gap < -0.1f)
                {
                    value += o.Worth / (1f + t);
                    caught[i] = true;
                }
            }
        }

        if (value <= 0f)
        {
            // Nothing in reach: drift towards the nearest pickup still on its way.
            var nearest = float.PositiveInfinity;
            foreach (var o in seen)
            {
                if (o.Kind == Kind.Good)
                {
                    nearest = MathF.Min(nearest, MathF.Abs(o.Position.X - target.X) + (0.2f * MathF.Max(0f, o.Position.Y - target.Y)));
                }
            }

            if (float.IsFinite(nearest))
            {
                value -= 0.1f * nearest;
            }
        }

        return value;
    }

    /// <summary>The objectives on the field, each judged as a player judges it by its look.</summary>
    private void Observe(Runtime runtime)
    {
        seen.Clear();
        var immune = player.IsImmune;
        var variant = model.Variant;
        foreach (var o in spawner.GameObject.GetComponentsInChildren<ObjectiveController>())
        {
            if (!o.Enabled || !o.GameObject.ActiveInHierarchy)
            {
                continue;
            }

            var kind = Judge(o, variant, immune);
            var worth = o switch
            {
                ImmuneObjective => 8f,
                GrowObjectiveController => 2f,
                _ => MathF.Max(1f, o.scoreVal),
            };
            var radius = (o.GetComponent<SphereCollider>()?.Radius ?? 0.5f) * MaxAbs(o.Transform.LossyScale);
            var velocity = o.direction * (o.speed + (o.speedScale * o.level));
            seen.Add(new Seen(o.Transform.Position, velocity, radius, kind, worth, o.moveType == ObjectiveMoveType.Slalom));
        }

        // The level's own hazards are carried by movers the bot cannot read: it judges their pace as a player does,
        // from where they were a moment ago.
        var now = runtime.Time.Time;
        var since = now - propsSeenAt;
        for (var i = 0; i < props.Length; i++)
        {
            var prop = props[i];
            if (!prop.IsAlive() || !prop.GameObject.ActiveInHierarchy)
            {
                continue;
            }

            var at = prop.Transform.Position;
            var velocity = since > 0f ? (at - propsWere[i]) / since : Vector3.Zero;
            propsWere[i] = at;
            if (!prop.IsArmed || immune)
            {
                continue;
            }

            var radius = (prop.GetComponent<SphereCollider>()?.Radius ?? 0.5f) * MaxAbs(prop.Transform.LossyScale);
            seen.Add(new Seen(at, velocity, radius, Kind.Bad, 0f, Weaves: false));
        }

        propsSeenAt = now;
    }

    private static float MaxAbs(Vector3 v) => MathF.Max(MathF.Abs(v.X), MathF.Max(MathF.Abs(v.Y), MathF.Abs(v.Z)));

    private readonly record struct Seen(Vector3 Position, Vector3 Velocity, float Radius, Kind Kind, float Worth, bool Weaves);
}
