using System.Collections;
using System.Globalization;
using System.Runtime.InteropServices;
using Glimtide.Engine.Hosting;
using Glimtide.Engine.Raylib;
using Glimtide.Engine.Storage;

namespace Glimtide.Desktop;

public static class Program
{
    private const string Name = "GlimtideBlocks";

    public static int Main(string[] args) => Start(args, eachFrame: null);

    /// <summary>
    /// The program as <see cref="Main"/> runs it, with <paramref name="eachFrame"/> called after every
    /// frame: for tools that drive the real game in its window (the screen browser).
    /// </summary>
    public static int Start(string[] args, Action<RaylibHost>? eachFrame)
    {
        StartPhases.Begin();
        CommandLine cli;
        try
        {
            cli = CommandLine.Parse(args);
        }
        catch (UsageException e)
        {
            PlayerMessage.Error($"{Name}: {e.Message}{Environment.NewLine}{CommandLine.Usage}");
            return 2;
        }
        if (cli.Help)
        {
            PlayerMessage.Info(CommandLine.Usage);
            return 0;
        }

        DesktopSettings settings;
        DesktopFolders folders;
        try
        {
            settings = DesktopSettings.Resolve(cli, Path.Combine(ShippedFiles.Folder, DesktopSettings.FileName), EnvironmentVariables());
            folders = settings.Folders(DesktopFolders.ForThisUser);
        }
        catch (UsageException e)
        {
            PlayerMessage.Error($"{Name}: {e.Message}");
            return 2;
        }
        if (cli.ShowVersion)
        {
            PlayerMessage.Info($"Glimtide Blocks {settings.AppVersion}");
            return 0;
        }

        // An older system than the window library is built for fails in the loader; say what it lacks.
        if (SystemFloor.Problem() is { } tooOld)
        {
            PlayerMessage.Error($"{Name}: {tooOld}");
            return SystemTooOld;
        }

        // Opening a window with no display kills the process natively; say why instead.
        if (RaylibHost.DisplayProblem() is { } noDisplay)
        {
            PlayerMessage.Error(noDisplay);
            return 2;
        }

        if (MakeFolders(folders) is { } folderProblem)
        {
            PlayerMessage.Error($"{Name}: {folderProblem}");
            return 2;
        }

        // One game per data folder: two would write over each other's saves.
        var locked = DataFolderLock.TryTake(settings.DataDirectory, out var folderLock, out var lockProblem);
        if (locked == DataFolderLock.Outcome.HeldElsewhere)
        {
            // The player most likely lost the window: bring it forward as well as saying why.
            RaiseChannel.AskToRaise(settings.DataDirectory);
            PlayerMessage.Error(AlreadyRunning);
            return 3;
        }
        using (folderLock)
        {
            var bootLog = new Engine.Diagnostics.MemoryLog();
            if (locked == DataFolderLock.Outcome.Unavailable)
                bootLog.Write(Engine.Diagnostics.LogLevel.Warning, $"the data folder {settings.DataDirectory} could not be locked ({lockProblem}): a second game on it would not be kept out");
            // Before any store opens: files an earlier version kept in the data folder move to their places.
            folders.MoveFromOldPlaces(bootLog);

            // Art and sounds are made on worker threads while the window opens; a level file a
            // designer broke is reported before it opens.
            GameContent content;
            try
            {
                content = GlimtideGame.PrepareContent();
            }
            catch (ContentFileException e)
            {
                PlayerMessage.Error($"{Name}: {e.Message}");
                return 2;
            }
            // The icon is drawn beside the window's opening, not before it.
            var icon = Task.Run(AppIcon);
            StartPhases.Mark("settings read, folder locked, art started");
            return Run(cli, settings, folders, content, icon, bootLog, eachFrame);
        }
    }

