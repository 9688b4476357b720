namespace Glimtide.Tests.Board;

/// <summary>A piece as the bot sees it: its cells as (row, column) offsets from the anchor cell.</summary>
internal sealed record BotPiece(int Id, IReadOnlyList<(int Row, int Column)> Cells)
{
    public static BotPiece FromTemplate(int id, string pattern)
    {
        var cells = ShapeTemplates.Cells(pattern);
        var (r0, c0) = cells[0];
        return new BotPiece(id, cells.Select(c => (c.Row - r0, c.Column - c0)).ToList());
    }

    public static BotPiece FromShape(ShapeInfo shape) =>
        new(shape.ShapeID, shape.ShapeBlocks!.Select(b => (b.rowOffset - shape.startOffsetX, b.columnOffset - shape.startOffsetY)).ToList());
}

/// <summary>A move: which held piece, with its anchor on which cell.</summary>
internal readonly record struct BotMove(int Piece, int Row, int Column);

/// <summary>
/// Our greedy player. Of every place where a held piece fits, it takes the one that clears the
/// most cells; ties go to the one that clears the most targets, then to the board it leaves (full
/// lines, room for the big pieces, few single holes), then to the earlier piece and the earlier
/// cell in row-major order. It never parks a piece and never uses the rotate prop.
/// </summary>
internal static class GreedyBot
{
    public const int Size = 10;

    // Weights of the tie-break, found by playing the layouts many times over.
    private const int TargetLineWeight = 3;
    private const int PlainLineWeight = 2;
    private const int HolePenalty = 40;
    private const int RoomWeight = 80;

    public static BotMove? Choose(bool[] filled, bool[] target, IReadOnlyList<BotPiece?> pieces)
    {
        BotMove? best = null;
        (int Cleared, int Targets, int Shape) bestScore = (-1, -1, int.MinValue);
        var work = new bool[Size * Size];
        var workTarget = new bool[Size * Size];
        for (int p = 0; p < pieces.Count; p++)
        {
            var piece = pieces[p];
            if (piece == null) continue;
            for (int r = 0; r < Size; r++)
                for (int c = 0; c < Size; c++)
                {
                    if (!Fits(filled, piece, r, c)) continue;
                    Array.Copy(filled, work, work.Length);
                    Array.Copy(target, workTarget, workTarget.Length);
                    var (cleared, targets) = Place(work, workTarget, piece, r, c);
                    var score = (cleared, targets, Shape(work, workTarget));
                    if (score.CompareTo(bestScore) > 0)
                    {
                        bestScore = score;
                        best = new BotMove(p, r, c);
                    }
                }
        }
        return best;
    }

    public static bool Fits(bool[] filled, BotPiece piece, int row, int column)
    {
        foreach (var (dr, dc) in piece.Cells)
        {
            int r = row + dr, c = column + dc;
            if (r < 0 || c < 0 || r >= Size || c >= Size || filled[r * Size + c]) return false;
        }
        return true;
    }

    public static bool AnyFits(bool[] filled, IReadOnlyList<BotPiece?> pieces)
    {
        for (int i = 0; i < Size * Size; i++)
        {
            if (filled[i]) continue;
            foreach (var piece in pieces)
                if (piece == null || Fits(filled, piece, i / Size, i % Size)) return true;
        }
        return false;
    }

    /// <summary>Places the piece and clears the rows and columns it completed; returns the cells and the targets cleared.</summary>
    public static (int Cleared, int Targets) Place(bool[] filled, bool[] target, BotPiece piece, int row, int column)
    {
        Span<bool> rows = stackalloc bool[Size];
        Span<bool> columns = stackalloc bool[Size];
        foreach (var (dr, dc) in piece.Cells)
        {
            int r = row + dr, c = column + dc;
            filled[r * Size + c] = true;
            rows[r] = true;
            columns[c] = true;
        }
        Span<bool> clear = stackalloc bool[Size * Size];
        for (int r = 0; r < Size; r++)
        {
            if (!rows[r]) continue;
            bool full = true;
            for (int c = 0; c < Size && full; c++) full = filled[r * Size + c];
            if (full) for (int c = 0; c < Size; c++) clear[r * Size + c] = true;
        }
        for (int c = 0; c < Size; c++)
        {
            if (!columns[c]) continue;
            bool full = true;
            for (int r = 0; r < Size && full; r++) full = filled[r * Size + c];
            if (full) for (int r = 0; r < Size; r++) clear[r * Size + c] = true;
        }
        int cleared = 0, targets = 0;
        for (int i = 0; i < Size * Size; i++)
        {
            if (!clear[i]) continue;
            cleared++;
            if (target[i]) targets++;
            filled[i] = false;
            target[i] = false;
        }
        return (cleared, targets);
    }

