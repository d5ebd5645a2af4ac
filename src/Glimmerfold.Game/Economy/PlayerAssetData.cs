/*
 * Describes how one avatar model looks: its templates, sprite and colour, keyed by the inherited
 * id. PlayerAssetDatabase copies a record through the copy constructor before storing it, and the
 * properties only read the public fields.
 */
using Glimmerfold.Engine.Assets;
using Glimmerfold.Engine.Content;
using Glimmerfold.Engine.Mathematics;
using Glimmerfold.Game.Core;

namespace Glimmerfold.Game.Economy;

/// <summary>An avatar model variant; its id is also the id of its <see cref="ItemType.Asset"/> catalogue item.</summary>
[ContentRef(GameContentKind.Item, Member = "id")]
public sealed class PlayerAssetData : BaseData
{
    /// <summary>
    /// May be null here; PlayerAssetTableCheck reports a record without one.
    /// </summary>
    public Template? modelTemplate;
    public Template? deathTemplate;
    public Sprite? spriteReference;
    public Color spriteColor = Color.White;
    public bool forceUseReferenceScale;

    public PlayerAssetData()
    {
    }

    public PlayerAssetData(string newId, Template? model, Template? death, Sprite? sprite, Color color, bool forceReferenceScale)
    {
        id = newId;
        modelTemplate = model;
        deathTemplate = death;
        spriteReference = sprite;
        spriteColor = color;
        forceUseReferenceScale = forceReferenceScale;
    }

    /// <summary>
    /// The new record points at the same templates and sprite as the other one. A field added to
    /// this class must also go through both constructors, or copies silently fall back to its
    /// default.
    /// </summary>
    public PlayerAssetData(PlayerAssetData other)
        : this(other.id, other.modelTemplate, other.deathTemplate, other.spriteReference, other.spriteColor, other.forceUseReferenceScale)
    {
    }

    public Template? ModelTemplate => modelTemplate;

    public Template? DeathTemplate => deathTemplate;

    public Sprite? SpriteReference => spriteReference;

    public Color SpriteColor => spriteColor;

    public bool ForceUseReferenceScale => forceUseReferenceScale;
}
