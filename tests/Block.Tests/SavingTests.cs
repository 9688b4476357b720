/*
 * Plays changes to the player's record on a headless game and compares memory, disk and what the
 * player is told. The tests go through the shared BlockData.Saver: MarkDirty flags a change, the
 * next frame starts a background write, and the write's end is known to the game only after
 * SettleBackground or a later frame. OnDisk waits for the write and reads the record back through
 * the store. The failure cases make the record unreadable, take its folder away or fill its disk,
 * then check that the earlier record survives and that saving resumes when it can.
 */
using Glimtide.Engine.Diagnostics;
using Glimtide.Engine.Input;
using Glimtide.Engine.Storage;
using Glimtide.Tests.Menus;

namespace Glimtide.Tests;

/// <summary>When the record reaches the disk, and what happens when it cannot.</summary>
public sealed class SavingTests
{
    private static string Json(BlockData data) => JsonFields.ToJson(data);

    /// <summary>What a process killed now would leave: the writes under way are let finish, nothing more.</summary>
    private static BlockData? OnDisk(TestGame game)
    {
        // Without this wait the read could race the background write. Null means the store loaded
        // no record, which the exit question test expects when no write ever succeeded.
        BlockData.Saver.WaitForWrite();
        return game.Host.SaveGames.TryLoad<BlockData>(BlockData.Key, out var stored) ? stored : null;
    }

    private static void NoRating(BlockData d) => d.IsView = true;

    [Theory]
    [InlineData("win")]
    [InlineData("coin gift")]
    [InlineData("rotations bought with coins")]
    public void A_gain_in_a_level_is_on_disk_at_the_end_of_its_frame_with_no_save_moment(string gain)
    {
        using var game = RewardGame.Start(d => { NoRating(d); d.CoinCount = 20; });
        // Kept as text because the record is changed in place; a reference to it would only be
        // compared with itself.
        var before = Json(game.Data);

        switch (gain)
        {
            case "win":
                game.Result();
                break;
            case "coin gift":
                game.Hub.CoinUI!.Show();
                game.Host.Tap(game.Hub.CoinUI.receiveBtn.Owner);
                break;
            default:
                game.Hub.GiftUI!.Show();
                game.Host.Tap(game.Hub.GiftUI.coinBtn.Owner);
                break;
        }

        // Proves the gain really changed the record; otherwise the disk comparison could pass on a
        // record saved earlier.
        Assert.NotEqual(before, Json(game.Data));
        Assert.Equal(Json(game.Data), Json(OnDisk(game.Game)!));
    }

    [Fact]
    public void A_win_and_its_gift_stars_survive_a_process_that_ends_without_quitting()
    {
        // Level 6 is past the point where each gift step gives a star, and icon 12 is the role the
        // win is expected to unlock, checked by index after the reload.
        using var game = RewardGame.Start(d => { NoRating(d); (d.LevelId, d.MaxLevelId, d.CurIconId, d.CoinCount, d.GiftStar) = (6, 7, 12, 4, 2); });
        game.Result();
        game.Host.Advance(ResultUI.GiftSteps * ResultUI.StepSeconds + 0.1); // the gift bar fills
        var won = game.Data;
        Assert.Equal(2 + ResultUI.GiftSteps, won.GiftStar); // one star a step from level 5 on

        game.Game.Restart(firstScene: null); // no pause, no quit: as after a kill
        // Read again after the restart, since the record held from before it would show the values
        // in memory, not those loaded.
        var loaded = BlockData.Instance;

        Assert.Equal((7, 8, 4 + WinUI.WinCoins + ResultUI.ResultCoins, 2 + ResultUI.GiftSteps),
            (loaded.LevelId, loaded.MaxLevelId, loaded.CoinCount, loaded.GiftStar));
        Assert.True(loaded.RoleDatas[12].Unlocked);
    }

