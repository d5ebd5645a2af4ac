using Glimmerfold.Engine.Audio;
using Glimmerfold.Engine.Core;
using Glimmerfold.Engine.Diagnostics;

namespace Glimmerfold.Game.Core;

/// <summary>The player of one sound id, on the audio manager's object.</summary>
public sealed class AudioObject : Component
{
    public AudioSource? aSource;
    public AudioFile? aFile;

    public string? TrackId => aFile?.ID;

    public void Initialize(AudioFile? fileToLoad)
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
        aSource.outputGroup = RouteTo(fileToLoad.MixerGroup);
        aSource.volume = fileToLoad.Volume;
        aSource.loop = fileToLoad.IsLooping;
        aSource.Play();
    }

    public void Play()
    {
        if (aSource.IsAlive())
        {
            aSource!.Play();
        }
    }

    // A record naming no mixer group still plays, through Master, so a table typo is heard and reported rather than silent.
    private string RouteTo(string groupName)
    {
        var mixer = AudioManager.Instance?.Mixer ?? Runtime.Audio.Mixer;
        if (string.IsNullOrEmpty(groupName) || mixer.FindGroup(groupName) is not null)
        {
            return groupName;
        }

        Log.Warning("Audio {0}: mixer group {1} not found; playing through {2}", aFile?.ID, groupName, AudioMixer.MasterName);
        return string.Empty;
    }
}
