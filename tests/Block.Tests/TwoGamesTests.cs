/*
 * Drives two headless games by turns on one thread and checks that neither sees the other's state.
 * Static entry points such as BlockData.Instance, SoundMgr.Instance and DynamicBlockData answer
 * for the game that last ran a frame, so each game's own Frame must come before they are read or
 * changed. Record and SaverOf go by host instead and do not depend on whose turn it is.
 */
namespace Glimtide.Tests;

/// <summary>Two games in one process, on two hosts over two data folders, driven in turns.</summary>
public sealed class TwoGamesTests
{
    [Fact]
    public void Two_games_driven_in_turns_keep_their_own_records_counters_hubs_and_singletons()
    {
        using var menu = TestGame.Launch();
        using var level = TestGame.Launch();
        Assert.NotEqual(menu.DataDirectory, level.DataDirectory);
        menu.Host.Scenes.LoadNow(GlimtideGame.MenuSceneName);
        level.Host.Scenes.LoadNow(GlimtideGame.GameSceneName);
        int menuCoins = menu.Record.CoinCount, levelCoins = level.Record.CoinCount, menuLevel = menu.Record.LevelId;

        for (int turn = 0; turn < 30; turn++)
        {
            menu.Frame();
            Assert.Same(menu.Host, MainUI_System.Ins!.Host);
            Assert.Null(GameUI_System.Ins);
            Assert.Same(menu.Host, SoundMgr.Instance.Host);
            if (turn == 10)
            {
                // Runs straight after the menu game's frame, so these static calls change the
                // menu's record and flag.
                BlockData.Instance.CoinCount += 100;
                BlockData.Instance.MarkDirty();
                DynamicBlockData.ResumeLevel = true;
            }

            level.Frame();
            Assert.Same(level.Host, GameUI_System.Ins!.Host);
            Assert.Null(MainUI_System.Ins);
            Assert.Same(level.Host, SoundMgr.Instance.Host);
            if (turn == 20)
            {
                BlockData.Instance.LevelId = 3;
                BlockData.Instance.MaxLevelId = 4;
                BlockData.Instance.MarkDirty();
            }
        }

        // The level's hub sent the start event of its run; the menu's run has sent none.
        Assert.True(DynamicBlockData.SdkEventSent);
        // The level game had the last frame, so its own flag is read, still false; the menu's
        // frame below brings back the one set in turn 10.
        Assert.False(DynamicBlockData.ResumeLevel);
        menu.Frame();
        Assert.False(DynamicBlockData.SdkEventSent);
        Assert.True(DynamicBlockData.ResumeLevel);

        Assert.Equal((levelCoins, 3), (level.Record.CoinCount, level.Record.LevelId));
        Assert.Equal((menuCoins + 100, menuLevel), (menu.Record.CoinCount, menu.Record.LevelId));

        // Each wrote its own file, with its own change only.
        foreach (var game in new[] { menu, level }) BlockData.SaverOf(game.Host).WaitForWrite();
        // Read only after both writes have ended, or an older record could come back.
        var menuStored = Stored(menu);
        var levelStored = Stored(level);
        Assert.Equal((menuCoins + 100, menuLevel), (menuStored.CoinCount, menuStored.LevelId));
        Assert.Equal((levelCoins, 3, 4), (levelStored.CoinCount, levelStored.LevelId, levelStored.MaxLevelId));
    }

    /// <summary>
    /// Loads the record anew from the game's save store, apart from the live Record; the type check
    /// also fails on null.
    /// </summary>
    private static BlockData Stored(TestGame game)
    {
        Assert.True(game.RecordIsStored);
        game.Host.SaveGames.Load<BlockData>(BlockData.Key, out var stored);
        return Assert.IsType<BlockData>(stored);
    }
}
