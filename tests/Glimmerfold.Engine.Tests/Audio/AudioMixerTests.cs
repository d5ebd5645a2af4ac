/*
 * Checks the mixer's volume arithmetic, its exposed parameters and its loading of JSON
 * definitions. A group stores decibels, and its effective gain is its own linear gain times that
 * of each parent up to Master. Exposed names such as "sfxVol" are a second way to set a group's
 * volume. Tests that expect or rule out warnings redirect the log to a LogCapture for as long as
 * the returned scope lives.
 */
using Glimmerfold.Engine.Audio;
using Glimmerfold.Engine.Diagnostics;

namespace Glimmerfold.Engine.Tests.Audio;

public sealed class AudioMixerTests
{
    /// <summary>
    /// The gain is 10 to the power db / 20, so -20 gives 0.1. At -80 and below it is cut to exactly
    /// 0, while -79.9 still gives a tiny gain; NaN counts as silence.
    /// </summary>
    [Theory]
    [InlineData(0f, 1f)]
    [InlineData(-6f, 0.501187f)]
    [InlineData(-20f, 0.1f)]
    [InlineData(6f, 1.995262f)]
    [InlineData(-79.9f, 0.0001011579f)]
    [InlineData(-80f, 0f)]
    [InlineData(-200f, 0f)]
    [InlineData(float.NaN, 0f)]
    public void Decibels_become_linear_gain(float db, float expected) =>
        Assert.Equal(expected, AudioMixer.DbToGain(db), 5);

    /// <summary>
    /// Decibels add where gains multiply: -6 under -6 is 0.501187 squared, or 0.251189. The last
    /// row shows that a boosted Master cannot lift a silent group.
    /// </summary>
    [Theory]
    [InlineData(0f, 0f, 1f)]
    [InlineData(-6f, -6f, 0.251189f)]
    [InlineData(-80f, 0f, 0f)] // a silent Master silences everything under it
    [InlineData(0f, -80f, 0f)]
    [InlineData(6f, -80f, 0f)]
    public void Group_gain_is_the_product_up_the_chain(float masterDb, float sfxDb, float expected)
    {
        var mixer = AudioMixer.CreateDefault();
        mixer.Master.VolumeDb = masterDb;
        Assert.True(mixer.SetFloat("sfxVol", sfxDb));

        Assert.Equal(expected, mixer.FindGroup("SFX")!.EffectiveGain, 5);
        // Music keeps its default volume, so its gain equals Master's alone and a change to SFX
        // must not leak into it.
        Assert.Equal(AudioMixer.DbToGain(masterDb), mixer.FindGroup("Music")!.EffectiveGain, 5);
    }

    [Fact]
    public void Exposed_parameters_read_back_and_unknown_ones_are_refused()
    {
        var capture = new LogCapture();
        using var logScope = Log.To(capture);
        var mixer = AudioMixer.CreateDefault();
        Assert.True(mixer.SetFloat("musicVol", -12.5f));
        Assert.True(mixer.GetFloat("musicVol", out var db));
        Assert.Equal(-12.5f, db);
        Assert.Equal(-12.5f, mixer.FindGroup("Music")!.VolumeDb);

        // Values below the floor are accepted but stored as SilentDb, so reading back gives the
        // floor and not -500.
        Assert.True(mixer.SetFloat("sfxVol", -500f));
        Assert.True(mixer.GetFloat("sfxVol", out db));
        Assert.Equal(AudioMixer.SilentDb, db);

        Assert.False(mixer.SetFloat("voiceVol", 0f));
        Assert.False(mixer.GetFloat("voiceVol", out _));
        Assert.Contains(capture.Warnings, w => w.Contains("voiceVol", StringComparison.Ordinal));
    }

    [Fact]
    public void Content_mixer_file_defines_the_game_groups()
    {
        var path = Path.Combine(ContentPaths.Root, "audio", "mixer.json");
        var capture = new LogCapture();
        using var logScope = Log.To(capture);
        var mixer = AudioMixer.Load(path);
        Assert.Empty(capture.Warnings);
        Assert.Empty(capture.Errors);
        Assert.Same(mixer.Master, mixer.FindGroup("Music")!.Parent);
        Assert.Same(mixer.Master, mixer.FindGroup("SFX")!.Parent);
        Assert.True(mixer.SetFloat("sfxVol", -10f));
        Assert.Equal(-10f, mixer.FindGroup("SFX")!.VolumeDb);
        Assert.True(mixer.SetFloat("musicVol", -20f));
        Assert.Equal(-20f, mixer.FindGroup("Music")!.VolumeDb);
    }

    /// <summary>
    /// The definition also has trailing commas. These must parse, since the single error expected
    /// at the end belongs to the cut-off text.
    /// </summary>
    [Fact]
    public void Faulty_definitions_are_repaired_not_thrown()
    {
        var capture = new LogCapture();
        using (Log.To(capture))
        {
            // Child listed before its parent, a parent that does not exist, a duplicate, a parameter with no group.
            var mixer = AudioMixer.Parse("""
                {
                  "groups": [
                    { "name": "Jingles", "parent": "Music", "volumeDb": -6 },
                    { "name": "Music", "volumeDb": -6, },
                    { "name": "Ambience", "parent": "Nowhere" },
                    { "name": "Music", "volumeDb": 0 },
                  ],
                  "exposedParameters": [ { "name": "ghost", "group": "Ghosts" } ]
                }
                """);
            Assert.Same(mixer.FindGroup("Music"), mixer.FindGroup("Jingles")!.Parent);
            // Two steps of -6 dB multiply to 0.251189. If the duplicate Music entry at 0 dB had
            // replaced the first, this would be 0.501187.
            Assert.Equal(0.251189f, mixer.FindGroup("Jingles")!.EffectiveGain, 5);
            Assert.Same(mixer.Master, mixer.FindGroup("Ambience")!.Parent);
            Assert.Equal(-6f, mixer.FindGroup("Music")!.VolumeDb);
            Assert.False(mixer.SetFloat("ghost", 0f));
            Assert.Equal(4, capture.Warnings.Count); // duplicate, missing parent, parameter without a group, setting it

            // Text that cannot be parsed at all gives one error and a usable mixer that still has
            // the SFX group and the music parameter, so callers need no null check.
            var broken = AudioMixer.Parse("{ \"groups\": [ { \"name\": ");
            Assert.Single(capture.Errors);
            Assert.NotNull(broken.FindGroup("SFX"));
            Assert.True(broken.SetFloat("musicVol", -3f));
        }
    }
}
