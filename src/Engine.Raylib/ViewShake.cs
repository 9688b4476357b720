using System.Numerics;

namespace Glimtide.Engine.Raylib;

/// <summary>The desktop's vibration: the whole view shakes a few pixels for a moment, dying away.</summary>
internal sealed class ViewShake
{
    public const double Duration = 0.2;
    /// <summary>The farthest the view moves, in window pixels, at the start.</summary>
    public const float Amplitude = 6f;

    private double startedAt = double.NegativeInfinity;

    public void Start(double now) => startedAt = now;

    public bool IsActive(double now) => now - startedAt < Duration;

    /// <summary>The offset at <paramref name="now"/> (seconds on the same clock as <see cref="Start"/>).</summary>
    public Vector2 OffsetAt(double now)
    {
        double t = now - startedAt;
        if (t < 0 || t >= Duration) return Vector2.Zero;
        float decay = (float)(1 - t / Duration);
        // Per axis, so that the two together never pass the amplitude.
        float a = Amplitude * decay * decay / MathF.Sqrt(2f);
        // Two unrelated frequencies so the view wobbles rather than slides along a line.
        return new Vector2(a * MathF.Sin((float)(t * 2 * Math.PI * 31)), a * MathF.Sin((float)(t * 2 * Math.PI * 23 + 1.3)));
    }
}
