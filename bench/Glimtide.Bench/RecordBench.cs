using BenchmarkDotNet.Attributes;
using Glimtide.Engine.Hosting;

namespace Glimtide.Bench;

/// <summary>Writing and reading the first-run save record through the real store on disk.</summary>
[MemoryDiagnoser]
public class RecordBench
{
    private HeadlessHost host = null!;
    private BlockData record = null!;

    [GlobalSetup]
    public void Setup()
    {
        host = HeadlessHost.CreateTemporary(rethrow: false);
        record = BlockData.CreateFirstRun();
        host.SaveGames.Save(BlockData.Key, record);
    }

    [GlobalCleanup]
    public void Cleanup() => host.Dispose();

    [Benchmark]
    public bool Save() => host.SaveGames.Save(BlockData.Key, record);

    /// <summary>The part of a save that runs on the main thread, in the frame: the rest is a background write.</summary>
    [Benchmark]
    public byte[]? Snapshot() => host.SaveGames.Snapshot(BlockData.Key, record);

    [Benchmark]
    public BlockData Load() => BlockData.LoadOrCreate(host.SaveGames, host.Log);
}
