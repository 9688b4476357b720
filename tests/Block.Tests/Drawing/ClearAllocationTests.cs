using Glimtide.Engine.Raylib;

namespace Glimtide.Tests.Drawing;

/// <summary>A line's cells clearing and a still board, with the window's draw list built after each frame, allocate nothing.</summary>
[Collection(CountingAllocations.Name)]
public sealed class ClearAllocationTests
{
    [Fact]
    public void Cells_clearing_frame_by_frame_and_a_still_board_allocate_nothing_once_warm()
    {
        using var board = Board.BoardGame.Dealt();
        var list = new DrawList();
        var toWindow = Letterbox.Fit(540, 960, board.Host.Camera.ScreenSize).WorldToWindow(board.Host.Camera, default);
        board.Host.AfterFrame = () => list.Build(board.Host.RootsInDrawOrder, toWindow, 540, 960);
        // Earlier clears leave the spare tweens (and the lists' room) a later one reuses, as in play.
        for (int round = 0; round < 2; round++) ClearRowOnce(board);

        FillRow(board);
        long before = GC.GetAllocatedBytesForCurrentThread();
        ClearRow(board);
        board.Advance(1.0);
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        Assert.Equal(0, allocated);
        Assert.All(Enumerable.Range(0, 10), c => Assert.False(board.Cell(4, c).isFilled));
        Assert.Equal(1f, board.Cell(4, 9).blockImage.Owner.LocalScale.X); // the view is back for the next piece
    }

    private static void ClearRowOnce(Board.BoardGame board)
    {
        FillRow(board);
        ClearRow(board);
        board.Advance(1.0);
    }

    private static void FillRow(Board.BoardGame board)
    {
        board.SetBoard("", "", "", "", "xxxxxxxxxx", "#");
        board.Advance(0.2);
        // Background work still in flight on a busy machine (a record write, its end reported on
        // this thread) would land in the measured frames.
        board.Host.SettleBackground();
    }

    private static void ClearRow(Board.BoardGame board)
    {
        for (int c = 0; c < 10; c++)
        {
            board.Cell(4, c).ClearBlock();
            board.Frame();
            board.Frame();
        }
    }
}
