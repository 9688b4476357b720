/*
 * Checks that a level in progress is stored after each move and carried on exactly after a quit, a
 * kill or a trip to the menu. The same state is read two ways into one record type: OnScreen takes
 * it from the running board, InFile from the stored LevelInProgress, so a single equality covers
 * cells, pictures, tray, held piece and counters. PlayedLevel prepares a level with a placement, a
 * park and a re-deal behind it. Writes land in the background, so the helpers wait for them before
 * they look at the disk. The later tests cover removal of the stored level and damaged files.
 */
using System.Text.Json.Nodes;
using Glimtide.Engine.Hosting;
using Glimtide.Engine.UI;

namespace Glimtide.Tests.Board;

public sealed class ResumeTests
{
    // Two targets far apart, so that no move of these tests wins by accident.
    private static readonly string[] Layout = Enumerable.Range(0, 10).Select(r => r == 0 ? "#........." : r == 9 ? ".........#" : "..........").ToArray();

    /// <summary>What a player sees of a level, as read from the scene or from the stored file.</summary>
    private sealed record Seen(string Board, string Sprites, string Tray, string Held, int Rotations, int Targets);

    /// <summary>
    /// Gives the shape id and the name of the picture on the piece's first block. The text must
    /// keep the form of the overload for stored pieces, since the two are compared as strings.
    /// </summary>
    private static string PieceText(ShapeInfo? piece) =>
        piece == null ? "-" : $"{piece.ShapeID}:{piece.Owner.GetChild(0).GetComponent<Image>()!.Sprite!.Name}";

    /// <summary>
    /// An empty slot reads as a dash here too, so gaps in the tray are compared along with the
    /// pieces.
    /// </summary>
    private static string PieceText(StoredPiece? piece) => piece == null ? "-" : $"{piece.ShapeId}:{piece.SpriteId}";

    /// <summary>
    /// Reads the state from the running board, and first checks that the two counters on screen
    /// agree with the game's data, so every comparison made through it covers those labels as well.
    /// </summary>
    private static Seen OnScreen(BoardGame board)
    {
        var model = board.Play.boardModel;
        Assert.Equal(DynamicBlockData.TargetsLeft.ToString(), board.Hub.blockText.Value);
        Assert.Equal(DynamicBlockData.RotationsLeft.ToString(), board.Hub.randomText.Value);
        return new Seen(
            string.Join("|", board.Picture()),
            string.Join(",", Enumerable.Range(0, model.CellCount).Select(i => model.SpriteId(i / model.Columns, i % model.Columns))),
            string.Join(" ", board.Spawner.ShapeContainers.Select(s => PieceText(board.PieceIn(s)))),
            PieceText(board.PieceIn(board.HoldingSlot)),
            DynamicBlockData.RotationsLeft,
            DynamicBlockData.TargetsLeft);
    }

    /// <summary>
    /// Rebuilds the board picture from flat arrays laid out row by row: with ten columns, row 2,
    /// column 3 is index 23. The target test comes first because a target cell is filled too and
    /// would otherwise read as an x.
    /// </summary>
    private static Seen InFile(LevelInProgress level) => new(
        string.Join("|", Enumerable.Range(0, level.Rows).Select(r => new string(Enumerable.Range(0, level.Columns)
            .Select(c => r * level.Columns + c).Select(i => level.Target[i] ? '#' : level.Filled[i] ? 'x' : '.').ToArray()))),
        string.Join(",", level.Sprite),
        string.Join(" ", level.Tray.Select(PieceText)),
        PieceText(level.Held),
        level.RotationsLeft,
        level.TargetsLeft);

    /// <summary>The level's own layout in the scene now loaded, as a board picture.</summary>
    private static string LayoutPicture(int levelId) => string.Join("|", LevelDataManager.Instance.LayoutFor(levelId).gridCells
        .Chunk(GameScene.Columns).Select(row => new string(row.Select(c => c.isFilled ? '#' : '.').ToArray())));

    // What a kill now would leave: the writes already handed to the background have landed by then.
    private static bool IsStored(BoardGame board)
    {
        board.Host.WaitForRecordWrites();
        return board.Host.SaveGames.Exists(LevelInProgress.Key);
    }

    /// <summary>
    /// Reads the level back from disk, not from memory, and fails the test if nothing loads.
    /// </summary>
    private static Seen StoredOf(BoardGame board)
    {
        board.Host.WaitForRecordWrites();
        Assert.True(board.Host.SaveGames.TryLoad<LevelInProgress>(LevelInProgress.Key, out var level));
        return InFile(level);
    }

