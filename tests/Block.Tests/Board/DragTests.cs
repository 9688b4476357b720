using System.Numerics;
using Glimtide.Engine.Hosting;
using Glimtide.Engine.UI;

namespace Glimtide.Tests.Board;

public sealed class DragTests
{
    // The portrait window, and wide ones where the board sits beside the tray, enlarged.
    [Theory]
    [InlineData(540, 960)]
    [InlineData(1920, 1080)]
    [InlineData(1280, 1024)]
    public void A_dragged_piece_floats_a_cell_above_the_finger_previews_at_half_alpha_and_fills_what_it_previewed(int width, int height)
    {
        using var board = BoardGame.Dealt(window: new Vector2(width, height));
        Assert.Equal(width > height, board.Play.BoardScale > 1);
        board.SetBoard();
        board.SetTray(14); // ".#|##": the anchor is the cell at offsets (0, 1)
        var piece = board.TrayPiece(0);
        Assert.Equal((0, 1), (piece.startOffsetX, piece.startOffsetY));
        var host = board.Host;

        host.PointerDown(HeadlessHost.LayoutPointOf(piece.Owner));
        host.Frame();
        Assert.Equal(Vector2.One, piece.Owner.LocalScale); // full board size while held
        var tray = board.TraySlot(0).Parent!;
        Assert.Same(board.TraySlot(0), tray.GetChild(tray.ChildCount - 1)); // drawn over the other slots
        var path = new[] { board.PointerFor(piece, 2, 2), board.PointerFor(piece, 4, 4), board.PointerFor(piece, 0, 0), board.PointerFor(piece, 4, 4) };
        var previews = new List<string[]>();
        foreach (var point in path)
        {
            host.PointerMove(point);
            host.Frame();
            // A cell's height above the finger: one world unit on the portrait board, more on the enlarged one.
            Assert.True(Vector2.Distance(Canvas.LayoutToWorld(point) + new Vector2(0, board.Play.BoardScale), piece.Owner.WorldPosition) < 1e-4f);
            previews.Add(Previewed(board));
        }

        // The anchor on (4, 4) puts the cell at offsets (1, 0) on (5, 3); hanging off the board shows nothing.
        string[] at44 = ["4,4", "5,3", "5,4"];
        Assert.Equal([["2,2", "3,1", "3,2"], at44, [], at44], previews);
        Assert.All(at44, key => Assert.False(Cell(board, key).isFilled));

        host.PointerUp(path[^1]);
        host.Frame();
        Assert.Equal(1, board.Play.MoveCount);
        Assert.False(piece.Owner.ActiveInHierarchy); // off the tray, kept for a later deal
        foreach (var key in at44)
        {
            var cell = Cell(board, key);
            Assert.Equal((true, 14, 1f), (cell.isFilled, cell.blockID, cell.blockImage.Alpha));
            Assert.Same(piece.blockImage, cell.blockImage.Sprite);
        }
        Assert.Equal(3, board.Play.blockGrid.Count(c => c.isFilled));
    }

    private static Block Cell(BoardGame board, string key)
    {
        var parts = key.Split(',');
        return board.Cell(int.Parse(parts[0]), int.Parse(parts[1]));
    }

    private static string[] Previewed(BoardGame board) =>
        board.Play.blockGrid.Where(c => c.blockImage.Sprite != null && c.blockImage.Alpha == 0.5f && !c.isFilled)
            .Select(c => $"{c.rowID},{c.columnID}").ToArray();

    public enum Drop { HangingOffTheEdge, OnAFilledCell, OnTheEmptyHoldingSlot, OnTheOccupiedHoldingSlot }

