namespace Glimtide;

/// <summary>
/// A piece's geometry as the board sees it: its cells as (row, column) offsets from the anchor
/// cell, which is the first cell and sits at (0, 0). Built once per piece; fitting reads it.
/// </summary>
public sealed class PieceShape
{
    private readonly int[] rows;
    private readonly int[] columns;

    /// <summary>The cells, the anchor first; offsets are taken relative to the first cell.</summary>
    public PieceShape(int id, IReadOnlyList<(int Row, int Column)> cells)
    {
        ArgumentNullException.ThrowIfNull(cells);
        if (cells.Count == 0) throw new ArgumentException("a piece has at least one cell", nameof(cells));
        Id = id;
        var (r0, c0) = cells[0];
        var seen = new HashSet<(int, int)>();
        var r = new List<int>(cells.Count);
        var c = new List<int>(cells.Count);
        foreach (var (row, column) in cells)
        {
            // A cell named twice covers one board cell.
            if (!seen.Add((row - r0, column - c0))) continue;
            r.Add(row - r0);
            c.Add(column - c0);
        }
        rows = r.ToArray();
        columns = c.ToArray();
        MinRow = rows.Min();
        MaxRow = rows.Max();
        MinColumn = columns.Min();
        MaxColumn = columns.Max();
    }

    /// <summary>The template id (<c>ShapeID</c>).</summary>
    public int Id { get; }

    public int Count => rows.Length;

    public int MinRow { get; }
    public int MaxRow { get; }
    public int MinColumn { get; }
    public int MaxColumn { get; }

    public int RowOffset(int i) => rows[i];

    public int ColumnOffset(int i) => columns[i];

    /// <summary>A piece drawn as rows of '#' and '.', separated by '|'; the first '#' is the anchor.</summary>
    public static PieceShape FromPattern(int id, string pattern) => new(id, ShapeTemplates.Cells(pattern));
}

/// <summary>The rows and columns one placement completed, in first-seen order; valid until the next placement.</summary>
public readonly ref struct Placement
{
    public Placement(bool placed, ReadOnlySpan<int> rows, ReadOnlySpan<int> columns)
    {
        Placed = placed;
        Rows = rows;
        Columns = columns;
    }

    public bool Placed { get; }
    public ReadOnlySpan<int> Rows { get; }
    public ReadOnlySpan<int> Columns { get; }
    public int LineCount => Rows.Length + Columns.Length;
}

/// <summary>
/// The board's rules with no scene, no clock and no allocation per call: which cells are filled,
/// which hold targets and with what picture; fitting and placing pieces; the lines a placement
/// completes; the targets left; whether any held piece still fits. A placement is decided here at
/// once: the cells of the lines it completes are marked as clearing and read as filled until they
/// are cleared, but the stuck check and the win already count them as gone.
/// </summary>
public sealed class BoardModel
{
    public const int NoSprite = -1;

    private readonly bool[] filled;
    private readonly bool[] target;
    private readonly bool[] clearing;
    private readonly int[] sprite;
    private readonly int[] lineRows;
    private readonly int[] lineColumns;

    public BoardModel(int rows, int columns)
    {
        if (rows <= 0 || columns <= 0) throw new ArgumentOutOfRangeException(nameof(rows), "a board has at least one cell");
        Rows = rows;
        Columns = columns;
        filled = new bool[rows * columns];
        target = new bool[rows * columns];
        clearing = new bool[rows * columns];
        sprite = new int[rows * columns];
        lineRows = new int[rows];
        lineColumns = new int[columns];
        Array.Fill(sprite, NoSprite);
    }

    public int Rows { get; }
    public int Columns { get; }
    public int CellCount => filled.Length;

    /// <summary>Target cells still on the board, clearing ones included (the counter the player sees).</summary>
    public int TargetsLeft { get; private set; }

    /// <summary>Of <see cref="TargetsLeft"/>, those in completed lines that are still being cleared.</summary>
    public int TargetsClearing { get; private set; }

    /// <summary>Cells in completed lines that are still being cleared.</summary>
    public int CellsClearing { get; private set; }

    /// <summary>Targets that stay once every completed line is cleared.</summary>
    public int TargetsAfterClearing => TargetsLeft - TargetsClearing;

    /// <summary>The board has held a target since it was last reset: a board that never had one is never won.</summary>
    public bool HadTargets { get; private set; }

    /// <summary>The level is won: it had targets and the last of them is cleared or in a completed line.</summary>
    public bool IsWon => HadTargets && TargetsAfterClearing == 0;

    public bool Contains(int row, int column) => (uint)row < (uint)Rows && (uint)column < (uint)Columns;

    public int IndexOf(int row, int column) => row * Columns + column;

    public bool IsFilled(int row, int column) => Contains(row, column) && filled[IndexOf(row, column)];

