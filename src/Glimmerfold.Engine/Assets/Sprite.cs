using System.Numerics;

namespace Glimmerfold.Engine.Assets;

/// <summary>A rectangle of a texture with a pivot, drawn by images and sprite renderers.</summary>
public sealed class Sprite : Asset
{
    public Sprite(Texture2D texture, RectI? rect = null, Vector2? pivot = null, float pixelsPerUnit = 100f)
    {
        Texture = texture;
        Rect = rect ?? new RectI(0, 0, texture.Width, texture.Height);
        Pivot = pivot ?? new Vector2(0.5f, 0.5f);
        PixelsPerUnit = pixelsPerUnit > 0f ? pixelsPerUnit : 100f;
        Name = texture.Name;
    }

    public Texture2D Texture { get; }

    /// <summary>Pixel rectangle in the texture, origin top-left.</summary>
    public RectI Rect { get; }

    /// <summary>0..1 within the rectangle, (0,0) bottom-left.</summary>
    public Vector2 Pivot { get; }

    public float PixelsPerUnit { get; }

    /// <summary>What a sliced image keeps at its size; set from the sprite's data file, clamped to the rectangle.</summary>
    public SpriteBorder Border
    {
        get => border;
        init => border = value.ClampTo(Rect.Width, Rect.Height);
    }

    private readonly SpriteBorder border;

    /// <summary>Size in world units when drawn by a sprite renderer.</summary>
    public Vector2 WorldSize => new(Rect.Width / PixelsPerUnit, Rect.Height / PixelsPerUnit);
}

public readonly record struct RectI(int X, int Y, int Width, int Height);
