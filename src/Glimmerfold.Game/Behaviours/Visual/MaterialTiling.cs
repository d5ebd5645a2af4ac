using System.Numerics;

namespace Glimmerfold.Game.Behaviours.Visual;

/// <summary>Tiles the texture with the object's footprint (x and z scale), so a stretched floor keeps its squares square.</summary>
public sealed class MaterialTiling : MaterialModBase
{
    public Vector2 offset = new(1f, 1f);

    protected override void Start()
    {
        base.Start();
        if (objRender is not null)
        {
            var scale = Transform.LocalScale;
            objRender.InstanceMaterial.textureScale = new Vector2(scale.X * offset.X, scale.Z * offset.Y);
        }
    }
}
