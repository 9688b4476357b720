using System.Numerics;
using Glimtide.Engine.Hosting;

namespace Glimtide.Tests.Board;

public sealed class PropertyTests
{
    /// <summary>
    /// Drags, drops and presses at random, with random gaps from none (the next press in the same
    /// frame as the last release) to half a second; after every frame no piece is lost, the target
    /// count matches the board, and the scene's cells show exactly what the board model holds.
    /// </summary>
    [Fact]
    public void Random_play_at_any_pace_never_loses_a_piece_and_the_cells_always_show_the_model()
    {
        for (int seed = 1; seed <= 25; seed++)
        {
            using var board = BoardGame.Dealt(levelId: seed % LevelDataManager.LayoutCount, seed: seed);
            var random = new Random(seed * 7919);
            var seen = new HashSet<ShapeInfo>();
            var rotatedAway = new HashSet<ShapeInfo>();
            var host = board.Host;
            int frame = 0;
            seen.UnionWith(Held(board));

            void Frame()
            {
                host.Frame();
                frame++;
                seen.UnionWith(Held(board));
                Check(board, seen, rotatedAway, $"seed {seed} frame {frame}");
            }

            // Frames between two pointer events: none puts both into one frame.
            void Gap(int most)
            {
                for (int f = random.Next(0, most + 1); f > 0; f--) Frame();
            }

            for (int step = 0; step < 40 && !board.Hub.LoseUI.IsShown && !board.Hub.isWin; step++)
            {
                var held = Held(board).Where(p => p.firstBlock != null && p.Owner.LocalScale.X > 0).ToList();
                if (held.Count == 0 || random.Next(12) == 0)
                {
                    // The click lands in the frame of the release: the pieces in the tray then are the ones replaced.
                    var button = HeadlessHost.LayoutPointOf(board.Hub.randomBtn.Owner);
                    host.PointerDown(button);
                    Frame();
                    host.PointerUp(button);
                    rotatedAway.UnionWith(board.Spawner.ShapeContainers.Select(board.PieceIn).OfType<ShapeInfo>()
                        .Where(p => p != board.Play.currentShape));
                    Frame();
                }
                else
                {
                    var piece = held[random.Next(held.Count)];
                    var end = random.Next(2) == 0
                        ? new Vector2(random.Next(-540, 541), random.Next(-960, 961))
                        : board.PointerFor(piece, random.Next(-2, 12), random.Next(-2, 12));
                    var start = HeadlessHost.LayoutPointOf(piece.Owner);
                    host.PointerDown(start);
                    int moves = random.Next(0, 6);
                    for (int m = 1; m <= moves; m++)
                    {
                        Gap(2);
                        host.PointerMove(Vector2.Lerp(start, end, m / (float)moves));
                    }
                    Gap(2);
                    host.PointerUp(end);
                }
                Gap(30);
            }
            Frame();
        }
    }

    private static IEnumerable<ShapeInfo> Held(BoardGame board) =>
        board.Spawner.ShapeContainers.Append(board.HoldingSlot).Select(board.PieceIn).OfType<ShapeInfo>();

    private static void Check(BoardGame board, HashSet<ShapeInfo> seen, HashSet<ShapeInfo> rotatedAway, string where)
    {
        Assert.True(DynamicBlockData.TargetsLeft >= 0, where);
        ModelAgreement.Check(board, where);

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
