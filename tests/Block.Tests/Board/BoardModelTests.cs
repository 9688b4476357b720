/*
 * Checks the rules of BoardModel without a scene, host or animation: fitting, completed lines, the
 * stuck check, target counts and the win, copying and allocation. Model and FullBut turn pictures
 * into boards through Fill, and Piece turns a pattern into a shape. The tests then call Place,
 * which marks the lines it completes as clearing, and ClearCompletedLines, which empties them.
 * Many assertions turn on the state between those two calls, when a clearing cell is still filled
 * but already counts towards the win and the stuck check. Each test builds its own boards, so none
 * depends on another.
 */
namespace Glimtide.Tests.Board;

/// <summary>
/// The board's rules on the model alone. Boards are pictures: '#' a target, 'x' a cell filled by
/// an earlier piece, '.' an empty cell; a piece is a pattern of '#' and '.' rows split by '|'.
/// </summary>
public sealed class BoardModelTests
{
    /// <summary>
    /// The two ids differ so that an overwritten cell can be told by its sprite; whether a cell is
    /// a target goes by the isTarget flag passed to Fill.
    /// </summary>
    private const int PieceSprite = 1;
    private const int TargetSprite = 6;

    /// <summary>
    /// Takes the board's width from the first row, so the rows of a picture must be equally long.
    /// Cells go in through Fill, which completes no line: a row drawn full is merely filled and
    /// starts clearing only when a placement completes it.
    /// </summary>
    private static BoardModel Model(params string[] rows)
    {
        var board = new BoardModel(rows.Length, rows[0].Length);
        for (int r = 0; r < rows.Length; r++)
            for (int c = 0; c < rows[r].Length; c++)
                if (rows[r][c] != '.') board.Fill(r, c, rows[r][c] == '#' ? TargetSprite : PieceSprite, isTarget: rows[r][c] == '#');
        return board;
    }

    /// <summary>
    /// Draws a square board with the holes left empty. Its full rows are not clearing, which the
    /// stuck check cases need: AnyFits would otherwise treat those cells as free.
    /// </summary>
    private static BoardModel FullBut(int size, params (int Row, int Column)[] holes) =>
        Model(Enumerable.Range(0, size).Select(r => new string(Enumerable.Range(0, size)
            .Select(c => holes.Contains((r, c)) ? '.' : 'x').ToArray())).ToArray());

    /// <summary>
    /// The anchor is the first '#' in reading order. ".#|##" is therefore anchored on its upper
    /// cell, and its lower row starts one column left of the anchor, which is why it fails at
    /// column 0.
    /// </summary>
    private static PieceShape Piece(string pattern) => PieceShape.FromPattern(0, pattern);

    private static readonly PieceShape OneCell = Piece("#");

    // ---- fitting ----

    public static TheoryData<string, string, int, int, bool, bool> FittingCases => new()
    {
        // name, piece, anchor row, anchor column, fits, fits once the completed lines are cleared
        { "on empty cells", "##", 0, 1, true, true },
        { "over a filled cell", "##", 0, 0, false, false },
        { "against the right edge", "##", 0, 2, true, true },
        { "past the right edge", "##", 0, 3, false, false },
        { "past the top", "#", -1, 1, false, false },
        { "an anchor left of nothing", "#", 0, -1, false, false },
        { "a piece reaching left of its anchor, inside", ".#|##", 0, 1, true, true },
        { "a piece reaching left of its anchor, past the edge", ".#|##", 0, 0, false, false },
        { "past the bottom, through the clearing row", "#|#", 3, 1, false, false },
        { "on a clearing cell", "#", 3, 1, false, true },
        { "partly on clearing cells", "##|##", 2, 2, false, true },
        { "down a column to the clearing row", "#|#|#|#", 0, 1, false, true },
        { "a filled cell stays filled beside a clearing row", "#|#|#|#", 0, 0, false, false },
    };

