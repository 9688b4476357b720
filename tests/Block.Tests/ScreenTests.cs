/*
 * Checks how screens open and close, first on a bare screen and then in the real menu.
 * JournalScreen notes the state right after each base Show or Hide, so its journal reveals both
 * the order of the steps and the interstitial countdown at that moment. The menu tests launch the
 * game from its loading scene, reach the menu and tap home controls through the host.
 */
using Glimtide.Engine;
using Glimtide.Engine.UI;

namespace Glimtide.Tests;

internal sealed class JournalScreen : UIBase
{
    public readonly List<string> Journal = new();

    public override void Show(object? arg)
    {
        base.Show(arg);
        // Written after the base call, so ActiveSelf shows what the base step did. A null argument
        // leaves the last part empty, as in "show:True:".
        Journal.Add($"show:{Owner.ActiveSelf}:{arg}");
    }

    public override void Hide()
    {
        base.Hide();
        Journal.Add($"hide:{Owner.ActiveSelf}:{DynamicBlockData.InterstitialCountdown}");
    }
}

public sealed class ScreenTests
{
    private static JournalScreen MakeScreen(TestGame game)
    {
        var canvas = Canvas.Create(game.Host);
        var screen = new SceneObject("Screen", canvas).AddComponent<JournalScreen>();
        // Starts hidden, so the first Show is what turns the screen on.
        screen.Owner.SetActive(false);
        return screen;
    }

    [Fact]
    public void Show_and_hide_run_the_base_step_first_and_show_runs_again_when_already_shown()
    {
        using var game = TestGame.Bare();
        var screen = MakeScreen(game);

        screen.Show("1");
        screen.Show();
        screen.Hide();

        // The 60 is the countdown's starting value: it is not below zero, so hiding leaves it
        // alone.
        Assert.Equal(new[] { "show:True:1", "show:True:", "hide:False:60" }, screen.Journal);
        Assert.False(screen.IsShown);
    }

    /// <summary>
    /// The second row sets the boundary: at 0 the countdown stays 0 although the timer holds 30, so
    /// only values below zero reload. The reloaded value is held within 0 to 86400.
    /// </summary>
    [Theory]
    [InlineData(-1, 30, 30)] // due: one interstitial, then the countdown reloads from the record
    [InlineData(0, 30, 0)]   // not yet due
    [InlineData(-5, 0, 0)]   // reloads to 0 on a first run
    [InlineData(-1, int.MinValue, 0)]   // a stored timer out of range is taken at its nearest bound
    [InlineData(-1, int.MaxValue, 86400)]
    public void Hiding_a_screen_while_the_countdown_is_below_zero_reloads_it(int countdown, int blockTimer, int after)
    {
        using var game = TestGame.Bare();
        var screen = MakeScreen(game);
        BlockData.Instance.GameInfo.BlockTimer = blockTimer;
        DynamicBlockData.InterstitialCountdown = countdown;

        screen.Show();
        screen.Hide();
        Assert.Equal(after, DynamicBlockData.InterstitialCountdown);

        // Reloaded to 0 or more, the next hide asks for nothing more.
        screen.Show();
        screen.Hide();
        Assert.Equal(after, DynamicBlockData.InterstitialCountdown);
    }

    [Fact]
    public void The_menu_shows_the_level_number_one_above_the_record()
    {
        using var game = TestGame.Launch("Load");
        // Set before the menu is entered, so its label is built from this value: record 6 shows as
        // "7".
        BlockData.Instance.LevelId = 6;
        game.PassLoading();
        Assert.Equal("Menu", game.ActiveScene);
        game.Frame();

        var hub = MainUI_System.Ins!;
        Assert.NotNull(hub);
        Assert.Equal("7", hub.levelText.Value);
        Assert.True(hub.HomeUI.IsShown);
    }

    [Fact]
    public void The_home_play_button_opens_the_level_choice_over_the_home_screen_with_a_click_sound()
    {
        using var game = TestGame.Launch("Load", setUp: h => TestGame.RegisterClip(h, "Button"));
        game.PassLoading();
        var hub = MainUI_System.Ins!;

        game.Host.Tap(hub.HomeUI.playBtn.Owner);
        game.Frame();

        Assert.Equal("Menu", game.ActiveScene);
        // Both must be shown, as the level choice lies over the home screen and does not replace
        // it.
        Assert.True(hub.LevelSelectUI.IsShown && hub.HomeUI.IsShown);
        Assert.Contains("Button", game.Host.Audio.RecentlyPlayed);
    }

    [Fact]
    public void Every_menu_screen_without_a_caller_of_its_own_opens_from_a_home_control()
    {
        using var game = TestGame.Launch("Load");
        game.Host.Scenes.LoadNow(GlimtideGame.MenuSceneName);
        game.Frame();
        var hub = MainUI_System.Ins!;
        var controls = new (string Control, UIBase Screen)[]
        {
            ("HomeRow/roleBtn", hub.DynamicRoleUI!), ("HomeRow/albumBtn", hub.AlbumUI!), ("HomeRow/dateBtn", hub.DateUI!),
            ("Corner/shopBtn", hub.ShopUI), ("Corner/exitBtn", hub.ExitUI),
        };
        foreach (var (control, screen) in controls)
        {
            game.Host.Tap(hub.HomeUI.Owner.Find(control)!);
            Assert.True(screen.IsShown, control);
            // Switched off directly, not through Hide, so no closing step runs; left open, the
            // screen could cover the next control to be tapped.
            screen.Owner.SetActive(false);
            game.Frame();
        }
    }
}
