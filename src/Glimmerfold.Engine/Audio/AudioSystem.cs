using Glimmerfold.Engine.Core;
using Glimmerfold.Engine.Diagnostics;

namespace Glimmerfold.Engine.Audio;

/// <summary>
/// Owns the mixer and the backend, advances play state in real time each frame and pushes source volume and
/// mixer changes to the playing voices. Starts on the null backend; a window host swaps in a real one.
/// </summary>
public sealed class AudioSystem : RuntimeSystem
{
    // Room for a busy scene's sounds from the start, so the first sound of a run does not grow the list.
    private readonly List<AudioSource> sources = new(64);
    private IAudioBackend backend = new NullAudioBackend();
    private AudioMixer? mixer;

    public IAudioBackend Backend => backend;

    /// <summary>Read from content/audio/mixer.json on first use (the default mixer when there is none).</summary>
    public AudioMixer Mixer
    {
        get => mixer ??= LoadMixer();
        set => mixer = value ?? AudioMixer.CreateDefault();
    }

    /// <summary>Sources with something playing or registered to play.</summary>
    public int ActiveSourceCount => sources.Count;

    /// <summary>Replaces the backend. Voices on the old one are stopped; sources start afresh on the next Play.</summary>
    public void SetBackend(IAudioBackend newBackend)
    {
        ArgumentNullException.ThrowIfNull(newBackend);
        if (ReferenceEquals(newBackend, backend))
        {
            return;
        }

        foreach (var s in sources)
        {
            s.ForgetVoices();
        }

        var old = backend;
        backend = newBackend;
        try
        {
            old.StopAll();
            old.Dispose();
        }
        catch (Exception ex)
        {
            Log.Error("Exception while closing audio backend {0}: {1}", old.Name, ex);
        }
    }

    internal void Register(AudioSource source)
    {
        if (source.systemSlot >= 0)
        {
            return;
        }

        source.systemSlot = sources.Count;
        sources.Add(source);
    }

    internal void Unregister(AudioSource source)
    {
        var slot = source.systemSlot;
        if (slot < 0 || slot >= sources.Count || !ReferenceEquals(sources[slot], source))
        {
            source.systemSlot = -1;
            return;
        }

        var last = sources.Count - 1;
        if (slot != last)
        {
            sources[slot] = sources[last];
            sources[slot].systemSlot = slot;
        }

        sources.RemoveAt(last);
        source.systemSlot = -1;
    }

    // Voices advance before the frame's hooks, so a sound started during frame N has its first tick in frame N+1.
    protected internal override void EarlyUpdate() => backend.Update(Runtime.Time.UnscaledDeltaTime);

    protected internal override void LateUpdate()
    {
        for (var i = sources.Count - 1; i >= 0; i--)
        {
            var s = sources[i];
            try
            {
                s.Sync(backend);
            }
            catch (Exception ex)
            {
                Log.Error("Exception while updating audio on {0}: {1}", s.GameObject.Path, ex);
            }

            if (!s.HasVoices)
            {
                Unregister(s);
            }
        }
    }

    public override void Dispose()
    {
        foreach (var s in sources)
        {
            s.ForgetVoices();
            s.systemSlot = -1;
        }

        sources.Clear();
        try
        {
            backend.StopAll();
            backend.Dispose();
        }
        finally
        {
            backend = new NullAudioBackend();
        }
    }

    private AudioMixer LoadMixer()
    {
        var root = Runtime?.Options.ContentRoot;
        return root is null ? AudioMixer.CreateDefault() : AudioMixer.Load(AudioMixer.FileIn(root));
    }
}
