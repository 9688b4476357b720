using System.Diagnostics;
using System.Globalization;

namespace Glimtide.WindowBench;

/// <summary>
/// A program run as a player runs it, watched from outside: its "bench: ..." lines as they come,
/// and its CPU time and memory as the kernel accounts them (every thread, every mapping).
/// </summary>
internal sealed class ChildProgram : IDisposable
{
    private readonly Process process;
    private readonly List<(double At, string Line)> lines = new();
    private readonly Stopwatch sinceStart;
    private readonly StringWriter errors = new();

    private ChildProgram(Process process, Stopwatch sinceStart)
    {
        this.process = process;
        this.sinceStart = sinceStart;
        process.OutputDataReceived += (_, e) =>
        {
            if (e.Data == null) return;
            lock (lines) lines.Add((sinceStart.Elapsed.TotalMilliseconds, e.Data));
        };
        process.ErrorDataReceived += (_, e) =>
        {
            // The game's log goes to stderr too: only its last lines are kept, to show on a failure.
            if (e.Data == null) return;
            lock (errors) errors.WriteLine(e.Data);
        };
        process.BeginOutputReadLine();
        process.BeginErrorReadLine();
    }

    public int Id => process.Id;

    public bool HasExited => process.HasExited;

    public static ChildProgram Start(string path, IEnumerable<string> args)
    {
        var info = new ProcessStartInfo(path) { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        foreach (var a in args) info.ArgumentList.Add(a);
        var clock = Stopwatch.StartNew();
        var p = Process.Start(info) ?? throw new InvalidOperationException("could not start " + path);
        return new ChildProgram(p, clock);
    }

    /// <summary>Milliseconds from the start to the first line beginning "bench: " + <paramref name="what"/>, or NaN on timeout or exit.</summary>
    public double WaitFor(string what, double timeoutSeconds)
    {
        var deadline = Stopwatch.StartNew();
        while (deadline.Elapsed.TotalSeconds < timeoutSeconds)
        {
            lock (lines)
                foreach (var (at, line) in lines)
                    if (line.StartsWith("bench: " + what, StringComparison.Ordinal)) return at;
            if (process.HasExited) return double.NaN;
            Thread.Sleep(20);
        }
        return double.NaN;
    }

    /// <summary>The last line beginning "bench: " + <paramref name="what"/>, without that beginning; null if none.</summary>
    public string? Last(string what)
    {
        lock (lines)
            for (int i = lines.Count - 1; i >= 0; i--)
                if (lines[i].Line.StartsWith("bench: " + what, StringComparison.Ordinal)) return lines[i].Line["bench: ".Length..];
        return null;
    }

    public IReadOnlyList<string> Output()
    {
        lock (lines) return lines.Select(l => l.Line).ToList();
    }

    public string Errors()
    {
        lock (errors)
        {
            var all = errors.ToString();
            return all.Length > 4000 ? all[^4000..] : all;
        }
    }

    /// <summary>
    /// Asks for the memory report (SIGUSR1; with <paramref name="collected"/>, SIGUSR2: after a
    /// full collection) and returns its figures; empty if it does not come.
    /// </summary>
    public Dictionary<string, double> MemoryReport(bool collected = false)
    {
        string what = collected ? "memory after a full collection " : "memory gc";
        string? before = Last(what);
        if (Kill(process.Id, collected ? SigUsr2 : SigUsr1) != 0) return new();
        var deadline = Stopwatch.StartNew();
        string? line = null;
        while (deadline.Elapsed.TotalSeconds < 5 && ((line = Last(what)) == null || line == before)) Thread.Sleep(20);
        if (line == null || line == before) return new();
        return line.Split(' ', StringSplitOptions.RemoveEmptyEntries)
            .Select(p => p.Split('='))
            .Where(p => p.Length == 2 && double.TryParse(p[1], NumberStyles.Float, CultureInfo.InvariantCulture, out _))
            .ToDictionary(p => p[0], p => double.Parse(p[1], CultureInfo.InvariantCulture));
    }

    /// <summary>Waits for it to end by itself; false when it has not in <paramref name="seconds"/>.</summary>
    public bool WaitForExit(double seconds) => process.WaitForExit(TimeSpan.FromSeconds(seconds));

    /// <summary>Ends it the normal way (SIGTERM: the game's quit save runs), killed if it does not go.</summary>
    public int Stop(double seconds = 15)
    {
        if (!process.HasExited)
        {
            Kill(process.Id, SigTerm);
            if (!process.WaitForExit(TimeSpan.FromSeconds(seconds))) process.Kill(entireProcessTree: true);
        }
        process.WaitForExit();
        return process.ExitCode;
    }

    public void Dispose()
    {
        if (!process.HasExited) process.Kill(entireProcessTree: true);
        process.Dispose();
    }

    private const int SigTerm = 15, SigUsr1 = 10, SigUsr2 = 12;

    [System.Runtime.InteropServices.DllImport("libc", EntryPoint = "kill", SetLastError = true)]
    private static extern int Kill(int pid, int signal);
}

/// <summary>A process's CPU time and memory from /proc.</summary>
internal static class ProcFs
{
    private static readonly double TicksPerSecond = 100; // USER_HZ on Linux

