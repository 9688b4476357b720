using BenchmarkDotNet.Attributes;
using Glimtide.Engine.Hosting;

namespace Glimtide.Bench;

/// <summary>
/// The stuck check on the worst board we could make: 91 empty cells, with a filled cell on every
/// third row and column (2, 5, 8), so that no 3 x 3 square fits anywhere; four of them are held
/// (three in the tray, one parked). Every empty cell is tried with every piece, and a square
/// anchored on a row and column of the lattice's period fails only at its ninth cell. Measured
/// on the board model alone and through the scene, which wraps it.
/// </summary>
[MemoryDiagnoser]
public class BoardBench
{
    private const int SquareId = 15;
    private const int Size = 10;

    private BoardModel model = null!;
    private PieceShape?[] squares = null!;

    private HeadlessHost host = null!;
    private GamePlay gamePlay = null!;
    private List<ShapeInfo?> pieces = null!;

    private static bool OnLattice(int row, int column) => row % 3 == 2 && column % 3 == 2;

    [GlobalSetup(Target = nameof(AnyFits))]
    public void SetupModel()
    {
        model = new BoardModel(Size, Size);
        for (int r = 0; r < Size; r++)
            for (int c = 0; c < Size; c++)
                if (OnLattice(r, c)) model.Fill(r, c, spriteId: 1, isTarget: false);
        var square = PieceShape.FromPattern(SquareId, "###|###|###");
        squares = [square, square, square, square];
        if (model.AnyFits(squares)) throw new InvalidOperationException("the board is not the stuck one it should be");
    }

    [GlobalSetup(Target = nameof(CanExistingBlocksPlaced))]
    public void SetupScene()
    {
        host = HeadlessHost.CreateTemporary(rethrow: true);
        GlimtideGame.Boot(host);
        BlockData.Instance.LevelId = 1;
        host.Boot(GlimtideGame.GameSceneName);
        host.Advance(1);

        gamePlay = GamePlay.Instance;
        var sprite = LevelDataManager.Instance.blockSprite;
        foreach (var cell in gamePlay.blockGrid)
        {
            if (OnLattice(cell.rowID, cell.columnID)) gamePlay.FillCell(cell.rowID, cell.columnID, sprite, isTarget: true);
            else gamePlay.EmptyCell(cell.rowID, cell.columnID);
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

    [GlobalCleanup(Target = nameof(CanExistingBlocksPlaced))]
    public void CleanupScene()
    {
        host.Dispose();
    }

    [Benchmark]
    public bool AnyFits() => model.AnyFits(squares);

    [Benchmark]
    public bool CanExistingBlocksPlaced() => gamePlay.CanExistingBlocksPlaced(pieces);
}
