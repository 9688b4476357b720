/*
 * Drives the gift, rating, settings, exit and tip screens through a headless host and checks what
 * they show, store and send. Each test starts with Open, which launches the game at the loading
 * scene and then switches to the scene under test; GameHub or MenuHub then hands out that scene's
 * screens. Input goes in as taps and key presses, and advertisement answers go in through the
 * recording host activity, followed by a frame. The coin count, the rotations left and the sound
 * settings live in singletons, so tests set them only after Open. xUnit builds a new instance per
 * test case, and Dispose ends that case's game.
 */
using Glimtide.Engine.Hosting;
using Glimtide.Engine.Input;
using Glimtide.Tests.Content;

namespace Glimtide.Tests.Menus;

/// <summary>The gift screens, the rating prompt, settings, the exit question and the tip, in their real scenes.</summary>
public sealed class ServiceTests : IDisposable
{
    /// <summary>
    /// Stays null unless Open is called with withHost: true, so a test that sends answers or reads
    /// recorded calls must ask for it. Without it, a reward is granted at once instead of waiting
    /// for an answer.
    /// </summary>
    private RecordingHostActivity? activity;
    private TestGame? game;

    /// <summary>
    /// The null check covers a launch that threw before the field was assigned, so that the launch
    /// error is the one reported.
    /// </summary>
    public void Dispose() => game?.Dispose();

    /// <summary>
    /// Valid only after Open has returned; before that the game field is null.
    /// </summary>
    private HeadlessHost Host => game!.Host;

    /// <summary>The app reached through the loading scene, then <paramref name="scene"/> opened and its first frame run.</summary>
    private TestGame Open(string scene, bool withHost = false, Action<HeadlessHost>? setUp = null, GameOptions? options = null)
    {
        // Set-up runs inside the launch callback, so preferences a test writes there are in place
        // when its screens first read them.
        game = TestGame.Launch("Load", host =>
        {
            foreach (var name in new[] { "Button", "BGM", "LevelStart", "Refresh" })
                TestGame.RegisterClip(host, name, 0.05);
            // One object goes to both the host and the field, so the calls the game makes and the
            // answers the test sends meet in the same recorder.
            if (withHost) host.HostActivity = activity = new RecordingHostActivity(host);
            setUp?.Invoke(host);
        }, options: options);
        game.Host.Scenes.LoadNow(scene);
        game.Frame();
        return game;
    }

    /// <summary>
    /// Looked up again at each use, because a restart or a scene load replaces the hub. Keep a
    /// screen in a local only while its scene lives, and fetch it again afterwards.
    /// </summary>
    private static GameUI_System GameHub => GameUI_System.Ins ?? throw new InvalidOperationException("no game hub");

    private static MainUI_System MenuHub => MainUI_System.Ins ?? throw new InvalidOperationException("no menu hub");

    private void Tap(Glimtide.Engine.Component control) => Host.Tap(control.Owner);

    // ---- rating ----

    [Theory]
    [InlineData(new[] { 3, 5 }, 5, 1)]
    [InlineData(new[] { 5, 4 }, 4, 0)]
    [InlineData(new int[0], 0, 0)] // submitting without a star only closes the prompt
    public void Only_five_stars_reach_the_host_and_the_stars_light_up_to_the_pressed_one(int[] pressed, int lit, int forwarded)
    {
        Open(GlimtideGame.GameSceneName, withHost: true);
        var mark = GameHub.MarkUI!;
        mark.Show();
        // The order matters to the taps below: buttons[stars - 1] has to be the button for that
        // many stars.
        Assert.Equal(new[] { "1", "2", "3", "4", "5" }, mark.buttons.Select(b => b.Owner.Name));

        // The last press decides, not the highest: 3 then 5 lights five stars, while 5 then 4 goes
        // back to four and so forwards nothing.
        foreach (int stars in pressed) Tap(mark.buttons[stars - 1]);
        // The count alone would accept any five marks. Together with the next check it proves that
        // the lit ones are exactly the first ones.
        Assert.Equal(lit, mark.marks.Count(m => m.ActiveSelf));
        Assert.All(mark.marks.Take(lit), m => Assert.True(m.ActiveSelf)); // the first ones, in order
        Tap(mark.markBtn);

        Assert.False(mark.IsShown);
        Assert.Equal(forwarded, activity!.Methods.Count(m => m == "SubmitMark"));
    }

    // ---- gifts ----

