using System.Numerics;
using Glimmerfold.Engine.Rendering;
using EngineTexture = Glimmerfold.Engine.Assets.Texture2D;

namespace Glimmerfold.Engine.Raylib;

/// <summary>
/// Gathers a frame's mesh renderers into groups that one instanced draw call can cover: the same mesh, texture,
/// uv placement and lighting, and the same handedness (a mirrored instance needs the other face culled). Colour
/// is not part of the key; each instance carries its own. Groups are kept from frame to frame with their buffers,
/// so a steady scene gathers without allocating.
/// </summary>
internal sealed class MeshBatches
{
    // Keys that stop appearing (a scene unloaded, a texture swapped) are forgotten once this many have piled up.
    private const int MaxKept = 256;

    private readonly Dictionary<MeshBatchKey, MeshBatch> byKey = [];
    private readonly List<MeshBatch> used = [];

    /// <summary>The groups that received instances since <see cref="Clear"/>, in the order they first did.</summary>
    public IReadOnlyList<MeshBatch> Used => used;

    public void Clear()
    {
        for (var i = 0; i < used.Count; i++)
        {
            used[i].Instances.Clear();
        }

        used.Clear();
        if (byKey.Count > MaxKept)
        {
            byKey.Clear();
        }
    }

    public void Add(in MeshBatchKey key, in Matrix4x4 instance)
    {
        if (!byKey.TryGetValue(key, out var batch))
        {
            batch = new MeshBatch(key);
            byKey.Add(key, batch);
        }

        if (batch.Instances.Count == 0)
        {
            used.Add(batch);
        }

        batch.Instances.Add(instance);
    }
}
