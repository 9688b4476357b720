/*
 * Checks how InputManager switches touch off and on over time and hands the back key to its
 * subscribers, first in a bare game, then in the menu and game scenes. Each test starts with Bare
 * or Open, which fills the field behind Host and Dispose, and then moves the host's clock itself
 * with Advance or single frames, so delays need no real waiting. Touch is mostly read through
 * TouchOn, which also holds the manager's flag against the event system's.
 */
using Glimtide.Engine.Hosting;
using Glimtide.Engine.Input;

namespace Glimtide.Tests;

/// <summary>Touch gating and the back key, on their own and in the menu and game scenes.</summary>
public sealed class InputManagerTests : IDisposable
{
    private TestGame? game;

    public void Dispose() => game?.Dispose();

    private HeadlessHost Host => game!.Host;

    /// <summary>
    /// Reading this also asserts: the manager's flag and the host's event system must agree
    /// wherever a test looks, so a switch that reached only one of them fails on the spot.
    /// </summary>
    private bool TouchOn
    {
        get
        {
            Assert.Equal(InputManager.isTouchAvailable, Host.Events.Enabled);
            return InputManager.isTouchAvailable;
        }
    }

    /// <summary>
    /// The game is made before Instance is read, so the manager returned is the one belonging to
    /// this test's game.
    /// </summary>
    private InputManager Bare()
    {
        game = TestGame.Bare();
        return InputManager.Instance;
    }

    private void Open(string scene)
    {
        game = TestGame.Launch("Load", host =>
        {
            foreach (var name in new[] { "Button", "BGM", "LevelStart", "Refresh" })
                TestGame.RegisterClip(host, name, 0.05);
        });
        Host.Scenes.LoadNow(scene);
        game.Frame();
    }

    // ---- gating ----

