using System.Numerics;
using System.Collections.Concurrent;
using System.Diagnostics.CodeAnalysis;
using System.Reflection;
using Glimtide.Engine.Assets;
using Glimtide.Engine.Audio;
using Glimtide.Engine.Diagnostics;
using Glimtide.Engine.Input;
using Glimtide.Engine.Net;
using Glimtide.Engine.Physics;
using Glimtide.Engine.Storage;
using Glimtide.Engine.Time;
using Glimtide.Engine.Tweens;
using Glimtide.Engine.UI;

namespace Glimtide.Engine.Hosting;

/// <summary>
/// The running game: owns the scene tree, the services and the frame. One frame, in order:
/// 1 the backend's input and app events, 2 completed async work, 3 pointer events,
/// 4 component starts, the keys' focus moves, then updates, 5 timed calls, routines, tweens,
/// 6 destroys, a requested scene load and the end-of-frame work, 7 drawing (the backend's).
/// </summary>
public abstract class GameHost : IDisposable
{
    private readonly List<SceneObject> roots = new();
    private readonly List<SceneObject> orderedRoots = new();
    private bool rootsDirty = true;
    private readonly List<Component> pendingAwake = new();
    private readonly List<Component> pendingStart = new();
    private readonly List<Component> updatables = new();
    private List<SceneObject> destroyQueue = new();
    private List<Component> componentDestroyQueue = new();
    private List<SceneObject> objectsDestroying = new();
    private List<Component> componentsDestroying = new();
    private readonly List<PointerInput> pointerQueue = new();
    private readonly List<PointerInput> pointerFrame = new();
    private readonly bool rethrow;
    private int batchDepth;
    private bool updatablesHaveGaps;
    private readonly Action<Exception, string> reportError;

    protected GameHost(HostOptions options, IPlatform platform)
    {
        Options = options;
        Directory.CreateDirectory(options.DataDirectory);
        if (options.ConfigDirectory != null) Directory.CreateDirectory(options.ConfigDirectory);
        WallTime = options.WallTime ?? WallClock.System;
        var engineLog = new EngineLog(
            options.LogFileName == null ? null : Path.Combine(options.LogDirectory ?? options.DataDirectory, options.LogFileName),
            options.LogToStderr, WallTime);
        Log = engineLog;
        ownedLog = engineLog;
        rethrow = options.RethrowExceptions;
        reportError = ReportError; // one delegate for the frame loop, not one per frame
        Clock = new Clock();
        Random = options.Random ?? (options.RandomSeed is int seed ? new Random(seed) : new Random());
        Scheduler = new Scheduler(Clock);
        Routines = new RoutineRunner(Clock, ReportError);
        Tweens = new TweenRunner(Clock, ReportError);
        Events = new EventSystem(this);
        Physics = new Physics2D(this);
        Audio = new AudioSystem(Log);
        Keyboard = new Keyboard();
        Gamepad = new Gamepad();
        Camera = new Camera();
        Scenes = new SceneManager(this);
        Platform = platform;
        App = new AppServices(this, options, platform, Log);
        Prefs = new PreferencesStore(options.ConfigDirectory ?? options.DataDirectory, Log);
        SaveGames = new SaveGameStore(options.DataDirectory, Log);
        Http = new HttpService(Background);
        Assets = new AssetLoader(this, options.ContentRoot);
    }

    private readonly IDisposable? ownedLog;

    public HostOptions Options { get; }

    public ILog Log { get; }

    public Clock Clock { get; }

    /// <summary>The real date and time, for stamps and names; game time is <see cref="Clock"/>.</summary>
    public TimeProvider WallTime { get; }

    /// <summary>
    /// Where the game's chance comes from (deals, shuffles, offers). Seeded from
    /// <see cref="HostOptions.RandomSeed"/>, so a run can be played again; main thread only.
    /// </summary>
    public Random Random { get; }

    /// <summary>What the game keeps on its host (its options, say), so it needs no static of its own to reach them.</summary>
    public HostItems Items { get; } = new();

    // An async local rather than a thread static: it follows a test or a frame across awaits and into
    // the work it hands to the thread pool, and a pool thread that served one host keeps none of it for
    // the next. Setting the same host again, as every frame does, costs nothing.
    private static readonly AsyncLocal<GameHost?> current = new();

