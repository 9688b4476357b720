using System.Diagnostics;
using System.Globalization;
using Glimtide.Engine;
using Glimtide.Engine.Hosting;

namespace Glimtide.GameKillChild;

/// <summary>
/// Starts the game on a data folder and plays it by script: a level won and on to its result, then
/// the coin gift, again and again. After each frame that booked a gain it prints
/// "gain COINS LEVEL"; the parent kills it at a random moment and checks the record. Frames run
/// back to back, so the saves come far faster than a player could make them. Now and then it
/// prints "timing FRAME_MS SAVE_MS SNAPSHOT_MS": the longest frame of play, the longest time from
/// a gain to the end of the write that holds it, and the longest snapshot of the record (the part
/// of a save that the frame pays for; the write itself runs in the background).
/// </summary>
public static class Program
{
    private static HeadlessHost host = null!;
    private static readonly Stopwatch Clock = Stopwatch.StartNew();
    private static double longestFrameMs, longestSaveMs, longestSnapshotMs;

    public static int Main(string[] args)
    {
        if (args.Length != 1)
        {
            Console.Error.WriteLine("usage: Glimtide.GameKillChild DATA_DIR");
            return 2;
        }
        host = new HeadlessHost(new HostOptions
        {
            DataDirectory = args[0],
            LogToStderr = false,
            RethrowExceptions = false,
            ContentRoot = Path.Combine(AppContext.BaseDirectory, "Assets"),
        });
        GlimtideGame.Start(host);
        host.BootEmpty();
        // The parent holds our stdin open; when it goes, so do we.
        _ = Task.Run(() =>
        {
            Console.In.ReadToEnd();
            Environment.Exit(0);
        });

        var data = BlockData.Instance;
        // Ready once a first level has started and its write has landed: a player's first gain comes
        // long after the save path has run once, so the first write of a cold process is not what is checked.
        host.Scenes.LoadNow(GlimtideGame.GameSceneName);
        host.Frame();
        while (!BlockData.Saver.IsUpToDate) host.Frame();
        Console.WriteLine(FormattableString.Invariant($"ready {data.CoinCount} {data.LevelId}"));
        for (long round = 0; ; round++)
        {
            host.Scenes.LoadNow(GlimtideGame.GameSceneName);
            host.Frame(); // builds the scene: not a frame of play, so not timed
            var hub = GameUI_System.Ins!;

            hub.Win();
            for (int i = 0; i < 90 && !hub.WinUI.IsShown; i++) Frame();
            Tap(hub.WinUI.nextBtn.Owner);
            Gain();

            if (hub.CoinUI is { } coin)
            {
                coin.Show();
                Tap(coin.receiveBtn.Owner);
                Gain();
            }
            Frame();
            // Every third round plays on without gains until the record is on disk: how long a gain takes to get there.
            if (round % 3 == 0)
            {
                double from = Clock.Elapsed.TotalMilliseconds;
                while (!BlockData.Saver.IsUpToDate) Frame();
                longestSaveMs = Math.Max(longestSaveMs, Clock.Elapsed.TotalMilliseconds - from);
            }
            if (round == 0) longestFrameMs = longestSaveMs = longestSnapshotMs = 0; // the first round is mostly compiling
            if (round % 5 == 0)
                Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"timing {longestFrameMs:0.###} {longestSaveMs:0.###} {longestSnapshotMs:0.###}"));
        }
    }

    private static void Gain()
    {
        var data = BlockData.Instance;
        Console.WriteLine(FormattableString.Invariant($"gain {data.CoinCount} {data.LevelId}"));
        double from = Clock.Elapsed.TotalMilliseconds;
        host.SaveGames.Snapshot(BlockData.Key, data);
        longestSnapshotMs = Math.Max(longestSnapshotMs, Clock.Elapsed.TotalMilliseconds - from);
    }

    private static void Tap(SceneObject target)
    {
        var at = HeadlessHost.LayoutPointOf(target);
        host.PointerDown(at);
        Frame();
        host.PointerUp(at);
        Frame();
    }

    private static void Frame()
    {
        double start = Clock.Elapsed.TotalMilliseconds;
        host.Frame();
        longestFrameMs = Math.Max(longestFrameMs, Clock.Elapsed.TotalMilliseconds - start);
    }
}
