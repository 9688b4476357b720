namespace Glimtide.Art.Sound;

/// <summary>
/// The background loop: twelve bars of D major at 100 bpm (28.8 s). Two passes of I–V–vi–IV, then
/// vi–IV–I–V, whose V leads back into the opening I. Every note is mixed with its tail wrapped round
/// to the start and every effect runs in its steady state, so the buffer is one period of an endless
/// piece and the loop point is inaudible.
/// </summary>
internal static class BackgroundMusic
{
    private const int Beat = Dsp.Rate * 60 / 100; // 26460 samples: 100 bpm
    private const int Eighth = Beat / 2;
    private const int Bar = Beat * 4;
    private const int Bars = 12;
    public const int Length = Bar * Bars;

    // D, A, Bm, G: voiced close together so the pad moves smoothly.
    private static readonly int[][] ChordTones = { new[] { 57, 62, 66 }, new[] { 57, 61, 64 }, new[] { 54, 59, 62 }, new[] { 55, 59, 62 } };
    private static readonly int[] Roots = { 50, 45, 47, 43 };
    private static readonly int[] Sparkles = { 90, 88, 90, 86 };
    private static readonly int[] SparkleAnswers = { 86, 85, 86, 83 };
    private static readonly int[] Progression = { 0, 1, 2, 3, 0, 1, 2, 3, 2, 3, 0, 1 };

    // Melody, one row a bar, in pairs: eighth of the bar (0..7), MIDI note. Plain int arrays:
    // they load as a block of data, with no code to compile at start-up.
    private static readonly int[][] Melody =
    {
        // The tune.
        new[] { 0, 74, 1, 78, 2, 81, 4, 78, 5, 76, 6, 74 },
        new[] { 0, 73, 1, 76, 2, 81, 4, 79, 5, 78, 6, 76 },
        new[] { 0, 74, 1, 78, 2, 83, 4, 81, 5, 78, 6, 74 },
        new[] { 0, 71, 1, 74, 2, 79, 4, 78, 6, 76 },
        // The tune again, higher and busier.
        new[] { 0, 81, 1, 78, 2, 74, 3, 78, 4, 81, 6, 86 },
        new[] { 0, 85, 1, 81, 2, 76, 4, 81, 5, 83, 6, 85 },
        new[] { 0, 86, 2, 83, 3, 81, 4, 78, 6, 81, 7, 83 },
        new[] { 0, 83, 1, 81, 2, 79, 4, 78, 5, 76, 6, 74 },
        // The answer: sparser, then a run up that lands on the opening note.
        new[] { 0, 78, 2, 74, 3, 71, 4, 74, 6, 78 },
        new[] { 0, 79, 2, 83, 4, 81, 5, 79, 6, 74 },
        new[] { 0, 78, 1, 81, 2, 86, 4, 81, 6, 78 },
        new[] { 0, 76, 1, 78, 2, 76, 3, 73, 4, 69, 6, 73, 7, 76 },
    };

    // Bass, in triples: eighth of the bar, semitones above the root, length in eighths.
    private static readonly int[] BassLine = { 0, 0, 3, 3, 0, 1, 4, 7, 2, 6, 0, 2 };
    // The last bar walks up A, B, C# into the opening D.
    private static readonly int[] BassWalkUp = { 0, 0, 3, 3, 0, 1, 4, 2, 2, 6, 4, 2 };

    public static float[] Render()
    {
        // One buffer, built up in order: each effect runs over exactly what it should colour.
        var noise = new Noise(2024);
        var scratch = new Scratch();
        var mix = new float[Length];

        RenderMelody(mix, scratch, ref noise);
        new Echo(Beat * 3 / 4, feedback: 0.3, mix: 0.24, darkness: 0.55).Run(mix, looped: true);

        RenderPad(mix, scratch);
        RenderSparkles(mix, scratch, ref noise);
        RenderPercussion(mix, ref noise);
        new Reverb(size: 0.72, damping: 0.45).AddTo(mix, mix, 0.9f, looped: true);

        // Bass and kick join after the room, so the low end stays tight.
        RenderKicks(mix);
        RenderBass(mix, scratch);
        new OnePoleLowPass(7500).Run(mix, looped: true);

        // Not the DC blocker: subtracting the mean keeps the buffer exactly periodic.
        Dsp.RemoveMean(mix);
        Dsp.Normalize(mix, 0.6f);
        return mix;
    }

    private static int At(int bar, int eighth) => bar * Bar + eighth * Eighth;

    /// <summary>
    /// Where each distinct note plays. Each is then rendered once, into the shared scratch buffer,
    /// and laid at all its places before the next: a few hundred kilobytes instead of a buffer a note.
    /// </summary>
    private sealed class Sheet
    {
        private readonly Dictionary<int, List<Play>> plays = new();

        public void Add(int note, int at, float gain)
        {
            if (!plays.TryGetValue(note, out var list)) plays[note] = list = new List<Play>();
            list.Add(new Play(at, gain));
        }

        public void Lay(float[] mix, Scratch scratch, Func<int, Scratch, Span<float>> render)
        {
            foreach (var entry in plays)
            {
                var sound = render(entry.Key, scratch);
                foreach (var play in entry.Value) Dsp.Mix(mix, sound, play.At, play.Gain, wrap: true);
            }
        }

        // A class, not a struct: lists of it share code the runtime already has compiled.
        private sealed record Play(int At, float Gain);
    }

