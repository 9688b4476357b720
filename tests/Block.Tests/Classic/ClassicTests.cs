/*
 * Plays classic mode in the headless game and checks what the player would see and what the disk
 * would hold. Tests set rows and tray by hand, drop pieces, then read the score, the bar, the tray
 * and the stored files. A test that needs a stored file beforehand launches the game first, writes
 * the file, and only then deals classic on that game, because the scene reads it as it starts. The
 * resume tests leave or quit in the middle of a game, restart, load the scene again and compare.
 * Game time moves only through frames and advances, while records are written in the background
 * and must be waited for before a file is checked.
 */
using System.Numerics;
using Glimtide.Engine.Hosting;
using Glimtide.Tests.Board;

namespace Glimtide.Tests.Classic;

public sealed class ClassicTests
{
    /// <summary>
    /// Looked up on each use, so after a restart it gives the present hub. Reading it before the
    /// menu scene is up throws here instead of failing later on a null.
    /// </summary>
    private static MainUI_System Menu => MainUI_System.Ins ?? throw new InvalidOperationException("no menu hub");

    /// <summary>A scene asked for is loaded at the end of a frame and starts in the next.</summary>
    private static void SceneChange(BoardGame board)
    {
        board.Frame();
        board.Frame();
    }

    /// <summary>
    /// One entry per slot, in slot order, with "-" for an empty one: "1 - -" is a one-cell piece in
    /// the first slot and two used slots. Comparing two of these texts therefore checks the
    /// positions as well as the shapes.
    /// </summary>
    private static string Tray(BoardGame board) => string.Join(" ", board.Spawner.ShapeContainers.Select(s => board.PieceIn(s)?.ShapeID.ToString() ?? "-"));

    // As a kill now would leave it: the writes already handed to the background have landed by then.
    private static bool InProgressStored(BoardGame board)
    {
        // Without the wait the answer would depend on how far the background writer had come. This
        // matters both for a file that should be there after a move and for one that should be
        // gone after the game ends.
        board.Host.WaitForRecordWrites();
        return board.Host.SaveGames.Exists(ClassicInProgress.Key);
    }

    /// <summary>
    /// Goes in through the home screen's button rather than loading the scene directly, so the
    /// button's wiring is covered too.
    /// </summary>
    [Fact]
    public void Classic_on_the_home_screen_opens_an_empty_board_with_a_dealt_tray_the_free_re_deal_and_no_level_bar()
    {
        using var game = TestGame.Launch("Load", BoardGame.RegisterSounds);
        // A new player: the level game would deal its first-level squares here.
        Assert.Equal(0, BlockData.Instance.LevelId);
        game.Host.Scenes.LoadNow(GlimtideGame.MenuSceneName);
        game.Frame();
        game.Host.Tap(Menu.HomeUI.Owner.Find("HomeRow/classicBtn")!);
        game.Frame();
        game.Frame();
        Assert.Equal(GlimtideGame.ClassicSceneName, game.ActiveScene);
        // Runs past the deal and the stuck check that follows it, with 0.05 to spare, so the
        // assertions look at a settled board.
        game.Advance(BoardGame.DealTime + BlockShapeSpawner.StuckCheckDelay + 0.05);

        var play = GamePlay.Instance;
        Assert.NotNull(play.classic);
        Assert.Equal(0, play.boardModel.TargetsLeft);
        Assert.All(play.blockGrid, cell => Assert.False(cell.isFilled));
        var tray = BlockShapeSpawner.Instance.ShapeContainers.Select(s => s.GetChild(0).GetComponent<ShapeInfo>()!.ShapeID).ToArray();
        Assert.Equal(3, tray.Length);
        // A classic deal may contain the first-level shape. Only a tray made of nothing else would
        // show that the level's opening deal had been used.
        Assert.False(tray.All(id => id == BlockShapeSpawner.FirstLevelShapeId), string.Join(",", tray));
        Assert.Null(GameUI_System.Ins);
        // Classic keeps its own game: the scene has no level keeper for it to skip.
        Assert.IsType<ClassicMode>(play.mode);
        Assert.Null(game.Host.FindObjectOfType<LevelProgressKeeper>());
        Assert.Equal(ClassicGame.RedealsPerGame, DynamicBlockData.RotationsLeft);
        Assert.Equal(("0", "Best 0", "1"), (play.classic!.scoreText.Value, play.classic.bestText.Value, play.classic.redealText.Value));
    }