    [Fact]
    public void A_second_CanInput_during_the_lock_is_refused_and_does_not_extend_it()
    {
        var input = Bare();
        Assert.True(input.CanInput(0.5f, true));
        Assert.False(TouchOn);
        game!.Advance(0.25);
        // Refused at 0.25 s. Had this call restarted the lock, touch would stay off until 0.75 s;
        // the checks find it off at 0.45 s and on at 0.55 s, as the first call alone gives.
        Assert.False(input.CanInput(0.5f, true));
        game.Advance(0.2);
        Assert.False(TouchOn);
        game.Advance(0.1); // 0.5 s after the first call
        Assert.True(TouchOn);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void CanInput_without_disabling_only_reports(bool touchOn)
    {
        var input = Bare();
        if (!touchOn) input.DisableTouchForDelay(1);
        // With false as the second argument the 3 seconds must have no effect. If they started a
        // lock, touch would still be off at 1.05 s, both in the case that began with touch on and
        // in the one with a 1 s delay pending.
        Assert.Equal(touchOn, input.CanInput(3, false));
        Assert.Equal(touchOn, TouchOn);
        game!.Advance(1.05);
        Assert.True(TouchOn); // a pending re-enable keeps its time
    }

    [Fact]
    public void A_new_delay_replaces_the_pending_one_instead_of_adding_to_it()
    {
        var input = Bare();
        input.DisableTouchForDelay(2);
        game!.Advance(1.0);
        // Runs from 1.0 s to 1.5 s in place of the delay due at 2.0 s: touch is off at 1.45 s and
        // on at 1.55 s. Adding the two would keep it off until 2.5 s.
        input.DisableTouchForDelay(0.5f);
        game.Advance(0.45);
        Assert.False(TouchOn);
        game.Advance(0.1);
        Assert.True(TouchOn);
        game.Advance(1.0); // the replaced delay does not switch anything later
        Assert.True(TouchOn);

        // A plain disable cancels nothing: a delay started before it still ends it.
        input.DisableTouchForDelay(0.5f);
        input.DisableTouch();
        game.Advance(0.55);
        Assert.True(TouchOn);
    }

    [Fact]
    public void With_touch_off_a_tap_reaches_no_screen_and_leaving_the_scene_gives_the_next_one_touch_back()
    {
        Open(GlimtideGame.MenuSceneName);
        var menu = MainUI_System.Ins!;
        // Thirty seconds outlasts the few frames of this test, so touch found on later comes from
        // the change of scene and not from the delay running out.
        InputManager.Instance.DisableTouchForDelay(30);
        Host.Tap(menu.HomeUI.setBtn.Owner);
        Assert.False(menu.SetUI!.IsShown);

        // The pending re-enable dies with the menu's input manager; the event system is the host's.
        Host.Scenes.LoadNow(GlimtideGame.GameSceneName);
        game!.Frame();
        Assert.True(TouchOn);
        Host.Tap(GameUI_System.Ins!.setBtn.Owner);
        Assert.True(GameUI_System.Ins.SetUI!.IsShown);
    }

    // ---- back key ----

    [Fact]
    public void The_back_key_reaches_subscribers_once_per_press_and_nobody_once_they_leave()
    {
        Bare();
        Host.PressKey(Key.Escape); // nobody listens: nothing happens
        int presses = 0;
        // A named local function, because += and -= must be given equal delegates; a second lambda
        // with the same body would not match the first, and the subscription would stay.
        void Count() => presses++;
        InputManager.OnBackButtonPressedEvent += Count;

        Host.QueueKeyDown(Key.Escape);
        Host.Frames(3); // held, not pressed again
        Host.QueueKeyUp(Key.Escape);
        Host.Frame();
        Assert.Equal(1, presses);

        InputManager.OnBackButtonPressedEvent -= Count;
        Host.PressKey(Key.Escape);
        Assert.Equal(1, presses);
        Assert.False(InputManager.HasBackButtonSubscribers);
    }

    [Fact]
    public void Handlers_added_and_removed_from_many_threads_at_once_are_all_kept_or_all_gone()
    {
        Bare();
        const int threads = 8, each = 500;
        int calls = 0;
        // The handlers share one method and one closure, so they compare equal. The test can
        // therefore count calls and check that none are left, but not tell which handler a removal
        // took.
        var handlers = Enumerable.Range(0, threads * each).Select(_ => new Action(() => Interlocked.Increment(ref calls))).ToArray();
        // Each thread owns a slice of the array: thread 2 adds handlers 1000 to 1499. An update
        // lost between threads would leave fewer than 4000 calls. Parallel.For returns only when
        // all slices are done, so the key press comes after the last add.
        Parallel.For(0, threads, t =>
        {
            for (int i = 0; i < each; i++) InputManager.OnBackButtonPressedEvent += handlers[t * each + i];
        });
        Host.PressKey(Key.Escape);
        Assert.Equal(threads * each, calls);

        Parallel.For(0, threads, t =>
        {
            for (int i = 0; i < each; i++) InputManager.OnBackButtonPressedEvent -= handlers[t * each + i];
        });
        Assert.False(InputManager.HasBackButtonSubscribers);
    }

    [Fact]
    public void A_second_game_in_the_process_has_its_own_touch_switch_and_back_key_listeners()
    {
        var input = Bare();
        int presses = 0;
        InputManager.OnBackButtonPressedEvent += () => presses++;
        input.DisableTouch();

        using var other = TestGame.Bare();
        // The static members now answer for the second game: touch is on and nobody listens,
        // although the first game has touch off and a subscriber.
        Assert.True(InputManager.isTouchAvailable);
        Assert.False(InputManager.HasBackButtonSubscribers);
        Assert.NotSame(input, InputManager.Instance);
        other.Host.PressKey(Key.Escape);
        Assert.Equal(0, presses);

        Host.PressKey(Key.Escape);
        Assert.Equal(1, presses);
        // Once the first host is driven again, the static flag reads that game's state: off, as it
        // was left, though it read on for the second game above.
        Assert.False(TouchOn);
    }

    [Fact]
    public void In_the_menu_escape_closes_the_top_screen_first_then_asks_to_quit_then_takes_the_question_away()
    {
        Open(GlimtideGame.MenuSceneName);
        var menu = MainUI_System.Ins!;
        menu.SetUI!.Show();
        menu.ShopUI.Show(); // built after the settings: drawn over them

        Host.PressKey(Key.Escape);
        // One press closes one screen: the shop goes, the settings under it stay, and the quit
        // question waits until nothing is left to close.
        Assert.Equal((false, true, false), (menu.ShopUI.IsShown, menu.SetUI.IsShown, menu.ExitUI.IsShown));
        Host.PressKey(Key.Escape);
        Assert.Equal((false, false), (menu.SetUI.IsShown, menu.ExitUI.IsShown));
        Host.PressKey(Key.Escape);
        Assert.True(menu.ExitUI.IsShown);
        Host.PressKey(Key.Escape);
        Assert.False(menu.ExitUI.IsShown);
        Assert.True(menu.HomeUI.IsShown);
        Assert.False(Host.HasQuit);
    }

    [Fact]
    public void In_the_game_escape_opens_and_closes_the_settings_and_goes_home_from_the_result_screen()
    {
        Open(GlimtideGame.GameSceneName);
        var hub = GameUI_System.Ins!;
        Host.PressKey(Key.Escape);
        Assert.True(hub.SetUI!.IsShown);
        Host.PressKey(Key.Escape);
        Assert.False(hub.SetUI.IsShown);

        // From the result, Escape goes home (the win is booked), never the settings over it.
        hub.ResultUI.Show();
        Host.PressKey(Key.Escape);
        // Checked before the next frame, while the hub's own scene is still the one in question;
        // the change to the menu is looked for only after that frame.
        Assert.False(hub.SetUI.IsShown);
        Host.Frame();
        Assert.Equal(GlimtideGame.MenuSceneName, Host.Scenes.ActiveSceneName);
    }
}
