/*
 * Turns the command line into a mode and its figures, then takes one of two paths. For player,
 * start and soak it finds two built programs, lets PlayerBench run them as child processes and
 * returns without making a host here. For the other modes it makes one host, hangs that mode's
 * bench on the after-draw hook, runs the loop, and reads the bench's results once Run has
 * returned. The exit code is 0 for a finished run, 1 for a measurement that failed or slices that
 * differ, and 2 for bad arguments or something missing beforehand.
 */
using System.Globalization;
using Glimtide;
using Glimtide.Content;
using Glimtide.ContentServer;
using Glimtide.Engine.Hosting;
using Glimtide.Engine.Raylib;
using Glimtide.WindowBench;

// The game in its real window. "scenes" times each scene and sets the engine beside a bare replay
// of the same calls; "latency" times presses to the swap that shows them; "play" counts what a
// scripted level and classic game allocate. "player", "start" and "soak" run the real program and
// the floor as processes of their own and measure them from outside.
const string Usage = """
    Usage: Glimtide.WindowBench [scenes|latency|play|player|start|soak] [options]
      scenes     each scene: CPU ms per frame (p50/p95/p99), frames drawn, bytes allocated per frame,
                 resident memory, and the engine's frames against a bare replay of the same frames
        --frames N   frames per measure (default 300)
        --rounds N   engine and bare turns, taken in turn (default 3)
        --scene S    only the scenes whose names hold S (home, level, album, scroll)
      latency    XTest presses timed to the swap that shows them, the window read after the sleep
                 and before it, in alternating blocks
        --presses N  presses of each kind, each way (default 60)
      play       a level and a classic game played by a script (placements, clears, deals) as a
                 player gets them: bytes allocated a frame and gen-0 collections per five minutes
        --seconds S  seconds of each (default 300)
      player     the real program (GlimtideBlocks --bench-screen) on each screen and the floor
                 (bench/Glimtide.Floor) in turn: idle CPU, RSS, PSS, memory by owner
        --screens L  comma-separated, of home, level, classic, album (default all four)
        --rounds N   rounds of floor and screen runs (default 2)
        --settle S   seconds after a screen says it settled before the window (default 5)
        --window S   seconds measured (default 30)
      start      process made to first frame swapped, from outside, floor and game in turn, and
                 the game's own start phases
        --runs N     pairs after one warm-up pair (default 10)
      soak       the real program at --time-scale 4 with demo ads, played at random through XTest,
                 memory sampled every --every seconds (default 60) for --minutes (default 20)
      --game PATH    the program to run (default the Release build of src/Block.Desktop; a bundle's
                     GlimtideBlocks measures what players get)
      slices     the stretched 9-slice sprites drawn from their atlas page beside the same drawn
                 from textures of their own: prints the share of pixels that differ by more than one
                 in a channel (0 passes)
      --size WxH     the window's size (default 540x960; 1920x1080 shows the side-by-side arrangement)
    """;

