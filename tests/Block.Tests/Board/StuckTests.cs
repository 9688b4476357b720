using Glimtide.Engine.Hosting;

namespace Glimtide.Tests.Board;

public sealed class StuckTests
{
    public static TheoryData<string, (int, int)[], int?[], int?, bool> Boards => new()
    {
        // name, empty cells of an otherwise full board, tray, holding slot, stuck
        { "only the parked piece fits", [(9, 9)], [15, 9, 10], 1, false },
        { "one empty cell and a one-cell piece", [(4, 4)], [15, 1, 9], null, false },
        { "nothing held fits", [(4, 4)], [15, 9, 2], 3, true },
        { "a fit only by hanging off the edge", [(0, 8), (0, 9)], [4], 15, true },
        { "a fit only by hanging off the bottom", [(9, 0), (8, 0)], [5], 15, true },
        // Parking the last tray piece deals three new ones: that is a move.
        { "one tray piece that fits nowhere and the holding slot empty", [(0, 8), (0, 9)], [4], null, false },
        { "two tray pieces that fit nowhere and the holding slot empty", [(0, 8), (0, 9)], [4, 15], null, true },
    };

    [Theory]
    [MemberData(nameof(Boards))]
    public void After_a_refill_the_level_is_lost_only_when_no_held_piece_fits(string name, (int, int)[] holes, int?[] tray, int? parked, bool stuck)
    {
        using var board = BoardGame.Dealt();
        board.SetBoard(BoardGame.FullBut(holes));
        board.SetTray(tray);
        if (parked is int id) board.Hold(id);

        board.Spawner.FillShapeContainer();
        board.Advance(BlockShapeSpawner.StuckCheckDelay - HeadlessHost.Step);
        Assert.False(board.Hub.LoseUI.IsShown, name);
        board.Advance(HeadlessHost.Step);
        Assert.Equal(stuck, board.Hub.LoseUI.IsShown);
        Assert.Equal(stuck ? 1 : 0, board.Logged("lose"));

        // A second check while the lose screen shows logs again and leaves it showing.
        board.Spawner.CheckOnBoardShapeStatus();
        Assert.Equal(stuck ? 2 : 0, board.Logged("lose"));
        Assert.Equal(stuck, board.Hub.LoseUI.IsShown);
    }

    [Fact]
    public void A_stuck_check_after_the_win_does_not_open_the_lose_screen()
    {
        using var board = BoardGame.Dealt();
        board.SetBoard(
            "xxxxx.....",
            "xxxxxxxxxx",
            "xxxxxxxxxx",
            "xxxxxxxxxx",
            "#xxxx.....",
            "xxxxxxxxxx",
            "xxxxxxxxxx",
            "xxxxxxxxxx",
            "xxxxxxxxxx",
            "xxxxxxxxxx");
        board.SetTray(9, 15); // the bar wins; the 3 x 3 left over fits nowhere after
        board.Drop(board.TrayPiece(0), 4, 5);
        board.Advance(0.8);

        Assert.True(board.Hub.isWin);
        Assert.False(board.Spawner.IsScheduled(nameof(BlockShapeSpawner.CheckOnBoardShapeStatus)));
        Assert.False(board.Play.CanExistingBlocksPlaced(board.Spawner.HeldPieces()));
        board.Hub.GameOver();
        board.AwaitWinScreen();
        Assert.False(board.Hub.LoseUI.IsShown);
        Assert.Equal(0, board.Logged("lose"));
    }

    [Fact]
    public void The_stuck_check_waits_for_lines_still_clearing_before_it_calls_a_loss()
    {
        using var board = BoardGame.Dealt();
        // The dot completes column 9 only; the small L fits once the column's last two cells are gone.
        board.SetBoard(BoardGame.FullBut((0, 0), (0, 9), (9, 8)));
        board.SetTray(1, 14, 15);
        board.Drop(board.TrayPiece(0), 0, 9);

        board.Advance(0.1 + 0.25); // past the nominal check, while the column is still clearing
        Assert.True(board.Play.IsClearingLines);
        Assert.False(board.Hub.LoseUI.IsShown);

        board.Advance(1.0);
        Assert.False(board.Play.IsClearingLines);
        Assert.True(board.Play.CanExistingBlocksPlaced(board.Spawner.HeldPieces()));
        Assert.False(board.Hub.LoseUI.IsShown);
        Assert.Equal(0, board.Logged("lose"));
    }

    [Fact]
    public void The_lose_screen_plays_the_level_again_and_the_win_screen_leads_to_the_result()
    {
        using var board = BoardGame.Dealt();
        board.SetBoard(BoardGame.FullBut());
        board.Spawner.CheckOnBoardShapeStatus();
        board.Host.Tap(board.Hub.LoseUI.restartBtn.Owner);
        board.Frame();
        Assert.Equal(("Game", 1), (board.Game.ActiveScene, board.Played("Button")));
        Assert.False(board.Play.blockGrid[0].isFilled); // a fresh board from the layout

        board.Hub.Win();
        board.AwaitWinScreen();
        board.Host.Tap(board.Hub.WinUI.nextBtn.Owner);
        Assert.True(board.Hub.ResultUI.IsShown);
        Assert.False(board.Hub.WinUI.IsShown);
    }
}