    [Fact]
    public void A_like_and_an_unlike_in_the_album_reach_the_disk()
    {
        using var game = TestGame.Launch("Load", host => TestGame.RegisterClip(host, "Button", 0.05));
        // Role 2 is the one the asserts read, so the first album item is expected to stand for it
        // once it is unlocked.
        BlockData.Instance.RoleDatas[2].Unlocked = true;
        game.Host.Scenes.LoadNow(GlimtideGame.MenuSceneName);
        game.Frame();
        var hub = MainUI_System.Ins!;
        game.Host.Tap(hub.HomeUI.Owner.Find("HomeRow/albumBtn")!);
        game.Host.Tap(hub.AlbumUI!.wholeItems[0].Owner);

        game.Host.Tap(hub.ShowPhotoUI!.likeBtn.Owner);
        // A like stores true in Unfavorite and an unlike stores false, so the flag reads opposite
        // to its name.
        Assert.True(OnDisk(game)!.RoleDatas[2].Unfavorite);

        game.Host.Tap(hub.ShowPhotoUI.likeBtn.Owner);
        Assert.False(OnDisk(game)!.RoleDatas[2].Unfavorite);
    }

    [Fact]
    public void Many_changes_in_one_frame_cost_one_write()
    {
        using var game = TestGame.Bare();
        var data = BlockData.Instance;
        int writes = 0;
        BlockData.Saver.Written += () => writes++;

        // No frame runs inside the loop, so twenty dirty marks pile up and the single frame after
        // it must write just the last value, 20.
        for (int i = 1; i <= 20; i++)
        {
            data.CoinCount = i;
            data.MarkDirty();
        }
        game.Frame();
        game.Host.SettleBackground(() => !BlockData.Saver.IsPending);
        game.Frame();

        Assert.Equal(1, writes);
        Assert.Equal(20, OnDisk(game)!.CoinCount);
        Assert.True(BlockData.Saver.IsUpToDate);
    }

    /// <summary>
    /// Level 9 and 40 coins differ from a first-run record, so the asserts can tell which one was
    /// loaded. The text is also compared character by character, so a rewrite in another layout
    /// would show.
    /// </summary>
    private const string ProgressedRecord = """
        {"LevelId":9,"MaxLevelId":10,"CoinCount":40,
         "GameInfo":{"BlockAd":0,"BlockTimer":0,"BlockPercent":0},
         "RoleDatas":[],"AdRoleDatas":[],"SpecialDatas":[],"RoleInfoDatas":[]}
        """;

    [Fact]
    public void A_record_that_cannot_be_read_at_launch_is_never_written_over_and_the_player_is_told_once()
    {
        FileStream? held = null;
        string path = "";
        using var game = TestGame.Launch(setUp: host =>
        {
            // The set-up runs again on Restart. Closing the stream leaves held non-null, so the
            // file is then loaded as the session left it and not from a fresh copy.
            if (held != null) return; // the first launch only
            path = host.SaveGames.PathOf(BlockData.Key);
            File.WriteAllText(path, ProgressedRecord);
            // Another program holds the file: reading it fails for an I/O reason, not because it is bad.
            held = new FileStream(path, FileMode.Open, FileAccess.ReadWrite, FileShare.None);
        });
        try
        {
            var data = BlockData.Instance;
            Assert.Equal(0, data.LevelId); // this session plays on a first-run record
            Assert.True(BlockData.Saver.IsOff);
            Assert.Contains(((EngineLog)game.Host.Log).RecentLines, l => l.Contains("[error]") && l.Contains("will not be saved"));

            while (game.ActiveScene != GlimtideGame.MenuSceneName) game.Frame();
            game.Frame();
            var tip = MainUI_System.Ins!.TipUI;
            Assert.True(tip.IsShown); // told as soon as a scene can show it
            Assert.Equal(BlockSaver.UnreadableNotice, tip.txt.Value);

            game.Advance(TipUI.ShowSeconds + 0.1);
            Assert.True(tip.IsShown); // up longer than a tip: it takes a while to read
            // The two advances add up to NoticeSeconds + 0.1, just past the end of the notice.
            game.Advance(BlockSaver.NoticeSeconds - TipUI.ShowSeconds);
            Assert.False(tip.IsShown);
            // With a changed record, the session now goes through a frame, a pause, a loss of
            // focus, the exit question and a quit; none of them may write the file or bring the
            // notice back.
            data.CoinCount = 3;
            data.MarkDirty();
            game.Frame();
            game.Host.Pause();
            game.Host.LoseFocus();
            game.Host.PressKey(Key.Escape); // the exit question saves too
            game.Advance(0.5);
            Assert.False(tip.IsShown); // once only
            Assert.Equal(ExitUI.SessionNotSavedText, MainUI_System.Ins.ExitUI.line!.Value);
            game.Host.Quit();
            // Lets a write that should not have started finish, so that the file comparison below
            // would catch it.
            BlockData.Saver.WaitForWrite();
        }
        finally
        {
            // FileShare.None keeps other handles out, so the stream must be closed before the file
            // is read below. In the finally block it is also released when an assert fails, before
            // the game is disposed.
            held?.Close();
        }

        Assert.Equal(ProgressedRecord, File.ReadAllText(path));
        game.Restart(firstScene: null); // once it can be read, it is the record again
        Assert.Equal((9, 40), (BlockData.Instance.LevelId, BlockData.Instance.CoinCount));
        Assert.False(BlockData.Saver.IsOff);
    }