    /// <summary>
    /// Looked up on each use, so after a scene change it gives the hub of the menu now loaded; with
    /// no menu it throws at once.
    /// </summary>
    private static MainUI_System Menu => MainUI_System.Ins ?? throw new InvalidOperationException("no menu hub");

    private static void OpenMenu(BoardGame board)
    {
        board.Host.Scenes.LoadNow(GlimtideGame.MenuSceneName);
        board.Frame();
    }

    /// <summary>A scene asked for is loaded at the end of a frame and starts in the next.</summary>
    private static void SceneChange(BoardGame board)
    {
        board.Frame();
        board.Frame();
    }

    /// <summary>
    /// Level <paramref name="levelId"/> with a photo chosen after the record was last written (as the
    /// photo choice leaves it) and a bonus re-deal taken into the level: a placement, a parked piece
    /// and a re-deal played, all settled.
    /// </summary>
    private static BoardGame PlayedLevel(int levelId)
    {
        var board = BoardGame.Dealt(levelId, layout: Layout, record: data =>
        {
            // Saved before the photo is chosen, so the record on disk holds the bonus but not the
            // choice; only the stored level can bring the photo back after a kill.
            data.RandomProp = 2;
            data.SaveData();
            (data.CurIconId, data.PhotoType) = (7, 1);
        });
        // Shape 7 is placed, shape 2 moves up and is parked, and the re-deal then replaces what is
        // left. That is why the tests expect shape 2 in the holding slot.
        board.SetTray(7, 2, 4);
        board.Drop(board.TrayPiece(0), 4, 4);
        // The tray has to close up first, so that slot 0 shows the next piece when the following
        // line takes it.
        board.AwaitRest();
        board.DropAt(board.TrayPiece(0), HeadlessHost.LayoutPointOf(board.HoldingSlot));
        board.AwaitRest();
        board.Hub.RandomClick();
        board.Advance(0.8);
        return board;
    }

    [Theory]
    [InlineData(0, false)] // killed: the first level's own tray must not come back
    [InlineData(4, true)]  // quit: a special level goes on with no photo choice
    public void Play_on_the_home_screen_carries_the_level_on_exactly_as_it_was_left(int levelId, bool quit)
    {
        using var board = PlayedLevel(levelId);
        var left = OnScreen(board);
        Assert.Equal((4, 2, "2:2"), (left.Rotations, left.Targets, left.Held)); // 2 + 3 re-deals, one used
        // The file must already match before any quit, since the killed case has nothing else to
        // go on.
        Assert.Equal(left, StoredOf(board));

        if (quit) board.Host.Quit();
        board.Game.Restart();
        OpenMenu(board);
        // Level ids count from 0 and the labels from 1, so id 4 reads as level 5.
        Assert.Equal($"Continue level {levelId + 1}", Menu.HomeUI.playText.Value);
        Assert.Equal((levelId + 1).ToString(), Menu.levelText.Value);

        Menu.HomeUI.playBtn.Click();
        SceneChange(board);
        Assert.Equal(GlimtideGame.GameSceneName, board.Game.ActiveScene);
        // Compared as soon as the scene starts, then again after the time in which a first deal or
        // a stuck check could have changed it.
        Assert.Equal(left, OnScreen(board));

        // Past the first deal and the stuck check: nothing dealt over it, no bonus taken again.
        board.Advance(BoardGame.DealTime + BlockShapeSpawner.StuckCheckDelay + 0.1);
        Assert.Equal(left, OnScreen(board));
        // A deal laid over the restored tray would leave a second piece in a slot.
        Assert.All(board.Spawner.ShapeContainers, slot => Assert.Equal(1, slot.ChildCount));
        Assert.False(board.Hub.LoseUI.IsShown);
        var data = BlockData.Instance;
        // The bonus went into the level when it began, so the record must still show 0; otherwise
        // each return would add re-deals.
        Assert.Equal((levelId, 7, 1, 0), (data.LevelId, data.CurIconId, data.PhotoType, data.RandomProp));
        Assert.Equal(left, StoredOf(board));
    }

