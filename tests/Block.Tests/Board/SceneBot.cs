namespace Glimtide.Tests.Board;

/// <summary>Plays a level through the real game scene with the greedy bot and synthetic pointer drags.</summary>
internal static class SceneBot
{
    public static BotResult Play(int levelId, int seed)
    {
        using var board = BoardGame.Start(levelId, seed);
        board.Advance(BoardGame.DealTime);
        Settle(board);
        var moves = new List<PlayedMove>();
        var model = board.Play.boardModel;
        while (!board.Hub.isWin && !board.Hub.LoseUI.IsShown && moves.Count < GreedyBot.MoveCap)
        {
            var held = board.Spawner.ShapeContainers.Select(board.PieceIn).ToList();
            if (GreedyBot.Choose(model, held.Select(p => p?.Shape).ToList()) is not { } move)
            {
                // Parking the last piece deals three new ones: the level is not lost yet.
                if (board.Play.model.IsStuck || board.PieceIn(board.HoldingSlot) != null || held[0] == null) break;
                var last = held[0]!;
                board.DropAt(last, Glimtide.Engine.Hosting.HeadlessHost.LayoutPointOf(board.HoldingSlot));
                if (board.PieceIn(board.HoldingSlot) != last) throw new InvalidOperationException($"level {levelId} seed {seed}: the park did not land");
                moves.Add(new PlayedMove(0, last.ShapeID, -1, -1, Block.SpriteId(last.blockImage)));
                Settle(board);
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
                throw new InvalidOperationException($"level {levelId} seed {seed}: the drop at ({move.Row}, {move.Column}) did not place the piece there");
            moves.Add(new PlayedMove(move.Piece, shape.Id, move.Row, move.Column, sprite));
            Settle(board);
        }
        return new BotResult(board.Hub.isWin, moves, board.Picture());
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
