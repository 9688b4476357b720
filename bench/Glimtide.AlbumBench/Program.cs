using System.Diagnostics;
using System.Globalization;
using Glimtide;
using Glimtide.Engine.Hosting;
using Glimtide.Engine.Raylib;
using Glimtide.Engine.UI;
using FrameTiming = Glimtide.Engine.Raylib.FrameTiming;
using Glimtide.Content;
using Glimtide.ContentServer;

// The album with every photo won (330) in the real window: idle CPU with its first screen shown,
// one scroll from the top to the bottom (CPU per frame while scrolling), then the resident memory
// and the idle CPU again at the bottom.
double scrollSeconds = args.Length > 0 && double.TryParse(args[0], CultureInfo.InvariantCulture, out var s) && s > 0 ? s : 12;
if (!RaylibHost.HasDisplay())
{
    Console.Error.WriteLine("no display: set DISPLAY or run under xvfb-run");
    return 2;
}

// The game's own content, served in this process as the desktop program serves it.
var contentDir = Path.Combine(Path.GetTempPath(), "glimtide-album-bench-content");
ContentGenerator.EnsureGenerated(contentDir, "1.0.0");
var server = ContentHost.StartAsync(contentDir).GetAwaiter().GetResult();
var dir = Path.Combine(Path.GetTempPath(), "glimtide-album-bench-" + Guid.NewGuid().ToString("N"));
var scrolling = new List<FrameTiming>();
var idleMenu = new Idle();
var idleTop = new Idle();
var idleBottom = new Idle();
long rssMenu = 0, rssAfterOpen = 0, rssAfter = 0, rssPeak = 0;
int photos = 0;
double opened = -1, scrollStart = -1, scrollEnd = -1;
ScrollContent? scroll = null;
var clock = Stopwatch.StartNew();

using (var host = new RaylibHost(new HostOptions { DataDirectory = dir, LogToStderr = false }, new WindowOptions { Audio = false }))
{
    host.AfterDraw = h =>
    {
        double t = clock.Elapsed.TotalSeconds;
        if (opened < 0)
        {
            // The menu settles first (its first seconds also tier up the JIT on worker threads).
            if (MainUI_System.Ins?.AlbumUI is not { } album || h.Clock.Time < 5) return;
            if (idleMenu.Measure(t, h.LastFrameDrawn, h.FrameTimings[h.FrameTimings.Count - 1])) return;
            rssMenu = Rss("VmRSS");
            var data = BlockData.Instance;
            foreach (var r in data.RoleDatas.Concat(data.AdRoleDatas).Concat(data.SpecialDatas)) r.Unlocked = true;
            photos = data.RoleDatas.Count + data.AdRoleDatas.Count + data.SpecialDatas.Count;
            album.Show();
            scroll = album.wholeView!.GetComponent<ScrollContent>();
            opened = t;
            return;
        }
        // The first screen's photos arrive, and the JIT's tiering of what opening ran settles.
        if (t < opened + 8) return;
        if (idleTop.Measure(t, h.LastFrameDrawn, h.FrameTimings[h.FrameTimings.Count - 1])) { rssAfterOpen = Rss("VmRSS"); return; }
        if (scrollStart < 0) scrollStart = t;
        if (scrollEnd < 0)
        {
            double p = Math.Min(1, (t - scrollStart) / scrollSeconds);
            scroll!.VerticalNormalizedPosition = 1 - (float)p;
            var timings = h.FrameTimings;
            scrolling.Add(timings[timings.Count - 1]);
            if (p >= 1) scrollEnd = t;
            return;
        }
        if (t < scrollEnd + 3) return;
        if (idleBottom.Measure(t, h.LastFrameDrawn, h.FrameTimings[h.FrameTimings.Count - 1])) return;
        rssAfter = Rss("VmRSS");
        rssPeak = Rss("VmHWM");
        h.RequestClose();
    };
    host.Run(() =>
    {
        GlimtideGame.Boot(host, new GameOptions { ContentBase = server.BaseAddress });
        host.Scenes.LoadNow(GlimtideGame.MenuSceneName);
    });
}
try { Directory.Delete(dir, recursive: true); } catch (IOException) { }
server.StopAsync().GetAwaiter().GetResult();