    [Fact]
    public void Classics_settings_button_opens_the_settings_over_the_board_and_the_back_key_closes_them()
    {
        using var game = TestGame.Launch("Load", BoardGame.RegisterSounds);
        game.Host.Scenes.LoadNow(GlimtideGame.ClassicSceneName);
        game.Advance(BoardGame.DealTime + 0.1);
        var classic = GamePlay.Instance.classic!;
        Assert.NotNull(classic.setBtn);

        game.Host.Tap(classic.setBtn.Owner);
        var set = classic.setUI!;
        Assert.True(set.IsShown);
        Assert.False(set.gamemodel.ActiveSelf); // the level's home and restart are not classic's
        Assert.Equal(GlimtideGame.ClassicSceneName, game.ActiveScene);

        // The key must reach the settings window and stop there. The scene is checked again
        // afterwards because the same key leads to the menu once a game is over.
        game.Host.PressKey(Engine.Input.Key.Escape);
        game.Frame();
        Assert.False(set.IsShown);
        Assert.Equal(GlimtideGame.ClassicSceneName, game.ActiveScene);
    }

    [Fact]
    public void Placements_score_count_up_on_the_bar_call_out_a_combo_and_burst_the_cleared_line()
    {
        using var board = BoardGame.DealtClassic();
        var classic = board.Classic;
        board.SetBoard(
            "xxxxxxxx..",
            "xxxxxxxx..",
            "..........",
            "..........",
            "..........",
            "..........",
            "..........",
            "..........",
            "..........",
            "..........");
        // TrayPiece(0) is the first piece still in the tray, not the first slot, so the three
        // drops below use shapes 2, 2 and 1 in turn. Shape 2 fills the two-cell gap at the end of
        // a row.
        board.SetTray(2, 2, 1);

        board.Drop(board.TrayPiece(0), 0, 8);      // clears row 0: 2 cells + 10
        Assert.Equal(12, classic.Score.Score);
        // At least one spark for each of the ten cells in the cleared row.
        Assert.True(classic.burstLayer.ChildCount >= 10);
        Assert.False(classic.callout.Owner.ActiveSelf);
        board.Frame();
        // The bar counts up rather than jumping.
        Assert.InRange(classic.ShownScore, 1, 11);
        // Gives the cleared row time to go before the next drop. The wait does not break the
        // combo; only a placement that clears nothing does.
        board.Advance(0.6);

        board.Drop(board.TrayPiece(0), 1, 8);      // clears row 1 straight after: 2 + 10 x 2
        Assert.Equal(34, classic.Score.Score);
        Assert.True(classic.callout.Owner.ActiveSelf);
        Assert.Equal("Combo x2!", classic.callout.Value);
        // Long enough for three things to finish: the bar reaching 34, the callout hiding and the
        // sparks fading.
        board.Advance(1.5);
        Assert.Equal("34", classic.scoreText.Value);
        Assert.Equal("Best 34", classic.bestText.Value);
        Assert.False(classic.callout.Owner.ActiveSelf);
        Assert.DoesNotContain(classic.burstLayer.Children, spark => spark.ActiveSelf); // faded, kept for the next line

        board.Drop(board.TrayPiece(0), 5, 5);      // clears nothing: the combo ends
        Assert.Equal((35, 0), (classic.Score.Score, classic.Score.Combo));
    }

