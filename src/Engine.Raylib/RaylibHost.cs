using System.Diagnostics;
using System.Numerics;
using System.Runtime.InteropServices;
using Glimtide.Engine.Hosting;
using Glimtide.Engine.Input;
using Raylib_cs;
using RlColor = Raylib_cs.Color;

namespace Glimtide.Engine.Raylib;

/// <summary>
/// The game in a window: opens it, runs the frame at the target rate, feeds the mouse, keys and
/// window events into the engine, draws the tree letterboxed into the window, and plays sound.
/// A frame whose picture would not change is not drawn again (an idle menu costs almost nothing).
/// </summary>
public sealed class RaylibHost : GameHost
{
    /// <summary>A stall longer than this (a dragged window, a debugger) counts as this much time.</summary>
    private const double MaxFrameSeconds = 1.0 / 3.0;
    /// <summary>
    /// Even a still picture is drawn again this often, in case the window lost it, where its
    /// exposures cannot be heard. Each such draw costs a software renderer some 15 ms of CPU.
    /// </summary>
    private const double RedrawAtLeastEvery = 5.0;
    /// <summary>Where they are heard, an exposure draws it again at once: this is only a backstop.</summary>
    public const double RedrawWithExposuresEvery = 60.0;
    /// <summary>The tree is walked and hashed afresh this often, so a change nothing marked shows at last.</summary>
    private const double RecheckEvery = 5.0;
    private const double SweepEvery = 2.0;

    private readonly RaylibPlatform platform;
    private readonly Stopwatch clock = Stopwatch.StartNew();
    private readonly DrawList drawList = new();
    private volatile bool closeRequested;
    private bool running;
    private bool windowOpen;
    private FontLibrary? fonts;
    private SceneRenderer? renderer;
    private RaylibAudioDevice? audio;
    private DeviceOpening<RaylibAudioDevice>? audioOpening;
    private Letterbox letterbox;
    private ulong lastSignature;
    private long builtVersion = -1;
    private Matrix3x2 builtMatrix;
    private int builtWidth, builtHeight;
    private double lastDrawAt = double.NegativeInfinity;
    private double lastWalkAt = double.NegativeInfinity;
    private bool exposuresHeard;
    private double lastSweepAt;
    private bool forceRedraw = true;
    private string? screenshotPath;
    private bool focused = true;
    private bool minimized;
    private bool pointerDown;
    // Every press and release in order, where the X server tells them; trusted once it has told one.
    private RawButtons? rawButtons;
    private readonly KeyEdges keyEdges = new();
    private readonly WindowShortcuts shortcuts = new();
    private static readonly Func<int> nextPressed = Raylib_cs.Raylib.GetKeyPressed;
    private static readonly Func<KeyboardKey, bool> isKeyDown = k => Raylib_cs.Raylib.IsKeyDown(k);
    private readonly Action<KeyboardKey, bool> queueKeyEdge;
    private bool rawButtonsHeard;
    private Vector2 lastPointer = new(float.NaN, float.NaN);
    private WindowState windowed;
    private bool fullscreen;
    private readonly GamepadPoll gamepads = new();
    private bool handCursor;

    public RaylibHost(HostOptions options, WindowOptions? window = null)
        : base(options, new RaylibPlatform())
    {
        Window = window ?? new WindowOptions();
        platform = (RaylibPlatform)Platform;
        platform.Attach(Log, () => Seconds);
        platform.AttachWindow(() => fullscreen, ToggleFullscreen);
        windowed = new WindowState(Window.X ?? 0, Window.Y ?? 0, Window.Width, Window.Height, Window.Fullscreen);
        queueKeyEdge = (code, down) =>
        {
            if (shortcuts.Take(code, down)) return; // the window's, not the game's
            if (!KeyMap.TryMap(code, out var key)) return;
            InputEdges++;
            if (down) QueueKeyDown(key);
            else QueueKeyUp(key);
        };
    }

    public WindowOptions Window { get; }

    /// <summary>Colour of the bars beside (or above and below) the canvas.</summary>
    public Engine.Color BarColor { get; set; } = new(0.06f, 0.06f, 0.08f);

    /// <summary>Colour of the canvas under everything the scene draws.</summary>
    public Engine.Color BackgroundColor { get; set; } = Engine.Color.Black;

    /// <summary>Told the end of each step of opening (the start-up benchmark's hook).</summary>
    public Action<string>? StartPhase { get; set; }

    /// <summary>Called after every frame, drawn or skipped (the desktop program's hook).</summary>
    public Action<RaylibHost>? AfterDraw { get; set; }

    /// <summary>Update and draw times of the last frames; set its capacity for a benchmark.</summary>
    public FrameTimings FrameTimings { get; } = new();

    /// <summary>Draw every frame even when nothing changed (benchmarks of the drawing).</summary>
    public bool ForceRedrawEveryFrame { get; set; }

    /// <summary>
    /// Read the window right after the swap, before the sleep, as raylib's own frame does: an event
    /// that comes during the sleep then waits a whole frame more. Only for measuring what reading
    /// it after the sleep saves.
    /// </summary>
    public bool PollInputBeforeSleep { get; set; }

    /// <summary>Presses and releases (pointer and keys) queued so far: a benchmark sees its own arrive.</summary>
    public long InputEdges { get; private set; }

    /// <summary>When the last drawn frame was swapped onto the screen, in <see cref="Stopwatch"/> ticks.</summary>
    public long LastPresentedAt { get; private set; }

    private DrawRecorder? recorder;

    /// <summary>Takes down the raylib calls of the next drawn frame (one is drawn at once) into <see cref="RecordedCalls"/>.</summary>
    public void RecordNextFrame()
    {
        recorder = new DrawRecorder();
        forceRedraw = true;
    }

