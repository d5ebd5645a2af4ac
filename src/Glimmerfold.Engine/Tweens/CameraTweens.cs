/*
 * Starts tweens of a camera's field of view or orthographic size; without an explicit From, the
 * start value is read when the tween begins, after any delay.
 */
using Glimmerfold.Engine.Rendering;

namespace Glimmerfold.Engine.Tweens;

public static class CameraTweens
{
    public static Tween TweenFieldOfView(this Camera camera, float to, float seconds) =>
        Tween.FloatProperty(camera, TweenProperty.FieldOfView, to, seconds, () => camera.fieldOfView, v => camera.fieldOfView = v);

    public static Tween TweenOrthographicSize(this Camera camera, float to, float seconds) =>
        Tween.FloatProperty(camera, TweenProperty.OrthographicSize, to, seconds, () => camera.orthographicSize, v => camera.orthographicSize = v);
}
