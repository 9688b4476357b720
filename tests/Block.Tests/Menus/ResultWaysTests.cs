/*
 * Plays a level to its end through RewardGame and checks what keys, buttons and closing dialogs do
 * on the lose and result screens. Levels are won or lost by calling the hub directly, and game
 * time is then advanced until the screen is up. The outcome is read from the saved record, the
 * re-deal count and the calls recorded by the advertisement host.
 */
using Glimtide.Engine.Input;

namespace Glimtide.Tests.Menus;

/// <summary>The result and lose screens as a desktop player leaves them, and what a result may open on its own.</summary>
public sealed class ResultWaysTests
{
    [Theory]
    [InlineData(Key.Escape)]
    [InlineData(Key.Enter)]
    public void On_the_lose_screen_the_back_key_and_the_first_focus_re_deal_and_keep_the_board(Key key)
    {
        using var game = RewardGame.Start(d => { d.LevelId = 7; d.MaxLevelId = 9; });
        var before = game.Hub;
        // Two, so that one re-deal leaves a count that shows it was spent exactly once.
        DynamicBlockData.RotationsLeft = 2;
        game.Hub.GameOver();
        game.Host.AdvanceUntil(() => game.Hub.LoseUI.IsShown, 5);
        Assert.Equal("redealBtn", game.Host.Events.Focused?.Owner.Name);

        game.Host.PressKey(key);
        game.Host.AdvanceUntil(() => !game.Hub.LoseUI.IsShown, 5);
        // The same hub object means the scene wasn't loaded again, which a restart from the
        // beginning would have done.
        Assert.Same(before, game.Hub);
        Assert.Equal(1, DynamicBlockData.RotationsLeft);
    }

    [Fact]
    public void Without_re_deals_the_lose_screen_offers_the_revive_first_and_restart_is_never_the_default()
    {
        // With an advertisement host attached the request stays unanswered, so the test can see it
        // pending and the lose screen still open.
        using var game = RewardGame.Start(d => { d.LevelId = 7; d.MaxLevelId = 9; }, withAds: true);
        DynamicBlockData.RotationsLeft = 0;
        game.Hub.GameOver();
        game.Host.AdvanceUntil(() => game.Hub.LoseUI.IsShown, 5);
        Assert.Equal("revivalBtn", game.Host.Events.Focused?.Owner.Name);
        game.Host.PressKey(Key.Escape);
        Assert.Equal(1, game.AdRequests); // the back key asks for the revive's video
        Assert.True(game.Hub.LoseUI.IsShown);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void The_result_screen_goes_home_by_its_button_or_the_back_key_with_every_gain_kept(bool byKey)
    {
        using var game = RewardGame.Start(d => { d.LevelId = 1; d.MaxLevelId = 2; d.IsView = true; });
        var result = game.Result();
        // Read once the result is up, so the comparison shows that leaving neither takes coins nor
        // adds any.
        int coins = game.Data.CoinCount;
        Assert.True(result.homeBtn!.Owner.ActiveInHierarchy);
        if (byKey) game.Host.PressKey(Key.Escape);
        else game.Host.Tap(result.homeBtn.Owner);
        game.Host.Frame();

        Assert.Equal(GlimtideGame.MenuSceneName, game.Game.ActiveScene);
        // The win has already moved level 1 on to 2, and going home keeps that.
        Assert.Equal((2, coins), (game.Data.LevelId, game.Data.CoinCount));
        Assert.Contains(game.Data.RoleDatas, r => r.Unlocked);
    }

    [Fact]
    public void A_full_gift_bar_closed_unpaid_or_lost_to_a_quit_keeps_its_stars()
    {
        using var game = RewardGame.Start(d => { d.LevelId = 2; d.MaxLevelId = 3; d.IsView = true; d.GiftStar = 1; });
        game.Result();
        game.AwaitFullBar();
        var coinUI = (CoinUI)game.Screen("CoinUI");
        Assert.True(coinUI.IsShown);
        Assert.Equal(13, game.Data.GiftStar); // classic's star and the win's twelve

        // Closing without paying must leave the stars in the bar.
        game.Host.Tap(coinUI.hideBtn.Owner);
        Assert.Equal(13, game.Data.GiftStar);
        game.Host.Quit();
        game.Game.Restart();
        // Read from the restarted app, so the 13 must have been saved by the time it quit.
        Assert.Equal(13, BlockData.Instance.GiftStar);
    }

    [Fact]
    public void A_due_interstitial_never_opens_over_another_dialog()
    {
        using var game = RewardGame.Start(d => { d.LevelId = 1; d.MaxLevelId = 2; d.IsView = true; }, withAds: true);
        var win = game.Win();
        // Set by hand so that an interstitial is due without playing the levels that lead up to
        // it.
        DynamicBlockData.InterstitialCountdown = -1;
        // The win card leads to the result: no interstitial over it.
        game.Host.Tap(win.nextBtn.Owner);
        Assert.True(game.Hub.ResultUI.IsShown);
        Assert.DoesNotContain("OpenInterAd", game.Ads!.Methods);

        // A dialog closed over the result waits too; the last one closed brings it.
        game.Hub.SetUI!.Show("1");
        // The result is still open beneath the settings, so closing them must not count as having
        // no dialog left.
        game.Hub.SetUI.Hide();
        Assert.DoesNotContain("OpenInterAd", game.Ads.Methods);
    }
}