    /// <summary>The calls of the frame last recorded, in order; empty until one is.</summary>
    public IReadOnlyList<RecordedCall> RecordedCalls { get; private set; } = [];

    /// <summary>Whether a recording waits for the next drawn frame.</summary>
    public bool RecordingPending => recorder != null;

    /// <summary>Whether the last frame was drawn (false: skipped, the picture was unchanged).</summary>
    public bool LastFrameDrawn { get; private set; }

    public long FramesRun { get; private set; }

    /// <summary>What the last drawn frame drew.</summary>
    public DrawCounts LastDrawCounts { get; private set; }

    /// <summary>What the renderer holds now, for the memory report: on the main thread, with the window open.</summary>
    public RendererMemory RendererMemory()
    {
        if (renderer == null || fonts == null) return default;
        var (gpu, cpu) = renderer.Textures.Bytes();
        var (rasters, atlas, glyphs) = fonts.Bytes();
        return new RendererMemory(renderer.Textures.Count, gpu, cpu, rasters, atlas, glyphs);
    }

    public long FramesDrawn { get; private set; }

    /// <summary>A screenshot waits for the next drawn frame.</summary>
    public bool ScreenshotPending => screenshotPath != null;

    /// <summary>Screenshots asked for that could not be written (each one is also a logged error).</summary>
    public int ScreenshotFailures { get; private set; }

    /// <summary>The sound device, or null when running silently.</summary>
    public RaylibAudioDevice? AudioDevice => audio;

    public bool IsFullscreen => fullscreen;

    /// <summary>Display pixels per logical pixel, read when the window opened.</summary>
    public override float PixelScale => pixelScale;

    private float pixelScale = 1f;

    /// <summary>Seconds since the host was made, on the clock the frame is timed by.</summary>
    private double Seconds => clock.Elapsed.TotalSeconds;

    /// <summary>Whether a window can be opened at all: without a display, opening one kills the process.</summary>
    public static bool HasDisplay() => DisplayProblem() == null;

    /// <summary>Why no window can be opened here, or null when one can.</summary>
    public static string? DisplayProblem()
    {
        if (!OperatingSystem.IsLinux() && !OperatingSystem.IsFreeBSD()) return null;
        var display = Environment.GetEnvironmentVariable("DISPLAY");
        if (!string.IsNullOrEmpty(display))
            return CanConnect(display) ? null : $"cannot open display {display}: is an X server running?";
        // The window library is built for X11 only: a Wayland session needs XWayland.
        if (!string.IsNullOrEmpty(Environment.GetEnvironmentVariable("WAYLAND_DISPLAY")))
            return "this build needs an X11 display (XWayland); DISPLAY is not set";
        return "no display: set DISPLAY or run under xvfb-run";
    }

    // A display that answered once is not asked again: each probe is a connection of its own.
    private static string? displayReached;

    /// <summary>
    /// Whether an X connection to <paramref name="display"/> can be made: the window library
    /// crashes the process when it cannot. Without Xlib to ask, the window library decides.
    /// </summary>
    private static bool CanConnect(string display)
    {
        if (display == displayReached) return true;
        try
        {
            var connection = XOpenDisplay(display);
            if (connection == IntPtr.Zero) return false;
            XCloseDisplay(connection);
            displayReached = display;
            return true;
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            return true;
        }
    }

    [DllImport("libX11.so.6", EntryPoint = "XOpenDisplay")]
    private static extern IntPtr XOpenDisplay([MarshalAs(UnmanagedType.LPUTF8Str)] string name);

    [DllImport("libX11.so.6", EntryPoint = "XCloseDisplay")]
    private static extern int XCloseDisplay(IntPtr display);

    /// <summary>Ends the frame loop after the current frame, with the quit event; safe from any thread.</summary>
    public void RequestClose() => closeRequested = true;

    private volatile bool raiseRequested;

    /// <summary>Brings the window to the front at the next frame, restored if it was minimised; safe from any thread.</summary>
    public void RequestRaise() => raiseRequested = true;

    private void RaiseIfAsked()
    {
        if (!raiseRequested) return;
        raiseRequested = false;
        bool wasMinimized = Raylib_cs.Raylib.IsWindowMinimized();
        if (wasMinimized) Raylib_cs.Raylib.RestoreWindow();
        Raylib_cs.Raylib.SetWindowFocused();
        forceRedraw = true;
        Log.Info($"the window was raised{(wasMinimized ? " and restored" : "")}: the game was started again");
    }

    /// <summary>Writes the next drawn frame (one is drawn at once) to a PNG file.</summary>
    public void SaveScreenshot(string path)
    {
        screenshotPath = Path.GetFullPath(path);
        forceRedraw = true;
    }

    /// <summary>Where the window is (the windowed place and size, even while fullscreen).</summary>
    public WindowState GetWindowState()
    {
        if (windowOpen && !fullscreen) windowed = ReadWindowed();
        return windowed with { Fullscreen = fullscreen };
    }

    /// <summary>
    /// Opens the window, calls <paramref name="boot"/> (which registers and loads the first scene),
    /// then runs frames until the window is closed, the game quits or <see cref="RequestClose"/>.
    /// </summary>
    /// <param name="opened">The window from <see cref="OpenWindowEarly"/>, opened on this thread; null opens one now.</param>
    public void Run(Action boot, EarlyWindow? opened = null)
    {
        if (running) throw new InvalidOperationException("the host is already running");
        if (DisplayProblem() is { } problem) throw new InvalidOperationException(problem);
        running = true;
        try
        {
            OpenWindow(opened);
            StartPhase?.Invoke("window opened");
            if (Window.Audio) OpenAudio();
            StartPhase?.Invoke("sound device opening begun");
            fonts = new FontLibrary(Log);
            renderer = new SceneRenderer(fonts);
            if (!renderer.OutlinesInOnePass) Log.Warning("the text shader did not compile: outlines are drawn as shifted copies");
            StartPhase?.Invoke("fonts loaded");
            boot();
            Loop();
        }
        finally
        {
            CloseAll();
            running = false;
        }
    }

