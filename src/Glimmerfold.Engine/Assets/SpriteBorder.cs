namespace Glimmerfold.Engine.Assets;

/// <summary>
/// The parts of a sprite, in pixels from each edge, that a sliced image keeps at their size: the corners stay
/// whole and only the edges and the centre between them stretch.
/// </summary>
public readonly record struct SpriteBorder(float Left, float Bottom, float Right, float Top)
{
    public bool IsEmpty => Left <= 0f && Bottom <= 0f && Right <= 0f && Top <= 0f;

    /// <summary>Each side within [0, the sprite's size], and the two sides of an axis never overlapping.</summary>
    public SpriteBorder ClampTo(int width, int height)
    {
        var l = Side(Left, width);
        var r = MathF.Min(Side(Right, width), width - l);
        var b = Side(Bottom, height);
        var t = MathF.Min(Side(Top, height), height - b);
        return new SpriteBorder(l, b, r, t);
    }

    private static float Side(float value, int size) => float.IsFinite(value) ? Math.Clamp(value, 0f, Math.Max(0, size)) : 0f;
}
