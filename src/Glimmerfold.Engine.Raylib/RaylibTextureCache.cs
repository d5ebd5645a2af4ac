using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using Raylib_cs;
using EngineTexture = Glimmerfold.Engine.Assets.Texture2D;
using GpuTexture = Raylib_cs.Texture2D;

namespace Glimmerfold.Engine.Raylib;

/// <summary>
/// GPU copies of engine textures: uploaded on first use, refreshed when the texture's revision changes, and
/// unloaded when unused for a while (downloaded or code-made textures come and go) or when the cache is disposed.
/// Shared by every pass that draws textures; needs an open window.
/// </summary>
public sealed class RaylibTextureCache : IDisposable
{
    private const int EvictAfterFrames = 600;
    private const int SweepEveryFrames = 300;

    private readonly Dictionary<EngineTexture, Entry> entries = new(ReferenceEqualityComparer.Instance);
    private readonly List<EngineTexture> evictScratch = [];
    private long frame;
    private bool disposed;

    public int Count => entries.Count;

    /// <summary>The GPU texture for <paramref name="texture"/>, uploading or refreshing it when needed.</summary>
    public GpuTexture Get(EngineTexture texture)
    {
        if (disposed)
        {
            return default;
        }

        // Called for every textured thing drawn: one hash lookup, the entry updated where it lives.
        ref var entry = ref CollectionsMarshal.GetValueRefOrNullRef(entries, texture);
        if (Unsafe.IsNullRef(ref entry))
        {
            var fresh = new Entry(Upload(texture), texture.Revision, texture.Width, texture.Height) { LastUsed = frame };
            entries.Add(texture, fresh);
            return fresh.Gpu;
        }

        if (entry.Revision != texture.Revision)
        {
            entry = Refresh(texture, entry);
        }

        entry.LastUsed = frame;
        return entry.Gpu;
    }

    /// <summary>Called by the host once per frame; drops textures nobody drew for a while.</summary>
    public void EndFrame()
    {
        frame++;
        if (frame % SweepEveryFrames != 0)
        {
            return;
        }

        evictScratch.Clear();
        foreach (var pair in entries)
        {
            if (frame - pair.Value.LastUsed > EvictAfterFrames)
            {
                evictScratch.Add(pair.Key);
            }
        }

        foreach (var key in evictScratch)
        {
            Raylib_cs.Raylib.UnloadTexture(entries[key].Gpu);
            entries.Remove(key);
        }

        evictScratch.Clear();
    }

    public void Dispose()
    {
        if (disposed)
        {
            return;
        }

        disposed = true;
        foreach (var entry in entries.Values)
        {
            Raylib_cs.Raylib.UnloadTexture(entry.Gpu);
        }

        entries.Clear();
    }

    private static unsafe GpuTexture Upload(EngineTexture texture)
    {
        fixed (byte* pixels = texture.Pixels)
        {
            var image = new Image
            {
                Data = pixels,
                Width = texture.Width,
                Height = texture.Height,
                Mipmaps = 1,
                Format = PixelFormat.UncompressedR8G8B8A8,
            };
            var gpu = Raylib_cs.Raylib.LoadTextureFromImage(image);
            Raylib_cs.Raylib.SetTextureFilter(gpu, TextureFilter.Bilinear);

            // Repeat, so a material's texture scale tiles instead of smearing the edge pixels.
            Raylib_cs.Raylib.SetTextureWrap(gpu, TextureWrap.Repeat);
            return gpu;
        }
    }

    private static unsafe Entry Refresh(EngineTexture texture, Entry entry)
    {
        if (entry.Width == texture.Width && entry.Height == texture.Height && entry.Gpu.Id != 0)
        {
            fixed (byte* pixels = texture.Pixels)
            {
                Raylib_cs.Raylib.UpdateTexture(entry.Gpu, pixels);
            }

            return entry with { Revision = texture.Revision };
        }

        Raylib_cs.Raylib.UnloadTexture(entry.Gpu);
        return new Entry(Upload(texture), texture.Revision, texture.Width, texture.Height);
    }

    private record struct Entry(GpuTexture Gpu, int Revision, int Width, int Height)
    {
        public long LastUsed { get; set; }
    }
}