    // ---- window ----

    /// <summary>
    /// Opens the window before its host is made, on the thread that will run the host: making the
    /// window is most of the start's wait, and the host's set-up (its stores, the log file) can run
    /// on another thread meanwhile. raylib's messages go to <paramref name="log"/> until the host
    /// takes over. Hand the result to <see cref="Run"/>, or to <see cref="EarlyWindow.Dispose"/> if
    /// the host never runs.
    /// </summary>
    public static EarlyWindow OpenWindowEarly(WindowOptions window, Diagnostics.ILog log)
    {
        ArgumentNullException.ThrowIfNull(window);
        ArgumentNullException.ThrowIfNull(log);
        if (DisplayProblem() is { } problem) throw new InvalidOperationException(problem);
        return new EarlyWindow(InitNativeWindow(window, log));
    }

    /// <summary>Makes the native window and its GL context; the flags it was opened with.</summary>
    private static ConfigFlags InitNativeWindow(WindowOptions window, Diagnostics.ILog log)
    {
        NativeMessages.Route(log);
        // No VSync: the loop paces itself and sleeps in between.
        var flags = window.Multisampling ? ConfigFlags.Msaa4xHint : 0;
        // Minimised, raylib would otherwise sleep in its event wait until the window comes back:
        // a signal to quit or a second start's call to come forward would wait for the player.
        // The loop draws nothing meanwhile, and the game hears the pause.
        flags |= ConfigFlags.AlwaysRunWindow;
        if (window.Resizable) flags |= ConfigFlags.ResizableWindow;
        // A remembered size is checked against the monitors, and a scaled display's factor is
        // known, only once a window is open: open hidden at the default size, then size it.
        var remembered = window.DefaultSize;
        var (openW, openH) = OpeningSize(window);
        if (remembered != null || window.HighDpi || (openW, openH) != AskedSize(window)) flags |= ConfigFlags.HiddenWindow;
        Raylib_cs.Raylib.SetConfigFlags(flags);
        // X11 takes the window's class from the title it opens with, once: open with the class,
        // which launchers match to the .desktop file, then show the real title.
        Raylib_cs.Raylib.InitWindow(openW, openH, window.WindowClass);
        if (!Raylib_cs.Raylib.IsWindowReady() && window.Multisampling)
        {
            log.Warning("window with 4x multisampling failed; trying without");
            flags &= ~ConfigFlags.Msaa4xHint;
            Raylib_cs.Raylib.SetConfigFlags(flags);
            Raylib_cs.Raylib.InitWindow(openW, openH, window.WindowClass);
        }
        if (!Raylib_cs.Raylib.IsWindowReady()) throw new InvalidOperationException("the window could not be opened");
        return flags;
    }

    /// <summary>
    /// A window asked far larger than any screen would take gigabytes of framebuffer before it can
    /// be measured against its monitor: it opens hidden at no more than this a side, then is sized.
    /// </summary>
    private const int MaxOpeningSide = 1024;

    /// <summary>The smallest side a window is shrunk to on a small monitor, in logical pixels: the board stays playable.</summary>
    public const int MinPlayableSide = 200;

    private static (int Width, int Height) AskedSize(WindowOptions window) =>
        (Math.Max(1, window.DefaultSize?.Width ?? window.Width), Math.Max(1, window.DefaultSize?.Height ?? window.Height));

    private static (int Width, int Height) OpeningSize(WindowOptions window)
    {
        var (w, h) = AskedSize(window);
        return (Math.Min(w, MaxOpeningSide), Math.Min(h, MaxOpeningSide));
    }