    /// <summary>
    /// Makes the data and config folders, or says which cannot be made: the game cannot keep the
    /// record or the preferences without them. The cache is drawn again anywhere, so it is not asked.
    /// </summary>
    internal static string? MakeFolders(DesktopFolders folders)
    {
        foreach (var (what, dir) in new[] { ("data", folders.Data), ("config", folders.Config) })
        {
            try
            {
                Directory.CreateDirectory(dir);
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                return $"the {what} folder {dir} cannot be made: {e.Message}";
            }
        }
        // Without it the log and the window's place fail softly, like the cache.
        if (folders.State != null)
        {
            try { Directory.CreateDirectory(folders.State); }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }
        }
        return null;
    }

    public const string AlreadyRunning = "Glimtide Blocks is already running with this data folder";

    /// <summary>The exit code of a start on a system older than the window library needs (the launcher uses it too).</summary>
    public const int SystemTooOld = 4;

    private static int Run(CommandLine cli, DesktopSettings settings, DesktopFolders folders, GameContent content, Task<byte[]?> icon, Engine.Diagnostics.MemoryLog bootLog,
        Action<RaylibHost>? eachFrame)
    {
        var options = new HostOptions
        {
            DataDirectory = folders.Data,
            ConfigDirectory = folders.Config,
            CacheDirectory = folders.Cache,
            LogDirectory = folders.Log,
            LogFileName = DesktopFolders.LogFileName,
            Version = settings.AppVersion,
        };
        var memory = new WindowMemory(folders.Window, bootLog);
        var remembered = memory.Load();
        bool explicitSize = cli.WindowWidth != null || Environment.GetEnvironmentVariable("GLIMTIDE_WINDOW_SIZE") != null;
        var window = new WindowOptions
        {
            Width = explicitSize || remembered == null ? settings.WindowWidth : remembered.Value.Width,
            Height = explicitSize || remembered == null ? settings.WindowHeight : remembered.Value.Height,
            X = remembered?.X,
            Y = remembered?.Y,
            Fullscreen = remembered?.Fullscreen ?? false,
            // What was remembered is kept only if it fits a monitor connected now.
            DefaultSize = remembered == null || explicitSize ? null : (settings.WindowWidth, settings.WindowHeight),
        };
        StartPhases.Mark("window settings read");

        // The content server (ours, unless another is configured) starts while the window opens.
        var serverLog = new HandOverLog();
        var embedded = settings.ContentBase == null ? EmbeddedContent.Start(folders.Cache, settings.AppVersion, serverLog) : null;
        // The host's set-up (its stores, the log file) runs beside the window's opening, which
        // must happen on this thread and is most of the wait.
        using var host = MakeHostBesideWindow(() => new RaylibHost(options, window), window, bootLog, out var opened, out var windowProblem);
        StartPhases.Mark("window made, host made beside it");
        host.Log.Info(OpeningLine(settings.AppVersion));
        host.Log.Info($"folders: data {folders.Data}, config {folders.Config}, cache {folders.Cache}{(folders.State is { } state ? ", state " + state : "")}");
        foreach (var (level, message) in bootLog.Entries) host.Log.Write(level, message);
        serverLog.HandTo(host.Log);
        // A second start on this folder asks through it for this window.
        using var raiseChannel = RaiseChannel.Listen(folders.Data, host.RequestRaise, host.Log);
        host.Clock.TimeScale = (float)settings.TimeScale;
        if (windowProblem != null)
        {
            embedded?.DisposeAsync().AsTask().GetAwaiter().GetResult();
            return Stopped(host, windowProblem);
        }

        // Every "please end" signal ends the game the normal way, with the quit save.
        var signals = new[] { PosixSignal.SIGINT, PosixSignal.SIGTERM, PosixSignal.SIGHUP, PosixSignal.SIGQUIT }
            .Select(signal => PosixSignalRegistration.Create(signal, c => { c.Cancel = true; host.RequestClose(); }))
            .ToList();
        using var unregister = new Disposables(signals);

        host.StartPhase = StartPhases.Mark;
        StartPhases.Mark("host made, log open");
        using var director = new RunDirector(host, settings);
        host.AfterDraw = eachFrame == null ? director.AfterFrame : h =>
        {
            director.AfterFrame(h);
            eachFrame(h);
        };

        try
        {
            host.Run(() =>
            {
                var gameOptions = GameOptionsFrom(settings, embedded, host);
                StartPhases.Mark("content server listening");
                if (icon.Result is { } png) host.SetWindowIcon(png);
                // The stand-in advertisements are this program's host activity; the game only finds one installed.
                if (settings.Ads == "demo") host.HostActivity = new DemoAdHost(host);
                GlimtideGame.Start(host, gameOptions, content);
                StartPhases.Mark("first scene built");
            }, opened);
        }
        catch (Exception e)
        {
            return Stopped(host, e);
        }
        finally
        {
            embedded?.DisposeAsync().AsTask().GetAwaiter().GetResult();
        }

        if (settings.BenchFrames == null && !settings.BenchStart) memory.Save(host.GetWindowState());
        director.Report(Console.Out);
        return director.Failed ? 1 : 0;
    }

    private static int Stopped(RaylibHost host, Exception e)
    {
        host.Log.Error($"the game stopped: {e}");
        PlayerMessage.Error($"{Name}: the game stopped: {e.Message}");
        return 1;
    }

    /// <summary>
    /// Makes the host on a worker while this thread opens the window (which must happen here and
    /// is most of the wait). A window that cannot be opened is handed back as the problem, for the
    /// host's log.
    /// </summary>
    private static RaylibHost MakeHostBesideWindow(Func<RaylibHost> makeHost, WindowOptions window, Engine.Diagnostics.MemoryLog bootLog,
        out EarlyWindow? opened, out Exception? windowProblem)
    {
        opened = null;
        windowProblem = null;
        var making = Task.Run(makeHost);
        try
        {
            opened = RaylibHost.OpenWindowEarly(window, bootLog);
        }
        catch (InvalidOperationException e)
        {
            windowProblem = e;
        }
        try
        {
            return making.GetAwaiter().GetResult();
        }
        catch
        {
            opened?.Dispose();
            throw;
        }
    }

    private static GameOptions GameOptionsFrom(DesktopSettings settings, EmbeddedContent? embedded, RaylibHost host)
    {
        var contentBase = settings.ContentBase != null ? new Uri(settings.ContentBase) : embedded?.WaitForBaseAddress(host.Log);
        host.Log.Info($"content from {contentBase?.AbsoluteUri ?? "nowhere"}");
        return new GameOptions
        {
            ContentBase = contentBase,
            // Unless told otherwise, the policy pages are at the root of the content server's host.
            PrivacyPolicyBase = settings.PrivacyPolicyBase ?? HostRoot(contentBase),
            TermsOfUseBase = settings.TermsOfUseBase ?? HostRoot(contentBase),
            DebugKeys = settings.DebugKeys,
            StartupWork = embedded?.Generation,
        };
    }

    /// <summary>The log's first line: what a bug report needs to know about this machine.</summary>
    internal static string OpeningLine(string version) =>
        $"Glimtide Blocks {version} on {RuntimeInformation.OSDescription} ({RuntimeInformation.OSArchitecture}), .NET {Environment.Version}";

    /// <summary>The window's icon, drawn by the game's art (a 64 px PNG, a few milliseconds).</summary>
    private static byte[]? AppIcon()
    {
        try
        {
            return Art.AppIconArt.Png(64);
        }
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            return null;
        }
    }

    /// <summary>The root of <paramref name="address"/>'s host: "http://h:8080/cdn/" gives "http://h:8080/".</summary>
    internal static string? HostRoot(Uri? address) => address == null ? null : new Uri(address, "/").AbsoluteUri;

    private static Dictionary<string, string?> EnvironmentVariables()
    {
        var env = new Dictionary<string, string?>(StringComparer.Ordinal);
        foreach (DictionaryEntry e in Environment.GetEnvironmentVariables())
            env[(string)e.Key] = e.Value as string;
        return env;
    }
}

