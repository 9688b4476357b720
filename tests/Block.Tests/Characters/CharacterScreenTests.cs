/*
 * Drives the menu on a headless host with taps and keys, and checks what the character screens
 * show against the saved record. OpenMenu comes first in each test: it launches the loading scene,
 * lets the test change the record, then opens the menu and waits for the character loads. Copies
 * and LayersShown read the scene tree to tell which character copy a screen holds and which tiles
 * still cover it. Host, Hub and Data are looked up at each use, so they stay valid when a test
 * restarts the game.
 */
using Glimtide.Engine;
using Glimtide.Engine.Hosting;
using Glimtide.Engine.Input;
using Glimtide.Tests.Content;

namespace Glimtide.Tests.Characters;

/// <summary>The reveal, date and viewer screens in the menu scene, with the real character assets.</summary>
public sealed class CharacterScreenTests : IDisposable
{
    /// <summary>
    /// Set while the game launches, so it is null before OpenMenu. It records the calls the game
    /// makes to its host activity.
    /// </summary>
    private RecordingHostActivity? activity;
    private TestGame? game;

    /// <summary>
    /// The game is null if a test never opened the menu, or if it disposed the game itself.
    /// </summary>
    public void Dispose() => game?.Dispose();

    private HeadlessHost Host => game!.Host;

    /// <summary>
    /// Fails with a clear message when the menu scene is not loaded, instead of a null reference
    /// somewhere in a test.
    /// </summary>
    private static MainUI_System Hub => MainUI_System.Ins ?? throw new InvalidOperationException("no menu hub");

    private static BlockData Data => BlockData.Instance;

    /// <summary>The menu, opened from the loading scene, once both characters have loaded (or failed).</summary>
    private void OpenMenu(Action? before = null, string? contentRoot = null)
    {
        // The clip and the activity are set up inside the launch callback, so they are in place
        // before the menu opens.
        game = TestGame.Launch("Load", host =>
        {
            TestGame.RegisterClip(host, "Button", 0.05);
            host.HostActivity = activity = new RecordingHostActivity(host);
        }, contentRoot);
        // Runs after the launch and before the menu scene loads, so the menu's screens open on the
        // changed record. A change made later would not be in what the home screen first shows.
        before?.Invoke();
        Host.Scenes.LoadNow(GlimtideGame.MenuSceneName);
        Host.Frame();
        UntilCharactersLoaded();
    }

    /// <summary>
    /// Separate from OpenMenu because the restart test waits a second time, for the new loader. The
    /// count guards against an empty set, for which All is true.
    /// </summary>
    private void UntilCharactersLoaded()
    {
        var loader = BlockAALoader.Instance;
        Host.SettleBackground(() => loader.loadHandles.Count == 2 && loader.loadHandles.Values.All(h => h.IsDone));
    }

    /// <summary>
    /// A destroyed copy can stay among the children until a frame has run, so those already marked
    /// are skipped. The rest are recognised by their AnimRoleCtrl, which the screen's titles and
    /// cards lack.
    /// </summary>
    private static List<SceneObject> Copies(UIBase screen) =>
        screen.Owner.Children.Where(c => !c.IsDestroying && !c.IsDestroyed && c.GetComponent<AnimRoleCtrl>() != null).ToList();

    /// <summary>
    /// True means that the tile still covers its part. With three parts revealed the result is
    /// three times false, then seven times true.
    /// </summary>
    private static bool[] LayersShown(SceneObject copy) =>
        copy.GetComponent<AnimRoleCtrl>()!.RoleAnimations.Select(l => l.Owner.ActiveSelf).ToArray();

