using System.Numerics;
using Glimmerfold.Engine.Core;
using Glimmerfold.Engine.Diagnostics;
using Glimmerfold.Engine.Mathematics;
using Glimmerfold.Engine.Rendering;
using Glimmerfold.Engine.UI;
using Raylib_cs;
using RL = Raylib_cs.Raylib;
using RlColor = Raylib_cs.Color;

namespace Glimmerfold.Engine.Raylib;

/// <summary>
/// Draws every live camera of a runtime into the letterboxed view: lower depth first, each clearing its own
/// viewport, then meshes (lit, one instanced call per group of renderers that differ only in placement and
/// colour), sprites (blended, back to front) and the world passes.
/// <para>
/// The world is left-handed and so is the camera space the projection expects, which OpenGL's clip space accepts
/// as it is: nothing is mirrored. Raylib's meshes are wound for a right-handed world, so their outside faces reach
/// the screen clockwise, and the culled face is swapped while drawing the world.
/// </para>
/// </summary>
public sealed class RaylibSceneRenderer : IDisposable
{
    private const int CullFaceFront = 0;
    private const int CullFaceBack = 1;

    private readonly RaylibTextureCache textures;
    private readonly PrimitiveMeshes meshes;
    private readonly LitShader shader;
    private readonly List<Camera> cameraOrder = [];
    private readonly List<SpriteEntry> sprites = [];
    private readonly Comparison<SpriteEntry> spriteOrder = CompareSprites;
    private readonly MeshBatches batches = new();
    private readonly Texture2D whiteTexture;
    private Raylib_cs.Material material;
    private int drawErrors;
    private bool disposed;

    public RaylibSceneRenderer(RaylibTextureCache textures)
    {
        this.textures = textures;
        meshes = new PrimitiveMeshes();
        shader = new LitShader();
        if (!shader.IsValid)
        {
            Log.Warning("The lit shader did not compile; meshes are drawn unlit");
        }

        material = ShaderMaterials.Create(shader.Shader);
        unsafe
        {
            whiteTexture = material.Maps[0].Texture;
        }
    }

    public List<IWorldPass> WorldPasses { get; } = [];

    /// <summary>Meshes drawn in the last frame, summed over cameras (for diagnostics and tests).</summary>
    public int MeshesDrawn { get; private set; }

    public int SpritesDrawn { get; private set; }

    /// <summary>Draw calls the meshes took in the last frame: one per group of renderers that look alike.</summary>
    public int DrawCalls { get; private set; }

    public void Draw(Runtime runtime, Letterbox view)
    {
        MeshesDrawn = 0;
        SpritesDrawn = 0;
        DrawCalls = 0;
        if (view.IsEmpty)
        {
            return;
        }

        SortCameras(runtime.Cameras);
        for (var i = 0; i < cameraOrder.Count; i++)
        {
            DrawCamera(runtime, cameraOrder[i], view);
        }

        cameraOrder.Clear();
    }

    public void Dispose()
    {
        if (disposed)
        {
            return;
        }

        disposed = true;
        for (var i = 0; i < WorldPasses.Count; i++)
        {
            (WorldPasses[i] as IDisposable)?.Dispose();
        }

        meshes.Dispose();
        shader.Dispose();
        ShaderMaterials.Free(material);
    }

    private static int CompareSprites(SpriteEntry a, SpriteEntry b)
    {
        var byOrder = a.Renderer.sortingOrder.CompareTo(b.Renderer.sortingOrder);
        return byOrder != 0 ? byOrder : b.Distance.CompareTo(a.Distance);
    }

    private static Vector3 ToVector(Mathematics.Color c) => new(c.R, c.G, c.B);

    // Stable insertion sort: cameras of equal depth keep their enable order, and nothing is allocated.
    private void SortCameras(IReadOnlyList<Camera> live)
    {
        cameraOrder.Clear();
        for (var i = 0; i < live.Count; i++)
        {
            var cam = live[i];
            var at = cameraOrder.Count;
            while (at > 0 && cameraOrder[at - 1].depth > cam.depth)
            {
                at--;
            }

            cameraOrder.Insert(at, cam);
        }
    }