    /// <summary>
    /// Runs each case through the strict fit, the fit after clearing and a real placement. For
    /// example, "##|##" at (2, 2) covers two empty cells in row 2 and two clearing ones in row 3,
    /// so only FitsOnceCleared accepts it. "#|#|#|#" at (0, 0) fails both, because (0, 0) is filled
    /// and in no completed line.
    /// </summary>
    [Theory]
    [MemberData(nameof(FittingCases))]
    public void A_piece_fits_on_empty_cells_inside_the_board_and_clearing_cells_count_as_empty_only_once_cleared(
        string name, string pattern, int row, int column, bool fits, bool fitsOnceCleared)
    {
        // (0, 0) filled; row 3 completed and still clearing.
        var board = Model("x...", "....", "....", "xxx.");
        // Fills the last gap of row 3 and so makes its four cells clearing. Column 3 is still open
        // above, so no other line is affected.
        Assert.True(board.Place(OneCell, 3, 3, PieceSprite).Placed);
        var piece = Piece(pattern);

        Assert.True(fits == board.Fits(piece, row, column), name);
        Assert.True(fitsOnceCleared == board.FitsOnceCleared(piece, row, column), name);

        // A placement goes by the strict fit, and one that does not fit changes nothing.
        var before = GreedyBot.Picture(board);
        // The placement must come after both fit checks, since a successful one changes the board
        // they read.
        Assert.True(fits == board.Place(piece, row, column, PieceSprite).Placed, name);
        if (!fits) Assert.Equal(before, GreedyBot.Picture(board));
    }

    // ---- the lines a placement completes ----

    public static TheoryData<string, string[], (int, int)[], int, int, int[], int[]> LineCases => new()
    {
        // name, board, piece cells (the anchor first), anchor row, anchor column, rows, columns
        { "no line", ["...", "..x"], [(0, 0)], 0, 0, [], [] },
        { "two rows at once", [".xx", ".xx", "..."], [(0, 0), (1, 0)], 0, 0, [0, 1], [] },
        { "rows as the piece first meets them, bottom first", [".x", ".x"], [(1, 0), (0, 0)], 1, 0, [1, 0], [0] },
        { "columns as the piece first meets them", ["xx.", "xx.", "..."], [(0, 2), (1, 2), (2, 0), (2, 1), (2, 2)], 0, 2, [0, 1, 2], [2, 0, 1] },
        { "a row and a column crossing at the piece", ["xxx.", "...x", "...x", "...x"], [(0, 0)], 0, 3, [0], [3] },
    };

    /// <summary>
    /// Lines are listed in the order the piece's cells reach them, not by index: with cells (0, 2),
    /// (1, 2), (2, 0), (2, 1), (2, 2) the columns come out as 2, 0, 1. Only lines the piece touches
    /// are reported. In the bottom-first case column 1 is full from the start, yet the expected
    /// columns hold just 0.
    /// </summary>
    [Theory]
    [MemberData(nameof(LineCases))]
    public void A_placement_marks_the_rows_then_the_columns_it_completed_as_clearing(
        string name, string[] picture, (int, int)[] cells, int row, int column, int[] rows, int[] columns)
    {
        var board = Model(picture);
        var placement = board.Place(new PieceShape(0, cells), row, column, PieceSprite);

        Assert.True(placement.Placed, name);
        Assert.Equal(rows, placement.Rows.ToArray());
        Assert.Equal(columns, placement.Columns.ToArray());
        // Counts cells rather than adding up line lengths. Row 0 crossing column 3 on a 4 x 4
        // board gives 4 + 4 - 1 = 7.
        int clearing = 0;
        for (int r = 0; r < board.Rows; r++)
            for (int c = 0; c < board.Columns; c++)
            {
                bool inLine = rows.Contains(r) || columns.Contains(c);
                Assert.True(inLine == board.IsClearing(r, c), $"{name}: ({r}, {c})");
                // Still filled until cleared.
                Assert.True(!inLine || board.IsFilled(r, c), $"{name}: ({r}, {c})");
                if (inLine) clearing++;
            }
        // A crossing cell is counted once.
        Assert.Equal(clearing, board.CellsClearing);

        board.ClearCompletedLines();
        Assert.Equal(0, board.CellsClearing);
        for (int r = 0; r < board.Rows; r++)
            for (int c = 0; c < board.Columns; c++)
                if (rows.Contains(r) || columns.Contains(c)) Assert.False(board.IsFilled(r, c), $"{name}: ({r}, {c})");
    }

