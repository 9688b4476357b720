using BenchmarkDotNet.Attributes;
using Glimtide.Engine.Hosting;

namespace Glimtide.Bench;

/// <summary>
/// A load on the main thread while another record is being written over and over on a thread of
/// its own, as the save record is written in the background: the load should not wait for those flushes.
/// </summary>
[MemoryDiagnoser]
public class StoreContentionBench
{
    private HeadlessHost host = null!;
    private Thread writer = null!;
    private volatile bool stop;

    [GlobalSetup]
    public void Setup()
    {
        host = HeadlessHost.CreateTemporary(rethrow: false);
        var record = BlockData.CreateFirstRun();
        host.SaveGames.Save(ClassicScores.Key, new ClassicScores { LinesTowardStar = 3 });
        writer = new Thread(() =>
        {
            while (!stop) host.SaveGames.Save(BlockData.Key, record);
        }) { IsBackground = true };
        writer.Start();
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        stop = true;
        writer.Join();
        host.Dispose();
    }

    [Benchmark]
    public bool LoadBesideAWrite() => host.SaveGames.TryLoad<ClassicScores>(ClassicScores.Key, out _);
}
