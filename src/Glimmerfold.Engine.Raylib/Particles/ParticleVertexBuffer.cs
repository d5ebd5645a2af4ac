using Raylib_cs;

namespace Glimmerfold.Engine.Raylib.Particles;

/// <summary>
/// The vertices of every particle drawn for one camera, uploaded once and drawn a system at a time by offset.
/// The arrays on both sides only grow (doubling), so once a scene has reached its size nothing is allocated.
/// </summary>
internal sealed class ParticleVertexBuffer : IDisposable
{
    private const int GlFloat = 0x1406, GlUnsignedByte = 0x1401;

    private ParticleShader.Vertex[] vertices = new ParticleShader.Vertex[ParticleShader.VerticesPerParticle * 256];
    private uint vao;
    private uint vbo;
    private int gpuCapacity;

    /// <summary>Vertices gathered since the last <see cref="Clear"/>.</summary>
    public int Count { get; private set; }

    public void Clear() => Count = 0;

    public void Add(in ParticleShader.Vertex particle)
    {
        if (Count + ParticleShader.VerticesPerParticle > vertices.Length)
        {
            Array.Resize(ref vertices, vertices.Length * 2);
        }

        vertices.AsSpan(Count, ParticleShader.VerticesPerParticle).Fill(particle);
        Count += ParticleShader.VerticesPerParticle;
    }

    /// <summary>Sends what was gathered to the GPU and binds it for <see cref="Draw"/>.</summary>
    public unsafe void Upload(ParticleShader shader)
    {
        if (vao == 0 || gpuCapacity < vertices.Length)
        {
            Release();
            gpuCapacity = vertices.Length;
            vao = Rlgl.LoadVertexArray();
            Rlgl.EnableVertexArray(vao);
            fixed (ParticleShader.Vertex* data = vertices)
            {
                vbo = Rlgl.LoadVertexBuffer(data, gpuCapacity * sizeof(ParticleShader.Vertex), true);
            }

            var stride = sizeof(ParticleShader.Vertex);
            Rlgl.SetVertexAttribute((uint)shader.PositionAttrib, 4, GlFloat, false, stride, 0);
            Rlgl.EnableVertexAttribute((uint)shader.PositionAttrib);
            Rlgl.SetVertexAttribute((uint)shader.ColorAttrib, 4, GlUnsignedByte, true, stride, 16);
            Rlgl.EnableVertexAttribute((uint)shader.ColorAttrib);
        }
        else
        {
            Rlgl.EnableVertexArray(vao);
            fixed (ParticleShader.Vertex* data = vertices)
            {
                Rlgl.UpdateVertexBuffer(vbo, data, Count * sizeof(ParticleShader.Vertex), 0);
            }
        }
    }

    /// <summary>Draws <paramref name="count"/> vertices from <paramref name="first"/> of the uploaded ones.</summary>
    public static void Draw(int first, int count) => Rlgl.DrawVertexArray(first, count);

    public static void Unbind() => Rlgl.DisableVertexArray();

    public void Dispose() => Release();

    private void Release()
    {
        if (vao != 0)
        {
            Rlgl.UnloadVertexArray(vao);
            Rlgl.UnloadVertexBuffer(vbo);
            vao = 0;
            vbo = 0;
        }
    }
}
