using BenchmarkDotNet.Attributes;
using Glimtide.Engine.Hosting;

namespace Glimtide.Bench;

/// <summary>
/// The stuck check on the worst board we could make: 91 empty cells, with a filled cell on every
/// third row and column (2, 5, 8), so that no 3 x 3 square fits anywhere; four of them are held
/// (three in the tray, one parked). Every empty cell is tried with every piece, and a square
/// anchored on a row and column of the lattice's period fails only at its ninth cell.
/// </summary>
[MemoryDiagnoser]
public class BoardBench
{
    private const int SquareId = 15;

    private HeadlessHost host = null!;
    private GamePlay gamePlay = null!;
    private List<ShapeInfo?> pieces = null!;

    [GlobalSetup]
    public void Setup()
    {
        GameStatics.ResetForTests();
        host = HeadlessHost.CreateTemporary(rethrow: true);
        GlimtideGame.Boot(host);
        BlockData.Instance.LevelId = 1;
        host.Boot(GlimtideGame.GameSceneName);
        host.Advance(1);

        gamePlay = GamePlay.Instance;
        var sprite = LevelDataManager.Instance.blockSprite;
        foreach (var cell in gamePlay.blockGrid)
        {
            bool lattice = cell.rowID % 3 == 2 && cell.columnID % 3 == 2;
            if (lattice) cell.SetBlockImage(sprite, 0);
            else cell.SetEmpty();
        }

        var spawner = BlockShapeSpawner.Instance;
        foreach (var slot in spawner.ShapeContainers.Append(spawner.tempContainer))
        {
            while (slot.ChildCount > 0) slot.GetChild(0).SetParent(null);
            spawner.AddShapeToContainer(slot, SquareId);
        }
        host.Advance(0.5);
        pieces = spawner.HeldPieces();
        if (pieces.Count != 4 || gamePlay.CanExistingBlocksPlaced(pieces))
            throw new InvalidOperationException("the board is not the stuck one it should be");
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        host.Dispose();
        GameStatics.ResetForTests();
    }

    [Benchmark]
    public bool CanExistingBlocksPlaced() => gamePlay.CanExistingBlocksPlaced(pieces);
}
