namespace Glimtide.Tests.Board;

/// <summary>Plays a level through the real game scene with the greedy bot and synthetic pointer drags.</summary>
internal static class SceneBot
{
    public static BotResult Play(int levelId, int seed)
    {
        using var board = BoardGame.Start(levelId, seed);
        board.Advance(BoardGame.DealTime);
        return Play(board, $"level {levelId} seed {seed}");
    }

    /// <summary>Plays the dealt board to its end: a win, a loss, or a tray with no move; <paramref name="afterMove"/> hears the moves played so far after each.</summary>
    public static BotResult Play(BoardGame board, string game, Action<int>? afterMove = null)
    {
        Settle(board);
        var moves = new List<PlayedMove>();
        var model = board.Play.boardModel;
        while (!IsOver(board) && moves.Count < GreedyBot.MoveCap)
        {
            var held = board.Spawner.ShapeContainers.Select(board.PieceIn).ToList();
            if (GreedyBot.Choose(model, held.Select(p => p?.Shape).ToList()) is not { } move)
            {
                if (board.Play.classic is { } classic && board.Play.model.IsStuck && DynamicBlockData.RotationsLeft > 0)
                {
                    classic.Redeal();
                    Settle(board);
                    continue;
                }
                // Parking the last piece deals three new ones: the level is not lost yet.
                if (board.Play.model.IsStuck || board.PieceIn(board.HoldingSlot) != null || held[0] == null) break;
                var last = held[0]!;
                board.DropAt(last, Glimtide.Engine.Hosting.HeadlessHost.LayoutPointOf(board.HoldingSlot));
                if (board.PieceIn(board.HoldingSlot) != last) throw new InvalidOperationException($"{game}: the park did not land");
                moves.Add(new PlayedMove(0, last.ShapeID, -1, -1, Block.SpriteId(last.blockImage)));
                Settle(board);
                afterMove?.Invoke(moves.Count);
                continue;
            }

            var piece = held[move.Piece]!;
            var shape = piece.Shape!;
            int sprite = Block.SpriteId(piece.blockImage);
            int before = board.Play.MoveCount;
            board.Drop(piece, move.Row, move.Column, steps: 3);
            var play = board.Play.model;
            bool landed = board.Play.MoveCount == before + 1 && play.LastMove == PlayMove.Place && (play.LastRow, play.LastColumn) == (move.Row, move.Column);
            if (!landed)
                throw new InvalidOperationException($"{game}: the drop at ({move.Row}, {move.Column}) did not place the piece there");
            moves.Add(new PlayedMove(move.Piece, shape.Id, move.Row, move.Column, sprite));
            Settle(board);
            afterMove?.Invoke(moves.Count);
        }
        return new BotResult(board.Play.classic == null && board.Hub.isWin, moves, board.Picture());
    }

    private static bool IsOver(BoardGame board) =>
        board.Play.classic is { } classic ? classic.IsOver : board.Hub.isWin || board.Hub.LoseUI.IsShown;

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
