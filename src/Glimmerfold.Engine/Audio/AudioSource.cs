using Glimmerfold.Engine.Assets;
using Glimmerfold.Engine.Content;
using Glimmerfold.Engine.Core;

namespace Glimmerfold.Engine.Audio;

/// <summary>
/// Plays a clip through a mixer group. What is heard is <see cref="volume"/> times the group's gain up to Master;
/// changes to the fields or the mixer reach the playing voice by the end of the frame. Disabling or destroying the
/// source stops it, as does deactivating its object.
/// </summary>
public sealed class AudioSource : Component
{
    public AudioClip? clip;

    /// <summary>0..1; values outside are clamped when applied.</summary>
    public float volume = 1f;

    public bool loop;

    /// <summary>Starts the clip whenever the source becomes enabled (first activation included).</summary>
    public bool playOnAwake = true;

    public bool mute;

    /// <summary>The mixer group's name; empty plays through Master, an unknown name through Master with a warning.</summary>
    [ContentRef(ContentKind.MixerGroup)]
    public string outputGroup = string.Empty;

    private readonly List<OneShot> oneShots = new(4);
    private int voice;
    private bool paused;
    private float appliedGain = -1f;
    private bool appliedLoop;
    internal int systemSlot = -1;

    /// <summary>The group object itself; assigning one stores its name.</summary>
    public AudioMixerGroup OutputGroup
    {
        get => System.Mixer.Resolve(outputGroup);
        set => outputGroup = value?.Name ?? string.Empty;
    }

    /// <summary>True from <see cref="Play"/> until the clip ends (never, when looping) or is stopped; false while paused.</summary>
    public bool IsPlaying => voice != 0 && !paused && Backend.IsAlive(voice);

    public bool IsPaused => paused && voice != 0 && Backend.IsAlive(voice);

    /// <summary>Seconds into the clip of the playing voice (0 when nothing plays). Setting seeks the playing voice.</summary>
    public float PlaybackTime
    {
        get => voice != 0 ? Backend.GetTime(voice) : 0f;
        set
        {
            if (voice != 0)
            {
                Backend.SetTime(voice, value);
            }
        }
    }

    /// <summary>The linear gain the voice is given: volume times the routed group's chain, 0 when muted.</summary>
    public float EffectiveGain => mute ? 0f : Math.Clamp(float.IsFinite(volume) ? volume : 0f, 0f, 1f) * OutputGroup.EffectiveGain;

    /// <summary>The backend's handle of the main voice, 0 when none (diagnostics and tests).</summary>
    public int VoiceId => voice != 0 && Backend.IsAlive(voice) ? voice : 0;

    private AudioSystem System => Runtime.Audio;

    private IAudioBackend Backend => System.Backend;

    /// <summary>Starts the clip from the beginning, replacing whatever the main voice was playing.</summary>
    public void Play()
    {
        if (clip is null || !IsActiveAndEnabled)
        {
            return;
        }

        StopMainVoice();
        var gain = EffectiveGain;
        voice = Backend.Play(clip, gain, loop);
        appliedGain = gain;
        appliedLoop = loop;
        System.Register(this);
    }

    /// <summary>Plays <paramref name="oneShotClip"/> on top of whatever plays, at volume × <paramref name="volumeScale"/>; it is not reflected in <see cref="IsPlaying"/>.</summary>
    public void PlayOneShot(AudioClip? oneShotClip, float volumeScale = 1f)
    {
        if (oneShotClip is null || !IsActiveAndEnabled)
        {
            return;
        }

        var scale = float.IsFinite(volumeScale) ? MathF.Max(0f, volumeScale) : 0f;
        var gain = EffectiveGain * scale;
        var id = Backend.Play(oneShotClip, gain, false);
        if (id != 0)
        {
            oneShots.Add(new OneShot(id, scale, gain));
            System.Register(this);
        }
    }

    /// <summary>Stops the main voice and every one-shot.</summary>
    public void Stop()
    {
        StopMainVoice();
        foreach (var shot in oneShots)
        {
            Backend.Stop(shot.Voice);
        }

        oneShots.Clear();
    }

    public void Pause()
    {
        if (voice != 0 && !paused)
        {
            paused = true;
            Backend.SetPaused(voice, true);
        }
    }

    public void UnPause()
    {
        if (voice != 0 && paused)
        {
            paused = false;
            Backend.SetPaused(voice, false);
        }
    }

    protected override void OnEnable()
    {
        if (playOnAwake && clip is not null)
        {
            Play();
        }
    }

    protected override void OnDisable()
    {
        Stop();
        System.Unregister(this);
    }

    /// <summary>Pushes volume, mute, loop and mixer changes to the backend; drops finished voices.</summary>
    internal void Sync(IAudioBackend backend)
    {
        var baseGain = EffectiveGain;
        if (voice != 0)
        {
            if (!backend.IsAlive(voice))
            {
                voice = 0;
                paused = false;
            }
            else
            {
                if (baseGain != appliedGain)
                {
                    backend.SetGain(voice, baseGain);
                    appliedGain = baseGain;
                }

                if (loop != appliedLoop)
                {
                    backend.SetLoop(voice, loop);
                    appliedLoop = loop;
                }
            }
        }

        for (var i = oneShots.Count - 1; i >= 0; i--)
        {
            var shot = oneShots[i];
            if (!backend.IsAlive(shot.Voice))
            {
                oneShots.RemoveAt(i);
                continue;
            }

            var gain = baseGain * shot.Scale;
            if (gain != shot.Applied)
            {
                backend.SetGain(shot.Voice, gain);
                oneShots[i] = shot with { Applied = gain };
            }
        }
    }

    /// <summary>The backend is being replaced: every handle this source holds belongs to the old one.</summary>
    internal void ForgetVoices()
    {
        voice = 0;
        paused = false;
        oneShots.Clear();
    }

    internal bool HasVoices => voice != 0 || oneShots.Count > 0;

    private void StopMainVoice()
    {
        if (voice != 0)
        {
            Backend.Stop(voice);
            voice = 0;
        }

        paused = false;
    }

    private readonly record struct OneShot(int Voice, float Scale, float Applied);
}
