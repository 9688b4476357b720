using System.Diagnostics;
using System.Globalization;
using System.Runtime.InteropServices;

namespace Glimtide.WindowBench;

/// <summary>
/// One frame: the game thread's CPU and wall milliseconds, the bytes it allocated, whether it was
/// drawn, and of its CPU what went on input and the update (the rest went on drawing).
/// </summary>
internal readonly record struct Sample(double CpuMs, double WallMs, long Bytes, bool Drawn, double UpdateCpuMs = double.NaN);

internal static class Stats
{
    /// <summary>The nearest-rank percentile; NaN with no values.</summary>
    public static double Percentile(IEnumerable<double> values, double percent)
    {
        var v = values.Where(double.IsFinite).OrderBy(x => x).ToList();
        if (v.Count == 0) return double.NaN;
        int rank = (int)Math.Ceiling(percent / 100.0 * v.Count);
        return v[Math.Clamp(rank - 1, 0, v.Count - 1)];
    }

    /// <summary>The machine's load average over the last minute, as the figures are quoted with it.</summary>
    public static string LoadAverage()
    {
        try { return File.ReadAllText("/proc/loadavg").Split(' ')[0]; }
        catch (IOException) { return "unknown"; }
    }

    public static string F(double x, int decimals = 2) =>
        double.IsFinite(x) ? x.ToString("F" + decimals, CultureInfo.InvariantCulture) : "n/a";
}

/// <summary>CPU clocks: the calling thread's, and the whole process's (the software renderer's threads too).</summary>
internal static class Cpu
{
    public static double ThreadMs() => Glimtide.Engine.Raylib.ThreadCpuClock.NowMs();

    public static double ProcessMs()
    {
        using var self = Process.GetCurrentProcess();
        return self.TotalProcessorTime.TotalMilliseconds;
    }

    /// <summary>Resident memory now, in MiB.</summary>
    public static double ResidentMiB() => Environment.WorkingSet / (1024.0 * 1024.0);
}

/// <summary>Presses and moves through the X server's test extension, on a connection of our own, as a real device would send them.</summary>
internal sealed partial class XTest : IDisposable
{
    private readonly IntPtr display;

    private XTest(IntPtr display) => this.display = display;

    public static XTest? TryOpen()
    {
        try
        {
            var display = XOpenDisplay(IntPtr.Zero);
            if (display == IntPtr.Zero) return null;
            if (XTestQueryExtension(display, out _, out _, out _, out _) == 0)
            {
                XCloseDisplay(display);
                return null;
            }
            return new XTest(display);
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            return null;
        }
    }

    /// <summary>Moves the pointer to root-window pixels; returns once the server has it.</summary>
    public void MoveTo(int x, int y)
    {
        XTestFakeMotionEvent(display, -1, x, y, 0);
        XSync(display, 0);
    }

    /// <summary>Presses or releases the left button; returns once the server has it.</summary>
    public void Button(bool press)
    {
        XTestFakeButtonEvent(display, 1, press ? 1 : 0, 0);
        XSync(display, 0);
    }

    /// <summary>Presses or releases the left Shift key (nothing on the home screen); returns once the server has it.</summary>
    public void ShiftKey(bool press)
    {
        const ulong ShiftL = 0xffe1;
        XTestFakeKeyEvent(display, XKeysymToKeycode(display, ShiftL), press ? 1 : 0, 0);
        XSync(display, 0);
    }

    public void Dispose() => XCloseDisplay(display);

    [LibraryImport("libX11.so.6")]
    private static partial IntPtr XOpenDisplay(IntPtr name);

    [LibraryImport("libX11.so.6")]
    private static partial int XCloseDisplay(IntPtr display);

    [LibraryImport("libX11.so.6")]
    private static partial int XSync(IntPtr display, int discard);

    [LibraryImport("libXtst.so.6")]
    private static partial int XTestQueryExtension(IntPtr display, out int eventBase, out int errorBase, out int major, out int minor);

    [LibraryImport("libXtst.so.6")]
    private static partial int XTestFakeMotionEvent(IntPtr display, int screen, int x, int y, ulong delay);

    [LibraryImport("libX11.so.6")]
    private static partial byte XKeysymToKeycode(IntPtr display, ulong keysym);

    [LibraryImport("libXtst.so.6")]
    private static partial int XTestFakeKeyEvent(IntPtr display, uint keycode, int isPress, ulong delay);

    [LibraryImport("libXtst.so.6")]
    private static partial int XTestFakeButtonEvent(IntPtr display, uint button, int isPress, ulong delay);
}
