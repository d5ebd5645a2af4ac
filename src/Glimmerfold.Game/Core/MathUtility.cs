/*
 * Builds random vectors and does component-wise arithmetic and clamping. The random overloads
 * without a generator pass Utilities.CurrentRandom to those that take one, so a caller can supply
 * its own GameRandom instead.
 */
using System.Numerics;
using Glimmerfold.Engine.Mathematics;
using Glimmerfold.Engine.Rendering;

namespace Glimmerfold.Game.Core;

public static class MathUtility
{
    public const float FULL_ANGLE = 360f;

    public static Vector3 RandomizeVector(Vector3 min, Vector3 max) => RandomizeVector(min, max, Utilities.CurrentRandom);

    public static Vector3 RandomizeVector(Vector3 min, Vector3 max, GameRandom random) =>
        new(random.Range(min.X, max.X), random.Range(min.Y, max.Y), random.Range(min.Z, max.Z));

    /// <summary>z is drawn from the x bounds again; callers only read x and y.</summary>
    public static Vector3 RandomizeVector(Vector2 min, Vector2 max) => RandomizeVector(min, max, Utilities.CurrentRandom);

    /// <summary>
    /// The third draw also advances the generator, so dropping it would shift later results from
    /// the same one.
    /// </summary>
    public static Vector3 RandomizeVector(Vector2 min, Vector2 max, GameRandom random) =>
        new(random.Range(min.X, max.X), random.Range(min.Y, max.Y), random.Range(min.X, max.X));

    /// <summary>Each component uniform between the box's minimum and maximum corner.</summary>
    public static Vector3 GetRandomVectorFromBounds(Bounds bound) => RandomizeVector(bound.Min, bound.Max);

    /// <summary>Max is tested first, so an inverted range answers max.</summary>
    public static Vector3 ClampVector3(Vector3 min, Vector3 max, Vector3 toClamp) =>
        new(Clamp(min.X, max.X, toClamp.X), Clamp(min.Y, max.Y, toClamp.Y), Clamp(min.Z, max.Z, toClamp.Z));

    public static Vector3 AddVector(Vector3 init, float delta) => init + new Vector3(delta);

    /// <summary>
    /// A zero component in the divisor gives infinity or NaN in that component, not an exception.
    /// </summary>
    public static Vector3 DivideVector(Vector3 dividend, Vector3 divisor) => dividend / divisor;

    public static Vector3 MultiplyVector(Vector3 init, Vector3 multiplier) => init * multiplier;

    /// <summary>
    /// Limits the sum without wrapping: 350 plus 20 within 0 to 360 gives 360, not 10.
    /// </summary>
    public static float GetNewClampedRotateAngle(float val, float delta, float min, float max) => Mathx.Clamp(val + delta, min, max);

    /// <summary>
    /// With min 5 and max 2, a value of 3 gives 2, but 1 fails the first test and gives 5.
    /// </summary>
    private static float Clamp(float min, float max, float value) => value >= max ? max : value <= min ? min : value;
}
