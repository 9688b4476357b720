using System.Runtime.CompilerServices;
using Glimtide.Art.Sound;
using Glimtide.Engine.Audio;

namespace Glimtide.Art;

/// <summary>
/// Every sound of the game, synthesised at start-up: no sample files. Mono, 44.1 kHz; effects
/// peak at 0.8 (sustained ones at 0.7) and the music at 0.6 so it sits under them. Noise comes
/// from fixed seeds, so each run makes exactly the same clips. The tuned effects are in D, the
/// music's key, so they never clash with it.
/// </summary>
public static class GameSounds
{
    public const int SampleRate = Dsp.Rate;
    private const float EffectPeak = 0.8f;
    // Sustained tones sound louder than clicks at the same peak: these sit a little lower.
    private const float SustainedPeak = 0.7f;

    // Brighter than the pad's waveform: enough upper harmonics to buzz, filtered after.
    private static readonly double[] Buzz = { 1, 0.5, 0.33, 0.25, 0.2, 0.17, 0.14, 0.12, 0.11, 0.1, 0.09, 0.08 };

    public static IReadOnlyList<AudioClip> CreateAll() => new[]
    {
        Bgm(), Button(), Clear(), LevelStart(), Refresh(), Win(), Won(),
        WaterCard(), Error(), Click(), Lose(), ResultCard(),
    };

    public static void RegisterAll(AudioSystem audio)
    {
        foreach (var clip in CreateAll()) audio.RegisterClip(clip);
    }

    /// <summary>The calm, looping background music (28.8 s, seamless).</summary>
    public static AudioClip Bgm() => new(ClipNames.Music, BackgroundMusic.Render(), SampleRate);

    /// <summary>A soft pop: a short tone dropping in pitch, with a breath of noise for the touch.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static AudioClip Button()
    {
        var buf = New(0.075);
        var noise = new Noise(71);
        var touch = new OnePoleLowPass(3000);
        double phase = 0;
        for (int i = 0; i < buf.Length; i++)
        {
            double t = T(i);
            phase += (480 + 420 * Math.Exp(-t / 0.012)) / SampleRate;
            double tone = WaveTable.Sine.At(phase) + 0.18 * WaveTable.Sine.At(2 * phase);
            buf[i] = (float)(Math.Exp(-t / 0.016) * tone + 0.25 * Math.Exp(-t / 0.0015) * touch.Tick(noise.Next()));
        }
        return Clip(ClipNames.Button, Dsp.Finish(buf, EffectPeak, 0.02));
    }

    /// <summary>A light three-note sparkle for each cleared cell: short, so a row of them stays airy.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static AudioClip Clear()
    {
        var buf = New(0.22);
        Instruments.Chime(buf, 86, 1f, tau: 0.07);
        Instruments.Chime(From(buf, 0.022), 93, 0.7f, tau: 0.06);
        Instruments.Chime(From(buf, 0.044), 98, 0.45f, tau: 0.05);
        var noise = new Noise(3);
        var air = new SweepFilter(9000, 1);
        for (int i = 0; i < buf.Length; i++)
        {
            air.Tick(noise.Next());
            buf[i] += (float)(0.1 * Math.Exp(-T(i) / 0.012) * air.Band);
        }
        Reverb.Apply(buf, size: 0.4, damping: 0.5, wet: 0.5f, scale: 0.5);
        new OnePoleLowPass(9000).Run(buf);
        return Clip(ClipNames.Clear, Dsp.Finish(buf, EffectPeak, 0.05));
    }

    /// <summary>A rising D major arpeggio on marimba and chimes over a soft chord.</summary>
    public static AudioClip LevelStart()
    {
        var buf = New(0.85);
        int[] notes = { 74, 78, 81, 86 };
        for (int n = 0; n < notes.Length; n++)
        {
            bool last = n == notes.Length - 1;
            var at = From(buf, 0.085 * n);
            Instruments.Marimba(at, notes[n], last ? 1f : 0.8f);
            Instruments.Chime(at, notes[n] + 12, last ? 0.3f : 0.15f, tau: 0.35);
        }
        foreach (int note in new[] { 62, 66, 69 })
            Instruments.Pad(buf, note, hold: 0.35, attack: 0.15, release: 0.35, gain: 0.12f);
        Reverb.Apply(buf, size: 0.5, damping: 0.5, wet: 0.9f);
        return Clip(ClipNames.LevelStart, Dsp.Finish(buf, EffectPeak, 0.2));
    }