    /// <summary>
    /// The host whose game runs on this flow of control: the last one that ran a frame, an app event,
    /// a resize or a scene load here, or was made current by hand (a game being booted). Lookups for
    /// a game's own statics start here, so two hosts in one process are two games.
    /// </summary>
    public static GameHost? Current => current.Value;

    /// <summary>Makes this the <see cref="Current"/> host of the calling flow.</summary>
    public void MakeCurrent()
    {
        if (!ReferenceEquals(current.Value, this)) current.Value = this;
    }

    public Scheduler Scheduler { get; }

    public RoutineRunner Routines { get; }

    public TweenRunner Tweens { get; }

    public EventSystem Events { get; }

    public Physics2D Physics { get; }

    public AudioSystem Audio { get; }

    public Keyboard Keyboard { get; }

    public Gamepad Gamepad { get; }

    public Camera Camera { get; }

    /// <summary>The display's pixels per logical pixel (2 on a display scaled 2x); 1 headless.</summary>
    public virtual float PixelScale => 1f;

    /// <summary>The window's size in logical pixels (the headless host's is the default half-scale window).</summary>
    public Vector2 WindowSize { get; private set; } = DefaultWindowSize;

    public static readonly Vector2 DefaultWindowSize = new(540, 960);

    /// <summary>The canvas in layout units: the reference size grown to the window's shape (see <see cref="Canvas.SizeFor"/>).</summary>
    public Vector2 CanvasSize { get; private set; } = Canvas.ReferenceSize;

    /// <summary>
    /// The window was resized: the camera and every canvas take the new shape, and every
    /// <see cref="ICanvasLayout"/> rearranges at once, so the next pointer event lands on the new layout.
    /// </summary>
    public void SetWindowSize(float width, float height)
    {
        MakeCurrent();
        WindowSize = new Vector2(width, height);
        var size = Canvas.SizeFor(width, height);
        if (size == CanvasSize) return;
        CanvasSize = size;
        Camera.ScreenSize = size;
        Camera.OrthographicSize = size.Y / 200f;
        foreach (var root in roots.ToArray())
        {
            if (root.IsDestroyed) continue;
            if (root.GetComponent<CanvasRoot>() != null) root.SizeDelta = size;
            foreach (var layout in root.GetComponentsInChildren<ICanvasLayout>(includeInactive: true))
                layout.OnCanvasResized(size);
        }
    }

    public SceneManager Scenes { get; }

    public IPlatform Platform { get; }

    public AppServices App { get; }

    public PreferencesStore Prefs { get; }

    public SaveGameStore SaveGames { get; }

    private readonly Dictionary<string, RecordWriter> recordWriters = new(StringComparer.Ordinal);

    /// <summary>
    /// The background writer of record <paramref name="key"/> for this session: every scene that
    /// writes the record goes through the same one, so its writes keep their order, and the quit waits for them.
    /// </summary>
    public RecordWriter RecordWriterOf(string key)
    {
        lock (recordWriters)
        {
            if (!recordWriters.TryGetValue(key, out var writer))
                recordWriters.Add(key, writer = new RecordWriter(SaveGames, Background, key));
            return writer;
        }
    }

    /// <summary>Blocks until the background writes of every record writer of this session have reached the disk or failed.</summary>
    public void WaitForRecordWrites()
    {
        RecordWriter[] writers;
        lock (recordWriters) writers = recordWriters.Values.ToArray();
        foreach (var writer in writers) writer.WaitForWrite();
    }

    /// <summary>Work off the main thread (downloads, decoding, asset loads) and the completions queued for step 2 of a frame.</summary>
    public BackgroundWork Background { get; } = new();

    /// <summary>GET of text and images; results arrive in step 2 of a frame.</summary>
    public HttpService Http { get; }

    /// <summary>Scene-object templates from files under the content folder; results arrive in step 2 of a frame.</summary>
    public AssetLoader Assets { get; }

    /// <summary>The host activity that shows advertisements, if the platform has one; none by default.</summary>
    public IHostActivity? HostActivity { get; set; }

