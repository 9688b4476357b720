using System.Numerics;
using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;

namespace Glimtide.Art.Sound;

/// <summary>
/// The instruments. Each adds one note, times a gain, into the span it is given, starting at the
/// span's first sample and stopping where the span ends: a note laid near the end of a clip costs
/// only what is heard. Struck sounds are sums of decaying sine partials.
/// </summary>
internal static class Instruments
{
    /// <summary>A decaying sine: frequency in Hz, starting amplitude, time constant in seconds, starting phase in radians.</summary>
    public readonly record struct Partial(double Freq, double Amp, double Tau, double Phase = 0);

    // The mallet's contact: each partial rises over about a millisecond instead of starting at full height.
    private const double Contact = 0.0004;

    /// <summary>
    /// Adds partials that rise over <see cref="Contact"/> and then decay: each is paired with a
    /// fast-dying copy of opposite sign, so the sum starts from silence with no click.
    /// </summary>
    private static void Strike(Span<float> into, float gain, params ReadOnlySpan<Partial> partials)
    {
        Span<Partial> all = stackalloc Partial[partials.Length * 2];
        for (int i = 0; i < partials.Length; i++)
        {
            var p = partials[i];
            all[i] = p with { Amp = p.Amp * gain };
            all[partials.Length + i] = p with { Amp = -p.Amp * gain, Tau = Contact };
        }
        AddPartials(into, all);
    }

    /// <summary>
    /// Adds decaying partials, four at a time. A decaying sine is the imaginary part of
    /// amp * z^n for a complex z: one complex state a block of samples, times the precomputed powers
    /// z^0..z^(w-1) in vector lanes, gives the whole block, and the four partials' recurrences run
    /// side by side.
    /// </summary>
    public static void AddPartials(Span<float> into, params ReadOnlySpan<Partial> partials) =>
        AddPartials(into, default, partials);

