using Glimmerfold.Engine.Core;
using Glimmerfold.Engine.Rendering;

namespace Glimmerfold.Game.Behaviours.Visual;

/// <summary>A renderer whose material a <see cref="MeshTextureController"/> swaps by id.</summary>
public sealed class MeshTextureChangeListener : Component
{
    public string id = string.Empty;

    // Kept for scene data that sets it; the controller's record says which material to use.
    public int targetMat;
    public MeshRenderer? meshRender;

    public string ID => id;

    public void ChangeMaterial(Material? newMat)
    {
        meshRender ??= GetComponent<MeshRenderer>();
        if (meshRender is not null && newMat is not null)
        {
            meshRender.material = newMat;
        }
    }

    protected override void Start() => meshRender = GetComponent<MeshRenderer>();
}
