/*
 * Tells apart the kinds of value a tween can carry.
 */
namespace Glimmerfold.Engine.Tweens;

internal enum TweenValueKind
{
    Float,
    Vector,
    Euler,
    Rotation,
    Color,
}
