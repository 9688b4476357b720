using System.Numerics;
using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;

namespace Glimtide.Art.Sound;

/// <summary>Small helpers shared by the synthesised sounds: time, pitch, mixing and finishing.</summary>
internal static class Dsp
{
    public const int Rate = 44100;
    public const double TwoPi = Math.PI * 2;

    public static int Samples(double seconds) => (int)Math.Round(seconds * Rate);

    /// <summary>Frequency of a MIDI note (69 = A4 = 440 Hz); fractions bend the pitch.</summary>
    public static double Hz(double midi) => 440.0 * Math.Pow(2, (midi - 69) / 12.0);

    /// <summary>
    /// Adds <paramref name="src"/> times <paramref name="gain"/> into <paramref name="dst"/> at
    /// <paramref name="at"/>. A looping buffer takes what runs past either end round to the other
    /// side, so tails ring on across the loop point; otherwise the excess is dropped.
    /// </summary>
    public static void Mix(float[] dst, ReadOnlySpan<float> src, int at, float gain, bool wrap = false)
    {
        int n = dst.Length;
        if (wrap)
        {
            at %= n;
            if (at < 0) at += n;
            int done = 0;
            while (done < src.Length)
            {
                int pos = (at + done) % n;
                int count = Math.Min(src.Length - done, n - pos);
                AddScaled(dst.AsSpan(pos, count), src.Slice(done, count), gain);
                done += count;
            }
            return;
        }
        int from = Math.Max(0, -at);
        int to = Math.Min(src.Length, n - at);
        if (to > from) AddScaled(dst.AsSpan(at + from, to - from), src[from..to], gain);
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private static void AddScaled(Span<float> dst, ReadOnlySpan<float> src, float gain)
    {
        var d = MemoryMarshal.Cast<float, Vector<float>>(dst);
        var s = MemoryMarshal.Cast<float, Vector<float>>(src);
        var g = new Vector<float>(gain);
        for (int k = 0; k < d.Length; k++) d[k] += s[k] * g;
        for (int i = d.Length * Vector<float>.Count; i < dst.Length; i++) dst[i] += src[i] * gain;
    }

    /// <summary>Scales to the given peak; silence stays silence.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static void Normalize(float[] buf, float peak)
    {
        var v = MemoryMarshal.Cast<float, Vector<float>>(buf.AsSpan());
        var top = Vector<float>.Zero;
        foreach (var x in v) top = Vector.Max(top, Vector.Abs(x));
        float max = 0;
        for (int i = 0; i < Vector<float>.Count; i++) max = Math.Max(max, top[i]);
        for (int i = v.Length * Vector<float>.Count; i < buf.Length; i++) max = Math.Max(max, Math.Abs(buf[i]));
        if (max <= 0) return;
        var k = new Vector<float>(peak / max);
        for (int i = 0; i < v.Length; i++) v[i] *= k;
        for (int i = v.Length * Vector<float>.Count; i < buf.Length; i++) buf[i] *= k[0];
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static void RemoveMean(float[] buf)
    {
        // Float lanes summed in short runs, the runs in double: exact enough at any length.
        double sum = 0;
        for (int from = 0; from < buf.Length; from += 4096)
        {
            var run = buf.AsSpan(from, Math.Min(4096, buf.Length - from));
            var v = MemoryMarshal.Cast<float, Vector<float>>(run);
            var acc = Vector<float>.Zero;
            foreach (var x in v) acc += x;
            sum += Vector.Sum(acc);
            for (int i = v.Length * Vector<float>.Count; i < run.Length; i++) sum += run[i];
        }
        var mean = new Vector<float>((float)(sum / buf.Length));
        var all = MemoryMarshal.Cast<float, Vector<float>>(buf.AsSpan());
        for (int i = 0; i < all.Length; i++) all[i] -= mean;
        for (int i = all.Length * Vector<float>.Count; i < buf.Length; i++) buf[i] -= mean[0];
    }

    /// <summary>A high-pass at about 3.5 Hz: pitch drops and noise bursts leave no offset.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static void BlockDc(Span<float> buf)
    {
        const double r = 0.9995;
        double x1 = 0, y1 = 0;
        for (int i = 0; i < buf.Length; i++)
        {
            double x = buf[i];
            double y = x - x1 + r * y1;
            x1 = x;
            y1 = y;
            buf[i] = (float)y;
        }
    }

    /// <summary>Raised-cosine fade over the first <paramref name="count"/> samples.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static void FadeIn(Span<float> buf, int count)
    {
        count = Math.Min(count, buf.Length);
        for (int i = 0; i < count; i++)
            buf[i] *= (float)(0.5 - 0.5 * Math.Cos(Math.PI * i / count));
    }

    /// <summary>Raised-cosine fade over the last <paramref name="count"/> samples, ending at silence.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static Span<float> FadeOut(Span<float> buf, int count)
    {
        count = Math.Min(count, buf.Length);
        int start = buf.Length - count;
        for (int i = 0; i < count; i++)
            buf[start + i] *= (float)(0.5 + 0.5 * Math.Cos(Math.PI * (i + 1) / count));
        return buf;
    }

    /// <summary>The finish every effect gets: no offset, a clean start and end, and a set peak.</summary>
    public static float[] Finish(float[] buf, float peak, double fadeOutSeconds)
    {
        BlockDc(buf);
        FadeIn(buf, Samples(0.0005));
        FadeOut(buf, Samples(fadeOutSeconds));
        Normalize(buf, peak);
        return buf;
    }
}

/// <summary>
/// One reusable buffer for notes that are laid as soon as they are rendered: a piece renders each
/// distinct note in turn into the same memory instead of keeping them all.
/// </summary>
internal sealed class Scratch
{
    private float[] store = [];

    /// <summary>A cleared span of the given length; the next call reuses it.</summary>
    public Span<float> Take(int length)
    {
        if (store.Length < length) store = new float[length];
        var span = store.AsSpan(0, length);
        span.Clear();
        return span;
    }
}

/// <summary>Deterministic noise (xorshift32), so every run makes the same sounds.</summary>
internal struct Noise
{
    private uint state;

    public Noise(uint seed) => state = seed == 0 ? 0x9E3779B9u : seed;

    /// <summary>Uniform in -1..1.</summary>
    public float Next()
    {
        uint x = state;
        x ^= x << 13;
        x ^= x >> 17;
        x ^= x << 5;
        state = x;
        return (int)x * (1f / int.MaxValue);
    }

    /// <summary>Uniform in 0..1.</summary>
    public double NextUnit() => (Next() + 1) * 0.5;
}

/// <summary>
/// One cycle of a waveform, read with linear interpolation. Oscillators keep a 32-bit phase that
/// wraps by itself: the top 12 bits pick the entry, the rest interpolate.
/// </summary>
internal sealed class WaveTable
{
    private const int Bits = 12;
    private const int Size = 1 << Bits;
    private const int FractionBits = 32 - Bits;
    private const float FractionScale = 1f / (1 << FractionBits);
    private readonly float[] table = new float[Size + 1];

    /// <summary>A waveform from harmonic amplitudes (index 0 = fundamental), scaled to a peak of 1.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public WaveTable(params double[] harmonics)
    {
        float max = 0;
        for (int i = 0; i < Size; i++)
        {
            double phase = Dsp.TwoPi * i / Size, v = 0;
            for (int h = 0; h < harmonics.Length; h++) v += harmonics[h] * Math.Sin((h + 1) * phase);
            table[i] = (float)v;
            max = Math.Max(max, Math.Abs(table[i]));
        }
        for (int i = 0; i < Size; i++) table[i] /= max;
        table[Size] = table[0];
    }

    public static readonly WaveTable Sine = new(1);

    /// <summary>The pads' warm, rounded saw, for tones whose pitch moves.</summary>
    public static readonly WaveTable Soft = new(Instruments.Soft);

    /// <summary>The phase step a sample for a frequency.</summary>
    public static uint Increment(double hz) => (uint)(hz / Dsp.Rate * 4294967296.0);

    /// <summary>A phase in cycles (0..1) as an oscillator phase.</summary>
    public static uint Phase(double cycles) => (uint)((cycles - Math.Floor(cycles)) * 4294967295.0);

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public float Read(uint phase)
    {
        int i = (int)(phase >> FractionBits);
        float a = table[i];
        return a + (table[i + 1] - a) * ((phase & ((1u << FractionBits) - 1)) * FractionScale);
    }

    /// <summary>The value at a phase in cycles; any phase, wrapped here.</summary>
    public float At(double phase) => Read(Phase(phase));
}

/// <summary>One-pole low-pass: a soft roll-off for buses and the master.</summary>
internal sealed class OnePoleLowPass
{
    private readonly float a;
    private float y;

    public OnePoleLowPass(double cutoff) => a = (float)(1 - Math.Exp(-Dsp.TwoPi * cutoff / Dsp.Rate));

    public float Tick(float x) => y += a * (x - y);

    /// <summary>Filters in place; a looping buffer first runs over its tail so its start sees the end.</summary>
    public void Run(Span<float> buf, bool looped = false)
    {
        if (looped) Filter(buf[Math.Max(0, buf.Length - Dsp.Rate)..], keep: false);
        Filter(buf, keep: true);
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private void Filter(Span<float> buf, bool keep)
    {
        float state = y, gain = a, hold = 1 - a;
        for (int i = 0; i < buf.Length; i++)
        {
            state = state * hold + buf[i] * gain;
            if (keep) buf[i] = state;
        }
        y = state;
    }
}

/// <summary>
/// State-variable filter (trapezoidal), stable under fast cutoff sweeps: low-pass, band-pass and
/// high-pass outputs from one tick.
/// </summary>
internal sealed class SweepFilter
{
    private double a1, a2, a3, k;
    private double ic1, ic2;

    public SweepFilter(double cutoff, double q) => Set(cutoff, q);

    public double Band { get; private set; }

    public double Low { get; private set; }

    public double High { get; private set; }

    public void Set(double cutoff, double q)
    {
        double g = Math.Tan(Math.PI * Math.Min(cutoff, Dsp.Rate * 0.45) / Dsp.Rate);
        k = 1 / q;
        a1 = 1 / (1 + g * (g + k));
        a2 = g * a1;
        a3 = g * a2;
    }

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public void Tick(double x)
    {
        double v3 = x - ic2;
        double v1 = a1 * ic1 + a2 * v3;
        double v2 = ic2 + a2 * ic1 + a3 * v3;
        ic1 = 2 * v1 - ic1;
        ic2 = 2 * v2 - ic2;
        Band = v1;
        Low = v2;
        High = x - k * v1 - v2;
    }
}

/// <summary>A feedback echo whose repeats get darker, for the melody's sense of space.</summary>
internal sealed class Echo
{
    private readonly float[] line;
    private readonly float feedback, damp, mix;
    private int index;
    private float low;

    public Echo(int delaySamples, double feedback, double mix, double darkness = 0.5)
    {
        line = new float[delaySamples];
        this.feedback = (float)feedback;
        this.mix = (float)mix;
        damp = (float)darkness;
    }

    /// <summary>In place; a looping buffer warms up over its tail first, so the repeats cross the loop point.</summary>
    public void Run(float[] buf, bool looped = false)
    {
        if (looped) Filter(buf.AsSpan(Math.Max(0, buf.Length - Dsp.Samples(2.5))), keep: false);
        Filter(buf, keep: true);
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private void Filter(Span<float> buf, bool keep)
    {
        var delay = line;
        int i = index;
        float state = low, hold = damp, take = 1 - damp, back = feedback, wet = mix;
        for (int n = 0; n < buf.Length; n++)
        {
            state = delay[i] * take + state * hold;
            delay[i] = buf[n] + state * back;
            if (++i == delay.Length) i = 0;
            if (keep) buf[n] += state * wet;
        }
        index = i;
        low = state;
    }
}

/// <summary>
/// A small room: four parallel damped feedback combs into three series all-passes, delays picked
/// with no common factors so their echoes never line up and the tail stays smooth. Every line lives in its own power-of-two ring of one
/// shared array, so a single running position addresses them all.
/// </summary>
internal sealed class Reverb
{
    private const int Ring = 2048, Mask = Ring - 1;
    private readonly float[] rings = new float[7 * Ring];
    private readonly int c0, c1, c2, c3, a0, a1, a2;
    private readonly float feedback, damp;
    private float l0, l1, l2, l3;
    private int position;

    /// <param name="size">0..1: how long the tail is.</param>
    /// <param name="damping">0..1: how fast the highs die in the tail.</param>
    /// <param name="scale">Stretches every delay: below 1 for a smaller, brighter room.</param>
    public Reverb(double size, double damping, double scale = 1)
    {
        int D(int samples) => Math.Clamp((int)(samples * scale), 1, Ring - 1);
        (c0, c1, c2, c3) = (D(1117), D(1277), D(1423), D(1559));
        (a0, a1, a2) = (D(556), D(441), D(341));
        feedback = (float)(0.7 + 0.28 * size);
        damp = (float)damping;
    }

    /// <summary>Adds <paramref name="wet"/> of the room's answer to <paramref name="source"/> into <paramref name="output"/> (which may be the source).</summary>
    public void AddTo(float[] source, float[] output, float wet, bool looped = false)
    {
        // A loop's tail rings into its start: run the room over the tail first.
        if (looped) Run(source.AsSpan(Math.Max(0, source.Length - Dsp.Samples(2.5))), default, 0);
        Run(source, output, wet);
    }

    /// <summary>A one-shot with its room: the tail is cut by the buffer's end.</summary>
    public static void Apply(float[] buf, double size, double damping, float wet, double scale = 1) =>
        new Reverb(size, damping, scale).AddTo(buf, buf, wet);

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private void Run(ReadOnlySpan<float> source, Span<float> output, float wet)
    {
        var r = rings;
        float s0 = l0, s1 = l1, s2 = l2, s3 = l3;
        float hold = damp, take = 1 - damp, back = feedback;
        bool keep = !output.IsEmpty;
        int p = position;
        for (int n = 0; n < source.Length; n++, p++)
        {
            float input = source[n] * 0.06f;
            int w = p & Mask;
            float y0 = r[(p - c0) & Mask];
            float y1 = r[Ring + ((p - c1) & Mask)];
            float y2 = r[2 * Ring + ((p - c2) & Mask)];
            float y3 = r[3 * Ring + ((p - c3) & Mask)];
            s0 = y0 * take + s0 * hold;
            s1 = y1 * take + s1 * hold;
            s2 = y2 * take + s2 * hold;
            s3 = y3 * take + s3 * hold;
            r[w] = input + s0 * back;
            r[Ring + w] = input + s1 * back;
            r[2 * Ring + w] = input + s2 * back;
            r[3 * Ring + w] = input + s3 * back;
            float x = y0 + y1 + y2 + y3;

            float d = r[4 * Ring + ((p - a0) & Mask)];
            r[4 * Ring + w] = x + d * 0.5f;
            x = d - x;
            d = r[5 * Ring + ((p - a1) & Mask)];
            r[5 * Ring + w] = x + d * 0.5f;
            x = d - x;
            d = r[6 * Ring + ((p - a2) & Mask)];
            r[6 * Ring + w] = x + d * 0.5f;
            x = d - x;

            if (keep) output[n] += x * wet;
        }
        (l0, l1, l2, l3) = (s0, s1, s2, s3);
        position = p & Mask;
    }
}
