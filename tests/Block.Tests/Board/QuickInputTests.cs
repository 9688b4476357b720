/*
 * Plays on a full headless board and presses, drops or undoes before the scene has finished
 * showing the previous move. The first class checks that the model's decision holds at any pace:
 * nothing is lost, spent twice or placed where the pointer no longer is. The second follows the
 * single undo through the button, the keys, the gamepad and a quit. A test sets the board and
 * tray, sends input through the host, advances time until the scene has caught up, and then
 * compares the scene with the model.
 */
using System.Numerics;
using Glimtide.Engine.Hosting;
using Glimtide.Engine.Input;

namespace Glimtide.Tests.Board;

/// <summary>Input faster than the board's own delays: the model has decided, the scene only catches up.</summary>
public sealed class QuickInputTests
{
    /// <summary>
    /// Queues a press and a release for the keys in the given order and then runs a single frame,
    /// so the board meets them all at once with no time for its delays in between.
    /// </summary>
    private static void TypeInOneGo(HeadlessHost host, params Key[] keys)
    {
        foreach (var key in keys)
        {
            host.QueueKeyDown(key);
            host.QueueKeyUp(key);
        }
        host.Frame();
    }

    [Fact]
    public void A_re_deal_right_after_a_placement_loses_nothing()
    {
        using var board = BoardGame.Dealt();
        // The lone target in row 9 keeps the level from being won, and the dot dropped near the
        // top cannot complete a line.
        board.SetBoard("", "", "", "", "", "", "", "", "", "#");
        board.SetTray(1, 2, 4);
        var host = board.Host;
        // The piece is picked up in a step of its own; the moves, the drop and the re-deal then
        // share one frame.
        host.PressKey(Key.D1);
        TypeInOneGo(host, Key.Right, Key.Right, Key.Enter, Key.R);
        board.Advance(1.0);

        Assert.Equal((1, 1), (board.Play.MoveCount, board.Logged("re-dealt")));
        Assert.Equal(0, board.Logged("lose"));
        Assert.False(board.Hub.LoseUI.IsShown);
        ShowsTheModelsTray(board);
    }

    /// <summary>
    /// Compares the tray slot by slot through serials, a slot without a piece counting as 0 on the
    /// scene's side. Call it only after the scene has had time to settle, as the callers do with a
    /// second's advance.
    /// </summary>
    internal static void ShowsTheModelsTray(BoardGame board)
    {
        var model = board.Play.model;
        Assert.True(model.TrayCount > 0);
        for (int i = 0; i < model.TraySlots; i++) Assert.Equal(model.Tray(i).Serial, board.PieceIn(board.TraySlot(i))?.serial ?? 0);
    }

    [Fact]
    public void In_classic_a_re_deal_right_after_a_placement_does_not_end_the_game()
    {
        using var board = BoardGame.DealtClassic();
        board.SetBoard();
        board.SetTray(1, 2, 4);
        var host = board.Host;
        host.PressKey(Key.D1);
        TypeInOneGo(host, Key.Right, Key.Right, Key.Enter, Key.R);
        board.Advance(1.0);

        Assert.False(board.Classic.IsOver);
        // The placement still counts and the re-deal is used up, so the game has to go on with the
        // new tray alone.
        Assert.Equal((1, 0), (board.Classic.Score.Placements, DynamicBlockData.RotationsLeft));
        ShowsTheModelsTray(board);
    }

