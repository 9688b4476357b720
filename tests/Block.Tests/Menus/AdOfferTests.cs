/*
 * Checks what the rewarded offers pay in three settings: demo advertisements drawn by the game
 * (demoAds), answers the test gives itself through AnswerAd (withAds), and no host at all. Offer
 * opens one of three offers and returns its button, its screen and a function that reads the
 * balance it pays into, so the theories can share one body. The balance of rotations is static, so
 * tests set it or read it before they measure a change. Each payment checked here is 2.
 */
using Glimtide.Art;
using Glimtide.Engine;
using Glimtide.Engine.Input;
using Glimtide.Engine.UI;

namespace Glimtide.Tests.Menus;

/// <summary>Rewarded offers in the game scene: who hears the keys while a video plays, and what its answer pays.</summary>
public sealed class AdOfferTests
{
    private static void NoRating(BlockData data) => data.IsView = true;

    /// <summary>Opens the offer and returns its button, the screen it sits on and what it pays into.</summary>
    private static (Button Button, UIBase Screen, Func<int> Held) Offer(RewardGame game, string offer)
    {
        // Held is a function and not a number, so each call reads the balance as it is then. The
        // coin and gift offers are emptied before they are shown; the win offer keeps what the
        // record holds after the won level.
        switch (offer)
        {
            case "win":
                var win = game.Win();
                return (win.adBtn, win, () => game.Data.CoinCount);
            case "coin":
                game.Data.CoinCount = 0;
                game.Hub.CoinUI!.Show();
                return (game.Hub.CoinUI.receiveBtn, game.Hub.CoinUI, () => game.Data.CoinCount);
            // Any name other than win and coin lands here, so a misspelt row would run as the
            // gift.
            default:
                DynamicBlockData.RotationsLeft = 0;
                game.Hub.GiftUI!.Show();
                return (game.Hub.GiftUI.receiveBtn, game.Hub.GiftUI, () => DynamicBlockData.RotationsLeft);
        }
    }

    [Theory]
    [InlineData("win", 4, 6)]
    [InlineData("coin", 0, 2)]
    [InlineData("gift", 0, 2)]
    public void The_back_key_under_a_playing_video_is_the_video_s_and_the_watched_video_pays(string offer, int before, int after)
    {
        using var game = RewardGame.Start(d => { d.LevelId = 6; d.MaxLevelId = 7; NoRating(d); }, demoAds: true);
        var (button, screen, held) = Offer(game, offer);
        game.Host.Tap(button.Owner);
        Assert.True(game.DemoPart("Reward").ActiveSelf);

        game.Host.PressKey(Key.Escape);
        game.Host.Frame();
        Assert.True(screen.IsShown); // the video has no close of its own: the key does nothing
        Assert.True(game.DemoPart("Reward").ActiveSelf);
        // The balance must not move on the key press alone; only the watched video below takes it
        // from before to after.
        Assert.Equal(before, held());

        game.WatchDemoVideo();
        Assert.Equal(after, held());
        Assert.False(screen.IsShown);
        // Only the win offer leads on to another screen once it closes; the other two return to
        // the level.
        if (offer == "win") Assert.True(game.Hub.ResultUI.IsShown);
    }

    [Fact]
    public void Under_an_interstitial_no_key_reaches_the_level_and_the_back_key_closes_the_advertisement()
    {
        using var game = RewardGame.Start(NoRating, demoAds: true);
        game.Host.Advance(1.0); // the tray is dealt
        // Both values are read before the advertisement opens. A key that got through would show
        // as a changed count, a flipped mute or a piece carried by keys.
        int rotations = DynamicBlockData.RotationsLeft;
        bool muted = SoundMgr.Instance.GetMusicMute();
        BlockAdMgr.Instance.OpenInterAd();

        foreach (var key in new[] { Key.R, Key.M, Key.D1, Key.Enter })
            game.Host.PressKey(key);
        game.Host.Frame();
        Assert.Equal(rotations, DynamicBlockData.RotationsLeft);
        Assert.Equal(muted, SoundMgr.Instance.GetMusicMute());
        Assert.False(GamePlay.Instance.IsCarriedByKeys);

        game.Host.PressKey(Key.Escape);
        game.Host.Frame();
        Assert.False(game.DemoPart("Interstitial").ActiveSelf);
        Assert.Null(BackKeyListener.TopScreen(game.Hub.Owner)); // the settings did not open under it

        // D1 was also among the keys swallowed above, so the same key working now shows that it
        // was the advertisement that held it back.
        game.Host.PressKey(Key.D1); // the level has its keys back
        Assert.True(GamePlay.Instance.IsCarriedByKeys);
    }

    [Theory]
    [InlineData("win")]
    [InlineData("coin")]
    [InlineData("gift")]
    public void A_watched_answer_pays_once_even_after_its_screen_was_closed(string offer)
    {
        using var game = RewardGame.Start(d => { d.LevelId = 6; d.MaxLevelId = 7; NoRating(d); }, withAds: true);
        var (button, screen, held) = Offer(game, offer);
        // Read after Offer, which may have just emptied the balance.
        int before = held();
        game.Host.Tap(button.Owner);
        screen.Hide(); // closed another way while the video runs (a real host's own layer)
        Assert.False(screen.IsShown);

        game.AnswerAd(true);
        game.AnswerAd(true); // the bridge keeps its callback: a repeated answer
        // Two answers yet only one payment: a second one would give before + 4.
        Assert.Equal(before + 2, held());
        Assert.False(screen.IsShown);
        if (offer == "win") Assert.True(game.Hub.ResultUI.IsShown);
    }

    // ---- without a host activity ----

