namespace Glimmerfold.Engine.Assets;

/// <summary>
/// A decoded sound: 16-bit samples kept in memory, so the null backend knows its length and a real
/// backend can build its sound from the same bytes.
/// </summary>
public sealed class AudioClip : Asset
{
    public AudioClip(short[] samples, int channels, int sampleRate)
    {
        Samples = samples;
        Channels = Math.Max(1, channels);
        SampleRate = Math.Max(1, sampleRate);
    }

    public short[] Samples { get; }

    public int Channels { get; }

    public int SampleRate { get; }

    /// <summary>The file's original bytes, kept for backends that decode themselves (OGG).</summary>
    public byte[]? EncodedBytes { get; set; }

    public string FileType { get; set; } = ".wav";

    public float Length => (float)Samples.Length / Channels / SampleRate;
}
