using System.Numerics;
using Glimmerfold.Engine.Assets;

namespace Glimmerfold.Engine.Rendering;

/// <summary>
/// A sprite as a flat quad on the object's XY plane, sized by the sprite's pixels per unit and placed by its
/// pivot. Sprites are alpha-blended, drawn after meshes, lower sorting order first, then far to near.
/// </summary>
public sealed class SpriteRenderer : Renderer
{
    public Sprite? sprite;

    public bool flipX;

    public bool flipY;

    public int sortingOrder;

    public override Bounds LocalBounds
    {
        get
        {
            GetLocalCorners(out var min, out var max);
            return Bounds.FromMinMax(new Vector3(min, 0f), new Vector3(max, 0f));
        }
    }

    /// <summary>The quad's lower-left and upper-right corners in local space; the texture is mirrored separately when flipped.</summary>
    public void GetLocalCorners(out Vector2 min, out Vector2 max)
    {
        if (sprite is null)
        {
            min = max = Vector2.Zero;
            return;
        }

        var size = sprite.WorldSize;
        var pivot = sprite.Pivot;

        // Flipping mirrors the picture around the pivot, as the object's origin is the pivot.
        if (flipX)
        {
            pivot.X = 1f - pivot.X;
        }

        if (flipY)
        {
            pivot.Y = 1f - pivot.Y;
        }

        min = -pivot * size;
        max = min + size;
    }
}
