using System.Diagnostics;
using Glimtide.Engine.Raylib;

namespace Glimtide.WindowBench;

/// <summary>What one scripted game allocated: per frame on the game thread, on every thread, and the collections it caused.</summary>
internal sealed record PlayResult(string Name, double Seconds, List<long> FrameBytes, int Drawn, long AllThreadBytes, int Gen0, int Gen1, int Gen2, int Moves);

/// <summary>
/// A level and a classic game played by the same script as the scenes bench's level (a pair placed
/// with the keys into two nearly full rows, the rows cleared, the tray dealt again), as a player
/// gets them: a frame drawn only when its picture changed. For minutes of play: what each frame
/// allocates, and how often that brings a collection.
/// </summary>
internal sealed class PlayBench(double seconds)
{
    private static readonly (string Name, string Scene)[] Games = [("level", GlimtideGame.GameSceneName), ("classic", GlimtideGame.ClassicSceneName)];

    private int index = -1;
    private bool measuring;
    private double startedAt;
    private readonly Stopwatch clock = Stopwatch.StartNew();
    private LevelClearing script = new();
    private List<long> frameBytes = new();
    private long lastBytes, allAtStart;
    private int drawn, gen0, gen1, gen2, movesAtStart;

    public List<PlayResult> Results { get; } = new();

    public void AfterFrame(RaylibHost host)
    {
        long bytes = GC.GetAllocatedBytesForCurrentThread();
        long frame = bytes - lastBytes;
        double now = clock.Elapsed.TotalSeconds;
        if (index < 0 || (measuring && now - startedAt >= seconds))
        {
            if (measuring) Finish();
            if (++index >= Games.Length)
            {
                host.RequestClose();
                return;
            }
            host.Scenes.LoadNow(Games[index].Scene);
            script = new LevelClearing();
            (measuring, startedAt) = (false, now);
            // The scene is built at the end of this frame: play from the next.
            lastBytes = GC.GetAllocatedBytesForCurrentThread();
            return;
        }
        else if (!measuring && now - startedAt >= 2)
        {
            // The deal's tweens are over: from here on, play.
            frameBytes = new List<long>((int)(seconds * host.Window.TargetFps * 1.2) + 64);
            (drawn, measuring, startedAt) = (0, true, now);
            (gen0, gen1, gen2) = (GC.CollectionCount(0), GC.CollectionCount(1), GC.CollectionCount(2));
            allAtStart = GC.GetTotalAllocatedBytes(precise: false);
            movesAtStart = GamePlay.Instance.MoveCount;
        }
        else if (measuring)
        {
            frameBytes.Add(frame);
            if (host.LastFrameDrawn) drawn++;
        }
        script.Drive(host);
        lastBytes = GC.GetAllocatedBytesForCurrentThread();
    }

    private void Finish()
    {
        double took = clock.Elapsed.TotalSeconds - startedAt;
        Results.Add(new PlayResult(Games[index].Name, took, frameBytes, drawn, GC.GetTotalAllocatedBytes(precise: false) - allAtStart,
            GC.CollectionCount(0) - gen0, GC.CollectionCount(1) - gen1, GC.CollectionCount(2) - gen2, GamePlay.Instance.MoveCount - movesAtStart));
    }

    public static void Report(List<PlayResult> results)
    {
        Console.WriteLine();
        Console.WriteLine("Scripted play, as played (a frame drawn only when its picture changed). B: bytes allocated; gen-0 per 5 min scaled from the run.");
        Console.WriteLine($"{"game",-8} {"seconds",8} {"frames",7} {"drawn",6} {"moves",6} {"B/frame mean",13} {"p50",6} {"p99",7} {"max",8} {"all threads B/frame",20} {"gen0",5} {"gen1",5} {"gen2",5} {"gen0 per 5 min",15}");
        foreach (var r in results)
        {
            var b = r.FrameBytes.Select(x => (double)x).ToList();
            Console.WriteLine($"{r.Name,-8} {Stats.F(r.Seconds, 0),8} {r.FrameBytes.Count,7} {r.Drawn,6} {r.Moves,6} {Stats.F(b.DefaultIfEmpty(double.NaN).Average(), 0),13} " +
                              $"{Stats.F(Stats.Percentile(b, 50), 0),6} {Stats.F(Stats.Percentile(b, 99), 0),7} {Stats.F(b.DefaultIfEmpty(double.NaN).Max(), 0),8} " +
                              $"{Stats.F((double)r.AllThreadBytes / Math.Max(1, r.FrameBytes.Count), 0),20} {r.Gen0,5} {r.Gen1,5} {r.Gen2,5} {Stats.F(r.Gen0 * 300 / r.Seconds, 1),15}");
        }
    }
}
