using BenchmarkDotNet.Attributes;
using Glimtide.Art;

namespace Glimtide.Bench;

/// <summary>
/// One move on the play model as a player makes it most often: a two-cell bar dropped into the
/// last gap of two rows, which clears both; the tray it emptied is dealt again, and the stuck
/// check runs over the new pieces. The position is laid back before each move (measured alone as
/// <see cref="LayBack"/>, so the move is the difference).
/// </summary>
[MemoryDiagnoser]
public class PlayModelBench
{
    private const int BarId = 3;

    private PlayModel model = null!;
    private BoardModel start = null!;

    [GlobalSetup]
    public void Setup()
    {
        var levels = LevelContent.ReadShipped();
        var templates = levels.Pieces.Select(p => PieceShape.FromPattern(p.Id, p.Pattern)).ToList();
        var sprites = ArtNames.Pieces.Select(Extentions.ParseInt).ToList();
        model = new PlayModel(10, 10, 3, templates, sprites, new Random(1));
        model.RedealsLeft = 3;
        start = new BoardModel(10, 10);
        for (int r = 0; r < 2; r++)
            for (int c = 0; c < 9; c++) start.Fill(r, c, 1, isTarget: c == 0);
        start.Fill(5, 5, 6, isTarget: true);
        LayBack();
        if (!Move() || model.LastLineCount != 2 || !model.LastDealt) throw new InvalidOperationException("the move is not the one measured");
    }

    [Benchmark]
    public void LayBack()
    {
        model.Board.CopyFrom(start);
        model.Empty(PlayModel.HoldingSlot);
        model.Empty(1);
        model.Empty(2);
        model.Put(0, BarId, 2);
    }

    [Benchmark]
    public bool PlaceTwoLinesRefillAndCheck()
    {
        LayBack();
        return Move();
    }

    private bool Move() => model.Place(model.Tray(0).Serial, 0, 9);
}
