using Glimmerfold.Engine.Rendering;

namespace Glimmerfold.Game.Behaviours.Visual;

/// <summary>The material the listeners of one id get: entry <see cref="materialIndex"/> of <see cref="materials"/>.</summary>
public sealed class MeshTextureData
{
    public string id = string.Empty;
    public int materialIndex;
    public List<Material> materials = [];
}
