/*
 * Checks how AudioManager plays clips by id and switches mixer groups, on a headless host with a
 * database built in memory. MakeManager prepares the manager for each test, and the tests then
 * read its audioObjects, its mixer and the host's error log. One test goes through the saved
 * settings and GameManager instead of calling the manager directly.
 */
using Glimmerfold.Engine.Assets;
using Glimmerfold.Engine.Audio;
using Glimmerfold.Engine.Hosting;
using Glimmerfold.Game.Core;
using Glimmerfold.Game.Core.Audio;

namespace Glimmerfold.Game.Tests.Core;

public sealed class AudioManagerTests
{
    [Fact]
    public void Each_id_gets_one_player_that_restarts_on_every_play()
    {
        using var host = new HeadlessHost();
        var audio = MakeManager(host, ("test", "SFX", false));

        audio.PlayAudio("test");
        // Thirty frames move playback forward, so a restart shows as a smaller PlaybackTime on the
        // same source.
        host.StepFrames(30);
        var source = Assert.Single(audio.audioObjects).aSource!;
        var before = source.PlaybackTime;
        audio.PlayAudio("test");

        Assert.Single(audio.audioObjects);
        Assert.Single(audio.GameObject.GetComponents<AudioSource>());
        Assert.True(source.IsPlaying);
        Assert.True(source.PlaybackTime < before);
        Assert.Equal("SFX", source.outputGroup);
    }

    [Fact]
    public void An_unknown_id_logs_and_creates_nothing()
    {
        using var host = new HeadlessHost();
        host.Log.Expect("Audio ID nope not found");
        var audio = MakeManager(host, ("test", "SFX", false));

        audio.PlayAudio("nope");

        Assert.Empty(audio.audioObjects);
        Assert.Equal("Audio ID nope not found", Assert.Single(host.Log.Errors));
    }

    [Theory]
    [InlineData(0, AudioMixer.SilentDb)]
    [InlineData(1, 0f)]
    [InlineData(5, 0f)] // any stored value but 0 means on
    public void Mix_switches_silence_or_restore_a_group(int state, float expectedDb)
    {
        using var host = new HeadlessHost();
        var audio = MakeManager(host);
        // The group is first put in the opposite state, so the second call has to make a real
        // change for the test to pass.
        audio.ToggleMixVolume("musicVol", state == 0 ? 1 : 0);

        audio.ToggleMixVolume("musicVol", state);

        Assert.True(audio.Mixer.GetFloat("musicVol", out var db));
        Assert.Equal(expectedDb, db);
    }

    [Fact]
    public void Saved_sound_switches_are_applied_to_the_mixer()
    {
        using var host = new HeadlessHost();
        var audio = MakeManager(host);
        // The settings keys differ from the mixer names: "SFX" controls sfxVol and "Music"
        // controls musicVol.
        host.Runtime.Settings.SetInt("SFX", 0);
        host.Runtime.Settings.SetInt("Music", 5);

        GameManager.ApplyPlayerSettings();

        audio.Mixer.GetFloat("sfxVol", out var sfx);
        audio.Mixer.GetFloat("musicVol", out var music);
        Assert.Equal(AudioMixer.SilentDb, sfx);
        Assert.Equal(0f, music);
    }

    /// <summary>
    /// Builds a manager whose database holds one silent clip for each record; with no records the
    /// database is empty.
    /// </summary>
    private static AudioManager MakeManager(HeadlessHost host, params (string Id, string Group, bool Loop)[] records)
    {
        var db = new AudioDatabase();
        foreach (var (id, group, loop) in records)
        {
            // One second of silence: long enough to still be playing when played again.
            db.data.Add(MakeFile(id, new AudioClip(new short[44100], 1, 44100), group, loop));
        }

        static AudioFile MakeFile(string id, AudioClip clip, string group, bool loop)
        {
            var file = new AudioFile { audioClip = clip, mixerGroup = group, isLooping = loop };
            file.ChangeId(id);
            return file;
        }

        var obj = host.Runtime.CreateObject("Managers");
        // The object stays inactive until the database is assigned, so the manager already has it
        // when it becomes active.
        obj.SetActive(false);
        var audio = obj.AddComponent<AudioManager>();
        audio.audioDatabase = db;
        obj.SetActive(true);
        return audio;
    }
}