    [Theory]
    [InlineData(9, 9, 0, true)]   // too few: the tip says so and the screen stays
    [InlineData(10, 0, 2, false)]
    [InlineData(25, 15, 2, false)]
    public void Ten_coins_buy_two_rotations_and_the_top_bar_shows_the_coins_left(int coins, int coinsAfter, int rotationsAfter, bool stillShown)
    {
        Open(GlimtideGame.GameSceneName);
        // Both values are written directly, so the labels are refreshed by hand. With 9 coins
        // nothing is bought, and the label check below would otherwise compare against a text from
        // before this change.
        BlockData.Instance.CoinCount = coins;
        DynamicBlockData.RotationsLeft = 0;
        GameHub.UpdateRandomProp();
        GameHub.UpdateCoin();
        var gift = GameHub.GiftUI!;
        gift.Show();

        Tap(gift.coinBtn);

        // The price is 10 coins for 2 rotations: 25 leaves 15, exactly 10 leaves 0, and 9 buys
        // nothing and keeps the screen open.
        Assert.Equal((coinsAfter, rotationsAfter, stillShown), (BlockData.Instance.CoinCount, DynamicBlockData.RotationsLeft, gift.IsShown));
        Assert.Equal(rotationsAfter.ToString(), GameHub.randomText.Value);
        Assert.Equal(coinsAfter.ToString(), GameHub.coinText.Value);
        var tip = GameHub.TipUI!;
        Assert.Equal(stillShown, tip.IsShown);
        if (stillShown) Assert.Equal(GiftUI.NotEnoughCoinsText, tip.txt.Value);
    }

    /// <summary>One request, the host's answers in turn, and what the player holds after each.</summary>
    public static TheoryData<string, string[], int[]> GiftAnswers => new()
    {
        { "CoinUI", ["false"], [0] },                 // skipped: nothing paid, the offer stays
        { "CoinUI", ["true", "true"], [2, 2] },       // a second answer pays nothing more
        { "CoinUI", ["false", "true"], [0, 0] },      // one answer per request
        { "GiftUI", ["false"], [0] },
        { "GiftUI", ["true", "true"], [2, 2] },
    };

    [Theory]
    [MemberData(nameof(GiftAnswers))]
    public void A_gift_pays_once_and_only_for_a_watched_advertisement(string screenName, string[] answers, int[] gained)
    {
        Open(GlimtideGame.GameSceneName, withHost: true);
        BlockData.Instance.CoinCount = 0;
        DynamicBlockData.RotationsLeft = 0;
        GameHub.UpdateRandomProp();
        // Both gifts run through the same steps and differ only in what they pay: CoinUI adds
        // coins, GiftUI adds rotations.
        UIBase screen = screenName == "CoinUI" ? GameHub.CoinUI! : GameHub.GiftUI!;
        screen.Show();
        Tap(screenName == "CoinUI" ? GameHub.CoinUI!.receiveBtn : GameHub.GiftUI!.receiveBtn);

        for (int i = 0; i < answers.Length; i++)
        {
            // No new tap comes between the answers, so from the second on they belong to a request
            // that has already been answered.
            activity!.Send("Callback", answers[i]);
            game!.Frame();
            int held = screenName == "CoinUI" ? BlockData.Instance.CoinCount : DynamicBlockData.RotationsLeft;
            // The expected numbers are running totals, not increments: two "true" answers give 2
            // and 2, where a double payment would show 4.
            Assert.Equal(gained[i], held);
            // The screen closes exactly when something was paid; after an unwatched advertisement
            // it stays open for another try.
            Assert.Equal(gained[i] == 0, screen.IsShown);
        }
        var label = screenName == "CoinUI" ? GameHub.coinText : GameHub.randomText;
        Assert.Equal(gained[^1].ToString(), label.Value);
        // For "false" then "true" the tip from the first answer must still be the text, since the
        // second changes nothing.
        if (gained[^1] == 0) Assert.Equal(RewardedOffer.NotWatchedText, GameHub.TipUI!.txt.Value);
    }

    [Fact]
    public void The_rotate_prop_with_no_turns_left_opens_the_gift_and_a_watched_advertisement_gives_two()
    {
        Open(GlimtideGame.GameSceneName, withHost: true);
        DynamicBlockData.RotationsLeft = 0;
        game!.Advance(1.0); // the tray is dealt

        Tap(GameHub.randomBtn);
        var gift = GameHub.GiftUI!;
        Assert.True(gift.IsShown);
        Tap(gift.receiveBtn);
        Assert.Equal(0, DynamicBlockData.RotationsLeft); // waiting for the host's answer
        activity!.Send("Callback", "true");
        game.Frame();

        Assert.Equal(2, DynamicBlockData.RotationsLeft);
        Assert.Equal("2", GameHub.randomText.Value);
        Assert.False(gift.IsShown);
    }

