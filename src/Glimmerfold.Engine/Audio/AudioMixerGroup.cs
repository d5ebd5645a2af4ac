namespace Glimmerfold.Engine.Audio;

/// <summary>
/// A node of the mixer tree. Its own volume is in decibels; what a source hears is the product of the gains
/// up the chain to Master, so muting Master silences everything under it.
/// </summary>
public sealed class AudioMixerGroup
{
    private float volumeDb;

    internal AudioMixerGroup(AudioMixer mixer, string name, AudioMixerGroup? parent, float volumeDb)
    {
        Mixer = mixer;
        Name = name;
        Parent = parent;
        this.volumeDb = AudioMixer.ClampDb(volumeDb, 0f);
    }

    public AudioMixer Mixer { get; }

    public string Name { get; }

    /// <summary>Null only for Master.</summary>
    public AudioMixerGroup? Parent { get; }

    /// <summary>Clamped to [-80, 20] dB; non-finite values are ignored.</summary>
    public float VolumeDb
    {
        get => volumeDb;
        set
        {
            var v = AudioMixer.ClampDb(value, volumeDb);
            if (v != volumeDb)
            {
                volumeDb = v;
                Mixer.Version++;
            }
        }
    }

    /// <summary>This group's own linear gain, ignoring its parents.</summary>
    public float Gain => AudioMixer.DbToGain(volumeDb);

    /// <summary>The linear gain a source routed here is multiplied by: 0 as soon as any group up the chain is silent.</summary>
    public float EffectiveGain
    {
        get
        {
            var gain = 1f;
            for (var g = this; g is not null; g = g.Parent)
            {
                var own = g.Gain;
                if (own <= 0f)
                {
                    return 0f;
                }

                gain *= own;
            }

            return gain;
        }
    }

    /// <summary>Whether this group is <paramref name="other"/> or sits under it.</summary>
    public bool IsUnder(AudioMixerGroup other)
    {
        for (var g = this; g is not null; g = g.Parent)
        {
            if (ReferenceEquals(g, other))
            {
                return true;
            }
        }

        return false;
    }

    public override string ToString() => $"{Name} ({volumeDb:0.##} dB)";
}