    private void OpenWindow(EarlyWindow? opened)
    {
        ConfigFlags flags;
        if (opened != null)
        {
            flags = opened.Adopt();
            NativeMessages.Route(Log);
        }
        else
        {
            flags = InitNativeWindow(Window, Log);
        }
        var remembered = Window.DefaultSize;
        var (openW, openH) = OpeningSize(Window);
        var (defaultW, defaultH) = AskedSize(Window);
        windowOpen = true;
        Raylib_cs.Raylib.SetWindowTitle(Window.Title);
        if (Window.IconPng != null) SetWindowIcon(Window.IconPng);
        // What is known only now that there is a GL context, for the log's opening line.
        NativeMessages.Quiet();
        Log.Info($"renderer: {NativeMessages.Renderer ?? "unknown"} (OpenGL {NativeMessages.GlVersion ?? "unknown"})");
        rawButtons = RawButtons.TryOpen();
        WatchDisplay();
        // Escape is the game's back key, not a way out.
        Raylib_cs.Raylib.SetExitKey(KeyboardKey.Null);
        // Mirrored objects flip the winding of their quads; draw both faces.
        Rlgl.DisableBackfaceCulling();

        pixelScale = Window.HighDpi ? DisplayScale() : 1f;
        int wantW = Scaled(Window.Width), wantH = Scaled(Window.Height);
        bool restore = true;
        // Asked of the X server at most once, and only when wanted: each query is a round trip per monitor.
        List<(int X, int Y, int Width, int Height)>? monitors = null;
        if (remembered != null)
        {
            monitors = Monitors();
            restore = WindowPlacement.FitsAMonitor(wantW, wantH, monitors);
            if (!restore)
            {
                Log.Info($"remembered window {Window.Width}x{Window.Height} fits no connected monitor: opening at {defaultW}x{defaultH}");
                (wantW, wantH) = (Scaled(defaultW), Scaled(defaultH));
            }
        }
        // 540 x 960 at 2x is taller than many scaled laptop screens, and a size given on the command
        // line may be larger than any: keep the window on its monitor.
        int monitor = Raylib_cs.Raylib.GetCurrentMonitor();
        var monitorAt = Raylib_cs.Raylib.GetMonitorPosition(monitor);
        var screen = ((int)monitorAt.X, (int)monitorAt.Y, Raylib_cs.Raylib.GetMonitorWidth(monitor), Raylib_cs.Raylib.GetMonitorHeight(monitor));
        (wantW, wantH) = WindowPlacement.FitOn(wantW, wantH, screen.Item3, screen.Item4, Scaled(MinPlayableSide));
        if ((wantW, wantH) != (openW, openH))
        {
            // Grown or shrunk about its centre, where the system put it, but not off its monitor.
            var at = Raylib_cs.Raylib.GetWindowPosition();
            Raylib_cs.Raylib.SetWindowSize(wantW, wantH);
            if (!(restore && Window.X != null && Window.Y != null))
            {
                var (px, py) = WindowPlacement.KeepOn((int)at.X - (wantW - openW) / 2, (int)at.Y - (wantH - openH) / 2, wantW, wantH, screen);
                Raylib_cs.Raylib.SetWindowPosition(px, py);
            }
        }
        if (restore && Window.X is int x && Window.Y is int y)
        {
            // A size asked on the command line may not fit where a smaller window was left.
            if (WindowPlacement.RememberedPlace(x, y, wantW, wantH, monitors ??= Monitors()) is (int rx, int ry))
                Raylib_cs.Raylib.SetWindowPosition(rx, ry);
            else
                Log.Info($"remembered window position {x},{y} is on no monitor: leaving the window where it opened");
        }
        if ((flags & ConfigFlags.HiddenWindow) != 0) Raylib_cs.Raylib.ClearWindowState(ConfigFlags.HiddenWindow);
        windowed = ReadWindowed();
        if (restore && Window.Fullscreen) ToggleFullscreen();
        focused = Raylib_cs.Raylib.IsWindowFocused();
        // Opened behind another window: the game starts in the background.
        if (!focused) NotifyFocus(false);
        Log.Info($"window {windowed.Width}x{windowed.Height} open, {Raylib_cs.Raylib.GetScreenWidth()}x{Raylib_cs.Raylib.GetScreenHeight()} pixels, display scale {PixelScale:0.##}, at {windowed.X},{windowed.Y}");
        SetWindowSize(Raylib_cs.Raylib.GetScreenWidth(), Raylib_cs.Raylib.GetScreenHeight());
    }

    // ---- the display going away ----

    /// <summary>The exit code when the display connection is lost (what Xlib itself would exit with).</summary>
    public const int DisplayLostExitCode = 1;

    [UnmanagedFunctionPointer(CallingConvention.Cdecl)]
    private delegate int XIOErrorHandler(IntPtr display);

    [DllImport("libX11.so.6", EntryPoint = "XSetIOErrorHandler")]
    private static extern IntPtr XSetIOErrorHandler(XIOErrorHandler? handler);

    // Xlib keeps only the function pointer: the delegate must outlive every window.
    private static readonly XIOErrorHandler DisplayLostHandler = OnDisplayLost;
    private static RaylibHost? displayOwner;