    /// <summary>
    /// Both cases must end alike, since the game is stored after each move and not only on the way
    /// out.
    /// </summary>
    [Theory]
    [InlineData(true)]  // quit
    [InlineData(false)] // killed: the file written after the move is all there is
    public void A_game_in_progress_carries_on_from_the_home_screen_as_it_was_left(bool quit)
    {
        using var board = BoardGame.DealtClassic();
        board.SetBoard("xxxxxxxx..");
        board.SetTray(2, 4, 5);
        board.Drop(board.TrayPiece(0), 0, 8);
        board.AwaitRest();
        board.Drop(board.TrayPiece(0), 6, 3);
        board.AwaitRest();
        // Parks the last piece in the holding slot. This is not a placement, so score and count
        // stay as they were, but the piece has to come back in that slot.
        board.DropAt(board.TrayPiece(0), HeadlessHost.LayoutPointOf(board.HoldingSlot));
        board.AwaitRest();
        var classic = board.Classic;
        var picture = string.Join("|", board.Picture());
        var tray = Tray(board);
        int held = board.PieceIn(board.HoldingSlot)!.ShapeID;
        // Two cells and a line give 12, then shape 4 adds its three cells: 15 points, two
        // placements, one line.
        Assert.Equal((15, 2, 1), (classic.Score.Score, classic.Score.Placements, classic.Score.LinesCleared));
        // Checked before the quit, because the killed case has nothing else to resume from.
        Assert.True(InProgressStored(board));

        if (quit) board.Host.Quit();
        board.Game.Restart();
        board.Host.Scenes.LoadNow(GlimtideGame.MenuSceneName);
        board.Frame();
        Menu.HomeUI.classicBtn!.Click();
        SceneChange(board);
        board.Advance(BoardGame.DealTime + BlockShapeSpawner.StuckCheckDelay + 0.1);

        // Fetched again: the instance from before the restart belongs to the scene that is gone.
        classic = board.Classic;
        Assert.True(classic.Resumed);
        Assert.Equal(picture, string.Join("|", board.Picture()));
        Assert.Equal(tray, Tray(board));
        Assert.Equal(held, board.PieceIn(board.HoldingSlot)!.ShapeID);
        Assert.Equal((15, 2, 1, "15"), (classic.Score.Score, classic.Score.Placements, classic.Score.LinesCleared, classic.scoreText.Value));
        // The re-deal was not used before leaving, so it must still be there.
        Assert.Equal(1, DynamicBlockData.RotationsLeft);
        // The level's own store is left alone.
        Assert.False(board.Host.SaveGames.Exists(LevelInProgress.Key));
    }

    [Theory]
    [InlineData(false)] // the home button the frame after the release, while the row clears
    [InlineData(true)]  // the window closed then
    public void Leaving_while_a_placements_lines_clear_keeps_the_move(bool quit)
    {
        using var board = BoardGame.DealtClassic();
        board.SetBoard("xxxxxxxx..", "x");
        board.SetTray(2, 1);
        board.Drop(board.TrayPiece(0), 0, 8);
        // Makes sure the test leaves in the middle of the move. If the clear had already finished,
        // the rest would pass without testing anything.
        Assert.True(board.Play.IsRefillPending);
        if (quit) board.Host.Quit();
        else
        {
            board.Classic.homeBtn.Click();
            board.Frame();
        }

        board.Game.Restart();
        board.Host.Scenes.LoadNow(GlimtideGame.ClassicSceneName);
        board.Frame();
        board.Advance(BoardGame.DealTime + BlockShapeSpawner.StuckCheckDelay + 0.1);
        Assert.True(board.Classic.Resumed);
        // 2 cells + 10 for the line, counted once: the resumed game neither loses the move nor
        // scores it again.
        Assert.Equal((12, 1, 1), (board.Classic.Score.Score, board.Classic.Score.Placements, board.Classic.Score.LinesCleared));
        // The row is gone; the one-cell piece left in the tray is still there, and nothing was dealt over it.
        Assert.Equal(["..........", "x........."], board.Picture().Take(2));
        Assert.Equal("1 - -", Tray(board));
    }

