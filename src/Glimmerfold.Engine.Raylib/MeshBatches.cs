using System.Numerics;
using Glimmerfold.Engine.Rendering;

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

    private static readonly Material DefaultMaterial = new();

    private readonly Dictionary<MeshBatchKey, MeshBatch> byKey = [];
    private readonly List<MeshBatch> used = [];

    /// <summary>The groups of the last <see cref="Gather"/>, in the order their first renderer came.</summary>
    public IReadOnlyList<MeshBatch> Used => used;

    private void Clear()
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

    /// <summary>
    /// Starts the groups afresh with the mesh renderers <paramref name="camera"/> sees; <paramref name="offsets"/>
    /// place each primitive's mesh inside its unit box (indexed by <see cref="PrimitiveType"/>). Returns how many
    /// renderers were taken.
    /// </summary>
    public int Gather(IReadOnlyList<Renderer> renderers, Camera camera, ReadOnlySpan<Matrix4x4> offsets)
    {
        Clear();
        var taken = 0;
        var viewProjection = camera.ViewProjectionMatrix;
        var pixelsPerClipUnit = camera.PixelRect.W * 0.5f * camera.ProjectionMatrix.M22;
        for (var i = 0; i < renderers.Count; i++)
        {
            if (renderers[i] is not MeshRenderer mr || !mr.IsVisibleFrom(camera, viewProjection, out var toWorld))
            {
                continue;
            }

            var mat = mr.material ?? DefaultMaterial;
            var world = offsets[(uint)mr.mesh < (uint)offsets.Length ? (int)mr.mesh : 0] * toWorld;
            var detail = PrimitiveMeshes.DetailFor(mr.mesh, ScreenWidth(world, viewProjection, pixelsPerClipUnit));

            // A mirroring scale turns the mesh inside out, so the other face is the one to cull.
            var key = new MeshBatchKey(mr.mesh, detail, mat.texture, mat.textureOffset, mat.textureScale, mat.unlit, world.GetDeterminant() < 0f);
            Add(key, LitShader.Instance(world, mat.color * mr.color));
            taken++;
        }

        return taken;
    }

    /// <summary>
    /// About how many pixels the unit mesh placed by <paramref name="world"/> spans on screen: its largest axis
    /// over the clip-space w of its centre (the depth in perspective, 1 in orthographic).
    /// </summary>
    private static float ScreenWidth(in Matrix4x4 world, in Matrix4x4 viewProjection, float pixelsPerClipUnit)
    {
        var size = MathF.Sqrt(MathF.Max(
            new Vector3(world.M11, world.M12, world.M13).LengthSquared(),
            MathF.Max(new Vector3(world.M21, world.M22, world.M23).LengthSquared(), new Vector3(world.M31, world.M32, world.M33).LengthSquared())));
        var w = (world.M41 * viewProjection.M14) + (world.M42 * viewProjection.M24) + (world.M43 * viewProjection.M34) + viewProjection.M44;
        return w > 1e-4f ? size * pixelsPerClipUnit / w : float.MaxValue;
    }

    private void Add(in MeshBatchKey key, in Matrix4x4 instance)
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