    public bool IsTarget(int row, int column) => Contains(row, column) && target[IndexOf(row, column)];

    public bool IsClearing(int row, int column) => Contains(row, column) && clearing[IndexOf(row, column)];

    /// <summary>The picture's id (the number in its name) of a filled cell; <see cref="NoSprite"/> when empty.</summary>
    public int SpriteId(int row, int column) => Contains(row, column) ? sprite[IndexOf(row, column)] : NoSprite;

    /// <summary>Makes this board a copy of another of the same size, for what-ifs.</summary>
    public void CopyFrom(BoardModel other)
    {
        ArgumentNullException.ThrowIfNull(other);
        if (other.Rows != Rows || other.Columns != Columns) throw new ArgumentException("the boards differ in size", nameof(other));
        Array.Copy(other.filled, filled, filled.Length);
        Array.Copy(other.target, target, target.Length);
        Array.Copy(other.clearing, clearing, clearing.Length);
        Array.Copy(other.sprite, sprite, sprite.Length);
        TargetsLeft = other.TargetsLeft;
        TargetsClearing = other.TargetsClearing;
        CellsClearing = other.CellsClearing;
        HadTargets = other.HadTargets;
    }

    /// <summary>Empties every cell.</summary>
    public void Reset()
    {
        Array.Clear(filled);
        Array.Clear(target);
        Array.Clear(clearing);
        Array.Fill(sprite, NoSprite);
        TargetsLeft = TargetsClearing = CellsClearing = 0;
        HadTargets = false;
    }

    /// <summary>Fills one cell, replacing what it held.</summary>
    public void Fill(int row, int column, int spriteId, bool isTarget)
    {
        if (!Contains(row, column)) throw new ArgumentOutOfRangeException(nameof(row), $"({row}, {column}) is off the board");
        int i = IndexOf(row, column);
        Forget(i);
        filled[i] = true;
        target[i] = isTarget;
        sprite[i] = spriteId;
        if (isTarget)
        {
            TargetsLeft++;
            HadTargets = true;
        }
    }

    /// <summary>Empties a filled cell; true when it held a target. An empty cell is left alone.</summary>
    public bool Clear(int row, int column)
    {
        if (!IsFilled(row, column)) return false;
        int i = IndexOf(row, column);
        bool wasTarget = target[i];
        Forget(i);
        return wasTarget;
    }

    private void Forget(int i)
    {
        if (!filled[i]) return;
        if (target[i]) TargetsLeft--;
        if (clearing[i])
        {
            CellsClearing--;
            if (target[i]) TargetsClearing--;
        }
        filled[i] = target[i] = clearing[i] = false;
        sprite[i] = NoSprite;
    }

    /// <summary>The piece fits with its anchor on (row, column): every cell on the board and empty.</summary>
    public bool Fits(PieceShape piece, int row, int column) => FitsCore(piece, row, column, clearedLinesCount: false);

    /// <summary>As <see cref="Fits"/>, with the cells of completed lines counted as already cleared.</summary>
    public bool FitsOnceCleared(PieceShape piece, int row, int column) => FitsCore(piece, row, column, clearedLinesCount: true);

    private bool FitsCore(PieceShape piece, int row, int column, bool clearedLinesCount)
    {
        ArgumentNullException.ThrowIfNull(piece);
        if (row + piece.MinRow < 0 || row + piece.MaxRow >= Rows || column + piece.MinColumn < 0 || column + piece.MaxColumn >= Columns)
            return false;
        int anchor = row * Columns + column;
        for (int k = 0; k < piece.Count; k++)
        {
            int i = anchor + piece.RowOffset(k) * Columns + piece.ColumnOffset(k);
            if (filled[i] && !(clearedLinesCount && clearing[i])) return false;
        }
        return true;
    }

    /// <summary>
    /// Whether any of the pieces fits anywhere once the completed lines are cleared. A missing
    /// piece (one not yet built) fits anywhere; an empty list fits nowhere.
    /// </summary>
    public bool AnyFits(ReadOnlySpan<PieceShape?> pieces)
    {
        foreach (var piece in pieces)
            if (piece == null) return true;
        // Only empty cells are tried as anchors; the anchor is one of the piece's own cells.
        for (int i = 0; i < filled.Length; i++)
        {
            if (filled[i] && !clearing[i]) continue;
            int row = i / Columns, column = i - row * Columns;
            foreach (var piece in pieces)
                if (FitsCore(piece!, row, column, clearedLinesCount: true)) return true;
        }
        return false;
    }