    public static TheoryData<string, string, string> Faces => new()
    {
        { "WinUI", "Watch: +2 coins", "Get 2 coins" },
        { "LoseUI", "Watch: revive", "Revive" },
        { "CoinUI", "Get coins", "Get 2 coins" },
        { "GiftUI", "Free", "Free" },
        { "LevelSelectUI", "Watch & play", "Play" },
        { "SpecialLevelUI", "Watch & play", "Play" },
    };

    [Theory]
    [MemberData(nameof(Faces))]
    public void Without_a_host_an_offer_says_what_it_gives_and_shows_no_camera(string screenName, string withVideo, string withoutVideo)
    {
        // Both settings run in one test, and each game is disposed at the end of its round, before
        // the next one starts.
        foreach (bool host in new[] { true, false })
        {
            using var game = RewardGame.Start(withAds: host);
            var screen = game.Screen(screenName);
            var button = screenName switch
            {
                "WinUI" => game.Hub.WinUI.adBtn,
                "LoseUI" => game.Hub.LoseUI.revivalBtn,
                "CoinUI" => game.Hub.CoinUI!.receiveBtn,
                "LevelSelectUI" => game.Hub.LevelSelectUI.adBtn1,
                "SpecialLevelUI" => game.Hub.SpecialLevelUI.adBtn,
                _ => game.Hub.GiftUI!.receiveBtn,
            };
            // GiftUI says Free either way, so for that row the icon is what tells the two settings
            // apart.
            Assert.Equal(host ? withVideo : withoutVideo, button.Owner.Find("Label")!.GetComponent<Text>()!.Value);
            var icon = button.Owner.Find("Icon")?.GetComponent<Image>();
            // With a host the icon must be the video one. Without a host a missing icon, an icon
            // with no sprite and another sprite are all accepted, since none of them equals the
            // name.
            Assert.Equal(host, icon?.Sprite?.Name == ArtNames.IconVideo);
            if (screenName == "CoinUI")
                Assert.Equal(host, RewardGame.Messages(screen).Any(t => t.Contains("video", StringComparison.OrdinalIgnoreCase)));
        }
    }

    [Fact]
    public void Without_a_host_the_coin_gift_pays_once_per_won_level()
    {
        using var game = RewardGame.Start(d => { d.LevelId = 6; d.MaxLevelId = 7; d.CoinCount = 0; NoRating(d); });
        var coin = game.Hub.CoinUI!;
        // The first round pays 2 and the later ones are refused, so the total stays at 2 and not
        // 10. The receive button is tapped only while its screen is up.
        for (int click = 0; click < 5; click++)
        {
            game.Host.Tap(game.Hub.coinBtn.Owner);
            if (coin.IsShown) game.Host.Tap(coin.receiveBtn.Owner);
        }
        Assert.Equal(2, game.Data.CoinCount);
        Assert.True(coin.IsShown); // spent: it stays, and says why
        Assert.Contains(RewardedOffer.OncePerWinText, RewardGame.Messages(game.Hub.TipUI!));
        coin.Hide();

        // A lost level played again gives nothing more; a won one gives the gift again.
        game.Host.Scenes.LoadNow(GlimtideGame.GameSceneName);
        game.Host.Frame();
        game.Host.Tap(game.Hub.coinBtn.Owner);
        // The screen is looked up again through the hub, because coin was found in the scene
        // before the load.
        game.Host.Tap(game.Hub.CoinUI!.receiveBtn.Owner);
        Assert.Equal(2, game.Data.CoinCount);
        game.Hub.CoinUI.Hide();

        game.Host.Tap(game.Win().nextBtn.Owner);
        // Read after the win, so that any coins the win itself brings are not taken for the
        // gift's.
        int afterWin = game.Data.CoinCount;
        game.Hub.CoinUI.Show();
        game.Host.Tap(game.Hub.CoinUI.receiveBtn.Owner);
        Assert.Equal(afterWin + 2, game.Data.CoinCount);
    }

    [Fact]
    public void Without_a_host_the_rotation_gift_pays_once_per_level_played()
    {
        using var game = RewardGame.Start(NoRating);
        DynamicBlockData.RotationsLeft = 0;
        for (int click = 0; click < 3; click++)
        {
            game.Hub.GiftUI!.Show();
            game.Host.Tap(game.Hub.GiftUI.receiveBtn.Owner);
        }
        Assert.Equal(2, DynamicBlockData.RotationsLeft);
        Assert.Contains(RewardedOffer.OncePerLevelText, RewardGame.Messages(game.Hub.TipUI!));

        // Loading the scene again is enough to renew this gift, whereas the coin gift needs a won
        // level.
        game.Host.Scenes.LoadNow(GlimtideGame.GameSceneName); // the level played again
        game.Host.Frame();
        // Emptied again so that the 2 below can only come from a new payment and not be left over
        // from the first.
        DynamicBlockData.RotationsLeft = 0;
        game.Hub.GiftUI!.Show();
        game.Host.Tap(game.Hub.GiftUI.receiveBtn.Owner);
        Assert.Equal(2, DynamicBlockData.RotationsLeft);
    }

    [Fact]
    public void With_a_host_every_watched_video_pays()
    {
        using var game = RewardGame.Start(d => { d.CoinCount = 0; NoRating(d); }, withAds: true);
        for (int video = 0; video < 3; video++)
        {
            // Shown anew each round, as a payment closes the screen. Three videos at 2 coins make
            // the 6 below; the once-only limit does not apply with a host.
            game.Hub.CoinUI!.Show();
            game.Host.Tap(game.Hub.CoinUI.receiveBtn.Owner);
            game.AnswerAd(true);
        }
        Assert.Equal(6, game.Data.CoinCount);
    }
}
