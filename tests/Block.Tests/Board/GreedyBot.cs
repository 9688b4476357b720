using System.Numerics;

namespace Glimtide.Tests.Board;

/// <summary>A move: which held piece (its tray slot), with its anchor on which cell.</summary>
internal readonly record struct BotMove(int Piece, int Row, int Column);

/// <summary>A move as played: the slot, the piece's template, the anchor cell and the picture the piece was dealt with.</summary>
internal readonly record struct PlayedMove(int Slot, int ShapeId, int Row, int Column, int SpriteId);

/// <summary>How a bot game went: won or not, every move, and the board at the end in the letters of <see cref="BoardGame.SetBoard"/>.</summary>
internal sealed record BotResult(bool Won, IReadOnlyList<PlayedMove> Moves, string[] FinalBoard);

/// <summary>
/// Our greedy player. Of every place where a held piece fits, it takes the one that clears the
/// most cells; ties go to the one that clears the most targets, then to the board it leaves (full
/// lines, room for the big pieces, few single holes), then to the earlier piece and the earlier
/// cell in row-major order. It never parks a piece and never uses the rotate prop. It keeps no
/// rules of its own: every what-if is played on a copy of the board.
/// </summary>
internal static class GreedyBot
{
    public const int MoveCap = 250;

    // Weights of the tie-break, found by playing the layouts many times over.
    private const int TargetLineWeight = 3;
    private const int PlainLineWeight = 2;
    private const int HolePenalty = 40;
    private const int RoomWeight = 80;

    // One board for the what-ifs per thread: the win-rate table plays its games side by side.
    [ThreadStatic] private static BoardModel? scratchBoard;

    private static BoardModel Scratch(BoardModel board)
    {
        if (scratchBoard == null || scratchBoard.Rows != board.Rows || scratchBoard.Columns != board.Columns)
            scratchBoard = new BoardModel(board.Rows, board.Columns);
        return scratchBoard;
    }

    public static BotMove? Choose(BoardModel board, IReadOnlyList<PieceShape?> pieces)
    {
        ArgumentNullException.ThrowIfNull(board);
        ArgumentNullException.ThrowIfNull(pieces);
        var scratch = Scratch(board);
        BotMove? best = null;
        (int Cleared, int Targets, int Shape) bestScore = (-1, -1, int.MinValue);
        for (int p = 0; p < pieces.Count; p++)
        {
            var piece = pieces[p];
            if (piece == null) continue;
            for (int r = 0; r < board.Rows; r++)
                for (int c = 0; c < board.Columns; c++)
                {
                    if (!board.Fits(piece, r, c)) continue;
                    scratch.CopyFrom(board);
                    scratch.Place(piece, r, c, spriteId: 0);
                    // Lines still clearing from before are not this move's doing.
                    int cleared = scratch.CellsClearing - board.CellsClearing;
                    int targets = scratch.TargetsClearing - board.TargetsClearing;
                    // Behind on the first two counts, the shape cannot make up for it.
                    if ((cleared, targets).CompareTo((bestScore.Cleared, bestScore.Targets)) < 0) continue;
                    scratch.ClearCompletedLines();
                    var score = (cleared, targets, Shape(scratch));
                    if (score.CompareTo(bestScore) > 0)
                    {
                        bestScore = score;
                        best = new BotMove(p, r, c);
                    }
                }
        }
        return best;
    }

    // Lines want to be full, those that hold targets most; room for a 3 x 3 piece is worth keeping;
    // single holes that only a one-cell piece can fill are bad. Rows are read into bit masks
    // (bit c for column c), as the bot plays tens of thousands of what-ifs a table.
    private static int Shape(BoardModel board)
    {
        int rows = board.Rows, columns = board.Columns;
        if (columns > 32) throw new ArgumentException("the bot reads a row into 32 bits", nameof(board));
        uint all = columns == 32 ? uint.MaxValue : (1u << columns) - 1;
        Span<uint> row = stackalloc uint[rows];
        Span<int> columnFill = stackalloc int[columns];
        uint columnTarget = 0;
        int score = 0;
        for (int r = 0; r < rows; r++)
        {
            bool rowTarget = false;
            for (int c = 0; c < columns; c++)
            {
                if (!board.IsFilled(r, c)) continue;
                row[r] |= 1u << c;
                columnFill[c]++;
                if (!board.IsTarget(r, c)) continue;
                rowTarget = true;
                columnTarget |= 1u << c;
            }
            int rowFill = BitOperations.PopCount(row[r]);
            score += (rowTarget ? TargetLineWeight : PlainLineWeight) * rowFill * rowFill;
        }
        for (int c = 0; c < columns; c++)
            score += ((columnTarget >> c & 1) != 0 ? TargetLineWeight : PlainLineWeight) * columnFill[c] * columnFill[c];

        // An empty 3 x 3 square starts at column c of row r when three rows from r are empty at c, c + 1 and c + 2.
        for (int r = 0; r + 3 <= rows; r++)
        {
            uint empty = ~(row[r] | row[r + 1] | row[r + 2]) & all;
            score += RoomWeight * BitOperations.PopCount(empty & empty >> 1 & empty >> 2);
        }

        // The board's edge blocks as a filled cell does.
        for (int r = 0; r < rows; r++)
        {
            uint up = r > 0 ? row[r - 1] : all, down = r + 1 < rows ? row[r + 1] : all;
            uint left = row[r] << 1 | 1, right = row[r] >> 1 | 1u << (columns - 1);
            uint holes = ~row[r] & all & up & down & left & right;
            score -= HolePenalty * BitOperations.PopCount(holes);
        }
        return score;
    }

    /// <summary>The board in the letters of <see cref="BoardGame.SetBoard"/>: '#' a target, 'x' another filled cell, '.' empty.</summary>
    public static string[] Picture(BoardModel board) =>
        Enumerable.Range(0, board.Rows).Select(r => new string(Enumerable.Range(0, board.Columns)
            .Select(c => board.IsTarget(r, c) ? '#' : board.IsFilled(r, c) ? 'x' : '.').ToArray())).ToArray();
}