    /// <summary>The data folder is taken away and a file put in its place: every write fails until it comes back.</summary>
    private sealed class LostFolder(string folder) : IDisposable
    {
        private readonly string away = folder + "-away";
        /// <summary>
        /// Lets Restore be called when nothing was lost, and again by Dispose after a test has
        /// restored the folder itself; a second run would try to delete the real folder as a file.
        /// </summary>
        private bool lost;

        public string Away => away;

        public void Lose()
        {
            // The folder has to move first, because a file cannot be created under a name a
            // directory still holds. The file then blocks that name, so the folder cannot simply
            // be created anew by a save.
            Directory.Move(folder, away);
            File.WriteAllText(folder, "not a folder");
            lost = true;
        }

        public void Restore()
        {
            if (!lost) return;
            // The reverse order of Lose: the move back fails while the placeholder file still has
            // the name.
            File.Delete(folder);
            Directory.Move(away, folder);
            lost = false;
        }

        public void Dispose() => Restore();
    }

    /// <summary>
    /// Counts over the recent log lines, so the result is a running total: 1 after the first
    /// failure, 2 after the second.
    /// </summary>
    private static int WriteFailures(TestGame game) =>
        ((EngineLog)game.Host.Log).RecentLines.Count(l => l.Contains("write failed", StringComparison.Ordinal));

    [Fact]
    public void A_failed_save_is_told_once_keeps_the_previous_record_and_is_tried_again_at_the_next_change()
    {
        using var game = TestGame.Launch();
        game.PassLoading();
        var data = BlockData.Instance;
        var tip = MainUI_System.Ins!.TipUI;
        data.CoinCount = 5;
        data.MarkDirty();
        game.Frame();
        Assert.Equal(5, OnDisk(game)!.CoinCount);

        // Declared after the game, so it is disposed first and the folder is back in place before
        // the game shuts down.
        using var folder = new LostFolder(game.DataDirectory);
        folder.Lose();
        data.CoinCount = 6;
        data.MarkDirty();
        game.Frame();
        game.Host.SettleBackground(() => !BlockData.Saver.IsPending);
        game.Frame();

        Assert.True(tip.IsShown);
        Assert.Equal(BlockSaver.FailedNotice, tip.txt.Value);
        Assert.False(BlockData.Saver.IsUpToDate);
        Assert.Equal(1, WriteFailures(game));
        // Reads the moved folder through a store of its own, with a separate log so that nothing
        // is added to the lines WriteFailures counts. -1 stands for a record that could not be
        // loaded.
        Assert.Equal(5, new SaveGameStore(folder.Away, new MemoryLog()).TryLoad<BlockData>(BlockData.Key, out var kept) ? kept.CoinCount : -1);

        // A full disk stays full a while: no write is tried until something changes again.
        game.Advance(BlockSaver.NoticeSeconds + 0.5);
        Assert.Equal(1, WriteFailures(game));
        data.CoinCount = 7;
        data.MarkDirty();
        game.Frame();
        game.Host.SettleBackground(() => !BlockData.Saver.IsPending);
        game.Advance(0.5);
        Assert.Equal(2, WriteFailures(game));
        // The first notice ran out during the long advance above, so a tip visible here would be a
        // second telling.
        Assert.False(tip.IsShown); // told once

        folder.Restore();
        data.CoinCount = 8;
        data.MarkDirty();
        game.Frame();
        Assert.Equal(8, OnDisk(game)!.CoinCount);
        // OnDisk has only waited for the write; this frame lets the saver hear of its end, without
        // which it would not yet count as up to date.
        game.Frame();
        Assert.True(BlockData.Saver.IsUpToDate);
        Assert.Equal(SaveProblem.None, BlockData.Saver.LastProblem);
    }

