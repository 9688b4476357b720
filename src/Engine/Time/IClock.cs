namespace Glimtide.Engine.Time;

/// <summary>
/// The one clock everything that waits reads. Game time is scaled by <see cref="TimeScale"/>;
/// real time is not. Nothing in the engine or the game reads the wall clock for timing.
/// </summary>
public interface IClock
{
    /// <summary>Scaled seconds since the host started.</summary>
    double Time { get; }

    /// <summary>Unscaled seconds since the host started.</summary>
    double RealTime { get; }

    /// <summary>Scaled seconds of the current frame.</summary>
    float DeltaTime { get; }

    /// <summary>Unscaled seconds of the current frame.</summary>
    float RealDeltaTime { get; }

    long FrameCount { get; }

    float TimeScale { get; set; }
}
