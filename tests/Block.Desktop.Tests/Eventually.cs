using System.Diagnostics;

namespace Glimtide.Desktop.Tests;

/// <summary>
/// Waits on a condition that sends no signal (a file written, a window's property set by the X
/// server) by looking again every little while, up to a deadline. A condition that does signal, a
/// line the game prints, is waited on through <see cref="RunningGame"/> instead.
/// </summary>
internal static class Eventually
{
    private static readonly TimeSpan Every = TimeSpan.FromMilliseconds(100);

    /// <summary>True as soon as <paramref name="condition"/> holds; false once <paramref name="limit"/> has passed without it.</summary>
    public static bool Holds(Func<bool> condition, TimeSpan limit)
    {
        var clock = Stopwatch.StartNew();
        while (!condition())
        {
            if (clock.Elapsed >= limit) return false;
            Thread.Sleep(Every);
        }
        return true;
    }

    /// <summary>The first value <paramref name="look"/> gives that is not null, or null once <paramref name="limit"/> has passed.</summary>
    public static T? Found<T>(Func<T?> look, TimeSpan limit) where T : class
    {
        T? found = null;
        Holds(() => (found = look()) != null, limit);
        return found;
    }
}