// The mode is optional: with no arguments, or when the first one starts with a dash, it is
// "scenes". Whether the word is a known mode is checked only after the options are parsed.
string mode = args.Length > 0 && !args[0].StartsWith('-') ? args[0] : "scenes";
// One set of defaults serves all modes, and an option is not checked against the mode: --presses
// with scenes parses and then changes nothing.
int frames = 300, rounds = 3, presses = 60, width = 540, height = 960, runs = 10;
double settle = 5, window = 30, minutes = 20, every = 60, seconds = 300;
string? only = null, gamePath = null;
string[] screens = ["home", "level", "classic", "album"];
bool roundsGiven = false;
// Starts at 1 when the first argument was taken as the mode, otherwise at 0, so "--frames 100"
// alone still has its first option read.
for (int i = mode == args.FirstOrDefault() ? 1 : 0; i < args.Length; i++)
{
    // Moves i on to the value, so the loop's own i++ then lands on the next option. When no value
    // is left i has not moved, and args[i] in the message is still the option's name.
    string Next() => i + 1 < args.Length ? args[++i] : throw new ArgumentException(args[i] + " needs a value");
    try
    {
        switch (args[i])
        {
            case "--frames": frames = Positive(Next()); break;
            // The flag records that the user chose the number, because player mode has a default
            // of 2 and cannot tell a typed 3 from the default 3.
            case "--rounds": rounds = Positive(Next()); roundsGiven = true; break;
            case "--runs": runs = Positive(Next()); break;
            case "--settle": settle = Seconds(Next()); break;
            case "--window": window = Seconds(Next()); break;
            case "--minutes": minutes = Seconds(Next()); break;
            case "--every": every = Seconds(Next()); break;
            case "--seconds": seconds = Seconds(Next()); break;
            case "--game": gamePath = Next(); break;
            case "--screens":
                // Blank entries are dropped, so "home,,level" gives two screens and "," gives
                // none, which the next check refuses. At least one screen is needed, as ReportIdle
                // takes its floor column from the first one. Names are case-sensitive.
                screens = Next().Split(',', StringSplitOptions.TrimEntries | StringSplitOptions.RemoveEmptyEntries);
                if (screens.Length == 0 || screens.Any(x => x is not ("home" or "level" or "classic" or "album")))
                    throw new ArgumentException("--screens takes home, level, classic and album, comma-separated");
                break;
            case "--presses": presses = Positive(Next()); break;
            case "--scene": only = Next(); break;
            case "--size":
                // Splits on a lower-case x only: "1920x1080" gives two parts, while "1920X1080"
                // stays one part and is refused.
                var size = Next().Split('x');
                if (size.Length != 2) throw new ArgumentException("the size is WxH, e.g. 1920x1080");
                (width, height) = (Positive(size[0]), Positive(size[1]));
                break;
            // A second bare word ends here too: "scenes play" reports "unknown option play".
            default: throw new ArgumentException("unknown option " + args[i]);
        }
    }
    catch (Exception e) when (e is ArgumentException or FormatException)
    {
        // Missing values, malformed numbers and unknown options all arrive here, so the first bad
        // argument ends the run before anything is started or written.
        Console.Error.WriteLine(e.Message);
        Console.Error.WriteLine(Usage);
        return 2;
    }
}
if (mode is not ("scenes" or "latency" or "play" or "player" or "start" or "soak" or "slices"))
{
    Console.Error.WriteLine(Usage);
    return 2;
}
if (!RaylibHost.HasDisplay())
{
    Console.Error.WriteLine("no display: set DISPLAY or run under xvfb-run");
    return 2;
}
if (mode is "player" or "start" or "soak")
{
    // A path from --game is used as given, with no fallback to the repository build. Without one,
    // Find climbs from this program's own directory to the folder that holds Glimtide.slnx and
    // looks for the Release build below it.
    var game = PlayerBench.Find(gamePath, "src/Block.Desktop/bin/Release/net10.0/GlimtideBlocks");
    var floor = PlayerBench.Find(null, "bench/Glimtide.Floor/bin/Release/net10.0/Glimtide.Floor");
    if (game == null || floor == null)
    {
        // The path is named only when the user gave one and it was not found. In the other cases,
        // a missing floor included, the answer is to build.
        Console.Error.WriteLine(game == null && gamePath != null ? $"no program at {gamePath}" : "build first: dotnet build Glimtide.slnx -c Release (the game and bench/Glimtide.Floor)");
        return 2;
    }
    // Must come before the first child starts, since the game runs are pointed at this same cache
    // directory and would otherwise have the drawing inside their timings.
    PlayerBench.PrepareContent();
    var bench = new PlayerBench(game, floor, width, height);
    Console.WriteLine($"{game} against {floor}, window {width}x{height}, {Environment.ProcessorCount} cores, load {Stats.LoadAverage()}");
    try
    {
        // With the defaults this is 4 screens x 2 rounds x 2 programs = 16 runs of 5 + 30 seconds,
        // a little over nine minutes before start-up time is added. The fixed soak seed repeats
        // the same sequence of random choices from run to run.
        if (mode == "player") PlayerBench.ReportIdle(bench.Idle(screens, roundsGiven ? rounds : 2, settle, window), screens);
        else if (mode == "start") bench.Start(runs);
        else bench.Soak(minutes, every, seed: 25);
    }
    catch (InvalidOperationException e)
    {
        // PlayerBench throws this when a program never settles or the X test extension is missing.
        // Other exception types pass through, after the clean-up below.
        Console.Error.WriteLine(e.Message);
        return 1;
    }
    finally
    {
        bench.CleanUp();
    }
    Console.WriteLine($"load at the end {Stats.LoadAverage()}");
    return 0;
}

