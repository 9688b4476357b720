using Glimtide.Engine.Hosting;

namespace Glimtide.Tests;

public sealed class LoadUITests
{
    [Fact]
    public void The_bar_fills_from_0_percent_over_20_seconds_and_the_menu_opens_a_tenth_later()
    {
        using var game = TestGame.Launch();
        var load = game.Host.FindObjectOfType<LoadUI>()!;
        var fill = load.sliderLoad;
        Assert.Equal("0%", load.txtLoad.Value);
        Assert.Equal(0f, fill.FillAmount);

        double lastUpdate = 0;
        float lastFill = 0;
        string lastText = load.txtLoad.Value;
        while (game.ActiveScene == "Load")
        {
            Assert.True(game.Host.Clock.Time < 21, "the menu never opened");
            game.Frame();
            if (game.ActiveScene != "Load") break;
            if (fill.FillAmount != lastFill || load.txtLoad.Value != lastText)
            {
                Assert.True(fill.FillAmount > lastFill);
                Assert.Equal($"{Math.Round(fill.FillAmount * 100)}%", load.txtLoad.Value);
                (lastUpdate, lastFill, lastText) = (game.Host.Clock.Time, fill.FillAmount, load.txtLoad.Value);
            }
        }

        double opened = game.Host.Clock.Time;
        Assert.Equal(20.1, opened, 6);
        Assert.InRange(lastUpdate, 20 - 2 * HeadlessHost.Step, 20 - HeadlessHost.Step / 2);
        Assert.InRange(opened - lastUpdate, 0.1, 0.1 + HeadlessHost.Step + 1e-6);
        Assert.Equal("100%", lastText);
        Assert.True(lastFill < 1f);
    }

    [Fact]
    public void The_menu_is_open_20_1_seconds_after_launch_and_not_a_frame_sooner()
    {
        using var game = TestGame.Launch();
        var load = game.Host.FindObjectOfType<LoadUI>()!;
        game.Advance(10);
        Assert.Equal("50%", load.txtLoad.Value);
        Assert.Equal(0.5f, load.sliderLoad.FillAmount, 3);

        game.Advance(10.1 - HeadlessHost.Step);
        Assert.Equal("Load", game.ActiveScene);
        game.Frame();
        Assert.Equal("Menu", game.ActiveScene);
        Assert.Equal(1, game.Host.Scenes.ActiveSceneIndex);
    }

    [Fact]
    public void Loading_runs_on_game_time()
    {
        using var game = TestGame.Launch();
        game.Host.Clock.TimeScale = 0.5f;

        game.Advance(20.1);
        Assert.Equal("Load", game.ActiveScene);
        game.Advance(20.1);
        Assert.Equal("Menu", game.ActiveScene);
    }

    public enum Skip { Click, Key }

    [Theory]
    [InlineData(Skip.Click)]
    [InlineData(Skip.Key)]
    public void Once_the_start_up_work_is_done_a_click_or_a_key_skips_the_rest_of_the_bar(Skip how)
    {
        var work = new TaskCompletionSource();
        using var game = TestGame.Launch(options: new GameOptions { StartupWork = work.Task });
        var load = game.Host.FindObjectOfType<LoadUI>()!;
        game.Host.SettleBackground(() => BlockAALoader.Instance.loadHandles.Values.All(h => h.IsDone));
        string hint = load.hint!.Value;

        void Press()
        {
            if (how == Skip.Click) game.Host.Tap(load.Owner);
            else game.Host.PressKey(Engine.Input.Key.Space);
            game.Advance(0.2);
        }

        // The characters are loaded, but the content is still being drawn: the bar goes on.
        Press();
        Assert.Equal("Load", game.ActiveScene);
        Assert.Equal(hint, load.hint.Value);
        Assert.NotEqual(LoadUI.ContinueText, hint);

        work.SetResult();
        game.Frame();
        Assert.Equal(LoadUI.ContinueText, load.hint.Value);
        Assert.True(game.Host.Clock.Time < 5);
        Press();
        Assert.Equal("Menu", game.ActiveScene);
    }

    [Fact]
    public void The_sprites_readied_for_the_first_frame_are_the_loading_screens_own()
    {
        using var game = TestGame.Launch();
        var shown = game.Host.Roots
            .SelectMany(r => r.GetComponentsInChildren<Engine.UI.Image>(includeInactive: true))
            .Select(i => i.Sprite?.Name).OfType<string>().ToHashSet();
        Assert.Equal(shown.Order(), LoadScene.Sprites.Order());
    }
}