    /// <summary>
    /// A lost X connection (the server died, the session ended) reaches Xlib's fatal-error handler,
    /// which by default ends the process there and then, without the quit save. Ours saves first.
    /// </summary>
    private void WatchDisplay()
    {
        if (!OperatingSystem.IsLinux() && !OperatingSystem.IsFreeBSD()) return;
        if (string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY"))) return;
        try
        {
            displayOwner = this;
            XSetIOErrorHandler(DisplayLostHandler);
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            Log.Warning("cannot watch the display connection (" + e.Message + "): losing it ends the game without the quit save");
        }
    }

    private static int OnDisplayLost(IntPtr display)
    {
        try
        {
            displayOwner?.LeaveWithoutDisplay();
        }
        catch (Exception e)
        {
            Console.Error.WriteLine("the quit after losing the display failed: " + e.Message);
        }
        // Returning would let Xlib end the process; nothing may touch the display from here on.
        Environment.Exit(DisplayLostExitCode);
        return 0;
    }

    private void LeaveWithoutDisplay()
    {
        windowOpen = false;
        Log.Error("the connection to the display was lost: saving and quitting");
        if (!HasQuit) NotifyQuit();
    }

    private static List<(int X, int Y, int Width, int Height)> Monitors()
    {
        var list = new List<(int, int, int, int)>();
        int count = Raylib_cs.Raylib.GetMonitorCount();
        for (int i = 0; i < count; i++)
        {
            var p = Raylib_cs.Raylib.GetMonitorPosition(i);
            list.Add(((int)p.X, (int)p.Y, Raylib_cs.Raylib.GetMonitorWidth(i), Raylib_cs.Raylib.GetMonitorHeight(i)));
        }
        return list;
    }

    /// <summary>The place in the window system's pixels, the size in logical ones (what opens it again at the same size).</summary>
    private WindowState ReadWindowed()
    {
        var p = Raylib_cs.Raylib.GetWindowPosition();
        return new WindowState((int)p.X, (int)p.Y, Unscaled(Raylib_cs.Raylib.GetScreenWidth()), Unscaled(Raylib_cs.Raylib.GetScreenHeight()), false);
    }

    /// <summary>
    /// How many of the display's pixels make one logical pixel (2 on a display scaled 2x). The
    /// window is sized and drawn in the display's own pixels, so text and art are rastered at the
    /// full resolution; raylib's own high-DPI mode is not used, as it loses the scale on a resize.
    /// macOS counts windows in logical points already.
    /// </summary>
    private static float DisplayScale()
    {
        if (OperatingSystem.IsMacOS()) return 1f;
        float scale = Raylib_cs.Raylib.GetWindowScaleDPI().X;
        return WindowPlacement.SaneScale(scale);
    }

    private int Scaled(int logical) => Math.Max(1, (int)MathF.Round(logical * PixelScale));

    private int Unscaled(int pixels) => Math.Max(1, (int)MathF.Round(pixels / PixelScale));

    /// <summary>Switches between the window and borderless fullscreen on its monitor.</summary>
    public void ToggleFullscreen()
    {
        if (!windowOpen) return;
        if (!fullscreen) windowed = ReadWindowed();
        // Borderless: no video mode change, which a bare X server and some desktops handle badly.
        Raylib_cs.Raylib.ToggleBorderlessWindowed();
        fullscreen = !fullscreen;
        forceRedraw = true;
    }

    /// <summary>Shows <paramref name="png"/> as the window's icon (in the task bar, the switcher); once the window is open.</summary>
    public unsafe void SetWindowIcon(byte[] png)
    {
        if (!windowOpen) throw new InvalidOperationException("the window is not open");
        var image = Raylib_cs.Raylib.LoadImageFromMemory(".png", png);
        if (image.Data == null)
        {
            Log.Warning("the window icon could not be decoded; keeping the system's");
            return;
        }
        // The window wants 8-bit RGBA.
        Raylib_cs.Raylib.ImageFormat(ref image, PixelFormat.UncompressedR8G8B8A8);
        Raylib_cs.Raylib.SetWindowIcon(image);
        Raylib_cs.Raylib.UnloadImage(image);
    }

    /// <summary>
    /// Starts opening the sound device on a thread of its own: a sound server that accepts and never
    /// answers holds the open for half a minute. The game runs silently until it is there.
    /// </summary>
    private void OpenAudio()
    {
        // Made now, Console.Error keeps a copy of stderr of its own: muting stderr for the device's
        // chatter on the opening thread then leaves the log's lines on the terminal.
        _ = Console.Error;
        audioOpening = DeviceOpening<RaylibAudioDevice>.Start("sound device", () => RaylibAudioDevice.TryOpen(Log),
            e => Log.Warning("sound device failed: " + e.Message + ": running silently"));
    }

    /// <summary>Takes the sound device once its opening has ended; until then no raylib audio call is made on this thread.</summary>
    private void TakeAudioWhenOpen()
    {
        if (audioOpening == null || !audioOpening.TryTake(out var device)) return;
        audioOpening = null;
        if (device == null) return;
        // Loops started while silent (the menu's music) start now; one-shots already over are not replayed.
        var loops = new List<Engine.Audio.AudioSource>();
        foreach (var root in Roots)
            foreach (var source in root.GetComponentsInChildren<Engine.Audio.AudioSource>(includeInactive: true))
                if (source.Loop && source.IsPlaying) loops.Add(source);
        audio = device;
        Audio.Device = device;
        foreach (var source in loops) device.Play(source);
        Log.Info("sound device open");
    }

    private void CloseAll()
    {
        if (windowOpen && !HasQuit) NotifyQuit();
        Audio.Device = null;
        audio?.Dispose();
        audio = null;
        audioOpening?.Abandon()?.Dispose();
        audioOpening = null;
        renderer?.Dispose();
        renderer = null;
        rawButtons?.Dispose();
        rawButtons = null;
        fonts?.Dispose();
        fonts = null;
        if (windowOpen)
        {
            if (!fullscreen) windowed = ReadWindowed();
            Raylib_cs.Raylib.CloseWindow();
            windowOpen = false;
        }
    }

    // ---- the loop ----

    private int sizedWidth = -1, sizedHeight = -1;
    private bool exposuresAsked;

    /// <summary>
    /// Finds the window among the X server's (a round trip a window looked at) once the first
    /// picture is up, so the start does not wait for it; until then the 5 s redraw stands.
    /// </summary>
    private void WatchExposures()
    {
        exposuresAsked = true;
        exposuresHeard = rawButtons?.WatchExposures() == true;
        if (exposuresHeard) Log.Info("the window's exposures are heard: a still picture is drawn again only when it is uncovered");
    }

    private void Loop()
    {
        double period = 1.0 / Math.Max(1, Window.TargetFps);
        double last = Seconds;
        double next = last;
        bool first = true;
        while (true)
        {
            long t0 = Stopwatch.GetTimestamp();
            // The thread's CPU clock is a system call each reading: read only for a benchmark.
            bool readCpu = FrameTimings.ReadThreadCpu;
            double c0 = readCpu ? ThreadCpuClock.NowMs() : double.NaN;
            // Once a frame, after the sleep and before the update: what came during the sleep is
            // handled in this frame. A second poll in a frame would drop the first one's edges.
            if (!PollInputBeforeSleep) Raylib_cs.Raylib.PollInputEvents();
            if (closeRequested || Raylib_cs.Raylib.WindowShouldClose())
            {
                NotifyQuit(); // the game hears it while the window is still there
                break;
            }

            double frameStart = Seconds;
            int windowWidth = Raylib_cs.Raylib.GetScreenWidth(), windowHeight = Raylib_cs.Raylib.GetScreenHeight();
            if (windowWidth != sizedWidth || windowHeight != sizedHeight)
            {
                // A resize rearranges before this frame's input is read, so the pointer lands on the new layout.
                (sizedWidth, sizedHeight) = (windowWidth, windowHeight);
                SetWindowSize(windowWidth, windowHeight);
                letterbox = Letterbox.Fit(windowWidth, windowHeight, Camera.ScreenSize);
            }
            RaiseIfAsked();
            WindowEvents();
            QueueInput();
            if (rawButtons?.TakeExposed() == true) forceRedraw = true;
            if (FramesDrawn > 0 && !exposuresAsked) WatchExposures();

            RunFrame(first ? 0 : Math.Min(frameStart - last, MaxFrameSeconds));
            UpdateCursor();
            first = false;
            last = frameStart;
            FramesRun++;
            TakeAudioWhenOpen();
            audio?.Update();
            long t1 = Stopwatch.GetTimestamp();
            double c1 = readCpu ? ThreadCpuClock.NowMs() : double.NaN;
            if (HasQuit) break;

            LastFrameDrawn = DrawOrSkip();
            long t2 = Stopwatch.GetTimestamp();
            double c2 = readCpu ? ThreadCpuClock.NowMs() : double.NaN;
            FrameTimings.Add(new FrameTiming(
                Stopwatch.GetElapsedTime(t0, t1).TotalMilliseconds,
                Stopwatch.GetElapsedTime(t1, t2).TotalMilliseconds,
                LastFrameDrawn,
                c1 - c0,
                c2 - c1));

            if (Seconds - lastSweepAt > SweepEvery)
            {
                lastSweepAt = Seconds;
                renderer!.Sweep(Seconds);
            }
            TrimWhenIdle();
            AfterDraw?.Invoke(this);
            if (HasQuit) break;

            // Sleep away the rest of the frame; a frame that ran long starts the next at once.
            next += period;
            double wait = next - Seconds;
            if (wait > 0) Thread.Sleep(TimeSpan.FromSeconds(wait));
            else if (wait < -period) next = Seconds;
        }
    }

    private void WindowEvents()
    {
        // The position is asked of the X server (a round trip), so it is read only when wanted.
        if (Raylib_cs.Raylib.IsWindowResized()) forceRedraw = true;

        bool nowMinimized = Raylib_cs.Raylib.IsWindowMinimized() || Raylib_cs.Raylib.IsWindowHidden();
        if (nowMinimized != minimized)
        {
            minimized = nowMinimized;
            forceRedraw = true;
            NotifyPause(minimized);
        }
        bool nowFocused = Raylib_cs.Raylib.IsWindowFocused();
        if (nowFocused != focused)
        {
            focused = nowFocused;
            forceRedraw = true;
            // A press held while the window lost focus will never be released here.
            if (!focused && pointerDown)
            {
                pointerDown = false;
                QueuePointer(new PointerInput(PointerAction.Up, lastPointer));
            }
            NotifyFocus(focused);
        }
    }

    private void QueueInput()
    {
        var screen = letterbox.WindowToScreen(Raylib_cs.Raylib.GetMousePosition());
        if (screen != lastPointer)
        {
            lastPointer = screen;
            QueuePointer(new PointerInput(PointerAction.Move, screen));
        }
        QueueButtons(screen);
        float wheel = Raylib_cs.Raylib.GetMouseWheelMove();
        if (wheel != 0) QueuePointer(new PointerInput(PointerAction.Wheel, screen, wheel));

        QueueKeys();
        if (shortcuts.TakeToggle()) ToggleFullscreen();
        gamepads.Poll(this);
    }

    /// <summary>The hand over what can be pressed; set only when it changes.</summary>
    private void UpdateCursor()
    {
        bool hand = Events.Hovered is { Interactable: true };
        if (hand == handCursor) return;
        handCursor = hand;
        Raylib_cs.Raylib.SetMouseCursor(hand ? MouseCursor.PointingHand : MouseCursor.Default);
    }

    /// <summary>
    /// The left button's presses and releases. The window keeps only the button's state at each
    /// poll, so a press and a release inside one poll (a touchpad tap) would be lost: the raw
    /// events, where there are any, give every one of them.
    /// </summary>
    private void QueueButtons(Vector2 screen)
    {
        var raw = rawButtons?.Drain();
        if (raw is { Count: > 0 }) rawButtonsHeard = true;
        if (raw != null && rawButtonsHeard)
        {
            var mouse = Raylib_cs.Raylib.GetMousePosition();
            if (raw.Count > 0 && rawButtons!.TryPointerOnRoot(out int rootX, out int rootY))
            {
                // A move and a click sent together (a script, a quick tap) reach us before the window
                // hears of the move: the press goes where the pointer is, not where it was.
                var origin = Raylib_cs.Raylib.GetWindowPosition();
                mouse = new Vector2(rootX - origin.X, rootY - origin.Y);
                screen = letterbox.WindowToScreen(mouse);
                if (screen != lastPointer)
                {
                    lastPointer = screen;
                    QueuePointer(new PointerInput(PointerAction.Move, screen));
                }
            }
            // The raw events are the whole screen's: a press is ours when the pointer is over our window,
            // focused or not (the focus can stay with a program that went, or never come without a window manager).
            bool inWindow = (focused || Raylib_cs.Raylib.IsCursorOnScreen()) && mouse.X >= 0 && mouse.Y >= 0 &&
                            mouse.X < Raylib_cs.Raylib.GetScreenWidth() && mouse.Y < Raylib_cs.Raylib.GetScreenHeight();
            foreach (bool press in raw)
            {
                if (press && !pointerDown && inWindow)
                {
                    pointerDown = true;
                    QueueButton(PointerAction.Down, screen);
                }
                else if (!press && pointerDown)
                {
                    pointerDown = false;
                    QueueButton(PointerAction.Up, screen);
                }
            }
            return;
        }
        if (Raylib_cs.Raylib.IsMouseButtonPressed(MouseButton.Left))
        {
            pointerDown = true;
            QueueButton(PointerAction.Down, screen);
        }
        if (Raylib_cs.Raylib.IsMouseButtonReleased(MouseButton.Left) && pointerDown)
        {
            pointerDown = false;
            QueueButton(PointerAction.Up, screen);
        }
    }

    private void QueueButton(PointerAction action, Vector2 screen)
    {
        InputEdges++;
        QueuePointer(new PointerInput(action, screen));
    }

    private void QueueKeys() => keyEdges.Poll(nextPressed, isKeyDown, queueKeyEdge);

    /// <summary>Draws the frame when its picture changed (or a redraw is due); otherwise leaves the last one on screen.</summary>
    private bool DrawOrSkip()
    {
        if (minimized && !ForceRedrawEveryFrame && screenshotPath == null)
        {
            if (PollInputBeforeSleep) Raylib_cs.Raylib.PollInputEvents();
            return false;
        }
        double now = Seconds;
        int w = Raylib_cs.Raylib.GetScreenWidth(), h = Raylib_cs.Raylib.GetScreenHeight();
        letterbox = Letterbox.Fit(w, h, Camera.ScreenSize);
        bool shaking = platform.Shake.IsActive(now);
        var shake = platform.Shake.OffsetAt(now);
        var worldToWindow = letterbox.WorldToWindow(Camera, shake);
        bool forced = ForceRedrawEveryFrame || forceRedraw || screenshotPath != null || shaking ||
                      now - lastDrawAt >= (exposuresHeard ? RedrawWithExposuresEvery : RedrawAtLeastEvery);
        // Now and then the tree is walked afresh, so a change nothing marked shows at last; it is
        // drawn only if its picture differs.
        bool changed = DrawVersion != builtVersion || worldToWindow != builtMatrix ||
                       w != builtWidth || h != builtHeight || now - lastWalkAt >= RecheckEvery || drawList.TexturesChanged();
        if (!forced && !changed)
        {
            // Nothing drawn can have changed: neither walk nor hash the tree. (No poll here: the
            // frame's one poll comes after the sleep, and a second would drop its key presses.)
            if (PollInputBeforeSleep) Raylib_cs.Raylib.PollInputEvents();
            return false;
        }
        builtVersion = DrawVersion;
        (builtMatrix, builtWidth, builtHeight) = (worldToWindow, w, h);
        drawList.Build(RootsInDrawOrder, worldToWindow, w, h);
        lastWalkAt = now;

        // A change may still leave the picture as it was (something moved while hidden).
        if (!forced && drawList.Signature == lastSignature)
        {
            if (PollInputBeforeSleep) Raylib_cs.Raylib.PollInputEvents();
            return false;
        }

        Raylib_cs.Raylib.BeginDrawing();
        var recording = recorder;
        recorder = null;
        renderer!.Recorder = recording;
        // Clear to the canvas colour and paint the bars: a software renderer pays for every
        // full-window layer, and the bars are the smaller area.
        Raylib_cs.Raylib.ClearBackground(ToRl(BackgroundColor));
        recording?.Clear(ToRl(BackgroundColor));
        var content = letterbox.ContentRect;
        DrawBars(w, h, content, recording);
        renderer.Draw(drawList.Items, content, now);
        LastDrawCounts = renderer.Counts;
        renderer.Recorder = null;
        if (recording != null) RecordedCalls = recording.Calls;

        Raylib_cs.Image shot = default;
        string? path = screenshotPath;
        if (path != null)
        {
            // Read the finished back buffer before it is swapped away.
            shot = ScreenshotFile.ReadBackBuffer(w, h);
        }
        // EndDrawing would poll input here, before the sleep: the loop polls after it instead.
        Rlgl.DrawRenderBatchActive();
        Raylib_cs.Raylib.SwapScreenBuffer();
        LastPresentedAt = Stopwatch.GetTimestamp();
        if (PollInputBeforeSleep) Raylib_cs.Raylib.PollInputEvents();
        if (path != null) WriteScreenshot(shot, path);

        lastSignature = drawList.Signature;
        lastDrawAt = now;
        // A photo left for a later frame's upload budget must still get drawn.
        forceRedraw = renderer.Textures.UploadsWaiting;
        if (FramesDrawn++ == 0) NoteFirstFrame();
        return true;
    }

    /// <summary>Bytes allocated since the last trim that make an idle screen worth trimming.</summary>
    public const long TrimAfterBytes = 16L * 1024 * 1024;

    /// <summary>Frames with nothing drawn before the screen counts as idle (a second).</summary>
    private const int IdleFramesBeforeTrim = 60;

    private long allocatedAtTrim;
    private int idleFrames;

    /// <summary>
    /// One full collection, large objects compacted and the freed memory handed back, once the
    /// screen has stood still for a second after much was allocated: a start, a scene change or
    /// an album scroll leaves tens of MiB of spent pixels (drawn art, pages, decodes) that an idle
    /// screen, allocating nothing, would otherwise keep for good. Nothing moves meanwhile, so the
    /// pause shows nowhere.
    /// </summary>
    private void TrimWhenIdle()
    {
        idleFrames = LastFrameDrawn || renderer!.Textures.UploadsWaiting ? 0 : idleFrames + 1;
        if (idleFrames < IdleFramesBeforeTrim || GC.GetTotalAllocatedBytes() - allocatedAtTrim < TrimAfterBytes) return;
        long before = GC.GetTotalMemory(false);
        long t = Stopwatch.GetTimestamp();
        GC.Collect(GC.MaxGeneration, GCCollectionMode.Aggressive, blocking: true, compacting: true);
        NativeHeap.Trim();
        allocatedAtTrim = GC.GetTotalAllocatedBytes();
        Log.Info($"trimmed the idle screen's memory: {(before - GC.GetTotalMemory(false)) / 1048576.0:F1} MiB freed in {Stopwatch.GetElapsedTime(t).TotalMilliseconds:F0} ms");
    }

    private void NoteFirstFrame()
    {
        // How long a player waits for a picture, from the process starting.
        using var self = Process.GetCurrentProcess();
        var since = DateTime.Now - self.StartTime;
        Log.Info($"first frame drawn {since.TotalMilliseconds:F0} ms after the process started");
    }

    private void DrawBars(int w, int h, (float X, float Y, float Width, float Height) content, DrawRecorder? recording)
    {
        var bar = ToRl(BarColor);
        int left = (int)content.X, top = (int)content.Y;
        int right = (int)MathF.Floor(content.X + content.Width), bottom = (int)MathF.Floor(content.Y + content.Height);
        if (left > 0) Bar(0, 0, left, h);
        if (right < w) Bar(right, 0, w - right, h);
        if (top > 0) Bar(0, 0, w, top);
        if (bottom < h) Bar(0, bottom, w, h - bottom);

        void Bar(int x, int y, int bw, int bh)
        {
            Raylib_cs.Raylib.DrawRectangle(x, y, bw, bh, bar);
            recording?.Rectangle(x, y, bw, bh, bar);
        }
    }

    private void WriteScreenshot(Raylib_cs.Image shot, string path)
    {
        screenshotPath = null;
        byte[]? png;
        try { png = ScreenshotFile.EncodePng(shot); }
        finally { Raylib_cs.Raylib.UnloadImage(shot); }
        if (ScreenshotFile.TryWrite(path, png, out var error))
        {
            Log.Info("screenshot saved to " + path);
            return;
        }
        ScreenshotFailures++;
        Log.Error($"screenshot of {shot.Width}x{shot.Height} could not be written to {path}: {error}");
    }

    private static RlColor ToRl(Engine.Color c) =>
        new((byte)Math.Clamp(c.R * 255f + 0.5f, 0, 255), (byte)Math.Clamp(c.G * 255f + 0.5f, 0, 255),
            (byte)Math.Clamp(c.B * 255f + 0.5f, 0, 255), (byte)Math.Clamp(c.A * 255f + 0.5f, 0, 255));
}

/// <summary>Where a remembered window may open.</summary>
internal static class WindowPlacement
{
    /// <summary>A display scale to size the window by: one below 1 or absurd (a bad setting) counts as 1, and at most 4.</summary>
    public static float SaneScale(float scale) => float.IsFinite(scale) && scale > 1f ? Math.Min(scale, 4f) : 1f;

