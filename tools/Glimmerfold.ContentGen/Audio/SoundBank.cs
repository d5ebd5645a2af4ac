/*
 * Synthesises a set of short sound effects and one looping music track and writes each as a WAV
 * file. WriteAll walks the Sounds table, runs each builder and passes the finished samples to
 * WavWriter. A builder makes a fresh Track, mixes tones, sweeps and noise into it additively, then
 * normalises it and, except for the music loop, fades its edges. Chime, Bright and Muted are small
 * layered voices that the melodic builders call once per note. Noise generators and filters carry
 * state from sample to sample, so builders create their own rather than sharing them.
 */
namespace Glimmerfold.ContentGen.Audio;

internal static class SoundBank
{
    // Each sound gets its own seed so tweaking one never reshuffles the noise in another.
    private static readonly (string Name, Func<Track> Build)[] Sounds =
    [
        ("click.wav", Click),
        ("pop.wav", Pop),
        ("coin.wav", Coin),
        ("buzz.wav", Buzz),
        ("whoosh.wav", Whoosh),
        ("bell.wav", Bell),
        ("win.wav", Win),
        ("lose.wav", Lose),
        ("hammer.wav", Hammer),
        ("spin.wav", Spin),
        ("music_loop.wav", MusicLoop),
        ("heal.wav", Heal),
    ];

    /// <summary>
    /// Runs lazily as an iterator: neither the directory nor any file is created until the caller
    /// enumerates the result. Each file is written just before its path is yielded, so stopping
    /// early leaves the later sounds unwritten, and enumerating twice renders and writes everything
    /// again.
    /// </summary>
    public static IEnumerable<string> WriteAll(string dir)
    {
        Directory.CreateDirectory(dir);
        foreach (var (name, build) in Sounds)
        {
            string path = Path.Combine(dir, name);
            File.WriteAllBytes(path, WavWriter.Encode(build().Samples));
            yield return path;
        }
    }

    private static Track Click()
    {
        var t = new Track(0.05);
        t.Tone(0, 0.05, 1900, Wave.Sine, Envelope.Perc(0.0005, 0.008), 1.0);
        t.Tone(0, 0.05, 950, Wave.Sine, Envelope.Perc(0.0005, 0.012), 0.4);
        t.Noise(0, 0.012, Envelope.Perc(0.0002, 0.002), 0.5, new Rng(0xC11C), Filters.Highpass(3000));
        // Normalising comes before the fade because the layers sum to an arbitrary peak. The fade
        // only scales samples down, so the peak cannot rise above 0.6 afterwards.
        t.Normalize(0.6);
        // A zero fade-in leaves the 0.5 ms attack untouched; the envelopes already start from
        // silence, and a further ramp would dull the click.
        t.FadeEdges(0, 0.003);
        return t;
    }

    private static Track Pop()
    {
        var t = new Track(0.16);
        // A fast upward glide reads as a bubble bursting rather than a beep.
        Func<double, double> glide = s => 280 + 900 * (1 - Math.Exp(-s / 0.03));
        var env = Envelope.Perc(0.002, 0.04, 0.03);
        // The glide starts at 280 Hz and approaches 1180 Hz; after 0.03 s it has covered about 63%
        // of the way, roughly 849 Hz. The second sweep doubles the same curve, so it stays exactly
        // an octave above throughout.
        t.Sweep(0, 0.16, glide, Wave.Sine, env, 1.0);
        t.Sweep(0, 0.16, s => 2 * glide(s), Wave.Sine, env, 0.2);
        t.Normalize(0.65);
        t.FadeEdges(0.001, 0.005);
        return t;
    }

    private static Track Coin()
    {
        var t = new Track(0.6);
        Chime(t, 0, 0.1, Track.Midi(83), 0.06, 0.8);
        // Starts at 0.08 s while the first chime is still sounding until 0.1 s, so the notes
        // overlap instead of leaving a gap. The gate of 0.52 s ends exactly with the 0.6 s track.
        Chime(t, 0.08, 0.52, Track.Midi(88), 0.18, 1.0);
        t.Normalize(0.6);
        t.FadeEdges(0.001, 0.01);
        return t;
    }

