using Raylib_cs;
using RL = Raylib_cs.Raylib;

namespace Glimmerfold.Engine.Raylib;

/// <summary>A GLSL program compiled from source held in code, with the lookups its drawing code needs.</summary>
internal abstract class ShaderProgram : IDisposable
{
    private bool disposed;

    protected ShaderProgram(string vertexSource, string fragmentSource)
    {
        Shader = RL.LoadShaderFromMemory(vertexSource, fragmentSource);
    }

    public Shader Shader { get; }

    /// <summary>False when the driver rejected the program; Raylib then hands back its unlit default shader.</summary>
    public virtual bool IsValid => Compiled;

    protected bool Compiled => Shader.Id != Rlgl.GetShaderIdDefault();

    public void Dispose()
    {
        if (disposed)
        {
            return;
        }

        disposed = true;

        // The default shader that stands in for a rejected program belongs to Raylib.
        if (Compiled)
        {
            RL.UnloadShader(Shader);
        }
    }

    protected int Uniform(string name) => RL.GetShaderLocation(Shader, name);

    protected int Attribute(string name) => RL.GetShaderLocationAttrib(Shader, name);
}