    [Fact]
    public void Leaving_while_the_re_deal_deals_keeps_the_new_tray_and_the_re_deal_spent()
    {
        using var board = BoardGame.DealtClassic();
        board.SetTray(2, 4, 5);
        // Puts the old tray on disk first. If the re-deal itself were not stored, the restart
        // would bring back "2 4 5" with the re-deal unspent.
        board.Classic.Keep();
        // Fixes the shapes the next deal hands out, so the tray after the restart can be compared
        // exactly.
        board.Spawner.shapeQueue = [15, 9, 10];
        board.Classic.Redeal();
        // Only a short step, so that home is pressed while the new pieces are still being dealt.
        board.Advance(0.1);
        board.Classic.homeBtn.Click();
        board.Frame();

        board.Game.Restart();
        board.Host.Scenes.LoadNow(GlimtideGame.ClassicSceneName);
        board.Frame();
        board.Advance(BoardGame.DealTime + 0.3);
        Assert.Equal("15 9 10", Tray(board));
        Assert.Equal(0, DynamicBlockData.RotationsLeft);
    }

    [Fact]
    public void A_game_file_in_the_shape_players_already_have_carries_on()
    {
        using var game = TestGame.Launch("Load", BoardGame.RegisterSounds);
        // Cells are stored row by row, so index 11 is 1 x 10 + 1: row 1, column 1. Only that cell
        // is filled, with sprite 4, which shows up if rows and columns get swapped or shifted by
        // one.
        string filled = string.Join(",", Enumerable.Range(0, 100).Select(i => i == 11 ? "true" : "false"));
        string sprites = string.Join(",", Enumerable.Range(0, 100).Select(i => i == 11 ? "4" : "-1"));
        // Written out as text instead of being saved from a ClassicInProgress. A renamed or
        // reshaped property would still survive a save and load by the same class, but it fails
        // here. RedealsLeft is 0 because a fresh game starts with 1, so the value can only have
        // come from the file.
        File.WriteAllText(game.Host.SaveGames.PathOf(ClassicInProgress.Key),
            $$"""{"Rows":10,"Columns":10,"Filled":[{{filled}}],"Sprite":[{{sprites}}],"Tray":[{"ShapeId":2,"SpriteId":2},{"ShapeId":1,"SpriteId":1},null],"Held":null,"Score":40,"Combo":1,"Placements":3,"LinesCleared":1,"RedealsLeft":0}""");
        using var board = BoardGame.DealtClassic(onGame: game);

        Assert.True(board.Classic.Resumed);
        Assert.Equal((40, 1, 3, 1), (board.Classic.Score.Score, board.Classic.Score.Combo, board.Classic.Score.Placements, board.Classic.Score.LinesCleared));
        Assert.Equal(["..........", ".x........"], board.Picture().Take(2));
        Assert.Equal(4, board.Play.boardModel.SpriteId(1, 1));
        Assert.Equal("2 1 -", Tray(board));
        Assert.Equal(0, DynamicBlockData.RotationsLeft);
    }

    [Fact]
    public void A_damaged_game_file_is_moved_aside_logged_and_a_fresh_game_starts()
    {
        using var game = TestGame.Launch("Load", BoardGame.RegisterSounds);
        var path = game.Host.SaveGames.PathOf(ClassicInProgress.Key);
        // The text breaks off inside an array, so it cannot be parsed at all.
        File.WriteAllText(path, "{\"Rows\": 10, \"Columns\": 10, \"Filled\": [tru");
        using var board = BoardGame.DealtClassic(onGame: game);

        Assert.False(board.Classic.Resumed);
        Assert.All(board.Play.blockGrid, cell => Assert.False(cell.isFilled));
        // Looks for any other file whose name starts with the key, so the test holds whatever
        // ending the moved file gets. The damaged text must be kept, not deleted.
        Assert.Contains(Directory.GetFiles(Path.GetDirectoryName(path)!, ClassicInProgress.Key + "*"), f => f != path);
        Assert.Contains(board.LogLines, l => l.Contains(ClassicInProgress.Key, StringComparison.Ordinal));
    }

