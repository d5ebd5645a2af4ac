/*
 * Turns samples into a complete in-memory WAV file, a 44-byte header followed by 16-bit
 * little-endian mono data, and defines the sample rate that the synthesis code also uses to
 * convert seconds into sample positions.
 */
using System.Buffers.Binary;

namespace Glimmerfold.ContentGen.Audio;

internal static class WavWriter
{
    /// <summary>
    /// Changing this alters track lengths, oscillator steps and filter coefficients as well as the
    /// header, so pitch and duration stay correct.
    /// </summary>
    public const int SampleRate = 44100;

    // 16-bit mono PCM: the simplest format every backend (including Raylib's loader) accepts.
    public static byte[] Encode(ReadOnlySpan<double> samples)
    {
        const int Channels = 1;
        const int BitsPerSample = 16;
        const int BlockAlign = Channels * BitsPerSample / 8;
        int dataBytes = samples.Length * BlockAlign;

        var bytes = new byte[44 + dataBytes];
        var span = bytes.AsSpan();
        "RIFF"u8.CopyTo(span);
        // The RIFF size leaves out the first 8 bytes: 2205 samples give 4410 data bytes, 4446 here
        // and a 4454-byte array.
        BinaryPrimitives.WriteInt32LittleEndian(span[4..], 36 + dataBytes);
        "WAVE"u8.CopyTo(span[8..]);
        "fmt "u8.CopyTo(span[12..]);
        BinaryPrimitives.WriteInt32LittleEndian(span[16..], 16);
        BinaryPrimitives.WriteInt16LittleEndian(span[20..], 1); // PCM
        BinaryPrimitives.WriteInt16LittleEndian(span[22..], Channels);
        BinaryPrimitives.WriteInt32LittleEndian(span[24..], SampleRate);
        BinaryPrimitives.WriteInt32LittleEndian(span[28..], SampleRate * BlockAlign);
        BinaryPrimitives.WriteInt16LittleEndian(span[32..], BlockAlign);
        BinaryPrimitives.WriteInt16LittleEndian(span[34..], BitsPerSample);
        "data"u8.CopyTo(span[36..]);
        BinaryPrimitives.WriteInt32LittleEndian(span[40..], dataBytes);

        for (int i = 0; i < samples.Length; i++)
        {
            // Clamping before scaling keeps an overshoot from wrapping to the opposite sign in the
            // cast; -1 maps to -32767.
            double s = Math.Clamp(samples[i], -1.0, 1.0);
            short q = (short)Math.Round(s * short.MaxValue, MidpointRounding.AwayFromZero);
            BinaryPrimitives.WriteInt16LittleEndian(span[(44 + i * 2)..], q);
        }
        return bytes;
    }
}
