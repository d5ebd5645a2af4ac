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
    private readonly List<AiController> followers = [];
    private PropHazard[] hazards = [];
    private Vector3[] hazardWas = [];
    private Vector3[] hazardVelocity = [];
    private float hazardsSeenAt = float.NaN;
    private AiStimulus? den;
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
        ObserveHazards(context.Now);
        var goal = stimulus.reactionState == AiState.Flee ? Herd(p)
            : pack.currObjective == AiObjectiveType.Save && den is not null ? Lead(p, den.Transform.Position)
            : Evade(p, context.Runtime);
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

        // The thorns the level moves about, judged by how they moved a moment ago; the den that takes the led home.
        hazards = [.. context.Runtime.FindObjectsOfType<PropHazard>().Where(h => h.GameObject.Scene == context.Level)];
        hazardWas = new Vector3[hazards.Length];
        hazardVelocity = new Vector3[hazards.Length];
        den = context.Runtime.FindObjectsOfType<AiStimulus>().FirstOrDefault(s => s.checkOverlap && s.GameObject.Scene == context.Level);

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

    private void ObserveHazards(float now)
    {
        var since = now - hazardsSeenAt;
        for (var i = 0; i < hazards.Length; i++)
        {
            var at = hazards[i].IsAlive() ? hazards[i].Transform.Position : new Vector3(999f, 999f, 0f);
            hazardVelocity[i] = since > 0f ? (at - hazardWas[i]) / since : Vector3.Zero;
            hazardWas[i] = at;
        }

        hazardsSeenAt = now;
    }

    /// <summary>How close the thorns come to the segment from <paramref name="a"/> to <paramref name="b"/> over the next moment.</summary>
    private float HazardGap(Vector3 a, Vector3 b, float seconds)
    {
        var gap = float.PositiveInfinity;
        for (var i = 0; i < hazards.Length; i++)
        {
            for (var t = 0f; t <= seconds; t += 0.1f)
            {
                var h = hazardWas[i] + (hazardVelocity[i] * t);
                gap = MathF.Min(gap, SegmentDistance(h, a, b));
            }
        }

        return gap;
    }

    private static float SegmentDistance(Vector3 point, Vector3 a, Vector3 b)
    {
        var ab = b - a;
        var length = ab.LengthSquared();
        var t = length > 1e-6f ? Math.Clamp(Vector3.Dot(point - a, ab) / length, 0f, 1f) : 0f;
        var closest = a + (ab * t);
        return new Vector2(point.X - closest.X, point.Y - closest.Y).Length();
    }

    /// <summary>
    /// Fetches a waiting friend, then walks the followers to the den a little at a time, so that they keep up, and
    /// only while no thorn will cross the way they go.
    /// </summary>
    private Vector3 Lead(Vector3 p, Vector3 home)
    {
        followers.Clear();
        AiController? nearestFree = null;
        var nearestFreeDistance = float.PositiveInfinity;
        foreach (var ai in enemies)
        {
            if (!ai.isWaypoint)
            {
                followers.Add(ai);
                continue;
            }

            var d = Vector3.Distance(ai.Transform.Position, p);
            if (d < nearestFreeDistance)
            {
                nearestFreeDistance = d;
                nearestFree = ai;
            }
        }

        Vector3 goal;
        if (followers.Count == 0 || (nearestFree is not null && nearestFreeDistance < 3.2f && followers.Count < 3))
        {
            if (nearestFree is null)
            {
                return p;
            }

            // From below, so that it follows the way home.
            var at = nearestFree.Transform.Position + new Vector3(0f, -0.9f, 0f);
            var toward = at - p;
            goal = toward.Length() > 1.2f ? p + (Vector3.Normalize(toward) * 1.2f) : at;
        }
        else
        {
            var straggler = 0f;
            foreach (var f in followers)
            {
                straggler = MathF.Max(straggler, Vector3.Distance(f.Transform.Position, p));
            }

            var toward = home + new Vector3(0f, -0.6f, 0f) - p;
            var step = straggler > 1.3f ? 0.2f : 0.9f;
            goal = toward.Length() > step ? p + (Vector3.Normalize(toward) * step) : p + toward;
        }

        // Hold back while a thorn will cross the way of the avatar or of those behind it; step off if one comes.
        var clearance = HazardGap(p, goal, 1.2f);
        foreach (var f in followers)
        {
            clearance = MathF.Min(clearance, HazardGap(f.Transform.Position, goal, 1.2f));
        }

        if (clearance > 1.15f)
        {
            return goal;
        }

        return HazardGap(p, p, 0.6f) < 1.3f ? SafestNear(p) : p;
    }

    private Vector3 SafestNear(Vector3 p)
    {
        var best = p;
        var bestGap = HazardGap(p, p, 0.6f);
        for (var i = 0; i < 12; i++)
        {
            var a = i * MathF.PI / 6f;
            var c = Clamp(p + new Vector3(MathF.Cos(a) * 1.4f, MathF.Sin(a) * 1.4f, 0f));
            var gap = HazardGap(c, c, 0.6f);
            if (gap > bestGap)
            {
                bestGap = gap;
                best = c;
            }
        }

        return best;
    }

    /// <summary>Away from the followers: the free point the nearest follower is farthest from, a pickup if one is safe.</summary>
    private Vector3 Evade(Vector3 p, Runtime runtime)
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

        var pickups = candidates.Count;
        foreach (var o in runtime.FindObjectsOfType<CollectObjectiveController>())
        {
            if (o.isPositive && o.GameObject.Scene == pack.GameObject.Scene)
            {
                candidates.Add(Clamp(o.Transform.Position));
            }
        }

        var best = p;
        var bestValue = float.NegativeInfinity;
        for (var i = 0; i < candidates.Count; i++)
        {
            var c = candidates[i];
            var nearest = float.PositiveInfinity;
            foreach (var ai in enemies)
            {
                nearest = MathF.Min(nearest, Vector3.Distance(c, ai.Transform.Position));
            }

            // A pickup is worth a detour only where no hound is near it.
            var value = MathF.Min(nearest, 6f) - (0.05f * Vector3.Distance(c, p)) + (i >= pickups && nearest > 3.5f ? 0.5f : 0f);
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
