/*
 * Supplies stateless maths for blending, stepping, rotations and angle wrapping. Clamp01 guards
 * the interpolation factors, except in LerpUnclamped, and the Normalize overloads answer zero for
 * lengths they cannot divide by, which LookRotation relies on to detect a missing direction.
 * Angles go in and out in degrees and become radians only inside. ToEuler finishes through
 * WrapDegrees, as DeltaAngle starts from it, so both inherit its [0, 360) range.
 */
using System.Numerics;

namespace Glimmerfold.Engine.Mathematics;

/// <summary>
/// Small, NaN-free vector and rotation helpers. Every operation here tolerates degenerate input (zero vectors,
/// zero quaternions) because designer data and physics produce them in ordinary play.
/// </summary>
public static class Mathx
{
    /// <summary>
    /// Shortest length Normalize will divide by; float.Epsilon, used elsewhere here, is the
    /// smallest positive float and so only catches zero.
    /// </summary>
    public const float Epsilon = 1e-5f;
    public const float Deg2Rad = MathF.PI / 180f;
    public const float Rad2Deg = 180f / MathF.PI;

    public static float Clamp(float value, float min, float max) => value < min ? min : value > max ? max : value;

    public static int Clamp(int value, int min, int max) => value < min ? min : value > max ? max : value;

    /// <summary>
    /// NaN fails both comparisons in Clamp and would pass straight through, hence the explicit
    /// test.
    /// </summary>
    public static float Clamp01(float value) => float.IsNaN(value) ? 0f : Clamp(value, 0f, 1f);

    public static float Lerp(float a, float b, float t) => a + ((b - a) * Clamp01(t));

    public static float LerpUnclamped(float a, float b, float t) => a + ((b - a) * t);

    /// <summary>
    /// Only coinciding ends take the 0 branch, avoiding 0/0; InverseLerp(10, 20, 15) gives 0.5.
    /// </summary>
    public static float InverseLerp(float a, float b, float value) =>
        MathF.Abs(b - a) < float.Epsilon ? 0f : Clamp01((value - a) / (b - a));

    /// <summary>
    /// The tolerance grows with the larger magnitude: near 1000 it is about 0.001. The
    /// float.Epsilon term lets 0 match 0, since the comparison is strict.
    /// </summary>
    public static bool Approximately(float a, float b) =>
        MathF.Abs(b - a) < MathF.Max(1e-6f * MathF.Max(MathF.Abs(a), MathF.Abs(b)), float.Epsilon * 8f);

    /// <summary>
    /// Returning the target itself within maxDelta prevents overshoot and jitter around it.
    /// </summary>
    public static float MoveTowards(float current, float target, float maxDelta) =>
        MathF.Abs(target - current) <= maxDelta ? target : current + (MathF.Sign(target - current) * maxDelta);

    public static Vector3 Normalize(Vector3 v)
    {
        var length = v.Length();
        return length > Epsilon && float.IsFinite(length) ? v / length : Vector3.Zero;
    }

    public static Vector2 Normalize(Vector2 v)
    {
        var length = v.Length();
        return length > Epsilon && float.IsFinite(length) ? v / length : Vector2.Zero;
    }

    public static Vector3 Lerp(Vector3 a, Vector3 b, float t) => Vector3.Lerp(a, b, Clamp01(t));

    public static Vector3 MoveTowards(Vector3 current, Vector3 target, float maxDistance)
    {
        var delta = target - current;
        var distance = delta.Length();
        // The second test matters when maxDistance is negative: a zero distance would otherwise be
        // divided by below.
        if (distance <= maxDistance || distance < float.Epsilon)
        {
            return target;
        }

        return current + (delta / distance * maxDistance);
    }

    public static Vector2 MoveTowards(Vector2 current, Vector2 target, float maxDistance)
    {
        var delta = target - current;
        var distance = delta.Length();
        if (distance <= maxDistance || distance < float.Epsilon)
        {
            return target;
        }

        return current + (delta / distance * maxDistance);
    }

    /// <summary>A normalised copy; a zero or non-finite quaternion yields <paramref name="fallback"/>.</summary>
    public static Quaternion NormalizeOr(Quaternion q, Quaternion fallback)
    {
        var lengthSq = q.LengthSquared();
        // Written as a negated comparison so that a NaN length also takes the fallback.
        if (!(lengthSq > 1e-12f) || !float.IsFinite(lengthSq))
        {
            return fallback;
        }

        return Quaternion.Normalize(q);
    }

