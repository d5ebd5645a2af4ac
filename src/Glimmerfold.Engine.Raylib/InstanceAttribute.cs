using Raylib_cs;
using RL = Raylib_cs.Raylib;

namespace Glimmerfold.Engine.Raylib;

/// <summary>Where Raylib's instanced drawing finds the per-instance matrix of a shader.</summary>
internal static class InstanceAttribute
{
    /// <summary>
    /// Raylib 5.5 feeds the instance matrices to the attribute in the shader's model-matrix slot, which its
    /// shader loader fills only with a uniform's location; the attribute has to be named by hand.
    /// </summary>
    public static unsafe void Bind(Shader shader, string attribute)
    {
        // A shader that failed to compile comes back as Raylib's default one, whose slots must stay as they are.
        if (shader.Locs != null && shader.Id != Rlgl.GetShaderIdDefault())
        {
            shader.Locs[(int)ShaderLocationIndex.MatrixModel] = RL.GetShaderLocationAttrib(shader, attribute);
        }
    }
}
