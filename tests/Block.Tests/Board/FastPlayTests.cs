using System.Numerics;
using Glimtide.Engine.Hosting;
using Glimtide.Engine.UI;

namespace Glimtide.Tests.Board;

/// <summary>Moves made faster than the board's own timers: the board decides at the release, never later.</summary>
public sealed class FastPlayTests
{
    private const double Frame = HeadlessHost.Step;

    /// <summary>Full but (0, 0), (0, 9) and (9, 0); with a target at (9, 5) when the row that clears holds the last one.</summary>
    private static string[] AlmostFull(bool lastTargetInRow9)
    {
        var rows = BoardGame.FullBut((0, 0), (0, 9), (9, 0));
        if (lastTargetInRow9) rows[9] = rows[9][..5] + "#" + rows[9][6..];
        return rows;
    }

    [Theory]
    [InlineData(0.07, false)]
    [InlineData(0.08, false)]
    [InlineData(0.10, false)]
    [InlineData(0.14, false)]
    [InlineData(0.08, true)]
    [InlineData(0.10, true)]
    [InlineData(0.12, true)]
    [InlineData(0.14, true)]
    public void A_second_drop_just_before_the_first_ones_stuck_check_neither_loses_the_level_nor_throws_a_win_away(double wait, bool lastTarget)
    {
        using var board = BoardGame.Dealt();
        board.SetBoard(AlmostFull(lastTarget));
        board.SetTray(1, 1, 9); // two dots and a bar of five
        board.Drop(board.TrayPiece(0), 0, 0);
        double first = board.Host.Clock.Time;
        board.Advance(wait);
        var dot = board.Spawner.ShapeContainers.Select(board.PieceIn).First(p => p?.ShapeID == 1)!;
        board.Drop(dot, 9, 0);
        // The second release lands 0.17-0.25 s after the first, around the first's stuck check at 0.3 s.
        Assert.InRange(board.Host.Clock.Time - first, 0.16, 0.26);

        bool loseSeen = false;
        for (int i = 0; i < 120; i++)
        {
            board.Frame();
            loseSeen |= board.Hub.LoseUI.IsShown;
        }

        Assert.False(loseSeen);
        Assert.Equal(0, board.Logged("lose"));
        Assert.Equal(lastTarget, board.Hub.isWin);
        Assert.Equal(lastTarget, board.Hub.WinUI.IsShown);
        // Row 9 and column 0 are gone: the bar fits.
        Assert.False(board.Cell(9, 0).isFilled || board.Cell(9, 9).isFilled || board.Cell(5, 0).isFilled);
        Assert.True(board.Play.CanExistingBlocksPlaced(board.Spawner.HeldPieces()));
    }

    [Fact]
    public void A_win_closes_a_lose_screen_that_opened_first_and_the_board_stays()
    {
        using var board = BoardGame.Dealt();
        board.SetBoard(BoardGame.FullBut());
        board.Spawner.CheckOnBoardShapeStatus();
        Assert.True(board.Hub.LoseUI.IsShown);
        var grid = board.Play.blockGrid[0];

        board.Hub.Win();
        board.AwaitWinScreen();
        Assert.False(board.Hub.LoseUI.IsShown);
        Assert.True(board.Hub.WinUI.IsShown);
        Assert.False(grid.Owner.IsDestroyed); // not reloaded: the win is kept
    }

    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    [InlineData(3)]
    [InlineData(5)]
    public void A_drag_started_right_after_a_placement_keeps_its_own_preview_and_the_placed_piece_its_pictures_and_lines(int framesBetween)
    {
        using var board = BoardGame.Dealt();
        board.SetBoard("xxxxxxxx..");
        board.SetTray(2, 1, 4); // "##" completes row 0; then a dot
        var domino = board.TrayPiece(0);
        var dot = board.TrayPiece(1);

        board.Drop(domino, 0, 8);
        board.Host.Frames(framesBetween);
        // The dot's drag runs across the domino's line check, 0.1 s after its release.
        board.Drop(dot, 5, 5, steps: 8);
        board.Advance(1.0);

        Assert.Equal(2, board.Play.MoveCount);
        Assert.False(dot.Owner.ActiveInHierarchy); // placed: off the tray
        string[] expected = ["..........", "", "", "", "", ".....x"];
        Assert.Equal(BoardGameExpect(expected), board.Picture());
        Assert.Same(dot.blockImage, board.Cell(5, 5).blockImage.Sprite);
        Assert.All(board.Play.blockGrid, cell => Assert.False(!cell.isFilled && cell.blockImage.Sprite != null && cell.blockImage.Alpha > 0,
            $"({cell.rowID}, {cell.columnID}) keeps a picture while empty"));
        ModelAgreement.Check(board, "after the two moves");
    }