    [Fact]
    public void A_late_answer_to_a_closed_offer_pays_once_and_not_again_when_the_offer_opens_again()
    {
        Open(GlimtideGame.GameSceneName, withHost: true);
        BlockData.Instance.CoinCount = 0;
        var coin = GameHub.CoinUI!;
        coin.Show();
        Tap(coin.receiveBtn);
        Tap(coin.hideBtn); // closed while the advertisement runs: the watched video still pays
        activity!.Send("Callback", "true");
        game!.Frame();
        Assert.Equal(2, BlockData.Instance.CoinCount);
        Assert.False(coin.IsShown);

        coin.Show(); // a new offer, not asked for yet
        // Opening the offer is not a request. The count would reach 4 here if the earlier request
        // were still open or if showing the screen started one.
        activity.Send("Callback", "true");
        game.Frame();
        Assert.Equal(2, BlockData.Instance.CoinCount);
        Assert.True(coin.IsShown);
    }

    [Fact]
    public void With_no_host_activity_the_coin_gift_grants_two_coins_at_once()
    {
        Open(GlimtideGame.GameSceneName);
        BlockData.Instance.CoinCount = 3;
        Tap(GameHub.coinBtn);
        var coin = GameHub.CoinUI!;
        Assert.True(coin.IsShown);

        Tap(coin.receiveBtn);

        Assert.Equal(5, BlockData.Instance.CoinCount);
        Assert.Equal("5", GameHub.coinText.Value);
        Assert.False(coin.IsShown);
    }

    // ---- settings ----

    [Fact]
    public void Settings_toggles_store_their_choice_and_read_it_back_after_a_restart()
    {
        Open(GlimtideGame.MenuSceneName);
        var set = MenuHub.SetUI!;
        set.Show();
        Assert.True(set.musicToggle.IsOn && set.soundToggle.IsOn && set.vbsToggle.IsOn); // all on at a first start
        Assert.False(set.gamemodel.ActiveSelf); // opened from the menu

        Tap(set.musicToggle);
        Tap(set.vbsToggle);
        Assert.False(SoundMgr.Instance.musicSource.IsPlaying);
        Tap(set.hideBtn);
        // The keys hold mute flags, so the stored values are the reverse of the switches: off is
        // 1, on is 0.
        Assert.Equal((1, 0, 1), (Host.Prefs.GetInt(SoundMgr.MusicMuteKey), Host.Prefs.GetInt(SoundMgr.SoundMuteKey), Host.Prefs.GetInt(SoundMgr.VbsMuteKey)));

        game!.Restart();
        Host.Scenes.LoadNow(GlimtideGame.GameSceneName);
        game.Frame();
        Tap(GameHub.setBtn);
        // The earlier local belongs to the menu scene from before the restart, so the screen is
        // fetched again from the game scene's hub.
        set = GameHub.SetUI!;
        Assert.True(set.IsShown);
        Assert.True(set.gamemodel.ActiveSelf); // opened from the game
        Assert.Equal((false, true, false), (set.musicToggle.IsOn, set.soundToggle.IsOn, set.vbsToggle.IsOn));

        // Music back on starts the background music in a loop.
        Tap(set.musicToggle);
        Assert.Equal(0, Host.Prefs.GetInt(SoundMgr.MusicMuteKey));
        var music = SoundMgr.Instance.musicSource;
        Assert.True(music.IsPlaying && music.Loop);
        Assert.Equal("BGM", music.Clip?.Name);
    }

    [Fact]
    public void Opening_and_closing_the_settings_stores_nothing_and_starts_no_music()
    {
        Open(GlimtideGame.MenuSceneName);
        // Silenced first, so that music playing at the end could only have been started by the
        // settings screen.
        SoundMgr.Instance.StopMusic();
        var file = Host.Prefs.FilePath;
        // The write time is compared as well as the text, because saving the same values again
        // would leave the text unchanged.
        var before = (File.ReadAllText(file), File.GetLastWriteTimeUtc(file));

        var set = MenuHub.SetUI!;
        set.Show();
        set.Show(); // again while shown: still one binding per toggle
        game!.Frame();
        Tap(set.hideBtn);

        Assert.Equal(before, (File.ReadAllText(file), File.GetLastWriteTimeUtc(file)));
        Assert.False(SoundMgr.Instance.musicSource.IsPlaying);

        // Closed, the toggles are unbound: changing one stores nothing.
        set.soundToggle.IsOn = false;
        Assert.Equal(0, Host.Prefs.GetInt(SoundMgr.SoundMuteKey));
    }

