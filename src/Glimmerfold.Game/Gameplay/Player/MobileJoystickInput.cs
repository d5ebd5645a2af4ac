/*
 * Records where the pointer is when a press starts, then measures each later reading from that
 * point. The readings ignore the position passed in, take the live pointer instead, and hand their
 * result on through an event rather than returning it. OnTapStart has to run first, or the
 * readings use the previous origin.
 */
using System.Numerics;
using Glimmerfold.Engine.Core;
using Glimmerfold.Engine.Mathematics;

namespace Glimmerfold.Game.Gameplay.Player;

/// <summary>A virtual stick: angle, offset and horizontal distance of the pointer from where the press began.</summary>
public sealed class MobileJoystickInput : Component
{
    public InputExecuteFloat TapStart = new();
    public InputExecuteFloat TapUpdateAngle = new();
    public InputExecuteFloat TapUpdateDistance = new();
    public InputExecuteVector3 TapUpdateVector = new();
    public float dampenValue;
    public Vector2 screenCenter;
    public Vector2 mouseStart;

    public void OnTapStart(Vector3 pos)
    {
        mouseStart = Input.PointerPosition;
        TapStart.Invoke(0f);
    }

    /// <summary>Measured from the screen's up direction towards the right.</summary>
    public void GetAngle(Vector3 pos)
    {
        // With the press at (100, 100) and the pointer at (150, 100), d is (50, 0) and the angle
        // 90.
        var d = Input.PointerPosition - mouseStart;
        TapUpdateAngle.Invoke(MathF.Atan2(d.X, d.Y) * Mathx.Rad2Deg);
    }

    public void GetDistance(Vector3 pos)
    {
        // Start minus pointer, so the vector points against the drag, as in a slingshot pull.
        var v = mouseStart - Input.PointerPosition;
        if (dampenValue > 0f)
        {
            v /= dampenValue;
        }

        TapUpdateVector.Invoke(new Vector3(v.X, v.Y, 0f));
    }

    public void GetScale(Vector3 pos)
    {
    }

    public void GetHorizontal(Vector3 pos)
    {
        var h = mouseStart.X - Input.PointerPosition.X;
        // A dampenValue of 0 or less leaves the distance in raw pointer units and avoids dividing
        // by zero.
        if (dampenValue > 0f)
        {
            h /= dampenValue;
        }

        TapUpdateDistance.Invoke(h);
    }

    protected override void Start() => screenCenter = new Vector2(Input.ScreenWidth / 2, Input.ScreenHeight / 2);
}