    /// <summary>
    /// The size shrunk, keeping its shape, to at most nine tenths of a monitor it would overflow
    /// (room for the title bar and a panel); a monitor that reports no size changes nothing. A very
    /// thin size keeps at least <paramref name="minSide"/> a side (less only on a tinier monitor):
    /// the shape gives way before the window becomes a sliver.
    /// </summary>
    public static (int Width, int Height) FitOn(int width, int height, int monitorWidth, int monitorHeight, int minSide = 1)
    {
        if (monitorWidth <= 0 || monitorHeight <= 0 || (width <= monitorWidth && height <= monitorHeight)) return (width, height);
        float factor = Math.Min(monitorWidth * 0.9f / width, monitorHeight * 0.9f / height);
        int floorW = Math.Min(width, Math.Min(minSide, (int)(monitorWidth * 0.9f)));
        int floorH = Math.Min(height, Math.Min(minSide, (int)(monitorHeight * 0.9f)));
        return (Math.Max(Math.Max(1, floorW), (int)(width * factor)), Math.Max(Math.Max(1, floorH), (int)(height * factor)));
    }

    /// <summary>
    /// The top-left corner moved the least that puts the whole window on the monitor (its top-left
    /// corner when the window is larger); a monitor that reports no size moves nothing.
    /// </summary>
    public static (int X, int Y) KeepOn(int x, int y, int width, int height, (int X, int Y, int Width, int Height) monitor)
    {
        if (monitor.Width <= 0 || monitor.Height <= 0) return (x, y);
        return (Math.Max(monitor.X, Math.Min(x, monitor.X + monitor.Width - width)), Math.Max(monitor.Y, Math.Min(y, monitor.Y + monitor.Height - height)));
    }

