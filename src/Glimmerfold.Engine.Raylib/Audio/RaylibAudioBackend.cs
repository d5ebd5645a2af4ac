using Glimmerfold.Engine.Assets;
using Glimmerfold.Engine.Audio;
using Glimmerfold.Engine.Diagnostics;
using Raylib_cs;

namespace Glimmerfold.Engine.Raylib.Audio;

/// <summary>
/// Plays voices through raylib's audio device. Play state comes from a <see cref="NullAudioBackend"/> clock, so
/// the game sees exactly the same IsPlaying and time whether or not a device is there; without a ready device
/// (no sound card) nothing is loaded and the clock alone runs. Each voice is an alias of the clip's sound, so
/// the same clip can overlap itself.
/// </summary>
public sealed class RaylibAudioBackend : IAudioBackend
{
    private readonly NullAudioBackend clock = new();
    private readonly Dictionary<AudioClip, Sound> sounds = new(ReferenceEqualityComparer.Instance);
    private readonly HashSet<AudioClip> unplayable = new(ReferenceEqualityComparer.Instance);
    private readonly List<Channel> channels = new(32);
    private readonly bool opened;
    private bool disposed;

    public RaylibAudioBackend()
    {
        // Without anything to play on, opening the device only makes the system's sound library print a few dozen
        // lines of its own on the terminal, which our one warning says better.
        if (NothingToPlayOn())
        {
            Log.Warning("No audio device found; sounds are silent");
            return;
        }

        try
        {
            // Raylib reports a missing device on standard output, which belongs to the status line; we log our own warning.
            Raylib_cs.Raylib.SetTraceLogLevel(Raylib_cs.TraceLogLevel.Error);
            Raylib_cs.Raylib.InitAudioDevice();
            Raylib_cs.Raylib.SetTraceLogLevel(Raylib_cs.TraceLogLevel.Warning);
            opened = true;
            DeviceReady = Raylib_cs.Raylib.IsAudioDeviceReady();
        }
        catch (Exception ex) when (ex is DllNotFoundException or EntryPointNotFoundException or BadImageFormatException)
        {
            Log.Warning("Audio library unavailable ({0}); sounds are silent", ex.Message);
        }

        if (opened && !DeviceReady)
        {
            Log.Warning("No audio device is ready; sounds are silent");
        }
    }

    public bool DeviceReady { get; }

    /// <summary>
    /// True only on Linux when there is certainly no output: no sound card in /dev/snd, no sound server socket and
    /// no ALSA configuration that could name a device without a card. Anything else is left to the library.
    /// </summary>
    private static bool NothingToPlayOn()
    {
        if (!OperatingSystem.IsLinux() || !string.IsNullOrEmpty(Environment.GetEnvironmentVariable("PULSE_SERVER"))
            || !string.IsNullOrEmpty(Environment.GetEnvironmentVariable("ALSA_CONFIG_PATH")))
        {
            return false;
        }

        var runtimeDir = Environment.GetEnvironmentVariable("XDG_RUNTIME_DIR");
        if (!string.IsNullOrEmpty(runtimeDir) && (Path.Exists(Path.Combine(runtimeDir, "pulse", "native")) || Path.Exists(Path.Combine(runtimeDir, "pipewire-0"))))
        {
            return false;
        }

        var home = Environment.GetFolderPath(Environment.SpecialFolder.UserProfile);
        if (File.Exists("/etc/asound.conf") || (home.Length > 0 && File.Exists(Path.Combine(home, ".asoundrc"))))
        {
            return false;
        }

        try
        {
            return !Directory.Exists("/dev/snd") || !Directory.EnumerateFileSystemEntries("/dev/snd", "pcmC*p").Any();
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            return false;
        }
    }

    public string Name => DeviceReady ? "raylib" : "raylib (silent)";

    public int Play(AudioClip clip, float gain, bool loop, float startTime = 0f)
    {
        var voice = clock.Play(clip, gain, loop, startTime);
        if (voice == 0 || !DeviceReady || !TryGetSound(clip, out var sound))
        {
            return voice;
        }

        var alias = Raylib_cs.Raylib.LoadSoundAlias(sound);
        Raylib_cs.Raylib.SetSoundVolume(alias, Volume(gain));
        Raylib_cs.Raylib.PlaySound(alias);
        channels.Add(new Channel(voice, alias, loop, false));
        return voice;
    }