    /// <summary>A swirl: noise through a band-pass sweeping up and settling, with a tone gliding up beneath.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static AudioClip Refresh()
    {
        const double length = 0.45;
        var buf = New(length);
        var noise = new Noise(17);
        var swirl = new SweepFilter(350, 3);
        uint phase = 0, swirlPhase = 0;
        // The tone climbs from 330 Hz by a factor of three over the clip.
        double tone = 330, rise = Math.Pow(3, 1.0 / buf.Length);
        for (int i = 0; i < buf.Length; i++)
        {
            double t = T(i), u = t / length;
            if ((i & 15) == 0)
            {
                double cutoff = t < 0.3 ? 350 * Math.Pow(4500 / 350.0, t / 0.3) : 4500 * Math.Pow(2500 / 4500.0, (t - 0.3) / 0.15);
                swirl.Set(cutoff, 3);
            }
            double env = u < 0.45 ? Math.Sin(0.5 * Math.PI * u / 0.45) : Math.Cos(0.5 * Math.PI * (u - 0.45) / 0.55);
            // The swirl: a flutter that speeds up as the sweep rises.
            swirlPhase += WaveTable.Increment(6 + 10 * u);
            double flutter = 1 - 0.3 * (0.5 + 0.5 * WaveTable.Sine.Read(swirlPhase));
            swirl.Tick(noise.Next());
            phase += WaveTable.Increment(tone);
            tone *= rise;
            buf[i] = (float)(env * (flutter * swirl.Band + 0.22 * WaveTable.Sine.Read(phase)));
        }
        Instruments.Chime(From(buf, 0.3), 93, 0.15f, tau: 0.12);
        Reverb.Apply(buf, size: 0.4, damping: 0.5, wet: 0.5f, scale: 0.6);
        return Clip(ClipNames.Refresh, Dsp.Finish(buf, EffectPeak, 0.08));
    }

    /// <summary>The fanfare: a quick run up, a bright held chord that opens up, sparkles on top.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static AudioClip Win()
    {
        var buf = New(1.6);
        int[] run = { 74, 78, 81 };
        for (int n = 0; n < run.Length; n++)
        {
            Instruments.Marimba(From(buf, 0.1 * n), run[n], 0.7f);
            Instruments.Chime(From(buf, 0.1 * n), run[n] + 12, 0.15f, tau: 0.3);
        }
        var hit = From(buf, 0.32);
        Instruments.Marimba(hit, 86, 0.8f);
        Instruments.Chime(hit, 86, 0.35f, tau: 0.9);
        Instruments.Kick(hit, 0.35f, 120, 50, 0.2);

        // Soft horns: the chord's filter opens at the hit and slowly closes again.
        var horns = new float[hit.Length];
        foreach (int note in new[] { 62, 66, 69, 74 })
            Instruments.Pad(horns, note, hold: 0.75, attack: 0.04, release: 0.45, gain: 0.16f, detuneCents: 5);
        var opening = new SweepFilter(900, 0.8);
        for (int i = 0; i < horns.Length; i++)
        {
            double t = T(i);
            if ((i & 15) == 0) opening.Set(900 + 2600 * (t < 0.05 ? t / 0.05 : Math.Exp(-(t - 0.05) / 0.4)), 0.8);
            opening.Tick(horns[i]);
            hit[i] += (float)opening.Low;
        }

        double[] sparkleAt = { 0.5, 0.6, 0.7, 0.8 };
        int[] sparkleNotes = { 93, 98, 102, 105 };
        for (int k = 0; k < sparkleAt.Length; k++)
            Instruments.Chime(From(buf, sparkleAt[k]), sparkleNotes[k], 0.22f - 0.025f * k, tau: 0.3);
        Reverb.Apply(buf, size: 0.6, damping: 0.45, wet: 1.0f);
        return Clip(ClipNames.Win, Dsp.Finish(buf, EffectPeak, 0.35));
    }