    [Fact]
    public void A_level_whose_writes_fail_is_still_carried_on_in_the_session_that_played_it()
    {
        using var board = PlayedLevel(3);
        // The file's place taken by a folder: no write of the level lands from here on.
        var path = board.Host.SaveGames.PathOf(LevelInProgress.Key);
        // Waits for writes under way, so that none of them puts the file back between the delete
        // and the new folder.
        board.Host.WaitForRecordWrites();
        File.Delete(path);
        Directory.CreateDirectory(path);
        board.SetTray(1, 1, 1);
        board.Drop(board.TrayPiece(1), 7, 2);
        board.AwaitRest();
        var left = OnScreen(board);
        board.Host.WaitForRecordWrites();
        // Proves that the last move did not reach the disk, so what is carried on below has to
        // come from memory.
        Assert.Contains(board.LogLines, l => l.Contains($"save '{LevelInProgress.Key}': write failed"));

        // The game is not restarted here: the level survives only within the session that played
        // it.
        board.Hub.SetUI!.Show("1");
        board.Hub.SetUI.homeBtn.Click();
        SceneChange(board);
        Assert.Equal("Continue level 4", Menu.HomeUI.playText.Value);
        Menu.HomeUI.playBtn.Click();
        SceneChange(board);
        Assert.Equal(left, OnScreen(board));
        // The folder still stands in the file's place, so no later write has replaced it.
        Assert.True(Directory.Exists(path));
    }

    [Fact]
    public void Every_move_is_stored_at_once_as_the_model_decided_it_lines_cleared_while_the_cells_still_show_them()
    {
        using var board = BoardGame.Dealt(layout: Layout);
        // Column 9 lacks its top cell; the target under it goes with the column.
        board.SetBoard(Enumerable.Range(0, 10).Select(r => r == 0 ? "#........." : r == 9 ? ".........#" : ".........x").ToArray());
        // Two dots and a bar of two cells: the first dot lands in the open, the second completes
        // column 9, and the bar follows while that column is still on screen.
        board.SetTray(1, 1, 2);
        board.Drop(board.TrayPiece(0), 5, 5);
        // Read straight after the drop and compared with the scene only half a second later, when
        // the scene has caught up.
        var first = StoredOf(board);
        board.Advance(0.5);
        Assert.Equal(OnScreen(board), first);

        // The second drop comes before the first one's line check: both are stored as they land.
        board.Drop(board.TrayPiece(0), 0, 9);
        var second = StoredOf(board);
        // Column 9 took the target at (9, 9) with it, which leaves the one at (0, 0).
        Assert.Equal(1, second.Targets);
        Assert.Equal("#.........|..........|..........|..........|..........|.....x....|..........|..........|..........|..........", second.Board);
        // Written while the column is still on screen.
        Assert.Contains(Enumerable.Range(1, 9), r => board.Cell(r, 9).isFilled);
        // The scene has not moved its tray up yet, so the bar is still found in slot 1 although a
        // dot has just been played from slot 0.
        board.Drop(board.TrayPiece(1), 7, 2, steps: 2);
        Assert.Equal("#.........|..........|..........|..........|..........|.....x....|..........|..xx......|..........|..........", StoredOf(board).Board);
        board.Advance(0.5);
        Assert.Equal(OnScreen(board), StoredOf(board));
    }

    [Fact]
    public void A_park_and_a_re_deal_are_stored_at_once()
    {
        using var board = BoardGame.Dealt(layout: Layout);
        board.SetTray(8, 1, 2);
        board.DropAt(board.TrayPiece(0), HeadlessHost.LayoutPointOf(board.HoldingSlot));
        var parked = StoredOf(board);
        // The pieces move up when one is parked, so the gap is at the end of the stored tray.
        Assert.Equal(("8:9", "1:1 2:2 -"), (parked.Held, parked.Tray)); // each template's own picture

        // A placement, then a re-deal before the placement's refill is shown: the store has the re-deal's tray at once.
        board.Drop(board.TrayPiece(0), 5, 5);
        board.Hub.RandomClick();
        var dealt = StoredOf(board);
        // The re-deal costs one use, leaves the held piece alone and fills the whole tray,
        // including the slots the park and the placement had emptied.
        Assert.Equal(parked.Rotations - 1, dealt.Rotations);
        Assert.Equal(parked.Held, dealt.Held);
        Assert.DoesNotContain("-", dealt.Tray.Split(' '));
        board.Advance(0.6);
        Assert.Equal(OnScreen(board), dealt);
    }

