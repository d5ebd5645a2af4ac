using System.Numerics;
using Glimmerfold.Engine.Core;
using Glimmerfold.Engine.Physics;
using Glimmerfold.Game.Gameplay.Score;
using Glimmerfold.Game.Puzzles.Weight;
using Glimmerfold.Game.Tests.Core;

namespace Glimmerfold.Game.Tests.Gameplay;

/// <summary>
/// Plays a sorting level as a person would: it looks at the goods on the belt, takes the one of a kind some pan still
/// needs that is nearest the bin, presses it, drags it over its pan (the one whose kind its name holds) and lets go,
/// then looks again. It reads the running scene (the weights, the sortable goods, the camera) and acts only through
/// the pointer; the good travels through the game's own pointer path, the carry and the physics.
/// </summary>
public sealed class SortingBot
{
    // A carry takes this many frames, as a finger's quick drag does; then a short look before the next.
    private const int CarryFrames = 24;
    private const int LookFrames = 6;
    private const float AboveRim = 1.1f;
    private const float BeltDepth = 1f;
    private const float SpreadX = 0.6f;

    private readonly Action<Vector2> pointerDown;
    private readonly Action<Vector2> pointerMove;
    private readonly Action pointerUp;
    private Vector2 from;
    private Vector2 to;
    private int frame = -1;
    private int rest;

    public SortingBot(Action<Vector2> pointerDown, Action<Vector2> pointerMove, Action pointerUp)
    {
        this.pointerDown = pointerDown;
        this.pointerMove = pointerMove;
        this.pointerUp = pointerUp;
    }

    public int Carries { get; private set; }

    public Action<string>? Trace { get; set; }

    /// <summary>Boots a fresh game with the seed, opens the level and plays it until it resolves or the limit passes.</summary>
    public static PlaytestResult Play(int level, int seed, bool sort, float limitSeconds)
    {
        using var game = new GameTestHost(seed: seed);
        var scene = PlaytestBot.Start(game, level);
        var input = game.Host.Input;
        var bot = new SortingBot(input.PointerDown, input.MovePointer, input.PointerUp);
        var start = game.GameSeconds;
        var gm = game.Game;
        var scores = new List<float>();
        while (!gm.GameHasResolved && game.GameSeconds - start < limitSeconds)
        {
            if (sort)
            {
                bot.Step(game.Runtime);
            }

            game.Host.StepFrame();
            if (game.GameSeconds - start >= 10f * (scores.Count + 1))
            {
                scores.Add(ScoreManager.Instance!.Score);
            }
        }

        var won = gm.GameHasResolved && gm.IsWinResult;
        var lost = gm.GameHasResolved && !gm.IsWinResult;

        // The run's end is what the player sees next: the win screen, or the continue offer.
        var shown = won ? "WinScene" : "Continue";
        if (gm.GameHasResolved && !game.StepUntilLoaded(shown, limitSeconds: 5f))
        {
            throw new InvalidOperationException($"{scene} resolved but {shown} did not open; errors: {string.Join(" | ", game.Log.Errors)}");
        }

        if (game.Log.Errors.Count > 0)
        {
            throw new InvalidOperationException($"{scene} logged errors: {string.Join(" | ", game.Log.Errors)}");
        }

        return new PlaytestResult(scene, seed, sort, won, lost, game.GameSeconds - start, bot.Carries, ScoreManager.Instance!.Score, scores);
    }

    /// <summary>One frame's decision: go on with the carry under way, or rest, or pick the next good and press it.</summary>
    public void Step(Runtime runtime)
    {
        if (frame >= 0)
        {
            frame++;
            if (frame == 2 && !Retarget(runtime))
            {
                // Nothing came up with the finger (a good slid away): let go and look again.
                pointerUp();
                frame = -1;
                return;
            }

            if (frame <= CarryFrames)
            {
                pointerMove(Vector2.Lerp(from, to, (float)frame / CarryFrames));
                return;
            }

            pointerUp();
            frame = -1;
            rest = LookFrames;
            return;
        }

        if (rest > 0)
        {
            rest--;
            return;
        }

        if (runtime.MainCamera is not { } camera || Pick(runtime) is not var (good, pan))
        {
            return;
        }

        from = Screen(camera, good.Transform.Position);
        to = Screen(camera, Drop(pan));
        Trace?.Invoke($"press {good.Name} at {good.Transform.Position} for {pan.Name}, screen {from} to {to}");
        pointerDown(from);
        frame = 0;
        Carries++;
    }

    /// <summary>
    /// Looks at what the finger did pick up (goods lie over each other, and the front one comes up) and heads for
    /// that good's pan; false when nothing is carried.
    /// </summary>
    private bool Retarget(Runtime runtime)
    {
        var carried = runtime.FindObjectsOfType<ObjectCarry>().FirstOrDefault(c => c.isCarried);
        if (carried is null || runtime.MainCamera is not { } camera)
        {
            Trace?.Invoke("nothing came up");
            return false;
        }

        var pan = runtime.FindObjectsOfType<WeightObject>().FirstOrDefault(p => carried.Name.Contains(p.TargetName, StringComparison.Ordinal));
        if (pan is null)
        {
            return false;
        }

        to = Screen(camera, Drop(pan));
        return true;
    }

    // Side by side, as a person fills a tray: left, middle, right, and round again.
    private static Vector3 Drop(WeightObject pan) =>
        pan.Transform.Position + new Vector3(((pan.ObjectCount % 3) - 1) * SpreadX, AboveRim, 0f);

    private static Vector2 Screen(Engine.Rendering.Camera camera, Vector3 world)
    {
        var p = camera.WorldToScreenPoint(world);
        return new Vector2(p.X, p.Y);
    }

    /// <summary>
    /// The good on the belt nearest the bin (furthest along) whose pan still needs one; a good already on its way
    /// down (below the belt) is left to land, and one past the belt's end is the bin's.
    /// </summary>
    private static (GameObject Good, WeightObject Pan)? Pick(Runtime runtime)
    {
        var pans = runtime.FindObjectsOfType<WeightObject>().Where(w => !w.willClear).ToList();
        var belt = runtime.FindObjectOfType<Conveyor>()?.GetComponent<Collider>()?.Bounds;
        var lowest = belt is { } b ? b.Min.Y - BeltDepth : float.NegativeInfinity;
        var furthest = belt is { } e ? e.Max.X : float.PositiveInfinity;
        (GameObject, WeightObject)? best = null;
        var bestX = float.NegativeInfinity;
        foreach (var target in runtime.FindObjectsOfType<WeightTarget>())
        {
            var good = target.GameObject;
            if (good.Transform.Position.Y < lowest || good.Transform.Position.X > furthest || good.GetComponent<Rigidbody>() is not { IsKinematic: false } || pans.Any(p => p.collidedObjects.Any(c => c.GameObject == good)))
            {
                continue;
            }

            var pan = pans.FirstOrDefault(p => good.Name.Contains(p.TargetName, StringComparison.Ordinal) && p.ObjectCount < p.RequiredCount);
            var x = good.Transform.Position.X;
            if (pan is not null && x > bestX)
            {
                best = (good, pan);
                bestX = x;
            }
        }

        return best;
    }
}