    /// <summary>
    /// Places the piece with its anchor on (row, column) when it fits, and marks the lines it
    /// completes as clearing (<see cref="CompleteLines"/>). Nothing changes when it does not fit.
    /// </summary>
    public Placement Place(PieceShape piece, int row, int column, int spriteId)
    {
        if (!Fits(piece, row, column)) return new Placement(false, default, default);
        int anchor = row * Columns + column;
        for (int k = 0; k < piece.Count; k++)
        {
            int i = anchor + piece.RowOffset(k) * Columns + piece.ColumnOffset(k);
            filled[i] = true;
            target[i] = false;
            sprite[i] = spriteId;
        }
        return CompleteLines(piece, row, column);
    }

    /// <summary>
    /// For a piece just placed with its anchor on (row, column): marks the rows and then the
    /// columns it completed as clearing, rows in the order the piece first touches them, then
    /// columns likewise; a crossing cell is marked once.
    /// </summary>
    public Placement CompleteLines(PieceShape piece, int row, int column)
    {
        ArgumentNullException.ThrowIfNull(piece);
        int rowCount = 0, columnCount = 0;
        for (int k = 0; k < piece.Count; k++)
        {
            int r = row + piece.RowOffset(k), c = column + piece.ColumnOffset(k);
            if (IndexIn(lineRows, rowCount, r) < 0 && RowFull(r)) lineRows[rowCount++] = r;
            if (IndexIn(lineColumns, columnCount, c) < 0 && ColumnFull(c)) lineColumns[columnCount++] = c;
        }
        for (int n = 0; n < rowCount; n++)
            for (int c = 0; c < Columns; c++) MarkClearing(lineRows[n] * Columns + c);
        for (int n = 0; n < columnCount; n++)
            for (int r = 0; r < Rows; r++) MarkClearing(r * Columns + lineColumns[n]);
        return new Placement(true, lineRows.AsSpan(0, rowCount), lineColumns.AsSpan(0, columnCount));
    }

    /// <summary>
    /// The rows and columns the piece would complete with its anchor on (row, column), in the
    /// order a placement would clear them, without placing it; nothing when it does not fit.
    /// Valid until the next placement or preview.
    /// </summary>
    public Placement PreviewLines(PieceShape piece, int row, int column)
    {
        if (!Fits(piece, row, column)) return new Placement(false, default, default);
        int rowCount = 0, columnCount = 0;
        for (int k = 0; k < piece.Count; k++)
        {
            int r = row + piece.RowOffset(k), c = column + piece.ColumnOffset(k);
            if (IndexIn(lineRows, rowCount, r) < 0 && RowFullWith(piece, row, column, r)) lineRows[rowCount++] = r;
            if (IndexIn(lineColumns, columnCount, c) < 0 && ColumnFullWith(piece, row, column, c)) lineColumns[columnCount++] = c;
        }
        return new Placement(true, lineRows.AsSpan(0, rowCount), lineColumns.AsSpan(0, columnCount));
    }

    private bool RowFullWith(PieceShape piece, int row, int column, int r)
    {
        for (int c = 0; c < Columns; c++)
            if (!filled[r * Columns + c] && !Covers(piece, row, column, r, c)) return false;
        return true;
    }

    private bool ColumnFullWith(PieceShape piece, int row, int column, int c)
    {
        for (int r = 0; r < Rows; r++)
            if (!filled[r * Columns + c] && !Covers(piece, row, column, r, c)) return false;
        return true;
    }

    private static bool Covers(PieceShape piece, int row, int column, int r, int c)
    {
        for (int k = 0; k < piece.Count; k++)
            if (row + piece.RowOffset(k) == r && column + piece.ColumnOffset(k) == c) return true;
        return false;
    }

    /// <summary>Every cell of the row is filled (clearing cells included).</summary>
    public bool RowFull(int row)
    {
        if ((uint)row >= (uint)Rows) return false;
        for (int c = 0; c < Columns; c++)
            if (!filled[row * Columns + c]) return false;
        return true;
    }

    public bool ColumnFull(int column)
    {
        if ((uint)column >= (uint)Columns) return false;
        for (int r = 0; r < Rows; r++)
            if (!filled[r * Columns + column]) return false;
        return true;
    }

    /// <summary>Clears every cell of the completed lines at once; returns the targets cleared. For play without a scene.</summary>
    public int ClearCompletedLines()
    {
        int targets = 0;
        if (CellsClearing == 0) return 0;
        for (int i = 0; i < filled.Length; i++)
            if (clearing[i] && Clear(i / Columns, i % Columns)) targets++;
        return targets;
    }

    private void MarkClearing(int i)
    {
        if (clearing[i] || !filled[i]) return;
        clearing[i] = true;
        CellsClearing++;
        if (target[i]) TargetsClearing++;
    }

    private static int IndexIn(int[] values, int count, int value)
    {
        for (int i = 0; i < count; i++)
            if (values[i] == value) return i;
        return -1;
    }
}
