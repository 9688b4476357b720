using System.Numerics;
using Glimtide.Engine;
using Glimtide.Engine.Hosting;

namespace Glimtide.Tests.Board;

public sealed class PropertyTests
{
    [Fact]
    public void Random_drags_and_drops_anywhere_never_lose_a_piece_and_the_target_count_always_matches_the_board()
    {
        for (int seed = 1; seed <= 25; seed++)
        {
            using var board = BoardGame.Dealt(levelId: seed % LevelDataManager.LayoutCount, seed: seed);
            var random = new Random(seed * 7919);
            var seen = new HashSet<ShapeInfo>();
            var rotatedAway = new HashSet<ShapeInfo>();

            for (int step = 0; step < 40 && !board.Hub.LoseUI.IsShown && !board.Hub.isWin; step++)
            {
                var held = Held(board).Where(p => p.firstBlock != null && p.Owner.LocalScale.X > 0).ToList();
                seen.UnionWith(held);
                if (held.Count == 0 || random.Next(12) == 0)
                {
                    // The click lands in the tap's second frame: the pieces in the tray then are the ones replaced.
                    board.Host.Tap(board.Hub.randomBtn.Owner);
                    rotatedAway.UnionWith(board.Spawner.ShapeContainers.Select(board.PieceIn).OfType<ShapeInfo>());
                }
                else
                {
                    var piece = held[random.Next(held.Count)];
                    var pointer = random.Next(2) == 0
                        ? new Vector2(random.Next(-540, 541), random.Next(-960, 961))
                        : board.PointerFor(piece, random.Next(-2, 12), random.Next(-2, 12));
                    board.DropAt(piece, pointer, random.Next(1, 6));
                }
                Check(board, seen, rotatedAway, $"seed {seed} step {step}");
                // Sometimes the next drag starts while lines are still clearing.
                for (int f = random.Next(0, 30); f > 0; f--)
                {
                    board.Frame();
                    seen.UnionWith(Held(board));
                    Check(board, seen, rotatedAway, $"seed {seed} step {step} frame {f}");
                }
            }
        }
    }

    private static IEnumerable<ShapeInfo> Held(BoardGame board) =>
        board.Spawner.ShapeContainers.Append(board.HoldingSlot).Select(board.PieceIn).OfType<ShapeInfo>();

    private static void Check(BoardGame board, HashSet<ShapeInfo> seen, HashSet<ShapeInfo> rotatedAway, string where)
    {
        Assert.True(DynamicBlockData.TargetsLeft >= 0, where);
        Assert.True(board.TargetsShown == DynamicBlockData.TargetsLeft, $"{where}: {board.TargetsShown} shown, {DynamicBlockData.TargetsLeft} counted");

        var slots = board.Spawner.ShapeContainers.Append(board.HoldingSlot).ToList();
        Assert.All(slots, slot => Assert.True(slot.ChildCount <= 1, where));
        int placed = 0;
        foreach (var piece in seen)
        {
            if (piece.Owner.IsDestroyed || piece.Owner.IsDestroying) placed++;
            else if (rotatedAway.Contains(piece) && piece.Owner.Parent == null) Assert.False(piece.Owner.ActiveSelf, where);
            else Assert.True(slots.Contains(piece.Owner.Parent!), $"{where}: {piece.Owner.Name} is under {piece.Owner.Parent?.Name ?? "nothing"}");
        }
        Assert.True(placed == board.Play.MoveCount, $"{where}: {placed} pieces gone, {board.Play.MoveCount} placed");
    }
}
