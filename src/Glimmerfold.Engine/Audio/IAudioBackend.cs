using Glimmerfold.Engine.Assets;

namespace Glimmerfold.Engine.Audio;

/// <summary>
/// Where sounds go. Voices are small integer handles; 0 is never a valid voice, and every call on a finished or
/// unknown voice is a harmless no-op, because sources keep handles across frames.
/// </summary>
public interface IAudioBackend : IDisposable
{
    /// <summary>A short label for logs ("null", "raylib").</summary>
    string Name { get; }

    /// <summary>Starts a voice at <paramref name="startTime"/> seconds into the clip. Returns 0 when nothing could start.</summary>
    int Play(AudioClip clip, float gain, bool loop, float startTime = 0f);

    void Stop(int voice);

    void SetPaused(int voice, bool paused);

    void SetGain(int voice, float gain);

    void SetLoop(int voice, bool loop);

    /// <summary>True while the voice exists: started, not stopped and not run past the end of its clip (paused counts).</summary>
    bool IsAlive(int voice);

    float GetTime(int voice);

    void SetTime(int voice, float seconds);

    /// <summary>Advances every voice by real (unscaled) seconds: audio does not slow down with the game's time scale.</summary>
    void Update(float unscaledDeltaSeconds);

    void StopAll();
}
