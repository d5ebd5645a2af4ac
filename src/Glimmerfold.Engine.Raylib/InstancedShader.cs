using Raylib_cs;
using RL = Raylib_cs.Raylib;

namespace Glimmerfold.Engine.Raylib;

/// <summary>
/// A GLSL program for Raylib's instanced mesh drawing, whose vertex stage reads one matrix per instance from the
/// attribute <c>instanceTransform</c>.
/// </summary>
internal abstract class InstancedShader : IDisposable
{
    private bool disposed;

    protected InstancedShader(string vertexSource, string fragmentSource)
    {
        Shader = RL.LoadShaderFromMemory(vertexSource, fragmentSource);

        // Raylib 5.5 feeds the instance matrices to the attribute in the shader's model-matrix slot, which its
        // shader loader fills only with a uniform's location, so the attribute is named here. A program that failed
        // to compile comes back as Raylib's default shader, whose slots must stay as they are.
        if (IsValid)
        {
            unsafe
            {
                Shader.Locs[(int)ShaderLocationIndex.MatrixModel] = RL.GetShaderLocationAttrib(Shader, "instanceTransform");
            }
        }
    }

    public Shader Shader { get; }

    /// <summary>False when the driver rejected the program; Raylib then hands back its unlit default shader.</summary>
    public bool IsValid => Shader.Id != Rlgl.GetShaderIdDefault();

    public void Dispose()
    {
        if (disposed)
        {
            return;
        }

        disposed = true;
        if (IsValid)
        {
            RL.UnloadShader(Shader);
        }
    }

    protected int Uniform(string name) => RL.GetShaderLocation(Shader, name);
}