    /// <summary>The app has quit: the quit event has been sent and the frame loop must stop.</summary>
    public bool HasQuit { get; private set; }

    /// <summary>Exceptions thrown by components and callbacks that the frame survived.</summary>
    public int ErrorCount { get; private set; }

    // ---- roots ----

    internal List<SceneObject> RootList => roots;

    internal void AddRoot(SceneObject o)
    {
        roots.Add(o);
        rootsDirty = true;
        drawVersion++;
    }

    internal void RemoveRoot(SceneObject o)
    {
        roots.Remove(o);
        rootsDirty = true;
        drawVersion++;
    }

    private long drawVersion;

    /// <summary>
    /// Counts the changes that may alter the picture: transforms, graphics, text, active states,
    /// order, components added, enabled or destroyed. A backend that sees it unchanged since its
    /// last drawn frame need not walk the tree at all.
    /// </summary>
    public long DrawVersion => drawVersion;

    /// <summary>Tells the backend the picture may have changed (anything drawn that the tree does not track).</summary>
    public void MarkDrawDirty() => drawVersion++;

    internal int RootIndex(SceneObject o) => roots.IndexOf(o);

    /// <summary>Roots in draw order: by sorting order, then creation order. Reused between calls.</summary>
    public IReadOnlyList<SceneObject> RootsInDrawOrder
    {
        get
        {
            // Sibling changes among roots are rare; rebuild only when they happen or a root moved.
            if (rootsDirty || orderedRoots.Count != roots.Count)
            {
                orderedRoots.Clear();
                orderedRoots.AddRange(roots);
                for (int i = 1; i < orderedRoots.Count; i++)
                {
                    var item = orderedRoots[i];
                    int j = i - 1;
                    while (j >= 0 && orderedRoots[j].SortingOrder > item.SortingOrder)
                    {
                        orderedRoots[j + 1] = orderedRoots[j];
                        j--;
                    }
                    orderedRoots[j + 1] = item;
                }
                rootsDirty = false;
            }
            return orderedRoots;
        }
    }

    /// <summary>Marks the root order stale after a sorting-order or root sibling change.</summary>
    public void InvalidateRootOrder()
    {
        rootsDirty = true;
        drawVersion++;
    }

    public IReadOnlyList<SceneObject> Roots => roots;

    /// <summary>Creates a root object in the loaded scene.</summary>
    public SceneObject CreateObject(string name) => new(this, name);

    /// <summary>The first active, enabled component of type T in the loaded scene (depth-first, root order).</summary>
    public T? FindObjectOfType<T>() where T : class
    {
        foreach (var root in roots)
        {
            var found = FindIn<T>(root);
            if (found != null) return found;
        }
        return null;
    }

    private static T? FindIn<T>(SceneObject o) where T : class
    {
        if (!o.ActiveInHierarchy || o.IsDestroyed || o.IsDestroying) return null;
        foreach (var c in o.components)
            if (c is T t && c.Enabled && !c.IsDestroyed) return t;
        foreach (var child in o.children)
        {
            var found = FindIn<T>(child);
            if (found != null) return found;
        }
        return null;
    }

    /// <summary>A root object by name, or a path under one ("Canvas/Board").</summary>
    public SceneObject? Find(string path)
    {
        int slash = path.IndexOf('/');
        string head = slash < 0 ? path : path[..slash];
        foreach (var r in roots)
        {
            if (r.Name != head || r.IsDestroyed) continue;
            if (slash < 0) return r;
            var found = r.Find(path[(slash + 1)..]);
            if (found != null) return found;
        }
        return null;
    }

    // ---- lifecycle ----

    /// <summary>
    /// While a batch is open, components added to objects wait; when the outermost batch closes
    /// they are created in the order they were added. Scene builds and copies run in a batch, so
    /// creation code sees every field the builder set.
    /// </summary>
    public IDisposable BeginBatch()
    {
        batchDepth++;
        return new BatchScope(this);
    }

    private sealed class BatchScope(GameHost host) : IDisposable
    {
        private bool done;

        public void Dispose()
        {
            if (done) return;
            done = true;
            host.EndBatch();
        }
    }

