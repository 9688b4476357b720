/*
 * Drives a PlayModel directly, without a scene or frames, and checks the state left by a
 * placement, a park, a re-deal or an undo. Level builds a position from a picture and a list of
 * shape ids, then has the model decide it, so that the phase and the stuck state belong to the
 * hand-made position. Moves name a piece by its serial, not its slot, because the pieces move up
 * after one is played. The return value tells whether a move was taken, and a refused one must
 * leave the model as it was.
 */
namespace Glimtide.Tests.Board;

/// <summary>The play model alone: each move refused or applied in full, its consequences settled at once.</summary>
public sealed class PlayModelTests
{
    private const int Dot = 1, Bar5 = 9, Square3 = 15;

    private static PlayModel Level(string[] board, params int[] tray)
    {
        var model = ModelGame.New(new Random(1));
        // Only cells the picture names are filled, so a picture may stop after its first rows, and
        // an empty one adds nothing.
        for (int r = 0; r < board.Length; r++)
            for (int c = 0; c < board[r].Length; c++)
                if (board[r][c] != '.') model.Board.Fill(r, c, 1, isTarget: board[r][c] == '#');
        for (int i = 0; i < tray.Length; i++) model.Put(i, tray[i], 1);
        model.RedealsLeft = 3;
        // Fill and Put set up a position without playing a move, so the outcome has to be worked
        // out here before a test reads it.
        model.Decide();
        return model;
    }

    [Fact]
    public void A_placement_clears_its_lines_counts_its_targets_refills_and_wins_at_once()
    {
        // Row 0 lacks only column 9, so one dot there completes it and takes the single target at
        // (0, 0).
        var model = Level(["#xxxxxxxx."], Dot, Dot);
        Assert.True(model.Place(model.Tray(0).Serial, 0, 9));

        Assert.Equal(PlayPhase.Won, model.Phase);
        Assert.Equal([0], model.LastRows.ToArray());
        Assert.Equal((1, 0), (model.LastTargetsCleared, model.Board.TargetsLeft));
        Assert.False(model.Board.IsFilled(0, 0));
        // The other dot moved to the front; the tray is not empty, so nothing was dealt.
        Assert.Equal((Dot, false, 1), (model.Tray(0).Shape!.Id, model.LastDealt, model.TrayCount));
        // A won game takes no more moves.
        Assert.False(model.Place(model.Tray(0).Serial, 5, 5));
        Assert.False(model.Redeal());
        Assert.False(model.Undo());
    }

    [Fact]
    public void A_move_that_does_not_fit_or_names_no_held_piece_changes_nothing()
    {
        var model = Level(["xxxxxxxxxx"], Square3);
        // The square overlaps the full row 0 at (0, 0) but would fit at (5, 5), so there only the
        // unknown serial can cause the refusal.
        int serial = model.Tray(0).Serial;
        Assert.False(model.Place(serial, 0, 0));
        Assert.False(model.Place(serial + 100, 5, 5));
        Assert.False(model.Park(serial + 100));
        Assert.Equal((PlayMove.None, 1, false), (model.LastMove, model.TrayCount, model.CanUndo));
    }

    // With one piece left in the tray and the holding slot empty, parking it deals three new ones: a move.
    [Theory]
    [InlineData(new[] { Square3 }, false, false)]
    [InlineData(new[] { Square3, Bar5 }, false, true)]
    [InlineData(new[] { Square3 }, true, true)]
    public void Stuck_only_when_no_held_piece_fits_and_no_park_would_bring_a_deal(int[] tray, bool holdingFull, bool stuck)
    {
        // Neither shape fits a single-cell hole. With two pieces a park leaves one in the tray and
        // brings no deal; with the holding slot full there is no park at all.
        var board = BoardGame.FullBut((4, 4), (6, 6));
        var model = Level(board, tray);
        if (holdingFull) model.Put(PlayModel.HoldingSlot, Square3, 1);
        // Level decided the position before the holding slot was filled, so it is decided again.
        model.Decide();
        Assert.Equal(stuck, model.IsStuck);
        Assert.Equal(stuck, model.IsLost);
        if (stuck) return;

        Assert.True(model.Park(model.Tray(0).Serial));
        Assert.True(model.LastDealt);
        Assert.Equal(3, model.TrayCount);
    }

    [Fact]
    public void One_re_deal_spends_one_use_and_deals_a_whole_tray_but_the_carried_piece_stays()
    {
        var model = Level([], Dot, Bar5, Square3);
        // The middle piece counts as in the player's hand: the re-deal must replace its neighbours
        // around it and leave it in slot 1 under the same serial.
        int carried = model.Tray(1).Serial;
        model.CarriedSerial = carried;
        Assert.True(model.Redeal());
        Assert.Equal(2, model.RedealsLeft);
        Assert.Equal(carried, model.Tray(1).Serial);
        var serials = new[] { model.Tray(0).Serial, model.Tray(1).Serial, model.Tray(2).Serial };
        Assert.Equal(3, serials.Distinct().Count());
        model.RedealsLeft = 0;
        Assert.False(model.Redeal());
    }

    [Fact]
    public void Undo_takes_back_the_last_placement_whole_once_and_never_a_re_deal()
    {
        var model = ModelGame.New(new Random(3), scored: true);
        for (int c = 0; c < 9; c++) model.Board.Fill(0, c, 1, isTarget: false);
        model.Put(0, Dot, 2);
        model.Put(1, Bar5, 3);
        model.RedealsLeft = 1;
        model.Decide();
        // The picture is taken before the move, so the undo is compared with the whole board,
        // including the nine cells the line clear removes.
        var before = GreedyBot.Picture(model.Board);
        int dot = model.Tray(0).Serial;

        Assert.True(model.Place(dot, 0, 9));
        Assert.Equal((11, 1, 1), (model.Score!.Score, model.Score.Combo, model.Score.LinesCleared));
        Assert.True(model.CanUndo);
        Assert.True(model.Undo());

        Assert.Equal(before, GreedyBot.Picture(model.Board));
        Assert.Equal((dot, Bar5), (model.Tray(0).Serial, model.Tray(1).Shape!.Id));
        Assert.Equal((0, 0, 0, 0), (model.Score.Score, model.Score.Combo, model.Score.LinesCleared, model.Score.Placements));
        // Once a game.
        Assert.True(model.Place(dot, 0, 9));
        // The same dot can be placed again, but the one undo is already used, so this second
        // placement stands.
        Assert.False(model.Undo());

        // A re-deal is never taken back, nor the move before it.
        var fresh = Level([], Dot, Dot);
        Assert.True(fresh.Place(fresh.Tray(0).Serial, 5, 5));
        Assert.True(fresh.Redeal());
        Assert.False(fresh.CanUndo);
    }

    [Fact]
    public void A_park_is_taken_back_too_and_the_dealt_tray_goes_with_it()
    {
        // Parking the only piece empties the tray and deals three, so the undo must drop those
        // three, empty the holding slot and bring back the same serial.
        var model = Level([], Square3);
        int square = model.Tray(0).Serial;
        Assert.True(model.Park(square));
        Assert.Equal(3, model.TrayCount);
        Assert.True(model.Undo());
        Assert.Equal((square, 1, true), (model.Tray(0).Serial, model.TrayCount, model.Held.IsEmpty));
    }
}