    [Fact]
    public void Winning_removes_the_stored_level_for_good_and_home_offers_a_new_one()
    {
        using var board = BoardGame.Dealt(levelId: 2, layout: Layout);
        // Replaces the layout's two targets with one in a row that lacks a single cell, so one dot
        // can win.
        board.SetBoard("#xxxxxxxx.");
        board.SetTray(1, 1);
        // A harmless move first, so that a stored level exists; otherwise its absence after the
        // win would prove nothing.
        board.Drop(board.TrayPiece(1), 5, 5);
        board.AwaitRest();
        Assert.True(IsStored(board));

        board.Drop(board.TrayPiece(0), 0, 9);
        board.AdvanceUntil(() => board.Hub.isWin, 5);
        // It goes once the record holding the win is on disk.
        board.Host.SettleBackground(() => !BlockData.Saver.IsPending);
        board.Frame();
        Assert.False(IsStored(board));
        // Anything still running after the win could store the level again, so the check is
        // repeated once that time has passed.
        board.Advance(2.0); // the win screen, and whatever refill and check was still to run
        Assert.False(IsStored(board));

        board.Host.Quit();
        board.Game.Restart();
        OpenMenu(board);
        Assert.Equal(HomeUI.PlayLabel, Menu.HomeUI.playText.Value);
        Menu.HomeUI.playBtn.Click();
        // With nothing to carry on, the play button leads to the choice of levels instead of
        // straight into the game.
        Assert.True(Menu.LevelSelectUI.IsShown);
    }

    /// <summary>
    /// The ways out of a running level that the theory below tries; each one is played through its
    /// own screen and button.
    /// </summary>
    public enum Leave { SettingsRestart, LoseRestart, LoseRevive, SettingsHome }

    [Theory]
    [InlineData(Leave.SettingsRestart)]
    [InlineData(Leave.LoseRestart)]
    [InlineData(Leave.LoseRevive)]
    [InlineData(Leave.SettingsHome)]
    public void Playing_the_level_again_removes_it_and_going_home_or_a_revive_keeps_it(Leave leave)
    {
        using var board = PlayedLevel(3);
        var left = OnScreen(board);
        var hub = board.Hub;
        switch (leave)
        {
            // The screen is shown before its button is clicked, as a player would reach it.
            case Leave.SettingsRestart: hub.SetUI!.Show("1"); hub.SetUI.restartBtn.Click(); break;
            case Leave.LoseRestart: hub.LoseUI.Show(); hub.LoseUI.restartBtn.Click(); break;
            case Leave.LoseRevive: hub.LoseUI.Show(); hub.LoseUI.revivalBtn.Click(); break;
            case Leave.SettingsHome: hub.SetUI!.Show("1"); hub.SetUI.homeBtn.Click(); break;
        }
        // The revive plays on on this board: the level stays stored, now with the revive spent.
        if (leave == Leave.LoseRevive)
        {
            board.Advance(0.5);
            Assert.True(IsStored(board));
            board.Host.WaitForRecordWrites();
            Assert.True(board.Host.SaveGames.TryLoad<LevelInProgress>(LevelInProgress.Key, out var kept));
            Assert.True(kept.ReviveUsed);
            return;
        }
        bool home = leave == Leave.SettingsHome;
        // Checked before the scene changes, because a restarted level is stored again as soon as
        // it is dealt, which would hide a missing removal.
        Assert.Equal(home, IsStored(board));
        SceneChange(board);

        if (home)
        {
            Assert.Equal("Continue level 4", Menu.HomeUI.playText.Value);
            Assert.Equal(left, StoredOf(board));
            return;
        }
        // The level starts afresh from its layout, and that is what is stored once it is dealt.
        Assert.Equal(GlimtideGame.GameSceneName, board.Game.ActiveScene);
        board.Advance(BoardGame.DealTime + 0.1);
        var fresh = OnScreen(board);
        // The board is back to the layout, without the piece that PlayedLevel had placed.
        Assert.Equal(LayoutPicture(3), fresh.Board);
        Assert.Equal(fresh, StoredOf(board));
    }

    /// <summary>
    /// The names double as the case labels in Damaged, so a new one needs a case there: a name
    /// without one would give back an undamaged level.
    /// </summary>
    public static TheoryData<string> Damage => new()
    {
        "not json",
        "a number as text",
        "the level of another record",
        "99 cells",
        "a tray of two slots",
        "a piece template that does not exist",
        "a piece in the target picture",
        "a cell picture that does not exist",
        "a target without the target picture",
        "a completed row",
        "targets miscounted",
        "no target left",
        "negative re-deals",
        "a photo the record does not have",
    };

