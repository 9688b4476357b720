using System.Globalization;
using System.Numerics;
using System.Runtime.CompilerServices;
using Glimtide.Engine.Input;
using Glimtide.Engine.UI;

namespace Glimtide.Engine.Hosting;

/// <summary>
/// The game without a window: the same frame as the window's, stepped with a fixed virtual step,
/// with synthetic pointer, key and app events. Behaviour tests run on it.
/// </summary>
public sealed class HeadlessHost : GameHost
{
    public const double Step = 1.0 / 60.0;

    /// <summary>The seed of a headless host given none: a test replays the same game unless it asks otherwise.</summary>
    public const int DefaultRandomSeed = 1;

    public HeadlessHost(HostOptions options, RecordingPlatform? platform = null)
        : base(WithSeed(options), platform ?? new RecordingPlatform())
    {
        Recorder = (RecordingPlatform)Platform;
    }

    private static HostOptions WithSeed(HostOptions options)
    {
        ArgumentNullException.ThrowIfNull(options);
        return options.RandomSeed == null && options.Random == null ? options with { RandomSeed = DefaultRandomSeed } : options;
    }

    /// <summary>A host over a fresh temporary data folder that is deleted on dispose; it draws from <paramref name="random"/> when given.</summary>
    public static HeadlessHost CreateTemporary(bool rethrow = true, string version = "1.0.0", string? contentRoot = null, Random? random = null)
    {
        var dir = Path.Combine(Path.GetTempPath(), "glimtide-" + Guid.NewGuid().ToString("N"));
        var host = new HeadlessHost(new HostOptions
        {
            DataDirectory = dir,
            Version = version,
            LogToStderr = false,
            RethrowExceptions = rethrow,
            ContentRoot = contentRoot ?? Path.Combine(ShippedFiles.Folder, "Assets"),
            Random = random,
        });
        host.ownsDataDirectory = true;
        return host;
    }

    private bool ownsDataDirectory;
    private bool booted;

    public RecordingPlatform Recorder { get; }

    /// <summary>Loads the first scene and runs the first frame (which takes no time).</summary>
    public void Boot(string firstScene)
    {
        Scenes.LoadNow(firstScene);
        booted = true;
        RunFrame(0);
    }

    /// <summary>Runs the first frame without loading a scene (fixtures built by hand).</summary>
    public void BootEmpty()
    {
        booted = true;
        RunFrame(0);
    }

    /// <summary>Runs whole frames covering <paramref name="seconds"/> of real time.</summary>
    public void Advance(double seconds)
    {
        if (!booted) BootEmpty();
        int frames = (int)Math.Ceiling(seconds / Step - 1e-6);
        for (int i = 0; i < frames && !HasQuit; i++)
        {
            long before = GC.GetAllocatedBytesForCurrentThread();
            RunFrame(Step);
            AfterFrame?.Invoke();
            long bytes = GC.GetAllocatedBytesForCurrentThread() - before;
            AllocatedInFrames += bytes;
            if (bytes > 0) FrameAllocated?.Invoke(bytes);
        }
    }

    /// <summary>
    /// Runs frames of <see cref="Step"/> until <paramref name="condition"/> holds, checked before each
    /// frame (so none runs if it holds already): a test waits for what it awaits, a screen shown or a
    /// tween ended, not for a guess at how long that takes.
    /// </summary>
    /// <param name="limitSeconds">Game time the wait may take; past it a <see cref="TimeoutException"/> names what was awaited.</param>
    /// <returns>The game time the wait took.</returns>
    public double AdvanceUntil(Func<bool> condition, double limitSeconds,
        [CallerArgumentExpression(nameof(condition))] string? awaited = null)
    {
        ArgumentNullException.ThrowIfNull(condition);
        ArgumentOutOfRangeException.ThrowIfNegative(limitSeconds);
        if (!booted) BootEmpty();
        int limit = (int)Math.Ceiling(limitSeconds / Step - 1e-6);
        for (int frames = 0; ; frames++)
        {
            if (condition()) return frames * Step;
            if (HasQuit) throw new InvalidOperationException($"the game quit while waiting for {awaited} ({frames * Step:0.###} s)");
            if (frames == limit)
                throw new TimeoutException(string.Create(CultureInfo.InvariantCulture, $"still waiting for {awaited} after {limitSeconds:0.###} s of game time"));
            Advance(Step);
        }
    }

    /// <summary>
    /// The bytes this thread allocated inside stepped frames (their <see cref="AfterFrame"/> too):
    /// the game's own, apart from what a test allocates driving it between frames.
    /// </summary>
    public long AllocatedInFrames { get; private set; }

    /// <summary>Called after a stepped frame that allocated, with its bytes; what allocated in it is the caller's to find.</summary>
    public Action<long>? FrameAllocated { get; set; }

    /// <summary>Called after each stepped frame, where a window would draw (a test's look at the picture).</summary>
    public Action? AfterFrame { get; set; }

    public void Frame() => Advance(Step);

    public void Frames(int count)
    {
        for (int i = 0; i < count; i++) Frame();
    }

    // ---- background work ----

    /// <summary>How long a wait for background work may take before the test fails; a busy one-core machine decodes slowly.</summary>
    public static readonly TimeSpan BackgroundTimeout = TimeSpan.FromSeconds(60);

    /// <summary>How many frames <see cref="SettleBackground"/> runs at most before it gives up on its condition.</summary>
    public const int SettleFrameLimit = 600;

    /// <summary>
    /// Blocks, without running a frame, until every background job has queued its completion.
    /// Game time stands still meanwhile, and nothing of the results shows until the next frame.
    /// </summary>
    /// <exception cref="TimeoutException">A job is still running after <paramref name="timeout"/> of wall-clock time.</exception>
    public void WaitForBackgroundQueued(TimeSpan? timeout = null)
    {
        var limit = timeout ?? BackgroundTimeout;
        using var deadline = new CancellationTokenSource(limit);
        WaitUntilQueued(deadline.Token, limit);
    }

