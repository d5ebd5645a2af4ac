using System.Numerics;
using Glimmerfold.Engine.Core;
using Glimmerfold.Engine.Input;
using Glimmerfold.Engine.Physics;
using Glimmerfold.Engine.Rendering;
using Glimmerfold.Engine.Scenes;
using Glimmerfold.Game.Behaviours.Interaction;
using Glimmerfold.Game.Enemies;
using Glimmerfold.Game.Gameplay.Objectives;
using Glimmerfold.Game.Gameplay.Player;

namespace Glimmerfold.Game.Autoplay;

/// <summary>
/// Plays the Thornwood's enemy levels with a finger held on the avatar, as a person reads them: what the enemies do
/// when they notice the avatar (the avatar's stimulus), and what the level counts (its pack). Enemies that flee are
/// herded: the avatar steps round to the far side of the one nearest a bramble and walks it in. Enemies that follow
/// are either led (the pack must keep them alive: a few at a time, round the thorns, into the den) or outrun (the
/// pack counts nothing: the avatar keeps away from the hounds and picks up what appears when it is safe).
/// </summary>
public sealed class EnemyBot : ILevelBot
{
    private const float FieldMargin = 0.55f;
    private const float PushBehind = 1.0f;
    private const float StandOff = 2.9f;

    private readonly List<AiController> enemies = [];
    private readonly List<Vector3> candidates = [];
    private Transform avatar = null!;
    private AiStimulus stimulus = null!;
    private AiGlobalController pack = null!;
    private Camera camera = null!;
    private BoxCollider[] brambles = [];
    private PlayerController player = null!;
    private bool looked;
    private bool pressed;
    private float minX;
    private float maxX;
    private float minY;
    private float maxY;

    public string Name => "enemy";

    public int DecisionFrames => 2;

    /// <summary>An avatar that moves where the finger goes and that enemies react to, and a pack that counts them.</summary>
    public bool Handles(Scene level) =>
        level.Find(AutoplayNames.PlayerHitbox)?.GetComponent<AiStimulus>() is not null
        && level.Find(AutoplayNames.Player)?.GetComponent<TapMove>() is not null
        && FindIn<AiGlobalController>(level) is not null;

    public void Think(AutoplayContext context)
    {
        if (!looked)
        {
            Look(context);
        }

        if (!player.playerActive)
        {
            return;
        }

        Observe(context.Runtime);
        var p = avatar.Position;
        var goal = stimulus.reactionState == AiState.Flee ? Herd(p) : Evade(p);
        Aim(context.Input, p, Clamp(goal));
    }

    private static T? FindIn<T>(Scene level)
        where T : Component
    {
        foreach (var root in level.RootObjects)
        {
            if (root.GetComponentInChildren<T>() is { } found)
            {
                return found;
            }
        }

        return null;
    }

    private void Look(AutoplayContext context)
    {
        looked = true;
        player = context.Find<PlayerController>(AutoplayNames.Player);
        avatar = player.Transform;
        stimulus = context.Find<AiStimulus>(AutoplayNames.PlayerHitbox);
        pack = FindIn<AiGlobalController>(context.Level)!;
        camera = context.Runtime.MainCamera ?? throw new InvalidOperationException("no main camera");

        // The brambles are what takes an enemy on touch.
        brambles = [.. context.Runtime.FindObjectsOfType<ObjectCollide>()
            .Where(c => c.targetTag == AiStimulus.EnemyTag && c.GameObject.Scene == context.Level)
            .Select(c => c.GetComponent<BoxCollider>())
            .OfType<BoxCollider>()];

        // The field the avatar can stand in: inside the brambles, or the view.
        var depth = Vector3.Dot(avatar.Position - camera.Transform.Position, camera.Transform.Forward);
        var lo = camera.ViewportToWorldPoint(new Vector3(0f, 0.22f, depth));
        var hi = camera.ViewportToWorldPoint(new Vector3(1f, 0.8f, depth));
        minX = MathF.Min(lo.X, hi.X) + FieldMargin;
        maxX = MathF.Max(lo.X, hi.X) - FieldMargin;
        minY = MathF.Min(lo.Y, hi.Y) + FieldMargin;
        maxY = MathF.Max(lo.Y, hi.Y) - FieldMargin;
        foreach (var b in brambles)
        {
            var c = b.Transform.Position;
            var half = b.Size / 2f;
            if (half.Y > half.X)
            {
                if (c.X < 0f)
                {
                    minX = MathF.Max(minX, c.X + half.X + FieldMargin);
                }
                else
                {
                    maxX = MathF.Min(maxX, c.X - half.X - FieldMargin);
                }
            }
            else if (c.Y < 0f)
            {
                minY = MathF.Max(minY, c.Y + half.Y + FieldMargin);
            }
            else
            {
                maxY = MathF.Min(maxY, c.Y - half.Y - FieldMargin);
            }
        }
    }