// A new directory for each run, so no saved data from an earlier run can change the figures. It is
// deleted at the end.
var dir = Path.Combine(Path.GetTempPath(), "glimtide-window-bench-" + Guid.NewGuid().ToString("N"));
ContentHost? server = null;
var options = new GameOptions();
try
{
    // The filter ignores case and is applied in every mode that reaches this point, so a --scene
    // that matches nothing ends a latency or play run as well.
    var chosen = SceneBench.All().Where(s => only == null || s.Name.Contains(only, StringComparison.OrdinalIgnoreCase)).ToList();
    if (chosen.Count == 0)
    {
        Console.Error.WriteLine($"no scene is called '{only}'");
        return 2;
    }
    // Only a scenes run that includes an album scene pays for the content server. With "--scene
    // level" it is never started and the options keep their default content address.
    if (mode == "scenes" && chosen.Any(s => s.Name.StartsWith("album", StringComparison.Ordinal)))
    {
        // The album's photos come from the content server as they do in play; the drawn content is kept between runs.
        var content = Path.Combine(Path.GetTempPath(), "glimtide-window-bench-content");
        if (ContentGenerator.EnsureGenerated(content, "1.0.0")) Console.WriteLine("drew the default content into " + content);
        server = await ContentHost.StartAsync(content);
        options = options with { ContentBase = server.BaseAddress };
    }

    // Declared inside the try, so the host is disposed before the finally block stops the server
    // and deletes its data directory.
    using var host = new RaylibHost(new HostOptions { DataDirectory = dir, LogToStderr = false }, new WindowOptions { Audio = false, Width = width, Height = height });
    Directory.CreateDirectory(dir);
    var scenes = new SceneBench(chosen, frames, rounds, dir);
    var latency = new LatencyBench(presses);
    var play = new PlayBench(seconds);
    var slices = new SliceCheck(Path.Combine(dir, "slices.png"));
    // The scenes and play figures are the game thread's CPU.
    host.FrameTimings.ReadThreadCpu = true;
    // All four benches exist, but only the mode's own is called after each frame. The last arm
    // means latency, the one mode left here. The hook has to be set before Run.
    host.AfterDraw = mode switch { "scenes" => scenes.AfterFrame, "play" => play.AfterFrame, "slices" => slices.AfterFrame, _ => latency.AfterFrame };
    // Drawing every frame: a press changes nothing on the backdrop, and the frame that has it must still be swapped.
    if (mode == "latency") host.ForceRedrawEveryFrame = true;
    if (mode == "slices")
    {
        // The game is not booted for this check; the host runs with only what Build sets up.
        host.Run(() => SliceCheck.Build(host));
        Console.WriteLine($"window {width}x{height}: 9-slices from the atlas against their own textures, {slices.Differing * 100:F3} % of pixels differ by more than 1, the largest step {slices.LargestStep}");
        // Passes on exactly zero, not on the rounded figure printed above: a share of 0.000002
        // prints as 0.000 % and still returns 1.
        return slices.Differing == 0 ? 0 : 1;
    }
    host.Run(() =>
    {
        GlimtideGame.Boot(host, options);
        var data = BlockData.Instance;
        // Done before the menu scene is loaded, so scenes built from then on find the photos of
        // all three lists unlocked.
        foreach (var photo in data.RoleDatas.Concat(data.AdRoleDatas).Concat(data.SpecialDatas)) photo.Unlocked = true;
        host.Scenes.LoadNow(GlimtideGame.MenuSceneName);
    });

    Console.WriteLine($"window {width}x{height}, {Environment.ProcessorCount} cores, load {Stats.LoadAverage()}");
    if (mode == "scenes") Console.WriteLine($"drawn at {scenes.DisplayPixels.Width}x{scenes.DisplayPixels.Height} display pixels");
    if (mode == "scenes") ReportScenes(scenes.Results);
    else if (mode == "play") PlayBench.Report(play.Results);
    else if (!ReportLatency(latency)) return 1;
}
finally
{
    if (server != null) await server.DisposeAsync();
    // After the early return for an unknown scene the directory was never made; the exception for
    // that is an IOException, so it is swallowed like a file still in use.
    try { Directory.Delete(dir, recursive: true); } catch (IOException) { }
}
return 0;

