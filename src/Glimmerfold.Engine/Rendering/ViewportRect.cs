namespace Glimmerfold.Engine.Rendering;

/// <summary>A camera's part of the game view, in 0..1 of its width and height, origin bottom-left.</summary>
public readonly record struct ViewportRect(float X, float Y, float Width, float Height)
{
    public static readonly ViewportRect Full = new(0f, 0f, 1f, 1f);

    /// <summary>Clipped to the unit square; an empty or non-finite rect becomes the full view so nothing divides by zero.</summary>
    public ViewportRect Sanitized()
    {
        if (!float.IsFinite(X) || !float.IsFinite(Y) || !float.IsFinite(Width) || !float.IsFinite(Height))
        {
            return Full;
        }

        var x0 = Math.Clamp(X, 0f, 1f);
        var y0 = Math.Clamp(Y, 0f, 1f);
        var x1 = Math.Clamp(X + Width, 0f, 1f);
        var y1 = Math.Clamp(Y + Height, 0f, 1f);
        if (x1 - x0 < 1e-4f || y1 - y0 < 1e-4f)
        {
            return Full;
        }

        return new ViewportRect(x0, y0, x1 - x0, y1 - y0);
    }
}
