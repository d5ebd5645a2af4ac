using System.Numerics;
using Glimmerfold.Engine.Rendering;
using Raylib_cs;
using RL = Raylib_cs.Raylib;

namespace Glimmerfold.Engine.Raylib;

/// <summary>
/// The built-in meshes, made once on the GPU at the sizes <see cref="MeshRenderer.BoundsOf"/> promises and centred
/// on their origin (Raylib's cylinder stands on its base, so each mesh carries the offset that centres it).
/// </summary>
public sealed class PrimitiveMeshes : IDisposable
{
    /// <summary>Sphere detail levels, finest first: rings and slices.</summary>
    private static readonly (int Rings, int Slices)[] SphereLevels = [(16, 24), (12, 18), (8, 12)];

    private readonly Mesh[] meshes = new Mesh[6];
    private readonly Mesh[] coarseSpheres = new Mesh[SphereLevels.Length - 1];
    private readonly Matrix4x4[] offsets = new Matrix4x4[6];
    private bool disposed;

    public PrimitiveMeshes()
    {
        Set(PrimitiveType.Cube, RL.GenMeshCube(1f, 1f, 1f));
        Set(PrimitiveType.Sphere, MakeSphere(0.5f, SphereLevels[0].Rings, SphereLevels[0].Slices));
        for (var i = 0; i < coarseSpheres.Length; i++)
        {
            coarseSpheres[i] = MakeSphere(0.5f, SphereLevels[i + 1].Rings, SphereLevels[i + 1].Slices);
        }
        Set(PrimitiveType.Cylinder, RL.GenMeshCylinder(0.5f, 2f, 32));
        Set(PrimitiveType.Capsule, MakeCapsule(0.5f, 2f, 8, 32));
        Set(PrimitiveType.Plane, RL.GenMeshPlane(10f, 10f, 1, 1));
        Set(PrimitiveType.Quad, MakeQuad());
    }

    /// <summary>
    /// The returned struct refers to the same GPU buffers as the stored one, so callers must not
    /// unload it.
    /// </summary>
    public Mesh Get(PrimitiveType type) => meshes[Index(type)];

    /// <summary>
    /// The mesh at a level of detail, 0 the finest; only spheres have coarser levels (their centring offset is the
    /// same at every level).
    /// </summary>
    public Mesh Get(PrimitiveType type, int detail) =>
        type == PrimitiveType.Sphere && detail > 0 ? coarseSpheres[Math.Min(detail, coarseSpheres.Length) - 1] : Get(type);

    /// <summary>
    /// The detail level for a mesh about <paramref name="pixels"/> wide on screen. A software rasteriser pays per
    /// triangle, and spheres carry most of the triangles of a busy scene, so a small one gets fewer: the levels keep
    /// the outline's straight pieces at most about 8 pixels long.
    /// </summary>
    public static int DetailFor(PrimitiveType type, float pixels) =>
        type != PrimitiveType.Sphere || pixels >= 46f ? 0 : pixels >= 30f ? 1 : 2;

    /// <summary>Per primitive type, applied before the object's own matrix (row-vector order: offset * world).</summary>
    public ReadOnlySpan<Matrix4x4> Offsets => offsets;

    public void Dispose()
    {
        if (disposed)
        {
            return;
        }

        disposed = true;
        foreach (var m in meshes.Concat(coarseSpheres))
        {
            if (m.VaoId != 0)
            {
                RL.UnloadMesh(m);
            }
        }
    }

    /// <summary>
    /// The unsigned cast turns negatives into huge numbers, so one comparison rejects both ends: -1
    /// becomes 4294967295 and falls back to slot 0.
    /// </summary>
    private static int Index(PrimitiveType type) => (uint)type < 6u ? (int)type : 0;

    private void Set(PrimitiveType type, Mesh mesh)
    {
        // A cylinder spanning y 0 to 2 has its box centre at y 1, so its offset moves it down by
        // 1.
        var box = RL.GetMeshBoundingBox(mesh);
        meshes[(int)type] = mesh;
        offsets[(int)type] = Matrix4x4.CreateTranslation(-(box.Min + box.Max) * 0.5f);
    }

    /// <summary>A unit quad on XY facing -Z, uv (0,0) at the top-left like every texture here; the caller unloads it.</summary>
    internal static unsafe Mesh MakeQuad()
    {
        var mesh = Allocate(4, 2);
        ReadOnlySpan<float> pos = [-0.5f, -0.5f, 0f, 0.5f, -0.5f, 0f, 0.5f, 0.5f, 0f, -0.5f, 0.5f, 0f];
        ReadOnlySpan<float> uv = [0f, 1f, 1f, 1f, 1f, 0f, 0f, 0f];
        ReadOnlySpan<ushort> idx = [0, 3, 2, 0, 2, 1];
        for (var i = 0; i < 12; i++)
        {
            mesh.Vertices[i] = pos[i];
            mesh.Normals[i] = (i % 3) == 2 ? -1f : 0f;
        }

        for (var i = 0; i < 8; i++)
        {
            mesh.TexCoords[i] = uv[i];
        }

        for (var i = 0; i < 6; i++)
        {
            mesh.Indices[i] = idx[i];
        }

        OrientOutwards(ref mesh);
        return Finish(ref mesh);
    }

