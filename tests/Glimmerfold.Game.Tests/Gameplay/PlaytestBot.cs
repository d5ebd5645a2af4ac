using System.Numerics;
using Glimmerfold.Engine.Core;
using Glimmerfold.Engine.Physics;
using Glimmerfold.Engine.Rendering;
using Glimmerfold.Game.Core;
using Glimmerfold.Game.Gameplay.EndOfRun;
using Glimmerfold.Game.Gameplay.Objectives;
using Glimmerfold.Game.Gameplay.Player;
using Glimmerfold.Game.Gameplay.Score;
using Glimmerfold.Game.Gameplay.Spawning;
using Glimmerfold.Game.Levels;
using Glimmerfold.Game.Tests.Core;

namespace Glimmerfold.Game.Tests.Gameplay;

/// <summary>How one played run ended, measured from the tap that started it.</summary>
public sealed record PlaytestResult(string Scene, int Seed, bool Steered, bool Won, bool Died, float Seconds, int Hits, float Score, IReadOnlyList<float> ScoreEvery10s)
{
    public override string ToString() =>
        $"{Scene} seed {Seed} {(Steered ? "bot" : "idle")}: {(Won ? "won" : Died ? "died" : "unresolved")} at {Seconds:0.0} s, " +
        $"{Hits} hits, score {Score:0}, every 10 s [{string.Join(", ", ScoreEvery10s.Select(s => s.ToString("0", System.Globalization.CultureInfo.InvariantCulture)))}]";
}

/// <summary>
/// Plays a level of the real game headless the way a person would: Play on the main menu (or the endless scene
/// the boot shows), a tap on the overlay, then either hands off the screen or a finger held down and slid towards
/// the nearest pickup worth having while keeping clear of what hurts. It only ever moves the pointer; the avatar
/// follows it through the game's own input path, at the avatar's own speed, inside the camera's view.
/// </summary>
public sealed class PlaytestBot
{
    // Decisions at 30 Hz: a person does not re-aim every frame, and it halves the bot's cost.
    private const int ThinkEveryFrames = 2;
    private const float Horizon = 0.9f;
    private const float SimStep = 1f / 30f;
    private const float HazardMargin = 0.45f;

    private readonly GameTestHost game;
    private readonly string scene;
    private readonly List<Vector3> candidates = [];
    private readonly List<Seen> seen = [];
    private readonly float fieldShare;
    private PropHazard[] props = [];
    private Vector3[] propsWere = [];
    private float propsSeenAt = float.NaN;
    private PlayerController player = null!;
    private PlayerModelController model = null!;
    private TapMove mover = null!;
    private SphereCollider hitbox = null!;
    private ProgressiveSpawner spawner = null!;
    private Camera camera = null!;
    private bool pressed;

    private PlaytestBot(GameTestHost game, string scene, float fieldShare)
    {
        this.game = game;
        this.scene = scene;
        this.fieldShare = fieldShare;
    }

    /// <summary>How an objective looks to a player: worth touching, to be avoided, or neither.</summary>
    public enum Kind
    {
        Good,
        Bad,
        Neutral,
    }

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

    /// <summary>
    /// Boots a fresh game with the seed, opens the level (1-based, or 0 for the endless scene) and plays it. Each frame
    /// of the run (from the tap on) is stepped by <paramref name="stepFrame"/> when given, so a test can watch it.
    /// The bot roams the lower <paramref name="fieldShare"/> of the view: room to see what falls in a run; an arena,
    /// where nothing falls, is played across most of it.
    /// </summary>
    public static PlaytestResult Play(int level, int seed, bool steer, float limitSeconds, Action<GameTestHost>? stepFrame = null, float fieldShare = 0.45f)
    {
        using var game = new GameTestHost(startScene: level == 0 ? LevelSceneNames.Endless : null, seed: seed);
        var sceneName = Start(game, level);
        var bot = new PlaytestBot(game, sceneName, fieldShare);
        return bot.Run(seed, steer, limitSeconds, stepFrame ?? (static g => g.Host.StepFrame()));
    }

    /// <summary>
    /// Boots the game and starts the level as a player does: Play on the main menu (or the endless scene the boot
    /// shows, for level 0), then a tap on the overlay. Returns the level's scene name.
    /// </summary>
    public static string Start(GameTestHost game, int level)
    {
        var sceneName = level == 0 ? LevelSceneNames.Endless : "Level" + level;
        game.BootToMenu();
        if (level > 0)
        {
            // A player who has cleared the levels before this one: Play opens the saved level.
            LevelManager.Instance!.UpdateCurrLevel(level - 1);
            game.Click("MainMenu:PlayButton");
            if (!game.StepUntilLoaded(sceneName, limitSeconds: 5f))
            {
                throw new InvalidOperationException($"Play did not open {sceneName}; errors: {string.Join(" | ", game.Log.Errors)}");
            }
        }

        game.Host.StepSeconds(1f);
        game.Click(sceneName + ":TapArea");
        if (!game.Host.StepUntil(() => LevelManager.Instance!.GameStarted, 5f))
        {
            throw new InvalidOperationException($"the tap did not start {sceneName}");
        }

        return sceneName;
    }

    private PlaytestResult Run(int seed, bool steer, float limitSeconds, Action<GameTestHost> stepFrame)
    {
        player = game.Find<PlayerController>(scene, "Player");
        model = game.Find<PlayerModelController>(scene, "Player");
        mover = game.Find<TapMove>(scene, "Player");
        hitbox = game.Find<SphereCollider>(scene, "Player/Hitbox");
        spawner = game.Find<ProgressiveSpawner>(scene, "Spawner");
        camera = game.Runtime.MainCamera ?? throw new InvalidOperationException("no main camera");
        props = game.Runtime.FindObjectsOfType<PropHazard>().ToArray();
        propsWere = new Vector3[props.Length];
        var health = game.Find<HealthController>(scene, "Player");
        var hits = 0;
        var last = health.CurrVal;
        health.onDamaged.AddListener(v =>
        {
            if (v < last)
            {
                hits++;
            }

            last = v;
        });

        var gm = game.Game;
        var scores = new List<float>();
        var start = game.GameSeconds;
        var diedAt = float.NaN;
        var frame = 0;
        while (!gm.GameHasResolved && game.GameSeconds - start < limitSeconds)
        {
            if (steer && player.playerActive && frame % ThinkEveryFrames == 0)
            {
                Think();
            }

            stepFrame(game);
            frame++;
            var elapsed = game.GameSeconds - start;
            if (elapsed >= 10f * (scores.Count + 1))
            {
                scores.Add(ScoreManager.Instance!.Score);
            }

            if (float.IsNaN(diedAt) && health.CurrVal <= 0f)
            {
                diedAt = elapsed;
            }
        }

        var won = gm.GameHasResolved && gm.IsWinResult;
        var died = !float.IsNaN(diedAt);
        var seconds = died ? diedAt : game.GameSeconds - start;
        var score = ScoreManager.Instance!.Score;
        if (pressed)
        {
            game.Host.Input.PointerUp();
            game.Host.StepFrames(1);
        }

        return new PlaytestResult(scene, seed, steer, won, died, seconds, hits, score, scores);
    }

    /// <summary>Picks where the avatar should head next and slides the finger there.</summary>
    private void Think()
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

        Observe();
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
            game.Host.Input.PointerDown(new Vector2(on.X, on.Y));
            pressed = true;
            return;
        }

        game.Host.Input.MovePointer(pointer);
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
    private void Observe()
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
        var now = game.GameSeconds;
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