    /// <summary>
    /// Breaks one rule in the stored text and returns the result. It relies on what PlayedLevel(3)
    /// leaves behind: targets at indexes 0 and 99, three tray slots, and a piece in the holding
    /// slot.
    /// </summary>
    private static string Damaged(string json, string damage)
    {
        // Half of the text is cut off, so it cannot be parsed at all; the other cases remain valid
        // JSON and must be caught by what they say.
        if (damage == "not json") return json[..(json.Length / 2)];
        var level = JsonNode.Parse(json)!.AsObject();
        var cells = level["Filled"]!.AsArray();
        switch (damage)
        {
            case "a number as text": level["Rows"] = "ten"; break;
            // The record is at level 3, so a stored level 4 does not belong to it.
            case "the level of another record": level["LevelId"] = 4; break;
            // Takes one entry out of a hundred, so the list no longer matches ten rows of ten
            // columns.
            case "99 cells": cells.RemoveAt(98); break;
            case "a tray of two slots": level["Tray"]!.AsArray().RemoveAt(2); break;
            case "a piece template that does not exist": level["Tray"]![0]!["ShapeId"] = 20; break;
            case "a piece in the target picture": level["Held"]!["SpriteId"] = 6; break;
            // Index 44 is row 4, column 4, where PlayedLevel drops its piece.
            case "a cell picture that does not exist": level["Sprite"]![44] = 12; break;
            case "a target without the target picture": level["Sprite"]![0] = 1; break;
            case "a completed row":
                // Indexes 50 to 59 are the whole of row 5, a line that play would have cleared at
                // once.
                for (int c = 0; c < 10; c++)
                {
                    level["Filled"]![50 + c] = true;
                    level["Sprite"]![50 + c] = 2;
                }
                break;
            // The cells hold two targets, so the stored count contradicts them.
            case "targets miscounted": level["TargetsLeft"] = 3; break;
            case "no target left":
                // Both targets are emptied in all three lists and the count is set to match, so
                // the only thing wrong is that no target remains.
                foreach (int i in new[] { 0, 99 })
                {
                    (level["Filled"]![i], level["Target"]![i], level["Sprite"]![i]) = (false, false, -1);
                }
                level["TargetsLeft"] = 0;
                break;
            case "negative re-deals": level["RotationsLeft"] = -1; break;
            case "a photo the record does not have": level["CurIconId"] = 100; break;
        }
        return level.ToJsonString();
    }

    [Theory]
    [MemberData(nameof(Damage))]
    public void A_damaged_stored_level_is_moved_aside_and_logged_and_the_level_starts_afresh(string damage)
    {
        using var board = PlayedLevel(3);
        board.Host.Quit();
        var path = board.Host.SaveGames.PathOf(LevelInProgress.Key);
        // The damaged text is kept, to show at the end that the file was moved aside unchanged.
        string bad = Damaged(File.ReadAllText(path), damage);
        File.WriteAllText(path, bad);

        board.Game.Restart();
        OpenMenu(board);

        Assert.Equal(HomeUI.PlayLabel, Menu.HomeUI.playText.Value);
        Assert.False(IsStored(board));
        // Exactly one file must be set aside, even though both the menu and IsStored have looked
        // for the level by now.
        var aside = Assert.Single(Directory.GetFiles(board.Game.DataDirectory, LevelInProgress.Key + ".json.corrupt-*"));
        Assert.Equal(bad, File.ReadAllText(aside));
        Assert.Contains(board.LogLines, l => l.Contains($"save '{LevelInProgress.Key}'"));
        Menu.HomeUI.playBtn.Click();
        Assert.True(Menu.LevelSelectUI.IsShown);
    }

    [Fact]
    public void A_stored_level_damaged_after_home_offered_it_lays_the_level_out_afresh()
    {
        using var board = PlayedLevel(3);
        board.Host.Quit();
        board.Game.Restart();
        OpenMenu(board);
        Assert.Equal("Continue level 4", Menu.HomeUI.playText.Value);

        // The click only asks for the scene. The file is overwritten before the frames that load
        // it, so the damage falls between the menu's check and the game's own reading.
        Menu.HomeUI.playBtn.Click();
        // Valid JSON with the right level and size but without cells or tray, so parsing alone
        // does not reveal the damage.
        File.WriteAllText(board.Host.SaveGames.PathOf(LevelInProgress.Key), "{\"LevelId\":3,\"Rows\":10,\"Columns\":10}");
        SceneChange(board);

        Assert.Equal(GlimtideGame.GameSceneName, board.Game.ActiveScene);
        // The player still ends up in the game on the same level, with its plain layout in place
        // of the lost progress.
        Assert.Equal(LayoutPicture(3), OnScreen(board).Board);
        Assert.Single(Directory.GetFiles(board.Game.DataDirectory, LevelInProgress.Key + ".json.corrupt-*"));
        Assert.Contains(board.LogLines, l => l.Contains("could not be carried on"));
    }
}