    [Theory]
    [InlineData(3)]
    [InlineData(9)]
    [InlineData(15)]
    public void A_double_press_of_the_re_deal_spends_one_re_deal_for_one_new_tray(int framesBetween)
    {
        using var board = BoardGame.Dealt();
        board.SetBoard();
        // The piece objects themselves are kept, so that the check at the end can tell a newly
        // dealt piece from an old one of the same shape.
        var old = board.Spawner.ShapeContainers.Select(board.PieceIn).ToArray();
        int before = DynamicBlockData.RotationsLeft;

        board.Host.Tap(board.Hub.randomBtn.Owner);
        for (int i = 0; i < framesBetween; i++) board.Frame();
        board.Host.Tap(board.Hub.randomBtn.Owner);
        board.Advance(1.0);

        // The second press comes while the first re-deal is still being shown: it must cost
        // nothing, and only one re-deal may be logged.
        Assert.Equal(before - 1, DynamicBlockData.RotationsLeft);
        Assert.Equal(1, board.Logged("re-dealt"));
        var now = board.Spawner.ShapeContainers.Select(board.PieceIn).ToArray();
        Assert.All(now, piece => Assert.True(piece != null && !old.Contains(piece)));
    }

    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    public void A_quick_move_from_a_fitting_cell_onto_the_empty_holding_slot_parks_the_piece(int framesOverSlot)
    {
        using var board = BoardGame.Dealt();
        board.SetBoard();
        board.SetTray(1, 2, 4);
        var piece = board.TrayPiece(0);
        var host = board.Host;
        host.PointerDown(HeadlessHost.LayoutPointOf(piece.Owner));
        board.Frame();
        host.PointerMove(board.PointerFor(piece, 9, 9));
        board.Frame();
        // Makes sure the piece really had a cell to land on at (9, 9); without that, the park
        // below would prove nothing.
        Assert.NotEmpty(board.Play.highlightingBlocks);
        var slot = HeadlessHost.LayoutPointOf(board.HoldingSlot);
        host.PointerMove(slot);
        // With 0 the test steps no frame between the move and the release, so the drop has to go
        // by where the pointer is now and not by the cells highlighted before.
        for (int i = 0; i < framesOverSlot; i++) board.Frame();
        host.PointerUp(slot);
        board.Advance(0.5);

        Assert.Same(piece, board.PieceIn(board.HoldingSlot));
        // A park is not counted as a move, and the cell that was highlighted stays empty.
        Assert.Equal(0, board.Play.MoveCount);
        Assert.False(board.Play.boardModel.IsFilled(9, 9));
    }

    [Fact]
    public void A_restart_in_the_second_before_the_win_screen_plays_the_next_level_for_a_photo_not_yet_won()
    {
        using var board = BoardGame.Dealt(levelId: 1, record: d => (d.CurIconId, d.PhotoType) = (7, 0));
        board.SetBoard("#xxxxxxxx.");
        board.SetTray(1);
        // The dot completes row 0 and wins, but half a second later the win screen is still to
        // come, and the restart is pressed in that gap.
        board.Drop(board.TrayPiece(0), 0, 9);
        board.Advance(0.5);
        Assert.False(board.Hub.WinUI.IsShown);

        board.Hub.SetUI!.Show("1");
        board.Hub.SetUI.restartBtn.Click();
        // Two frames, because a scene asked for in one frame starts in the next.
        board.Frame();
        board.Frame();

        var data = BlockData.Instance;
        // The win counts although its screen never showed: the level moves from 1 to 2, photo 7 is
        // unlocked, and the photo now chosen is one still locked.
        Assert.Equal(2, data.LevelId);
        Assert.True(data.RoleDatas[7].Unlocked);
        Assert.False(data.GetPhoto(data.PhotoType, data.CurIconId)!.Unlocked);
        Assert.Equal(GlimtideGame.GameSceneName, board.Game.ActiveScene);
    }
}

/// <summary>The undo as a player meets it: the button, the keys, the pad, and a quit in between.</summary>
public sealed class UndoTests
{
    [Fact]
    public void The_undo_button_takes_the_last_placement_back_once_and_shows_it_is_spent()
    {
        using var board = BoardGame.Dealt();
        // Two targets, so that clearing row 9 takes one and leaves the level in play; a won game
        // would refuse the undo.
        board.SetBoard("#", "", "", "", "", "", "", "", "", "#xxxxxxx..");
        board.SetTray(2, 1, 4);
        var bar = board.TrayPiece(0);
        var before = board.Picture();
        board.Frame();
        Assert.False(board.Hub.undoBtn!.Interactable); // nothing to take back yet

        board.Drop(bar, 9, 8); // completes row 9 and clears its target; one is left
        board.Advance(0.1);
        Assert.True(board.Hub.undoBtn.Interactable);
        Assert.Equal("1", board.Hub.undoText!.Value);
        board.Host.Tap(board.Hub.undoBtn.Owner);
        board.Advance(0.6);

        Assert.Equal(before, board.Picture());
        Assert.Equal(0, board.Play.MoveCount);
        Assert.Equal(2, board.TrayPiece(0).ShapeID);
        Assert.Equal(("0", false), (board.Hub.undoText.Value, board.Hub.undoBtn.Interactable));
        ModelAgreement.Check(board, "after the undo");

        // Spent: the keys do nothing now.
        board.Drop(board.TrayPiece(1), 0, 0);
        // This placement could be taken back if an undo were left, so the cell staying filled
        // shows that the key did nothing.
        board.Host.PressKey(Key.U);
        Assert.True(board.Play.boardModel.IsFilled(0, 0));
    }