    [Fact]
    public void The_volume_sliders_show_the_stored_volume_and_store_where_they_are_set()
    {
        Open(GlimtideGame.MenuSceneName, setUp: host => host.Prefs.SetInt(SoundMgr.SoundVolumeKey, 30));
        var set = MenuHub.SetUI!;
        set.Show();
        // Volumes are stored as whole percentages while sliders run from 0 to 1, so 30 shows as
        // 0.3. Music has nothing stored here and shows full volume.
        Assert.Equal((1f, 0.3f), (set.musicSlider.Value, MathF.Round(set.soundSlider.Value, 3)));

        // A quarter of the way along the music track.
        var track = set.musicSlider.Owner;
        var rect = track.LocalRect;
        // rect.X is the track's left edge in its own coordinates, so the point lies a quarter of
        // the width in from there. It is converted to layout coordinates because that is what the
        // tap takes.
        var quarter = Glimtide.Engine.UI.Canvas.WorldToLayout(track.LocalToWorld(new System.Numerics.Vector2(rect.X + rect.Width / 4, 0)));
        Host.Tap(quarter);
        // One step is ten percent: the stored 30 becomes the 40 checked below.
        set.soundSlider.Step(+1);

        Assert.Equal(25, Host.Prefs.GetInt(SoundMgr.MusicVolumeKey));
        Assert.Equal(0.25f, SoundMgr.Instance.musicSource.Volume, 2);
        Assert.Equal(40, SoundMgr.Instance.GetSoundVolume());

        Tap(set.hideBtn);
        set.musicSlider.Value = 0.9f; // closed: unbound
        Assert.Equal(25, Host.Prefs.GetInt(SoundMgr.MusicVolumeKey));
    }

    [Fact]
    public void The_background_and_fullscreen_switches_act_and_follow_M_and_the_fullscreen_key()
    {
        Open(GlimtideGame.MenuSceneName);
        var set = MenuHub.SetUI!;
        set.Show();
        Assert.True(set.backgroundToggle.IsOn);
        Assert.False(set.fullscreenToggle.IsOn);

        Tap(set.backgroundToggle);
        Tap(set.fullscreenToggle);
        // Unlike the music, sound and vibration keys, this one is not inverted: switched off is
        // stored as 0.
        Assert.Equal(0, Host.Prefs.GetInt(SoundMgr.MuteInBackgroundKey));
        Assert.True(Host.Recorder.IsFullscreen);

        // Switched from outside while the screen is open: the switches show it.
        Host.App.SetFullscreen(false);
        Host.PressKey(Key.M);
        Assert.False(set.fullscreenToggle.IsOn);
        Assert.False(set.musicToggle.IsOn);
        Assert.Equal(1, Host.Prefs.GetInt(SoundMgr.MusicMuteKey));
        Assert.False(Host.Recorder.IsFullscreen); // following it did not switch anything back
    }

    [Fact]
    public void A_switched_off_setting_shows_its_icon_struck_through()
    {
        Open(GlimtideGame.MenuSceneName, setUp: host => host.Prefs.SetInt(SoundMgr.VbsMuteKey, 1));
        var set = MenuHub.SetUI!;
        set.Show();

        // Returns both icons' states, so a toggle showing both icons or neither fails too.
        static (bool On, bool Off) Icons(Glimtide.Engine.UI.Toggle t) => (t.OnIcon!.Owner.ActiveSelf, t.OffIcon!.Owner.ActiveSelf);
        Assert.Equal((true, false), Icons(set.musicToggle));
        Assert.Equal((false, true), Icons(set.vbsToggle));
        Assert.Equal(Glimtide.Art.ArtNames.IconVibrateOff, ((Glimtide.Engine.UI.Image)set.vbsToggle.OffIcon!).Sprite?.Name);

        Tap(set.musicToggle);
        Assert.Equal((false, true), Icons(set.musicToggle));
    }