    [Fact]
    public void A_line_still_clearing_counts_as_filled_and_a_placement_reports_only_the_lines_it_completed()
    {
        var board = Model("xx.", "...", "..x");
        // Completes row 0, which is left uncleared on purpose so that the next placement meets a
        // clearing cell.
        var first = board.Place(OneCell, 0, 2, PieceSprite);
        Assert.Equal([0], first.Rows.ToArray());
        // Column 0 is complete only because the clearing cell (0, 0) still counts as filled above
        // the new cells (1, 0) and (2, 0). Row 0 was reported by the first placement and must not
        // appear again.
        var second = board.Place(Piece("#|#"), 1, 0, PieceSprite);
        Assert.Equal([0], second.Columns.ToArray());
        Assert.Empty(second.Rows.ToArray());
    }

    // ---- does any held piece fit ----

    public static TheoryData<string, (int, int)[], string?[], bool> AnyFitsCases => new()
    {
        // name, empty cells of an otherwise full 10 x 10 board, held pieces (null: not built yet), any fits
        { "a single hole and a one-cell piece", [(4, 4)], ["#"], true },
        { "a single hole and a two-cell piece", [(4, 4)], ["##"], false },
        { "only the parked piece fits, in the last cell", [(9, 9)], ["#", "###|###|###", "#####", "#|#|#|#|#"], true },
        { "only the last piece fits", [(0, 0)], ["###|###|###", "#####", "#"], true },
        { "nothing held fits", [(4, 4), (6, 6)], ["###|###|###", "##", "#|#"], false },
        { "a fit only by hanging off the edge", [(0, 8), (0, 9)], ["###"], false },
        { "a fit only by reaching left of the anchor past the edge", [(0, 0), (1, 0)], [".#|##"], false },
        { "a piece not built yet fits in any empty cell", [(4, 4)], ["###|###|###", null], true },
        { "an empty list fits nowhere", [(4, 4)], [], false },
    };

    /// <summary>
    /// The holes are the only free cells, so each answer can be read from them. "###" over (0, 8)
    /// and (0, 9) would need a column 10, and ".#|##" anchored at (0, 0) would need column -1. A
    /// null piece needs just one empty cell.
    /// </summary>
    [Theory]
    [MemberData(nameof(AnyFitsCases))]
    public void Any_fits_when_one_held_piece_fits_somewhere(string name, (int, int)[] holes, string?[] patterns, bool anyFits)
    {
        var board = FullBut(10, holes);
        var pieces = patterns.Select(p => p == null ? null : Piece(p)).ToArray();
        Assert.True(anyFits == board.AnyFits(pieces), name);
    }

    /// <summary>
    /// With no piece to try the answer is false, however much room there is.
    /// </summary>
    [Fact]
    public void An_empty_list_fits_nowhere_even_on_an_empty_board() =>
        Assert.False(new BoardModel(10, 10).AnyFits(Array.Empty<PieceShape?>()));

    [Fact]
    public void A_piece_with_room_only_in_a_completed_line_fits_before_the_line_is_cleared()
    {
        var board = Model("xx.", "x.x", ".xx");
        board.Place(OneCell, 0, 2, PieceSprite); // completes row 0 and column 2
        // Its only place has the anchor on the clearing row, over the hole at (1, 1).
        var upright = Piece("#|#");
        var held = new PieceShape?[] { upright };

        // The strictly empty cells are (1, 1) and (2, 0), which are not one above the other, so no
        // anchor works yet. AnyFits must still say yes, or the stuck check would report a loss
        // while a line is about to make room.
        for (int r = 0; r < board.Rows; r++)
            for (int c = 0; c < board.Columns; c++)
                Assert.False(board.Fits(upright, r, c));
        Assert.True(board.AnyFits(held));

        board.ClearCompletedLines();
        Assert.True(board.Fits(upright, 0, 1));
        Assert.True(board.AnyFits(held));
    }

    // ---- targets and the win ----

