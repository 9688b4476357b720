/*
 * Damages, locks or leaves behind files in the save folder, then checks what is loaded, what stays
 * on disk and what the player is told. Some tests call SaveGameStore and BlockData.LoadOrCreate
 * directly on a temporary folder; the others launch a game and prepare the files in its setUp
 * callback, which runs before the game reads them. The store can keep the previous generation of a
 * record beside the current one, and that copy is what a damaged record falls back to. Several
 * tests finish by reading the files themselves, because a correct value in memory does not prove
 * that the stored data survived.
 */
using Glimtide.Engine.Diagnostics;
using Glimtide.Engine.Storage;

namespace Glimtide.Tests;

/// <summary>Saves damaged or held by another program: progress is never lost without a word.</summary>
public sealed class DamagedSaveTests
{
    /// <summary>
    /// Level 9 and 40 coins are the values the tests look for. Some tests edit this text by
    /// replacing "CoinCount":40 exactly as spelt here; with a space after the colon nothing would
    /// be replaced.
    /// </summary>
    private const string Good = """
        {"LevelId":9,"MaxLevelId":10,"CoinCount":40,
         "GameInfo":{"BlockAd":0,"BlockTimer":0,"BlockPercent":0},
         "RoleDatas":[],"AdRoleDatas":[],"SpecialDatas":[],"RoleInfoDatas":[]}
        """;

    // Hand-edit damage that still says plainly what the value is: read as meant.
    [Theory]
    [InlineData("""{"LevelId":9,"MaxLevelId":10,"CoinCount":40,"GameInfo":{"BlockAd":0,},"RoleDatas":[],"AdRoleDatas":[],"SpecialDatas":[],"RoleInfoDatas":[],}""")]
    [InlineData("""{"LevelId":"9","MaxLevelId":10,"CoinCount":"40","GameInfo":{},"RoleDatas":[],"AdRoleDatas":[],"SpecialDatas":[],"RoleInfoDatas":[]}""")]
    [InlineData("{/* my save */ \"LevelId\":9, \"MaxLevelId\":10, // edited\n \"CoinCount\":40,\"GameInfo\":{},\"RoleDatas\":[],\"AdRoleDatas\":[],\"SpecialDatas\":[],\"RoleInfoDatas\":[]}")]
    public void A_record_with_the_usual_hand_edit_damage_reads_as_meant(string json)
    {
        var store = new SaveGameStore(Directory.CreateTempSubdirectory().FullName, new MemoryLog());
        File.WriteAllText(store.PathOf(BlockData.Key), json);
        var data = BlockData.LoadOrCreate(store, new MemoryLog(), out var unreadable, out var recovered);
        // The two nulls matter as much as the values: a trailing comma, a quoted number or a
        // comment counts neither as unreadable nor as a recovery.
        Assert.Equal((9, 40, null, null), (data.LevelId, data.CoinCount, unreadable, recovered));
    }

    // Damage that says nothing plain: the record is put aside, and the last good one comes back with a word.
    [Theory]
    [InlineData("""{"LevelId":9,"MaxLevelId":10,"CoinCount":4x0}""")]
    [InlineData("""{"LevelId":12.5}""")]
    [InlineData("""{"LevelId":9""")]
    [InlineData("""{"LevelId":9,"RoleDatas":null}""")]
    [InlineData("")]
    public void A_damaged_record_falls_back_to_the_last_good_generation_and_the_player_is_told(string damaged)
    {
        using var game = TestGame.Launch(setUp: host =>
        {
            var store = host.SaveGames;
            File.WriteAllText(store.PathOf(BlockData.Key), Good);
            // A save rotates the good record into the previous generation; then the record is damaged.
            store.KeepPreviousGeneration(BlockData.Key);
            // Rotates the record with 40 coins into the previous generation and makes the one with
            // 41 current, which the next line then damages. Finding 40 after launch thus proves
            // that the value came from the previous generation. The store must have been told to
            // keep generations before this write.
            store.Write(BlockData.Key, System.Text.Encoding.UTF8.GetBytes(Good.Replace("\"CoinCount\":40", "\"CoinCount\":41")));
            File.WriteAllText(store.PathOf(BlockData.Key), damaged);
        });
        var data = BlockData.Instance;
        Assert.Equal((9, 40), (data.LevelId, data.CoinCount));
        // The damaged text must still exist under another name, so that nothing the player had is
        // thrown away by the recovery.
        Assert.Contains(Directory.GetFiles(game.DataDirectory), f => File.ReadAllText(f) == damaged && f != game.Host.SaveGames.PathOf(BlockData.Key));

        while (game.ActiveScene != GlimtideGame.MenuSceneName) game.Frame();
        game.Frame();
        var tip = MainUI_System.Ins!.TipUI;
        Assert.True(tip.IsShown);
        Assert.StartsWith("Your saved progress was damaged: the last good save is back.", tip.txt.Value);
    }

    [Fact]
    public void With_no_earlier_generation_a_damaged_record_starts_afresh_but_never_silently()
    {
        var store = new SaveGameStore(Directory.CreateTempSubdirectory().FullName, new MemoryLog());
        // The text is cut off after a comma, and no previous generation exists to fall back to.
        File.WriteAllText(store.PathOf(BlockData.Key), "{\"LevelId\":9,");
        var data = BlockData.LoadOrCreate(store, new MemoryLog(), out _, out var recovered);
        Assert.Equal(0, data.LevelId);
        Assert.NotNull(recovered);
        Assert.Contains("starts afresh", recovered);
    }