static void ReportScenes(List<SceneResult> results)
{
    string P(IEnumerable<double> v, double p) => Stats.F(Stats.Percentile(v, p));
    Console.WriteLine();
    Console.WriteLine("As played (a frame is drawn only when its picture changed). CPU: the game thread, ms per frame.");
    Console.WriteLine($"{"scene",-24} {"frames",7} {"drawn",6} {"CPU p50",8} {"p95",7} {"p99",7} {"drawn p50",10} {"B alloc/frame",14} {"process CPU/frame",18} {"RSS MiB",8}");
    foreach (var r in results)
    {
        // Made into a list because three percentiles are taken from it; the drawn frames below are
        // read once and stay a query.
        var cpu = r.Natural.Select(s => s.CpuMs).ToList();
        var drawn = r.Natural.Where(s => s.Drawn).Select(s => s.CpuMs);
        Console.WriteLine($"{r.Name,-24} {r.Natural.Count,7} {r.Natural.Count(s => s.Drawn),6} {P(cpu, 50),8} {P(cpu, 95),7} {P(cpu, 99),7} {P(drawn, 50),10} " +
                          $"{r.Natural.Average(s => (double)s.Bytes),14:F0} {Stats.F(r.NaturalProcessMs / r.Natural.Count),18} {r.ResidentMiB,8:F0}");
    }
    Console.WriteLine();
    Console.WriteLine("Every frame drawn: the engine against a bare replay of the same frames (recorded just before), turn about; replay differs: the worst of the frames checked.");
    Console.WriteLine($"{"scene",-24} {"engine p50",11} {"p95",7} {"p99",7} {"bare p50",9} {"p95",7} {"p99",7} {"engine/bare",12} {"process CPU ratio",18} {"update p50",11} {"replay differs",15}  busiest frame recorded");
    foreach (var r in results)
    {
        var e = r.Engine.Select(s => s.CpuMs).ToList();
        var b = r.Bare.Select(s => s.CpuMs).ToList();
        double ratio = Stats.Percentile(e, 50) / Stats.Percentile(b, 50);
        // Each total is divided by its own frame count, so the two sides need not have run equally
        // many frames: 600 ms over 300 engine frames against 300 ms over 200 bare ones is 2 / 1.5
        // = 1.33. With no bare frames the ratio is NaN.
        double processRatio = r.Bare.Count == 0 ? double.NaN : r.EngineProcessMs / r.Engine.Count / (r.BareProcessMs / r.Bare.Count);
        Console.WriteLine($"{r.Name,-24} {P(e, 50),11} {P(e, 95),7} {P(e, 99),7} {P(b, 50),9} {P(b, 95),7} {P(b, 99),7} {Stats.F(ratio),12} {Stats.F(processRatio),18} {P(r.Engine.Select(s => s.UpdateCpuMs), 50),11} {Stats.F(r.PixelsDiffering * 100, 3) + " %",15}  {r.Busiest}");
    }
}

static bool ReportLatency(LatencyBench bench)
{
    // A problem replaces the whole report, and the false returned here becomes exit code 1.
    if (bench.Problem != null)
    {
        Console.Error.WriteLine(bench.Problem);
        return false;
    }
    Console.WriteLine();
    Console.WriteLine("Press (XTest) to the swap of the first frame that has it, ms:");
    Console.WriteLine($"{"press",-8} {"window read",-18} {"presses",8} {"p50",7} {"p95",7} {"min",7} {"max",7}");
    // Min and Max throw on an empty list, so a kind of press with no timings gets NaN there
    // instead.
    foreach (var ((before, key), v) in bench.Latencies)
        Console.WriteLine($"{(key ? "key" : "button"),-8} {(before ? "before the sleep" : "after the sleep"),-18} {v.Count,8} {Stats.F(Stats.Percentile(v, 50)),7} {Stats.F(Stats.Percentile(v, 95)),7} {Stats.F(v.DefaultIfEmpty(double.NaN).Min()),7} {Stats.F(v.DefaultIfEmpty(double.NaN).Max()),7}");
    foreach (bool key in new[] { false, true })
    {
        // Below 1 means that reading the window before the sleep showed the press sooner: medians
        // of 12 ms before and 24 ms after give 0.5. All four combinations must be present in
        // Latencies, as they are indexed directly.
        double ratio = Stats.Percentile(bench.Latencies[(true, key)], 50) / Stats.Percentile(bench.Latencies[(false, key)], 50);
        Console.WriteLine($"{(key ? "key" : "button")}: median before / after {Stats.F(ratio)}");
    }
    Console.WriteLine($"a frame's own work, poll to swap, ms: p50 {Stats.F(Stats.Percentile(bench.FrameWork, 50))}  p95 {Stats.F(Stats.Percentile(bench.FrameWork, 95))}");
    Console.WriteLine($"presses never seen: {bench.Lost}");
    return true;
}

// Takes "0.5" or "1e3" whatever the system's locale. NaN fails the comparison with 0 and infinity
// fails IsFinite, so a timed loop always gets an end. It parses --minutes too, where the number is
// in minutes.
static double Seconds(string value) =>
    double.TryParse(value, NumberStyles.Float, CultureInfo.InvariantCulture, out double s) && s > 0 && double.IsFinite(s) ? s : throw new FormatException($"'{value}' is not a number of seconds above 0");

// Digits only: a sign, a space or a separator is refused, and so is a number too large for an int,
// such as 2147483648.
static int Positive(string value) =>
    int.TryParse(value, NumberStyles.None, CultureInfo.InvariantCulture, out int n) && n > 0 ? n : throw new FormatException($"'{value}' is not a whole number above 0");
