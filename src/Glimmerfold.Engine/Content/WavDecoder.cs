/*
 * Turns the bytes of a sound file into an AudioClip. Decode first walks the chunk list, noting the
 * format fields and a slice of the sample data, and converts only afterwards, so those two chunks
 * may come in either order. ReadOggHeader checks one header and hands the input array itself to
 * the clip beside an empty sample list. Both methods report rejected input by returning null with
 * a message in error, and keep no state between calls.
 */
using System.Buffers.Binary;
using Glimmerfold.Engine.Assets;

namespace Glimmerfold.Engine.Content;

/// <summary>
/// Decodes RIFF WAVE files (PCM 8/16/24/32-bit and 32-bit float, plain or extensible headers) into 16-bit samples.
/// OGG files are not decoded here: their bytes are kept for a backend, and only the header is read.
/// </summary>
internal static class WavDecoder
{
    public static AudioClip? Decode(byte[] data, out string? error)
    {
        error = null;
        var span = data.AsSpan();
        if (span.Length < 12 || !span[..4].SequenceEqual("RIFF"u8) || !span.Slice(8, 4).SequenceEqual("WAVE"u8))
        {
            error = "not a RIFF WAVE file";
            return null;
        }

        int format = 0, channels = 0, rate = 0, bits = 0;
        ReadOnlySpan<byte> pcm = default;
        var found = false;
        var pos = 12;
        while (pos + 8 <= span.Length)
        {
            var id = span.Slice(pos, 4);
            var size = BinaryPrimitives.ReadUInt32LittleEndian(span.Slice(pos + 4, 4));
            var body = pos + 8;
            // The declared size is clamped to the bytes left, so slices stay in bounds and the
            // cast fits an int: a chunk claiming 1000 bytes with 600 left gives 600.
            var available = (int)Math.Min(size, (uint)(span.Length - body));
            // The fields below end at byte 16. A shorter format chunk is passed over, which leaves
            // channels at 0 and fails the check after the loop.
            if (id.SequenceEqual("fmt "u8) && available >= 16)
            {
                format = BinaryPrimitives.ReadUInt16LittleEndian(span.Slice(body, 2));
                channels = BinaryPrimitives.ReadUInt16LittleEndian(span.Slice(body + 2, 2));
                rate = BinaryPrimitives.ReadInt32LittleEndian(span.Slice(body + 4, 4));
                bits = BinaryPrimitives.ReadUInt16LittleEndian(span.Slice(body + 14, 2));
                // 0xFFFE marks an extensible header, whose real format code is the first two bytes
                // of the sub-format GUID at offset 24.
                if (format == 0xFFFE && available >= 26)
                {
                    format = BinaryPrimitives.ReadUInt16LittleEndian(span.Slice(body + 24, 2));
                }
            }
            else if (id.SequenceEqual("data"u8))
            {
                // A truncated file still plays what it has.
                pcm = span.Slice(body, available);
                found = true;
            }

            // RIFF pads chunks to an even length, so a 5-byte body advances by 6.
            pos = body + available + (available & 1);
            if (size > (uint)available)
            {
                break;
            }
        }

        // The trim at the end divides by channels, so zero must be rejected here.
        if (!found || channels <= 0 || rate <= 0)
        {
            error = found ? "the format chunk is missing or invalid" : "no data chunk";
            return null;
        }

        short[] samples;
        switch (format, bits)
        {
            case (1, 8):
                samples = new short[pcm.Length];
                for (var i = 0; i < pcm.Length; i++)
                {
                    // 8-bit samples are unsigned around 128: 0 becomes -32768, 128 becomes 0 and
                    // 255 becomes 32512.
                    samples[i] = (short)((pcm[i] - 128) << 8);
                }

                break;
            case (1, 16):
                samples = new short[pcm.Length / 2];
                for (var i = 0; i < samples.Length; i++)
                {
                    samples[i] = BinaryPrimitives.ReadInt16LittleEndian(pcm.Slice(i * 2, 2));
                }

                break;
            case (1, 24):
                samples = new short[pcm.Length / 3];
                for (var i = 0; i < samples.Length; i++)
                {
                    // Keeps the upper two of three little-endian bytes; the cast restores the
                    // sign, so 00 00 80 gives -32768.
                    samples[i] = (short)(pcm[(i * 3) + 1] | (pcm[(i * 3) + 2] << 8));
                }

                break;
            case (1, 32):
                samples = new short[pcm.Length / 4];
                for (var i = 0; i < samples.Length; i++)
                {
                    samples[i] = (short)(BinaryPrimitives.ReadInt32LittleEndian(pcm.Slice(i * 4, 4)) >> 16);
                }

                break;
            case (3, 32):
                samples = new short[pcm.Length / 4];
                for (var i = 0; i < samples.Length; i++)
                {
                    var f = BinaryPrimitives.ReadSingleLittleEndian(pcm.Slice(i * 4, 4));
                    // NaN and infinities become silence, and overshoot is clamped before the cast:
                    // 1.5 scales to 49150.5 and ends as 32767.
                    samples[i] = (short)Math.Clamp(float.IsFinite(f) ? f * 32767f : 0f, -32768f, 32767f);
                }

                break;
            default:
                error = $"unsupported WAV encoding (format {format}, {bits}-bit)";
                return null;
        }

        // Drop a trailing partial frame so every frame has all its channels.
        var whole = samples.Length - (samples.Length % channels);
        if (whole != samples.Length)
        {
            Array.Resize(ref samples, whole);
        }

        return new AudioClip(samples, channels, rate) { FileType = ".wav" };
    }

    /// <summary>Reads channels and rate from an Ogg Vorbis identification header; the samples stay encoded.</summary>
    public static AudioClip? ReadOggHeader(byte[] data, out string? error)
    {
        error = null;
        var span = data.AsSpan();
        if (span.Length < 28 || !span[..4].SequenceEqual("OggS"u8))
        {
            error = "not an Ogg file";
            return null;
        }

        var segments = span[26];
        // The Ogg page header is 27 bytes plus one length byte per segment, so with one segment
        // the packet starts at 28.
        var packet = 27 + segments;
        if (span.Length < packet + 16 || span[packet] != 1 || !span.Slice(packet + 1, 6).SequenceEqual("vorbis"u8))
        {
            error = "not an Ogg Vorbis file";
            return null;
        }

        int channels = span[packet + 11];
        // Read as signed, so a rate above int.MaxValue turns negative and is rejected below.
        var rate = BinaryPrimitives.ReadInt32LittleEndian(span.Slice(packet + 12, 4));
        if (channels <= 0 || rate <= 0)
        {
            error = "invalid Vorbis header";
            return null;
        }

        return new AudioClip([], channels, rate) { FileType = ".ogg", EncodedBytes = data };
    }
}
