using Glimtide.Engine;
using Glimtide.Engine.Raylib;
using Glimtide.Engine.UI;

namespace Glimtide.WindowBench;

/// <summary>A place in the game to time: how to get there, what keeps it busy, and its busiest frames.</summary>
internal sealed record Scene(string Name, Action<RaylibHost> Enter, Func<RaylibHost, bool> Ready, Action<RaylibHost, int>? Drive = null, Func<bool>? Busy = null);

/// <summary>What one scene measured.</summary>
internal sealed record SceneResult(string Name, List<Sample> Natural, double NaturalProcessMs, double ResidentMiB,
    List<Sample> Engine, double EngineProcessMs, List<Sample> Bare, double BareProcessMs, string Busiest, double PixelsDiffering);

/// <summary>
/// Runs each scene in turn in one window. First as a player gets it (a frame is drawn only when its
/// picture changed), for frames drawn, CPU, allocations and memory; then, in rounds, every frame
/// drawn: a turn whose every frame is recorded (its calls, and every 15th frame's picture to check
/// the replay against), those same frames replayed with bare raylib, then the engine over the same
/// frames again unrecorded (the same steps of the scene's script), so p50 is set against p50 over
/// the same frames and a load that comes and goes on the machine falls on both alike.
/// </summary>
internal sealed class SceneBench(IReadOnlyList<Scene> scenes, int frames, int rounds, string shotDir)
{
    private enum Step { Enter, Settle, Natural, Record, Engine }

    private int index;
    private Step step = Step.Enter;
    private int count;
    private int round;
    private double enteredAt;
    private long bytesAtLastFrame;
    private double processAtStart;
    private List<Sample> natural = new(), engine = new(), bare = new();
    private double naturalProcess, engineProcess, bareProcess, resident;
    private readonly List<IReadOnlyList<RecordedCall>> recorded = new();
    private IReadOnlyList<RecordedCall> busiest = [];
    private int shots;
    private string? pendingShot;
    private double pixelsDiffering = double.NaN;
    private int pixelChecks;

    public List<SceneResult> Results { get; } = new();

    /// <summary>The window in display pixels: twice its size on a display scaled 2x.</summary>
    public (int Width, int Height) DisplayPixels { get; private set; }

    public void AfterFrame(RaylibHost host)
    {
        DisplayPixels = (Raylib_cs.Raylib.GetScreenWidth(), Raylib_cs.Raylib.GetScreenHeight());
        long bytes = GC.GetAllocatedBytesForCurrentThread();
        long frameBytes = bytes - bytesAtLastFrame;
        bytesAtLastFrame = bytes;
        if (index >= scenes.Count)
        {
            host.RequestClose();
            return;
        }
        var scene = scenes[index];
        switch (step)
        {
            case Step.Enter:
                scene.Enter(host);
                enteredAt = host.Clock.RealTime;
                step = Step.Settle;
                break;
            case Step.Settle:
                scene.Drive?.Invoke(host, -1);
                if (host.Clock.RealTime - enteredAt < 1.0 || !scene.Ready(host)) break;
                host.ForceRedrawEveryFrame = false;
                Begin(Step.Natural);
                break;
            case Step.Natural:
                natural.Add(Last(host, frameBytes));
                scene.Drive?.Invoke(host, count);
                if (++count < frames) break;
                naturalProcess = Cpu.ProcessMs() - processAtStart;
                resident = Cpu.ResidentMiB();
                host.ForceRedrawEveryFrame = true;
                Begin(Step.Record);
                host.RecordNextFrame();
                break;
            case Step.Record:
                // The frame just run was recorded (every frame is drawn now): keep its calls, record the next.
                TakeRecording(host);
                scene.Drive?.Invoke(host, frames + round * frames + count);
                if (++count < frames)
                {
                    host.RecordNextFrame();
                    break;
                }
                // The bare turn runs here, inside the game's frame, in the same window: the frames just recorded, in order.
                double p0 = Cpu.ProcessMs();
                bare.AddRange(BareReplay.Run(recorded, host.Window.TargetFps));
                bareProcess += Cpu.ProcessMs() - p0;
                recorded.Clear();
                Begin(Step.Engine);
                break;
            case Step.Engine:
                engine.Add(Last(host, frameBytes));
                // The same steps of the script as the recorded turn: the same scroll positions, the same moves.
                scene.Drive?.Invoke(host, frames + round * frames + count);
                if (++count < frames) break;
                engineProcess += Cpu.ProcessMs() - processAtStart;
                if (++round < rounds)
                {
                    Begin(Step.Record);
                    host.RecordNextFrame();
                    break;
                }
                Results.Add(new SceneResult(scene.Name, natural, naturalProcess, resident, engine, engineProcess, bare, bareProcess, BareReplay.Describe(busiest), pixelsDiffering));
                (natural, engine, bare) = (new(), new(), new());
                (pixelsDiffering, pixelChecks) = (double.NaN, 0);
                (naturalProcess, engineProcess, bareProcess, busiest, round) = (0, 0, 0, [], 0);
                index++;
                step = Step.Enter;
                break;
        }
    }

    private void Begin(Step next)
    {
        step = next;
        count = 0;
        // Room for the turn's samples first, so the lists' growth is not counted as the game's.
        natural.EnsureCapacity(frames);
        engine.EnsureCapacity(engine.Count + frames);
        processAtStart = Cpu.ProcessMs();
        bytesAtLastFrame = GC.GetAllocatedBytesForCurrentThread();
    }

