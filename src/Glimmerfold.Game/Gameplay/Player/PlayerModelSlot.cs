/*
 * Dresses one skinned mesh from a slot record: mesh, material, bone placement and collider size.
 * Start finds the parts and pulls the equipped item, and each item update while enabled pulls it
 * again. SetSlotData skips the equipped lookup and shows a given record; both ways end in Apply.
 * The IncreaseSlotScale methods stretch the bone directly, and MakeSlotDataFromCurrent reads the
 * result back as a record.
 */
using Glimmerfold.Engine.Content;
using Glimmerfold.Engine.Core;
using Glimmerfold.Engine.Physics;
using Glimmerfold.Engine.Rendering;
using Glimmerfold.Game.Core;
using Glimmerfold.Game.Economy;

namespace Glimmerfold.Game.Gameplay.Player;

/// <summary>A cosmetic piece on the avatar that shows the item equipped in its slot.</summary>
public sealed class PlayerModelSlot : Component
{
    public string slotId = string.Empty;
    public System.Numerics.Vector3 scaleLimit = new(2f, 2f, 2f);
    public SkinnedMeshRenderer? skinnedMesh;
    public PlayerSlotData? currSlotData;
    public BoxCollider? skinCollider;
    public ItemManager? itemManager;

    /// <summary>
    /// Placement goes to the mesh's root bone, or to the mesh's own transform when it has none.
    /// </summary>
    private Transform? Bone => skinnedMesh?.rootBone ?? skinnedMesh?.Transform;

    public void GetNewModelSkinFromSlot()
    {
        // An item update that arrives before Start has set itemManager is dropped; Start's own
        // call at its end catches up.
        if (skinnedMesh is null || itemManager is null)
        {
            return;
        }

        currSlotData = itemManager.GetEquippedFromSlot(slotId);
        Apply(currSlotData);
    }

    public void SetSlotData(PlayerSlotData? data)
    {
        // Null is stored too, but Apply then changes nothing, so the last piece stays visible.
        currSlotData = data;
        Apply(data);
    }

    public void SetSlotData([ContentRef(GameContentKind.CosmeticPiece)] string id) => SetSlotData((itemManager ?? ItemManager.Instance)?.ModelSlotDB?.GetFile(id));

    /// <summary>An authoring aid: the piece as it sits now, as a slot record.</summary>
    public PlayerSlotData MakeSlotDataFromCurrent()
    {
        var bone = Bone;
        // Reads the same bone properties that Apply writes, so applying the record puts the piece
        // back as it sat.
        return new PlayerSlotData(
            string.Empty,
            slotId,
            bone?.Position ?? default,
            bone?.LocalEulerAngles ?? default,
            bone?.LocalScale ?? System.Numerics.Vector3.One,
            skinnedMesh?.mesh ?? PrimitiveType.Cube,
            skinnedMesh?.material.Clone() ?? new Material(),
            skinCollider?.Size ?? System.Numerics.Vector3.One);
    }

    public void IncreaseSlotScaleX(float delta) => IncreaseAxis(0, delta);

    public void IncreaseSlotScaleY(float delta) => IncreaseAxis(1, delta);

    public void IncreaseSlotScaleZ(float delta) => IncreaseAxis(2, delta);

    protected override void Awake() => ItemManager.OnItemUpdated.ListenWhileEnabled(this, GetNewModelSkinFromSlot);

    protected override void Start()
    {
        itemManager = ItemManager.Instance;
        skinnedMesh ??= GetComponent<SkinnedMeshRenderer>();
        if (skinCollider is null && Bone is { } bone)
        {
            skinCollider = bone.GameObject.GetComponent<BoxCollider>();
        }

        GetNewModelSkinFromSlot();
    }

    private void Apply(PlayerSlotData? data)
    {
        if (data is null || skinnedMesh is null)
        {
            return;
        }

        // A record without a material keeps the present one. Otherwise a clone is used, so changes
        // to this piece's material leave the record's alone.
        if (data.objMaterial is not null)
        {
            skinnedMesh.material = data.objMaterial.Clone();
        }

        skinnedMesh.mesh = data.objMesh;
        if (Bone is { } bone)
        {
            bone.Position = data.objPosition;
            bone.LocalScale = data.objScale;
            bone.LocalEulerAngles = data.objRotation;
        }

        if (skinCollider is not null)
        {
            skinCollider.Size = data.colliderSize;
        }
    }

    private void IncreaseAxis(int axis, float delta)
    {
        if (Bone is not { } bone)
        {
            return;
        }

        var s = bone.LocalScale;
        var limit = axis == 0 ? scaleLimit.X : axis == 1 ? scaleLimit.Y : scaleLimit.Z;
        var current = axis == 0 ? s.X : axis == 1 ? s.Y : s.Z;
        // With a limit of 2, 1.8 plus 0.5 gives 2, while 1.2 plus 0.5 gives 1.7. Only the upper
        // end is bounded; a negative delta shrinks the axis.
        var next = current + delta >= limit ? limit : current + delta;
        s = axis switch
        {
            0 => s with { X = next },
            1 => s with { Y = next },
            _ => s with { Z = next },
        };
        // The scale is a value type, so the changed copy has to be written back to take effect.
        bone.LocalScale = s;
    }
}