    private static void RenderMelody(float[] mix, Scratch scratch, ref Noise noise)
    {
        var sheet = new Sheet();
        for (int bar = 0; bar < Bars; bar++)
        {
            var row = Melody[bar];
            for (int k = 0; k < row.Length; k += 2)
            {
                // A player's hands: downbeats a touch stronger, nothing exactly on the grid.
                bool onBeat = row[k] % 2 == 0;
                float velocity = (onBeat ? 1f : 0.82f) + 0.08f * noise.Next();
                int jitter = (int)(noise.Next() * Dsp.Rate * 0.004);
                sheet.Add(row[k + 1], At(bar, row[k]) + jitter, 0.36f * velocity);
            }
        }
        sheet.Lay(mix, scratch, static (note, scratch) =>
        {
            var sound = scratch.Take(Dsp.Samples(1.7));
            Instruments.Marimba(sound, note);
            return Dsp.FadeOut(sound, Dsp.Samples(0.05));
        });
    }

    private static void RenderPad(float[] mix, Scratch scratch)
    {
        // Chords share notes, so the sheet renders each pitch once.
        var sheet = new Sheet();
        for (int bar = 0; bar < Bars; bar++)
            foreach (int note in ChordTones[Progression[bar]])
                sheet.Add(note, At(bar, 0), bar < 4 ? 0.1f : 0.12f);
        sheet.Lay(mix, scratch, static (note, scratch) =>
        {
            var sound = scratch.Take(Bar + Dsp.Samples(1.0));
            Instruments.Pad(sound, note, hold: Bar / (double)Dsp.Rate, attack: 0.45, release: 1.0, cutoff: 1600);
            return sound;
        });
    }

    private static void RenderSparkles(float[] mix, Scratch scratch, ref Noise noise)
    {
        // A soft chime over each bar of the second half, and a second one in the answer.
        var sheet = new Sheet();
        for (int bar = 4; bar < Bars; bar++)
        {
            int chord = Progression[bar];
            sheet.Add(Sparkles[chord], At(bar, 0) + (int)(noise.Next() * 80), 0.09f);
            if (bar >= 8) sheet.Add(SparkleAnswers[chord], At(bar, 5) + (int)(noise.Next() * 80), 0.06f);
        }
        sheet.Lay(mix, scratch, static (note, scratch) =>
        {
            var sound = scratch.Take(Dsp.Samples(2.7));
            Instruments.Chime(sound, note, tau: 0.6);
            return Dsp.FadeOut(sound, Dsp.Samples(0.05));
        });
    }

    private static void RenderPercussion(float[] mix, ref Noise noise)
    {
        var shakers = new float[4][];
        for (int i = 0; i < shakers.Length; i++) Instruments.Shaker(shakers[i] = new float[Dsp.Samples(0.2)], (uint)(11 + i * 7919));
        var snaps = new[] { new float[Dsp.Samples(0.3)], new float[Dsp.Samples(0.3)] };
        Instruments.Snap(snaps[0], 5);
        Instruments.Snap(snaps[1], 6);

        for (int bar = 0; bar < Bars; bar++)
        {
            if (bar >= 4)
            {
                Dsp.Mix(mix, snaps[0], At(bar, 2), 0.12f, wrap: true);
                Dsp.Mix(mix, snaps[1], At(bar, 6), 0.12f, wrap: true);
            }
            // Eighths, offbeats leaning; the last beat of the loop rolls in sixteenths.
            bool fill = bar == Bars - 1;
            int steps = fill ? 10 : 8;
            for (int s = 0; s < steps; s++)
            {
                int at = fill && s >= 6 ? At(bar, 6) + (s - 6) * Eighth / 2 : At(bar, s);
                bool offbeat = s % 2 == 1;
                float gain = (offbeat ? 0.3f : 0.16f) * (1 + 0.15f * noise.Next());
                Dsp.Mix(mix, shakers[(bar * 8 + s) % shakers.Length], at, gain, wrap: true);
            }
        }
    }

    private static void RenderKicks(float[] mix)
    {
        var kick = new float[Dsp.Samples(0.5)];
        Instruments.Kick(kick);
        for (int bar = 0; bar < Bars; bar++)
        {
            Dsp.Mix(mix, kick, At(bar, 0), 0.36f, wrap: true);
            Dsp.Mix(mix, kick, At(bar, 4), 0.26f, wrap: true);
        }
    }

    private static void RenderBass(float[] mix, Scratch scratch)
    {
        // A note is its pitch and its length in eighths, packed in one key.
        var sheet = new Sheet();
        for (int bar = 0; bar < Bars; bar++)
        {
            int root = Roots[Progression[bar]];
            var line = bar == Bars - 1 ? BassWalkUp : BassLine;
            for (int k = 0; k < line.Length; k += 3)
                sheet.Add((root + line[k + 1]) * 16 + line[k + 2], At(bar, line[k]), line[k] % 2 == 0 ? 0.22f : 0.16f);
        }
        sheet.Lay(mix, scratch, static (key, scratch) =>
        {
            // Held for its length less a breath, then damped.
            var sound = scratch.Take(key % 16 * Eighth - Dsp.Samples(0.03) + Dsp.Samples(0.07));
            Instruments.Bass(sound, key / 16);
            return Dsp.FadeOut(sound, Dsp.Samples(0.07));
        });
    }
}