internal sealed class Disposables(IEnumerable<IDisposable> items) : IDisposable
{
    public void Dispose()
    {
        foreach (var item in items) item.Dispose();
    }
}

/// <summary>Carries out the run's switches that act on frames: the screenshot and the frame benchmark.</summary>
internal sealed class RunDirector : IDisposable
{
    private readonly RaylibHost host;
    private readonly DesktopSettings settings;
    private int shotsTaken;
    private bool quitAsked;
    private long benchFrames = -1;
    private readonly BenchScreen? benchScreen;

    public RunDirector(RaylibHost host, DesktopSettings settings)
    {
        this.host = host;
        this.settings = settings;
        if (settings.BenchScreen is { } screen) benchScreen = new BenchScreen(host, screen, Console.Out);
        if (settings.BenchFrames is int n)
        {
            host.ForceRedrawEveryFrame = true;
            host.FrameTimings.Capacity = n;
            host.FrameTimings.ReadThreadCpu = true;
        }
    }

    private int startStep;

    public bool Failed { get; private set; }

    public void AfterFrame(RaylibHost h)
    {
        if (settings.ScreenshotPath != null) Screenshot();
        if (settings.BenchFrames is int n) Bench(n);
        if (settings.BenchStart) BenchStart();
        benchScreen?.AfterFrame();
    }

