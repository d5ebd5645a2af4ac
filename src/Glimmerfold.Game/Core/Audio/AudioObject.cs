using Glimmerfold.Engine.Audio;
using Glimmerfold.Engine.Core;
using Glimmerfold.Engine.Diagnostics;
using Glimmerfold.Game.Core;

namespace Glimmerfold.Game.Core.Audio;

/// <summary>The player of one sound id, on the audio manager's object.</summary>
public sealed class AudioObject : Component
{
    public AudioSource? aSource;
    public AudioFile? aFile;

    public string? TrackId => aFile?.ID;

    public void Initialize(AudioFile? fileToLoad) => Initialize(fileToLoad, play: true);

    /// <summary>Sets the player up for the file; <paramref name="play"/> false leaves it silent until its first play.</summary>
    public void Initialize(AudioFile? fileToLoad, bool play)
    {
        if (fileToLoad is null)
        {
            Log.Error("NO file to load! AudioFile may not be in DB ");
            return;
        }

        aFile = fileToLoad;
        aSource ??= GameObject.AddComponent<AudioSource>();
        aSource.playOnAwake = false;
        aSource.clip = fileToLoad.AudioClip;
        // A group the mixer lacks plays through Master; the mixer itself warns, once per name.
        aSource.outputGroup = fileToLoad.MixerGroup;
        aSource.volume = fileToLoad.Volume;
        aSource.loop = fileToLoad.IsLooping;
        if (play)
        {
            aSource.Play();
        }
    }

    public void Play()
    {
        if (aSource.IsAlive())
        {
            aSource!.Play();
        }
    }
}
