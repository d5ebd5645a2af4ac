using System.Numerics;

namespace Glimmerfold.Engine.UI;

/// <summary>
/// Where the portrait game view sits inside a window of any shape: the largest rectangle of the reference
/// aspect, centred, with black bars on the remaining sides. Window coordinates are pixels from the top-left,
/// y down (as the windowing system reports them); view coordinates are pixels from the bottom-left, y up.
/// </summary>
public readonly struct Letterbox
{
    private Letterbox(int x, int y, int width, int height, float scale)
    {
        X = x;
        Y = y;
        Width = width;
        Height = height;
        Scale = scale;
    }

    /// <summary>Left edge of the view in window pixels.</summary>
    public int X { get; }

    /// <summary>Top edge of the view in window pixels (y down).</summary>
    public int Y { get; }

    public int Width { get; }

    public int Height { get; }

    /// <summary>View pixels per reference pixel.</summary>
    public float Scale { get; }

    public bool IsEmpty => Width <= 0 || Height <= 0;

    public static Letterbox Fit(int windowWidth, int windowHeight, int referenceWidth = 1080, int referenceHeight = 1920)
    {
        if (referenceWidth <= 0 || referenceHeight <= 0)
        {
            referenceWidth = 1080;
            referenceHeight = 1920;
        }

        if (windowWidth <= 0 || windowHeight <= 0)
        {
            // A minimised window has no room for the view; callers see an empty one rather than a division by zero.
            return new Letterbox(0, 0, 0, 0, 0f);
        }

        var scale = MathF.Min((float)windowWidth / referenceWidth, (float)windowHeight / referenceHeight);
        var width = Math.Clamp((int)MathF.Round(referenceWidth * scale), 1, windowWidth);
        var height = Math.Clamp((int)MathF.Round(referenceHeight * scale), 1, windowHeight);
        return new Letterbox((windowWidth - width) / 2, (windowHeight - height) / 2, width, height, scale);
    }

    /// <summary>
    /// Converts a window point to view pixels. Returns false for points in the black bars or outside the window;
    /// <paramref name="viewPoint"/> then still holds the unclamped conversion.
    /// </summary>
    public bool TryWindowToView(Vector2 windowPoint, out Vector2 viewPoint)
    {
        viewPoint = new Vector2(windowPoint.X - X, Y + Height - windowPoint.Y);
        return !IsEmpty
            && float.IsFinite(viewPoint.X) && float.IsFinite(viewPoint.Y)
            && viewPoint.X >= 0f && viewPoint.X <= Width
            && viewPoint.Y >= 0f && viewPoint.Y <= Height;
    }

    /// <summary>The inverse of <see cref="TryWindowToView"/>: view pixels (y up) to window pixels (y down).</summary>
    public Vector2 ViewToWindow(Vector2 viewPoint) => new(X + viewPoint.X, Y + Height - viewPoint.Y);

    public override string ToString() => $"Letterbox({X}, {Y}, {Width} x {Height})";
}
