using System.Numerics;
using Glimmerfold.Engine.Core;
using Glimmerfold.Engine.Physics;
using Glimmerfold.Engine.Rendering;
using Glimmerfold.Game.Behaviours.Hazards;
using Glimmerfold.Game.Behaviours.Interaction;
using Glimmerfold.Game.Gameplay.Score;
using Glimmerfold.Game.Tests.Core;

namespace Glimmerfold.Game.Tests.Gameplay;

/// <summary>
/// Plays a launch level headless as a person would: it waits for a stone's grip, for the geyser to have just
/// erupted, then presses the screen, drags back against the aim (a lob onto the draw-bridge while it stands, then at
/// the crate nearest the hinge) and lets go. It only ever moves the pointer; the stone flies through the game's own
/// input path, the virtual stick, the launch and the physics.
/// </summary>
public sealed class LaunchBot
{
    // The stone's launch turns a pull of one pixel into this much force (its launch multiplier), and a force into
    // speed over one physics step of a body of mass 1.
    private const float ForcePerPixel = 3f;
    private const float SpeedPerForce = 0.02f;
    private const float PullSeconds = 0.3f;
    private const float RestSpeed = 0.3f;
    private const float WatchSeconds = 4f;
    private const float StoneRadius = 0.4f;

    private readonly GameTestHost game;
    private readonly string scene;
    private readonly Vector2 press;
    private readonly Action<string> trace;
    private float startedAt;

    private LaunchBot(GameTestHost game, string scene, Action<string> trace)
    {
        this.game = game;
        this.scene = scene;
        this.trace = trace;
        press = new Vector2(game.Runtime.Input.ScreenWidth * 0.7f, game.Runtime.Input.ScreenHeight * 0.35f);
    }

    /// <summary>
    /// Boots a fresh game with the seed, opens the level and plays it; an idle player never touches the screen. Each
    /// throw (where from, at what, how fast) and each score is told to <paramref name="trace"/>.
    /// </summary>
    public static PlaytestResult Play(int level, int seed, bool launch, float limitSeconds, Action<string>? trace = null)
    {
        using var game = new GameTestHost(seed: seed);
        var scene = PlaytestBot.Start(game, level);
        return new LaunchBot(game, scene, trace ?? (static _ => { })).Run(seed, launch, limitSeconds);
    }

    private PlaytestResult Run(int seed, bool launch, float limitSeconds)
    {
        var stones = game.Runtime.Scenes.GetSceneByName(scene)!.Find("Rack")!.Transform.Children.Select(t => t.GameObject.GetComponent<ObjectLaunch>()!).ToList();
        var geyser = game.Find<Geyser>(scene, "Geyser");
        var gm = game.Game;
        var scores = new List<float>();
        var start = startedAt = game.GameSeconds;
        var throws = 0;
        var scored = 0f;
        Rigidbody? last = null;
        var thrownAt = 0f;
        while (!gm.GameHasResolved && game.GameSeconds - start < limitSeconds)
        {
            // One throw at a time, as a person watches where the last one went: until it rests, is gone, or a while.
            var ready = stones.FirstOrDefault(s => s.IsAlive() && !s.isLaunched && s.Transform.Find("Grip")!.GameObject.ActiveSelf);
            var watching = last is not null && last.IsAlive() && last.Velocity.Length() > RestSpeed && game.GameSeconds - thrownAt < WatchSeconds;
            if (launch && ready is not null && !watching && geyser.geyserEffect!.ActiveSelf)
            {
                Throw(ready);
                last = ready.objRigidBody;
                thrownAt = game.GameSeconds;
                throws++;
            }
            else
            {
                game.Host.StepFrame();
            }

            var elapsed = game.GameSeconds - start;
            if (ScoreManager.Instance!.Score != scored)
            {
                scored = ScoreManager.Instance.Score;
                trace($"{elapsed:0.00} s: score {scored}");
            }

            if (elapsed >= 10f * (scores.Count + 1))
            {
                scores.Add(ScoreManager.Instance!.Score);
            }
        }

        var won = gm.GameHasResolved && gm.IsWinResult;
        return new PlaytestResult(scene, seed, launch, won, Died: false, game.GameSeconds - start, Hits: throws, ScoreManager.Instance!.Score, scores);
    }