    /// <summary>User and system CPU seconds of every thread of the process so far.</summary>
    public static double CpuSeconds(int pid)
    {
        var stat = File.ReadAllText($"/proc/{pid}/stat");
        var fields = stat[(stat.LastIndexOf(')') + 2)..].Split(' ');
        return (long.Parse(fields[11], CultureInfo.InvariantCulture) + long.Parse(fields[12], CultureInfo.InvariantCulture)) / TicksPerSecond;
    }

    /// <summary>
    /// Every live thread's name and CPU milliseconds so far: the scheduler's own count (schedstat,
    /// nanoseconds), or utime + stime in clock ticks where the kernel keeps no schedstat.
    /// </summary>
    public static Dictionary<int, (string Name, double Ms)> ThreadTimes(int pid)
    {
        var result = new Dictionary<int, (string, double)>();
        string[] tasks;
        try { tasks = Directory.GetDirectories($"/proc/{pid}/task"); }
        catch (IOException) { return result; }
        foreach (var dir in tasks)
        {
            try
            {
                int tid = int.Parse(Path.GetFileName(dir), CultureInfo.InvariantCulture);
                string name = File.ReadAllText(Path.Combine(dir, "comm")).TrimEnd('\n');
                double ms;
                var sched = Path.Combine(dir, "schedstat");
                if (File.Exists(sched)) ms = long.Parse(File.ReadAllText(sched).Split(' ')[0], CultureInfo.InvariantCulture) / 1e6;
                else
                {
                    var stat = File.ReadAllText(Path.Combine(dir, "stat"));
                    var fields = stat[(stat.LastIndexOf(')') + 2)..].Split(' ');
                    ms = (long.Parse(fields[11], CultureInfo.InvariantCulture) + long.Parse(fields[12], CultureInfo.InvariantCulture)) * 1000 / TicksPerSecond;
                }
                result[tid] = (name, ms);
            }
            catch (Exception e) when (e is IOException or FormatException or UnauthorizedAccessException)
            {
                // The thread ended while it was read.
            }
        }
        return result;
    }

    /// <summary>What a thread of the game or the floor is, by its name (the main thread has the program's).</summary>
    public static string ThreadGroup(int pid, int tid, string name)
    {
        if (tid == pid) return "main thread (the loop)";
        if (name.StartsWith("llvmpipe", StringComparison.Ordinal)) return "llvmpipe (software GL)";
        if (name.StartsWith(".NET Tiered", StringComparison.Ordinal)) return "JIT (tiering up)";
        if (name.StartsWith(".NET TP", StringComparison.Ordinal) || name.StartsWith(".NET Timer", StringComparison.Ordinal) ||
            name.StartsWith(".NET Long", StringComparison.Ordinal))
            return "thread pool and timers";
        if (name.StartsWith(".NET", StringComparison.Ordinal)) return "runtime (GC, finalizer, signals)";
        return "other: " + name;
    }