    [Fact]
    public void A_pick_on_the_reveal_screen_unlocks_a_part_that_survives_a_restart()
    {
        OpenMenu(() => Data.MaxLevelId = 2); // one level won: one reveal
        Assert.True(Hub.HomeUI.revealBadge!.ActiveSelf);
        Assert.Equal("1", Hub.HomeUI.revealCount!.Value);
        Host.Tap(Hub.HomeUI.Owner.Find("HomeRow/roleBtn")!);
        var screen = Hub.DynamicRoleUI!;
        Assert.True(screen.IsShown);
        Assert.True(screen.closeBtn!.Owner.ActiveSelf);
        var copy = Assert.Single(Copies(screen));
        Assert.Same(copy, screen.Owner.Children[0]); // drawn behind the titles and cards
        Assert.Equal("Role0", copy.Name);
        Assert.False(screen.playBtn!.Owner.ActiveSelf);
        Assert.StartsWith("Pick a card to reveal part 1 of 10", screen.statusText!.Value);

        // The second card is tapped, yet the first part is revealed: the record decides the part,
        // not the card.
        Host.Tap(screen.RandomCardCtrl!.unlockBtns[1].Owner);
        Assert.Equal(1, Data.GetRole(0)!.CurPart);
        // The record has already changed, so the way out is taken away until the reveal has ended.
        Assert.False(screen.closeBtn.Owner.ActiveSelf);
        Host.PressKey(Key.Escape); // no way out in the middle of the unlock
        Assert.True(screen.IsShown);
        Assert.False(Hub.ExitUI.IsShown);
        // Gives up after 30 s of game time, so a reveal that never ends fails the test instead of
        // hanging it.
        Host.AdvanceUntil(() => screen.playBtn.Owner.ActiveSelf, 30);
        Assert.True(Data.GetRole(0)!.Unlocked);
        Assert.False(LayersShown(copy)[0]);
        Assert.Equal("1 of 10 parts revealed", screen.statusText.Value);

        Host.Tap(screen.playBtn.Owner);
        Assert.False(screen.IsShown);
        Assert.False(Hub.HomeUI.revealBadge.ActiveSelf); // spent

        // Quit comes before Restart, so what the new game shows has to come from the saved record.
        Host.Quit();
        game!.Restart();
        Host.Scenes.LoadNow(GlimtideGame.MenuSceneName);
        // The restarted game has its own loader, and Show finds no character to copy until that
        // one is done.
        UntilCharactersLoaded();
        Hub.DynamicRoleUI!.Show();
        var again = Assert.Single(Copies(Hub.DynamicRoleUI));
        Assert.Equal([false, true, true, true, true, true, true, true, true, true], LayersShown(again));
    }

    [Fact]
    public void The_key_that_picks_a_card_starts_the_reveal_and_a_second_key_skips_to_its_end()
    {
        OpenMenu(() => Data.MaxLevelId = 2);
        Host.Tap(Hub.HomeUI.Owner.Find("HomeRow/roleBtn")!);
        var screen = Hub.DynamicRoleUI!;
        var copy = Assert.Single(Copies(screen));
        // Focus is set by hand so that Enter acts on a card.
        Host.Events.SetFocus(screen.RandomCardCtrl!.unlockBtns[1]);
        Host.PressKey(Key.Enter);
        // One more frame after the key press: the press that picked the card must not be taken as
        // the one that skips the reveal.
        Host.Frame();
        Assert.Equal(1, Data.GetRole(0)!.CurPart);
        Assert.True(screen.IsRevealing);
        Assert.False(screen.playBtn!.Owner.ActiveSelf);

        // One second is well inside the reveal, so the second Enter has something to skip.
        Host.Advance(1);
        Host.PressKey(Key.Enter);
        Host.Frame();
        Assert.False(screen.IsRevealing);
        Assert.True(screen.playBtn.Owner.ActiveSelf);
        Assert.False(LayersShown(copy)[0]);
        Assert.Equal("1 of 10 parts revealed", screen.statusText!.Value);
        // The skip ends the running reveal and spends no second one.
        Assert.Equal(1, Data.GetRole(0)!.CurPart);
    }

    [Fact]
    public void With_no_card_to_pick_the_reveal_screen_opens_focused_on_its_shown_way_out()
    {
        OpenMenu(() => Data.MaxLevelId = 1); // nothing won: no reveal
        var screen = Hub.DynamicRoleUI!;
        screen.Show();
        Assert.False(screen.closeBtn!.Owner.ActiveSelf);
        // With the close button hidden, focus must be on playBtn, or Enter would have nothing
        // visible to act on.
        Assert.Same(screen.playBtn, Host.Events.Focused);
        Host.PressKey(Key.Enter);
        Assert.False(screen.IsShown);
    }