    // Raylib's own sphere repeats every corner for each triangle (2,304 vertices at this size); an indexed grid of
    // latitude rings shades each corner once, which is most of what a software rasteriser spends on a sphere.
    private static Mesh MakeSphere(float radius, int rings, int slices) =>
        MakeRings(radius, rings + 1, slices, ring => (MathF.PI * ring / rings, 0f));

    // Two hemispheres joined by a straight band; each hemisphere has its own equator ring so normals stay exact.
    private static Mesh MakeCapsule(float radius, float height, int ringsPerCap, int slices)
    {
        var half = MathF.Max(0f, (height * 0.5f) - radius);
        return MakeRings(radius, (ringsPerCap + 1) * 2, slices, ring =>
        {
            var top = ring <= ringsPerCap;
            var step = top ? ring : ring - 1;
            return (MathF.PI * step / (2 * ringsPerCap), top ? half : -half);
        });
    }

    /// <summary>
    /// A closed surface of latitude rings around Y: each ring is a circle of unit normals at the polar angle
    /// <c>phi</c> (0 at the top pole, pi at the bottom), scaled by the radius and moved up by <c>shift</c>.
    /// </summary>
    private static unsafe Mesh MakeRings(float radius, int rings, int slices, Func<int, (float Phi, float Shift)> ringAt)
    {
        var columns = slices + 1;
        var mesh = Allocate(rings * columns, (rings - 1) * slices * 2);
        var v = 0;
        for (var ring = 0; ring < rings; ring++)
        {
            var (phi, shift) = ringAt(ring);
            var y = MathF.Cos(phi);
            var r = MathF.Sin(phi);
            for (var s = 0; s < columns; s++)
            {
                var theta = 2f * MathF.PI * s / slices;
                var n = new Vector3(r * MathF.Cos(theta), y, r * MathF.Sin(theta));
                mesh.Vertices[(v * 3) + 0] = n.X * radius;
                mesh.Vertices[(v * 3) + 1] = (n.Y * radius) + shift;
                mesh.Vertices[(v * 3) + 2] = n.Z * radius;
                mesh.Normals[(v * 3) + 0] = n.X;
                mesh.Normals[(v * 3) + 1] = n.Y;
                mesh.Normals[(v * 3) + 2] = n.Z;
                mesh.TexCoords[(v * 2) + 0] = (float)s / slices;
                mesh.TexCoords[(v * 2) + 1] = (float)ring / (rings - 1);
                v++;
            }
        }

        var t = 0;
        for (var ring = 0; ring < rings - 1; ring++)
        {
            for (var s = 0; s < slices; s++)
            {
                var a = (ushort)((ring * columns) + s);
                var b = (ushort)(a + columns);
                mesh.Indices[t++] = a;
                mesh.Indices[t++] = b;
                mesh.Indices[t++] = (ushort)(a + 1);
                mesh.Indices[t++] = (ushort)(a + 1);
                mesh.Indices[t++] = b;
                mesh.Indices[t++] = (ushort)(b + 1);
            }
        }

        OrientOutwards(ref mesh);
        return Finish(ref mesh);
    }

    /// <summary>
    /// The arrays come from Raylib's allocator because UnloadMesh frees them along with the GPU
    /// buffers.
    /// </summary>
    private static unsafe Mesh Allocate(int vertices, int triangles) => new()
    {
        VertexCount = vertices,
        TriangleCount = triangles,
        Vertices = RL.New<float>((uint)(vertices * 3)),
        Normals = RL.New<float>((uint)(vertices * 3)),
        TexCoords = RL.New<float>((uint)(vertices * 2)),
        Indices = RL.New<ushort>((uint)(triangles * 3)),
    };

    private static Mesh Finish(ref Mesh mesh)
    {
        // Uploading writes the buffer ids into the struct, hence the ref, and the copy returned
        // must be taken afterwards. Index changes must come before this call.
        RL.UploadMesh(ref mesh, false);
        return mesh;
    }

    // Raylib's meshes wind their outside faces counter-clockwise; make ours agree, whatever order they were built in.
    private static unsafe void OrientOutwards(ref Mesh mesh)
    {
        for (var t = 0; t < mesh.TriangleCount; t++)
        {
            var i0 = mesh.Indices[(t * 3) + 0];
            var i1 = mesh.Indices[(t * 3) + 1];
            var i2 = mesh.Indices[(t * 3) + 2];
            var p0 = Read(mesh.Vertices, i0);
            var face = Vector3.Cross(Read(mesh.Vertices, i1) - p0, Read(mesh.Vertices, i2) - p0);
            var normal = Read(mesh.Normals, i0) + Read(mesh.Normals, i1) + Read(mesh.Normals, i2);
            // Only the sign matters, so neither vector is normalised. A negative dot means the
            // winding faces against the summed normals, and swapping two corners reverses it.
            if (Vector3.Dot(face, normal) < 0f)
            {
                mesh.Indices[(t * 3) + 1] = i2;
                mesh.Indices[(t * 3) + 2] = i1;
            }
        }
    }

    private static unsafe Vector3 Read(float* data, int index) => new(data[index * 3], data[(index * 3) + 1], data[(index * 3) + 2]);
}
