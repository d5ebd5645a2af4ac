using Raylib_cs;

namespace Glimmerfold.Engine.Raylib;

/// <summary>
/// A GLSL program for Raylib's instanced mesh drawing, whose vertex stage reads one matrix per instance from the
/// attribute <c>instanceTransform</c>.
/// </summary>
internal abstract class InstancedShader : ShaderProgram
{
    protected InstancedShader(string vertexSource, string fragmentSource)
        : base(vertexSource, fragmentSource)
    {
        // Raylib 5.5 feeds the instance matrices to the attribute in the shader's model-matrix slot, which its
        // shader loader fills only with a uniform's location, so the attribute is named here. A program that failed
        // to compile comes back as Raylib's default shader, whose slots must stay as they are.
        if (IsValid)
        {
            unsafe
            {
                Shader.Locs[(int)ShaderLocationIndex.MatrixModel] = Attribute("instanceTransform");
            }
        }
    }
}
