using System.Diagnostics;
using System.Globalization;
using Glimtide.Content;

namespace Glimtide.WindowBench;

/// <summary>What one run of a program measured over its idle window.</summary>
internal sealed record IdleRun(string Program, string Screen, double CpuPercent, Dictionary<string, long> Memory, long RssMax,
    List<(string Owner, long Rss, long Pss)> Owners, Dictionary<string, double> Report, double SettledMs, Dictionary<string, double> Collected, long RssCollected,
    double WindowSeconds, Dictionary<string, double> ThreadMs, double FramesRun, double FramesDrawn);

/// <summary>
/// The program a player runs (the game built from src/Block.Desktop, or a bundle's), and the floor
/// (bench/Glimtide.Floor: bare Raylib-cs, the same window, idling the same way), started as
/// processes of their own and measured from outside: idle CPU and memory on each screen, the
/// start to the first frame, and memory over a long random play.
/// </summary>
internal sealed class PlayerBench(string game, string floor, int width, int height)
{
    private static readonly CultureInfo Ci = CultureInfo.InvariantCulture;
    private readonly string tempRoot = Path.Combine(Path.GetTempPath(), "glimtide-player-bench-" + Guid.NewGuid().ToString("N"));

    /// <summary>The drawn content, kept between runs as a player's cache keeps it: no run pays for drawing it.</summary>
    private static readonly string CacheDir = Path.Combine(Path.GetTempPath(), "glimtide-player-bench-cache");

