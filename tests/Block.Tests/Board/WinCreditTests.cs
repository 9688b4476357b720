namespace Glimtide.Tests.Board;

/// <summary>A won level is booked once, at the win, however the player leaves the game scene afterwards.</summary>
public sealed class WinCreditTests
{
    /// <summary>Full but (9, 0), with the last target at (9, 5): a dot at (9, 0) clears row 9 and wins.</summary>
    private static string[] OneDotFromTheWin()
    {
        var rows = BoardGame.FullBut((9, 0));
        rows[9] = rows[9][..5] + "#" + rows[9][6..];
        return rows;
    }

    [Theory]
    [InlineData(0.02, "home")]    // the row has not started clearing yet
    [InlineData(0.5, "home")]     // the last target is gone, the win screen not yet up
    [InlineData(0.5, "restart")]
    [InlineData(0.5, "quit")]     // the window is closed: the record on disk holds the win
    [InlineData(1.5, "home")]     // from the win screen itself
    public void Leaving_after_the_last_target_keeps_the_win(double after, string leave)
    {
        using var board = BoardGame.Dealt(levelId: 1, record: d => { d.CoinCount = 5; d.CurIconId = 7; d.MaxLevelId = 2; });
        board.SetBoard(OneDotFromTheWin());
        board.SetTray(1, 1, 1);
        LevelProgressKeeper.Instance.Keep(); // the position before, kept as after any move
        board.Host.WaitForRecordWrites();
        Assert.True(board.Host.SaveGames.Exists(LevelInProgress.Key));
        board.Drop(board.TrayPiece(0), 9, 0);
        board.Advance(after);

        var hub = board.Hub;
        if (leave == "quit")
        {
            board.Host.Quit();
            board.Game.Restart(null);
        }
        else
        {
            hub.SetClick();
            var set = hub.SetUI!;
            board.Host.Tap((leave == "home" ? set.homeBtn : set.restartBtn).Owner);
            board.Frame();
            Assert.Equal(leave == "home" ? GlimtideGame.MenuSceneName : GlimtideGame.GameSceneName, board.Game.ActiveScene);
            board.Advance(2); // whatever the new scene does, nothing is booked twice
        }

        var data = BlockData.Instance;
        Assert.Equal((2, 3), (data.LevelId, data.MaxLevelId));
        Assert.Equal(5 + WinUI.WinCoins + ResultUI.ResultCoins, data.CoinCount);
        Assert.True(data.RoleDatas[7].Unlocked);
        Assert.Equal((7, 0), (data.LastIconId, data.LastPhotoType));
        // The gift stars are part of the win: three steps of four on the first levels.
        Assert.Equal(ResultUI.GiftSteps * ResultUI.StarsPerStep(2), data.GiftStar);
        // Nothing of the won level to carry on (after a restart the next level is the one in progress).
        board.Host.WaitForRecordWrites();
        if (leave != "restart") Assert.False(board.Host.SaveGames.Exists(LevelInProgress.Key));
    }

    [Fact]
    public void The_level_in_progress_goes_only_once_the_record_on_disk_holds_the_win()
    {
        using var board = BoardGame.Dealt(levelId: 1, record: d => { d.CoinCount = 5; d.MaxLevelId = 2; d.IsView = true; });
        board.SetBoard(OneDotFromTheWin());
        board.SetTray(1, 1, 1);
        LevelProgressKeeper.Instance.Keep();
        board.Host.WaitForRecordWrites();
        var store = board.Host.SaveGames;
        int StoredLevel() => store.TryLoad<BlockData>(BlockData.Key, out var r) ? r.LevelId : -1;

        board.Drop(board.TrayPiece(0), 9, 0);
        // A kill at any frame from here finds the level to finish or the win booked, never neither.
        for (int frame = 0; frame < 120; frame++)
        {
            bool levelKept = store.Exists(LevelInProgress.Key);
            Assert.True(levelKept || StoredLevel() == 2, $"frame {frame}: neither the level in progress nor the win is on disk");
            if (!levelKept) break;
            BlockData.Saver.WaitForWrite(); // lets the writes under way land, as time passing would
            board.Host.WaitForRecordWrites();
            board.Frame();
        }
        Assert.False(store.Exists(LevelInProgress.Key));
        Assert.Equal(2, StoredLevel());
    }

    [Fact]
    public void Playing_on_through_the_win_and_result_screens_books_the_win_once()
    {
        using var board = BoardGame.Dealt(levelId: 1, record: d => { d.MaxLevelId = 2; d.IsView = true; });
        board.SetBoard(OneDotFromTheWin());
        board.SetTray(1, 1, 1);
        board.Drop(board.TrayPiece(0), 9, 0);
        board.AwaitWinScreen(afterAMove: true);
        var hub = board.Hub;
        // The bar counts what the player has been shown: the win card's coin, then the result's three.
        Assert.Equal("1", hub.coinText.Value);

        hub.Win(); // a repeated win call books nothing
        board.Host.Tap(hub.WinUI.nextBtn.Owner);
        Assert.True(hub.ResultUI.IsShown);
        Assert.Equal("4", hub.coinText.Value);
        board.Advance(1);
        Assert.Equal((2, 3, 4), (BlockData.Instance.LevelId, BlockData.Instance.MaxLevelId, BlockData.Instance.CoinCount));
    }
}
