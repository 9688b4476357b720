using System.Diagnostics;
using System.Globalization;
using System.Runtime.InteropServices;
using Raylib_cs;

// The floor: a bare Raylib-cs program that opens the game's window and idles as the game does
// (input read once a frame after a 60 Hz sleep, the picture redrawn only when the window is
// resized and every 60 s, as the game does where it hears its window's exposures), so the
// game's memory, idle CPU and start can be set beside what the window itself costs.
const string Usage = """
    Usage: Glimtide.Floor [--window-size WxH] [--redraw-every SECONDS] [--first-frame]
      --window-size WxH  the window's size (default 540x960, the game's)
      --redraw-every S   redraw a still picture this often (default 60; the game used to every 5)
      --first-frame      exit once the first frame is swapped (for timing the start)
    Prints "bench: first frame drawn" and "bench: settled"; SIGTERM or closing the window ends it,
    SIGUSR1 prints a memory line as the game's --bench-screen does.
    """;

int width = 540, height = 960;
double redrawEvery = 60;
bool firstFrameOnly = false;
for (int i = 0; i < args.Length; i++)
{
    if (args[i] == "--first-frame") firstFrameOnly = true;
    else if (args[i] == "--redraw-every" && i + 1 < args.Length &&
             double.TryParse(args[++i], NumberStyles.Float, CultureInfo.InvariantCulture, out redrawEvery) && redrawEvery > 0) { }
    else if (args[i] == "--window-size" && i + 1 < args.Length && args[++i].Split('x') is [var w, var h] &&
             int.TryParse(w, NumberStyles.None, CultureInfo.InvariantCulture, out width) &&
             int.TryParse(h, NumberStyles.None, CultureInfo.InvariantCulture, out height) && width >= 200 && height >= 200) { }
    else
    {
        Console.Error.WriteLine(Usage);
        return 2;
    }
}
if (string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")))
{
    Console.Error.WriteLine("no display: set DISPLAY or run under xvfb-run");
    return 2;
}

bool close = false, reportAsked = false;
using var term = PosixSignalRegistration.Create(PosixSignal.SIGTERM, c => { c.Cancel = true; close = true; });
using var usr1 = OperatingSystem.IsLinux() ? PosixSignalRegistration.Create((PosixSignal)10, c => { c.Cancel = true; reportAsked = true; }) : null;

Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
// As the game opens it: resizable, hidden until sized for the display's scale, no vsync.
Raylib.SetConfigFlags(ConfigFlags.ResizableWindow | ConfigFlags.HiddenWindow);
Raylib.InitWindow(width, height, "glimtide-floor");
if (!Raylib.IsWindowReady()) return 1;
Raylib.ClearWindowState(ConfigFlags.HiddenWindow);
Raylib.SetExitKey(KeyboardKey.Null);

var clock = Stopwatch.StartNew();
double period = 1.0 / 60, next = 0, lastDrawn = double.NegativeInfinity;
bool first = true;
while (true)
{
    Raylib.PollInputEvents();
    if (Volatile.Read(ref close) || Raylib.WindowShouldClose()) break;
    double now = clock.Elapsed.TotalSeconds;
    if (now - lastDrawn >= redrawEvery || Raylib.IsWindowResized())
    {
        lastDrawn = now;
        Raylib.BeginDrawing();
        Raylib.ClearBackground(new Color(40, 44, 80, 255));
        Raylib.DrawRectangle(width / 4, height / 4, width / 2, height / 2, new Color(250, 200, 90, 255));
        Rlgl.DrawRenderBatchActive();
        Raylib.SwapScreenBuffer();
        if (first)
        {
            first = false;
            Console.Out.WriteLine("bench: first frame drawn");
            if (firstFrameOnly) break;
            Console.Out.WriteLine("bench: settled");
            Console.Out.Flush();
        }
    }
    if (Volatile.Read(ref reportAsked))
    {
        reportAsked = false;
        var gc = GC.GetGCMemoryInfo();
        Console.Out.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"bench: memory gc_heap={gc.HeapSizeBytes} gc_committed={gc.TotalCommittedBytes} gc_allocated={GC.GetTotalAllocatedBytes()} gen0={GC.CollectionCount(0)} assemblies={AppDomain.CurrentDomain.GetAssemblies().Length}"));
        Console.Out.Flush();
    }
    next += period;
    double wait = next - clock.Elapsed.TotalSeconds;
    if (wait > 0) Thread.Sleep(TimeSpan.FromSeconds(wait));
    else if (wait < -period) next = clock.Elapsed.TotalSeconds;
}
Raylib.CloseWindow();
return 0;
