using System.Numerics;
using Glimmerfold.Engine.Core;
using Glimmerfold.Engine.Particles;
using Glimmerfold.Engine.Rendering;
using Glimmerfold.Engine.Diagnostics;
using Raylib_cs;
using RL = Raylib_cs.Raylib;
using EngineColor = Glimmerfold.Engine.Mathematics.Color;
using EngineTexture = Glimmerfold.Engine.Assets.Texture2D;

namespace Glimmerfold.Engine.Raylib.Particles;

/// <summary>
/// Draws every live particle system as camera-facing quads of a soft disc, alpha-blended after the opaque
/// world: depth-tested so meshes hide them, without depth writes so overlapping particles do not cut each other.
/// Each system is one instanced draw call; systems are drawn far to near, particles within one system are not
/// sorted (soft discs hide the order).
/// </summary>
public sealed class ParticleRenderer : IWorldPass, IDisposable
{
    private readonly RaylibTextureCache textures;
    private readonly List<(ParticleSystem System, float Distance)> order = [];
    private readonly Comparison<(ParticleSystem System, float Distance)> farToNear = static (a, b) => b.Distance.CompareTo(a.Distance);
    private readonly InstanceBuffer instances = new();
    private ParticleShader? shader;
    private Raylib_cs.Material material;
    private Mesh quad;
    private int lastFrame = -1;
    private bool disposed;

    public ParticleRenderer(RaylibTextureCache textures, EngineTexture? texture = null)
    {
        this.textures = textures;
        Texture = texture ?? CreateSoftDisc(64);
    }

    /// <summary>The sprite every particle is drawn with.</summary>
    public EngineTexture Texture { get; set; }

    /// <summary>Particles drawn in the last frame, summed over cameras.</summary>
    public int ParticlesDrawn { get; private set; }

    /// <summary>Draw calls the particles took in the last frame, summed over cameras: one per system drawn.</summary>
    public int DrawCalls { get; private set; }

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
            DrawCalls = 0;
        }

        var registry = runtime.GetSystem<ParticleSystemRegistry>();
        if (registry is null || registry.Live.Count == 0 || disposed)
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

        order.Sort(farToNear);
        var gpu = textures.Get(Texture);
        if (gpu.Id == 0)
        {
            return;
        }

        EnsureGpu();
        if (!shader!.IsValid)
        {
            return;
        }

        shader.SetCamera(camera.Transform.Right, camera.Transform.Up);
        unsafe
        {
            material.Maps[0].Texture = gpu;
        }

        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableBackfaceCulling();
        Rlgl.DisableDepthMask();
        Rlgl.SetBlendMode(BlendMode.Alpha);
        for (var i = 0; i < order.Count; i++)
        {
            Gather(order[i].System);
            if (instances.Count > 0)
            {
                instances.Draw(quad, material);
                ParticlesDrawn += instances.Count;
                DrawCalls++;
            }
        }

        Rlgl.EnableDepthMask();
        Rlgl.EnableBackfaceCulling();
    }

    public void Dispose()
    {
        if (disposed)
        {
            return;
        }

        disposed = true;
        if (shader is not null)
        {
            RL.UnloadMesh(quad);
            ShaderMaterials.Free(material);
            shader.Dispose();
        }
    }

    private void Gather(ParticleSystem ps)
    {
        instances.Clear();
        ps.GetWorldMapping(out var toWorld, out var sizeScale);
        foreach (ref readonly var p in ps.Particles)
        {
            var side = ps.WorldSize(in p, sizeScale);
            if (!(side > 0f))
            {
                continue;
            }

            var c = ps.CurrentColor(in p);
            if (c.A <= 0f)
            {
                continue;
            }

            instances.Add(ParticleShader.Instance(ps.WorldPosition(in p, in toWorld), side, c));
        }
    }

    // Made on first use, so a renderer built before the window (or never drawn) holds no GPU objects.
    private void EnsureGpu()
    {
        if (shader is not null)
        {
            return;
        }

        shader = new ParticleShader();
        if (!shader.IsValid)
        {
            Log.Warning("The particle shader did not compile; particles are not drawn");
        }

        material = ShaderMaterials.Create(shader.Shader);
        quad = PrimitiveMeshes.MakeQuad();
    }
}