    [Theory]
    [InlineData("closeBtn")]
    [InlineData("escape")]
    public void Before_a_pick_the_reveal_screen_can_be_left_and_nothing_is_spent(string how)
    {
        // Three levels won and no part revealed: (4 - 1) - 0 = 3 reveals, the number the home
        // screen must still show at the end.
        OpenMenu(() => Data.MaxLevelId = 4);
        var screen = Hub.DynamicRoleUI!;
        Host.Tap(Hub.HomeUI.Owner.Find("HomeRow/roleBtn")!);
        Assert.True(screen.closeBtn!.Owner.ActiveSelf);
        if (how == "escape") Host.PressKey(Key.Escape);
        else Host.Tap(screen.closeBtn.Owner);
        Host.Frame();

        Assert.False(screen.IsShown);
        // Escape closes the reveal screen only, and must not open the exit screen with the same
        // press.
        Assert.False(Hub.ExitUI.IsShown);
        Assert.Equal(0, Data.GetRole(0)!.CurPart);
        Assert.Equal("3", Hub.HomeUI.revealCount!.Value);
    }

    [Theory]
    [InlineData(1, 0)]  // a new player
    [InlineData(4, 3)]  // three wins, three parts revealed
    [InlineData(2, 5)]  // an older record that revealed more than it won
    public void Without_an_earned_reveal_the_screen_says_how_to_earn_one_and_offers_no_card(int maxLevelId, int curPart)
    {
        // Earned reveals are levels won less parts revealed: 0 - 0 = 0, 3 - 3 = 0 and 1 - 5 = -4.
        // The negative case must act like zero.
        OpenMenu(() => { Data.MaxLevelId = maxLevelId; Data.GetRole(0)!.CurPart = curPart; });
        Assert.False(Hub.HomeUI.revealBadge!.ActiveSelf);
        Host.Tap(Hub.HomeUI.Owner.Find("HomeRow/roleBtn")!);
        var screen = Hub.DynamicRoleUI!;

        Assert.True(screen.IsShown);
        Assert.Equal(DynamicRoleUI.NoRevealLine, screen.statusText!.Value);
        Assert.False(screen.RandomCardCtrl!.Owner.ActiveSelf);
        Assert.True(screen.playBtn!.Owner.ActiveSelf);
        Host.Tap(screen.playBtn.Owner);
        Assert.False(screen.IsShown);
        // Opening and leaving the screen leaves the record as it was, so the 5 is not lowered to
        // match the single win.
        Assert.Equal(curPart, Data.GetRole(0)!.CurPart);
    }

    [Fact]
    public void Showing_the_reveal_screen_twice_keeps_only_the_second_copy()
    {
        OpenMenu();
        var screen = Hub.DynamicRoleUI!;
        screen.Show();
        var first = screen.roleObj;
        screen.Show();
        // Lets the destruction of the first copy finish, which the last assertion needs.
        Host.Frame();

        var copy = Assert.Single(Copies(screen));
        Assert.NotSame(first, copy);
        // The screen's own references must have moved to the new copy, or later picks would act on
        // a destroyed one.
        Assert.Same(screen.roleObj, copy);
        Assert.Same(copy.GetComponent<AnimRoleCtrl>(), screen.RoleCtrl);
        Assert.True(first!.IsDestroyed);
    }

    [Fact]
    public void With_both_characters_complete_the_last_one_shows_complete_and_no_card_is_offered()
    {
        OpenMenu(() =>
        {
            // Characters are numbered 0 and 1, so 2 stands one past the last. The screen falls
            // back to Role1 for drawing and leaves the number at 2.
            Data.CurRoleID = 2;
            foreach (var role in Data.RoleInfoDatas) (role.CurPart, role.AllUnlocked) = (10, true);
        });
        var screen = Hub.DynamicRoleUI!;
        screen.Show();

        var copy = Assert.Single(Copies(screen));
        Assert.Equal("Role1", copy.Name);
        Assert.All(LayersShown(copy), Assert.False);
        Assert.False(screen.RandomCardCtrl!.Owner.ActiveSelf);
        Assert.True(screen.playBtn!.Owner.ActiveSelf); // the way out is there at once
        Assert.Equal(DynamicRoleUI.AllUnlockedLine, screen.statusText!.Value);
        Assert.Equal(2, Data.CurRoleID);
    }