    /// <summary>
    /// Keeps the calls of the frame just drawn; every 15th, with its picture, is replayed at once
    /// (while every texture it names is as it was drawn) and the share of pixels that differ kept,
    /// the worst of them reported. The next frame's picture is asked for when it is due.
    /// </summary>
    private void TakeRecording(RaylibHost host)
    {
        var calls = host.RecordedCalls;
        recorded.Add(calls);
        if (calls.Count > busiest.Count) busiest = calls;
        if (pendingShot != null && !host.ScreenshotPending)
        {
            double differs = BareReplay.DiffersFrom(calls, pendingShot);
            pixelsDiffering = pixelChecks++ == 0 || differs > pixelsDiffering ? differs : pixelsDiffering;
            File.Delete(pendingShot);
            pendingShot = null;
        }
        if (count % 15 == 7)
        {
            pendingShot = Path.Combine(shotDir, $"recorded-{shots++}.png");
            host.SaveScreenshot(pendingShot);
        }
    }

    private Sample Last(RaylibHost host, long bytes)
    {
        var t = host.FrameTimings[host.FrameTimings.Count - 1];
        return new Sample(t.UpdateCpuMs + t.DrawCpuMs, t.UpdateMs + t.DrawMs, bytes, t.Drawn, t.UpdateCpuMs);
    }

    // ---- the scenes ----

    public static List<Scene> All()
    {
        var level = new LevelClearing();
        return
        [
            new Scene("home", h => h.Scenes.LoadNow(GlimtideGame.MenuSceneName), _ => true),
            new Scene("level, lines clearing", h => h.Scenes.LoadNow(GlimtideGame.GameSceneName), _ => true,
                (h, _) => level.Drive(h), () => GamePlay.Instance.IsClearingLines),
            new Scene("album, 330 photos won", ToMenu, AlbumReady, (_, _) => OpenAlbum()),
            // Down the whole album once, as a player's first look: rows arrive in view for the first time.
            new Scene("album, first scroll", ToMenu, AlbumReady, (_, frame) =>
            {
                OpenAlbum();
                if (frame < 0) return;
                // Down and back up, a pass every 300 frames.
                float phase = frame % 600 / 300f;
                AlbumScroll().VerticalNormalizedPosition = phase <= 1 ? 1 - phase : phase - 1;
            }),
        ];
    }

    /// <summary>The menu, unless it is open already (the album stays as it was left).</summary>
    private static void ToMenu(RaylibHost host)
    {
        if (host.Scenes.ActiveSceneName != GlimtideGame.MenuSceneName) host.Scenes.LoadNow(GlimtideGame.MenuSceneName);
    }

    private static MainUI_System Hub => MainUI_System.Ins ?? throw new InvalidOperationException("the menu is not open");

    private static void OpenAlbum()
    {
        var album = Hub.AlbumUI!;
        if (!album.IsShown) Hub.HomeUI.Owner.Find("HomeRow/albumBtn")!.GetComponent<Button>()!.Click();
    }

    /// <summary>Open, with the photos in view arrived (or given up on) and drawn.</summary>
    private static bool AlbumReady(RaylibHost host)
    {
        var album = Hub.AlbumUI!;
        if (!album.IsShown) return false;
        // The grid keeps items only for the rows in view.
        var shown = album.wholeItems.Where(i => i.Owner.ActiveInHierarchy).ToList();
        return shown.Count > 0 && shown.All(i => i.icon.Sprite != i.placeholder) || host.Clock.RealTime > 90;
    }

    private static ScrollContent AlbumScroll() => Hub.AlbumUI!.wholeView!.GetComponent<ScrollContent>()!;
}

/// <summary>
/// Fills the two bottom rows but their first cells and places an upright pair there with the
/// keys, so the placement's own line check clears both rows; again as soon as they are cleared.
/// </summary>
internal sealed class LevelClearing
{
    // Template 3 is "#|#": two cells, one over the other.
    private const int UprightPair = 3;
    private double lastStart = -1;

    public void Drive(RaylibHost h)
    {
        var play = GamePlay.Instance;
        if (play.IsClearingLines || h.Clock.Time - lastStart < 0.1) return;
        lastStart = h.Clock.Time;
        var sprite = BlockShapeSpawner.Instance.blockSprites[0];
        foreach (var cell in play.blockGrid)
            if (cell.rowID >= 8 && cell.columnID > 0 && !cell.isFilled) play.FillCell(cell.rowID, cell.columnID, sprite, isTarget: false, id: 1);
        var spawner = BlockShapeSpawner.Instance;
        var slot = spawner.ShapeContainers[0];
        var piece = slot.ChildCount > 0 ? slot.GetChild(0).GetComponent<ShapeInfo>() : null;
        if (piece?.ShapeID != UprightPair || !play.PickUp(piece))
        {
            // Deal the pair now; it is ready to pick up from its first frame on, at the next try.
            // Put by as a placed piece is, for a later deal of its template.
            while (slot.ChildCount > 0)
            {
                var old = slot.GetChild(0);
                if (old.GetComponent<ShapeInfo>() is { } info) spawner.PutAway(info);
                else old.Destroy();
            }
            spawner.AddShapeToContainer(slot, UprightPair);
            return;
        }
        play.MoveKeyCursor(8 - play.KeyCursor.Row, -play.KeyCursor.Column);
        play.PlaceByKeys();
    }
}
