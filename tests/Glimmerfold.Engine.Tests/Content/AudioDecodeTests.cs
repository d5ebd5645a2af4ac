/*
 * Feeds hand-built byte arrays to WavDecoder and checks the clips it returns. WAV data in several
 * sample formats is converted to signed 16-bit samples, while Ogg data is kept encoded and only
 * its header is read. Input that cannot be used gives null and a reason instead of an exception.
 */
using Glimmerfold.Engine.Content;

namespace Glimmerfold.Engine.Tests.Content;

public sealed class AudioDecodeTests
{
    /// <summary>
    /// 8-bit samples are unsigned around 128, so 255 becomes (255 - 128) * 256 = 32512. Floats are
    /// scaled by 32767 and truncated: -0.5 gives -16383.
    /// </summary>
    public static TheoryData<string, byte[], short[], int> Waves => new()
    {
        { "8-bit", ContentFixture.Wav(1, 1, 8000, 8, [0, 128, 255]), [-32768, 0, 32512], 1 },
        { "16-bit stereo", ContentFixture.Wav16(2, 22050, [1, -1, 300, -300]), [1, -1, 300, -300], 2 },
        { "32-bit float", ContentFixture.Wav(3, 1, 8000, 32, [.. BitConverter.GetBytes(1f), .. BitConverter.GetBytes(-0.5f)]), [32767, -16383], 1 },
        { "odd trailing byte dropped", ContentFixture.Wav(1, 1, 8000, 16, [1, 0, 2]), [1], 1 },
    };

    [Theory]
    [MemberData(nameof(Waves))]
    public void Pcm_waves_decode_to_sixteen_bit_samples(string why, byte[] file, short[] samples, int channels)
    {
        var clip = WavDecoder.Decode(file, out var error);

        Assert.True(clip is not null, why + ": " + error);
        Assert.Equal(samples, clip!.Samples);
        Assert.Equal(channels, clip.Channels);
        // Length counts frames, not samples: four stereo samples are two frames.
        Assert.Equal((float)samples.Length / channels / clip.SampleRate, clip.Length, 5);
    }

    [Theory]
    [InlineData(new byte[0])]
    [InlineData(new byte[] { (byte)'R', (byte)'I', (byte)'F', (byte)'F', 0, 0, 0, 0, (byte)'W', (byte)'A', (byte)'V', (byte)'E' })]
    [InlineData(new byte[] { 1, 2, 3, 4, 5, 6, 7, 8, 9, 10, 11, 12, 13 })]
    public void Garbage_is_refused_with_a_reason(byte[] file)
    {
        Assert.Null(WavDecoder.Decode(file, out var error));
        Assert.False(string.IsNullOrEmpty(error));
    }

    [Fact]
    public void Twenty_four_bit_and_unknown_encodings()
    {
        // The bytes are little-endian, so 99 12 34 is 0x341299; dropping the lowest byte leaves
        // 0x3412.
        Assert.Equal([0x3412], WavDecoder.Decode(ContentFixture.Wav(1, 1, 8000, 24, [0x99, 0x12, 0x34]), out _)!.Samples);
        Assert.Null(WavDecoder.Decode(ContentFixture.Wav(2, 1, 8000, 4, [0]), out var error));
        Assert.Contains("unsupported", error, StringComparison.Ordinal);
    }

    [Fact]
    public void Ogg_keeps_its_bytes_and_reads_the_header()
    {
        // A 27-byte page header, a one-entry segment table and a 30-byte packet that starts at
        // offset 28. Within the packet, the channel count is at 11 and the sample rate at 12.
        var page = new byte[27 + 1 + 30];
        "OggS"u8.CopyTo(page);
        page[26] = 1;
        page[27] = 30;
        page[28] = 1;
        "vorbis"u8.CopyTo(page.AsSpan(29));
        page[28 + 11] = 2;
        BitConverter.GetBytes(44100).CopyTo(page, 28 + 12);

        var clip = WavDecoder.ReadOggHeader(page, out var error);

        Assert.True(clip is not null, error);
        Assert.Equal((2, 44100, ".ogg"), (clip!.Channels, clip.SampleRate, clip.FileType));
        // The clip holds the caller's own array, so changing that array later would change the
        // clip.
        Assert.Same(page, clip.EncodedBytes);
        Assert.Null(WavDecoder.ReadOggHeader([1, 2, 3], out _));
    }
}