    public void Stop(int voice)
    {
        clock.Stop(voice);
        var i = IndexOf(voice);
        if (i >= 0)
        {
            Release(i);
        }
    }

    public void StopAll()
    {
        clock.StopAll();
        for (var i = channels.Count - 1; i >= 0; i--)
        {
            Release(i);
        }
    }

    public void SetPaused(int voice, bool paused)
    {
        clock.SetPaused(voice, paused);
        var i = IndexOf(voice);
        if (i < 0 || channels[i].Paused == paused)
        {
            return;
        }

        var c = channels[i];
        if (paused)
        {
            Raylib_cs.Raylib.PauseSound(c.Alias);
        }
        else
        {
            Raylib_cs.Raylib.ResumeSound(c.Alias);
        }

        channels[i] = c with { Paused = paused };
    }

    public void SetGain(int voice, float gain)
    {
        clock.SetGain(voice, gain);
        var i = IndexOf(voice);
        if (i >= 0)
        {
            Raylib_cs.Raylib.SetSoundVolume(channels[i].Alias, Volume(gain));
        }
    }

    public void SetLoop(int voice, bool loop)
    {
        clock.SetLoop(voice, loop);
        var i = IndexOf(voice);
        if (i >= 0)
        {
            channels[i] = channels[i] with { Loop = loop };
        }
    }

    public bool IsAlive(int voice) => clock.IsAlive(voice);

    public float GetTime(int voice) => clock.GetTime(voice);

    // raylib sounds cannot seek: the clock moves, the audible voice carries on where it was.
    public void SetTime(int voice, float seconds) => clock.SetTime(voice, seconds);

    public void Update(float unscaledDeltaSeconds)
    {
        clock.Update(unscaledDeltaSeconds);
        for (var i = channels.Count - 1; i >= 0; i--)
        {
            var c = channels[i];
            if (!clock.IsAlive(c.Voice))
            {
                Release(i);
            }
            else if (c.Loop && !c.Paused && !Raylib_cs.Raylib.IsSoundPlaying(c.Alias))
            {
                // A raylib sound plays once; the clock says the loop goes on, so start the next lap.
                Raylib_cs.Raylib.PlaySound(c.Alias);
            }
        }
    }

    public void Dispose()
    {
        if (disposed)
        {
            return;
        }

        disposed = true;
        StopAll();
        foreach (var sound in sounds.Values)
        {
            Raylib_cs.Raylib.UnloadSound(sound);
        }

        sounds.Clear();
        if (opened && DeviceReady)
        {
            Raylib_cs.Raylib.CloseAudioDevice();
        }
    }

    private static float Volume(float gain) => float.IsFinite(gain) ? Math.Clamp(gain, 0f, 1f) : 0f;

    private bool TryGetSound(AudioClip clip, out Sound sound)
    {
        if (sounds.TryGetValue(clip, out sound))
        {
            return true;
        }

        if (unplayable.Contains(clip))
        {
            return false;
        }

        var isWav = clip.EncodedBytes is null || string.Equals(clip.FileType, ".wav", StringComparison.OrdinalIgnoreCase);
        var bytes = isWav ? WavBytes.Encode(clip) : clip.EncodedBytes!;
        var wave = Raylib_cs.Raylib.LoadWaveFromMemory(isWav ? ".wav" : clip.FileType, bytes);
        if (!Raylib_cs.Raylib.IsWaveValid(wave))
        {
            unplayable.Add(clip);
            Log.Warning("Audio clip {0} could not be decoded by the audio device; it plays silently", clip.Name);
            return false;
        }

        sound = Raylib_cs.Raylib.LoadSoundFromWave(wave);
        Raylib_cs.Raylib.UnloadWave(wave);
        if (!Raylib_cs.Raylib.IsSoundValid(sound))
        {
            unplayable.Add(clip);
            return false;
        }

        sounds[clip] = sound;
        return true;
    }

    private int IndexOf(int voice)
    {
        for (var i = 0; i < channels.Count; i++)
        {
            if (channels[i].Voice == voice)
            {
                return i;
            }
        }

        return -1;
    }

    private void Release(int index)
    {
        var c = channels[index];
        Raylib_cs.Raylib.StopSound(c.Alias);
        Raylib_cs.Raylib.UnloadSoundAlias(c.Alias);
        var last = channels.Count - 1;
        channels[index] = channels[last];
        channels.RemoveAt(last);
    }

    private readonly record struct Channel(int Voice, Sound Alias, bool Loop, bool Paused);
}
