using System.Numerics;
using Glimmerfold.Engine.Core;
using Glimmerfold.Engine.Physics;
using Glimmerfold.Engine.Rendering;
using Glimmerfold.Engine.Scenes;
using Glimmerfold.Game.Puzzles.Weight;

namespace Glimmerfold.Game.Autoplay;

/// <summary>
/// Plays a sorting level as a person would: it looks at the goods on the belt, presses the one nearest the bin whose
/// pan still needs one, sees what came up with the finger (goods lie over each other, and the front one comes up),
/// drags that over its pan (the one whose kind its name holds), lets go and looks again. It reads the running scene
/// (the weights, the goods, the belt, the camera) and acts only through the pointer.
/// </summary>
public sealed class SortingBot : ILevelBot
{
    // A person's quick drag and the glance before the next: about a second a good.
    private const int CarryFrames = 36;
    private const int LookFrames = 24;
    private const float AboveRim = 1.3f;
    private const float SpreadX = 0.6f;

    // A good this far under the belt is on its way down, one this far over it is still falling onto it; one past the
    // belt's end is the bin's.
    private const float BeltDepth = 1f;
    private const float PileHeight = 1.3f;

    // A good only just come in at the screen's edge is not yet worth reaching for.
    private const float Margin = 0.04f;

    private bool pressed;
    private Vector2 pressedAt;

    public string Name => "sorting";

    public int DecisionFrames => 1;

    public int Carries { get; private set; }

    /// <summary>A balance with weights, and a belt the goods ride.</summary>
    public bool Handles(Scene level) =>
        level.RootObjects.Any(o => o.GetComponentInChildren<WeightBalance>() is { weightObjects.Count: > 0 })
        && level.RootObjects.Any(o => o.GetComponentInChildren<Conveyor>() is not null);

    public void Think(AutoplayContext context)
    {
        var runtime = context.Runtime;
        if (runtime.MainCamera is not { } camera)
        {
            return;
        }

        if (pressed)
        {
            pressed = false;
            Carry(context, camera);
            return;
        }

        if (Pick(runtime, camera) is not { } good)
        {
            return;
        }

        pressedAt = Screen(camera, good.Transform.Position);
        context.Input.PointerDown(pressedAt);
        context.Input.Idle(1);
        pressed = true;
        Carries++;
    }

    /// <summary>Heads for the pan of what the finger did pick up, or lets go when nothing came up.</summary>
    private void Carry(AutoplayContext context, Camera camera)
    {
        var runtime = context.Runtime;
        var carried = runtime.FindObjectsOfType<ObjectCarry>().FirstOrDefault(c => c.isCarried);
        var pan = carried is null ? null : runtime.FindObjectsOfType<WeightObject>().FirstOrDefault(p => carried.Name.Contains(p.TargetName, StringComparison.Ordinal));
        if (carried is null || pan is null)
        {
            context.Trace($"{context.Elapsed:0.00} s: nothing to carry came up");
            context.Input.PointerUp();
            return;
        }

        var to = Screen(camera, pan.Transform.Position + new Vector3(((pan.ObjectCount % 3) - 1) * SpreadX, AboveRim, 0f));
        context.Trace($"{context.Elapsed:0.00} s: {carried.Name} to {pan.Name} ({pan.ObjectCount}/{pan.RequiredCount})");
        for (var i = 1; i <= CarryFrames; i++)
        {
            context.Input.MovePointer(Vector2.Lerp(pressedAt, to, (float)i / CarryFrames));
        }

        context.Input.PointerUp();
        context.Input.Idle(LookFrames);
    }

    private static Vector2 Screen(Camera camera, Vector3 world)
    {
        var p = camera.WorldToScreenPoint(world);
        return new Vector2(p.X, p.Y);
    }

    /// <summary>The good on the belt and on screen nearest the bin (furthest along) whose pan still needs one.</summary>
    private static GameObject? Pick(Runtime runtime, Camera camera)
    {
        var pans = runtime.FindObjectsOfType<WeightObject>().Where(w => !w.willClear).ToList();
        var belt = runtime.FindObjectOfType<Conveyor>()?.GetComponent<Collider>()?.Bounds;
        var lowest = belt is { } b ? b.Min.Y - BeltDepth : float.NegativeInfinity;
        var furthest = belt is { } e ? e.Max.X : float.PositiveInfinity;
        var highest = belt is { } h ? h.Max.Y + PileHeight : float.PositiveInfinity;
        GameObject? best = null;
        var bestX = float.NegativeInfinity;
        foreach (var target in runtime.FindObjectsOfType<WeightTarget>())
        {
            var good = target.GameObject;
            var at = good.Transform.Position;
            var seen = camera.WorldToViewportPoint(at);
            if (at.Y < lowest || at.Y > highest || at.X > furthest || at.X <= bestX || seen.X < Margin || seen.X > 1f - Margin
                || good.GetComponent<ObjectCarry>() is not { isCarried: false }
                || pans.Any(p => p.collidedObjects.Any(c => c.IsAlive() && c.GameObject == good)))
            {
                continue;
            }

            if (pans.Any(p => good.Name.Contains(p.TargetName, StringComparison.Ordinal) && p.ObjectCount < p.RequiredCount))
            {
                best = good;
                bestX = at.X;
            }
        }

        return best;
    }
}