    private void EndBatch()
    {
        if (--batchDepth > 0) return;
        // Creation code may add components (and open batches) itself; take them as they come.
        for (int i = 0; i < pendingAwake.Count; i++) Activate(pendingAwake[i]);
        pendingAwake.Clear();
    }

    internal void OnComponentAdded(Component c)
    {
        drawVersion++;
        if (c.Owner.IsTemplate) return;
        if (batchDepth > 0) pendingAwake.Add(c);
        else Activate(c);
    }

    private void Activate(Component c)
    {
        if (c.IsDestroyed || c.awoken) return;
        if (!c.Owner.ActiveInHierarchy) return; // created when its object first becomes active
        AwakeAndEnable(c);
    }

    private void AwakeAndEnable(Component c)
    {
        if (!c.awoken)
        {
            c.awoken = true;
            if (OverridesUpdate(c.GetType())) updatables.Add(c);
            Guard(c, static x => x.Awake(), "Awake");
        }
        if (c.Enabled && !c.enabledCalled && !c.IsDestroyed && c.Owner.ActiveInHierarchy)
        {
            c.enabledCalled = true;
            Guard(c, static x => x.OnEnable(), "OnEnable");
            QueueStart(c);
        }
    }

    private void QueueStart(Component c)
    {
        if (c.started || c.startQueued) return;
        c.startQueued = true;
        pendingStart.Add(c);
    }

    internal void OnActiveChanged(SceneObject o, bool active)
    {
        drawVersion++;
        if (o.IsTemplate) return;
        if (!active) Routines.StopFor(o);
        // By index: a component's Awake or OnEnable may add components to its own object.
        var components = o.components;
        for (int i = 0; i < components.Count; i++)
        {
            var c = components[i];
            if (c.IsDestroyed) continue;
            if (active)
            {
                // Components still waiting for their batch are created when it closes.
                if (!c.awoken && batchDepth > 0 && pendingAwake.Contains(c)) continue;
                AwakeAndEnable(c);
            }
            else if (c.enabledCalled)
            {
                c.enabledCalled = false;
                Guard(c, static x => x.OnDisable(), "OnDisable");
            }
        }
    }

    internal void OnComponentEnabledChanged(Component c)
    {
        drawVersion++;
        if (!c.awoken || c.IsDestroyed || !c.Owner.ActiveInHierarchy) return;
        if (c.Enabled && !c.enabledCalled)
        {
            c.enabledCalled = true;
            Guard(c, static x => x.OnEnable(), "OnEnable");
            QueueStart(c);
        }
        else if (!c.Enabled && c.enabledCalled)
        {
            c.enabledCalled = false;
            Guard(c, static x => x.OnDisable(), "OnDisable");
        }
    }

    private static readonly ConcurrentDictionary<Type, bool> UpdateOverrides = new();

    // A component's type is one with an instance alive, so a trimmed build keeps its override of
    // Update (called through Component); the look-up only asks whether there is one.
    [UnconditionalSuppressMessage("Trimming", "IL2070", Justification = "Overrides of a virtual method on an instantiated type are kept.")]
    private static bool OverridesUpdate(Type t) =>
        UpdateOverrides.GetOrAdd(t, static type =>
            type.GetMethod("Update", BindingFlags.Instance | BindingFlags.NonPublic | BindingFlags.Public, Type.EmptyTypes)
                ?.DeclaringType != typeof(Component));

    // ---- destroy ----

    internal void QueueDestroy(SceneObject o) => destroyQueue.Add(o);

    internal void QueueDestroy(Component c) => componentDestroyQueue.Add(c);

    private void DestroyNow(SceneObject o)
    {
        if (o.IsDestroyed) return;
        drawVersion++;
        for (int i = o.children.Count - 1; i >= 0; i--) DestroyNow(o.children[i]);
        for (int i = 0; i < o.components.Count; i++) DestroyComponentNow(o.components[i]);
        o.DetachFromParent();
        o.IsDestroyed = true;
        o.IsDestroying = false;
    }

