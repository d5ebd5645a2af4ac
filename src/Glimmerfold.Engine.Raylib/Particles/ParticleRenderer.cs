using System.Numerics;
using Glimmerfold.Engine.Core;
using Glimmerfold.Engine.Particles;
using Glimmerfold.Engine.Rendering;
using Raylib_cs;
using EngineColor = Glimmerfold.Engine.Mathematics.Color;
using EngineTexture = Glimmerfold.Engine.Assets.Texture2D;

namespace Glimmerfold.Engine.Raylib.Particles;

/// <summary>
/// Draws every live particle system as camera-facing quads of a soft disc, alpha-blended after the opaque
/// world: depth-tested so meshes hide them, without depth writes so overlapping particles do not cut each other.
/// Systems are drawn far to near; particles within one system are not sorted (soft discs hide the order).
/// </summary>
public sealed class ParticleRenderer : IWorldPass
{
    private readonly RaylibTextureCache textures;
    private readonly List<(ParticleSystem System, float Distance)> order = [];

    public ParticleRenderer(RaylibTextureCache textures, EngineTexture? texture = null)
    {
        this.textures = textures;
        Texture = texture ?? CreateSoftDisc(64);
    }

    /// <summary>The sprite every particle is drawn with.</summary>
    public EngineTexture Texture { get; set; }

    /// <summary>Particles drawn in the last frame, summed over cameras.</summary>
    public int ParticlesDrawn { get; private set; }

    private int lastFrame = -1;

    /// <summary>A white disc whose alpha falls off smoothly to the rim, made in memory so no file is needed.</summary>
    public static EngineTexture CreateSoftDisc(int size)
    {
        var tex = new EngineTexture(size, size) { Name = "particle-disc" };
        var c = (size - 1) / 2f;
        for (var y = 0; y < size; y++)
        {
            for (var x = 0; x < size; x++)
            {
                var d = MathF.Sqrt(((x - c) * (x - c)) + ((y - c) * (y - c))) / c;
                var a = Math.Clamp(1f - d, 0f, 1f);
                tex.SetPixel(x, y, new EngineColor(1f, 1f, 1f, a * a * (3f - (2f * a))));
            }
        }

        tex.Apply();
        return tex;
    }

    public void Draw(Runtime runtime, Camera camera)
    {
        if (runtime.Time.FrameCount != lastFrame)
        {
            lastFrame = runtime.Time.FrameCount;
            ParticlesDrawn = 0;
        }

        var registry = runtime.GetSystem<ParticleSystemRegistry>();
        if (registry is null || registry.Live.Count == 0)
        {
            return;
        }

        var eye = camera.Transform.Position;
        var forward = camera.Transform.Forward;
        order.Clear();

        // Indexed, not foreach: enumerating the read-only list boxes an enumerator every camera, every frame.
        var live = registry.Live;
        for (var i = 0; i < live.Count; i++)
        {
            var ps = live[i];
            if (ps.ParticleCount > 0 && ps.IsActiveAndEnabled && camera.SeesLayer(ps.GameObject.Layer))
            {
                order.Add((ps, Vector3.Dot(ps.Transform.Position - eye, forward)));
            }
        }

        if (order.Count == 0)
        {
            return;
        }

        order.Sort(static (a, b) => b.Distance.CompareTo(a.Distance));
        var gpu = textures.Get(Texture);
        if (gpu.Id == 0)
        {
            return;
        }

        var right = camera.Transform.Right;
        var up = camera.Transform.Up;
        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableBackfaceCulling();
        Rlgl.DisableDepthMask();
        Rlgl.SetBlendMode(BlendMode.Alpha);
        Rlgl.SetTexture(gpu.Id);
        foreach (var (ps, _) in order)
        {
            ps.GetWorldMapping(out var toWorld, out var sizeScale);
            foreach (ref readonly var p in ps.Particles)
            {
                var half = ps.WorldSize(in p, sizeScale) * 0.5f;
                if (!(half > 0f))
                {
                    continue;
                }

                var c = ps.CurrentColor(in p);
                if (c.A <= 0f)
                {
                    continue;
                }

                Quad(ps.WorldPosition(in p, in toWorld), right * half, up * half, c);
                ParticlesDrawn++;
            }
        }

        Rlgl.SetTexture(0);
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableDepthMask();
        Rlgl.EnableBackfaceCulling();
    }

    private static void Quad(Vector3 centre, Vector3 right, Vector3 up, EngineColor color)
    {
        var bl = centre - right - up;
        var br = centre + right - up;
        var tr = centre + right + up;
        var tl = centre - right + up;
        Rlgl.CheckRenderBatchLimit(4);
        Rlgl.Begin(DrawMode.Quads);
        Rlgl.Color4ub(color.R8, color.G8, color.B8, color.A8);
        Rlgl.TexCoord2f(0f, 1f);
        Rlgl.Vertex3f(bl.X, bl.Y, bl.Z);
        Rlgl.TexCoord2f(1f, 1f);
        Rlgl.Vertex3f(br.X, br.Y, br.Z);
        Rlgl.TexCoord2f(1f, 0f);
        Rlgl.Vertex3f(tr.X, tr.Y, tr.Z);
        Rlgl.TexCoord2f(0f, 0f);
        Rlgl.Vertex3f(tl.X, tl.Y, tl.Z);
        Rlgl.End();
    }
}