    // A heart used in a run: three soft chimes climbing a major chord, warmer and shorter than the win.
    private static Track Heal()
    {
        var t = new Track(0.7);
        int[] notes = [76, 80, 83];
        for (int i = 0; i < notes.Length; i++)
        {
            // The gate shrinks by as much as the start moves, so the notes enter at 0, 0.09 and
            // 0.18 s but all end together at 0.6 s, inside the 0.7 s track.
            Chime(t, i * 0.09, 0.6 - (i * 0.09), Track.Midi(notes[i]), 0.16, 0.8);
        }
        t.Normalize(0.6);
        t.FadeEdges(0.001, 0.02);
        return t;
    }

    /// <summary>
    /// Adds a fundamental with its second and third harmonics. The harmonics decay faster, so a
    /// note starts bright and mellows to a near-pure sine: with tau 0.18 they use 0.108 and 0.072.
    /// The gate must leave room for the 0.05 s release.
    /// </summary>
    private static void Chime(Track t, double start, double gate, double f, double tau, double amp)
    {
        var env = Envelope.Perc(0.001, tau, 0.05);
        t.Tone(start, gate, f, Wave.Sine, env, amp);
        t.Tone(start, gate, 2 * f, Wave.Sine, Envelope.Perc(0.001, tau * 0.6, 0.05), amp * 0.3);
        t.Tone(start, gate, 3 * f, Wave.Sine, Envelope.Perc(0.001, tau * 0.4, 0.05), amp * 0.12);
    }

    private static Track Buzz()
    {
        var t = new Track(0.38);
        // Two bursts of 0.15 s, at 0 and 0.2 s, leave 0.05 s of silence between them.
        foreach (double start in new[] { 0.0, 0.2 })
        {
            var env = Envelope.Perc(0.005, 0.3, 0.03);
            // Two squares a third of a semitone apart beat against each other: rough, not shrill.
            t.Tone(start, 0.15, 110, Wave.SoftSquare, env, 0.6);
            t.Tone(start, 0.15, 116.5, Wave.SoftSquare, env, 0.5);
            t.Tone(start, 0.15, 55, Wave.Triangle, env, 0.3);
        }
        // Filters the whole mix, so it has to follow the last tone and precede Normalize, because
        // removing harmonics changes the peak.
        t.Filter(Filters.Lowpass(2500));
        t.Normalize(0.45);
        t.FadeEdges(0.001, 0.01);
        return t;
    }

    private static Track Whoosh()
    {
        const double Length = 0.6;
        var t = new Track(Length);
        var rng = new Rng(0x5005);
        var low = new Filters.Bandpass(1.2);
        var high = new Filters.Bandpass(2.5);
        var s = t.Samples;
        // Writes samples directly instead of using Track.Noise, because the filter centre moves
        // with every sample and Noise passes its filter only the sample value. Each Bandpass must
        // be called exactly once per sample, in order, since its output depends on the state left
        // by the previous call.
        for (int i = 0; i < s.Length; i++)
        {
            double u = (double)i / s.Length;
            // Swell peaks a little before the middle, like something passing close by.
            double swell = Math.Pow(Math.Sin(Math.PI * Math.Pow(u, 0.8)), 2);
            // Rises from 400 Hz to 400 * 7 = 2800 Hz at u = 1/1.3, about 77% of the way through,
            // and then the Min holds it there. The second band follows at 2.1 times that, from 840
            // to 5880 Hz.
            double centre = 400 * Math.Pow(7.0, Math.Sin(Math.PI * 0.5 * Math.Min(1, u * 1.3)));
            double n = rng.NextSigned();
            s[i] = swell * (low.Process(n, centre) + 0.5 * high.Process(n, centre * 2.1));
        }
        t.Normalize(0.5);
        t.FadeEdges(0.005, 0.02);
        return t;
    }

    private static Track Bell()
    {
        var t = new Track(1.6);
        double f0 = Track.Midi(76);
        // Church-bell style partial ratios (hum, prime, minor third, fifth, nominal...), none of
        // them exact harmonics; the 1.004 twin beats against the prime for a slow shimmer.
        (double Ratio, double Amp, double Tau)[] partials =
        [
            (0.5, 0.35, 0.9), (1.0, 1.0, 0.6), (1.004, 0.5, 0.6), (1.19, 0.45, 0.45),
            (1.5, 0.3, 0.4), (2.0, 0.35, 0.3), (2.52, 0.25, 0.22), (2.70, 0.18, 0.2),
            (3.01, 0.12, 0.15), (4.07, 0.1, 0.1), (5.4, 0.06, 0.06),
        ];
        foreach (var (ratio, amp, tau) in partials)
        {
            // Lower partials generally ring longer, so the strike fades into a hum. With tau 0.9
            // the lowest would still be at about 17% when the track ends, so the 0.3 s release is
            // what brings it to zero. The 1.004 twin is about 2.6 Hz from the 659 Hz prime.
            t.Tone(0, 1.6, f0 * ratio, Wave.Sine, Envelope.Perc(0.001, tau, 0.3), amp);
        }
        t.Noise(0, 0.01, Envelope.Perc(0.0002, 0.002), 0.2, new Rng(0xBE11), Filters.Highpass(2000));
        t.Normalize(0.6);
        t.FadeEdges(0, 0.01);
        return t;
    }

