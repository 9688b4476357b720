/*
 * Checks that the board, top bar and tray fit windows of different shapes, and that dragging still
 * works after a resize. Object rectangles are turned into window pixels with the lower-left corner
 * as origin, and the layout checks compare those rectangles. A board scale above 1 is taken as the
 * sign of the wide arrangement.
 */
using System.Numerics;
using Glimtide.Engine;
using Glimtide.Engine.Hosting;
using Glimtide.Engine.UI;

namespace Glimtide.Tests.Board;

public sealed class WindowShapeTests
{
    /// <summary>An object's rectangle in window pixels (x, y of the lower-left corner, width, height).</summary>
    private static Rect OnWindow(HeadlessHost host, SceneObject o)
    {
        // Two opposite corners are enough only while the object is not rotated. Min and Max put
        // them in order if the mapping flips an axis.
        var r = o.LocalRect;
        var a = host.Camera.WorldToScreen(o.LocalToWorld(new Vector2(r.X, r.Y)));
        var b = host.Camera.WorldToScreen(o.LocalToWorld(new Vector2(r.X + r.Width, r.Y + r.Height)));
        // One factor taken from the heights serves both axes, so the camera's screen and the
        // window must have the same proportions.
        float toPixels = host.WindowSize.Y / host.Camera.ScreenSize.Y;
        var min = Vector2.Min(a, b) * toPixels;
        var max = Vector2.Max(a, b) * toPixels;
        return new Rect(min.X, min.Y, max.X - min.X, max.Y - min.Y);
    }

    private static Rect Cells(BoardGame board)
    {
        var first = OnWindow(board.Host, board.Cell(0, 0).Owner);
        var last = OnWindow(board.Host, board.Cell(GameScene.Rows - 1, GameScene.Columns - 1).Owner);
        // Row 0 is at the top while y grows upward, so the bottom comes from the last cell and the
        // top from the first. With 50 pixel cells at (10, 460) and (460, 10), the result starts at
        // (10, 10) and is 500 by 500.
        return new Rect(first.X, last.Y, last.X + last.Width - first.X, first.Y + first.Height - last.Y);
    }

    [Theory]
    // Portrait and nearly square windows keep the portrait board; wide ones put it beside the tray.
    [InlineData(540, 960, false, 520)]
    [InlineData(1000, 1000, false, 520)]
    [InlineData(1280, 720, true, 600)]
    [InlineData(1920, 1080, true, 900)]
    [InlineData(2560, 1080, true, 900)]
    public void The_board_takes_the_height_of_a_wide_window_and_keeps_clear_of_the_bar_and_tray(int width, int height, bool wide, float minCells)
    {
        using var board = BoardGame.Dealt(window: new Vector2(width, height));
        var cells = Cells(board);
        Assert.Equal(wide, board.Play.BoardScale > 1);
        Assert.True(cells.Height >= minCells, $"cells {cells.Height} px tall");
        Assert.Equal(cells.Width, cells.Height, 1f);

        var window = new Rect(0, 0, width, height);
        var parts = new List<SceneObject> { board.Hub.Owner.Find("TopBar")!, board.HoldingSlot };
        parts.AddRange(board.Spawner.ShapeContainers);
        // The frame surrounds the cells, so it is checked against the window only and stays out of
        // the overlap list.
        foreach (var part in parts.Append(board.Play.Owner.Find("BoardFrame")!))
            Assert.True(Inside(window, OnWindow(board.Host, part)), $"{part.Name} leaves the window");
        // Nothing of the bar or the tray lies over the cells.
        foreach (var part in parts)
            Assert.False(Overlap(OnWindow(board.Host, part), cells), $"{part.Name} covers the board");
    }

    [Fact]
    public void Resizing_switches_the_arrangement_at_once_and_the_next_drag_lands_on_the_new_board()
    {
        using var board = BoardGame.Dealt();
        board.SetBoard();
        // The third number is both row and column. The cells (0, 0), (3, 3) and (6, 6) differ, so
        // earlier pieces are never in the way and the move count reaches 3 if no resize resets the
        // game.
        foreach (var (w, h, row) in new[] { (1920, 1080, 0), (540, 960, 3), (1280, 720, 6) })
        {
            board.Host.SetWindowSize(w, h);
            Assert.Equal(w > h, board.Play.BoardScale > 1); // before any frame has run
            board.SetTray(1);
            board.Drop(board.TrayPiece(0), row, row);
            board.Frame();
            Assert.True(board.Cell(row, row).isFilled, $"{w}x{h}");
        }
        Assert.Equal(3, board.Play.MoveCount);
    }

    /// <summary>
    /// Half a pixel of slack absorbs rounding: in a window 540 wide, a right edge at 540.5 still
    /// passes.
    /// </summary>
    private static bool Inside(Rect outer, Rect inner) =>
        inner.X >= outer.X - 0.5f && inner.Y >= outer.Y - 0.5f &&
        inner.X + inner.Width <= outer.X + outer.Width + 0.5f && inner.Y + inner.Height <= outer.Y + outer.Height + 0.5f;

    /// <summary>
    /// Strict comparisons let rectangles touch: one ending at x = 100 does not overlap one starting
    /// there.
    /// </summary>
    private static bool Overlap(Rect a, Rect b) =>
        a.X < b.X + b.Width && b.X < a.X + a.Width && a.Y < b.Y + b.Height && b.Y < a.Y + a.Height;
}
