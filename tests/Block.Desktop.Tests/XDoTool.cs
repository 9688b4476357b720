using System.Diagnostics;
using System.Globalization;

namespace Glimtide.Desktop.Tests;

/// <summary>Drives a window on a virtual display as a player's mouse would, through xdotool.</summary>
internal sealed class XDoTool(VirtualDisplay display, string window)
{
    public static bool IsInstalled => ProgramRun.FindOnPath("xdotool") != null;

    /// <summary>The visible window with that title, once it is there.</summary>
    public static XDoTool WaitForWindow(VirtualDisplay display, string title, TimeSpan timeout)
    {
        var id = Eventually.Found(() => Run(display, "search", "--onlyvisible", "--name", title).Split('\n', StringSplitOptions.RemoveEmptyEntries).LastOrDefault(), timeout);
        if (id != null) return new XDoTool(display, id);
        throw new TimeoutException($"no window named '{title}' after {timeout.TotalSeconds} s");
    }

    /// <summary>A press and release at a point of the window (window pixels), each held over a few frames.</summary>
    public void Click(int x, int y)
    {
        Move(x, y);
        Run(display, "mousedown", "1");
        Thread.Sleep(100);
        Run(display, "mouseup", "1");
    }

    public void Drag((int X, int Y) from, (int X, int Y) to, int steps = 8)
    {
        Move(from.X, from.Y);
        Run(display, "mousedown", "1");
        Thread.Sleep(100);
        for (int step = 1; step <= steps; step++)
        {
            MoveNow(from.X + (to.X - from.X) * step / steps, from.Y + (to.Y - from.Y) * step / steps);
            Thread.Sleep(50);
        }
        Thread.Sleep(100);
        Run(display, "mouseup", "1");
    }

    // The move lands a frame before the press: the game polls once a frame.
    private void Move(int x, int y)
    {
        MoveNow(x, y);
        Thread.Sleep(100);
    }

    private void MoveNow(int x, int y) =>
        Run(display, "mousemove", "--window", window, x.ToString(CultureInfo.InvariantCulture), y.ToString(CultureInfo.InvariantCulture));

    /// <summary>The window's id, waiting until it exists (plain search: the window may still be hidden).</summary>
    public static string FindWindow(VirtualDisplay display, string title = "Glimtide")
    {
        string id = Run(display, "search", "--sync", "--name", title).Split('\n', StringSplitOptions.RemoveEmptyEntries).FirstOrDefault() ?? "";
        Assert.False(string.IsNullOrWhiteSpace(id), "the game's window was not found");
        return id.Trim();
    }

    /// <summary>Keys typed one by one with plain XTEST events, to whichever window has the focus.</summary>
    public static void Keys(VirtualDisplay display, params string[] keys)
    {
        foreach (var key in keys)
        {
            Run(display, "key", "--delay", "0", key);
            // A key a frame or so apart, as a quick player types.
            Thread.Sleep(60);
        }
    }

    /// <summary>Runs one xdotool command on the display and returns what it printed.</summary>
    public static string Run(VirtualDisplay display, params string[] args)
    {
        var psi = new ProcessStartInfo(ProgramRun.FindOnPath("xdotool")!)
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        psi.Environment["DISPLAY"] = display.Name;
        foreach (var a in args) psi.ArgumentList.Add(a);
        using var p = Process.Start(psi)!;
        var stderr = p.StandardError.ReadToEndAsync();
        var stdout = p.StandardOutput.ReadToEnd();
        if (!p.WaitForExit(10_000))
        {
            p.Kill();
            throw new TimeoutException("xdotool " + string.Join(' ', args) + " hung");
        }
        _ = stderr.Result;
        return stdout;
    }
}