    [Fact]
    public void A_board_that_never_had_targets_is_never_won()
    {
        // Zero targets left is not enough for a win: the board must have held a target since its
        // last reset. Here the count is zero from the start, so completing and clearing row 0
        // changes nothing.
        var board = Model("xxx.", "....");
        Assert.False(board.IsWon);
        board.Place(OneCell, 0, 3, PieceSprite);
        board.ClearCompletedLines();
        Assert.Equal(0, board.TargetsLeft);
        Assert.False(board.IsWon);

        // Nor is one reset after its targets went.
        var won = Model("##.", "...");
        won.Place(OneCell, 0, 2, PieceSprite);
        Assert.True(won.IsWon);
        won.Reset();
        Assert.False(won.IsWon);
    }

    /// <summary>
    /// The win is decided by the targets that will remain after clearing, so it is already true
    /// while the last target is still on the board, and it stays true once the lines are gone.
    /// </summary>
    [Fact]
    public void The_last_target_in_a_completed_line_wins_before_it_is_cleared_and_a_crossing_target_counts_once()
    {
        var board = Model("...", "..x", ".x#");
        // The piece fills row 0 and column 0, and thereby also closes row 2 and column 2. All
        // cells but (1, 1) are clearing, hence 8, and the target at (2, 2) lies in two of the
        // lines.
        var placement = board.Place(Piece("###|#..|#.."), 0, 0, PieceSprite);

        Assert.Equal([0, 2], placement.Rows.ToArray());
        Assert.Equal([0, 2], placement.Columns.ToArray());
        Assert.Equal(8, board.CellsClearing);
        Assert.Equal(1, board.TargetsLeft);
        Assert.Equal(1, board.TargetsClearing);
        Assert.Equal(0, board.TargetsAfterClearing);
        Assert.True(board.IsWon);

        // The return value is the number of targets removed, not of cells or lines.
        Assert.Equal(1, board.ClearCompletedLines());
        Assert.Equal(0, board.TargetsLeft);
        Assert.Equal(0, board.TargetsClearing);
        Assert.True(board.IsWon);
    }

    [Fact]
    public void A_target_outside_the_completed_lines_keeps_the_level_going()
    {
        // Column 0 is full from the start, but the placement at (0, 2) does not touch it. Only row
        // 0 clears, with two of the three targets, and the one at (1, 0) remains.
        var board = Model("##.", "#..");
        board.Place(OneCell, 0, 2, PieceSprite);
        Assert.Equal((3, 2, 1), (board.TargetsLeft, board.TargetsClearing, board.TargetsAfterClearing));
        Assert.False(board.IsWon);
        Assert.Equal(2, board.ClearCompletedLines());
        Assert.Equal((1, 0, 1), (board.TargetsLeft, board.TargetsClearing, board.TargetsAfterClearing));
        Assert.False(board.IsWon);
    }

    [Fact]
    public void Filling_or_clearing_a_cell_over_a_target_keeps_the_counts()
    {
        var board = new BoardModel(2, 3);
        board.Fill(0, 0, TargetSprite, isTarget: true);
        // Filling a target over a target must first take the old one off the count, or this would
        // give 2.
        board.Fill(0, 0, TargetSprite, isTarget: true);
        Assert.Equal(1, board.TargetsLeft);
        board.Fill(0, 0, PieceSprite, isTarget: false);
        Assert.Equal(0, board.TargetsLeft);
        Assert.Equal(PieceSprite, board.SpriteId(0, 0));

        // Over a target that is clearing, both counts go down, and so does the clearing cell count.
        board.Fill(0, 1, TargetSprite, isTarget: true);
        // Completes row 0 from the plain piece at (0, 0), the target at (0, 1) and the new cell.
        board.Place(OneCell, 0, 2, PieceSprite);
        Assert.Equal((1, 1, 3), (board.TargetsLeft, board.TargetsClearing, board.CellsClearing));
        // The refilled cell leaves the clearing line, while its two neighbours stay in it.
        board.Fill(0, 1, PieceSprite, isTarget: false);
        Assert.Equal((0, 0, 2), (board.TargetsLeft, board.TargetsClearing, board.CellsClearing));
        Assert.False(board.IsClearing(0, 1));

        board.Fill(1, 0, TargetSprite, isTarget: true);
        // Clear tells whether it emptied a filled cell, so a repeated call returns false and
        // cannot lower the target count twice.
        Assert.False(board.Clear(1, 1)); // empty: left alone
        Assert.True(board.Clear(1, 0));
        Assert.False(board.Clear(1, 0));
        Assert.Equal(0, board.TargetsLeft);
        Assert.Equal(BoardModel.NoSprite, board.SpriteId(1, 0));
    }

