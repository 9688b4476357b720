using System.Collections.Concurrent;
using System.Diagnostics;
using System.Runtime.InteropServices;

namespace Glimtide.Desktop.Tests;

/// <summary>An X server of the test's own, so that a test can kill it under a running game.</summary>
internal sealed class VirtualDisplay : IDisposable
{
    private readonly Process server;
    private readonly IDisposable slot;

    private VirtualDisplay(Process server, string name, IDisposable slot)
    {
        this.server = server;
        Name = name;
        this.slot = slot;
    }

    /// <summary>The DISPLAY value, e.g. ":3".</summary>
    public string Name { get; }

    public static string? ServerPath => ProgramRun.FindOnPath("Xvfb");

    /// <param name="screen">The screen's size and depth.</param>
    /// <param name="keepSettings">
    /// Keep the root window's properties (such as the X resources a test sets) when the last client
    /// leaves; by default the server resets then.
    /// </param>
    public static VirtualDisplay Start(string screen = "1280x1024x24", bool keepSettings = false)
    {
        // A display is taken for one game (and the short runs beside it): it holds a window slot.
        var slot = WindowSlots.Take();
        try
        {
            return StartServer(screen, keepSettings, slot);
        }
        catch
        {
            slot.Dispose();
            throw;
        }
    }

    private static VirtualDisplay StartServer(string screen, bool keepSettings, IDisposable slot)
    {
        var psi = new ProcessStartInfo(ServerPath ?? throw new InvalidOperationException("no Xvfb"))
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        // -displayfd: the server picks a free display and prints its number once it accepts connections.
        foreach (var a in new[] { "-displayfd", "1", "-screen", "0", screen, "-nolisten", "tcp" }) psi.ArgumentList.Add(a);
        if (keepSettings) psi.ArgumentList.Add("-noreset");
        var p = Process.Start(psi)!;
        p.ErrorDataReceived += (_, _) => { };
        p.BeginErrorReadLine();
        var line = p.StandardOutput.ReadLineAsync();
        if (!line.Wait(TimeSpan.FromSeconds(30)) || string.IsNullOrWhiteSpace(line.Result))
        {
            p.Kill();
            p.Dispose();
            throw new TimeoutException("Xvfb did not say which display it serves");
        }
        return new VirtualDisplay(p, ":" + line.Result.Trim(), slot);
    }

    /// <summary>The server dies at once, as when a session ends or the X server crashes.</summary>
    public void Kill()
    {
        if (server.HasExited) return;
        server.Kill();
        server.WaitForExit();
    }

    public void Dispose()
    {
        Kill();
        server.Dispose();
        slot.Dispose();
    }
}

/// <summary>The real program running in the background on a display, with what it prints collected as it comes.</summary>
internal sealed class RunningGame : IDisposable
{
    public const int SigHup = 1, SigInt = 2, SigQuit = 3, SigKill = 9, SigTerm = 15;

    private readonly Process process;
    private readonly ConcurrentQueue<string> stderr = new();
    private readonly ConcurrentQueue<string> stdout = new();
    private readonly SemaphoreSlim lineArrived = new(0);

    private RunningGame(Process process)
    {
        this.process = process;
        process.OutputDataReceived += (_, e) =>
        {
            if (e.Data != null) stdout.Enqueue(e.Data);
        };
        process.ErrorDataReceived += (_, e) =>
        {
            if (e.Data == null) return;
            stderr.Enqueue(e.Data);
            lineArrived.Release();
        };
        process.BeginOutputReadLine();
        process.BeginErrorReadLine();
    }

    public static RunningGame Start(VirtualDisplay display, params string[] args) => Start(display, null, args);

    /// <param name="env">Variables set for the game; a null value removes one.</param>
    public static RunningGame Start(VirtualDisplay display, IDictionary<string, string?>? env, params string[] args)
    {
        var dotnet = Environment.GetEnvironmentVariable("DOTNET_HOST_PATH") ?? "dotnet";
        var psi = new ProcessStartInfo(CanResetSignals ? "env" : dotnet)
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        if (CanResetSignals)
        {
            // A run started in the background inherits SIGINT and SIGQUIT ignored, and the runtime
            // leaves an ignored signal alone, as a background job should: start the game as a
            // terminal would, with their default handling.
            psi.ArgumentList.Add("--default-signal=INT,QUIT");
            psi.ArgumentList.Add(dotnet);
        }
        psi.ArgumentList.Add(ProgramRun.ProgramDll);
        foreach (var a in args) psi.ArgumentList.Add(a);
        psi.Environment["DISPLAY"] = display.Name;
        psi.Environment.Remove("WAYLAND_DISPLAY");
        foreach (var (k, v) in env ?? new Dictionary<string, string?>())
        {
            if (v == null) psi.Environment.Remove(k);
            else psi.Environment[k] = v;
        }
        return new RunningGame(Process.Start(psi)!);
    }

