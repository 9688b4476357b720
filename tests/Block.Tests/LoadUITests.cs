/*
 * Steps the loading scene on a headless host and checks when it gives way to the menu. Launch
 * starts a game whose start-up work is a TaskCompletionSource, so a test picks the frame on which
 * that work counts as done by calling SetResult. The tests then move the clock with Frame and
 * Advance and read the bar's fill, its text, the hint and the active scene.
 */
using Glimtide.Engine.Hosting;

namespace Glimtide.Tests;

public sealed class LoadUITests
{
    /// <summary>The game with its start-up work held open until the test ends it, and the characters loaded.</summary>
    private static (TestGame Game, LoadUI Load, TaskCompletionSource Work) Launch()
    {
        var work = new TaskCompletionSource();
        var game = TestGame.Launch(options: new GameOptions { StartupWork = work.Task });
        // The count is checked as well because All is true for an empty collection: without it the
        // wait could end before a single load was registered.
        game.Host.SettleBackground(() => BlockAALoader.Instance.loadHandles.Count >= BlockAALoader.CharacterCount
            && BlockAALoader.Instance.loadHandles.Values.All(h => h.IsDone));
        return (game, game.Host.FindObjectOfType<LoadUI>()!, work);
    }

    [Fact]
    public void The_bar_waits_for_the_start_up_work_however_long_it_takes_then_the_menu_opens_a_tenth_later()
    {
        var (game, load, work) = Launch();
        using var _ = game;

        // Past the logo's second the bar stands where the work is: the characters done, the content not.
        game.Advance(30);
        Assert.Equal("Load", game.ActiveScene);
        float standing = load.sliderLoad.FillAmount;
        Assert.InRange(standing, 0.1f, 0.9f);
        // The text is the fill as a rounded percentage, so a fill of 0.42 must read 42%.
        Assert.Equal($"{Math.Round(standing * 100)}%", load.txtLoad.Value);

        work.SetResult();
        double doneAt = game.Host.Clock.Time;
        game.Frame();
        Assert.Equal("100%", load.txtLoad.Value);
        Assert.Equal(1f, load.sliderLoad.FillAmount);
        // One step short of the tenth must still show the loading scene; two more steps cross it.
        game.Advance(0.1 - HeadlessHost.Step);
        Assert.Equal("Load", game.ActiveScene);
        game.Advance(2 * HeadlessHost.Step);
        Assert.Equal("Menu", game.ActiveScene);
        Assert.InRange(game.Host.Clock.Time - doneAt, 0.1, 0.1 + 3 * HeadlessHost.Step + 1e-6);
    }

    [Fact]
    public void Work_done_at_once_still_shows_the_logos_second_with_the_bar_filling_over_it()
    {
        var (game, load, work) = Launch();
        using var _ = game;
        work.SetResult();

        float lastFill = -1;
        // A frame only starts while more than 1.5 steps remain, so the last one ends at least half
        // a step before MinSeconds and the scene cannot have changed yet.
        while (game.Host.Clock.Time < LoadUI.MinSeconds - 1.5 * HeadlessHost.Step)
        {
            game.Frame();
            Assert.True(load.sliderLoad.FillAmount > lastFill, "the bar moves every frame");
            lastFill = load.sliderLoad.FillAmount;
        }
        Assert.Equal("Load", game.ActiveScene);
        Assert.InRange(lastFill, 0.9f, 1f);

        game.Advance(0.1 + 2 * HeadlessHost.Step);
        Assert.Equal("Menu", game.ActiveScene);
        Assert.Equal(1, game.Host.Scenes.ActiveSceneIndex);
        Assert.True(game.Host.Clock.Time < LoadUI.MinSeconds + 0.2);
    }

    [Fact]
    public void The_logos_second_runs_on_game_time()
    {
        var (game, _, work) = Launch();
        using var __ = game;
        work.SetResult();
        game.Host.Clock.TimeScale = 0.5f;

        // At half speed each 1.2 seconds adds about 0.6 to the game clock: the first leaves it
        // short of the logo's second, the second takes it past.
        game.Advance(1.2);
        Assert.Equal("Load", game.ActiveScene);
        game.Advance(1.2);
        Assert.Equal("Menu", game.ActiveScene);
    }

    public enum Skip { Click, Key }

    [Theory]
    [InlineData(Skip.Click)]
    [InlineData(Skip.Key)]
    public void Once_the_start_up_work_is_done_a_click_or_a_key_skips_the_rest_of_the_logos_second(Skip how)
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
            // Two presses cost about 0.4 seconds, so the menu at the end comes before MinSeconds
            // and must be the press's doing.
            game.Advance(0.2);
        }

        // The characters are loaded, but the content is still being drawn: the bar goes on.
        Press();
        Assert.Equal("Load", game.ActiveScene);
        Assert.Equal(hint, load.hint.Value);
        // If the hint had read ContinueText from the start, the check after SetResult would prove
        // nothing.
        Assert.NotEqual(LoadUI.ContinueText, hint);

        work.SetResult();
        game.Frame();
        Assert.Equal(LoadUI.ContinueText, load.hint.Value);
        Assert.True(game.Host.Clock.Time < 0.6, "the logo's second is not over yet");
        Press();
        Assert.Equal("Menu", game.ActiveScene);
        Assert.True(game.Host.Clock.Time < LoadUI.MinSeconds);
    }

    [Fact]
    public void The_sprites_readied_for_the_first_frame_are_the_loading_screens_own()
    {
        using var game = TestGame.Launch();
        var shown = game.Host.Roots
            .SelectMany(r => r.GetComponentsInChildren<Engine.UI.Image>(includeInactive: true))
            .Select(i => i.Sprite?.Name).OfType<string>().ToHashSet();
        // Both sides are sorted, so order is free, but a name missing, extra or listed twice in
        // LoadScene.Sprites fails.
        Assert.Equal(shown.Order(), LoadScene.Sprites.Order());
    }
}