    private void Observe(Runtime runtime)
    {
        enemies.Clear();
        foreach (var ai in runtime.FindObjectsOfType<AiController>())
        {
            if (ai.GameObject.Scene == pack.GameObject.Scene && !ai.isLocked && ai.IsDetecting)
            {
                enemies.Add(ai);
            }
        }
    }

    /// <summary>Behind the enemy closest to a bramble, on the line from the bramble through it.</summary>
    private Vector3 Herd(Vector3 p)
    {
        AiController? best = null;
        var bestCost = float.PositiveInfinity;
        var bestAway = Vector3.Zero;
        foreach (var ai in enemies)
        {
            var e = ai.Transform.Position;
            var (toBramble, away) = NearestBramble(e);
            var cost = toBramble + (0.25f * Vector3.Distance(p, e + (away * PushBehind)));
            if (cost < bestCost)
            {
                bestCost = cost;
                best = ai;
                bestAway = away;
            }
        }

        if (best is null)
        {
            return p;
        }

        var at = best.Transform.Position;
        var behind = at + (bestAway * PushBehind);
        var fromEnemy = p - at;
        var distance = fromEnemy.Length();

        // Not yet behind it: round it outside its notice first, so it is not chased the wrong way.
        if (distance > 0.01f && Vector3.Dot(fromEnemy / distance, bestAway) < 0.6f && distance < StandOff + 0.5f)
        {
            return at + (Vector3.Normalize((fromEnemy / distance) + bestAway) * StandOff);
        }

        return distance > StandOff + 0.5f ? at + (bestAway * StandOff) : behind;
    }

    /// <summary>Away from the followers: the free point the nearest follower is farthest from.</summary>
    private Vector3 Evade(Vector3 p)
    {
        candidates.Clear();
        candidates.Add(p);
        for (var ix = 0; ix <= 6; ix++)
        {
            for (var iy = 0; iy <= 6; iy++)
            {
                candidates.Add(new Vector3(minX + ((maxX - minX) * ix / 6f), minY + ((maxY - minY) * iy / 6f), p.Z));
            }
        }

        var best = p;
        var bestValue = float.NegativeInfinity;
        foreach (var c in candidates)
        {
            var nearest = float.PositiveInfinity;
            foreach (var ai in enemies)
            {
                nearest = MathF.Min(nearest, Vector3.Distance(c, ai.Transform.Position));
            }

            var value = MathF.Min(nearest, 6f) - (0.05f * Vector3.Distance(c, p));
            if (value > bestValue)
            {
                bestValue = value;
                best = c;
            }
        }

        return best;
    }

    /// <summary>How far the nearest bramble is from <paramref name="e"/>, and the way from it to <paramref name="e"/>.</summary>
    private (float Distance, Vector3 Away) NearestBramble(Vector3 e)
    {
        var best = float.PositiveInfinity;
        var away = Vector3.UnitY;
        foreach (var b in brambles)
        {
            var c = b.Transform.Position;
            var half = b.Size / 2f;
            var closest = new Vector3(Math.Clamp(e.X, c.X - half.X, c.X + half.X), Math.Clamp(e.Y, c.Y - half.Y, c.Y + half.Y), e.Z);
            var d = Vector3.Distance(e, closest);
            if (d < best && d > 1e-4f)
            {
                best = d;
                away = (e - closest) / d;
            }
        }

        return (best, away);
    }

    private Vector3 Clamp(Vector3 at) => new(Math.Clamp(at.X, minX, maxX), Math.Clamp(at.Y, minY, maxY), at.Z);

    private void Aim(ScriptedInputSource input, Vector3 p, Vector3 goal)
    {
        if (!pressed)
        {
            // The finger goes on the avatar first, so the avatar goes where the finger goes.
            var on = camera.WorldToScreenPoint(p);
            input.PointerDown(new Vector2(on.X, on.Y));
            pressed = true;
            return;
        }

        var screen = camera.WorldToScreenPoint(goal);
        input.MovePointer(new Vector2(screen.X, screen.Y));
    }
}
