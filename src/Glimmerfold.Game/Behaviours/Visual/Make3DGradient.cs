using System.Numerics;
using Glimmerfold.Engine.Content;
using Glimmerfold.Engine.Core;
using Glimmerfold.Engine.Diagnostics;
using Glimmerfold.Engine.Rendering;

namespace Glimmerfold.Game.Behaviours.Visual;

/// <summary>
/// Stacks slices of a template up the height of a reference renderer, one every <see cref="gradientScale"/> percent
/// from the bottom (0) to the top (100): 10 makes 11 slices, 30 makes four. Slices sit at world z = 0.
/// </summary>
public sealed class Make3DGradient : Component
{
    public float gradientScale = 10f;
    public Renderer? refRenderer;
    public Template? gradientTemplate;
    public float totalSize;
    public float bottomPos;
    public float topPos;

    protected override void Start()
    {
        if (refRenderer is null)
        {
            return;
        }

        if (!(gradientScale > 0f))
        {
            // The steps would never pass the top.
            Log.Error("Make3DGradient on {0}: gradientScale {1} is not above 0; no slices made", GameObject.Path, gradientScale);
            return;
        }

        var own = Transform.Position;
        totalSize = refRenderer.Bounds.Size.Y;
        bottomPos = own.Y - (totalSize / 2f);
        topPos = own.Y + (totalSize / 2f);
        if (gradientTemplate is null)
        {
            return;
        }

        // Counted in whole steps, so a step such as 0.1 does not drift past the top slice by rounding.
        for (var i = 0; i * gradientScale <= 100f; i++)
        {
            var s = i * gradientScale;
            var slice = Instantiate(gradientTemplate, Transform);
            slice.Transform.Position = new Vector3(own.X, bottomPos + (s / 100f * totalSize), 0f);
        }
    }
}
