using System.Numerics;
using Glimtide.Engine.Hosting;
using Glimtide.Engine.Input;

namespace Glimtide.Tests.Board;

public sealed class PropertyTests
{
    /// <summary>
    /// Drags, drops, parks, clicks, keys, re-deals, undos, the settings and restarts at random, with gaps from none (two in
    /// one frame) to half a second. After every frame: no piece is lost or held twice, re-deals
    /// spent equal re-deals dealt, the lose screen is never open while a move is left, a board
    /// whose last target went is won, and the scene shows what the play model holds (the cells
    /// at once for what is filled, everything once the board has settled).
    /// </summary>
    [Fact]
    public void Random_play_at_any_pace_by_pointer_keys_and_clicks_keeps_the_rules_and_the_scene_shows_the_model()
    {
        int restartsPlayed = 0;
        for (int seed = 1; seed <= 30; seed++)
        {
            using var board = BoardGame.Dealt(levelId: seed % LevelDataManager.LayoutCount, seed: seed);
            var random = new Random(seed * 7919);
            var host = board.Host;
            int redealsAtStart = DynamicBlockData.RotationsLeft;
            int frame = 0;
            int restarts = 0;

            void Frame()
            {
                host.Frame();
                frame++;
                Check(board, redealsAtStart, $"seed {seed} frame {frame}");
                // A screen over the board from now on would take the random presses for its buttons.
                if (board.Hub.LoseUI.IsShown || board.Hub.isWin) throw new LevelOver();
            }

            void Gap(int most)
            {
                for (int f = random.Next(0, most + 1); f > 0; f--) Frame();
            }

            try
            {
                for (int step = 0; step < 50; step++) Step();
            }
            catch (LevelOver)
            {
            }

            void Step()
            {
                var held = board.Spawner.ShapeContainers.Append(board.HoldingSlot).Select(board.PieceIn).OfType<ShapeInfo>()
                    .Where(p => p.firstBlock != null && p.Owner.LocalScale.X > 0).ToList();
                switch (random.Next(11))
                {
                    case 10:
                        // The settings over the board: closed again, or the level played from the start.
                        host.Tap(board.Hub.setBtn.Owner);
                        // Past the screen's own way in, so that its buttons take a press.
                        for (int f = 0; f < 30; f++) Frame();
                        if (random.Next(3) > 0 || restarts >= 2)
                        {
                            host.PressKey(Key.Escape);
                            break;
                        }
                        restarts++;
                        var oldBoard = board.Play;
                        host.Tap(board.Hub.SetUI!.restartBtn.Owner);
                        Assert.NotSame(oldBoard, board.Play);
                        // A new board: its own model, counters and deal.
                        board.Advance(BoardGame.DealTime + BlockShapeSpawner.StuckCheckDelay + 0.05);
                        redealsAtStart = DynamicBlockData.RotationsLeft;
                        Check(board, redealsAtStart, $"seed {seed} restarted");
                        break;
                    case 0:
                        // With none left the button opens the gift screen, which grants more.
                        if (DynamicBlockData.RotationsLeft > 0) host.Tap(board.Hub.randomBtn.Owner);
                        break;
                    case 1:
                        host.PressKey(Key.U);
                        break;
                    case 2:
                        // The keys: a piece, a few steps, a drop (or a park).
                        host.PressKey(Key.D1 + random.Next(3));
                        Gap(1);
                        // With no piece carried the arrows and Enter steer the focus among the buttons (the settings among them).
                        if (!board.Play.IsCarriedByKeys) break;
                        for (int n = random.Next(4); n > 0; n--) host.PressKey(random.Next(2) == 0 ? Key.Right : Key.Down);
                        Gap(1);
                        host.PressKey(random.Next(4) == 0 ? Key.H : Key.Enter);
                        break;
                    default:
                        if (held.Count == 0) break;
                        var piece = held[random.Next(held.Count)];
                        var start = HeadlessHost.LayoutPointOf(piece.Owner);
                        var end = random.Next(5) switch
                        {
                            0 => HeadlessHost.LayoutPointOf(board.HoldingSlot),
                            1 => new Vector2(random.Next(-540, 541), random.Next(-960, 961)),
                            _ => board.PointerFor(piece, random.Next(-2, 12), random.Next(-2, 12)),
                        };
                        if (random.Next(4) == 0)
                        {
                            // Clicks stay on the board: a click elsewhere could open the settings and leave the level.
                            end = board.PointerFor(piece, random.Next(0, 10), random.Next(0, 10));
                            // A click picks it up; the next click places it, or puts it back.
                            host.PointerDown(start);
                            host.PointerUp(start);
                            Gap(2);
                            host.PointerMove(end);
                            Gap(2);
                            host.PointerDown(end);
                            host.PointerUp(end);
                            break;
                        }
                        host.PointerDown(start);
                        int moves = random.Next(0, 6);
                        for (int m = 1; m <= moves; m++)
                        {
                            Gap(2);
                            host.PointerMove(Vector2.Lerp(start, end, m / (float)moves));
                        }
                        Gap(2);
                        host.PointerUp(end);
                        break;
                }
                Gap(30);
            }

            // Settled, the scene shows the model whole.
            board.Advance(1.5);
            Check(board, redealsAtStart, $"seed {seed} settled");
            ModelAgreement.Check(board, $"seed {seed} settled");
            ShowsTheTray(board, $"seed {seed} settled");
            restartsPlayed += restarts;
        }
        // The seeds reach every kind of move, restarts included.
        Assert.True(restartsPlayed > 0);
    }