    /// <summary>Waits as <see cref="WaitForBackgroundQueued"/> does, then runs exactly one frame, which delivers the completions.</summary>
    public void WaitForBackground(TimeSpan? timeout = null)
    {
        var limit = timeout ?? BackgroundTimeout;
        using var deadline = new CancellationTokenSource(limit);
        WaitThenFrame(deadline.Token, limit);
    }

    /// <summary>
    /// Waits for background work and runs one frame, again and again, until <paramref name="until"/>
    /// holds; without a condition, until nothing is running or queued (a completion may start more
    /// work: a download whose answer starts a load). The condition is checked first, so nothing runs
    /// if it already holds. A frame runs only once nothing is running, so the frames that pass, and
    /// the game time, depend on what the game does and not on how fast the machine is.
    /// </summary>
    /// <param name="timeout">Wall-clock limit for the whole settle; past it a <see cref="TimeoutException"/> names the jobs still running.</param>
    /// <param name="maxFrames">Past this many frames the condition is taken never to hold, and an <see cref="InvalidOperationException"/> says so.</param>
    public void SettleBackground(Func<bool>? until = null, TimeSpan? timeout = null, int maxFrames = SettleFrameLimit)
    {
        ArgumentOutOfRangeException.ThrowIfNegative(maxFrames);
        var done = until ?? (() => Background.IsSettled);
        var limit = timeout ?? BackgroundTimeout;
        using var deadline = new CancellationTokenSource(limit);
        for (int frames = 0; !done(); frames++)
        {
            if (frames == maxFrames)
                throw new InvalidOperationException(
                    $"{(until == null ? "background work did not settle" : "the condition still does not hold")} after {maxFrames} frames "
                    + $"({Background.Running} job(s) running, {Background.Queued} completion(s) queued)");
            WaitThenFrame(deadline.Token, limit);
        }
    }

    private void WaitThenFrame(CancellationToken deadline, TimeSpan limit)
    {
        if (HasQuit) throw new InvalidOperationException("the game has quit, so no frame can deliver background work");
        WaitUntilQueued(deadline, limit);
        Frame();
    }

    private void WaitUntilQueued(CancellationToken deadline, TimeSpan limit)
    {
        try { Background.WaitUntilNoneRunning(deadline); }
        catch (OperationCanceledException) when (deadline.IsCancellationRequested)
        {
            var jobs = Background.RunningJobs;
            throw new TimeoutException(
                string.Create(CultureInfo.InvariantCulture, $"background work still running after {limit.TotalSeconds:0.###} s of wall-clock time: ")
                + string.Join(", ", jobs.Take(5)) + (jobs.Count > 5 ? $" and {jobs.Count - 5} more" : ""));
        }
    }

    // ---- pointer, in layout units (canvas coordinates, centred, y up) ----

    public Vector2 LayoutToScreen(Vector2 layout) => Camera.WorldToScreen(Canvas.LayoutToWorld(layout));

    /// <summary>The centre of an object's rectangle, in layout units.</summary>
    public static Vector2 LayoutPointOf(SceneObject o) => Canvas.WorldToLayout(o.LocalToWorld(o.LocalRect.Center));

    public void PointerDown(Vector2 layout) => QueuePointer(new PointerInput(PointerAction.Down, LayoutToScreen(layout)));

    public void PointerMove(Vector2 layout) => QueuePointer(new PointerInput(PointerAction.Move, LayoutToScreen(layout)));

    public void PointerUp(Vector2 layout) => QueuePointer(new PointerInput(PointerAction.Up, LayoutToScreen(layout)));

    public void Wheel(Vector2 layout, float delta) => QueuePointer(new PointerInput(PointerAction.Wheel, LayoutToScreen(layout), delta));

    /// <summary>Press and release at a point, a frame each.</summary>
    public void Tap(Vector2 layout)
    {
        PointerDown(layout);
        Frame();
        PointerUp(layout);
        Frame();
    }

    public void Tap(SceneObject target) => Tap(LayoutPointOf(target));

    /// <summary>Press, move in <paramref name="steps"/> frames to the end point, release; a frame each.</summary>
    public void Drag(Vector2 from, Vector2 to, int steps = 8)
    {
        PointerDown(from);
        Frame();
        for (int i = 1; i <= steps; i++)
        {
            PointerMove(Vector2.Lerp(from, to, i / (float)steps));
            Frame();
        }
        PointerUp(to);
        Frame();
    }

    public void Drag(SceneObject from, Vector2 to, int steps = 8) => Drag(LayoutPointOf(from), to, steps);

    // ---- keys and app events ----

    /// <summary>The key goes down in the next frame and up in the one after.</summary>
    public void PressKey(Key key)
    {
        QueueKeyDown(key);
        Frame();
        QueueKeyUp(key);
    }

    /// <summary>The gamepad button goes down in the next frame and up in the one after.</summary>
    public void PressButton(GamepadButton button)
    {
        QueueButtonDown(button);
        Frame();
        QueueButtonUp(button);
    }

    public void Pause() => NotifyPause(true);

    public void Resume() => NotifyPause(false);

    public void LoseFocus() => NotifyFocus(false);

    public void GainFocus() => NotifyFocus(true);

    public void Quit() => NotifyQuit();

    public override void Dispose()
    {
        base.Dispose();
        if (ownsDataDirectory)
        {
            try { Directory.Delete(Options.DataDirectory, recursive: true); }
            catch (IOException) { }
            catch (UnauthorizedAccessException) { }
        }
    }
}