    /// <summary>Aims at the bridge while it stands, then at the crate nearest its hinge, and throws.</summary>
    private void Throw(ObjectLaunch stone)
    {
        var bridge = game.Find<DrawBridge>(scene, "Keep/Hinge/Bridge");
        var from = stone.Transform.Position;
        Vector3 target;
        if (!bridge.isLocked)
        {
            // The plank's top just short of the first crate.
            target = bridge.Transform.Position + new Vector3(0.35f, 0.55f, 0f);
        }
        else
        {
            var all = game.Runtime.FindObjectsOfType<Rigidbody>().Where(b => b.GameObject.Tag == "Target").ToList();
            trace("crates at " + string.Join(" ", all.Select(b => b.Transform.Position)));
            var crates = all
                .Where(b => b.Transform.Position.Y > -4f)
                .Select(b => b.Transform.Position)
                .OrderBy(p => p.X)
                .ToList();
            target = crates.Count > 0 ? crates[0] + new Vector3(-0.55f, 0.15f, 0f) : bridge.Transform.Position;
        }

        var velocity = Lob(stone, from, target, MathF.Abs(game.Runtime.Physics.Gravity.Y));
        var force = velocity / SpeedPerForce;
        trace($"{game.GameSeconds - startedAt:0.00} s: {stone.Name} from {from} at {target}, speed {velocity}");

        // Pulled back, with the screen's y downwards: the drag goes left of and below the press for a throw up and
        // to the right.
        var pull = new Vector2(-force.X / ForcePerPixel, force.Y / ForcePerPixel);
        var input = game.Host.Input;
        input.PointerDown(press);
        game.Host.StepFrame();
        var steps = (int)(PullSeconds * 60f);
        for (var i = 1; i <= steps; i++)
        {
            input.MovePointer(press + (pull * i / steps));
            game.Host.StepFrame();
        }

        input.PointerUp();
        game.Host.StepFrames(2);
    }

    /// <summary>
    /// A throw that comes down onto the target: the flattest of a few steep angles whose arc falls onto it and keeps
    /// clear, on the way, of every solid thing on the field that is not the stone or what it aims at.
    /// </summary>
    private Vector3 Lob(ObjectLaunch stone, Vector3 from, Vector3 to, float g)
    {
        var obstacles = game.Runtime.FindObjectsOfType<Collider>()
            .Where(c => !c.IsTrigger && c.IsActiveAndEnabled && c.AttachedRigidbody != stone.objRigidBody)
            .Select(c => c.Bounds)
            .Where(b => !b.Contains(to) && Vector3.Distance(Vector3.Clamp(from, b.Min, b.Max), from) > StoneRadius + 0.2f)
            .ToList();
        var dx = to.X - from.X;
        var dy = to.Y - from.Y;
        for (var degrees = 50f; degrees <= 82f; degrees += 2f)
        {
            var angle = degrees * MathF.PI / 180f;
            var rise = (dx * MathF.Tan(angle)) - dy;

            // Past the top of the arc when it arrives: the target sits below half the line the throw starts on.
            if (rise <= 0f || dy >= dx * MathF.Tan(angle) / 2f)
            {
                continue;
            }

            var cos = MathF.Cos(angle);
            var speed = MathF.Sqrt(g * dx * dx / (2f * cos * cos * rise));
            var velocity = new Vector3(speed * cos, speed * MathF.Sin(angle), 0f);
            if (Clear(from, to, velocity, g, obstacles))
            {
                return velocity;
            }
        }

        throw new InvalidOperationException($"no lob from {from} reaches {to}");
    }

    private static bool Clear(Vector3 from, Vector3 to, Vector3 velocity, float g, List<Bounds> obstacles)
    {
        const float Reach = StoneRadius + 0.15f;
        for (var t = 0.05f; ; t += 0.02f)
        {
            var at = from + (velocity * t) + new Vector3(0f, -0.5f * g * t * t, 0f);
            if (Vector3.Distance(at, to) < 2f * StoneRadius || at.X > to.X)
            {
                return true;
            }

            foreach (var b in obstacles)
            {
                var near = Vector3.Clamp(at, b.Min, b.Max);
                if (Vector3.Distance(near, at) < Reach)
                {
                    return false;
                }
            }
        }
    }
}