    private void DrawCamera(Runtime runtime, Camera camera, Letterbox view)
    {
        var p = camera.PixelRect;

        // The camera rect is in view pixels, y up; the window is y down with the view inset by the bars.
        var x = view.X + (int)MathF.Round(p.X);
        var w = Math.Max(1, (int)MathF.Round(p.Z));
        var h = Math.Max(1, (int)MathF.Round(p.W));
        var yTop = view.Y + view.Height - (int)MathF.Round(p.Y) - h;

        RL.BeginScissorMode(x, yTop, w, h);
        Clear(camera, x, yTop, w, h);
        Rlgl.Viewport(x, RL.GetRenderHeight() - (yTop + h), w, h);
        BeginWorld(camera);
        try
        {
            DrawMeshes(runtime, camera);
            DrawSprites(runtime, camera);
            DrawWorldPasses(runtime, camera);
        }
        catch (Exception ex)
        {
            // A broken renderer must not take the window down; say so a few times, then stay quiet.
            if (drawErrors++ < 10)
            {
                Log.Error("Exception while drawing camera {0}: {1}", camera.GameObject.Path, ex);
            }
        }
        finally
        {
            EndWorld();
            Rlgl.Viewport(0, 0, RL.GetRenderWidth(), RL.GetRenderHeight());
            RL.EndScissorMode();
        }
    }

    private static void Clear(Camera camera, int x, int y, int w, int h)
    {
        switch (camera.clearFlags)
        {
            case CameraClearFlags.SolidColor:
                RL.ClearBackground(camera.backgroundColor.WithAlpha(1f).ToRaylib());
                break;
            case CameraClearFlags.Skybox:
                // A soft sky: lighter above, the background colour towards the horizon.
                var bg = camera.backgroundColor.WithAlpha(1f);
                RL.ClearBackground(bg.ToRaylib());
                RL.DrawRectangleGradientV(x, y, w, h, Mathematics.Color.Lerp(bg, Mathematics.Color.White, 0.35f).ToRaylib(), bg.ToRaylib());
                Rlgl.DrawRenderBatchActive();
                break;
            case CameraClearFlags.Depth:
                Rlgl.ColorMask(false, false, false, false);
                Rlgl.ClearScreenBuffers();
                Rlgl.ColorMask(true, true, true, true);
                break;
            default:
                break;
        }
    }

    private static void BeginWorld(Camera camera)
    {
        Rlgl.DrawRenderBatchActive();
        Rlgl.MatrixMode(MatrixMode.Projection);
        Rlgl.PushMatrix();
        Rlgl.LoadIdentity();
        // Raylib-cs reads a Matrix4x4 as a column-vector matrix; ours are row-vector, hence the transposes.
        Rlgl.MultMatrixf(Matrix4x4.Transpose(camera.ProjectionMatrix));
        Rlgl.MatrixMode(MatrixMode.ModelView);
        Rlgl.LoadIdentity();
        Rlgl.MultMatrixf(Matrix4x4.Transpose(camera.WorldToCameraMatrix));
        Rlgl.EnableDepthTest();
        Rlgl.SetCullFace(CullFaceFront);
    }

    private static void EndWorld()
    {
        Rlgl.DrawRenderBatchActive();
        Rlgl.SetCullFace(CullFaceBack);
        RL.EndMode3D();
    }

    private void DrawMeshes(Runtime runtime, Camera camera)
    {
        var light = runtime.MainLight;
        var lightDir = light is null ? Vector3.UnitY : Mathx.Normalize(light.Direction);
        var lightColor = light is null ? Vector3.Zero : ToVector(light.EffectiveColor);
        shader.SetLight(lightDir, lightColor, ToVector(runtime.AmbientLight));

        MeshesDrawn += batches.Gather(runtime.Renderers, camera, meshes.Offsets);
        var used = batches.Used;
        for (var i = 0; i < used.Count; i++)
        {
            DrawBatch(used[i]);
        }
    }

    private unsafe void DrawBatch(MeshBatch batch)
    {
        var key = batch.Key;
        var texture = key.Texture is { } t ? textures.Get(t) : default;
        material.Maps[0].Texture = texture.Id != 0 ? texture : whiteTexture;
        material.Maps[0].Color = RlColor.White;
        shader.SetSurface(key.TextureOffset, key.TextureScale, key.Unlit);
        if (key.Mirrored)
        {
            Rlgl.SetCullFace(CullFaceBack);
        }

        if (shader.IsValid)
        {
            batch.Instances.Draw(meshes.Get(key.Mesh, key.Detail), material);
            DrawCalls++;
        }
        else
        {
            DrawUnlit(meshes.Get(key.Mesh, key.Detail), batch.Instances.Items);
        }

        if (key.Mirrored)
        {
            Rlgl.SetCullFace(CullFaceFront);
        }
    }

