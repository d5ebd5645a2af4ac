using System.Numerics;

namespace Glimmerfold.Engine.UI;

public static class TextAnchorExtensions
{
    /// <summary>The anchor as a fraction of a rectangle, y up: UpperLeft is (0, 1), LowerRight is (1, 0).</summary>
    public static Vector2 ToFraction(this TextAnchor anchor)
    {
        var i = (int)anchor;
        if ((uint)i > (uint)TextAnchor.LowerRight)
        {
            i = (int)TextAnchor.UpperLeft;
        }

        return new Vector2((i % 3) * 0.5f, 1f - ((i / 3) * 0.5f));
    }
}
