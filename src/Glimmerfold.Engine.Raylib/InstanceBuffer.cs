using System.Numerics;
using Raylib_cs;
using RL = Raylib_cs.Raylib;

namespace Glimmerfold.Engine.Raylib;

/// <summary>
/// Instance matrices gathered for one instanced draw call. The array only grows, so once a scene has reached its
/// size, filling and drawing allocate nothing.
/// </summary>
internal sealed class InstanceBuffer
{
    private Matrix4x4[] items = new Matrix4x4[16];

    public int Count { get; private set; }

    public ReadOnlySpan<Matrix4x4> Items => items.AsSpan(0, Count);

    public void Clear() => Count = 0;

    public void Add(in Matrix4x4 instance)
    {
        if (Count == items.Length)
        {
            Array.Resize(ref items, items.Length * 2);
        }

        items[Count++] = instance;
    }

    /// <summary>One call for every instance; the material's shader reads each matrix as an instance attribute.</summary>
    public unsafe void Draw(Mesh mesh, Material material)
    {
        if (Count == 0)
        {
            return;
        }

        fixed (Matrix4x4* first = items)
        {
            RL.DrawMeshInstanced(mesh, material, first, Count);
        }
    }
}