    [Theory]
    [InlineData("a completed row", "x")]
    [InlineData("an unknown picture", "?")]
    public void A_game_file_that_does_not_fit_the_board_is_moved_aside(string name, string fill)
    {
        using var game = TestGame.Launch("Load", BoardGame.RegisterSounds);
        // Well-formed and valid up to here: an empty 10 x 10 board with an empty tray. The one
        // fault comes from the loop below, so a refusal can have no other cause.
        var stored = new ClassicInProgress
        {
            Rows = 10, Columns = 10, Filled = new bool[100], Sprite = Enumerable.Repeat(BoardModel.NoSprite, 100).ToArray(),
            Tray = [null, null, null], Score = 50, RedealsLeft = 1,
        };
        // "x" fills all ten cells of row 0, a row that play would have cleared. "?" fills one cell
        // with sprite 999.
        for (int c = 0; c < (fill == "x" ? 10 : 1); c++) (stored.Filled[c], stored.Sprite[c]) = (true, fill == "x" ? 1 : 999);
        game.Host.SaveGames.Save(ClassicInProgress.Key, stored);
        using var board = BoardGame.DealtClassic(onGame: game);

        Assert.False(board.Classic.Resumed, name);
        // The file holds 50, so 0 shows that nothing of it was taken over, not even the parts that
        // were fine.
        Assert.Equal(0, board.Classic.Score.Score);
        Assert.False(board.Play.boardModel.IsFilled(0, 0), name);
    }

