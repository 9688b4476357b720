/*
 * Key presses sent to a headless host play the board here, and the tests compare the key cursor,
 * the previewed cells and the look of the carried piece. A number key or H picks a piece up, the
 * arrows move its anchor cell, Enter or Space places it, and Escape returns it to its slot. Most
 * tests first set the board and tray by hand, because the expected coordinates depend on both the
 * filled cells and the piece's shape.
 */
using Glimtide.Engine.Input;

namespace Glimtide.Tests.Board;

public sealed class KeyboardPlayTests
{
    private static float[] CellAlphas(ShapeInfo piece) =>
        piece.ShapeBlocks!.Select(b => b.blockTransform.GetComponent<Engine.UI.Image>()!.Color.A).ToArray();

    /// <summary>
    /// Sorting the "row,column" texts by ordinal makes the comparison independent of the order in
    /// which cells were highlighted.
    /// </summary>
    private static string[] Previewed(BoardGame board) =>
        board.Play.highlightingBlocks.Select(c => $"{c.rowID},{c.columnID}").OrderBy(k => k, StringComparer.Ordinal).ToArray();

    [Fact]
    public void A_number_key_picks_a_piece_the_arrows_move_it_with_the_drags_preview_and_enter_places_it()
    {
        using var board = BoardGame.Dealt();
        // Each string is one row from the top and an empty one leaves its row empty, so the only
        // filled cell is (4, 4), exactly where the key cursor starts.
        board.SetBoard("", "", "", "", "....x");
        board.SetTray(14, 1, 2); // ".#|##": its anchor is the cell at offsets (0, 1)
        var piece = board.TrayPiece(0);
        var host = board.Host;

        host.PressKey(Key.D1);
        Assert.True(board.Play.IsCarriedByKeys);
        Assert.Same(piece, board.Play.currentShape);
        Assert.Equal((4, 4), board.Play.KeyCursor);
        Assert.Empty(Previewed(board)); // (4, 4) is filled: no preview there
        Assert.All(CellAlphas(piece), a => Assert.Equal(ShapeInfo.BlockedAlpha, a)); // and the piece shows it cannot go
        // Its clear hit area stays clear.
        Assert.All(piece.Owner.GetComponentsInChildren<Engine.UI.Image>().Except(piece.ShapeBlocks!.Select(b => b.blockTransform.GetComponent<Engine.UI.Image>()!)),
            i => Assert.NotEqual(ShapeInfo.BlockedAlpha, i.Color.A));

        host.PressKey(Key.Up);
        Assert.Empty(Previewed(board)); // (3, 4) still puts a cell on (4, 4)
        host.PressKey(Key.Up);
        // With the anchor on (2, 4) the lower cells fall on (3, 3) and (3, 4), the first position
        // going up that misses (4, 4).
        Assert.Equal(["2,4", "3,3", "3,4"], Previewed(board));
        Assert.All(CellAlphas(piece), a => Assert.Equal(1f, a));
        host.PressKey(Key.Left);
        Assert.Equal(["2,3", "3,2", "3,3"], Previewed(board));
        // The cursor keeps the whole piece on the board.
        for (int i = 0; i < 12; i++) host.PressKey(Key.Left);
        // The shape reaches one column to the left of its anchor, so the cursor stops at column 1
        // however many more presses follow; at column 0 a cell would lie off the board.
        Assert.Equal((2, 1), board.Play.KeyCursor);
        Assert.Equal(["2,1", "3,0", "3,1"], Previewed(board));

        host.PressKey(Key.Enter);
        Assert.False(board.Play.IsCarriedByKeys);
        Assert.Equal(1, board.Play.MoveCount);
        Assert.False(piece.Owner.ActiveInHierarchy); // placed: off the tray
        Assert.True(board.Cell(2, 1).isFilled && board.Cell(3, 0).isFilled && board.Cell(3, 1).isFilled);
    }