    /// <summary>
    /// The whole window fits on one of the monitors. No monitor at all (a display that reports none)
    /// fits nothing: a remembered size is then not trusted.
    /// </summary>
    public static bool FitsAMonitor(int width, int height, IEnumerable<(int X, int Y, int Width, int Height)> monitors)
    {
        foreach (var m in monitors)
            if (width <= m.Width && height <= m.Height) return true;
        return false;
    }

    /// <summary>
    /// Where a remembered place puts the window: moved the least that shows all of it on the monitor
    /// its corner lies on, or null when that corner lies on none.
    /// </summary>
    public static (int X, int Y)? RememberedPlace(int x, int y, int width, int height, IEnumerable<(int X, int Y, int Width, int Height)> monitors)
    {
        foreach (var m in monitors)
            if (LiesOnAMonitor(x, y, width, height, [m])) return KeepOn(x, y, width, height, m);
        return null;
    }

    /// <summary>Enough of the window's top-left corner to grab it lies on one of the monitors.</summary>
    public static bool LiesOnAMonitor(int x, int y, int width, int height, IEnumerable<(int X, int Y, int Width, int Height)> monitors)
    {
        int grabW = Math.Min(64, Math.Max(1, width)), grabH = Math.Min(32, Math.Max(1, height));
        foreach (var m in monitors)
            if (x >= m.X && y >= m.Y && x + grabW <= m.X + m.Width && y + grabH <= m.Y + m.Height) return true;
        return false;
    }
}

/// <summary>A window opened before its host was made (see <see cref="RaylibHost.OpenWindowEarly"/>).</summary>
public sealed class EarlyWindow : IDisposable
{
    private readonly ConfigFlags flags;
    private bool adopted;
    private bool closed;

    internal EarlyWindow(ConfigFlags flags) => this.flags = flags;

    /// <summary>A host takes the window over, once; it then closes it itself.</summary>
    internal ConfigFlags Adopt()
    {
        if (adopted || closed) throw new InvalidOperationException("the window was already taken or closed");
        adopted = true;
        return flags;
    }

    /// <summary>Closes the window unless a host took it.</summary>
    public void Dispose()
    {
        if (adopted || closed) return;
        closed = true;
        Raylib_cs.Raylib.CloseWindow();
    }
}
