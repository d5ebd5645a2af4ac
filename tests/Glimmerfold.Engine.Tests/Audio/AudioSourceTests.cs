/*
 * Plays short clips through AudioSource on a headless host and watches the result in the silent
 * backend, which counts voices and records their gain. Stepping the host moves the playback clock
 * and carries volume changes to voices that are already playing. Sources made by the Source helper
 * do not start by themselves, so each test picks the moment of Play. The last test covers
 * automatic start, deactivation and destruction.
 */
using Glimmerfold.Engine.Assets;
using Glimmerfold.Engine.Audio;
using Glimmerfold.Engine.Core;
using Glimmerfold.Engine.Hosting;

namespace Glimmerfold.Engine.Tests.Audio;

public sealed class AudioSourceTests : IDisposable
{
    private readonly HeadlessHost host = new(new RuntimeOptions { ContentRoot = ContentPaths.Root });

    public void Dispose() => host.Dispose();

    /// <summary>
    /// IsType fails the test at once if the host runs on any other backend, since the voice checks
    /// depend on this one.
    /// </summary>
    private NullAudioBackend Backend => Assert.IsType<NullAudioBackend>(host.Runtime.Audio.Backend);

    /// <summary>
    /// At 1000 mono samples per second one sample is one millisecond, so 0.5 s needs 500 samples
    /// and lengths come out exact.
    /// </summary>
    private static AudioClip Clip(float seconds) => new(new short[(int)(seconds * 1000)], 1, 1000) { Name = "test" };

    private AudioSource Source(AudioClip clip, bool loop = false, string group = "SFX", float volume = 1f)
    {
        // playOnAwake has to be off before the source is added, because adding it to an active
        // object would otherwise start it.
        var source = new AudioSource { clip = clip, loop = loop, playOnAwake = false, outputGroup = group, volume = volume };
        host.Runtime.CreateObject("Speaker").AddComponent(source);
        return source;
    }

    [Fact]
    public void One_shot_play_state_follows_the_clip_length_in_real_time()
    {
        var source = Source(Clip(0.5f));
        host.Runtime.Time.TimeScale = 0f; // audio keeps real time even when the game is paused
        source.Play();
        Assert.True(source.IsPlaying);

        host.StepSeconds(0.45f);
        Assert.True(source.IsPlaying);
        Assert.InRange(source.PlaybackTime, 0.43f, 0.47f);

        // 0.45 + 0.1 = 0.55 s is past the 0.5 s clip. The voice must also be released without a
        // call to Stop.
        host.StepSeconds(0.1f);
        Assert.False(source.IsPlaying);
        Assert.Equal(0, Backend.VoiceCount);
    }

    [Fact]
    public void Loop_keeps_playing_until_stopped()
    {
        var source = Source(Clip(0.25f), loop: true);
        source.Play();
        host.StepSeconds(2f);
        Assert.True(source.IsPlaying);
        // The playback time wraps at the clip length: 2 s is eight laps of 0.25 s, yet the
        // position stays within one lap.
        Assert.InRange(source.PlaybackTime, 0f, 0.25f);

        source.Stop();
        Assert.False(source.IsPlaying);
        Assert.Equal(0, Backend.VoiceCount);
    }

    [Fact]
    public void Pause_holds_the_clock_and_play_restarts()
    {
        var source = Source(Clip(1f));
        source.Play();
        host.StepSeconds(0.5f);
        source.Pause();
        Assert.False(source.IsPlaying);
        var held = source.PlaybackTime;
        // 2 s is longer than the 0.5 s left in the clip, so a clock that kept running would have
        // ended it.
        host.StepSeconds(2f);
        Assert.True(source.IsPaused);
        Assert.Equal(held, source.PlaybackTime);

        source.UnPause();
        Assert.True(source.IsPlaying);
        source.Play();
        Assert.Equal(0f, source.PlaybackTime);
        // Play on a source that is already playing starts from 0 without leaving the old voice
        // behind, so the count stays at one.
        Assert.Equal(1, Backend.VoiceCount);
    }