    /// <summary>As above, each block of <see cref="Vector{T}.Count"/> samples scaled by its entry of <paramref name="envelope"/> (none: 1).</summary>
    public static void AddPartials(Span<float> into, ReadOnlySpan<float> envelope, ReadOnlySpan<Partial> partials)
    {
        Span<Partial> group = stackalloc Partial[4];
        for (int from = 0; from < partials.Length; from += 4)
        {
            group.Clear();
            int count = Math.Min(4, partials.Length - from);
            double longest = 0;
            for (int k = 0; k < count; k++)
            {
                var p = partials[from + k];
                // Above the audible band, or silent: leave it out.
                if (p.Freq >= Dsp.Rate * 0.45 || p.Amp == 0) continue;
                group[k] = p;
                longest = Math.Max(longest, p.Tau);
            }
            if (longest == 0) continue;
            // Stop once the longest partial is 80 dB down (a sustained one never is).
            double reach = longest * Dsp.Rate * 9.2;
            int length = reach >= into.Length ? into.Length : (int)reach;
            if (length > 0) AddGroup(into[..length], group, envelope);
        }
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private static void AddGroup(Span<float> dst, ReadOnlySpan<Partial> g, ReadOnlySpan<float> envelope)
    {
        int lanes = Vector<float>.Count;
        Span<float> lane = stackalloc float[lanes * 8];
        Span<double> step = stackalloc double[8];
        for (int k = 0; k < 4; k++)
        {
            var p = g[k];
            double w = Dsp.TwoPi * p.Freq / Dsp.Rate;
            double decay = p.Tau > 0 ? -1.0 / (p.Tau * Dsp.Rate) : 0;
            for (int j = 0; j < lanes; j++)
            {
                double r = Math.Exp(decay * j);
                lane[2 * k * lanes + j] = (float)(r * Math.Cos(w * j));
                lane[(2 * k + 1) * lanes + j] = (float)(r * Math.Sin(w * j));
            }
            double rb = Math.Exp(decay * lanes);
            step[2 * k] = rb * Math.Cos(w * lanes);
            step[2 * k + 1] = rb * Math.Sin(w * lanes);
        }
        Vector<float> cos0 = new(lane[..lanes]), sin0 = new(lane[lanes..]);
        Vector<float> cos1 = new(lane[(2 * lanes)..]), sin1 = new(lane[(3 * lanes)..]);
        Vector<float> cos2 = new(lane[(4 * lanes)..]), sin2 = new(lane[(5 * lanes)..]);
        Vector<float> cos3 = new(lane[(6 * lanes)..]), sin3 = new(lane[(7 * lanes)..]);
        double zc0 = step[0], zs0 = step[1], zc1 = step[2], zs1 = step[3];
        double zc2 = step[4], zs2 = step[5], zc3 = step[6], zs3 = step[7];
        double re0 = g[0].Amp * Math.Cos(g[0].Phase), im0 = g[0].Amp * Math.Sin(g[0].Phase);
        double re1 = g[1].Amp * Math.Cos(g[1].Phase), im1 = g[1].Amp * Math.Sin(g[1].Phase);
        double re2 = g[2].Amp * Math.Cos(g[2].Phase), im2 = g[2].Amp * Math.Sin(g[2].Phase);
        double re3 = g[3].Amp * Math.Cos(g[3].Phase), im3 = g[3].Amp * Math.Sin(g[3].Phase);

        var blocks = MemoryMarshal.Cast<float, Vector<float>>(dst);
        bool shaped = !envelope.IsEmpty;
        for (int b = 0; b < blocks.Length; b++)
        {
            // Im((re + i im) * (cos + i sin)) in every lane.
            var sum = new Vector<float>((float)re0) * sin0 + new Vector<float>((float)im0) * cos0
                + new Vector<float>((float)re1) * sin1 + new Vector<float>((float)im1) * cos1
                + new Vector<float>((float)re2) * sin2 + new Vector<float>((float)im2) * cos2
                + new Vector<float>((float)re3) * sin3 + new Vector<float>((float)im3) * cos3;
            blocks[b] += shaped ? sum * envelope[b] : sum;
            double t0 = re0 * zc0 - im0 * zs0; im0 = re0 * zs0 + im0 * zc0; re0 = t0;
            double t1 = re1 * zc1 - im1 * zs1; im1 = re1 * zs1 + im1 * zc1; re1 = t1;
            double t2 = re2 * zc2 - im2 * zs2; im2 = re2 * zs2 + im2 * zc2; re2 = t2;
            double t3 = re3 * zc3 - im3 * zs3; im3 = re3 * zs3 + im3 * zc3; re3 = t3;
        }
        // The last few samples, lane by lane.
        float last = shaped && blocks.Length < envelope.Length ? envelope[blocks.Length] : 1;
        for (int i = blocks.Length * lanes, j = 0; i < dst.Length; i++, j++)
        {
            dst[i] += last * (float)(re0 * lane[lanes + j] + im0 * lane[j]
                + re1 * lane[3 * lanes + j] + im1 * lane[2 * lanes + j]
                + re2 * lane[5 * lanes + j] + im2 * lane[4 * lanes + j]
                + re3 * lane[7 * lanes + j] + im3 * lane[6 * lanes + j]);
        }
    }

    /// <summary>Wooden bar: the fundamental, the bar's tuned fourth and tenth partials, the tube's body.</summary>
    public static void Marimba(Span<float> into, double midi, float gain = 1, double tau = 0.42)
    {
        double f = Dsp.Hz(midi);
        Strike(into, gain,
            new Partial(f, 1.0, tau),
            new Partial(f * 4.0, 0.28, tau * 0.22),
            new Partial(f * 10.0, 0.07, tau * 0.07),
            new Partial(f * 2.0, 0.10, tau * 0.12));
    }

    /// <summary>Glassy chime / celesta: inharmonic partials of a struck bar, the upper ones brief.</summary>
    public static void Chime(Span<float> into, double midi, float gain = 1, double tau = 0.5)
    {
        double f = Dsp.Hz(midi);
        Strike(into, gain,
            new Partial(f, 1.0, tau),
            new Partial(f * 1.003, 0.25, tau * 1.1), // slow beating keeps it alive
            new Partial(f * 2.756, 0.30, tau * 0.45),
            new Partial(f * 5.404, 0.14, tau * 0.2));
    }

    /// <summary>Round plucked bass: a strong fundamental, a little second and third. The caller damps its end.</summary>
    public static void Bass(Span<float> into, double midi, float gain = 1)
    {
        double f = Dsp.Hz(midi);
        Strike(into, gain, new Partial(f, 1.0, 0.9), new Partial(f * 2, 0.30, 0.35), new Partial(f * 3, 0.10, 0.18));
    }

    /// <summary>Warm, rounded saw: the harmonics fall off fast so nothing buzzes.</summary>
    public static readonly double[] Soft = { 1, 0.45, 0.25, 0.14, 0.08, 0.05, 0.03, 0.02 };

    /// <summary>
    /// Sustained soft note: two slightly detuned voices of the given harmonics under an attack /
    /// hold / release envelope. A one-pole low-pass at <paramref name="cutoff"/> Hz is folded into
    /// the harmonics' levels (for a steady tone, filtering only scales each harmonic).
    /// </summary>
    public static void Pad(Span<float> into, double midi, double hold, double attack, double release, float gain = 1,
        double[]? harmonics = null, double detuneCents = 7, double cutoff = double.PositiveInfinity)
    {
        harmonics ??= Soft;
        var noise = new Noise(1 + (uint)(midi * 97));
        double f = Dsp.Hz(midi);
        int length = Math.Min(into.Length, Dsp.Samples(hold + release));
        var voice = into[..length];

        // One level a block of samples: the envelope moves far too slowly for steps to be heard.
        int lanes = Vector<float>.Count;
        var envelope = new float[(length + lanes - 1) / lanes + 1];
        int attackEnd = Dsp.Samples(attack), holdEnd = Dsp.Samples(hold), end = Dsp.Samples(hold + release);
        for (int b = 0; b < envelope.Length; b++)
        {
            int i = b * lanes;
            float level;
            if (i < attackEnd)
            {
                float u = i / (float)attackEnd;
                level = u * u * (3 - 2 * u);
            }
            else if (i < holdEnd) level = 1;
            else
            {
                float t = Math.Min(1, (i - holdEnd) / (float)Math.Max(1, end - holdEnd));
                level = (1 - t) * (1 - t);
            }
            envelope[b] = level * gain * 0.5f;
        }

        // Both voices' harmonics; each voice starts at its own point of the cycle, so the two do not
        // start out in step and swell together.
        Span<Partial> partials = stackalloc Partial[harmonics.Length * 2];
        double up = Math.Pow(2, detuneCents / 1200), down = 1 / up;
        double scale = 1 / WavePeak(harmonics);
        double start1 = Dsp.TwoPi * noise.NextUnit(), start2 = Dsp.TwoPi * noise.NextUnit();
        for (int h = 0; h < harmonics.Length; h++)
        {
            double hf = f * (h + 1);
            double level = harmonics[h] * scale / Math.Sqrt(1 + hf / cutoff * (hf / cutoff));
            partials[2 * h] = new Partial(hf * up, level, double.PositiveInfinity, start1 * (h + 1));
            partials[2 * h + 1] = new Partial(hf * down, level, double.PositiveInfinity, start2 * (h + 1));
        }
        AddPartials(voice, envelope, partials);
    }

    // The peak of one cycle of a waveform, so every pad plays at the same height.
    private static double WavePeak(double[] harmonics)
    {
        double peak = 0;
        for (int i = 0; i < 256; i++)
        {
            double phase = Dsp.TwoPi * i / 256, v = 0;
            for (int h = 0; h < harmonics.Length; h++) v += harmonics[h] * Math.Sin((h + 1) * phase);
            peak = Math.Max(peak, Math.Abs(v));
        }
        return peak;
    }

    // Exponential curves are stepped by one multiply a sample, never by Math.Exp per sample.
    private static double Decay(double tau) => Math.Exp(-1.0 / (tau * Dsp.Rate));

    /// <summary>Soft kick: a sine that falls fast from a knock to a low thump.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static void Kick(Span<float> into, float gain = 1, double top = 140, double bottom = 48, double tau = 0.16)
    {
        int length = Math.Min(into.Length, Dsp.Samples(tau * 7));
        double contact = 1 / (double)Dsp.Samples(0.002);
        double level = gain, fade = Decay(tau), sweep = top - bottom, fall = Decay(0.03);
        uint phase = 0;
        for (int i = 0; i < length; i++)
        {
            phase += WaveTable.Increment(bottom + sweep);
            into[i] += (float)(level * Math.Min(1, i * contact) * WaveTable.Sine.Read(phase));
            level *= fade;
            sweep *= fall;
        }
    }

    /// <summary>Shaker: high-passed noise with a quick swell and a short decay.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static void Shaker(Span<float> into, uint seed, float gain = 1, double tau = 0.028)
    {
        int length = Math.Min(into.Length, Dsp.Samples(tau * 7));
        var noise = new Noise(seed);
        var filter = new SweepFilter(7000, 0.8);
        int rise = Dsp.Samples(0.005);
        double level = gain, fade = Decay(tau);
        for (int i = 0; i < length; i++)
        {
            filter.Tick(noise.Next());
            if (i < rise) into[i] += (float)(gain * i / rise * filter.Band);
            else
            {
                into[i] += (float)(level * filter.Band);
                level *= fade;
            }
        }
    }

    /// <summary>A soft finger snap for the back beats: band-passed noise over a short wooden ping.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static void Snap(Span<float> into, uint seed, float gain = 1)
    {
        int length = Math.Min(into.Length, Dsp.Samples(0.3));
        var noise = new Noise(seed);
        var filter = new SweepFilter(1900, 1.4);
        double contact = 1 / (double)Dsp.Samples(0.001);
        double level = gain * 1.6, fade = Decay(0.035);
        for (int i = 0; i < length; i++)
        {
            filter.Tick(noise.Next());
            into[i] += (float)(level * Math.Min(1, i * contact) * filter.Band);
            level *= fade;
        }
        Strike(into, gain, new Partial(960, 0.25, 0.02));
    }

    /// <summary>A sine whose pitch glides from <paramref name="from"/> to <paramref name="to"/> Hz (exponentially, time constant <paramref name="glide"/>).</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static void Glide(Span<float> into, double from, double to, double glide, double tau, float gain = 1)
    {
        int length = Math.Min(into.Length, Dsp.Samples(tau * 9.2));
        double contact = 1 / (double)Dsp.Samples(0.001);
        double level = gain, fade = Decay(tau), sweep = from - to, fall = Decay(glide);
        uint phase = 0;
        for (int i = 0; i < length; i++)
        {
            phase += WaveTable.Increment(to + sweep);
            into[i] += (float)(level * Math.Min(1, i * contact) * WaveTable.Sine.Read(phase));
            level *= fade;
            sweep *= fall;
        }
    }
}