    /// <summary>The kB fields of /proc/PID/smaps_rollup (Rss, Pss, Private_Clean, ...) and of status (VmRSS, VmHWM), in bytes.</summary>
    public static Dictionary<string, long> Memory(int pid)
    {
        var result = new Dictionary<string, long>(StringComparer.Ordinal);
        foreach (var file in new[] { "smaps_rollup", "status" })
            foreach (var line in File.ReadLines($"/proc/{pid}/{file}"))
            {
                int colon = line.IndexOf(':');
                if (colon < 0 || !line.EndsWith(" kB", StringComparison.Ordinal)) continue;
                if (long.TryParse(line[(colon + 1)..^3].Trim(), NumberStyles.None, CultureInfo.InvariantCulture, out long kb))
                    result[line[..colon]] = kb * 1024;
            }
        return result;
    }

    /// <summary>Resident and proportional bytes of every mapping in /proc/PID/smaps, summed by owner (see <see cref="Owner"/>).</summary>
    public static List<(string Owner, long Rss, long Pss)> ByOwner(int pid)
    {
        var sums = new Dictionary<string, (long Rss, long Pss)>(StringComparer.Ordinal);
        string owner = "anonymous";
        foreach (var line in File.ReadLines($"/proc/{pid}/smaps"))
        {
            // A mapping's header: "start-end perms offset dev inode [path]".
            if (IsHeader(line))
            {
                var parts = line.Split(' ', 6, StringSplitOptions.RemoveEmptyEntries);
                owner = Owner(parts.Length >= 6 ? parts[5].Trim() : "");
                continue;
            }
            bool rss = line.StartsWith("Rss:", StringComparison.Ordinal), pss = line.StartsWith("Pss:", StringComparison.Ordinal);
            if (!rss && !pss) continue;
            long bytes = long.Parse(line[4..^3].Trim(), CultureInfo.InvariantCulture) * 1024;
            var s = sums.GetValueOrDefault(owner);
            sums[owner] = rss ? (s.Rss + bytes, s.Pss) : (s.Rss, s.Pss + bytes);
        }
        return sums.Select(kv => (kv.Key, kv.Value.Rss, kv.Value.Pss)).OrderByDescending(x => x.Rss).ToList();
    }

    private static bool IsHeader(string line)
    {
        int space = line.IndexOf(' ');
        return space > 0 && line[..space].Split('-') is [var a, var b] && a.All(char.IsAsciiHexDigit) && b.All(char.IsAsciiHexDigit);
    }