    [Fact]
    public void A_character_that_did_not_load_leaves_the_screens_usable_with_a_line_and_no_card()
    {
        // With no files both loads fail. The wait in OpenMenu still ends, because failed handles
        // count as done.
        var empty = Path.Combine(Path.GetTempPath(), "glimtide-noroles-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(empty);
        try
        {
            OpenMenu(contentRoot: empty);
            var reveal = Hub.DynamicRoleUI!;
            reveal.Show();
            Assert.Empty(Copies(reveal));
            Assert.False(reveal.RandomCardCtrl!.Owner.ActiveSelf);
            Assert.True(reveal.playBtn!.Owner.ActiveSelf);
            Assert.Equal(DynamicRoleUI.UnavailableLine, reveal.statusText!.Value);

            Hub.DateUI!.Show();
            Assert.True(Hub.DateUI.unavailableGo!.ActiveSelf);
            Hub.ShowRoleUI!.Show(0);
            Assert.True(Hub.ShowRoleUI.unavailableGo!.ActiveSelf);
            // Runs the three screens for a second without a copy, so an error in their updates
            // would surface here.
            Host.Advance(1);
        }
        finally
        {
            // The game is closed before its content folder is deleted. Clearing the field keeps
            // Dispose from closing it a second time.
            game?.Dispose();
            game = null;
            Directory.Delete(empty, recursive: true);
        }
    }

    [Fact]
    public void The_date_screen_keeps_its_copy_for_character_0_and_renews_it_once_the_current_character_moved_on()
    {
        OpenMenu();
        var date = Hub.DateUI!;

        // Character 0 current: one copy, prepared again at each show.
        date.Show();
        var copy = date.roleObj;
        Assert.Equal("Role0", copy!.Name);
        date.Hide();
        // Changed while the screen is hidden: the next show must prepare the same copy again from
        // the new record.
        Data.GetRole(0)!.CurPart = 3;
        date.Show();
        Assert.Same(copy, date.roleObj);
        Assert.Equal([false, false, false, true, true, true, true, true, true, true], LayersShown(copy));
        date.Hide();

        // Character 1 current: still character 0, complete, and a new copy at every show.
        (Data.GetRole(0)!.CurPart, Data.GetRole(0)!.AllUnlocked, Data.CurRoleID) = (10, true, 1);
        // Character 1's two parts must not influence the picture: the screen shows character 0,
        // which is complete, so all ten tiles are gone.
        Data.GetRole(1)!.CurPart = 2;
        date.Show();
        var second = date.roleObj;
        Assert.NotSame(copy, second);
        Assert.Equal("Role0", second!.Name);
        Assert.All(LayersShown(second), Assert.False);
        date.Hide();
        date.Show();
        // Lets the replaced copy go, so that exactly one is left to compare.
        Host.Frame();
        Assert.NotSame(second, date.roleObj);
        Assert.Same(date.roleObj, Assert.Single(Copies(date)));
    }

    [Fact]
    public void The_viewer_shows_the_character_asked_for_and_its_copy_lives_exactly_while_it_is_shown()
    {
        OpenMenu(() => Data.GetRole(1)!.CurPart = 0);
        var viewer = Hub.ShowRoleUI!;
        Assert.Null(viewer.roleObj);

        viewer.Show(1); // character 0 is the current one
        var copy = viewer.roleObj;
        Assert.Equal("Role1", copy!.Name);
        // First among the children, so it is drawn behind the viewer's controls.
        Assert.Same(copy, viewer.Owner.Children[0]);
        // The complete list up to here is compared, so an extra call or another order fails too.
        Assert.Equal(["CloseMinAd", "OpenMinAd"], activity!.Methods.Where(m => m.EndsWith("MinAd", StringComparison.Ordinal)));

        viewer.Show(1); // shown again without a hide between: still one copy
        Host.Frame();
        Assert.Single(Copies(viewer));

        Host.Tap(viewer.escBtn.Owner);
        Host.Frame();
        Assert.False(viewer.IsShown);
        Assert.Null(viewer.roleObj);
        Assert.Empty(Copies(viewer));
        // Hiding clears the field and destroys the copy, so the next show has to make a new one.
        Assert.True(copy.IsDestroyed);
        // The second Show may have added calls of its own, so only the latest one is looked at.
        Assert.Equal("CloseMinAd", activity.Methods.Last(m => m.EndsWith("MinAd", StringComparison.Ordinal)));
    }
}