    /// <summary>The reward: three coins climbing, a warm chord and a twinkle of chimes.</summary>
    public static AudioClip Won()
    {
        var buf = New(1.3);
        int[] coinLow = { 81, 85, 88 }, coinHigh = { 86, 90, 93 };
        for (int c = 0; c < coinLow.Length; c++)
        {
            float gain = 0.5f + 0.05f * c;
            Instruments.Chime(From(buf, 0.11 * c), coinLow[c], gain, tau: 0.05);
            Instruments.Chime(From(buf, 0.11 * c + 0.045), coinHigh[c], gain, tau: 0.25);
        }
        int[] notes = { 62, 66, 69, 74 };
        for (int n = 0; n < notes.Length; n++) Instruments.Marimba(From(buf, 0.38 + 0.015 * n), notes[n], 0.45f, tau: 0.5);
        Instruments.Chime(From(buf, 0.38), 86, 0.35f, tau: 0.8);
        Instruments.Chime(From(buf, 0.44), 93, 0.2f, tau: 0.6);

        foreach (int note in new[] { 62, 66, 69 })
            Instruments.Pad(From(buf, 0.36), note, hold: 0.5, attack: 0.12, release: 0.45, gain: 0.1f, cutoff: 2000);

        var noise = new Noise(99);
        int[] twinkles = { 98, 102, 105, 110 };
        for (int k = 0; k < 6; k++)
        {
            double at = 0.45 + 0.5 * noise.NextUnit();
            int note = twinkles[(int)(noise.NextUnit() * twinkles.Length) % twinkles.Length];
            Instruments.Chime(From(buf, at), note, 0.06f + 0.04f * (float)noise.NextUnit(), tau: 0.1);
        }
        Reverb.Apply(buf, size: 0.6, damping: 0.45, wet: 0.9f);
        return Clip(ClipNames.Won, Dsp.Finish(buf, EffectPeak, 0.3));
    }

    /// <summary>A water drop: a quick upward blip and a smaller second one.</summary>
    public static AudioClip WaterCard()
    {
        var buf = New(0.18);
        Instruments.Glide(buf, 420, 1500, glide: 0.03, tau: 0.035);
        Instruments.Glide(From(buf, 0.055), 700, 2000, glide: 0.025, tau: 0.025, gain: 0.35f);
        Reverb.Apply(buf, size: 0.3, damping: 0.4, wet: 0.5f, scale: 0.4);
        return Clip(ClipNames.WaterCard, Dsp.Finish(buf, EffectPeak, 0.04));
    }

    /// <summary>A soft low "no-no": two muffled, slightly beating buzzes, the second lower.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static AudioClip Error()
    {
        var buf = New(0.32);
        Instruments.Pad(buf, 48, hold: 0.1, attack: 0.008, release: 0.04, harmonics: Buzz, detuneCents: 18);
        Instruments.Pad(From(buf, 0.15), 46, hold: 0.1, attack: 0.008, release: 0.05, harmonics: Buzz, detuneCents: 18);
        var muffle = new SweepFilter(1100, 0.7);
        for (int i = 0; i < buf.Length; i++)
        {
            muffle.Tick(buf[i]);
            buf[i] = (float)muffle.Low;
        }
        return Clip(ClipNames.Error, Dsp.Finish(buf, SustainedPeak, 0.03));
    }

    /// <summary>A small dry tick.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static AudioClip Click()
    {
        var buf = New(0.04);
        Instruments.AddPartials(buf, new Instruments.Partial(1800, 1, 0.004), new Instruments.Partial(3700, 0.3, 0.002));
        var noise = new Noise(5);
        var bright = new SweepFilter(4000, 0.7);
        for (int i = 0; i < buf.Length; i++)
        {
            bright.Tick(noise.Next());
            buf[i] += (float)(0.3 * Math.Exp(-T(i) / 0.0015) * bright.High);
        }
        return Clip(ClipNames.Click, Dsp.Finish(buf, EffectPeak, 0.01));
    }