    [Fact]
    public void Escape_puts_a_carried_piece_back_before_it_opens_the_settings_and_enter_where_it_does_not_fit_keeps_it()
    {
        using var board = BoardGame.Dealt();
        board.SetBoard("", "", "", "", "....x");
        board.SetTray(1, 2, 3);
        var piece = board.TrayPiece(1);
        var host = board.Host;

        host.PressKey(Key.D2);
        // A refused placement changes nothing: the piece stays carried and no move is counted.
        host.PressKey(Key.Enter); // on (4, 4), which is filled
        Assert.True(board.Play.IsCarriedByKeys);
        Assert.Equal(0, board.Play.MoveCount);

        host.PressKey(Key.Escape);
        // The piece needs time to travel back before its parent, scale and alpha can be checked.
        board.Advance(0.35);
        Assert.False(board.Play.IsCarriedByKeys);
        Assert.All(CellAlphas(piece), a => Assert.Equal(1f, a)); // whole again in its slot
        Assert.False(board.Hub.SetUI!.IsShown);
        Assert.Same(board.TraySlot(1), piece.Owner.Parent);
        Assert.Equal(new System.Numerics.Vector2(0.4f, 0.4f), piece.Owner.LocalScale);

        // With nothing carried any more, the same key now reaches the settings screen.
        host.PressKey(Key.Escape);
        board.Frame();
        Assert.True(board.Hub.SetUI.IsShown);
        // Keys wait while a screen is open over the board.
        host.PressKey(Key.D1);
        Assert.False(board.Play.IsCarriedByKeys);
    }

    [Fact]
    public void R_re_deals_the_tray_and_h_picks_the_held_piece()
    {
        using var board = BoardGame.Dealt();
        DynamicBlockData.RotationsLeft = 2;
        board.SetBoard();
        var parked = board.Hold(5);
        // Serials tell one dealt piece from another, where shape ids could repeat in the new deal.
        // ToArray fixes the old ones before the key is pressed.
        var old = board.Spawner.ShapeContainers.Select(s => board.PieceIn(s)!.serial).ToArray();

        board.Host.PressKey(Key.R);
        board.Advance(0.6);
        Assert.Equal(1, DynamicBlockData.RotationsLeft);
        Assert.All(board.Spawner.ShapeContainers, s => Assert.DoesNotContain(board.PieceIn(s)!.serial, old));

        board.Host.PressKey(Key.H);
        Assert.Same(parked, board.Play.currentShape);
        // Space places like Enter; the board is empty, so the piece fits where the cursor starts.
        board.Host.PressKey(Key.Space);
        Assert.False(parked.Owner.ActiveInHierarchy);
        Assert.Empty(board.HoldingSlot.Children);
    }

    [Fact]
    public void Two_taps_of_an_arrow_inside_one_slow_frame_move_the_piece_two_cells()
    {
        using var board = BoardGame.Dealt();
        board.SetBoard();
        board.SetTray(1, 2, 3);
        var host = board.Host;
        host.PressKey(Key.D1);
        Assert.Equal((4, 4), board.Play.KeyCursor);

        // Each key is already up again when the frame runs, so looking only at which keys are held
        // would miss the taps. All three queued presses must count: two to the right and one up
        // take (4, 4) to (3, 6).
        for (int tap = 0; tap < 2; tap++)
        {
            host.QueueKeyDown(Key.Right);
            host.QueueKeyUp(Key.Right);
        }
        host.QueueKeyDown(Key.Up);
        host.QueueKeyUp(Key.Up);
        board.Frame();
        Assert.Equal((3, 6), board.Play.KeyCursor);
    }

    [Fact]
    public void A_piece_carried_by_keys_where_it_fits_floats_over_the_preview_and_never_looks_placed()
    {
        using var board = BoardGame.Dealt();
        board.SetBoard();
        board.SetTray(7, 1, 2);
        var piece = board.TrayPiece(0);
        board.Host.PressKey(Key.D1);

        Assert.NotEmpty(board.Play.highlightingBlocks);
        var cell = board.Cell(board.Play.KeyCursor.Row, board.Play.KeyCursor.Column);
        // The anchor block is measured against the centre of the cell under the cursor, both in
        // world units, so the difference in Y is the height at which the piece floats.
        var anchor = piece.firstBlock!.blockTransform.WorldPosition;
        var under = cell.Owner.LocalToWorld(cell.Owner.LocalRect.Center);
        Assert.True(anchor.Y - under.Y > 0.2f, "the carried piece sits on its cell, like a placed one");
        Assert.True(piece.Owner.LocalScale.X > board.Generator.BlockSize);
        // Half alpha marks the cells as a preview, and the piece above them is drawn larger than a
        // placed one, so the two cannot be confused.
        Assert.All(board.Play.highlightingBlocks, c => Assert.Equal(0.5f, c.blockImage.Alpha));

        board.Host.PressKey(Key.Escape);
        board.Advance(0.4);
        // Putting the piece back also restores the smaller scale it has in the tray.
        Assert.Equal(new System.Numerics.Vector2(0.4f, 0.4f), piece.Owner.LocalScale);
    }
}