    /// <summary>
    /// The first row has one base with a trailing slash and one without, and both must give a
    /// single slash before the page name. Null, empty and non-web bases open nothing.
    /// </summary>
    [Theory]
    [InlineData("https://policy.example/", "https://terms.example/legal", "https://policy.example/Privacy_Policy_Glimtide.html", "https://terms.example/legal/Terms_of_Use.html")]
    [InlineData(null, "http://terms.example/", null, "http://terms.example/Terms_of_Use.html")]
    [InlineData("ftp://policy.example/", "", null, null)] // refused, and unset
    public void The_policy_buttons_open_their_pages_in_the_browser(string? privacyBase, string? termsBase, string? privacyUrl, string? termsUrl)
    {
        Open(GlimtideGame.MenuSceneName, options: new GameOptions { PrivacyPolicyBase = privacyBase, TermsOfUseBase = termsBase });
        var set = MenuHub.SetUI!;
        set.Show();

        Tap(set.privacyBtn);
        Assert.Equal(privacyUrl == null ? [] : new[] { privacyUrl }, Host.Recorder.OpenedUrls);
        // Cleared so that the next check sees only what the terms button opened.
        Host.Recorder.OpenedUrls.Clear();
        Tap(set.termsBtn);
        Assert.Equal(termsUrl == null ? [] : new[] { termsUrl }, Host.Recorder.OpenedUrls);
        Assert.True(set.IsShown); // the game keeps running under the page
    }

    [Fact]
    public void A_page_that_cannot_be_opened_says_so()
    {
        // The base address is valid, so the failure tested is the browser's and not a missing
        // page.
        Open(GlimtideGame.MenuSceneName, setUp: host => host.Recorder.NoBrowser = true,
            options: new GameOptions { PrivacyPolicyBase = "https://policy.example/" });
        var set = MenuHub.SetUI!;
        set.Show();
        Tap(set.privacyBtn);

        Assert.True(MenuHub.TipUI.IsShown);
        Assert.Equal(SetUI.NoBrowserText, MenuHub.TipUI.txt.Value);
    }

    // ---- exit ----

    [Fact]
    public void Escape_in_the_menu_asks_to_quit_the_question_saves_and_staying_keeps_the_app_running()
    {
        Open(GlimtideGame.MenuSceneName);
        var exit = MenuHub.ExitUI;
        // A recognisable value, so that the record read back below is known to come from this
        // save.
        BlockData.Instance.CoinCount = 77;

        Host.PressKey(Key.Escape);
        Assert.True(exit.IsShown);
        Assert.True(MenuHub.HomeUI.IsShown); // over the home screen
        // The write lands on its own thread; the line follows in the frame after it.
        Host.SettleBackground(() => !BlockData.Saver.IsPending && exit.line!.Value != ExitUI.SavingText);
        Assert.True(Host.SaveGames.TryLoad<BlockData>(BlockData.Key, out var saved));
        Assert.Equal(77, saved.CoinCount);
        Assert.Equal(ExitUI.SavedText, exit.line!.Value);

        Tap(exit.againBtn);
        Assert.False(exit.IsShown);
        // Half a second of frames gives a delayed quit time to show itself.
        game!.Advance(0.5);
        Assert.False(Host.HasQuit);

        Host.PressKey(Key.Escape);
        Assert.True(exit.IsShown);
        Tap(exit.quitBtn);
        Assert.True(Host.HasQuit);
    }

    // ---- tip ----

    [Theory]
    [InlineData(GlimtideGame.MenuSceneName)]
    [InlineData(GlimtideGame.GameSceneName)]
    public void A_second_tip_replaces_the_text_and_the_first_show_still_hides_it(string scene)
    {
        Open(scene);
        var tip = scene == GlimtideGame.MenuSceneName ? MenuHub.TipUI : GameHub.TipUI!;

        const double step = HeadlessHost.Step;
        tip.Show("Save Successful");
        // The clock, from the first show: the second text comes at half of ShowSeconds, the tip is
        // still up three frames before the full time, and it is gone three frames after it. Had
        // the second show restarted the countdown, the tip would last until one and a half times
        // ShowSeconds and the final check would fail.
        game!.Advance(TipUI.FadeSeconds + step);
        Assert.Equal(1f, tip.txt.Alpha, 3); // faded in
        game.Advance(TipUI.ShowSeconds / 2 - (TipUI.FadeSeconds + step));
        tip.Show("Rewarded ads failed to load");
        Assert.Equal("Rewarded ads failed to load", tip.txt.Value);

        // The first show's seconds still end it.
        game.Advance(TipUI.ShowSeconds / 2 - 3 * step);
        Assert.True(tip.IsShown);
        game.Advance(6 * step);
        Assert.False(tip.IsShown);

        tip.Show();
        Assert.Equal("Rewarded ads failed to load", tip.txt.Value); // no message: the text stays
    }
}