    [Theory]
    [InlineData(Key.U, false)]
    [InlineData(Key.Z, true)]
    public void U_and_ctrl_z_take_a_park_back(Key key, bool withControl)
    {
        using var board = BoardGame.Dealt();
        board.SetBoard();
        board.SetTray(1, 2, 4);
        var piece = board.TrayPiece(2);
        board.Host.PressKey(Key.D3);
        board.Host.PressKey(Key.H); // parks the carried piece
        Assert.Same(piece, board.PieceIn(board.HoldingSlot));

        // Control is held down around the key press and let go afterwards, so the press is read as
        // a combination.
        if (withControl) board.Host.QueueKeyDown(Key.Control);
        board.Host.PressKey(key);
        if (withControl) board.Host.QueueKeyUp(Key.Control);
        board.Advance(0.5);
        Assert.Null(board.PieceIn(board.HoldingSlot));
        // The scene gives back the same piece object in its old slot, not a new one of the same
        // shape.
        Assert.Same(piece, board.TrayPiece(2));
    }

    [Fact]
    public void The_level_in_progress_keeps_its_undo_across_a_quit()
    {
        using var board = BoardGame.Dealt();
        board.SetBoard("#");
        board.SetTray(2, 1, 4);
        var before = board.Picture();
        board.Drop(board.TrayPiece(0), 5, 5);
        board.Advance(0.5);
        board.Host.Quit();

        board.Game.Restart();
        // Must be set before the scene loads, so that the loaded scene takes up the stored level
        // instead of dealing a new one.
        DynamicBlockData.ResumeLevel = true;
        board.Host.Scenes.LoadNow(GlimtideGame.GameSceneName);
        board.Frame();
        board.Advance(BoardGame.DealTime);
        Assert.True(board.Play.model.CanUndo);
        board.Host.PressKey(Key.U);
        board.Advance(0.5);
        Assert.Equal(before, board.Picture());
        Assert.Equal(2, board.TrayPiece(0).ShapeID);

        // Spent, and kept spent across the next quit.
        board.Host.Quit();
        board.Game.Restart();
        DynamicBlockData.ResumeLevel = true;
        board.Host.Scenes.LoadNow(GlimtideGame.GameSceneName);
        board.Frame();
        // The stored level carries the count of undos left, so quitting does not earn a second
        // one.
        Assert.Equal(0, board.Play.model.UndosLeft);
    }

    [Fact]
    public void In_classic_the_undo_takes_back_the_score_combo_and_lines_and_the_back_button_of_a_pad_does_it()
    {
        using var board = BoardGame.DealtClassic();
        board.SetBoard("xxxxxxxx..");
        board.SetTray(2, 1, 4);
        board.Drop(board.TrayPiece(0), 0, 8);
        board.Advance(0.6);
        // Twelve for a bar of two cells that completes a line, where the one-cell dot in the
        // model's own test scores eleven.
        Assert.Equal((12, 1), (board.Classic.Score.Score, board.Classic.Score.LinesCleared));

        board.Host.PressButton(Glimtide.Engine.Input.GamepadButton.Back);
        board.Advance(0.6);
        Assert.Equal((0, 0, 0), (board.Classic.Score.Score, board.Classic.Score.Combo, board.Classic.Score.LinesCleared));
        Assert.Equal("0", board.Classic.scoreText.Value);
        // Only row 0 is compared: its eight cells are back and the two the bar covered are empty
        // again.
        Assert.Equal(["xxxxxxxx.."], board.Picture().Take(1));
    }
}
