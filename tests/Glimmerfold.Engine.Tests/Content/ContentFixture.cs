using System.Buffers.Binary;
using System.IO.Compression;
using System.Text;
using Glimmerfold.Engine.Content;
using Glimmerfold.Engine.Core;
using Glimmerfold.Engine.Hosting;

namespace Glimmerfold.Engine.Tests.Content;

/// <summary>A throw-away content folder written by the test, and hosts that load from it.</summary>
internal sealed class ContentFixture : IDisposable
{
    static ContentFixture()
    {
        ContentTypes.Register(typeof(ContentFixture).Assembly);
    }

    public ContentFixture()
    {
        Base = Path.Combine(Path.GetTempPath(), "glimmerfold-content-" + Guid.NewGuid().ToString("N"));
        Root = Path.Combine(Base, "content");
        Directory.CreateDirectory(Root);
    }

    public string Base { get; }

    public string Root { get; }

    public ContentFixture Write(string relativePath, string text)
    {
        var path = Path.Combine(Root, relativePath);
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        File.WriteAllText(path, text, Encoding.UTF8);
        return this;
    }

    public ContentFixture WriteBytes(string relativePath, byte[] bytes)
    {
        var path = Path.Combine(Root, relativePath);
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        File.WriteAllBytes(path, bytes);
        return this;
    }

    /// <summary>The standard little asset set: a 2x1 sprite, a short WAV, a font file.</summary>
    public ContentFixture WithAssets()
    {
        WriteBytes("sprites/icons/coin.png", Png(2, 1, [255, 0, 0, 255, 0, 0, 255, 255]));
        WriteBytes("audio/beep.wav", Wav16(1, 8000, [0, 1000, -1000, 32767]));
        WriteBytes("fonts/Body.ttf", [0, 1, 0, 0]);
        return this;
    }

    public HeadlessHost Host() => new(new RuntimeOptions { ContentRoot = Root });

    public void Dispose()
    {
        try
        {
            Directory.Delete(Base, true);
        }
        catch (IOException)
        {
        }
    }

    public static byte[] Wav16(int channels, int rate, short[] samples)
    {
        var data = new byte[samples.Length * 2];
        for (var i = 0; i < samples.Length; i++)
        {
            BinaryPrimitives.WriteInt16LittleEndian(data.AsSpan(i * 2), samples[i]);
        }

        return Wav(1, channels, rate, 16, data);
    }

    public static byte[] Wav(int format, int channels, int rate, int bits, byte[] data)
    {
        using var ms = new MemoryStream();
        using var w = new BinaryWriter(ms);
        w.Write("RIFF"u8);
        w.Write(36 + data.Length);
        w.Write("WAVE"u8);
        w.Write("fmt "u8);
        w.Write(16);
        w.Write((short)format);
        w.Write((short)channels);
        w.Write(rate);
        w.Write(rate * channels * bits / 8);
        w.Write((short)(channels * bits / 8));
        w.Write((short)bits);
        w.Write("data"u8);
        w.Write(data.Length);
        w.Write(data);
        w.Flush();
        return ms.ToArray();
    }

    /// <summary>A valid RGBA8 PNG, so sprite loading goes through the real decoder.</summary>
    public static byte[] Png(int width, int height, byte[] rgba)
    {
        using var raw = new MemoryStream();
        for (var y = 0; y < height; y++)
        {
            raw.WriteByte(0);
            raw.Write(rgba, y * width * 4, width * 4);
        }

        using var z = new MemoryStream();
        using (var zs = new ZLibStream(z, CompressionLevel.Optimal, true))
        {
            raw.Position = 0;
            raw.CopyTo(zs);
        }

        using var png = new MemoryStream();
        png.Write([0x89, 0x50, 0x4E, 0x47, 0x0D, 0x0A, 0x1A, 0x0A]);
        var ihdr = new byte[13];
        BinaryPrimitives.WriteInt32BigEndian(ihdr, width);
        BinaryPrimitives.WriteInt32BigEndian(ihdr.AsSpan(4), height);
        ihdr[8] = 8;
        ihdr[9] = 6;
        Chunk(png, "IHDR", ihdr);
        Chunk(png, "IDAT", z.ToArray());
        Chunk(png, "IEND", []);
        return png.ToArray();
    }

    private static void Chunk(Stream s, string type, byte[] body)
    {
        var head = new byte[8];
        BinaryPrimitives.WriteInt32BigEndian(head, body.Length);
        Encoding.ASCII.GetBytes(type, head.AsSpan(4));
        s.Write(head);
        s.Write(body);
        var crc = Crc(head.AsSpan(4).ToArray().Concat(body).ToArray());
        var tail = new byte[4];
        BinaryPrimitives.WriteUInt32BigEndian(tail, crc);
        s.Write(tail);
    }

    private static uint Crc(byte[] bytes)
    {
        var c = 0xFFFFFFFFu;
        foreach (var b in bytes)
        {
            c ^= b;
            for (var k = 0; k < 8; k++)
            {
                c = (c & 1) != 0 ? 0xEDB88320u ^ (c >> 1) : c >> 1;
            }
        }

        return c ^ 0xFFFFFFFFu;
    }
}