    /// <summary>Who a mapping belongs to, by its path.</summary>
    public static string Owner(string path)
    {
        string name = Path.GetFileName(path);
        if (path.Length == 0 || path == "[heap]") return "anonymous (GC heap, native heaps, GL buffers)";
        if (path.StartsWith("[stack", StringComparison.Ordinal)) return "stacks";
        if (path.Contains("doublemapper", StringComparison.Ordinal) || path.StartsWith("/memfd:", StringComparison.Ordinal)) return "runtime: JIT code (double-mapped)";
        if (name.StartsWith("libSkiaSharp", StringComparison.Ordinal)) return "SkiaSharp (libSkiaSharp)";
        if (name.StartsWith("libraylib", StringComparison.Ordinal)) return "raylib (libraylib)";
        if (name.StartsWith("libgallium", StringComparison.Ordinal) || name.Contains("swrast", StringComparison.Ordinal) || name.StartsWith("libLLVM", StringComparison.Ordinal) ||
            name.StartsWith("libGL", StringComparison.Ordinal) || name.StartsWith("libglapi", StringComparison.Ordinal) || name.StartsWith("libEGL", StringComparison.Ordinal) ||
            name.StartsWith("libdrm", StringComparison.Ordinal) || path.Contains("/dri/", StringComparison.Ordinal) || name.StartsWith("libgbm", StringComparison.Ordinal) ||
            // What LLVM brings along.
            name.StartsWith("libz3", StringComparison.Ordinal) || name.StartsWith("libxml2", StringComparison.Ordinal) || name.StartsWith("libzstd", StringComparison.Ordinal) ||
            name.StartsWith("libelf", StringComparison.Ordinal) || name.StartsWith("libsensors", StringComparison.Ordinal) || name.StartsWith("libedit", StringComparison.Ordinal))
            return "Mesa/llvmpipe (libgallium, LLVM, GL)";
        if (name is "libcoreclr.so" or "libclrjit.so" or "libhostfxr.so" or "libhostpolicy.so" or "libSystem.Native.so" or "libclrgc.so" ||
            name.StartsWith("libSystem.", StringComparison.Ordinal) || name.StartsWith("libmscordaccore", StringComparison.Ordinal) ||
            name is "GlimtideBlocks" or "Glimtide.Floor" or "dotnet")
            return "runtime (coreclr, jit, host)";
        if (name.StartsWith("Microsoft.AspNetCore", StringComparison.Ordinal) || name.StartsWith("Microsoft.Extensions", StringComparison.Ordinal) ||
            name.StartsWith("Microsoft.Net.Http.Headers", StringComparison.Ordinal))
            return "ASP.NET Core assemblies";
        if (name == "System.Private.CoreLib.dll") return "runtime: System.Private.CoreLib";
        if (name.StartsWith("Glimtide.", StringComparison.Ordinal) || name == "GlimtideBlocks.dll" || name.StartsWith("Raylib-cs", StringComparison.Ordinal) || name.StartsWith("SkiaSharp.dll", StringComparison.Ordinal))
            return "game and library assemblies";
        if (name.EndsWith(".dll", StringComparison.Ordinal)) return "other framework assemblies";
        if (name.StartsWith("libicu", StringComparison.Ordinal)) return "runtime: ICU (globalization)";
        if (name.StartsWith("libcrypto", StringComparison.Ordinal) || name.StartsWith("libssl", StringComparison.Ordinal)) return "OpenSSL (the runtime's cryptography)";
        if (name.StartsWith("libpulse", StringComparison.Ordinal) || name.StartsWith("libasound", StringComparison.Ordinal) || path.Contains("/pulseaudio/", StringComparison.Ordinal) ||
            path.Contains("/alsa-lib/", StringComparison.Ordinal) || name.StartsWith("libsndfile", StringComparison.Ordinal))
            return "sound clients (PulseAudio, ALSA)";
        if (path.StartsWith("/SYSV", StringComparison.Ordinal)) return "X11 shared-memory images (SYSV)";
        if (name.StartsWith("libX", StringComparison.Ordinal) || name.StartsWith("libxcb", StringComparison.Ordinal)) return "X11 libraries";
        if (name.StartsWith("ld-linux", StringComparison.Ordinal) || name.StartsWith("libc.so", StringComparison.Ordinal) || name.StartsWith("libstdc++", StringComparison.Ordinal) ||
            name.StartsWith("libm.so", StringComparison.Ordinal) || name.StartsWith("libgcc", StringComparison.Ordinal))
            return "C and C++ libraries";
        if (path.StartsWith("/usr/share/fonts", StringComparison.Ordinal) || path.StartsWith("/usr/lib/locale", StringComparison.Ordinal)) return "fonts and locale files";
        if (path.StartsWith('[')) return "kernel ([vdso], [vvar])";
        return "other files and libraries";
    }
}
