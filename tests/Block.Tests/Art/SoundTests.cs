/*
 * Checks the generated sounds as signals, as a named set and as WAV output. The clips are made on
 * first use, shared by the tests and looked up by name through Clip. The signal tests measure
 * length, peak, loudness, offset, silence at the ends and the music's loop point. The others
 * compare the set with the names the game uses, make it a second time to prove it repeatable, and
 * read a written WAV byte by byte.
 */
using System.Buffers.Binary;
using Glimtide.Art;
using Glimtide.Engine.Audio;
using Glimtide.Engine.Hosting;

namespace Glimtide.Tests.Art;

public sealed class SoundTests
{
    // Made once for the class: every test reads the same set.
    private static readonly Lazy<IReadOnlyList<AudioClip>> Clips = new(GameSounds.CreateAll);

    /// <summary>
    /// Single throws for a missing name and for a duplicate, so each lookup also checks that the
    /// name is unique.
    /// </summary>
    private static AudioClip Clip(string name) => Clips.Value.Single(c => c.Name == name);

    [Theory]
    [InlineData("BGM", 20.0, 60.0)]
    [InlineData("Button", 0.06, 0.09)]
    [InlineData("Clear", 0.15, 0.25)]
    [InlineData("LevelStart", 0.6, 0.9)]
    [InlineData("Refresh", 0.3, 0.5)]
    [InlineData("Win", 1.2, 1.8)]
    [InlineData("Won", 1.0, 1.5)]
    [InlineData("WaterCard", 0.08, 0.3)]
    [InlineData("Error", 0.15, 0.5)]
    [InlineData("Click", 0.02, 0.08)]
    [InlineData("Lose", 0.6, 1.5)]
    [InlineData("ResultCard", 0.1, 0.3)]
    public void A_clip_has_its_length_sound_within_range_and_no_offset(string name, double minSeconds, double maxSeconds)
    {
        var clip = Clip(name);
        var s = clip.Samples;
        Assert.Equal(44100, clip.SampleRate);
        Assert.InRange(clip.Duration, minSeconds, maxSeconds);

        // One pass gathers what the checks below need: the sum for the mean offset, the squares
        // for the loudness and the largest magnitude for the peak.
        double sum = 0, squares = 0, peak = 0;
        foreach (float x in s)
        {
            Assert.True(float.IsFinite(x));
            sum += x;
            squares += x * x;
            peak = Math.Max(peak, Math.Abs(x));
        }
        Assert.InRange(peak, 0.5, 0.9); // normalised with headroom, never clipped
        Assert.True(Math.Sqrt(squares / s.Length) > 0.05, "too quiet to be a sound");
        // A mean away from zero is a constant offset, which uses up headroom and can be heard as a
        // click when the clip starts or stops.
        Assert.InRange(sum / s.Length, -0.005, 0.005);
    }

    [Theory]
    [InlineData("Button")]
    [InlineData("Clear")]
    [InlineData("LevelStart")]
    [InlineData("Refresh")]
    [InlineData("Win")]
    [InlineData("Won")]
    [InlineData("WaterCard")]
    [InlineData("Error")]
    [InlineData("Click")]
    [InlineData("Lose")]
    [InlineData("ResultCard")]
    public void An_effect_starts_and_ends_in_silence_so_it_does_not_click(string name)
    {
        var s = Clip(name).Samples;
        Assert.InRange(s[0], -0.01f, 0.01f);
        Assert.InRange(s[^1], -0.01f, 0.01f);
        // The last millisecond has died away rather than being cut off.
        Assert.All(s[^44..], x => Assert.InRange(x, -0.02f, 0.02f));
    }

    [Fact]
    public void Every_sound_the_game_plays_has_exactly_one_clip_and_all_are_registered()
    {
        // Every name the game can ask for, the enumeration's among them, has its clip.
        Assert.Subset(ClipNames.All.ToHashSet(), Enum.GetNames<SoundName>().Where(n => n != nameof(SoundName.None)).ToHashSet());
        // Sorting ignores the order but keeps duplicates, so a clip made twice gives a longer
        // array and fails.
        var expected = ClipNames.All.Order().ToArray();
        Assert.Equal(expected, Clips.Value.Select(c => c.Name).Order().ToArray());

        using var host = HeadlessHost.CreateTemporary();
        GameSounds.RegisterAll(host.Audio);
        Assert.Equal(expected, host.Audio.ClipNames.Order().ToArray());
        Assert.Equal(Clip("Win").Samples, host.Audio.FindClip("Win")!.Samples);
    }

