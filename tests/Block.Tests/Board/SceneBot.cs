namespace Glimtide.Tests.Board;

/// <summary>Plays a level through the real game scene with the greedy bot and synthetic pointer drags.</summary>
internal static class SceneBot
{
    public const int MoveCap = LogicGame.MoveCap;

    public sealed record Result(bool Won, int Moves);

    public static Result Play(int levelId, int seed)
    {
        using var board = BoardGame.Start(levelId, seed);
        board.Advance(BoardGame.DealTime);
        Settle(board);
        int moves = 0;
        while (!board.Hub.isWin && !board.Hub.LoseUI.IsShown && moves < MoveCap)
        {
            var held = board.Spawner.ShapeContainers.Select(board.PieceIn).ToList();
            var pieces = held.Select(p => p == null ? null : BotPiece.FromShape(p)).ToList();
            var filled = board.Play.blockGrid.Select(c => c.isFilled).ToArray();
            var targets = board.Play.blockGrid.Select(board.IsTargetShown).ToArray();
            if (GreedyBot.Choose(filled, targets, pieces) is not { } move) break;

            int before = board.Play.MoveCount;
            board.Drop(held[move.Piece]!, move.Row, move.Column, steps: 3);
            if (board.Play.MoveCount != before + 1)
                throw new InvalidOperationException($"level {levelId} seed {seed}: the drop at ({move.Row}, {move.Column}) did not place the piece");
            moves++;
            Settle(board);
        }
        return new Result(board.Hub.isWin, moves);
    }

    /// <summary>Runs frames until the line check, the clearing, the refill and the stuck check are all over.</summary>
    private static void Settle(BoardGame board)
    {
        for (int i = 0; i < 120; i++)
        {
            board.Frame();
            bool busy = board.Play.IsScheduled(nameof(GamePlay.CheckBreakingLines))
                || board.Play.IsRoutineRunning("BreakLinesRoutine")
                || board.Play.IsRoutineRunning("ClearLineRoutine")
                || board.Spawner.IsScheduled(nameof(BlockShapeSpawner.CheckOnBoardShapeStatus))
                || board.Spawner.ShapeContainers.Any(s => board.PieceIn(s) is { } p && p.ShapeBlocks == null);
            if (!busy) return;
        }
        throw new InvalidOperationException("the board did not settle");
    }
}