    [Theory]
    [InlineData(Drop.HangingOffTheEdge)]
    [InlineData(Drop.OnAFilledCell)]
    [InlineData(Drop.OnTheEmptyHoldingSlot)]
    [InlineData(Drop.OnTheOccupiedHoldingSlot)]
    public void A_drop_that_does_not_fit_costs_nothing_and_sends_the_piece_home_or_parks_it(Drop drop)
    {
        using var board = BoardGame.Dealt();
        board.SetBoard("....x.....");
        board.SetTray(4, 1, 2); // "###", then two small ones
        var parked = drop == Drop.OnTheOccupiedHoldingSlot ? board.Hold(1) : null;
        var piece = board.TrayPiece(0);
        var before = board.Picture();

        var pointer = drop switch
        {
            Drop.HangingOffTheEdge => board.PointerFor(piece, 6, 8),
            Drop.OnAFilledCell => board.PointerFor(piece, 0, 2),
            _ => HeadlessHost.LayoutPointOf(board.HoldingSlot) - piece.firstBlock!.blockTransform.LocalPosition - new Vector2(0, 100),
        };
        board.DropAt(piece, pointer);
        bool parks = drop == Drop.OnTheEmptyHoldingSlot;
        Assert.Empty(board.Play.highlightingBlocks);
        // Parking refills the tray, which schedules the stuck check; a piece sent home asks for nothing.
        Assert.Equal(parks, board.Spawner.IsScheduled(nameof(BlockShapeSpawner.CheckOnBoardShapeStatus)));
        board.Advance(0.3);

        Assert.Same(parks ? board.HoldingSlot : board.TraySlot(0), piece.Owner.Parent);
        Assert.Equal((Vector2.Zero, new Vector2(0.4f, 0.4f)), (piece.Owner.LocalPosition, piece.Owner.LocalScale));
        Assert.Equal(before, board.Picture());
        Assert.Equal(0, board.Play.MoveCount);
        if (parked != null) Assert.Same(parked, board.PieceIn(board.HoldingSlot));
        // The rest of the tray moves left; nothing is dealt while pieces are left.
        Assert.Equal(parks ? new int?[] { 1, 2, null } : new int?[] { 4, 1, 2 }, board.TrayIds());
    }

    [Theory]
    [InlineData(8)]  // a bar of four standing up: its anchor is three cells above the finger
    [InlineData(10)] // of five
    [InlineData(9)]  // five lying down: the anchor is two cells to the left
    public void Letting_go_with_the_finger_on_the_empty_holding_slot_parks_a_long_piece(int id)
    {
        using var board = BoardGame.Dealt();
        board.SetBoard("..........");
        board.SetTray(id, 1, 2);
        var piece = board.TrayPiece(0);

        board.DropAt(piece, HeadlessHost.LayoutPointOf(board.HoldingSlot));
        board.AwaitRest();

        Assert.Same(board.HoldingSlot, piece.Owner.Parent);
        Assert.Equal(0, board.Play.MoveCount);
    }

    [Fact]
    public void While_a_piece_fits_the_lines_its_drop_would_clear_glow_and_their_targets_sparkle()
    {
        using var board = BoardGame.Dealt();
        // Row 2 lacks (2, 3) and (2, 4); column 4 lacks (2, 4) only; a target sits at (2, 0) and (7, 4), another off the lines.
        board.SetBoard("....x", "....x", "#xx......x", "....x", "....x", "....x", "....x", "....#", "....x", "....x#");
        board.SetTray(2); // "##"
        var piece = board.TrayPiece(0);
        var preview = board.Play.GetComponent<ClearPreview>()!;
        var host = board.Host;

        host.PointerDown(HeadlessHost.LayoutPointOf(piece.Owner));
        host.Frame();
        host.PointerMove(board.PointerFor(piece, 2, 3));
        host.Frame();
        // Row 2 is not complete (it lacks more than the domino gives); column 4 is.
        Assert.Equal(Enumerable.Range(0, 10).Select(r => (r, 4)).ToHashSet(), preview.Glowing.Select(c => (c.rowID, c.columnID)).ToHashSet());
        Assert.Equal([(7, 4)], preview.Sparkling.Select(c => (c.rowID, c.columnID)));

        board.SetBoard("....x", "....x", "#xx..xxxxx", "....x", "....x", "....x", "....x", "....#", "....x", "....x#");
        host.PointerMove(board.PointerFor(piece, 6, 6));
        host.Frame();
        Assert.Empty(preview.Glowing); // fits, completes nothing
        host.PointerMove(board.PointerFor(piece, 2, 2));
        host.Frame();
        Assert.Empty(preview.Glowing); // (2, 2) is filled: no fit, no glow
        host.PointerMove(board.PointerFor(piece, 2, 3));
        host.Frame();
        // Now the domino on (2, 3) completes row 2 and column 4: both glow, the crossing once.
        Assert.Equal(19, preview.Glowing.Count);
        Assert.Equal(new[] { (2, 0), (7, 4) }.ToHashSet(), preview.Sparkling.Select(c => (c.rowID, c.columnID)).ToHashSet());
        var glow = board.Cell(2, 9).Owner.Find(ClearPreview.GlowName)!.GetComponent<Image>()!;
        Assert.True(glow.Alpha > 0.2f);

        host.PointerUp(board.PointerFor(piece, 2, 3));
        host.Frame();
        Assert.Empty(preview.Glowing);
        Assert.Equal(0f, glow.Alpha);
        board.Advance(1);
        Assert.Equal(1, DynamicBlockData.TargetsLeft); // the one off the lines is left
    }
}