    public void Dispose() => benchScreen?.Dispose();

    /// <summary>
    /// Skips the loading bar as soon as it may be (a key each frame: it takes the first one once
    /// ready); true once past it.
    /// </summary>
    internal static bool PastLoadingBar(RaylibHost host)
    {
        if (host.Scenes.ActiveSceneName != GlimtideGame.LoadSceneName) return true;
        if (host.FindObjectOfType<LoadUI>() is { IsReady: true })
        {
            host.QueueKeyDown(Engine.Input.Key.Space);
            host.QueueKeyUp(Engine.Input.Key.Space);
        }
        return false;
    }

    /// <summary>Marks the first frame, skips the loading bar as soon as it may be, marks the home screen, then quits.</summary>
    private void BenchStart()
    {
        var scene = host.Scenes.ActiveSceneName;
        if (startStep == 0 && host.LastFrameDrawn)
        {
            var frame = host.FrameTimings[host.FrameTimings.Count - 1];
            var uploaded = host.RendererMemory();
            StartPhases.Mark(string.Create(CultureInfo.InvariantCulture,
                $"first frame drawn (its update {frame.UpdateMs:F0} ms, its drawing {frame.DrawMs:F0} ms with {uploaded.Textures} textures, {uploaded.TextureBytes / 1048576.0:F1} MiB, uploaded)"));
            // At once, for a bench timing the start from outside the process.
            Console.Out.WriteLine("bench: first frame drawn");
            Console.Out.Flush();
            startStep = 1;
        }
        if (startStep == 1 && scene == GlimtideGame.LoadSceneName && host.FindObjectOfType<LoadUI>() is { IsReady: true })
        {
            StartPhases.Mark("loading work done: the bar may be skipped");
            startStep = 2;
        }
        // A key each frame: the loading screen takes the first one after it is ready.
        if (startStep == 2 && scene == GlimtideGame.LoadSceneName)
        {
            host.QueueKeyDown(Engine.Input.Key.Space);
            host.QueueKeyUp(Engine.Input.Key.Space);
        }
        if (startStep == 2 && scene == GlimtideGame.MenuSceneName && host.LastFrameDrawn)
        {
            StartPhases.Mark("home screen drawn, taking input");
            startStep = 3;
            quitAsked = true;
            host.RequestClose();
        }
    }

