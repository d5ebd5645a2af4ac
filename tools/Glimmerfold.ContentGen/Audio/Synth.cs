namespace Glimmerfold.ContentGen.Audio;

// SplitMix64: tiny, well mixed, and - unlike System.Random - its sequence is ours, so a
// runtime upgrade can never silently change the committed noise.
internal sealed class Rng(ulong seed)
{
    private ulong state = seed;

    public double NextSigned()
    {
        ulong z = state += 0x9E3779B97F4A7C15UL;
        z = (z ^ (z >> 30)) * 0xBF58476D1CE4E5B9UL;
        z = (z ^ (z >> 27)) * 0x94D049BB133111EBUL;
        z ^= z >> 31;
        return (z >> 11) * (2.0 / (1UL << 53)) - 1.0;
    }
}

internal enum Wave
{
    Sine,
    Triangle,
    // Band-limited-ish square: odd harmonics up to the 9th, so it buzzes without aliasing hiss.
    SoftSquare,
}

// Amplitude over time for one note. Every shape reaches exactly zero at the end of its gate so
// notes never leave a step in the waveform.
internal readonly record struct Envelope(double Attack, double DecayTau, double Release)
{
    public static Envelope Perc(double attack, double decayTau, double release = 0.01) => new(attack, decayTau, release);

    // Swell in, hold, fade out: for pads and sustained tones.
    public static Envelope Pad(double attack, double release) => new(attack, double.PositiveInfinity, release);

    public double At(double t, double gate)
    {
        if (t < 0 || t >= gate)
        {
            return 0;
        }
        double a = Attack > 0 && t < Attack ? SmoothStep(t / Attack) : 1.0;
        double d = double.IsPositiveInfinity(DecayTau) ? 1.0 : Math.Exp(-t / DecayTau);
        double remaining = gate - t;
        double r = Release > 0 && remaining < Release ? SmoothStep(remaining / Release) : 1.0;
        return a * d * r;
    }

    private static double SmoothStep(double x) => x * x * (3 - 2 * x);
}

internal sealed class Track(double seconds)
{
    public double[] Samples { get; } = new double[(int)Math.Round(seconds * WavWriter.SampleRate)];

    public double Duration => (double)Samples.Length / WavWriter.SampleRate;

    public static double Midi(double note) => 440.0 * Math.Pow(2, (note - 69) / 12.0);

    public void Tone(double start, double gate, double freq, Wave wave, Envelope env, double amp)
        => Sweep(start, gate, _ => freq, wave, env, amp);

    // Frequency is integrated sample by sample so pitch glides stay phase-continuous.
    public void Sweep(double start, double gate, Func<double, double> freqAt, Wave wave, Envelope env, double amp)
    {
        int first = Math.Max(0, (int)Math.Round(start * WavWriter.SampleRate));
        int last = Math.Min(Samples.Length, (int)Math.Round((start + gate) * WavWriter.SampleRate));
        double phase = 0;
        for (int i = first; i < last; i++)
        {
            double t = (double)i / WavWriter.SampleRate - start;
            Samples[i] += amp * env.At(t, gate) * Oscillate(wave, phase);
            phase += freqAt(t) / WavWriter.SampleRate;
            phase -= Math.Floor(phase);
        }
    }

    public void Noise(double start, double gate, Envelope env, double amp, Rng rng, Func<double, double>? filter = null)
    {
        int first = Math.Max(0, (int)Math.Round(start * WavWriter.SampleRate));
        int last = Math.Min(Samples.Length, (int)Math.Round((start + gate) * WavWriter.SampleRate));
        for (int i = first; i < last; i++)
        {
            double t = (double)i / WavWriter.SampleRate - start;
            double n = rng.NextSigned();
            if (filter is not null)
            {
                n = filter(n);
            }
            Samples[i] += amp * env.At(t, gate) * n;
        }
    }

    public void Normalize(double peak)
    {
        double max = 0;
        foreach (double s in Samples)
        {
            max = Math.Max(max, Math.Abs(s));
        }
        if (max > 0)
        {
            double k = peak / max;
            for (int i = 0; i < Samples.Length; i++)
            {
                Samples[i] *= k;
            }
        }
    }

    // Belt and braces against clicks when a sound is cut or retriggered: the first and last
    // few milliseconds always ramp through silence.
    public void FadeEdges(double fadeIn, double fadeOut)
    {
        int nIn = (int)(fadeIn * WavWriter.SampleRate);
        int nOut = (int)(fadeOut * WavWriter.SampleRate);
        for (int i = 0; i < nIn && i < Samples.Length; i++)
        {
            Samples[i] *= (double)i / nIn;
        }
        for (int i = 0; i < nOut && i < Samples.Length; i++)
        {
            Samples[Samples.Length - 1 - i] *= (double)i / nOut;
        }
    }

    public void Filter(Func<double, double> filter)
    {
        for (int i = 0; i < Samples.Length; i++)
        {
            Samples[i] = filter(Samples[i]);
        }
    }

    private static double Oscillate(Wave wave, double phase) => wave switch
    {
        Wave.Sine => Math.Sin(2 * Math.PI * phase),
        Wave.Triangle => 1 - 4 * Math.Abs(Frac(phase + 0.25) - 0.5),
        Wave.SoftSquare => SoftSquare(phase),
        _ => throw new ArgumentOutOfRangeException(nameof(wave)),
    };

    private static double Frac(double x) => x - Math.Floor(x);

    private static double SoftSquare(double phase)
    {
        double s = 0;
        for (int h = 1; h <= 9; h += 2)
        {
            s += Math.Sin(2 * Math.PI * h * phase) / h;
        }
        return s * (4 / Math.PI) * 0.8;
    }
}

internal static class Filters
{
    public static Func<double, double> Lowpass(double cutoff)
    {
        double a = 1 - Math.Exp(-2 * Math.PI * cutoff / WavWriter.SampleRate);
        double y = 0;
        return x => y += a * (x - y);
    }

    public static Func<double, double> Highpass(double cutoff)
    {
        var low = Lowpass(cutoff);
        return x => x - low(x);
    }

    // Topology-preserving state-variable bandpass; stays stable while the centre frequency is
    // swept every sample, which the naive Chamberlin form does not at high cutoffs.
    public sealed class Bandpass(double q)
    {
        private double ic1, ic2;

        public double Process(double x, double centre)
        {
            double g = Math.Tan(Math.PI * Math.Min(centre, WavWriter.SampleRate * 0.45) / WavWriter.SampleRate);
            double k = 1 / q;
            double a1 = 1 / (1 + g * (g + k));
            double a2 = g * a1;
            double a3 = g * a2;
            double v3 = x - ic2;
            double v1 = a1 * ic1 + a2 * v3;
            double v2 = ic2 + a2 * ic1 + a3 * v3;
            ic1 = 2 * v1 - ic1;
            ic2 = 2 * v2 - ic2;
            return v1;
        }
    }
}