    /// <summary>A gentle "aww": three soft notes stepping down, the last sagging with a little vibrato.</summary>
    public static AudioClip Lose()
    {
        var buf = New(1.1);
        Hum(buf, 69, 0, 0.24, 0.12);
        Hum(From(buf, 0.27), 65, 0, 0.24, 0.12);
        Hum(From(buf, 0.54), 62, -1, 0.3, 0.3);
        Instruments.Marimba(buf, 69, 0.25f, tau: 0.3);
        Instruments.Marimba(From(buf, 0.27), 65, 0.25f, tau: 0.3);
        Instruments.Marimba(From(buf, 0.54), 62, 0.25f, tau: 0.4);
        new OnePoleLowPass(1800).Run(buf);
        Reverb.Apply(buf, size: 0.55, damping: 0.5, wet: 0.8f);
        return Clip(ClipNames.Lose, Dsp.Finish(buf, SustainedPeak, 0.15));
    }

    /// <summary>A card turning over: a quick rising "fwip" and a soft tap as it lands.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static AudioClip ResultCard()
    {
        var buf = New(0.2);
        var noise = new Noise(23);
        var fwip = new SweepFilter(1200, 1.5);
        var tap = new OnePoleLowPass(1500);
        int land = S(0.065);
        for (int i = 0; i < buf.Length; i++)
        {
            double t = T(i);
            if ((i & 15) == 0) fwip.Set(1200 * Math.Pow(5500 / 1200.0, Math.Min(1, t / 0.06)), 1.5);
            fwip.Tick(noise.Next());
            double env = t < 0.008 ? t / 0.008 : Math.Exp(-(t - 0.008) / 0.02);
            double value = env * fwip.Band;
            float n = tap.Tick(noise.Next());
            if (i >= land) value += 0.6 * Math.Exp(-(t - 0.065) / 0.008) * n;
            buf[i] = (float)value;
        }
        Instruments.AddPartials(buf.AsSpan(land), new Instruments.Partial(190, 0.5, 0.025), new Instruments.Partial(420, 0.2, 0.015));
        Reverb.Apply(buf, size: 0.3, damping: 0.5, wet: 0.4f, scale: 0.4);
        return Clip(ClipNames.ResultCard, Dsp.Finish(buf, EffectPeak, 0.04));
    }

    /// <summary>A soft sung note: rounded wave, a slow bend of <paramref name="bend"/> semitones and a late vibrato.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private static void Hum(Span<float> into, double midi, double bend, double hold, double release)
    {
        int length = Math.Min(into.Length, S(hold + release));
        int holdEnd = S(hold), end = S(hold + release), attack = S(0.03);
        uint phase = 0, step = 0;
        double vibrato = 0;
        for (int i = 0; i < length; i++)
        {
            double t = T(i);
            if ((i & 15) == 0)
            {
                // Pitch moves slowly: worked out once every 16 samples.
                double u = Math.Clamp(t / (hold + release), 0, 1);
                double sag = bend * u * u * (3 - 2 * u);
                double depth = Math.Min(1, t / 0.15) * 0.004;
                step = WaveTable.Increment(Dsp.Hz(midi + sag) * (1 + depth * Math.Sin(vibrato)));
                vibrato += Dsp.TwoPi * 5.5 * 16 / SampleRate;
            }
            double env = i < attack ? Math.Sin(0.5 * Math.PI * i / attack)
                : i < holdEnd ? 1 : Math.Pow(1 - (i - holdEnd) / (double)(end - holdEnd), 2);
            phase += step;
            into[i] += (float)(env * WaveTable.Soft.Read(phase));
        }
    }

    /// <summary>The rest of a clip from a time on: where a note laid there plays.</summary>
    private static Span<float> From(float[] clip, double seconds) => clip.AsSpan(Math.Min(clip.Length, S(seconds)));

    private static AudioClip Clip(string name, float[] samples) => new(name, samples, SampleRate);

    private static float[] New(double seconds) => new float[Dsp.Samples(seconds)];

    private static int S(double seconds) => Dsp.Samples(seconds);

    private static double T(int sample) => sample / (double)SampleRate;
}
