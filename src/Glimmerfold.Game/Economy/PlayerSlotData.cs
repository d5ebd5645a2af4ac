/*
 * Describes one cosmetic piece: the slot it belongs to, its placement, mesh, material and collider
 * size. PlayerSlotDatabase copies a record before storing it, which is why the copy constructor
 * separates the material from its source.
 */
using System.Numerics;
using Glimmerfold.Engine.Content;
using Glimmerfold.Engine.Rendering;
using Glimmerfold.Game.Core;

namespace Glimmerfold.Game.Economy;

/// <summary>A cosmetic piece: which avatar slot it sits in, where, and what it looks like.</summary>
[ContentRef(GameContentKind.Item, Member = "id")]
public sealed class PlayerSlotData : BaseData
{
    /// <summary>
    /// PlayerSlotTableCheck reports a blank value, so the default has to be replaced in content.
    /// </summary>
    public string slotId = string.Empty;
    public Vector3 objPosition;
    public Vector3 objRotation;
    /// <summary>
    /// Starts at one on each axis, since a zero scale would shrink the piece to nothing.
    /// </summary>
    public Vector3 objScale = Vector3.One;
    public PrimitiveType objMesh = PrimitiveType.Cube;
    public Material objMaterial = new();
    public Vector3 colliderSize = Vector3.One;

    public PlayerSlotData()
    {
    }

    /// <summary>
    /// Keeps the given material by reference; a caller that goes on changing it changes this piece
    /// too.
    /// </summary>
    public PlayerSlotData(string newId, string newSlotId, Vector3 position, Vector3 rotation, Vector3 scale, PrimitiveType mesh, Material material, Vector3 collider)
    {
        id = newId;
        slotId = newSlotId;
        objPosition = position;
        objRotation = rotation;
        objScale = scale;
        objMesh = mesh;
        objMaterial = material;
        colliderSize = collider;
    }

    /// <summary>
    /// Vectors are copied by value, but the material is a shared reference unless cloned. The
    /// source's material must not be null, or Clone throws.
    /// </summary>
    public PlayerSlotData(PlayerSlotData other)
        : this(other.id, other.slotId, other.objPosition, other.objRotation, other.objScale, other.objMesh, other.objMaterial.Clone(), other.colliderSize)
    {
    }

    public string SlotId => slotId;

    public Vector3 ObjPosition => objPosition;

    public Vector3 ObjRotation => objRotation;

    public Vector3 ObjScale => objScale;

    public PrimitiveType ObjMesh => objMesh;

    public Material ObjMaterial => objMaterial;

    public Vector3 ColliderSize => colliderSize;
}
