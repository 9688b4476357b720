/*
 * Drives a headless board through click-to-carry play, where a piece taken with one click follows
 * the pointer until a later click or key decides its fate. Both tests deal a board, set the cells
 * and tray by hand, then pick a piece through the shared helper, which ends with a frame so the
 * carried state can be asserted. One test follows a carry to its placement, the other the ways it
 * ends or passes to another piece without a move being counted.
 */
using System.Numerics;
using Glimtide.Engine.Hosting;
using Glimtide.Engine.Input;

namespace Glimtide.Tests.Board;

public sealed class ClickPlayTests
{
    /// <summary>A click on the piece, then the pointer moved with no button held.</summary>
    private static void PickAndMove(BoardGame board, ShapeInfo piece, Vector2 to)
    {
        board.Host.Tap(piece.Owner);
        board.Host.PointerMove(to);
        board.Frame();
    }

    [Fact]
    public void A_clicked_piece_follows_the_pointer_with_its_preview_and_a_click_on_the_board_places_it()
    {
        using var board = BoardGame.Dealt();
        board.SetBoard("", "", "", "", "....x");
        board.SetTray(2, 1, 3);
        var piece = board.TrayPiece(0);

        // Piece 2 is "##" with its anchor on the left cell, so here it would cover (4, 4) and (4,
        // 5).
        PickAndMove(board, piece, board.PointerFor(piece, 4, 4));
        Assert.True(board.Play.IsCarriedByClick);
        Assert.Empty(board.Play.highlightingBlocks); // (4, 4) is filled
        var target = board.PointerFor(piece, 6, 2);
        board.Host.PointerMove(target);
        board.Frame();
        Assert.True(Vector2.Distance(Engine.UI.Canvas.LayoutToWorld(target) + GamePlay.DragLift, piece.Owner.WorldPosition) < 1e-3f);
        Assert.Equal(["6,2", "6,3"], board.Play.highlightingBlocks.Select(c => $"{c.rowID},{c.columnID}"));

        // Where it does not fit, a click keeps it carried.
        board.Host.PointerMove(board.PointerFor(piece, 4, 3));
        board.Frame();
        board.Host.Tap(board.PointerFor(piece, 4, 3));
        Assert.True(board.Play.IsCarriedByClick);
        Assert.Equal(0, board.Play.MoveCount);

        // The pointer last stood at (4, 3), so this click must place by its own position, not by
        // the last preview.
        board.Host.Tap(target);
        Assert.False(board.Play.IsCarriedByClick);
        Assert.Equal(1, board.Play.MoveCount);
        Assert.True(board.Cell(6, 2).isFilled && board.Cell(6, 3).isFilled);
        board.Advance(0.5);
        Assert.Equal(1, board.Play.MoveCount); // the release of that click placed nothing more
        Assert.False(board.Play.IsCarriedByClick);
    }

    [Fact]
    public void A_click_away_from_the_board_or_escape_puts_it_back_and_a_click_on_another_piece_takes_that_one()
    {
        using var board = BoardGame.Dealt();
        board.SetBoard();
        board.SetTray(2, 1, 3);
        var first = board.TrayPiece(0);
        var second = board.TrayPiece(1);
        // Layout y grows upward, so this point lies 170 units above the middle tray slot, short of
        // the board.
        var belowTheBoard = HeadlessHost.LayoutPointOf(board.TraySlot(1)) + new Vector2(0, 170);

        PickAndMove(board, first, belowTheBoard);
        board.Host.Tap(belowTheBoard);
        // The piece needs time to travel home before its slot, position and tray scale are
        // checked.
        board.Advance(0.35);
        Assert.False(board.Play.IsCarriedByClick);
        Assert.Same(board.TraySlot(0), first.Owner.Parent);
        Assert.Equal((Vector2.Zero, new Vector2(0.4f, 0.4f)), (first.Owner.LocalPosition, first.Owner.LocalScale));

        PickAndMove(board, first, belowTheBoard);
        board.Host.PressKey(Key.Escape);
        board.Advance(0.35);
        Assert.False(board.Play.IsCarriedByClick);
        // Escape is used up by putting the piece back and must not also open this screen.
        Assert.False(board.Hub.SetUI!.IsShown);
        Assert.Same(board.TraySlot(0), first.Owner.Parent);

        PickAndMove(board, first, belowTheBoard);
        // A single click does both: it sends the first piece home and picks up the second.
        board.Host.Tap(second.Owner);
        Assert.True(board.Play.IsCarriedByClick);
        Assert.Same(second, board.Play.currentShape);
        board.Advance(0.35);
        Assert.Equal(Vector2.Zero, first.Owner.LocalPosition);
        Assert.Equal(0, board.Play.MoveCount);
    }
}
