using System.Diagnostics;
using SkiaSharp;

namespace Glimtide.Desktop.Tests;

/// <summary>Runs the real program (under a virtual X server when asked) and collects what it printed.</summary>
internal static class ProgramRun
{
    public sealed record Result(int ExitCode, string Stdout, string Stderr);

    public static string ProgramDll => Path.Combine(AppContext.BaseDirectory, "GlimtideBlocks.dll");

    /// <summary>The screen browser, which drives the real game to a screen and shoots it.</summary>
    public static string BrowserDll => Path.Combine(AppContext.BaseDirectory, "ScreenBrowser.dll");

    public static bool HaveXvfb => FindOnPath("xvfb-run") != null;

    public static Result Run(IEnumerable<string> args, bool underXvfb, IDictionary<string, string?>? env = null, int timeoutSeconds = 90)
    {
        var dotnet = Environment.GetEnvironmentVariable("DOTNET_HOST_PATH") ?? "dotnet";
        if (!underXvfb) return RunFile(dotnet, new[] { ProgramDll }.Concat(args), env, timeoutSeconds);
        return RunOnDisplay(dotnet, new[] { ProgramDll }.Concat(args), env, timeoutSeconds: timeoutSeconds);
    }

    /// <summary>
    /// Runs a program to its end on an X server of its own, which picks its display itself: two
    /// xvfb-run -a started at once can pick the same number, and one of them fails before the game runs.
    /// </summary>
    public static Result RunOnDisplay(string file, IEnumerable<string> args, IDictionary<string, string?>? env = null, string screen = "1280x1024x24", int timeoutSeconds = 90)
    {
        using var display = VirtualDisplay.Start(screen);
        var withDisplay = new Dictionary<string, string?>(env ?? new Dictionary<string, string?>()) { ["DISPLAY"] = display.Name, ["WAYLAND_DISPLAY"] = null };
        return RunFile(file, args, withDisplay, timeoutSeconds);
    }

    /// <summary>Runs a program to its end and collects what it printed; a null value in <paramref name="env"/> removes the variable.</summary>
    public static Result RunFile(string file, IEnumerable<string> args, IDictionary<string, string?>? env = null, int timeoutSeconds = 60)
    {
        var psi = new ProcessStartInfo(file) { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        foreach (var a in args) psi.ArgumentList.Add(a);
        if (env != null)
            foreach (var (k, v) in env)
            {
                if (v == null) psi.Environment.Remove(k);
                else psi.Environment[k] = v;
            }
        using var p = Process.Start(psi)!;
        var stdout = p.StandardOutput.ReadToEndAsync();
        var stderr = p.StandardError.ReadToEndAsync();
        if (!p.WaitForExit(timeoutSeconds * 1000))
        {
            p.Kill(entireProcessTree: true);
            p.WaitForExit();
            throw new TimeoutException($"{file} did not finish in {timeoutSeconds} s: {stderr.Result}");
        }
        return new Result(p.ExitCode, stdout.Result, stderr.Result);
    }

    public static string? FindOnPath(string name)
    {
        foreach (var dir in (Environment.GetEnvironmentVariable("PATH") ?? "").Split(':'))
        {
            var candidate = Path.Combine(dir, name);
            if (File.Exists(candidate)) return candidate;
        }
        return null;
    }

    /// <summary>The average colour of a region given in fractions of the picture (0..1 from the top-left).</summary>
    public static SKColor Average(SKBitmap bitmap, double left, double top, double right, double bottom)
    {
        int x0 = (int)(left * bitmap.Width), x1 = (int)(right * bitmap.Width);
        int y0 = (int)(top * bitmap.Height), y1 = (int)(bottom * bitmap.Height);
        long r = 0, g = 0, b = 0, n = 0;
        for (int y = y0; y < y1; y++)
            for (int x = x0; x < x1; x++)
            {
                var c = bitmap.GetPixel(x, y);
                r += c.Red;
                g += c.Green;
                b += c.Blue;
                n++;
            }
        return new SKColor((byte)(r / n), (byte)(g / n), (byte)(b / n));
    }
}
