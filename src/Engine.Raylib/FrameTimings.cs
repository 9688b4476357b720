namespace Glimtide.Engine.Raylib;

/// <summary>
/// One frame's cost: wall milliseconds of the game's frame (update) and of the drawing, and the
/// game thread's CPU milliseconds for each (NaN where unknown); Drawn is false for a skipped frame.
/// </summary>
public readonly record struct FrameTiming(double UpdateMs, double DrawMs, bool Drawn, double UpdateCpuMs = double.NaN, double DrawCpuMs = double.NaN);

/// <summary>The last <see cref="Capacity"/> frames' timings, oldest first, for benchmarks.</summary>
public sealed class FrameTimings
{
    private FrameTiming[] ring;
    private int start;
    private int count;

    public FrameTimings(int capacity = 600) => ring = new FrameTiming[Math.Max(1, capacity)];

    /// <summary>How many frames are kept; changing it forgets what was kept.</summary>
    public int Capacity
    {
        get => ring.Length;
        set
        {
            ring = new FrameTiming[Math.Max(1, value)];
            start = count = 0;
        }
    }

    /// <summary>Whether each frame reads the game thread's CPU clock too (a system call a reading); off unless a benchmark wants it.</summary>
    public bool ReadThreadCpu { get; set; }

    public int Count => count;

    public FrameTiming this[int index] => ring[(start + index) % ring.Length];

    public void Add(FrameTiming timing)
    {
        if (count < ring.Length)
        {
            ring[(start + count) % ring.Length] = timing;
            count++;
        }
        else
        {
            ring[start] = timing;
            start = (start + 1) % ring.Length;
        }
    }

    public void Clear() => start = count = 0;

    public List<FrameTiming> ToList()
    {
        var list = new List<FrameTiming>(count);
        for (int i = 0; i < count; i++) list.Add(this[i]);
        return list;
    }

    /// <summary>
    /// The <paramref name="percent"/> percentile (nearest rank) of a measure over the kept frames,
    /// e.g. <c>Percentile(t => t.DrawMs, 95, drawnOnly: true)</c>; 0 with no frames.
    /// </summary>
    public double Percentile(Func<FrameTiming, double> measure, double percent, bool drawnOnly = false)
    {
        var values = new List<double>(count);
        for (int i = 0; i < count; i++)
        {
            var t = this[i];
            if (!drawnOnly || t.Drawn) values.Add(measure(t));
        }
        if (values.Count == 0) return 0;
        values.Sort();
        int rank = (int)Math.Ceiling(Math.Clamp(percent, 0, 100) / 100.0 * values.Count);
        return values[Math.Clamp(rank - 1, 0, values.Count - 1)];
    }
}