    [SkippableFact]
    public void A_full_disk_is_named_in_the_notice_the_record_on_it_is_kept_and_the_next_change_with_room_is_saved()
    {
        using var disk = SmallDisk.TryMount(out var why);
        // Skipping throws, so disk is not null from here on.
        Skip.If(disk == null, why);
        Skip.IfNot(disk.CanFill, "a full disk needs a small file system of its own (root)");
        using (var game = TestGame.Launch(dataDirectory: disk.Path))
        {
            while (game.ActiveScene != GlimtideGame.MenuSceneName) game.Frame();
            var data = BlockData.Instance;
            data.CoinCount = 5;
            data.MarkDirty();
            game.Frame();
            Assert.Equal(5, OnDisk(game)!.CoinCount);

            disk.Fill();
            data.CoinCount = 6;
            data.MarkDirty();
            game.Frame();
            game.Host.SettleBackground(() => !BlockData.Saver.IsPending);
            game.Frame();

            var tip = MainUI_System.Ins!.TipUI;
            Assert.True(tip.IsShown);
            Assert.Equal(BlockSaver.DiskFullNotice, tip.txt.Value);
            // The old value must still load after the failed write, which it would not if the
            // record were emptied before the new one was complete.
            Assert.Equal(5, OnDisk(game)!.CoinCount);

            File.Delete(Path.Combine(disk.Path, "filler")); // room again: the next change is saved
            data.CoinCount = 7;
            data.MarkDirty();
            game.Frame();
            Assert.Equal(7, OnDisk(game)!.CoinCount);
        }
    }

    [Fact]
    public void A_write_already_on_disk_is_pending_until_its_end_is_heard_of()
    {
        using var game = TestGame.Launch();
        game.PassLoading();
        BlockData.Instance.CoinCount = 9;
        // SaveData starts the write at once, without a frame, so no frame can report its end
        // before the asserts.
        BlockData.Instance.SaveData();
        BlockData.Saver.WaitForWrite(); // done on disk, its end not yet reported to this thread
        Assert.Equal(9, OnDisk(game)!.CoinCount);
        Assert.True(BlockData.Saver.IsPending); // not "failed": the exit question would say so
        Assert.False(BlockData.Saver.IsUpToDate);

        game.Host.SettleBackground(() => !BlockData.Saver.IsPending);
        Assert.True(BlockData.Saver.IsUpToDate);
    }

    [Theory]
    [InlineData(false, ExitUI.SavedText)]
    [InlineData(true, ExitUI.NotSavedText)]
    public void The_exit_question_says_the_progress_is_saved_only_once_it_is(bool folderLost, string line)
    {
        using var game = TestGame.Launch();
        game.PassLoading();
        var exit = MainUI_System.Ins!.ExitUI;
        // Not marked dirty: the Escape press below is what gets the 9 saved.
        BlockData.Instance.CoinCount = 9;
        using var folder = new LostFolder(game.DataDirectory);
        if (folderLost) folder.Lose();

        game.Host.PressKey(Key.Escape);
        Assert.True(exit.IsShown);
        Assert.Equal(ExitUI.SavingText, exit.line!.Value); // not yet known
        game.Host.SettleBackground(() => !BlockData.Saver.IsPending);
        game.Frame();

        Assert.Equal(line, exit.line.Value);
        // Put back before reading, or OnDisk would find no folder at all. In the lost case null is
        // expected, since the only write failed and restoring the folder does not repeat it.
        folder.Restore();
        Assert.Equal(folderLost ? null : 9, OnDisk(game)?.CoinCount);
    }
}