    [Fact]
    public void Backend_hears_volume_times_group_chain_and_follows_changes()
    {
        var source = Source(Clip(5f), volume: 0.5f);
        var mixer = host.Runtime.Audio.Mixer;
        mixer.SetFloat("sfxVol", -6f);
        source.Play();
        Assert.True(Backend.TryGetVoice(source.VoiceId, out var voice));
        // The gain is right as soon as Play returns, before any step: 0.5 times the -6 dB group
        // gives about 0.2506.
        Assert.Equal(0.5f * 0.501187f, voice.Gain, 5);

        // A settings slider moves mid-play, and the script turns the source down.
        mixer.SetFloat("sfxVol", 0f);
        mixer.Master.VolumeDb = -20f;
        source.volume = 2f; // clamped to 1
        // A playing voice is updated during the step. Afterwards source 1, group 1 and Master 0.1
        // multiply to 0.1.
        host.StepFrames(1);
        Assert.True(Backend.TryGetVoice(source.VoiceId, out voice));
        Assert.Equal(0.1f, voice.Gain, 5);

        mixer.Master.VolumeDb = -80f;
        host.StepFrames(1);
        Assert.True(Backend.TryGetVoice(source.VoiceId, out voice));
        Assert.Equal(0f, voice.Gain);
        Assert.True(source.IsPlaying); // silent is not stopped
    }

    [Fact]
    public void Unknown_group_plays_through_master_with_one_warning_per_name()
    {
        var mixer = host.Runtime.Audio.Mixer;
        var a = Source(Clip(1f), group: "Musik");
        var b = Source(Clip(1f), group: "Musik");
        var c = Source(Clip(1f), group: "Voice");
        mixer.SetFloat("musicVol", -80f);
        mixer.Master.VolumeDb = -6f;
        a.Play();
        b.Play();
        c.Play();

        // Warned by playing, before anything here asks where the sources are routed.
        Assert.Single(host.Log.Warnings, w => w.Contains("Musik", StringComparison.Ordinal));
        Assert.Single(host.Log.Warnings, w => w.Contains("Voice", StringComparison.Ordinal));
        host.StepFrames(2);

        // Through master (-6 dB), not the silenced music group whose name it resembles.
        Assert.True(Backend.TryGetVoice(a.VoiceId, out var voice));
        Assert.Equal(0.501187f, voice.Gain, 5);
        Assert.All(new[] { a, b, c }, s => Assert.Same(mixer.Master, s.OutputGroup));
        Assert.Same(mixer.Master, mixer.Resolve(string.Empty));
        Assert.Same(mixer.FindGroup("SFX"), mixer.Resolve("SFX"));
        // Exactly the two play-time warnings remain: two more frames, reading OutputGroup and
        // resolving an empty name must add none.
        Assert.Equal(2, host.Log.Warnings.Count);
    }

    [Fact]
    public void Play_on_awake_starts_and_deactivation_stops()
    {
        var obj = host.Runtime.CreateObject("Music");
        var source = obj.AddComponent(new AudioSource { clip = Clip(1f), loop = true, outputGroup = "Music" }) as AudioSource;
        // The source plays without a step, since playOnAwake takes effect while it is being added.
        Assert.True(source!.IsPlaying);
        var oneShotClip = Clip(3f);
        source.PlayOneShot(oneShotClip, 0.5f);
        // A one-shot gets its own voice beside the loop, and deactivating the object must end
        // both.
        Assert.Equal(2, Backend.VoiceCount);

        obj.SetActive(false);
        Assert.False(source.IsPlaying);
        Assert.Equal(0, Backend.VoiceCount);

        source.Play(); // an inactive source cannot play
        Assert.False(source.IsPlaying);

        obj.SetActive(true); // and playOnAwake starts it again on re-enable
        Assert.True(source.IsPlaying);

        host.Runtime.Destroy(obj);
        // The voice count is read after a step, which gives the destruction a frame to take
        // effect.
        host.StepFrames(1);
        Assert.Equal(0, Backend.VoiceCount);
    }
}
