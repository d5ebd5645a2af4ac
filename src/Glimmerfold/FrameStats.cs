namespace Glimmerfold;

/// <summary>Frame durations of a run, for the status line's median, 99th percentile and worst frame.</summary>
public sealed class FrameStats
{
    private readonly List<float> samples = new(4096);

    /// <summary>The parts of each frame, when they are measured (--frame-stats in a window).</summary>
    public FramePhases? Phases { get; set; }

    public void Add(double milliseconds) => samples.Add((float)milliseconds);

    public int Count => samples.Count;

    public float Median => Percentile(0.5);

    public float P99 => Percentile(0.99);

    /// <summary>The longest frame; 0 before the first.</summary>
    public float Max => Percentile(1.0);

    public float Percentile(double p)
    {
        if (samples.Count == 0)
        {
            return 0f;
        }

        var sorted = samples.ToArray();
        Array.Sort(sorted);
        // Nearest rank, without interpolation: four samples at 0.5 give index 1, the lower middle
        // one. The clamp covers p = 0, which gives -1.
        var index = (int)Math.Ceiling(p * sorted.Length) - 1;
        return sorted[Math.Clamp(index, 0, sorted.Length - 1)];
    }
}
