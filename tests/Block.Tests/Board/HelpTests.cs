/*
 * These tests drive the help overlay through a headless game, moving time with Advance and Frame
 * and reading the result from the scene tree and the saved prefs. Start opens the first game
 * scene, which records only that it was seen, so each test calls OpenGameAgain before it expects
 * an overlay. Two prefs carry the state between scenes: one for the first scene seen, one for the
 * dismissal. The last two tests watch the hand animation inside the overlay, first its path over
 * two passes, then its rest and wake cycle.
 */
using System.Numerics;
using Glimtide.Engine;
using Glimtide.Engine.Hosting;
using Glimtide.Engine.UI;

namespace Glimtide.Tests.Board;

/// <summary>The help overlay: recorded on the first game scene, shown from the second until the first press on a piece.</summary>
public sealed class HelpTests
{
    private static SceneObject? Overlay(BoardGame board) => board.Play.Owner.Find(InGameHelp.OverlayName);

    /// <summary>
    /// A missing overlay fails the property pattern as well, so "never created", "inactive" and "on
    /// its way out" all count as not shown.
    /// </summary>
    private static bool IsShown(BoardGame board) => Overlay(board) is { ActiveInHierarchy: true, IsDestroying: false, IsDestroyed: false };

    private static int Pref(BoardGame board, string key) => board.Host.Prefs.GetInt(key);

    /// <summary>Opens the game scene again, as the next level or a retry does, and runs its first frame.</summary>
    private static void OpenGameAgain(BoardGame board)
    {
        board.Host.Scenes.LoadNow(GlimtideGame.GameSceneName);
        board.Frame();
    }

    [Fact]
    public void A_new_player_sees_the_help_on_the_second_game_scene_until_the_first_press_which_still_picks_the_piece_up()
    {
        using var board = BoardGame.Start();
        board.Advance(1.0);
        Assert.False(IsShown(board));
        Assert.False(board.Play.isHelpOnScreen);
        // The first scene sets its own key without showing anything; the dismissal key stays 0
        // until a piece is pressed.
        Assert.Equal((1, 0), (Pref(board, InGameHelp.FirstSceneKey), Pref(board, InGameHelp.DismissedKey)));

        OpenGameAgain(board);
        // The two steps bracket the delay before the overlay appears: still hidden after 0.45 s,
        // shown by 0.55 s.
        board.Advance(0.45);
        Assert.False(IsShown(board));
        board.Advance(0.1);
        Assert.True(IsShown(board));
        Assert.True(board.Play.isHelpOnScreen);
        var overlay = Overlay(board)!;
        Assert.Same(board.Play.Owner.GetChild(board.Play.Owner.ChildCount - 1), overlay); // over the tray
        // Nothing in it may take the press meant for the piece under it.
        Assert.All(overlay.GetComponentsInChildren<Graphic>(), g => Assert.False(g.RaycastTarget));

        board.Advance(0.5); // the pieces have slid in
        var piece = board.TrayPiece(1);
        board.Host.PointerDown(HeadlessHost.LayoutPointOf(piece.Owner));
        board.Frame();
        Assert.Same(piece, board.Play.currentShape);
        Assert.Equal(Vector2.One, piece.Owner.LocalScale);
        // The reference taken before the press is checked here, because a lookup by name could not
        // tell a destroyed overlay from one that was never made.
        Assert.True(overlay.IsDestroyed);
        Assert.False(board.Play.isHelpOnScreen);
        Assert.Equal(1, Pref(board, InGameHelp.DismissedKey));
        board.Host.PointerUp(HeadlessHost.LayoutPointOf(board.TraySlot(1)));
        board.Frame();

        // Dismissed for good, across a restart of the app too.
        board.Game.Restart();
        OpenGameAgain(board);
        board.Advance(1.0);
        Assert.False(IsShown(board));
        Assert.False(board.Play.isHelpOnScreen);
    }

