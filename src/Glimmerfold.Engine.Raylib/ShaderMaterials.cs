using Raylib_cs;
using RL = Raylib_cs.Raylib;

namespace Glimmerfold.Engine.Raylib;

/// <summary>Raylib materials that only carry a shader and a diffuse map, which the drawing code swaps per call.</summary>
internal static class ShaderMaterials
{
    /// <summary>Starts with Raylib's 1x1 white texture as the diffuse map, which untextured draws sample.</summary>
    public static Material Create(Shader shader)
    {
        var material = RL.LoadMaterialDefault();
        material.Shader = shader;
        return material;
    }

    /// <summary>The default material owns only Raylib's default texture and shader, which Raylib keeps; freeing the map array is enough.</summary>
    public static unsafe void Free(Material material) => RL.MemFree(material.Maps);
}
