using BenchmarkDotNet.Attributes;
using Glimtide.Engine.Hosting;

namespace Glimtide.Bench;

/// <summary>
/// What the game thread pays to store a move: the level in progress and the classic game as they
/// stand after a placement, captured from the scene and handed to their store, on a real disk.
/// </summary>
[MemoryDiagnoser]
public class MoveStoreBench
{
    private HeadlessHost host = null!;

    private void Open(string scene, int levelId)
    {
        host = HeadlessHost.CreateTemporary(rethrow: true);
        GlimtideGame.Boot(host);
        BlockData.Instance.LevelId = levelId;
        host.Boot(scene);
        host.Advance(1);
    }

    [GlobalSetup(Target = nameof(KeepLevel))]
    public void SetupLevel() => Open(GlimtideGame.GameSceneName, 1);

    [GlobalSetup(Target = nameof(KeepClassic))]
    public void SetupClassic() => Open(GlimtideGame.ClassicSceneName, 1);

    [GlobalCleanup]
    public void Cleanup()
    {
        host.Dispose();
    }

    [Benchmark]
    public void KeepLevel() => LevelProgressKeeper.Instance.Keep();

    [Benchmark]
    public void KeepClassic() => GamePlay.Instance.classic!.Keep();
}