    private void DestroyComponentNow(Component c)
    {
        if (c.IsDestroyed) return;
        drawVersion++;
        if (c.enabledCalled)
        {
            c.enabledCalled = false;
            Guard(c, static x => x.OnDisable(), "OnDisable");
        }
        bool wasAwake = c.awoken;
        c.IsDestroyed = true;
        if (wasAwake) Guard(c, static x => x.OnDestroy(), "OnDestroy");
        Routines.StopAll(c);
        Scheduler.CancelAll(c);
        updatablesHaveGaps = true;
    }

    private bool carryingOutDestroys;

    private void CarryOutDestroys()
    {
        // A destroy handler that loads a scene comes back here: that inner pass copies the queues.
        bool outer = !carryingOutDestroys;
        carryingOutDestroys = true;
        try
        {
            // Destroy handlers may destroy more; keep going until nothing is left.
            while (destroyQueue.Count > 0 || componentDestroyQueue.Count > 0)
            {
                if (componentDestroyQueue.Count > 0)
                {
                    // Swapped with a spare list rather than copied: destroys happen in ordinary frames too.
                    var cs = outer ? componentsDestroying : new List<Component>();
                    (componentDestroyQueue, cs) = (cs, componentDestroyQueue);
                    if (outer) componentsDestroying = cs;
                    foreach (var c in cs)
                    {
                        DestroyComponentNow(c);
                        c.owner?.components.Remove(c);
                    }
                    cs.Clear();
                }
                if (destroyQueue.Count > 0)
                {
                    var os = outer ? objectsDestroying : new List<SceneObject>();
                    (destroyQueue, os) = (os, destroyQueue);
                    if (outer) objectsDestroying = os;
                    foreach (var o in os) DestroyNow(o);
                    os.Clear();
                }
            }
        }
        finally
        {
            if (outer) carryingOutDestroys = false;
        }
    }

    internal void UnloadSceneObjects()
    {
        CarryOutDestroys();
        var old = roots.ToArray();
        foreach (var r in old)
            if (!r.IsPersistent) DestroyNow(r);
        CarryOutDestroys();
        rootsDirty = true;
    }

    // ---- app events ----

    /// <summary>The app was paused (true) or resumed (false).</summary>
    public void NotifyPause(bool paused)
    {
        MakeCurrent();
        App.IsPaused = paused;
        Broadcast(c => c.OnApplicationPause(paused), "OnApplicationPause");
    }

    /// <summary>The app gained (true) or lost (false) focus.</summary>
    public void NotifyFocus(bool focused)
    {
        MakeCurrent();
        App.IsFocused = focused;
        Broadcast(c => c.OnApplicationFocus(focused), "OnApplicationFocus");
    }

    internal void RequestQuit() => App.QuitRequested = true;

    /// <summary>Sends the quit event once and marks the host as finished.</summary>
    public void NotifyQuit()
    {
        if (HasQuit) return;
        MakeCurrent();
        HasQuit = true;
        App.QuitRequested = true;
        Broadcast(c => c.OnApplicationQuit(), "OnApplicationQuit");
        // The process may end right after the quit: what was handed to the writers must be on disk first.
        WaitForRecordWrites();
    }

    private readonly List<Component> broadcastList = new();

    private void Broadcast(Action<Component> call, string what)
    {
        broadcastList.Clear();
        foreach (var r in roots) Collect(r, broadcastList);
        foreach (var c in broadcastList)
            if (c.IsActiveAndEnabled && c.awoken) Guard(c, call, what);
    }

    private static void Collect(SceneObject o, List<Component> into)
    {
        if (!o.ActiveInHierarchy) return;
        into.AddRange(o.components);
        foreach (var ch in o.children) Collect(ch, into);
    }

    // ---- async completion ----

    /// <summary>Runs an action on the main thread in step 2 of the next frame; safe from any thread.</summary>
    public void Post(Action action) => Background.Post(action);

    // ---- input ----

    /// <summary>Queues a raw pointer event for the next frame.</summary>
    public void QueuePointer(PointerInput input) => pointerQueue.Add(input);

    public void QueueKeyDown(Key key) => Keyboard.QueueDown(key);

    public void QueueKeyUp(Key key) => Keyboard.QueueUp(key);

    public void QueueButtonDown(GamepadButton button) => Gamepad.QueueDown(button);