    [Fact]
    public void Leaving_the_game_scene_while_the_help_shows_shows_it_again_next_time()
    {
        using var board = BoardGame.Start();
        board.Advance(1.0);
        OpenGameAgain(board);
        board.Advance(0.6);
        Assert.True(IsShown(board));

        board.Host.Scenes.LoadNow(GlimtideGame.MenuSceneName);
        board.Frame();
        // Leaving the scene is not a dismissal: the pref is still 0, which is why the next game
        // scene shows the help again.
        Assert.Equal(0, Pref(board, InGameHelp.DismissedKey));

        OpenGameAgain(board);
        board.Advance(0.6);
        Assert.True(IsShown(board));
    }

    [Fact]
    public void The_hand_drags_from_the_middle_slot_onto_the_board_and_starts_over()
    {
        using var board = BoardGame.Start();
        board.Advance(1.0);
        OpenGameAgain(board);
        board.Advance(0.5);
        var hint = Overlay(board)!.GetComponent<HelpDragHint>()!;
        var hand = hint.hand;
        Vector2 slot = HeadlessHost.LayoutPointOf(board.TraySlot(1));
        // The hand's world position is turned into layout units, the same space as the slot point
        // and the board centre it is compared with.
        Vector2 Finger() => Canvas.WorldToLayout(hand.WorldPosition);

        var track = new List<(Vector2 Finger, float Alpha)>();
        // One entry is recorded per frame at 60 frames a second. The cast cuts the cycle to whole
        // frames before doubling, so the list holds exactly two passes and index 10 + pass below
        // stays inside it.
        for (int i = 0; i < (int)(HelpDragHint.CycleSeconds * 60) * 2; i++)
        {
            board.Frame();
            track.Add((Finger(), hint.handImage.Alpha));
        }

        float highest = track.Max(p => p.Finger.Y);
        Assert.True(Vector2.Distance(track[0].Finger, slot) < 5, $"starts at {track[0].Finger}, slot at {slot}");
        Assert.InRange(highest, GameScene.BoardCentre.Y - 110, GameScene.BoardCentre.Y); // a cell below the centre: the piece floats above
        Assert.Contains(track, p => p.Alpha == 1f);
        // The second pass repeats the first.
        int pass = (int)(HelpDragHint.CycleSeconds * 60);
        Assert.True(Vector2.Distance(track[10].Finger, track[10 + pass].Finger) < 1);
    }

    [Fact]
    public void The_hint_plays_a_few_passes_then_rests_still_until_the_pointer_moves_or_a_key_goes_down()
    {
        using var board = BoardGame.Start();
        board.Advance(1.0);
        OpenGameAgain(board);
        board.Advance(0.6);
        var hint = Overlay(board)!.GetComponent<HelpDragHint>()!;
        var hand = hint.hand;
        Assert.False(hint.IsResting);

        // The overlay has already been up for a moment, so the passes plus 0.1 s run past the last
        // one and into the rest.
        board.Advance(HelpDragHint.CycleSeconds * HelpDragHint.PassesPerWake + 0.1);
        Assert.True(hint.IsResting);
        // Position and alpha are kept together and compared exactly two seconds later, so the
        // slightest drift while resting fails the test.
        var still = (hand.AnchoredPosition, hint.handImage.Alpha);
        Assert.True(still.Alpha > 0.9f); // it rests shown, on the piece
        board.Advance(2);
        Assert.Equal(still, (hand.AnchoredPosition, hint.handImage.Alpha));

        // A move without a press wakes the hint; the 0.8 s after it gives the hand time to leave
        // its resting place.
        board.Host.PointerMove(new Vector2(10, -300));
        board.Advance(0.8);
        Assert.False(hint.IsResting);
        Assert.NotEqual(still.AnchoredPosition, hand.AnchoredPosition);

        // Since 0.8 s of the new passes has already run, the same number of full cycles is enough
        // to reach the next rest.
        board.Advance(HelpDragHint.CycleSeconds * HelpDragHint.PassesPerWake);
        Assert.True(hint.IsResting);
        board.Host.PressKey(Engine.Input.Key.Space);
        board.Advance(0.8);
        Assert.False(hint.IsResting);

        board.Advance(HelpDragHint.CycleSeconds * HelpDragHint.PassesPerWake);
        Assert.True(hint.IsResting);
        board.Host.PressButton(Engine.Input.GamepadButton.Start);
        board.Advance(0.8);
        Assert.False(hint.IsResting);
    }
}