    private static Track Win()
    {
        var t = new Track(1.5);
        int[] run = [72, 76, 79, 84];
        for (int i = 0; i < run.Length; i++)
        {
            // Notes start every 0.1 s but last 0.35 s, so they ring over one another.
            Bright(t, i * 0.1, 0.35, Track.Midi(run[i]), Envelope.Perc(0.003, 0.15, 0.08), 0.7);
        }
        foreach (int note in new[] { 84, 88, 91 })
        {
            // The closing chord enters at 0.45 s, under the tail of the run, and its 1.05 s gate
            // ends exactly at the track's 1.5 s.
            Bright(t, 0.45, 1.05, Track.Midi(note), Envelope.Perc(0.004, 0.35, 0.3), 0.45);
        }
        double[] sparkleTimes = [0.5, 0.6, 0.7, 0.8];
        int[] sparkleNotes = [96, 100, 103, 108];
        for (int i = 0; i < sparkleTimes.Length; i++)
        {
            t.Tone(sparkleTimes[i], 0.3, Track.Midi(sparkleNotes[i]), Wave.Sine, Envelope.Perc(0.002, 0.06, 0.05), 0.12);
        }
        t.Normalize(0.6);
        t.FadeEdges(0.001, 0.02);
        return t;
    }

    private static void Bright(Track t, double start, double gate, double f, Envelope env, double amp)
    {
        t.Tone(start, gate, f, Wave.Triangle, env, amp);
        t.Tone(start, gate, 2 * f, Wave.Sine, env, amp * 0.25);
    }

    private static Track Lose()
    {
        var t = new Track(1.2);
        int[] notes = [67, 63, 60];
        for (int i = 0; i < notes.Length; i++)
        {
            // The lambda captures the loop variable itself, which is fine only because Muted
            // evaluates it before returning, while i still has this value. Storing the delegate
            // for later would make it read a changed i.
            Muted(t, i * 0.2, 0.22, _ => Track.Midi(notes[i]), Envelope.Perc(0.01, 0.4, 0.05));
        }
        // The last note sags and wobbles: the "aww" at the end of the sting.
        double last = Track.Midi(59);
        // The exponent is in semitones, divided by 12 to give octaves. The sag grows with the
        // square of time, to about 0.19 semitone by the end of the 0.56 s gate, while a 5.5 Hz
        // vibrato of 0.12 semitone fades in over the first 0.25 s.
        Muted(t, 0.6, 0.56, s => last * Math.Pow(2, (-0.6 * s * s + 0.12 * Math.Sin(2 * Math.PI * 5.5 * s) * Math.Min(1, s * 4)) / 12), Envelope.Perc(0.01, 0.5, 0.25));
        t.Filter(Filters.Lowpass(1800));
        // Dense harmonics make this loud for its peak; keep it level with the other effects.
        t.Normalize(0.38);
        t.FadeEdges(0.001, 0.02);
        return t;
    }

    /// <summary>
    /// Both layers evaluate freq separately for every sample, so it must depend only on the time
    /// passed in; a delegate with state would make the layers drift apart.
    /// </summary>
    private static void Muted(Track t, double start, double gate, Func<double, double> freq, Envelope env)
    {
        t.Sweep(start, gate, freq, Wave.SoftSquare, env, 0.5);
        t.Sweep(start, gate, freq, Wave.Sine, env, 0.6);
    }

