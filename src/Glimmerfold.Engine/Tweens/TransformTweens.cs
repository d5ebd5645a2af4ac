using System.Numerics;
using Glimmerfold.Engine.Core;
using Glimmerfold.Engine.Mathematics;

namespace Glimmerfold.Engine.Tweens;

/// <summary>Fluent tweens on a transform. Each starts from the current value when it begins (after any delay).</summary>
public static class TransformTweens
{
    /// <summary>Moves to a world position.</summary>
    public static Tween TweenMove(this Transform transform, Vector3 to, float seconds) =>
        Tween.ForTransform(transform, TweenProperty.Position, to, seconds);

    public static Tween TweenLocalMove(this Transform transform, Vector3 to, float seconds) =>
        Tween.ForTransform(transform, TweenProperty.LocalPosition, to, seconds);

    /// <summary>Turns to a world rotation the short way round.</summary>
    public static Tween TweenRotate(this Transform transform, Quaternion to, float seconds) =>
        Tween.ForRotation(transform, TweenProperty.Rotation, to, seconds);

    /// <summary>Turns to world Euler angles the short way round (a target of 360 is the same as 0).</summary>
    public static Tween TweenRotate(this Transform transform, Vector3 eulerTo, float seconds) =>
        Tween.ForRotation(transform, TweenProperty.Rotation, Mathx.Euler(eulerTo), seconds);

    public static Tween TweenLocalRotate(this Transform transform, Quaternion to, float seconds) =>
        Tween.ForRotation(transform, TweenProperty.LocalRotation, to, seconds);

    public static Tween TweenLocalRotate(this Transform transform, Vector3 eulerTo, float seconds) =>
        Tween.ForRotation(transform, TweenProperty.LocalRotation, Mathx.Euler(eulerTo), seconds);

    /// <summary>
    /// Interpolates the local Euler angles themselves, so a target of (0, 720, 0) spins twice; the start is the
    /// current read-back in [0, 360).
    /// </summary>
    public static Tween TweenLocalEuler(this Transform transform, Vector3 eulerTo, float seconds) =>
        Tween.ForTransform(transform, TweenProperty.LocalEulerAngles, eulerTo, seconds);

    public static Tween TweenEuler(this Transform transform, Vector3 eulerTo, float seconds) =>
        Tween.ForTransform(transform, TweenProperty.EulerAngles, eulerTo, seconds);

    public static Tween TweenScale(this Transform transform, Vector3 to, float seconds) =>
        Tween.ForTransform(transform, TweenProperty.Scale, to, seconds);

    public static Tween TweenScale(this Transform transform, float uniform, float seconds) =>
        Tween.ForTransform(transform, TweenProperty.Scale, new Vector3(uniform), seconds);

    /// <summary>Ends every tween on this transform; returns how many there were.</summary>
    public static int KillTweens(this Transform transform, bool complete = false) =>
        transform.GameObject.Runtime.Tweens.KillAll(transform, complete);
}