    // Without the lit shader Raylib's default one cannot read instance colours, so each instance goes alone.
    private unsafe void DrawUnlit(Mesh mesh, ReadOnlySpan<Matrix4x4> instances)
    {
        for (var i = 0; i < instances.Length; i++)
        {
            var m = instances[i];
            material.Maps[0].Color = new Mathematics.Color(m.M41, m.M42, m.M43, m.M44).ToRaylib();
            m.M41 = m.M42 = m.M43 = 0f;
            m.M44 = 1f;
            RL.DrawMesh(mesh, material, m);
            DrawCalls++;
        }
    }

    // Passes draw billboards and text wound for Raylib's own convention, which our swapped culling would hide, so
    // they run with culling off; depth testing stays on so meshes still hide what is behind them.
    private void DrawWorldPasses(Runtime runtime, Camera camera)
    {
        if (WorldPasses.Count == 0)
        {
            return;
        }

        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableBackfaceCulling();
        for (var i = 0; i < WorldPasses.Count; i++)
        {
            try
            {
                WorldPasses[i].Draw(runtime, camera);
            }
            catch (Exception ex)
            {
                Log.Error("Exception in world pass {0}: {1}", WorldPasses[i].GetType().Name, ex);
            }
        }

        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableBackfaceCulling();
        Rlgl.EnableDepthMask();
        Rlgl.SetTexture(0);
    }

    private void DrawSprites(Runtime runtime, Camera camera)
    {
        sprites.Clear();
        var forward = camera.Transform.Forward;
        var eye = camera.Transform.Position;
        var viewProjection = camera.ViewProjectionMatrix;
        var list = runtime.Renderers;
        for (var i = 0; i < list.Count; i++)
        {
            if (list[i] is SpriteRenderer { sprite: not null } sr && sr.IsVisibleFrom(camera, viewProjection, out var toWorld))
            {
                sprites.Add(new SpriteEntry(sr, Vector3.Dot(sr.Transform.Position - eye, forward), toWorld));
            }
        }

        if (sprites.Count == 0)
        {
            return;
        }

        sprites.Sort(spriteOrder);
        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableBackfaceCulling();
        Rlgl.DisableDepthMask();
        for (var i = 0; i < sprites.Count; i++)
        {
            DrawSprite(sprites[i].Renderer, sprites[i].LocalToWorld);
        }

        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableDepthMask();
        Rlgl.EnableBackfaceCulling();
        SpritesDrawn += sprites.Count;
        sprites.Clear();
    }

    private void DrawSprite(SpriteRenderer sr, in Matrix4x4 m)
    {
        var sprite = sr.sprite!;
        var gpu = textures.Get(sprite.Texture);
        if (gpu.Id == 0)
        {
            return;
        }

        sr.GetLocalCorners(out var min, out var max);
        var bl = Vector3.Transform(new Vector3(min.X, min.Y, 0f), m);
        var br = Vector3.Transform(new Vector3(max.X, min.Y, 0f), m);
        var tr = Vector3.Transform(new Vector3(max.X, max.Y, 0f), m);
        var tl = Vector3.Transform(new Vector3(min.X, max.Y, 0f), m);

        float texW = sprite.Texture.Width, texH = sprite.Texture.Height;
        var r = sprite.Rect;
        var u0 = r.X / texW;
        var u1 = (r.X + r.Width) / texW;
        var vTop = r.Y / texH;
        var vBottom = (r.Y + r.Height) / texH;
        if (sr.flipX)
        {
            (u0, u1) = (u1, u0);
        }

        if (sr.flipY)
        {
            (vTop, vBottom) = (vBottom, vTop);
        }

        var c = (sr.color * (sr.material?.color ?? Mathematics.Color.White)).ToRaylib();
        Rlgl.SetTexture(gpu.Id);
        Rlgl.Begin(DrawMode.Quads);
        Rlgl.Color4ub(c.R, c.G, c.B, c.A);
        Rlgl.TexCoord2f(u0, vBottom);
        Rlgl.Vertex3f(bl.X, bl.Y, bl.Z);
        Rlgl.TexCoord2f(u1, vBottom);
        Rlgl.Vertex3f(br.X, br.Y, br.Z);
        Rlgl.TexCoord2f(u1, vTop);
        Rlgl.Vertex3f(tr.X, tr.Y, tr.Z);
        Rlgl.TexCoord2f(u0, vTop);
        Rlgl.Vertex3f(tl.X, tl.Y, tl.Z);
        Rlgl.End();
        Rlgl.SetTexture(0);
    }

    private readonly record struct SpriteEntry(SpriteRenderer Renderer, float Distance, Matrix4x4 LocalToWorld);
}