    [Fact]
    public void A_placed_piece_keeps_its_pictures_when_the_next_drag_previews_at_once()
    {
        using var board = BoardGame.Dealt();
        board.SetBoard();
        board.SetTray(1, 1, 4);
        var first = board.TrayPiece(0);
        board.Drop(first, 2, 2);
        // Within the 0.1 s before the line check: press the next piece and hover it somewhere else.
        var second = board.TrayPiece(1);
        board.Host.PointerDown(HeadlessHost.LayoutPointOf(second.Owner));
        board.Frame();
        board.Host.PointerMove(board.PointerFor(second, 6, 6));
        board.Frame();
        board.Host.PointerMove(board.PointerFor(second, 7, 7));
        board.Frame();

        var placed = board.Cell(2, 2);
        Assert.True(placed.isFilled);
        Assert.Equal((first.blockImage, 1f), (placed.blockImage.Sprite, placed.blockImage.Alpha));
        Assert.Equal(0.5f, board.Cell(7, 7).blockImage.Alpha);
        Assert.Equal(0f, board.Cell(6, 6).blockImage.Alpha);
        board.Host.PointerUp(board.PointerFor(second, 7, 7));
        board.Advance(0.5);
        Assert.True(board.Cell(7, 7).isFilled);
    }

    [Fact]
    public void Compaction_leaves_a_piece_that_is_being_held_under_the_finger_and_it_goes_home_to_its_new_slot()
    {
        using var board = BoardGame.Dealt();
        board.SetBoard();
        board.SetTray(1, 2, 3);
        var held = board.TrayPiece(1);
        var last = board.TrayPiece(2);
        board.Drop(board.TrayPiece(0), 0, 0);

        // Press the middle piece before the line check and hold it still over the tray while the tray compacts.
        var pointer = HeadlessHost.LayoutPointOf(held.Owner) + new Vector2(0, 60); // the piece stays clear of the board
        board.Host.PointerDown(HeadlessHost.LayoutPointOf(held.Owner));
        board.Frame();
        for (int i = 0; i < 40; i++)
        {
            board.Host.PointerMove(pointer + new Vector2(i % 2, 0));
            board.Frame();
            var expected = Canvas.LayoutToWorld(pointer + new Vector2(i % 2, 0)) + GamePlay.DragLift;
            Assert.True(Vector2.Distance(expected, held.Owner.WorldPosition) < 1e-3f, $"frame {i}: the piece left the finger");
        }
        // The tray moved toward the front, the piece in the hand with it.
        Assert.Same(board.TraySlot(0), held.Owner.Parent);
        Assert.Same(board.TraySlot(1), last.Owner.Parent);

        board.Host.PointerUp(pointer);
        board.Advance(0.4);
        Assert.Equal(1, board.Play.MoveCount);
        Assert.Same(board.TraySlot(0), held.Owner.Parent);
        Assert.Equal((Vector2.Zero, new Vector2(0.4f, 0.4f)), (held.Owner.LocalPosition, held.Owner.LocalScale));
    }

    public static TheoryData<string, float, float, int, int> GapDrops => new()
    {
        // where, offset of the anchor from the centre of cell (4, 4) in layout units, the cell that takes it
        { "the gap to the right, nearer the cell", 52f, 0f, 4, 4 },
        { "the gap to the right, nearer the next", 53f, 0f, 4, 5 },
        { "the gap below", 0f, -54f, 5, 4 },
        { "a corner between four cells", 53f, 53f, 3, 5 },
    };

    [Theory]
    [MemberData(nameof(GapDrops))]
    public void A_drop_with_the_anchor_between_two_cells_counts_on_the_nearest_cell(string where, float dx, float dy, int row, int column)
    {
        using var board = BoardGame.Dealt();
        board.SetBoard();
        board.SetTray(1);
        var piece = board.TrayPiece(0);
        board.DropAt(piece, board.PointerFor(piece, 4, 4) + new Vector2(dx, dy));

        Assert.True(board.Play.MoveCount == 1, where);
        Assert.True(board.Cell(row, column).isFilled, where);
    }