    private void Screenshot()
    {
        var times = settings.ScreenshotAt;
        if (shotsTaken < times.Count)
        {
            if (host.ScreenshotPending || host.Clock.Time < times[shotsTaken]) return;
            // The host makes the folder, and reports a shot it could not write instead of throwing here.
            host.SaveScreenshot(ShotPath(shotsTaken, times.Count));
            shotsTaken++;
        }
        else if (!host.ScreenshotPending && !quitAsked)
        {
            // Quit the normal way, so the quit save runs.
            quitAsked = true;
            for (int i = 0; i < times.Count; i++)
                if (!File.Exists(ShotPath(i, times.Count))) Failed = true;
            // A file from an earlier run may stand where a shot failed.
            if (host.ScreenshotFailures > 0) Failed = true;
            if (Failed) Console.Error.WriteLine("GlimtideBlocks: a screenshot could not be written (see the log)");
            host.App.Quit();
        }
    }

    /// <summary>The file of shot <paramref name="i"/>: the path as given for one shot, numbered from 1 for several.</summary>
    private string ShotPath(int i, int count)
    {
        var path = settings.ScreenshotPath!;
        if (count == 1) return path;
        var ext = Path.GetExtension(path);
        return path[..^ext.Length] + "-" + (i + 1).ToString(CultureInfo.InvariantCulture) + ext;
    }

    private void Bench(int n)
    {
        // Count from the first frame after the loading screen has given way.
        if (benchFrames < 0)
        {
            if (host.Scenes.ActiveSceneName == GlimtideGame.LoadSceneName) return;
            host.FrameTimings.Clear();
            benchFrames = 0;
            return;
        }
        if (++benchFrames >= n && !quitAsked)
        {
            quitAsked = true;
            host.RequestClose();
        }
    }

    public void Report(TextWriter output)
    {
        if (settings.BenchStart) StartPhases.Report(output);
        if (settings.BenchFrames == null) return;
        var t = host.FrameTimings;
        string P(Func<FrameTiming, double> m, double p) => t.Percentile(m, p).ToString("F3", CultureInfo.InvariantCulture);
        output.WriteLine($"frames measured: {t.Count} in scene {host.Scenes.ActiveSceneName}");
        output.WriteLine("game thread CPU ms per frame:");
        output.WriteLine($"  update   p50 {P(x => x.UpdateCpuMs, 50)}  p95 {P(x => x.UpdateCpuMs, 95)}  p99 {P(x => x.UpdateCpuMs, 99)}");
        output.WriteLine($"  drawing  p50 {P(x => x.DrawCpuMs, 50)}  p95 {P(x => x.DrawCpuMs, 95)}  p99 {P(x => x.DrawCpuMs, 99)}");
        output.WriteLine($"  both     p50 {P(x => x.UpdateCpuMs + x.DrawCpuMs, 50)}  p95 {P(x => x.UpdateCpuMs + x.DrawCpuMs, 95)}  p99 {P(x => x.UpdateCpuMs + x.DrawCpuMs, 99)}");
        // Wall time also holds the wait for the renderer to finish the frame at the buffer swap.
        output.WriteLine("wall ms per frame:");
        output.WriteLine($"  update   p50 {P(x => x.UpdateMs, 50)}  p95 {P(x => x.UpdateMs, 95)}  p99 {P(x => x.UpdateMs, 99)}");
        output.WriteLine($"  drawing  p50 {P(x => x.DrawMs, 50)}  p95 {P(x => x.DrawMs, 95)}  p99 {P(x => x.DrawMs, 99)}");
        output.WriteLine($"  both     p50 {P(x => x.UpdateMs + x.DrawMs, 50)}  p95 {P(x => x.UpdateMs + x.DrawMs, 95)}  p99 {P(x => x.UpdateMs + x.DrawMs, 99)}");
    }
}
