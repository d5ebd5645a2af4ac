/*
 * Checks that two renderers given one material stay independent once one of them asks for its
 * instance material: the first access hands that renderer a copy, which takes the shared
 * material's place on it alone.
 */
using System.Numerics;
using Glimmerfold.Engine.Core;
using Glimmerfold.Engine.Rendering;

namespace Glimmerfold.Engine.Tests.Rendering;

public sealed class InstanceMaterialTests : IDisposable
{
    private readonly Runtime runtime = new();

    public void Dispose() => runtime.Dispose();

    [Fact]
    public void A_renderer_changes_its_own_texture_offset_and_scale_without_touching_a_renderer_that_shares_the_material()
    {
        var shared = new Material { textureOffset = new Vector2(0.1f, 0f) };
        var drifting = runtime.CreateObject("Drifting").AddComponent<MeshRenderer>();
        var still = runtime.CreateObject("Still").AddComponent<MeshRenderer>();
        drifting.material = shared;
        still.material = shared;

        var own = drifting.InstanceMaterial;
        // The copy starts from the shared offset, so 0.1 + 0.5 gives the 0.6 expected below; a
        // blank instance would give 0.5.
        own.textureOffset += new Vector2(0.5f, 0.25f);
        own.textureScale = new Vector2(2f, 3f);

        // A second access must return the same object, or the edits above would be lost.
        Assert.Same(own, drifting.InstanceMaterial);
        Assert.Same(own, drifting.material);
        Assert.Equal(new Vector2(0.6f, 0.25f), drifting.material.textureOffset);
        Assert.Equal(new Vector2(2f, 3f), drifting.material.textureScale);
        Assert.Same(shared, still.material);
        Assert.Equal(new Vector2(0.1f, 0f), shared.textureOffset);
        Assert.Equal(Vector2.One, shared.textureScale);

        // A material handed over later is the renderer's look again, and is copied before it is changed.
        var swapped = new Material();
        drifting.material = swapped;
        Assert.NotSame(swapped, drifting.InstanceMaterial);
        Assert.Equal(Vector2.Zero, swapped.textureOffset);
    }
}