    /// <summary>Another program than the game's own build (a bundle's, or one run through a loader), on the display.</summary>
    /// <param name="env">Variables set for it; a null value removes one.</param>
    public static RunningGame StartFile(VirtualDisplay display, string file, IEnumerable<string> args, IDictionary<string, string?> env, string? workingDirectory = null)
    {
        var psi = new ProcessStartInfo(file)
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
            WorkingDirectory = workingDirectory ?? "",
        };
        foreach (var a in args) psi.ArgumentList.Add(a);
        psi.Environment["DISPLAY"] = display.Name;
        psi.Environment.Remove("WAYLAND_DISPLAY");
        foreach (var (k, v) in env)
        {
            if (v == null) psi.Environment.Remove(k);
            else psi.Environment[k] = v;
        }
        return new RunningGame(Process.Start(psi)!);
    }

    private static readonly Lazy<bool> canResetSignals = new(static () =>
    {
        try
        {
            var psi = new ProcessStartInfo("env") { UseShellExecute = false, RedirectStandardError = true, RedirectStandardOutput = true };
            foreach (var a in new[] { "--default-signal=INT,QUIT", "true" }) psi.ArgumentList.Add(a);
            using var p = Process.Start(psi)!;
            p.WaitForExit(10_000);
            return p.ExitCode == 0;
        }
        catch (System.ComponentModel.Win32Exception) { return false; }
    });

    private static bool CanResetSignals => canResetSignals.Value;

    public bool HasExited => process.HasExited;

    public string Stderr => string.Join("\n", stderr);

    /// <summary>The last line printed to standard output that starts with <paramref name="start"/>, or null.</summary>
    public string? LastOutput(string start) => stdout.LastOrDefault(l => l.StartsWith(start, StringComparison.Ordinal));

    /// <summary>Waits until the program has printed a line containing <paramref name="fragment"/>.</summary>
    public void WaitForLine(string fragment, int timeoutSeconds = 60)
    {
        var deadline = DateTime.UtcNow.AddSeconds(timeoutSeconds);
        while (!stderr.Any(l => l.Contains(fragment, StringComparison.Ordinal)))
        {
            if (process.HasExited && AfterOutputEnded() && !stderr.Any(l => l.Contains(fragment, StringComparison.Ordinal)))
                throw new InvalidOperationException($"the program exited ({process.ExitCode}) before printing '{fragment}':\n{Stderr}");
            var left = deadline - DateTime.UtcNow;
            if (left <= TimeSpan.Zero) throw new TimeoutException($"no line with '{fragment}' in {timeoutSeconds} s:\n{Stderr}");
            lineArrived.Wait(left < TimeSpan.FromSeconds(1) ? left : TimeSpan.FromSeconds(1));
        }
    }

    /// <summary>
    /// After the exit, waits for the readers to deliver the rest of what was printed: on a busy machine
    /// their callbacks can come seconds after the process ended.
    /// </summary>
    private bool AfterOutputEnded()
    {
        using var cancel = new CancellationTokenSource(TimeSpan.FromSeconds(30));
        try
        {
            process.WaitForExitAsync(cancel.Token).GetAwaiter().GetResult();
            return true;
        }
        catch (OperationCanceledException)
        {
            return true; // something the program started holds its output open: judge by what came
        }
    }

    /// <summary>How many lines so far contain <paramref name="fragment"/>.</summary>
    public int CountLines(string fragment) => stderr.Count(l => l.Contains(fragment, StringComparison.Ordinal));

    /// <summary>Waits until <paramref name="count"/> lines contain <paramref name="fragment"/>; false when they do not come in time.</summary>
    public bool WaitForCount(string fragment, int count, double timeoutSeconds)
    {
        var deadline = DateTime.UtcNow.AddSeconds(timeoutSeconds);
        while (CountLines(fragment) < count)
        {
            var left = deadline - DateTime.UtcNow;
            if (left <= TimeSpan.Zero) return false;
            if (process.HasExited && AfterOutputEnded()) return CountLines(fragment) >= count;
            lineArrived.Wait(left < TimeSpan.FromMilliseconds(200) ? left : TimeSpan.FromMilliseconds(200));
        }
        return true;
    }

    /// <summary>Waits for <paramref name="count"/> lines with <paramref name="line"/>; fails, with what was printed, when they do not come.</summary>
    public void Expect(string line, int count = 1, double seconds = 20) =>
        Assert.True(WaitForCount(line, count, seconds), $"no '{line}' (x{count}):\n{Stderr}");

    /// <summary>
    /// Clicks until a line with <paramref name="line"/> comes (a click on a screen still arriving
    /// may fall through); each try waits long enough that a click merely slow to count is not repeated.
    /// </summary>
    public void ClickUntil(Action click, string line, int tries = 4, double secondsEach = 5)
    {
        int before = CountLines(line);
        for (int i = 0; i < tries && CountLines(line) == before; i++)
        {
            click();
            WaitForCount(line, before + 1, secondsEach);
        }
        Assert.True(CountLines(line) > before, $"no '{line}' after {tries} clicks:\n{Stderr}");
    }

    /// <summary>Presses (a click, a key) until the loading bar lets the menu through; fails if it never does.</summary>
    public void PassLoadingBar(Action press)
    {
        for (int i = 0; i < 60 && CountLines("scene Menu") == 0; i++)
        {
            press();
            WaitForCount("scene Menu", 1, 0.5);
        }
        Assert.True(CountLines("scene Menu") > 0, "the menu never opened:\n" + Stderr);
    }

    [DllImport("libc", EntryPoint = "kill", SetLastError = true)]
    private static extern int SysKill(int pid, int signal);

    public void Signal(int signal)
    {
        if (SysKill(process.Id, signal) != 0)
            throw new InvalidOperationException($"kill({process.Id}, {signal}) failed: {Marshal.GetLastPInvokeError()}");
    }

    /// <summary>The exit code once the program has ended by itself.</summary>
    public int WaitForExit(int timeoutSeconds = 60)
    {
        if (!process.WaitForExit(timeoutSeconds * 1000))
            throw new TimeoutException($"the program did not exit in {timeoutSeconds} s:\n{Stderr}");
        process.WaitForExit(); // the output readers finish
        return process.ExitCode;
    }

    public void Dispose()
    {
        if (!process.HasExited)
        {
            process.Kill();
            process.WaitForExit();
        }
        process.Dispose();
        lineArrived.Dispose();
    }
}
