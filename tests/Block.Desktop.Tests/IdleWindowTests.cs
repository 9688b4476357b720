using System.Globalization;
using System.Runtime.InteropServices;

namespace Glimtide.Desktop.Tests;

/// <summary>
/// A still screen is not drawn again while nothing changes on it, past the 5 s the game used to
/// redraw it by; once its window is exposed (as when a window over it goes) it is drawn at once.
/// </summary>
[Trait("Category", "Window")]
public sealed class IdleWindowTests : IDisposable
{
    private readonly string dataDir = Path.Combine(Path.GetTempPath(), "glimtide-idle-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        try { Directory.Delete(dataDir, recursive: true); } catch (IOException) { } catch (UnauthorizedAccessException) { }
    }

    [SkippableFact]
    public void A_still_home_screen_is_drawn_again_only_when_its_window_is_exposed()
    {
        Skip.If(VirtualDisplay.ServerPath == null || ProgramRun.FindOnPath("xdotool") == null, "Xvfb and xdotool are needed");
        Skip.IfNot(OperatingSystem.IsLinux(), "X servers are Linux here");
        using var display = VirtualDisplay.Start();
        using var game = RunningGame.Start(display, ["--data-dir", dataDir, "--bench-screen", "home", .. DrawnContent.CacheSwitch]);
        game.WaitForLine("exposures are heard", 120);
        Assert.True(Wait(() => game.LastOutput("bench: settled") != null, 120), "the home screen never settled:\n" + game.Stderr);

        long still = FramesDrawn(game);
        Thread.Sleep(TimeSpan.FromSeconds(6.5));
        Assert.Equal(still, FramesDrawn(game));

        var window = ulong.Parse(XDoTool.FindWindow(display), CultureInfo.InvariantCulture);
        Expose(display.Name, window);
        Assert.True(Wait(() => FramesDrawn(game) > still, 10), "the exposed window was not drawn again:\n" + game.Stderr);
    }

    /// <summary>Frames drawn so far, from the memory report the bench screen prints when asked.</summary>
    private static long FramesDrawn(RunningGame game)
    {
        string? before = game.LastOutput("bench: memory");
        game.Signal(10); // SIGUSR1
        string? line = null;
        Assert.True(Wait(() => (line = game.LastOutput("bench: memory")) != null && line != before, 10), "no memory report:\n" + game.Stderr);
        var match = System.Text.RegularExpressions.Regex.Match(line!, @"frames_drawn=(\d+)");
        Assert.True(match.Success, line);
        return long.Parse(match.Groups[1].Value, CultureInfo.InvariantCulture);
    }

    private static bool Wait(Func<bool> done, double seconds)
    {
        var deadline = DateTime.UtcNow.AddSeconds(seconds);
        while (!done())
        {
            if (DateTime.UtcNow > deadline) return false;
            Thread.Sleep(50);
        }
        return true;
    }

    /// <summary>What the X server sends when a window's picture is lost: an Expose event to every client that listens.</summary>
    private static void Expose(string displayName, ulong window)
    {
        var display = XOpenDisplay(displayName);
        Assert.NotEqual(IntPtr.Zero, display);
        try
        {
            XClearArea(display, (nuint)window, 0, 0, 0, 0, exposures: 1);
            XFlush(display);
        }
        finally
        {
            XCloseDisplay(display);
        }
    }

    [DllImport("libX11.so.6")]
    private static extern IntPtr XOpenDisplay([MarshalAs(UnmanagedType.LPUTF8Str)] string name);

    [DllImport("libX11.so.6")]
    private static extern int XCloseDisplay(IntPtr display);

    [DllImport("libX11.so.6")]
    private static extern int XClearArea(IntPtr display, nuint window, int x, int y, uint width, uint height, int exposures);

    [DllImport("libX11.so.6")]
    private static extern int XFlush(IntPtr display);
}