    // Lines want to be full, those that hold targets most; room for a 3 x 3 piece is worth keeping;
    // single holes that only a one-cell piece can fill are bad.
    private static int Shape(bool[] filled, bool[] target)
    {
        int score = 0;
        for (int line = 0; line < Size; line++)
        {
            int rowFill = 0, columnFill = 0;
            bool rowTarget = false, columnTarget = false;
            for (int k = 0; k < Size; k++)
            {
                int ri = line * Size + k, ci = k * Size + line;
                if (filled[ri]) rowFill++;
                if (filled[ci]) columnFill++;
                rowTarget |= target[ri];
                columnTarget |= target[ci];
            }
            score += (rowTarget ? TargetLineWeight : PlainLineWeight) * rowFill * rowFill;
            score += (columnTarget ? TargetLineWeight : PlainLineWeight) * columnFill * columnFill;
        }
        for (int r = 0; r + 3 <= Size; r++)
            for (int c = 0; c + 3 <= Size; c++)
            {
                bool empty = true;
                for (int i = 0; i < 9 && empty; i++) empty = !filled[(r + i / 3) * Size + c + i % 3];
                if (empty) score += RoomWeight;
            }
        for (int r = 0; r < Size; r++)
            for (int c = 0; c < Size; c++)
            {
                if (filled[r * Size + c]) continue;
                if (Blocked(filled, r - 1, c) && Blocked(filled, r + 1, c) && Blocked(filled, r, c - 1) && Blocked(filled, r, c + 1))
                    score -= HolePenalty;
            }
        return score;
    }

    private static bool Blocked(bool[] filled, int r, int c) => r < 0 || c < 0 || r >= Size || c >= Size || filled[r * Size + c];
}

/// <summary>
/// The game's rules without the scene, for quick what-ifs: the tray of three dealt from a
/// shuffled bag of every template, refilled when empty, the line clearing, the stuck check.
/// It draws random numbers in the order the scene does, so a seed deals the same pieces.
/// </summary>
internal sealed class LogicGame
{
    public const int MoveCap = 250;

    private static readonly Dictionary<int, BotPiece> Templates =
        ShapeTemplates.Patterns.ToDictionary(p => p.Id, p => BotPiece.FromTemplate(p.Id, p.Pattern));

    private readonly Random random;
    private readonly BotPiece?[] tray = new BotPiece?[3];
    private List<int> queue = new();

    public readonly bool[] Filled = new bool[100];
    public readonly bool[] Target = new bool[100];

    public LogicGame(int levelId, int seed, LevelData layout)
    {
        random = new Random(seed);
        for (int i = 0; i < 100; i++) Filled[i] = Target[i] = layout.gridCells[i].isFilled;
        TargetsLeft = Target.Count(t => t);
        if (levelId == 0)
            for (int i = 0; i < 3; i++) tray[i] = Templates[BlockShapeSpawner.FirstLevelShapeId];
        RefillQueue();
        Refill();
    }

    public int TargetsLeft { get; private set; }

    public int Moves { get; private set; }

    /// <summary>Plays to the end: true for a win, false when stuck or out of moves.</summary>
    public bool Play()
    {
        while (Moves < MoveCap)
        {
            var move = GreedyBot.Choose(Filled, Target, tray);
            if (move is not { } m) return false;
            var piece = tray[m.Piece]!;
            var (_, targets) = GreedyBot.Place(Filled, Target, piece, m.Row, m.Column);
            tray[m.Piece] = null;
            Moves++;
            TargetsLeft -= targets;
            if (TargetsLeft <= 0) return true;
            Compact();
            Refill();
            if (!GreedyBot.AnyFits(Filled, tray.Where(p => p != null).ToList())) return false;
        }
        return false;
    }

    private void RefillQueue()
    {
        queue = Templates.Keys.ToList();
        int n = queue.Count;
        while (n > 1)
        {
            int k = random.Next(n);
            n--;
            (queue[k], queue[n]) = (queue[n], queue[k]);
        }
    }

    private void Compact()
    {
        var kept = tray.Where(p => p != null).ToList();
        for (int i = 0; i < tray.Length; i++) tray[i] = i < kept.Count ? kept[i] : null;
    }

    private void Refill()
    {
        if (tray.Any(p => p != null)) return;
        for (int i = 0; i < tray.Length; i++)
        {
            if (queue.Count == 0) RefillQueue();
            tray[i] = Templates[queue[0]];
            queue.RemoveAt(0);
            random.Next(8); // the sprite the scene picks for the piece
        }
    }
}