    /// <summary>An otherwise full board with one empty cell, and a tray of pieces that cannot fill it.</summary>
    private static void Stuck(BoardGame board)
    {
        // The single gap takes one cell and each of the three pieces needs more, so neither the
        // tray nor a re-deal of big pieces can help.
        board.SetBoard(BoardGame.FullBut((4, 4)));
        board.SetTray(15, 9, 2);
        // Setting the board by hand is not a placement, so the spawner is called directly and
        // given time to notice that nothing fits.
        board.Spawner.FillShapeContainer();
        board.Advance(0.25);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Stuck_with_the_re_deal_left_asks_for_it_and_stuck_after_it_ends_the_game_with_the_score_best_and_top_ten(bool homeByBackKey)
    {
        using var game = TestGame.Launch("Load", BoardGame.RegisterSounds);
        var earlier = new ClassicScores();
        // A stored 5 gives the bar a best to start from and gives the finished game something to
        // beat.
        earlier.Add(new ClassicEntry { Score = 5, Lines = 0, Date = new DateTime(2025, 3, 4) });
        game.Host.SaveGames.Save(ClassicScores.Key, earlier);
        using var board = BoardGame.DealtClassic(onGame: game);
        var classic = board.Classic;
        Assert.Equal("Best 5", classic.bestText.Value);
        board.SetBoard("xxxxxxxx..");
        board.SetTray(2);
        board.Drop(board.TrayPiece(0), 0, 8);
        board.AwaitRest();
        int score = classic.Score.Score;
        Assert.Equal(12, score);

        Stuck(board);
        Assert.False(classic.overUI.IsShown);
        Assert.Equal(ClassicGame.NothingFitsTip, classic.callout.Value);
        // While the re-deal is left the game can still go on, so its file stays. It has to be gone
        // once the game is over, as checked further down.
        Assert.True(InProgressStored(board));

        // The 3 x 3 and the bars come back after the re-deal: nothing fits, the game is over.
        board.Spawner.shapeQueue = [15, 9, 10];
        board.Host.PressKey(Engine.Input.Key.R);
        board.AwaitRest();

        Assert.Equal(0, DynamicBlockData.RotationsLeft);
        Assert.True(classic.IsOver);
        Assert.True(classic.overUI.IsShown);
        var shown = classic.overUI.Shown!;
        // Rank counts from zero: 12 beats the stored 5 and takes place 0. The best shown already
        // includes this game.
        Assert.Equal((score, score, true, 0), (shown.Score, shown.Best, shown.NewBest, shown.Rank));
        Assert.Equal(("12", "Best 12"), (classic.overUI.scoreText.Value, classic.overUI.bestText.Value));
        Assert.True(classic.overUI.newBestText.Owner.ActiveSelf);
        // Taken from the host's clock, the one the game runs on, and not from the machine's.
        var today = board.Host.WallTime.GetLocalNow().DateTime.ToString("yyyy-MM-dd");
        Assert.EndsWith(today, classic.overUI.topLines[0].Value);
        Assert.Contains("12", classic.overUI.topLines[0].Value);
        Assert.EndsWith("2025-03-04", classic.overUI.topLines[1].Value);
        Assert.Equal("", classic.overUI.topLines[2].Value);
        Assert.False(InProgressStored(board));
        Assert.True(board.Host.SaveGames.TryLoad<ClassicScores>(ClassicScores.Key, out var stored));
        Assert.Equal([12, 5], stored.Top.Select(e => e.Score));

        // Play again: a fresh game with the new best in the bar.
        board.Host.Tap(classic.overUI.againBtn.Owner);
        SceneChange(board);
        board.Advance(BoardGame.DealTime + 0.3);
        Assert.Equal(GlimtideGame.ClassicSceneName, board.Game.ActiveScene);
        Assert.False(board.Classic.Resumed);
        Assert.Equal(("0", "Best 12"), (board.Classic.scoreText.Value, board.Classic.bestText.Value));

        // A lower score is no new best, and Home (or the back key: the game is over) goes to the menu.
        Stuck(board);
        board.Spawner.shapeQueue = [15, 9, 10];
        // No piece was placed in this second game, so it ends with 0 points. That ranks below 12
        // and 5, at place 2, and leaves the best at 12.
        board.Classic.Redeal();
        board.AwaitRest();
        var second = board.Classic.overUI.Shown!;
        Assert.Equal((0, 12, false, 2), (second.Score, second.Best, second.NewBest, second.Rank));
        Assert.False(board.Classic.overUI.newBestText.Owner.ActiveSelf);
        if (homeByBackKey) board.Host.PressKey(Engine.Input.Key.Escape);
        else board.Host.Tap(board.Classic.overUI.homeBtn.Owner);
        SceneChange(board);
        Assert.Equal(GlimtideGame.MenuSceneName, board.Game.ActiveScene);
    }

    [Fact]
    public void Every_twenty_classic_lines_give_a_gift_star_and_the_levels_economy_is_left_alone()
    {
        using var game = TestGame.Launch("Load", BoardGame.RegisterSounds);
        // Lines toward a star carry over from game to game; with 18 stored, two more complete the
        // twenty.
        game.Host.SaveGames.Save(ClassicScores.Key, new ClassicScores { LinesTowardStar = 18 });
        var data = BlockData.Instance;
        (data.GiftStar, data.CoinCount, data.LevelId) = (3, 40, 6);
        using var board = BoardGame.DealtClassic(onGame: game);

        // Two lines at once reach twenty.
        board.SetBoard(
            "xxxxxxxx..",
            "xxxxxxxx..");
        // Shape 7 fills the gap in both rows, so one drop clears two lines: 18 + 2 = 20 gives one
        // star, 3 becomes 4, and nothing is left over. Coins and level must not move.
        board.SetTray(7);
        board.Drop(board.TrayPiece(0), 0, 8);
        board.AwaitRest();

        Assert.Equal(2, board.Classic.Score.LinesCleared);
        Assert.Equal((4, 40, 6), (data.GiftStar, data.CoinCount, data.LevelId));
        // A gain: the record is written at the end of that frame.
        BlockData.Saver.WaitForWrite();
        // The star sits in the player's record and the lines in the classic scores. Both waits are
        // needed before the two files are read back.
        board.Host.WaitForRecordWrites();
        Assert.True(board.Host.SaveGames.TryLoad<BlockData>(BlockData.Key, out var saved));
        Assert.Equal(4, saved.GiftStar);
        Assert.True(board.Host.SaveGames.TryLoad<ClassicScores>(ClassicScores.Key, out var scores));
        Assert.Equal(0, scores.LinesTowardStar);

        // One more line counts toward the next star, once, however often the move is stored.
        board.SetBoard("xxxxxxxx..");
        board.SetTray(2);
        board.Drop(board.TrayPiece(0), 0, 8);
        board.AwaitRest();
        // Stores the same move twice more. If each store added the move's line again, the count
        // would be 3 and not 1.
        board.Classic.Keep();
        board.Classic.Keep();
        board.Host.WaitForRecordWrites();
        Assert.True(board.Host.SaveGames.TryLoad(ClassicScores.Key, out scores));
        Assert.Equal((1, 4), (scores.LinesTowardStar, data.GiftStar));
    }
}