string P(Func<FrameTiming, double> m, double p)
{
    var v = scrolling.Select(m).OrderBy(x => x).ToList();
    if (v.Count == 0) return "n/a";
    int rank = (int)Math.Ceiling(p / 100.0 * v.Count);
    return v[Math.Clamp(rank - 1, 0, v.Count - 1)].ToString("F2", CultureInfo.InvariantCulture);
}
var ci = CultureInfo.InvariantCulture;
Console.WriteLine($"album with {photos} photos, 540x960 window");
Console.WriteLine(string.Format(ci, "idle on the menu, for comparison: process CPU {0:F1} % of a core; game thread {2:F1} %, its update+draw {1:F1} %", idleMenu.CpuPercent, idleMenu.GameThreadMs / 30, idleMenu.GameThreadPercent));
Console.WriteLine(string.Format(ci, "idle at the top: process CPU {0:F1} % of a core; game thread {4:F1} %, its update+draw {3:F1} %; {1} of {2} frames drawn", idleTop.CpuPercent, idleTop.Drawn, idleTop.Frames, idleTop.GameThreadMs / 30, idleTop.GameThreadPercent));
Console.WriteLine($"scroll to the bottom over {scrollSeconds} s: {scrolling.Count} frames, {scrolling.Count(f => f.Drawn)} drawn; game thread CPU ms update+draw  p50 {P(f => f.UpdateCpuMs + f.DrawCpuMs, 50)}  p95 {P(f => f.UpdateCpuMs + f.DrawCpuMs, 95)}  p99 {P(f => f.UpdateCpuMs + f.DrawCpuMs, 99)}  max {P(f => f.UpdateCpuMs + f.DrawCpuMs, 100)}");
Console.WriteLine(string.Format(ci, "idle at the bottom: process CPU {0:F1} % of a core; game thread {4:F1} %, its update+draw {3:F1} %; {1} of {2} frames drawn", idleBottom.CpuPercent, idleBottom.Drawn, idleBottom.Frames, idleBottom.GameThreadMs / 30, idleBottom.GameThreadPercent));
Console.WriteLine(string.Format(ci, "resident memory: {3:F0} MB on the menu, {0:F0} MB with the album open, {1:F0} MB after the scroll, peak {2:F0} MB", rssAfterOpen / 1e6, rssAfter / 1e6, rssPeak / 1e6, rssMenu / 1e6));
return 0;

static long Rss(string field)
{
    foreach (var line in File.ReadLines("/proc/self/status"))
        if (line.StartsWith(field + ":", StringComparison.Ordinal))
            return long.Parse(line[(field.Length + 1)..].Trim().Split(' ')[0], CultureInfo.InvariantCulture) * 1024;
    return 0;
}

/// <summary>Three seconds of the process's CPU time and the frames drawn, from a start time on.</summary>
internal sealed class Idle
{
    private double startCpu = -1, startAt, startGameThread;
    public double CpuPercent, GameThreadPercent;
    public int Frames, Drawn;
    public double GameThreadMs;

    /// <summary>True while still measuring.</summary>
    public bool Measure(double now, bool drawn, FrameTiming frame)
    {
        // The process's CPU time is read only at the ends: reading it is not free.
        if (startCpu < 0) (startCpu, startAt, startGameThread) = (ProcessCpuSeconds(), now, ThisThreadCpuSeconds());
        if (now - startAt < 3)
        {
            Frames++;
            if (drawn) Drawn++;
            GameThreadMs += frame.UpdateCpuMs + frame.DrawCpuMs;
            return true;
        }
        if (CpuPercent == 0)
        {
            CpuPercent = 100 * (ProcessCpuSeconds() - startCpu) / (now - startAt);
            GameThreadPercent = 100 * (ThisThreadCpuSeconds() - startGameThread) / (now - startAt);
        }
        return false;
    }

    /// <summary>The calling thread's CPU time (the game's thread: the loop, polling, update and drawing), in ticks of 10 ms.</summary>
    private static double ThisThreadCpuSeconds()
    {
        var stat = File.ReadAllText("/proc/thread-self/stat");
        var fields = stat[(stat.LastIndexOf(')') + 2)..].Split(' ');
        return (long.Parse(fields[11], CultureInfo.InvariantCulture) + long.Parse(fields[12], CultureInfo.InvariantCulture)) / 100.0;
    }

    private static double ProcessCpuSeconds()
    {
        using var self = Process.GetCurrentProcess();
        return self.TotalProcessorTime.TotalSeconds;
    }
}
