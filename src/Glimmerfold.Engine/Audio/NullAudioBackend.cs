/*
 * Keeps a table of voice slots and hands out handles that combine a slot's index with its
 * generation. Play fills a slot, and the calls that take a handle go through TryGet, which turns a
 * stale or made-up handle into a no-op or a default result. Time moves only in Update, which wraps
 * looping voices and releases finished ones. Release returns a slot to the free stack, from which
 * Play draws before it touches a new one.
 */
using Glimmerfold.Engine.Assets;

namespace Glimmerfold.Engine.Audio;

/// <summary>
/// Plays nothing, but keeps the state a real device would have: a voice lives for its clip's length in real
/// time, loops wrap, pauses hold, and the gain last set is kept so tests can read what a player would hear.
/// The headless host and machines without a sound card run on it; the Raylib backend uses it as its clock.
/// </summary>
public sealed class NullAudioBackend : IAudioBackend
{
    private const int IndexBits = 20;
    private const int IndexMask = (1 << IndexBits) - 1;

    private Slot[] slots = new Slot[32];
    // As many free places as voice slots, so a sound ending makes nothing new.
    private readonly Stack<int> free = new(32);
    /// <summary>
    /// High-water mark: slots from here up have never held a voice, so loops and lookups stop short
    /// of it. It never goes down; released slots come back through the free stack.
    /// </summary>
    private int used;

    public string Name => "null";

    /// <summary>Voices alive now.</summary>
    public int VoiceCount { get; private set; }

    public int Play(AudioClip clip, float gain, bool loop, float startTime = 0f)
    {
        ArgumentNullException.ThrowIfNull(clip);
        int index;
        if (free.Count > 0)
        {
            index = free.Pop();
        }
        else
        {
            if (used == slots.Length)
            {
                // The table doubles from 32 up to 1048576 slots, the most that 20 index bits can
                // address; beyond that Play returns 0.
                if (used > IndexMask)
                {
                    return 0;
                }

                Array.Resize(ref slots, slots.Length * 2);
                free.EnsureCapacity(slots.Length);
            }

            index = used++;
        }

        // Taken only after any resize, since a ref into the old array would miss the new one.
        ref var s = ref slots[index];
        // Runs from 1 to 1023 and then back to 1. Skipping 0 keeps every handle above 0: slot 0
        // first gives 1048576, and 2097152 on its next use, so the earlier handle no longer
        // matches.
        s.Generation = (s.Generation + 1) & 0x3FF;
        if (s.Generation == 0)
        {
            s.Generation = 1;
        }

        s.Clip = clip;
        s.Gain = SanitizeGain(gain);
        s.Loop = loop;
        s.Paused = false;
        s.Alive = true;
        s.Time = Math.Clamp(float.IsFinite(startTime) ? startTime : 0f, 0f, clip.Length);
        VoiceCount++;
        return (s.Generation << IndexBits) | index;
    }

    public void Stop(int voice)
    {
        if (TryGet(voice, out var index))
        {
            Release(index);
        }
    }

    public void StopAll()
    {
        for (var i = 0; i < used; i++)
        {
            if (slots[i].Alive)
            {
                Release(i);
            }
        }
    }

    public void SetPaused(int voice, bool paused)
    {
        if (TryGet(voice, out var index))
        {
            slots[index].Paused = paused;
        }
    }

    public void SetGain(int voice, float gain)
    {
        if (TryGet(voice, out var index))
        {
            slots[index].Gain = SanitizeGain(gain);
        }
    }

    public void SetLoop(int voice, bool loop)
    {
        if (TryGet(voice, out var index))
        {
            slots[index].Loop = loop;
        }
    }

    public bool IsAlive(int voice) => TryGet(voice, out _);

    public float GetTime(int voice) => TryGet(voice, out var index) ? slots[index].Time : 0f;

    public void SetTime(int voice, float seconds)
    {
        if (TryGet(voice, out var index) && float.IsFinite(seconds))
        {
            slots[index].Time = Math.Clamp(seconds, 0f, slots[index].Clip!.Length);
        }
    }

    public bool TryGetVoice(int voice, out NullVoice info)
    {
        if (TryGet(voice, out var index))
        {
            ref var s = ref slots[index];
            info = new NullVoice(s.Clip!, s.Gain, s.Loop, s.Paused, s.Time);
            return true;
        }

        info = default;
        return false;
    }

    public void Update(float unscaledDeltaSeconds)
    {
        // The negated comparison also rejects NaN, which would otherwise stick in every playing
        // voice's time.
        if (!(unscaledDeltaSeconds > 0f) || !float.IsFinite(unscaledDeltaSeconds))
        {
            return;
        }

        for (var i = 0; i < used; i++)
        {
            ref var s = ref slots[i];
            if (!s.Alive || s.Paused)
            {
                continue;
            }

            var length = s.Clip!.Length;
            s.Time += unscaledDeltaSeconds;
            if (s.Time < length)
            {
                continue;
            }

            if (s.Loop && length > 0f)
            {
                // Keeps the overshoot: at 1.9 s of a 2 s clip, a 0.5 s step lands on 0.4 s. A
                // zero-length clip is released even when looping, as the remainder would be NaN.
                s.Time %= length;
            }
            else
            {
                Release(i);
            }
        }
    }

    public void Dispose() => StopAll();

    private static float SanitizeGain(float gain) => float.IsFinite(gain) ? MathF.Max(0f, gain) : 0f;

    private bool TryGet(int voice, out int index)
    {
        index = voice & IndexMask;
        var generation = (voice >> IndexBits) & 0x3FF;
        // The index is checked against the used range before the slot is read.
        return voice > 0 && index < used && slots[index].Alive && slots[index].Generation == generation;
    }

    private void Release(int index)
    {
        ref var s = ref slots[index];
        s.Alive = false;
        // Drops the reference to the clip but leaves the generation, which the next Play must
        // count on from.
        s.Clip = null;
        VoiceCount--;
        free.Push(index);
    }

    private struct Slot
    {
        public AudioClip? Clip;
        public float Gain;
        public float Time;
        public int Generation;
        public bool Loop;
        public bool Paused;
        public bool Alive;
    }
}
