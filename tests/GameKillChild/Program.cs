using System.Diagnostics;
using System.Globalization;
using Glimtide.Engine;
using Glimtide.Engine.Hosting;

namespace Glimtide.GameKillChild;

/// <summary>
/// Starts the game on a data folder and plays it by script: a level won and on to its result, then
/// the coin gift, again and again. After each frame that booked a gain it prints
/// "gain COINS LEVEL", and "kept COINS LEVEL" once the game says that gain is on disk; the parent
/// kills it at a random moment and checks the record. Frames run
/// back to back, so the saves come far faster than a player could make them. Now and then it
/// prints "timing FRAME_MS SAVE_MS SNAPSHOT_MS": the longest frame of play, the longest time from
/// a gain to the end of the write that holds it, and the longest snapshot of the record (the part
/// of a save that the frame pays for; the write itself runs in the background). With "classic" it
/// plays classic moves instead (see <see cref="PlayClassic"/>).
/// </summary>
public static class Program
{
    private static HeadlessHost host = null!;
    private static readonly Stopwatch Clock = Stopwatch.StartNew();
    private static double longestFrameMs, longestSaveMs, longestSnapshotMs;

    public static int Main(string[] args)
    {
        if (args.Length is not (1 or 2) || (args.Length == 2 && args[1] != "classic"))
        {
            Console.Error.WriteLine("usage: Glimtide.GameKillChild DATA_DIR [classic]");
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

        if (args.Length == 2) return PlayClassic();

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

    /// <summary>
    /// Classic, move after move, each piece put where it first fits with the keys; after each move
    /// that is over (lines decided, tray refilled, the game handed to its store) it prints "move
    /// PLACEMENTS", and "kept PLACEMENTS" once the file holds the newest game handed in (every 20th
    /// move waits for that). The re-deal is always given back, so the game never ends and the count only grows.
    /// </summary>
    private static int PlayClassic()
    {
        host.Scenes.LoadNow(GlimtideGame.ClassicSceneName);
        Settle();
        host.WaitForRecordWrites();
        classicWriter = host.RecordWriterOf(ClassicInProgress.Key);
        Console.WriteLine("ready");
        for (int idle = 0; ; )
        {
            var play = GamePlay.Instance;
            var classic = play.classic!;
            if (classic.IsOver) throw new InvalidOperationException("the classic game ended");
            DynamicBlockData.RotationsLeft = ClassicGame.RedealsPerGame;
            if (FirstFit(play) is not { } fit)
            {
                if (++idle > 100) throw new InvalidOperationException("nothing fits however often the tray is dealt again");
                // One more than the game has, so the re-deal never leaves it stuck with none: the game is decided at the re-deal.
                DynamicBlockData.RotationsLeft = ClassicGame.RedealsPerGame + 1;
                classic.Redeal();
                DynamicBlockData.RotationsLeft = ClassicGame.RedealsPerGame;
                Settle();
                continue;
            }
            idle = 0;
            var (piece, row, column) = fit;
            int before = classic.Score.Placements;
            play.PickUp(piece);
            play.MoveKeyCursor(row - play.KeyCursor.Row, column - play.KeyCursor.Column);
            if (!play.PlaceByKeys() || classic.Score.Placements != before + 1)
                throw new InvalidOperationException($"the piece did not land at ({row}, {column})");
            Settle();
            Console.WriteLine(FormattableString.Invariant($"move {classic.Score.Placements}"));
            lastMove = classic.Score.Placements;
            TellKept();
            // Now and then plays on without moves until the game is on disk: a kill then has a recent move to hold it to.
            if (lastMove % 20 == 0)
                while (lastKept < lastMove) Frame();
        }
    }

    private static Engine.Storage.RecordWriter? classicWriter;
    private static int lastMove, lastKept;

    /// <summary>Prints "kept" for the last move once nothing handed to the classic game's writer is still off the disk.</summary>
    private static void TellKept()
    {
        if (classicWriter == null || lastMove <= lastKept || classicWriter.TryGetUnwritten(out _)) return;
        lastKept = lastMove;
        Console.WriteLine(FormattableString.Invariant($"kept {lastKept}"));
    }

    private static (ShapeInfo Piece, int Row, int Column)? FirstFit(GamePlay play)
    {
        var model = play.boardModel;
        foreach (var slot in BlockShapeSpawner.Instance.ShapeContainers)
        {
            if (slot.ChildCount == 0 || slot.GetChild(0).GetComponent<ShapeInfo>() is not { Shape: { } shape } piece) continue;
            for (int r = 0; r < model.Rows; r++)
                for (int c = 0; c < model.Columns; c++)
                    if (model.Fits(shape, r, c)) return (piece, r, c);
        }
        return null;
    }

    /// <summary>Frames until the placement's lines, the refill, a re-deal and the stuck check are over.</summary>
    private static void Settle()
    {
        var spawner = BlockShapeSpawner.Instance;
        for (int i = 0; i < 300; i++)
        {
            Frame();
            var play = GamePlay.Instance;
            bool busy = play.IsRefillPending || spawner.IsRedealing
                || spawner.IsScheduled(nameof(BlockShapeSpawner.CheckOnBoardShapeStatus))
                || spawner.ShapeContainers.Any(s => s.ChildCount > 0 && s.GetChild(0).GetComponent<ShapeInfo>() is { ShapeBlocks: null });
            if (!busy) return;
        }
        throw new InvalidOperationException("the board did not settle");
    }

    private static void Gain()
    {
        var data = BlockData.Instance;
        string gain = FormattableString.Invariant($"{data.CoinCount} {data.LevelId}");
        Console.WriteLine("gain " + gain);
        // What the game waits on before anything that must follow a gain on disk.
        BlockData.Saver.WhenUpToDate(() => Console.WriteLine("kept " + gain));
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
        TellKept();
    }
}
