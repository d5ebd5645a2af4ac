using System.Numerics;
using Glimmerfold.Engine.Core;
using Glimmerfold.Engine.Particles;
using Glimmerfold.Engine.Rendering;
using Glimmerfold.Engine.Diagnostics;
using Raylib_cs;
using RL = Raylib_cs.Raylib;

namespace Glimmerfold.Engine.Raylib.Particles;

/// <summary>
/// Draws every live particle system as camera-facing soft discs, alpha-blended after the opaque
/// world: depth-tested so meshes hide them, without depth writes so overlapping particles do not cut each other.
/// The particles of every system are uploaded together once per camera and each system is one draw call; systems
/// are drawn far to near, particles within one system are not sorted (soft discs hide the order).
/// </summary>
public sealed class ParticleRenderer : IWorldPass, IDisposable
{
    private readonly List<(ParticleSystem System, float Distance)> order = [];
    private readonly Comparison<(ParticleSystem System, float Distance)> farToNear = static (a, b) => b.Distance.CompareTo(a.Distance);
    private readonly ParticleVertexBuffer vertices = new();
    private readonly List<(int First, int Count)> ranges = [];
    private ParticleShader? shader;
    private int lastFrame = -1;
    private bool disposed;

    /// <summary>Particles drawn in the last frame, summed over cameras.</summary>
    public int ParticlesDrawn { get; private set; }

    /// <summary>Draw calls the particles took in the last frame, summed over cameras: one per system drawn.</summary>
    public int DrawCalls { get; private set; }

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
        EnsureGpu();
        if (!shader!.IsValid)
        {
            return;
        }

        vertices.Clear();
        ranges.Clear();
        for (var i = 0; i < order.Count; i++)
        {
            var first = vertices.Count;
            Gather(order[i].System);
            ranges.Add((first, vertices.Count - first));
        }

        if (vertices.Count == 0)
        {
            return;
        }

        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableBackfaceCulling();
        Rlgl.DisableDepthMask();
        Rlgl.SetBlendMode(BlendMode.Alpha);
        shader.Begin(camera.Transform.Right, camera.Transform.Up);
        vertices.Upload(shader);
        foreach (var (first, count) in ranges)
        {
            if (count > 0)
            {
                ParticleVertexBuffer.Draw(first, count);
                ParticlesDrawn += count / ParticleShader.VerticesPerParticle;
                DrawCalls++;
            }
        }

        ParticleVertexBuffer.Unbind();
        ParticleShader.End();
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
        vertices.Dispose();
        shader?.Dispose();
    }

    private void Gather(ParticleSystem ps)
    {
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

            vertices.Add(ParticleShader.VertexOf(ps.WorldPosition(in p, in toWorld), side, c));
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
    }
}