    private sealed class LevelOver : Exception;

    private static void Check(BoardGame board, int redealsAtStart, string where)
    {
        var model = board.Play.model;
        Assert.True(model != null, $"{where}: the board is gone: " + string.Join("\n", board.LogLines.TakeLast(12)));
        ModelAgreement.Check(board, where, settled: false);

        // Every piece the model holds once, and the tray never empty while the game is played.
        var serials = Enumerable.Range(0, model.TraySlots).Select(model.Tray).Append(model.Held).Where(p => !p.IsEmpty).Select(p => p.Serial).ToList();
        Assert.True(serials.Count == serials.Distinct().Count(), $"{where}: a piece is held twice");
        if (model.Phase == PlayPhase.Playing) Assert.True(model.TrayCount > 0, $"{where}: the tray is empty");

        // A slot shows one piece at most, and only one the model holds.
        foreach (var slot in board.Spawner.ShapeContainers.Append(board.HoldingSlot))
        {
            var shown = slot.Children.Where(c => !c.IsDestroying && !c.IsDestroyed).ToList();
            Assert.True(shown.Count <= 1, $"{where}: {slot.Name} shows {shown.Count} pieces");
            foreach (var piece in shown)
                Assert.True(model.SlotOf(piece.GetComponent<ShapeInfo>()!.serial) != null, $"{where}: {slot.Name} shows a piece the model does not hold");
        }

        int spent = redealsAtStart - DynamicBlockData.RotationsLeft;
        Assert.True(spent == model.RedealsDealt, $"{where}: {spent} re-deals spent, {model.RedealsDealt} dealt");
        Assert.True(!board.Hub.LoseUI.IsShown || model.IsStuck, $"{where}: the lose screen is open while a move is left");
        if (model.Board.HadTargets && model.Board.TargetsLeft == 0) Assert.True(model.Phase == PlayPhase.Won, $"{where}: the last target is gone and the level is not won");
    }

    private static void ShowsTheTray(BoardGame board, string where)
    {
        var model = board.Play.model;
        for (int i = PlayModel.HoldingSlot; i < model.TraySlots; i++)
        {
            var slot = i == PlayModel.HoldingSlot ? board.HoldingSlot : board.TraySlot(i);
            Assert.True(model.PieceAt(i).Serial == (board.PieceIn(slot)?.serial ?? 0), $"{where}: {slot.Name} does not show the model's piece");
        }
    }
}
