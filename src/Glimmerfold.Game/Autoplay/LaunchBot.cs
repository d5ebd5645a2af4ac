using System.Numerics;
using Glimmerfold.Engine.Core;
using Glimmerfold.Engine.Physics;
using Glimmerfold.Engine.Rendering;
using Glimmerfold.Engine.Scenes;
using Glimmerfold.Game.Behaviours.Hazards;
using Glimmerfold.Game.Behaviours.Interaction;
using Glimmerfold.Game.Gameplay.Score;

namespace Glimmerfold.Game.Autoplay;

/// <summary>
/// Plays a launch level as a person would: it waits for a stone's grip, for the geyser to have just erupted, then
/// presses the screen, drags back against the aim (a lob onto the draw-bridge while it stands, then at the crate
/// nearest the hinge) and lets go. It only ever moves the pointer; the stone flies through the game's own input
/// path, the virtual stick, the launch and the physics.
/// </summary>
public sealed class LaunchBot : ILevelBot
{
    // The stone's launch turns a pull of one pixel into this much force (its launch multiplier), and a force into
    // speed over one physics step of a body of mass 1.
    private const float ForcePerPixel = 3f;
    private const float SpeedPerForce = 0.02f;
    private const int PullFrames = 18;
    private const float RestSpeed = 0.3f;
    private const float WatchSeconds = 4f;
    private const float StoneRadius = 0.4f;

    private List<ObjectLaunch> stones = [];
    private Geyser geyser = null!;
    private DrawBridge bridge = null!;
    private bool looked;
    private Rigidbody? last;
    private float thrownAt;
    private bool throwing;
    private float scored;

    public string Name => "launch";

    // A throw is one gesture of many frames; between throws the bot watches every frame for the geyser.
    public int DecisionFrames => 1;

    /// <summary>A rack of stones to throw.</summary>
    public bool Handles(Scene level) =>
        level.Find(AutoplayNames.Rack) is { } rack && rack.Transform.Children.Any(t => t.GameObject.GetComponent<ObjectLaunch>() is not null)
        && level.Find(AutoplayNames.Geyser)?.GetComponent<Geyser>() is not null
        && level.Find(AutoplayNames.Bridge)?.GetComponent<DrawBridge>() is not null;

    public void Think(AutoplayContext context)
    {
        if (!looked)
        {
            looked = true;
            stones = [.. context.Level.Find(AutoplayNames.Rack)!.Transform.Children.Select(t => t.GameObject.GetComponent<ObjectLaunch>()).OfType<ObjectLaunch>()];
            geyser = context.Find<Geyser>(AutoplayNames.Geyser);
            bridge = context.Find<DrawBridge>(AutoplayNames.Bridge);
        }

        if (throwing)
        {
            // The hand has just let go: the watch starts now.
            throwing = false;
            thrownAt = context.Now;
        }

        if (ScoreManager.Live is { } score && score.Score != scored)
        {
            scored = score.Score;
            context.Trace($"{context.Elapsed:0.00} s: score {scored}");
        }

        // One throw at a time, as a person watches where the last one went: until it rests, is gone, or a while.
        var ready = stones.FirstOrDefault(s => s.IsAlive() && !s.isLaunched && s.Transform.Find(AutoplayNames.StoneGrip) is { } grip && grip.GameObject.ActiveSelf);
        var watching = last is not null && last.IsAlive() && last.Velocity.Length() > RestSpeed && context.Now - thrownAt < WatchSeconds;
        if (ready is not null && !watching && geyser.geyserEffect is { ActiveSelf: true })
        {
            Throw(context, ready);
            last = ready.objRigidBody;
            throwing = true;
        }
    }

    /// <summary>Aims at the bridge while it stands, then at the crate nearest its hinge, and throws.</summary>
    private void Throw(AutoplayContext context, ObjectLaunch stone)
    {
        var runtime = context.Runtime;
        var from = stone.Transform.Position;
        Vector3 target;
        if (!bridge.isLocked)
        {
            // The plank's top just short of the first crate.
            target = bridge.Transform.Position + new Vector3(0.35f, 0.55f, 0f);
        }
        else
        {
            var all = runtime.FindObjectsOfType<Rigidbody>().Where(b => b.GameObject.Tag == AutoplayNames.TargetTag).ToList();
            context.Trace("crates at " + string.Join(" ", all.Select(b => b.Transform.Position)));
            var crates = all
                .Where(b => b.Transform.Position.Y > -4f)
                .Select(b => b.Transform.Position)
                .OrderBy(p => p.X)
                .ToList();
            target = crates.Count > 0 ? crates[0] + new Vector3(-0.55f, 0.15f, 0f) : bridge.Transform.Position;
        }

        if (Lob(runtime, stone, from, target, MathF.Abs(runtime.Physics.Gravity.Y)) is not { } velocity)
        {
            // Nothing to throw at from here: look again in a moment.
            context.Trace($"{context.Elapsed:0.00} s: no lob from {from} reaches {target}");
            context.Input.Idle(30);
            return;
        }

        var force = velocity / SpeedPerForce;
        context.Trace($"{context.Elapsed:0.00} s: {stone.Name} from {from} at {target}, speed {velocity}");

        // Pulled back, with the screen's y downwards: the drag goes left of and below the press for a throw up and
        // to the right. The press is where a right-handed player's thumb rests.
        var press = new Vector2(runtime.Input.ScreenWidth * 0.7f, runtime.Input.ScreenHeight * 0.35f);
        var pull = new Vector2(-force.X / ForcePerPixel, force.Y / ForcePerPixel);
        var input = context.Input;
        input.PointerDown(press);
        for (var i = 1; i <= PullFrames; i++)
        {
            input.MovePointer(press + (pull * i / PullFrames));
        }

        input.PointerUp();
        input.Idle();
    }

    /// <summary>
    /// A throw that comes down onto the target: the flattest of a few steep angles whose arc falls onto it and keeps
    /// clear, on the way, of every solid thing on the field that is not the stone or what it aims at.
    /// </summary>
    private static Vector3? Lob(Runtime runtime, ObjectLaunch stone, Vector3 from, Vector3 to, float g)
    {
        var obstacles = runtime.FindObjectsOfType<Collider>()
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

        return null;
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