    [Fact]
    public void Every_run_makes_the_same_sounds()
    {
        var again = GameSounds.CreateAll();
        // Equal counts keep the index below within both lists.
        Assert.Equal(Clips.Value.Count, again.Count);
        for (int i = 0; i < again.Count; i++)
        {
            Assert.Equal(Clips.Value[i].Name, again[i].Name);
            Assert.True(Clips.Value[i].Samples.AsSpan().SequenceEqual(again[i].Samples), again[i].Name + " differs between runs");
        }
    }

    [Fact]
    public void The_music_loops_without_a_click_or_a_jump_in_level()
    {
        var s = Clip("BGM").Samples;
        Assert.InRange(s.Max(x => Math.Abs(x)), 0.55f, 0.65f); // sits under the effects

        // Across the loop point the signal moves no more than it does almost everywhere else.
        var steps = new float[s.Length - 1];
        for (int i = 1; i < s.Length; i++) steps[i - 1] = Math.Abs(s[i] - s[i - 1]);
        Array.Sort(steps);
        // After sorting, this is the step that about 99 percent of the steps do not exceed; of
        // 1000 steps it is the one at index 990.
        float typical = steps[(int)(steps.Length * 0.99)];
        // Going from the last sample to the first is the step heard when the music repeats.
        Assert.True(Math.Abs(s[0] - s[^1]) <= typical, $"seam step {Math.Abs(s[0] - s[^1])} above the 99th percentile {typical}");

        // Tails ring on into the start: the first and last 100 ms carry similar energy.
        int window = 4410;
        double last = Rms(s.AsSpan(s.Length - window)), first = Rms(s.AsSpan(0, window));
        // The limits mirror each other, as 1 / 2.5 = 0.4: either end may be the louder by the same
        // factor.
        Assert.InRange(first / last, 0.4, 2.5);
        // Two nearly silent ends would pass the ratio, so the start also needs a level of its own.
        Assert.True(first > 0.03, "the loop starts from silence: tails are not wrapped round");
    }

    [Fact]
    public void Wav_holds_the_clip_as_16_bit_mono_pcm()
    {
        // The samples cover zero, half and full scale in both signs, and one value beyond. The
        // rate differs from the game's 44100, so a fixed rate in the writer would show.
        var clip = new AudioClip("Test", new[] { 0f, 0.5f, -0.5f, 1f, -1f, 2f }, 22050);
        using var stream = new MemoryStream();
        WavWriter.Write(clip, stream);
        var b = stream.ToArray();

        // A header of 44 bytes, then six samples of two bytes each.
        Assert.Equal(44 + 12, b.Length);
        Assert.Equal("RIFF", System.Text.Encoding.ASCII.GetString(b, 0, 4));
        // The RIFF size leaves out its own first 8 bytes: 56 - 8 = 48.
        Assert.Equal(b.Length - 8, BinaryPrimitives.ReadInt32LittleEndian(b.AsSpan(4)));
        Assert.Equal("WAVEfmt ", System.Text.Encoding.ASCII.GetString(b, 8, 8));
        Assert.Equal(1, BinaryPrimitives.ReadInt16LittleEndian(b.AsSpan(20)));     // PCM
        Assert.Equal(1, BinaryPrimitives.ReadInt16LittleEndian(b.AsSpan(22)));     // mono
        Assert.Equal(22050, BinaryPrimitives.ReadInt32LittleEndian(b.AsSpan(24)));
        Assert.Equal(44100, BinaryPrimitives.ReadInt32LittleEndian(b.AsSpan(28))); // bytes a second
        Assert.Equal(16, BinaryPrimitives.ReadInt16LittleEndian(b.AsSpan(34)));
        Assert.Equal("data", System.Text.Encoding.ASCII.GetString(b, 36, 4));
        Assert.Equal(12, BinaryPrimitives.ReadInt32LittleEndian(b.AsSpan(40)));
        var pcm = Enumerable.Range(0, 6).Select(i => BinaryPrimitives.ReadInt16LittleEndian(b.AsSpan(44 + 2 * i))).ToArray();
        // Full scale is 32767 in both directions: 0.5 gives 16383.5, rounded away from zero to
        // 16384, and -1 gives -32767 rather than -32768.
        Assert.Equal(new short[] { 0, 16384, -16384, 32767, -32767, 32767 }, pcm); // beyond full scale is clamped
    }

    private static double Rms(ReadOnlySpan<float> s)
    {
        double q = 0;
        foreach (float x in s) q += x * x;
        return Math.Sqrt(q / s.Length);
    }
}