    public static string? Find(string? given, string repoPath)
    {
        if (given != null) return File.Exists(given) ? Path.GetFullPath(given) : null;
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir != null; dir = dir.Parent)
            if (File.Exists(Path.Combine(dir.FullName, "Glimtide.slnx")))
            {
                var path = Path.Combine(dir.FullName, repoPath);
                return File.Exists(path) ? path : null;
            }
        return null;
    }

    public static void PrepareContent(string version = "1.0.0")
    {
        if (ContentGenerator.EnsureGenerated(Path.Combine(CacheDir, "content"), version)) Console.WriteLine("drew the default content into " + CacheDir);
    }

    private string[] GameArgs(params string[] more)
    {
        var data = Path.Combine(tempRoot, Guid.NewGuid().ToString("N"));
        return ["--data-dir", data, "--cache-dir", CacheDir, "--window-size", $"{width}x{height}", .. more];
    }

    private string[] FloorArgs(params string[] more) => ["--window-size", $"{width}x{height}", .. more];

    // ---- idle on each screen ----

    /// <summary>
    /// Rounds of: the floor, a screen of the game, the floor, the next screen... so each game
    /// figure has a floor run beside it in time and a load that comes and goes falls on both.
    /// </summary>
    public List<IdleRun> Idle(IReadOnlyList<string> screens, int rounds, double settleSeconds, double windowSeconds)
    {
        var runs = new List<IdleRun>();
        for (int round = 0; round < rounds; round++)
            foreach (var screen in screens)
            {
                runs.Add(MeasureIdle("floor", floor, FloorArgs(), screen, settleSeconds, windowSeconds));
                runs.Add(MeasureIdle("game", game, GameArgs("--bench-screen", screen), screen, settleSeconds, windowSeconds));
            }
        return runs;
    }

    private IdleRun MeasureIdle(string program, string path, string[] args, string screen, double settleSeconds, double windowSeconds)
    {
        using var child = ChildProgram.Start(path, args);
        double settled = child.WaitFor("settled", 240);
        if (double.IsNaN(settled))
            throw new InvalidOperationException($"{program} ({screen}) never settled:\n{string.Join('\n', child.Output())}\n{child.Errors()}");
        Thread.Sleep(TimeSpan.FromSeconds(settleSeconds));
        // The frame counts before the window: the report is made on the game thread, so it is asked before the CPU is read.
        var before = program == "game" ? child.MemoryReport() : new();
        var threads0 = ProcFs.ThreadTimes(child.Id);
        var threads = new Dictionary<int, (string Name, double Ms)>(threads0);
        double cpu0 = ProcFs.CpuSeconds(child.Id);
        var clock = Stopwatch.StartNew();
        long rssMax = 0;
        while (clock.Elapsed.TotalSeconds < windowSeconds)
        {
            Thread.Sleep(TimeSpan.FromSeconds(Math.Min(1, Math.Max(0.01, windowSeconds - clock.Elapsed.TotalSeconds))));
            rssMax = Math.Max(rssMax, ProcFs.Memory(child.Id).GetValueOrDefault("VmRSS"));
            // A thread's last reading stays when it ends: one that came and went between readings is left out.
            foreach (var (tid, t) in ProcFs.ThreadTimes(child.Id)) threads[tid] = t;
        }
        double seconds = clock.Elapsed.TotalSeconds;
        double cpu = 100 * (ProcFs.CpuSeconds(child.Id) - cpu0) / seconds;
        var threadMs = new Dictionary<string, double>(StringComparer.Ordinal);
        foreach (var (tid, t) in threads)
        {
            var group = ProcFs.ThreadGroup(child.Id, tid, t.Name);
            threadMs[group] = threadMs.GetValueOrDefault(group) + t.Ms - (threads0.TryGetValue(tid, out var t0) ? t0.Ms : 0);
        }
        threadMs["threads that came and went"] = Math.Max(0, cpu * seconds * 10 - threadMs.Values.Sum());
        var memory = ProcFs.Memory(child.Id);
        var owners = ProcFs.ByOwner(child.Id);
        var report = child.MemoryReport();
        // Then what a full collection would give back (the floor has no such report: it would end on the signal).
        var collected = program == "game" ? child.MemoryReport(collected: true) : new();
        long rssCollected = program == "game" ? ProcFs.Memory(child.Id).GetValueOrDefault("VmRSS") : 0;
        child.Stop();
        double Count(string key) => report.GetValueOrDefault(key, double.NaN) - before.GetValueOrDefault(key, double.NaN);
        var run = new IdleRun(program, screen, cpu, memory, rssMax, owners, report, settled, collected, rssCollected,
            seconds, threadMs, Count("frames_run"), Count("frames_drawn"));
        Console.WriteLine(string.Create(Ci, $"  {program,-6} {screen,-8} settled at {settled / 1000,5:F1} s  CPU {cpu,5:F2} %  RSS {MiB(memory.GetValueOrDefault("VmRSS")),6:F1} MiB  PSS {MiB(memory.GetValueOrDefault("Pss")),6:F1}  load {Stats.LoadAverage()}"));
        return run;
    }

    public static void ReportIdle(List<IdleRun> runs, IReadOnlyList<string> screens)
    {
        Console.WriteLine();
        Console.WriteLine("Each screen after it settled, over the idle window; the floor run just before it beside it. MiB; CPU in % of a core (every thread).");
        Console.WriteLine($"{"screen",-8} {"round",5} {"RSS floor",10} {"game",7} {"ratio",6} {"PSS floor",10} {"game",7} {"private game",13} {"CPU floor",10} {"game",7} {"ratio",6} {"RSS max game",13}");
        foreach (var screen in screens)
        {
            var pairs = Pairs(runs, screen).ToList();
            for (int i = 0; i < pairs.Count; i++)
            {
                var (f, g) = pairs[i];
                double rf = MiB(f.Memory.GetValueOrDefault("VmRSS")), rg = MiB(g.Memory.GetValueOrDefault("VmRSS"));
                long priv = g.Memory.GetValueOrDefault("Private_Clean") + g.Memory.GetValueOrDefault("Private_Dirty");
                Console.WriteLine(string.Create(Ci,
                    $"{screen,-8} {i + 1,5} {rf,10:F1} {rg,7:F1} {rg / rf,6:F2} {MiB(f.Memory.GetValueOrDefault("Pss")),10:F1} {MiB(g.Memory.GetValueOrDefault("Pss")),7:F1} {MiB(priv),13:F1} {f.CpuPercent,10:F2} {g.CpuPercent,7:F2} {g.CpuPercent / f.CpuPercent,6:F2} {MiB(g.RssMax),13:F1}"));
            }
        }

        // Where the idle CPU goes: each thread group's share of a core over the window, every round.
        Console.WriteLine();
        Console.WriteLine("Idle CPU by thread (% of a core over the window; the floor run before each game run, then the game; frames run and drawn in the window):");
        var groups = runs.SelectMany(r => r.ThreadMs.Keys).Distinct().OrderByDescending(g => runs.Sum(r => r.ThreadMs.GetValueOrDefault(g))).ToList();
        foreach (var screen in screens)
        {
            var pairs = Pairs(runs, screen).ToList();
            for (int i = 0; i < pairs.Count; i++)
            {
                var (f, g) = pairs[i];
                Console.WriteLine(string.Create(Ci, $"  {screen} round {i + 1}: game {g.FramesRun:F0} frames run, {g.FramesDrawn:F0} drawn"));
                foreach (var group in groups)
                {
                    double pf = Share(f, group), pg = Share(g, group);
                    if (pf < 0.0005 && pg < 0.0005) continue;
                    Console.WriteLine(string.Create(Ci, $"    {group,-36} floor {pf,6:F3}  game {pg,6:F3}"));
                }
            }
        }

        // Where the memory goes: the last round's runs, by mapping owner, then what the game itself says it holds.
        var last = screens.Select(s => Pairs(runs, s).Last()).ToList();
        var columns = new List<(string Name, IdleRun Run)> { ("floor", last[0].Floor) };
        columns.AddRange(last.Select((p, i) => (screens[i], p.Game)));
        var owners = columns.SelectMany(c => c.Run.Owners.Select(o => o.Owner)).Distinct()
            .OrderByDescending(o => columns[^1].Run.Owners.FirstOrDefault(x => x.Owner == o).Rss).ToList();
        Console.WriteLine();
        Console.WriteLine("Resident memory by owner (smaps, MiB RSS), the last round:");
        Console.WriteLine($"{"owner",-42}" + string.Concat(columns.Select(c => $" {c.Name,9}")));
        foreach (var owner in owners)
            Console.WriteLine($"{owner,-42}" + string.Concat(columns.Select(c => string.Create(Ci, $" {MiB(c.Run.Owners.FirstOrDefault(x => x.Owner == owner).Rss),9:F1}"))));
        Console.WriteLine($"{"total (VmRSS)",-42}" + string.Concat(columns.Select(c => string.Create(Ci, $" {MiB(c.Run.Memory.GetValueOrDefault("VmRSS")),9:F1}"))));
        Console.WriteLine();
        Console.WriteLine("What the program says it holds (its memory report; MiB unless a count):");
        string[] keys = ["gc_heap", "gc_heap_at_last_gc", "gc_committed", "gc_fragmented", "texture_bytes", "cpu_pixel_bytes", "font_atlas_bytes", "glyph_image_bytes", "encoded_photo_bytes",
                         "textures", "font_rasters", "whole_photos", "thumbnails", "assemblies", "aspnet_assemblies", "jit_methods"];
        foreach (var key in keys)
        {
            bool bytes = key.EndsWith("bytes", StringComparison.Ordinal) || key.StartsWith("gc_", StringComparison.Ordinal);
            Console.WriteLine($"{key,-42}" + string.Concat(columns.Select(c => !c.Run.Report.TryGetValue(key, out var v) ? $" {"-",9}"
                : bytes ? string.Create(Ci, $" {v / 1048576,9:F1}") : string.Create(Ci, $" {v,9:F0}"))));
        }
        Console.WriteLine($"{"gc_heap after a full collection",-42}" + string.Concat(columns.Select(c => c.Run.Collected.TryGetValue("gc_heap", out var v) ? string.Create(Ci, $" {v / 1048576,9:F1}") : $" {"-",9}")));
        Console.WriteLine($"{"VmRSS after a full collection",-42}" + string.Concat(columns.Select(c => c.Run.RssCollected > 0 ? string.Create(Ci, $" {MiB(c.Run.RssCollected),9:F1}") : $" {"-",9}")));
    }

    private static double Share(IdleRun run, string group) => run.ThreadMs.GetValueOrDefault(group) / (run.WindowSeconds * 10);

    private static IEnumerable<(IdleRun Floor, IdleRun Game)> Pairs(List<IdleRun> runs, string screen)
    {
        for (int i = 0; i + 1 < runs.Count; i += 2)
            if (runs[i + 1].Screen == screen) yield return (runs[i], runs[i + 1]);
    }

    // ---- the start ----

    /// <summary>Start to the first frame swapped, seen from outside (process made to its "first frame" line), the floor and the game in turn.</summary>
    public void Start(int runs)
    {
        var floorMs = new List<double>();
        var gameMs = new List<double>();
        List<string> phases = [];
        for (int i = 0; i <= runs; i++)
        {
            double f, g;
            using (var child = ChildProgram.Start(floor, FloorArgs("--first-frame")))
            {
                f = child.WaitFor("first frame drawn", 60);
                child.Stop();
            }
            using (var child = ChildProgram.Start(game, GameArgs("--bench-start")))
            {
                g = child.WaitFor("first frame drawn", 60);
                // It goes on to the home screen and prints its phases as it quits.
                child.WaitForExit(60);
                child.Stop();
                phases = child.Output().SkipWhile(l => !l.StartsWith("start-up phases", StringComparison.Ordinal)).ToList();
            }
            // The first pair warms the disk cache.
            if (i == 0) continue;
            floorMs.Add(f);
            gameMs.Add(g);
            Console.WriteLine(string.Create(Ci, $"  run {i}: floor {f,6:F0} ms  game {g,6:F0} ms  ratio {g / f:F2}  load {Stats.LoadAverage()}"));
        }
        Console.WriteLine();
        Console.WriteLine("Start to the first frame swapped, from outside (ms): median of the runs after one warm-up pair.");
        Console.WriteLine(string.Create(Ci, $"floor p50 {Stats.Percentile(floorMs, 50):F0} (min {floorMs.Min():F0}, max {floorMs.Max():F0})"));
        Console.WriteLine(string.Create(Ci, $"game  p50 {Stats.Percentile(gameMs, 50):F0} (min {gameMs.Min():F0}, max {gameMs.Max():F0})"));
        Console.WriteLine(string.Create(Ci, $"ratio of the medians {Stats.Percentile(gameMs, 50) / Stats.Percentile(floorMs, 50):F2}; pair by pair p50 {Stats.Percentile(gameMs.Zip(floorMs, (a, b) => a / b), 50):F2}"));
        Console.WriteLine();
        Console.WriteLine("The game's own phases, its last run:");
        foreach (var line in phases) Console.WriteLine(line);
    }

    // ---- a long random play ----

    /// <summary>
    /// The game at 4x time with the stand-in ads, played at random (drags from the tray to the
    /// board, clicks anywhere) through the X test extension; memory sampled every <paramref name="everySeconds"/>.
    /// </summary>
    public void Soak(double minutes, double everySeconds, int seed)
    {
        using var child = ChildProgram.Start(game, GameArgs("--bench-screen", "home", "--time-scale", "4", "--ads", "demo"));
        if (double.IsNaN(child.WaitFor("settled", 240))) throw new InvalidOperationException("the game never settled:\n" + child.Errors());
        var (x, y, w, h) = WindowOf(child.Id);
        using var xtest = XTest.TryOpen() ?? throw new InvalidOperationException("the X test extension is not there");
        var random = new Random(seed);
        var clock = Stopwatch.StartNew();
        double nextSample = 0;
        int actions = 0;
        Console.WriteLine($"{"minute",7} {"RSS MiB",8} {"PSS MiB",8} {"GC heap MiB",12} {"allocated MiB",14} {"textures MiB",13} {"gen0",6} {"gen2",6} {"actions",8}  load");
        while (clock.Elapsed.TotalMinutes < minutes && !child.HasExited)
        {
            if (clock.Elapsed.TotalSeconds >= nextSample)
            {
                var m = ProcFs.Memory(child.Id);
                var r = child.MemoryReport();
                Console.WriteLine(string.Create(Ci,
                    $"{clock.Elapsed.TotalMinutes,7:F1} {MiB(m.GetValueOrDefault("VmRSS")),8:F1} {MiB(m.GetValueOrDefault("Pss")),8:F1} {r.GetValueOrDefault("gc_heap") / 1048576,12:F1} " +
                    $"{r.GetValueOrDefault("gc_allocated") / 1048576,14:F1} {r.GetValueOrDefault("texture_bytes") / 1048576,13:F1} {r.GetValueOrDefault("gen0"),6:F0} {r.GetValueOrDefault("gen2"),6:F0} {actions,8}  {Stats.LoadAverage()}"));
                nextSample += everySeconds;
            }
            Act(xtest, random, x, y, w, h);
            actions++;
        }
        if (child.HasExited) Console.WriteLine($"the game ended by itself after {clock.Elapsed.TotalMinutes:F1} minutes (a random click quit it)");
        child.Stop();
    }

    /// <summary>A drag from the tray up onto the board most times, otherwise a click anywhere; the button held a few frames.</summary>
    private static void Act(XTest x, Random random, int left, int top, int w, int h)
    {
        int Px(double f) => left + (int)(w * f);
        int Py(double f) => top + (int)(h * f);
        if (random.NextDouble() < 0.75)
        {
            x.MoveTo(Px(0.15 + 0.7 * random.NextDouble()), Py(0.78 + 0.12 * random.NextDouble()));
            Thread.Sleep(50);
            x.Button(true);
            Thread.Sleep(50);
            int tx = Px(0.1 + 0.8 * random.NextDouble()), ty = Py(0.25 + 0.4 * random.NextDouble());
            for (int i = 1; i <= 4; i++)
            {
                x.MoveTo(Px(0.5) + (tx - Px(0.5)) * i / 4, Py(0.84) + (ty - Py(0.84)) * i / 4);
                Thread.Sleep(35);
            }
            x.Button(false);
        }
        else
        {
            x.MoveTo(Px(random.NextDouble()), Py(random.NextDouble()));
            Thread.Sleep(50);
            x.Button(true);
            Thread.Sleep(60);
            x.Button(false);
        }
        Thread.Sleep(150);
    }

    /// <summary>The game's window on the root, through xdotool.</summary>
    private static (int X, int Y, int W, int H) WindowOf(int pid)
    {
        string id = Run("xdotool", "search", "--sync", "--onlyvisible", "--pid", pid.ToString(Ci)).Split('\n', StringSplitOptions.RemoveEmptyEntries)[0];
        var shell = Run("xdotool", "getwindowgeometry", "--shell", id).Split('\n', StringSplitOptions.RemoveEmptyEntries)
            .Select(l => l.Split('=')).Where(p => p.Length == 2).ToDictionary(p => p[0], p => int.Parse(p[1], Ci));
        return (shell["X"], shell["Y"], shell["WIDTH"], shell["HEIGHT"]);
    }

    private static string Run(string file, params string[] args)
    {
        var info = new ProcessStartInfo(file) { RedirectStandardOutput = true, UseShellExecute = false };
        foreach (var a in args) info.ArgumentList.Add(a);
        using var p = Process.Start(info)!;
        string output = p.StandardOutput.ReadToEnd();
        if (!p.WaitForExit(30_000)) p.Kill();
        return output;
    }

    public void CleanUp()
    {
        try { Directory.Delete(tempRoot, recursive: true); } catch (IOException) { } catch (UnauthorizedAccessException) { }
    }

    private static double MiB(long bytes) => bytes / 1048576.0;
}