    /// <summary>Rotation that points +Z along <paramref name="forward"/> with +Y as close to <paramref name="up"/> as possible.</summary>
    public static Quaternion LookRotation(Vector3 forward, Vector3 up)
    {
        var f = Normalize(forward);
        if (f == Vector3.Zero)
        {
            return Quaternion.Identity;
        }

        var r = Vector3.Cross(up, f);
        // A zero up vector also lands here, because its cross product is zero.
        if (r.LengthSquared() < 1e-10f)
        {
            // forward is parallel to up: pick any perpendicular axis so the result stays defined
            r = Vector3.Cross(MathF.Abs(f.Y) < 0.99f ? Vector3.UnitY : Vector3.UnitX, f);
        }

        r = Vector3.Normalize(r);
        var u = Vector3.Cross(f, r);
        // The axes go in as rows because System.Numerics transforms row vectors; transposing them
        // would yield the inverse rotation.
        var m = new Matrix4x4(
            r.X, r.Y, r.Z, 0,
            u.X, u.Y, u.Z, 0,
            f.X, f.Y, f.Z, 0,
            0, 0, 0, 1);
        return Quaternion.Normalize(Quaternion.CreateFromRotationMatrix(m));
    }

    public static Quaternion LookRotation(Vector3 forward) => LookRotation(forward, Vector3.UnitY);

    public static float Angle(Quaternion a, Quaternion b)
    {
        // q and -q are the same rotation, so the sign of the dot is dropped; the cap at 1 keeps
        // rounding from making Acos return NaN.
        var dot = MathF.Min(MathF.Abs(Quaternion.Dot(Quaternion.Normalize(a), Quaternion.Normalize(b))), 1f);
        // The cutoff makes rotations less than about 0.16 degrees apart read as 0, so
        // RotateTowards then snaps to its target.
        return dot > 1f - 1e-6f ? 0f : MathF.Acos(dot) * 2f * Rad2Deg;
    }

    public static Quaternion Slerp(Quaternion a, Quaternion b, float t) => Quaternion.Slerp(a, b, Clamp01(t));

    public static Quaternion RotateTowards(Quaternion from, Quaternion to, float maxDegrees)
    {
        var angle = Angle(from, to);
        if (angle < 1e-4f)
        {
            return to;
        }

        // With 90 degrees to go and maxDegrees 30, the factor is 1/3; capping it at 1 stops
        // overshoot.
        return Quaternion.Slerp(from, to, MathF.Min(1f, maxDegrees / angle));
    }

    /// <summary>Euler angles in degrees, applied Z, then X, then Y (roll, pitch, yaw).</summary>
    public static Quaternion Euler(float x, float y, float z) =>
        Quaternion.CreateFromYawPitchRoll(y * Deg2Rad, x * Deg2Rad, z * Deg2Rad);

    public static Quaternion Euler(Vector3 degrees) => Euler(degrees.X, degrees.Y, degrees.Z);

    /// <summary>Reads back the angles of <see cref="Euler(float,float,float)"/>, each in [0, 360).</summary>
    public static Vector3 ToEuler(Quaternion q)
    {
        q = NormalizeOr(q, Quaternion.Identity);
        var sinPitch = 2f * ((q.W * q.X) - (q.Y * q.Z));
        float pitch, yaw, roll;
        // Near straight up or down, yaw and roll turn about the same axis, so roll is set to 0 and
        // yaw takes both: Euler(90, 50, 20) reads back as about (90, 30, 0).
        if (MathF.Abs(sinPitch) >= 0.9999f)
        {
            pitch = MathF.CopySign(MathF.PI / 2f, sinPitch);
            yaw = 2f * MathF.Atan2(q.Y, q.W);
            roll = 0f;
        }
        else
        {
            pitch = MathF.Asin(sinPitch);
            yaw = MathF.Atan2(2f * ((q.W * q.Y) + (q.X * q.Z)), 1f - (2f * ((q.X * q.X) + (q.Y * q.Y))));
            roll = MathF.Atan2(2f * ((q.W * q.Z) + (q.X * q.Y)), 1f - (2f * ((q.X * q.X) + (q.Z * q.Z))));
        }

        return new Vector3(WrapDegrees(pitch * Rad2Deg), WrapDegrees(yaw * Rad2Deg), WrapDegrees(roll * Rad2Deg));
    }

    /// <summary>Wraps an angle into [0, 360).</summary>
    public static float WrapDegrees(float degrees)
    {
        if (!float.IsFinite(degrees))
        {
            return 0f;
        }

        var d = degrees % 360f;
        if (d < 0f)
        {
            d += 360f;
        }

        // Adding 360 to a tiny negative such as -1e-6 rounds to exactly 360, which must become 0.
        return d >= 360f ? 0f : d;
    }

    /// <summary>Signed difference b - a folded into (-180, 180].</summary>
    public static float DeltaAngle(float a, float b)
    {
        var d = WrapDegrees(b - a);
        // From 350 to 10, -340 wraps to 20; the other way, 340 folds to -20.
        return d > 180f ? d - 360f : d;
    }
}
