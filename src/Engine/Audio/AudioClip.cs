/*
 * Holds sound samples with their rate, and rejects a rate of zero or below at construction so that
 * Duration can divide by it.
 */
namespace Glimtide.Engine.Audio;

/// <summary>A named sound: mono samples in -1..1 at a sample rate.</summary>
public sealed class AudioClip
{
    public AudioClip(string name, float[] samples, int sampleRate = 44100)
    {
        if (sampleRate <= 0) throw new ArgumentOutOfRangeException(nameof(sampleRate));
        Name = name;
        Samples = samples;
        SampleRate = sampleRate;
    }

    public string Name { get; }

    public float[] Samples { get; }

    public int SampleRate { get; }

    /// <summary>
    /// In seconds: 22050 samples at 44100 give 0.5.
    /// </summary>
    public double Duration => Samples.Length / (double)SampleRate;

    public override string ToString() => Name;
}
