namespace Glimtide.Engine.Time;

/// <summary>The host's clock, advanced once per frame by the frame loop.</summary>
public sealed class Clock : IClock
{
    private float timeScale = 1f;

    public double Time { get; private set; }

    public double RealTime { get; private set; }

    public float DeltaTime { get; private set; }

    public float RealDeltaTime { get; private set; }

    public long FrameCount { get; private set; }

    public float TimeScale
    {
        get => timeScale;
        set => timeScale = value < 0 ? 0 : value;
    }

    /// <summary>Starts a new frame that took <paramref name="realSeconds"/> of real time.</summary>
    internal void BeginFrame(double realSeconds)
    {
        if (realSeconds < 0) realSeconds = 0;
        FrameCount++;
        RealDeltaTime = (float)realSeconds;
        RealTime += realSeconds;
        double scaled = realSeconds * timeScale;
        DeltaTime = (float)scaled;
        Time += scaled;
    }
}