    public void QueueButtonUp(GamepadButton button) => Gamepad.QueueUp(button);

    /// <summary>The backend's count of connected pads.</summary>
    public void SetGamepadsConnected(int count) => Gamepad.Connected = count;

    // ---- the frame ----

    /// <summary>Runs one frame that took <paramref name="realSeconds"/> (0 for the very first frame).</summary>
    public void RunFrame(double realSeconds)
    {
        if (HasQuit) return;
        MakeCurrent();

        // 1: input polled by the backend is now this frame's.
        Clock.BeginFrame(realSeconds);
        Keyboard.BeginFrame();
        Gamepad.BeginFrame();
        pointerFrame.Clear();
        pointerFrame.AddRange(pointerQueue);
        pointerQueue.Clear();

        // 2: completed async work.
        Background.DeliverQueued(reportError);

        // 3: pointer events.
        if (pointerFrame.Count > 0 && Events.Enabled) Events.Process(pointerFrame);

        // 4: starts, then the keys' focus moves (a screen built this frame has set up its
        // controls by then), then updates.
        RunStarts();
        if (Events.Enabled) Events.Navigate(Keyboard, Gamepad);
        RunUpdates();

        // 5: timed calls, routines, tweens.
        Scheduler.RunDue(reportError);
        Routines.ResumeDue();
        Tweens.Advance();
        Events.RefreshHover();

        // 6: destroys and a requested scene load.
        CarryOutDestroys();
        if (Scenes.IsLoadPending) Scenes.CarryOutPending();
        RunFrameEnd();
        if (App.QuitRequested) NotifyQuit();
    }

    private readonly List<Action> frameEndWork = new();

    /// <summary>Runs <paramref name="work"/> at the end of every frame, after everything that frame changed (step 6).</summary>
    public void AtFrameEnd(Action work)
    {
        ArgumentNullException.ThrowIfNull(work);
        frameEndWork.Add(work);
    }

    private void RunFrameEnd()
    {
        for (int i = 0; i < frameEndWork.Count; i++)
        {
            try { frameEndWork[i](); }
            catch (Exception e) { ReportError(e, "end-of-frame work"); }
        }
    }

    private void RunStarts()
    {
        int count = pendingStart.Count;
        if (count == 0) return;
        int write = 0;
        for (int i = 0; i < pendingStart.Count; i++)
        {
            var c = pendingStart[i];
            if (i >= count) { pendingStart[write++] = c; continue; }
            if (c.IsDestroyed || c.started) { c.startQueued = false; continue; }
            if (!c.IsActiveAndEnabled) { pendingStart[write++] = c; continue; }
            c.started = true;
            c.startQueued = false;
            Guard(c, static x => x.Start(), "Start");
        }
        pendingStart.RemoveRange(write, pendingStart.Count - write);
    }

    private void RunUpdates()
    {
        int count = updatables.Count;
        for (int i = 0; i < count; i++)
        {
            var c = updatables[i];
            if (c.started && c.IsActiveAndEnabled) Guard(c, static x => x.Update(), "Update");
        }
        if (updatablesHaveGaps)
        {
            updatables.RemoveAll(static c => c.IsDestroyed);
            updatablesHaveGaps = false;
        }
    }

    private void Guard(Component c, Action<Component> call, string what)
    {
        try { call(c); }
        catch (Exception e) { ReportError(e, $"{what} of {c}"); }
    }

    /// <summary>Logs an exception that a callback threw; test hosts rethrow it.</summary>
    public void ReportError(Exception e, string where)
    {
        ErrorCount++;
        Log.Error($"{where}: {e.GetType().Name}: {e.Message}\n{e.StackTrace}");
        if (rethrow) System.Runtime.ExceptionServices.ExceptionDispatchInfo.Capture(e).Throw();
    }

    public virtual void Dispose()
    {
        // Nothing on this flow reaches a finished game through the current host any more.
        if (ReferenceEquals(current.Value, this)) current.Value = null;
        WaitForRecordWrites();
        lock (recordWriters)
            foreach (var writer in recordWriters.Values) writer.Dispose();
        Http.Dispose();
        ownedLog?.Dispose();
        GC.SuppressFinalize(this);
    }
}