    private static Track Hammer()
    {
        var t = new Track(0.42);
        // The pitch drops from 198 Hz towards 48 Hz and is near 103 Hz after 0.05 s, which gives
        // the thud its weight.
        t.Sweep(0, 0.42, s => 48 + 150 * Math.Exp(-s / 0.05), Wave.Sine, Envelope.Perc(0.001, 0.09, 0.05), 1.0);
        t.Noise(0, 0.06, Envelope.Perc(0.0005, 0.012, 0.01), 0.6, new Rng(0x4A33), Filters.Lowpass(1200));
        t.Tone(0, 0.1, 420, Wave.Sine, Envelope.Perc(0.0005, 0.02, 0.02), 0.3);
        t.Tone(0, 0.15, 2300, Wave.Sine, Envelope.Perc(0.001, 0.03, 0.02), 0.05);
        t.Normalize(0.7);
        t.FadeEdges(0, 0.01);
        return t;
    }

    private static Track Spin()
    {
        var t = new Track(0.035);
        var band = new Filters.Bandpass(3);
        // The lambda fixes the centre at 4500 Hz to fit the one-argument filter that Noise
        // expects, while band keeps its state between samples.
        t.Noise(0, 0.035, Envelope.Perc(0.0002, 0.004, 0.005), 1.0, new Rng(0x5917), n => band.Process(n, 4500));
        t.Tone(0, 0.035, 2600, Wave.Sine, Envelope.Perc(0.0002, 0.003, 0.005), 0.4);
        // Played many times a second while a wheel turns, so it sits well below the other effects.
        t.Normalize(0.45);
        t.FadeEdges(0, 0.003);
        return t;
    }

    // Four bars at 120 bpm = exactly 8 s. Every note is gated to finish before the loop point
    // and every note starts from silence, so sample 0 and the last sample are both zero and the
    // wrap sounds like any other bar line. The pad breathes per bar for the same reason.
    private static Track MusicLoop()
    {
        const double Bar = 2.0;
        const int Bars = 4;
        const double Loop = Bar * Bars;
        var t = new Track(Loop);
        // One generator serves every hat, so each hit continues the sequence and gets different
        // noise. Adding or removing a hit therefore changes the noise of those after it.
        var hats = new Rng(0x700F);

        (int[] Chord, int Bass)[] progression =
        [
            ([60, 64, 67, 71], 48),
            ([57, 60, 64, 67], 45),
            ([53, 57, 60, 64], 41),
            ([55, 59, 62, 67], 43),
        ];
        // Eight steps of 0.25 s fill one 2 s bar. The values index arpNotes, so they must stay
        // within 0 to 4.
        int[] arpPattern = [0, 1, 2, 3, 4, 3, 2, 1];

        for (int b = 0; b < Bars; b++)
        {
            double barStart = b * Bar;
            var (chord, bass) = progression[b];

            foreach (int note in chord)
            {
                double f = Track.Midi(note);
                var pad = Envelope.Pad(0.35, 0.45);
                t.Tone(barStart, Bar, f, Wave.Sine, pad, 0.08);
                t.Tone(barStart, Bar, f * 1.003, Wave.Sine, pad, 0.08);
            }

            // Needs four notes in each chord; the fifth entry repeats the root two octaves up.
            int[] arpNotes = [chord[0] + 12, chord[1] + 12, chord[2] + 12, chord[3] + 12, chord[0] + 24];
            for (int i = 0; i < arpPattern.Length; i++)
            {
                double start = barStart + i * 0.25;
                // Notes normally overlap the next step by 0.2 s. The last one starts at 7.75 s, so
                // its gate is cut to 0.25 s and its release completes before the loop point
                // instead of being chopped off.
                double gate = Math.Min(0.45, Loop - start);
                double f = Track.Midi(arpNotes[arpPattern[i]]);
                var pluck = Envelope.Perc(0.004, 0.22, 0.05);
                t.Tone(start, gate, f, Wave.Sine, pluck, 0.22);
                t.Tone(start, gate, 2 * f, Wave.Sine, pluck, 0.05);
            }

            foreach (double beat in new[] { 0.0, 1.0 })
            {
                double f = Track.Midi(bass);
                var env = Envelope.Perc(0.01, 0.45, 0.08);
                t.Tone(barStart + beat, 0.95, f, Wave.Sine, env, 0.35);
                t.Tone(barStart + beat, 0.95, 2 * f, Wave.Sine, env, 0.12);
            }

            foreach (double off in new[] { 0.25, 0.75, 1.25, 1.75 })
            {
                t.Noise(barStart + off, 0.08, Envelope.Perc(0.001, 0.02, 0.01), 0.04, hats, Filters.Highpass(7000));
            }
        }

        t.Normalize(0.32);
        return t;
    }
}