    [Fact]
    public void A_drop_just_off_the_board_sends_the_piece_home()
    {
        using var board = BoardGame.Dealt();
        board.SetBoard();
        board.SetTray(1);
        var piece = board.TrayPiece(0);
        // Half a cell and one unit left of column 0's centre.
        board.DropAt(piece, board.PointerFor(piece, 4, 0) + new Vector2(-51, 0));
        board.Advance(0.3);

        Assert.Equal(0, board.Play.MoveCount);
        Assert.Same(board.TraySlot(0), piece.Owner.Parent);
    }

    [Fact]
    public void The_lose_screen_offers_a_re_deal_while_one_is_left_which_goes_on_with_the_same_board()
    {
        using var board = BoardGame.Dealt();
        DynamicBlockData.RotationsLeft = 2;
        board.SetBoard(BoardGame.FullBut((4, 4)));
        board.SetTray(15, 15, 15);
        board.Spawner.FillShapeContainer();
        board.AwaitLoseScreen();
        var lose = board.Hub.LoseUI;
        Assert.True(lose.IsShown);
        Assert.True(lose.redealBtn.Owner.ActiveSelf);
        Assert.Equal("Re-deal (2 left)", lose.redealText.Value);
        var cell = board.Cell(0, 0);
        var old = board.Spawner.ShapeContainers.Select(s => board.PieceIn(s)!.serial).ToArray();

        board.Host.Tap(lose.redealBtn.Owner);
        board.AdvanceUntil(() => !lose.IsShown && board.Spawner.ShapeContainers.All(s => board.PieceIn(s) != null && !old.Contains(board.PieceIn(s)!.serial)), 5);
        Assert.False(cell.Owner.IsDestroyed); // the same board, not a reloaded level
        Assert.Equal(1, DynamicBlockData.RotationsLeft);
        Assert.Equal(1, board.Played("Refresh"));
        Assert.All(board.Spawner.ShapeContainers, s => Assert.DoesNotContain(board.PieceIn(s)!.serial, old));

        // With none left the screen has only revive and restart.
        DynamicBlockData.RotationsLeft = 0;
        board.SetTray(15, 15, 15);
        board.Spawner.FillShapeContainer();
        board.AwaitLoseScreen();
        Assert.False(lose.redealBtn.Owner.ActiveSelf);
    }

    private static string[] BoardGameExpect(string[] rows) =>
        Enumerable.Range(0, GameScene.Rows).Select(r => (r < rows.Length ? rows[r] : "").PadRight(GameScene.Columns, '.')).ToArray();
}

/// <summary>The scene's cells show exactly what the board model holds.</summary>
internal static class ModelAgreement
{
    /// <summary>
    /// The cells show what the play model holds: a cell it fills is painted at once; a clear it
    /// made may still be to show until the board is <paramref name="settled"/>.
    /// </summary>
    public static void Check(BoardGame board, string where, bool settled = true)
    {
        var model = board.Play.boardModel;
        var preview = board.Play.highlightingBlocks;
        foreach (var cell in board.Play.blockGrid)
        {
            int r = cell.rowID, c = cell.columnID;
            string at = $"{where}: ({r}, {c})";
            if (model.IsFilled(r, c))
            {
                Assert.True(cell.isFilled && cell.blockImage.Sprite != null && cell.blockImage.Alpha == 1f && cell.blockImage.Owner.LocalScale == Vector2.One,
                    $"{at} is filled but shows no opaque picture");
                Assert.True(Block.SpriteId(cell.blockImage.Sprite) == model.SpriteId(r, c), $"{at} shows another picture than the model's");
                Assert.DoesNotContain(cell, preview);
            }
            else if (preview.Contains(cell))
                Assert.True(cell.blockImage.Alpha == 0.5f, $"{at} is in the preview but shows none");
            else
            {
                if (settled) Assert.False(cell.isFilled, $"{at} shows a filling the model cleared");
                // A preview left behind: half alpha at full size (a clearing cell shrinks as it fades).
                Assert.False(cell.blockImage.Sprite != null && cell.blockImage.Alpha == 0.5f && cell.blockImage.Owner.LocalScale == Vector2.One,
                    $"{at} keeps a ghost preview");
            }
        }
        if (!settled) return;
        Assert.True(DynamicBlockData.TargetsLeft == model.TargetsLeft, $"{where}: {DynamicBlockData.TargetsLeft} targets counted, {model.TargetsLeft} on the board");
        Assert.True(board.TargetsShown == model.TargetsLeft, $"{where}: {board.TargetsShown} targets shown, {model.TargetsLeft} on the board");
    }
}
