/*
 * Pairs the inherited string id with a sprite; IconDatabase stores copies, which share the sprite
 * reference with their source.
 */
using Glimmerfold.Engine.Assets;

namespace Glimmerfold.Game.Core;

public sealed class IconData : BaseData
{
    public Sprite? iconSprite;

    public IconData()
    {
    }

    public IconData(string newId, Sprite? sprite)
    {
        id = newId;
        iconSprite = sprite;
    }

    public IconData(IconData other)
    {
        id = other.id;
        iconSprite = other.iconSprite;
    }
}