    [Fact]
    public void Each_save_keeps_the_record_before_it_and_a_damaged_record_never_replaces_a_good_previous_one()
    {
        var store = new SaveGameStore(Directory.CreateTempSubdirectory().FullName, new MemoryLog());
        // Write 1, then 2: the previous generation is 1. The current file is then damaged behind
        // the store's back and 3 is written. Rotating blindly would put the broken text over the
        // good copy, so the store leaves 1 where it is.
        store.KeepPreviousGeneration("R");
        store.Write("R", "{\"N\":1}"u8.ToArray());
        store.Write("R", "{\"N\":2}"u8.ToArray());
        Assert.Equal("{\"N\":1}", File.ReadAllText(store.PreviousPathOf("R")));
        File.WriteAllText(store.PathOf("R"), "{\"N\":");
        store.Write("R", "{\"N\":3}"u8.ToArray());
        Assert.Equal("{\"N\":1}", File.ReadAllText(store.PreviousPathOf("R")));
    }

    [Theory]
    [InlineData(-5, 0)]
    [InlineData(int.MinValue, 0)]
    public void Counters_out_of_play_s_range_are_brought_back_at_load(int coins, int expected)
    {
        var store = new SaveGameStore(Directory.CreateTempSubdirectory().FullName, new MemoryLog());
        // Good has no GiftStar, so the replacement adds one at -3 beside the coin count; both must
        // come back as 0, and the log must name CoinCount.
        File.WriteAllText(store.PathOf(BlockData.Key), Good.Replace("\"CoinCount\":40", $"\"CoinCount\":{coins},\"GiftStar\":-3"));
        var log = new MemoryLog();
        var data = BlockData.LoadOrCreate(store, log, out _, out _);
        Assert.Equal((expected, 0), (data.CoinCount, data.GiftStar));
        Assert.Contains(log.Entries, e => e.Message.Contains("CoinCount"));
    }

    [Fact]
    public void Coins_saturate_rather_than_wrap_round_to_a_debt()
    {
        using var game = TestGame.Launch();
        var data = BlockData.Instance;
        // Two below the maximum plus 4 would wrap to a negative number in plain int arithmetic;
        // AddCoins stops at int.MaxValue.
        data.CoinCount = int.MaxValue - 2;
        data.AddCoins(4);
        Assert.Equal(int.MaxValue, data.CoinCount);
        // One below the maximum, so a win worth one coin or more reaches the limit and the booking
        // of a win is held to the same rule.
        data.CoinCount = int.MaxValue - 1;
        ResultUI.BookWin(data, game.Host.Log);
        Assert.Equal(int.MaxValue, data.CoinCount);
    }

    [Theory]
    [InlineData(LevelInProgress.Key)]
    [InlineData(ClassicInProgress.Key)]
    public void A_game_in_progress_held_by_another_program_is_never_written_over_and_the_player_is_told_once(string key)
    {
        FileStream? held = null;
        string path = "";
        const string Stored = "{\"LevelId\":0}";
        using var game = TestGame.Launch(setUp: host =>
        {
            // Keeps a repeated set-up from writing to the file again, which would fail against the
            // handle already held.
            if (held != null) return;
            path = host.SaveGames.PathOf(key);
            File.WriteAllText(path, Stored);
            // FileShare.None refuses other opens for as long as this stream lives, as a program
            // holding the file would.
            held = new FileStream(path, FileMode.Open, FileAccess.ReadWrite, FileShare.None);
        });
        try
        {
            while (game.ActiveScene != GlimtideGame.MenuSceneName) game.Frame();
            game.Frame();
            var home = MainUI_System.Ins!.HomeUI;
            // A stored game that cannot be read must not be offered for continuing.
            Assert.DoesNotContain("Continue", home.playText.Value);
            if (key == ClassicInProgress.Key) game.Host.Scenes.LoadNow(GlimtideGame.ClassicSceneName);
            else game.Host.Scenes.LoadNow(GlimtideGame.GameSceneName);
            game.Advance(1.5);
            // Moves are made and kept: none reaches the held file.
            GamePlay.Instance.mode.Keep();
            // Records are written in the background, so the test waits for those writes before it
            // looks in the log for the refusal.
            game.Host.WaitForRecordWrites();
            Assert.Contains(((EngineLog)game.Host.Log).RecentLines, l => l.Contains("not written this run"));
            // Several steps run into the held file, from the start to the kept move, yet the
            // player hears of it once.
            Assert.Single(((EngineLog)game.Host.Log).RecentLines, l => l.Contains("told: Your "));
        }
        finally
        {
            // The lock has to go before the file is read back below, or that read would be refused
            // too.
            held?.Close();
        }
        Assert.Equal(Stored, File.ReadAllText(path));
    }

    [Fact]
    public void Temporary_files_of_interrupted_photo_saves_are_swept_at_start_and_the_photos_kept()
    {
        string folder = "";
        using var game = TestGame.Launch(setUp: host =>
        {
            folder = PhotoSaver.Folder(host);
            Directory.CreateDirectory(folder);
            // One finished photo, two shapes of temporary name, with and without an extra part
            // before .tmp, and a file that is no photo. The sweep must go by the .tmp ending, so
            // the first and the last survive.
            File.WriteAllText(Path.Combine(folder, "2027-01-04-10-00-00.png"), "photo");
            File.WriteAllText(Path.Combine(folder, "2027-01-04-10-00-01.png.99999999-3.tmp"), "half");
            File.WriteAllText(Path.Combine(folder, "2027-01-04-10-00-02.png.tmp"), "half");
            File.WriteAllText(Path.Combine(folder, "notes.txt"), "mine");
        });
        // The sweep is done by the time Launch returns. GetFiles promises no order, hence the
        // sorting.
        Assert.Equal(["2027-01-04-10-00-00.png", "notes.txt"], Directory.GetFiles(folder).Select(Path.GetFileName).Order());
    }
}
