namespace Glimtide.Engine.Time;

/// <summary>
/// The one door to the real date and time. Everything that needs a date (a log line's stamp, a
/// saved photo's name) asks the host's wall clock, which tests can replace; the game's own timing
/// runs on <see cref="IClock"/>.
/// </summary>
public static class WallClock
{
#pragma warning disable RS0030 // the single place the system's clock is taken
    public static TimeProvider System { get; } = TimeProvider.System;
#pragma warning restore RS0030
}
