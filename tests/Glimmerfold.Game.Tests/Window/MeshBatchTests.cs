using System.Numerics;
using Glimmerfold.Engine.Content;
using Glimmerfold.Engine.Core;
using Glimmerfold.Engine.Hosting;
using Glimmerfold.Engine.Raylib;
using Glimmerfold.Engine.Rendering;
using Glimmerfold.Game.Tests.Program;
using Glimmerfold.Samples;

namespace Glimmerfold.Game.Tests.Window;

/// <summary>
/// How the window groups mesh renderers into instanced draw calls, on the stress pile (gathering needs no window):
/// bodies placed from one template with their own tints share a call, and a steady frame gathers without allocating.
/// </summary>
[Collection(AllocationCollection.Name)]
public sealed class MeshBatchTests
{
    private static readonly Matrix4x4[] NoOffsets = Enumerable.Repeat(Matrix4x4.Identity, 6).ToArray();

    [Fact]
    public void The_stress_pile_draws_in_a_handful_of_calls_and_gathers_without_allocating()
    {
        using var host = LoadPile();
        var camera = host.Runtime.MainCamera!;
        var batches = new MeshBatches();

        var taken = batches.Gather(host.Runtime.Renderers, camera, NoOffsets);

        // 500 bodies, four walls and the floor. Boxes and walls differ only in colour, so they share a call; the
        // textured floor has its own; balls split only by how much detail their size on screen needs.
        Assert.Equal(505, taken);
        Assert.Equal(taken, batches.Used.Sum(b => b.Instances.Count));
        var cubes = batches.Used.Where(b => b.Key.Mesh == PrimitiveType.Cube).ToList();
        Assert.Equal(2, cubes.Count);
        Assert.Equal(254, cubes.Single(b => b.Key.Texture is null).Instances.Count);
        var spheres = batches.Used.Where(b => b.Key.Mesh == PrimitiveType.Sphere).ToList();
        Assert.InRange(spheres.Count, 1, 3);
        Assert.Equal(250, spheres.Sum(b => b.Instances.Count));

        // Each instance carries its renderer's own colour (material colour times tint) in the matrix's bottom row.
        var tints = spheres.SelectMany(b => b.Instances.Items.ToArray()).Select(m => new Vector4(m.M41, m.M42, m.M43, m.M44)).Distinct().Count();
        Assert.Equal(3, tints);

        batches.Gather(host.Runtime.Renderers, camera, NoOffsets);
        var before = GC.GetAllocatedBytesForCurrentThread();
        batches.Gather(host.Runtime.Renderers, camera, NoOffsets);
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
    }

    [Theory]
    [InlineData("mirrored", 3)]
    [InlineData("textured", 3)]
    [InlineData("tinted", 2)]
    public void Only_what_one_call_cannot_share_splits_a_group(string change, int cubeCalls)
    {
        using var host = LoadPile();
        var wall = host.Runtime.FindObject("PhysicsStress:Walls/North")!;
        var renderer = wall.GetComponent<MeshRenderer>()!;
        switch (change)
        {
            case "mirrored":
                // A mirrored placement turns the mesh inside out: it needs the other face culled, in a call of its own.
                wall.Transform.LocalScale *= new Vector3(-1f, 1f, 1f);
                break;
            case "textured":
                renderer.material.texture = host.Runtime.Content.GetSprite("ui/checker")!.Texture;
                renderer.material.textureScale = new Vector2(2f, 2f);
                break;
            default:
                renderer.color = new Engine.Mathematics.Color(0.2f, 0.9f, 0.3f);
                break;
        }

        var batches = new MeshBatches();
        batches.Gather(host.Runtime.Renderers, host.Runtime.MainCamera!, NoOffsets);

        Assert.Equal(cubeCalls, batches.Used.Count(b => b.Key.Mesh == PrimitiveType.Cube));
    }

    private static HeadlessHost LoadPile()
    {
        var host = new HeadlessHost(RepoPaths.WithSamples());
        host.Runtime.Scenes.LoadScene("PhysicsStress");
        host.StepSeconds(3f);
        return host;
    }
}
