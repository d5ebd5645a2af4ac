using System.Numerics;
using Glimmerfold.Engine.Diagnostics;
using Glimmerfold.Engine.Rendering;
using Glimmerfold.Engine.UI;
using Glimmerfold.Game.Behaviours.Movement;
using Glimmerfold.Game.Gameplay.Hud;

namespace Glimmerfold.Game.Behaviours.Interaction;

/// <summary>
/// Grows the object every physics step of a running game until one axis reaches <see cref="scaleLimit"/>; the object
/// also moves by its growth, so a pillar grown upwards from the ground keeps its foot on it.
/// </summary>
public sealed class ObjectGrow : ObjectTool
{
    public Vector3 growRate = new(0f, 1f, 0f);
    public Vector3 scaleLimit = new(15f, 15f, 15f);
    public Text? currScaleText;
    public Vector3 startScale;
    public Vector3 startPos;
    public bool canGrow = true;

    public void SetCanGrow(bool newCanGrow) => canGrow = newCanGrow;

    public void ResetScale()
    {
        Transform.LocalScale = startScale;
        Transform.Position = startPos;
    }

    public void AdjustScale(Vector3 delta) => Transform.LocalPosition += delta;

    public void LogSize()
    {
        var mesh = GetComponent<MeshRenderer>();
        Log.Error("{0}", mesh is null ? 0f : mesh.Bounds.Size.Y);
    }

    protected override void Start()
    {
        base.Start();
        startScale = Transform.LocalScale;
        startPos = Transform.Position;
        if (currScaleText is not null)
        {
            currScaleText.text = "0";
            NumberText.WarmFixed2(scaleLimit.Y);
        }
    }

    protected override void FixedUpdate()
    {
        var scale = Transform.LocalScale;
        if (!isGameActive || !canGrow || scale.X >= scaleLimit.X || scale.Y >= scaleLimit.Y || scale.Z >= scaleLimit.Z)
        {
            return;
        }

        var delta = growRate * Time.FixedDeltaTime;
        Transform.LocalScale = scale + delta;
        Transform.Position += delta;
        if (currScaleText is not null)
        {
            // Texts made once, up to the limit, when the object first became active: growing allocates nothing.
            currScaleText.text = NumberText.Fixed2(Transform.LocalScale.Y);
        }
    }
}