    [Fact]
    public void A_copy_takes_the_cells_lines_and_counts_and_its_what_ifs_leave_the_original_alone()
    {
        var board = Model("##.x", "x...", "....");
        board.Place(OneCell, 0, 2, PieceSprite);
        var copy = new BoardModel(3, 4);
        copy.CopyFrom(board);
        Assert.Equal(GreedyBot.Picture(board), GreedyBot.Picture(copy));
        // Row 0 is clearing when copied: four cells, two of them targets. The copy must carry this
        // state as well as the cells, or clearing it would do nothing.
        Assert.Equal((2, 2, 4), (copy.TargetsLeft, copy.TargetsClearing, copy.CellsClearing));
        Assert.True(copy.IsClearing(0, 3));

        var before = GreedyBot.Picture(board);
        copy.ClearCompletedLines();
        copy.Place(Piece("#|#"), 1, 1, PieceSprite);
        Assert.Equal(before, GreedyBot.Picture(board));
        Assert.Equal((2, 2, 4), (board.TargetsLeft, board.TargetsClearing, board.CellsClearing));
        // Both boards have 12 cells, so it is the rows and columns that must match, not the total.
        Assert.Throws<ArgumentException>(() => new BoardModel(4, 3).CopyFrom(board));
    }

    // ---- no allocation per call ----

    [Fact]
    public void Fitting_placing_clearing_and_the_stuck_check_allocate_nothing()
    {
        var board = new BoardModel(10, 10);
        var scratch = new BoardModel(10, 10);
        // Built outside Play, so that making the shapes is not measured.
        var held = new PieceShape?[] { Piece("###|###|###"), Piece("#####"), Piece(".#|##") };
        var longBar = Piece("#|#|#|#|#");

        void Play()
        {
            // Starts each run from the same empty board; without it the bars of the previous run
            // would block the placements.
            board.Reset();
            for (int r = 0; r < 10; r++)
                for (int c = 0; c < 10; c++)
                {
                    if (r % 3 == 2 && c % 3 == 2) board.Fill(r, c, TargetSprite, isTarget: true);
                    board.Fits(held[0]!, r, c);
                    board.FitsOnceCleared(held[2]!, r, c);
                }
            // Targets stand where row and column are both 2, 5 or 8, so any 3 x 3 area contains
            // one and the square fits nowhere. The flat bar still fits, in row 0 for instance.
            board.AnyFits(held);
            // Fill rows 0 to 4 with bars, completing lines on the way.
            for (int c = 0; c < 10; c++) board.Place(longBar, 0, c, PieceSprite);
            // The bars are refused in columns 2, 5 and 8, where a target stands in row 2. The one
            // in column 9 completes row 2, so the copy has a line to clear and both outcomes of
            // Place are measured.
            scratch.CopyFrom(board);
            scratch.ClearCompletedLines();
            scratch.AnyFits(held);
        }

        Play(); // warm up
        // The runtime may allocate a little on this thread while it recompiles hot code; an
        // allocation of the model's own happens in every round, so the quietest round tells.
        long least = long.MaxValue;
        // Stops at the first round without allocation; the test fails only if all five rounds
        // allocate.
        for (int round = 0; round < 5 && least > 0; round++)
        {
            long before = GC.GetAllocatedBytesForCurrentThread();
            for (int i = 0; i < 200; i++) Play();
            least = Math.Min(least, GC.GetAllocatedBytesForCurrentThread() - before);
        }
        Assert.Equal(0, least);
    }
}
