using System.Diagnostics;
using SkiaSharp;

namespace Glimtide.Desktop.Tests;

/// <summary>Runs the real program (under a virtual X server when asked) and collects what it printed.</summary>
internal static class ProgramRun
{
    public sealed record Result(int ExitCode, string Stdout, string Stderr);

    public static string ProgramDll => Path.Combine(AppContext.BaseDirectory, "GlimtideBlocks.dll");

    public static bool HaveXvfb => FindOnPath("xvfb-run") != null;

    public static Result Run(IEnumerable<string> args, bool underXvfb, IDictionary<string, string?>? env = null, int timeoutSeconds = 90)
    {
        var dotnet = Environment.GetEnvironmentVariable("DOTNET_HOST_PATH") ?? "dotnet";
        if (!underXvfb) return RunFile(dotnet, new[] { ProgramDll }.Concat(args), env, timeoutSeconds);
        using var slot = WindowSlots.Take();
        return RunFile(FindOnPath("xvfb-run")!, new[] { "-a", "-s", "-screen 0 1280x1024x24", dotnet, ProgramDll }.Concat(args), env, timeoutSeconds);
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
