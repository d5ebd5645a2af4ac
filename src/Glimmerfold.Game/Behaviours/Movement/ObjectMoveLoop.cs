using System.Numerics;
using Glimmerfold.Engine.Core;
using Glimmerfold.Engine.Diagnostics;
using Glimmerfold.Engine.UI;

namespace Glimmerfold.Game.Behaviours.Movement;

/// <summary>
/// An endless scroll of one element: it moves at a per-axis speed and each axis that passes its end value starts
/// again from its start value, on its own (a backdrop strip, a conveyor). Works on a UI element's anchored
/// position or on its object's world position.
/// </summary>
public sealed class ObjectMoveLoop : Component
{
    public RectTransform? rectTransform;
    public bool useAnchoredPos;
    public Vector3 endVector;
    public Vector3 startVector;
    public float speedX;
    public float speedY;
    public float speedZ;
    public bool positiveDirection;
    public Vector3 currPos;
    public int direction;

    private bool warnedMissing;

    protected override void Start() => direction = positiveDirection ? 1 : -1;

    protected override void FixedUpdate()
    {
        if (rectTransform is null || rectTransform.IsDestroyed)
        {
            if (!warnedMissing)
            {
                Log.Error("No transform");
                warnedMissing = true;
            }

            return;
        }

        var pos = useAnchoredPos ? new Vector3(rectTransform.anchoredPosition, 0f) : rectTransform.Transform.Position;
        var step = Time.DeltaTime * direction;
        pos.X = Wrap(pos.X + (speedX * step), endVector.X, startVector.X);
        pos.Y = Wrap(pos.Y + (speedY * step), endVector.Y, startVector.Y);
        pos.Z = Wrap(pos.Z + (speedZ * step), endVector.Z, startVector.Z);
        currPos = pos;
        if (useAnchoredPos)
        {
            rectTransform.anchoredPosition = new Vector2(pos.X, pos.Y);
        }
        else
        {
            rectTransform.Transform.Position = pos;
        }
    }

    // An axis with speed 0 wraps only if it already lies past its end.
    private float Wrap(float value, float end, float start) =>
        (direction > 0 ? value > end : value < end) ? start : value;
}
