using System.Globalization;
using System.Text.RegularExpressions;
using Glimtide.Engine;
using Glimtide.Engine.Net;

namespace Glimtide.Tests.Menus;

public sealed class RewardTests
{
    private static void NoRating(BlockData data) => data.IsView = true;

    [Theory]
    [InlineData(false, 4)]
    [InlineData(true, 6)] // no host activity: the advertisement counts as watched at once
    public void First_win_of_a_new_player_books_coins_level_photo_and_gift_stars(bool watchAd, int coins)
    {
        using var game = RewardGame.Start(d => d.CurIconId = 3);
        var coinUI = game.Screen("CoinUI");
        var win = game.Win();
        // The win is booked when it happens: the win's coin, the result's three, the level.
        Assert.Equal((4, 1), (game.Data.CoinCount, game.Data.LevelId));

        game.Host.Tap((watchAd ? win.adBtn : win.nextBtn).Owner);
        var result = game.Hub.ResultUI;
        Assert.False(win.IsShown);
        Assert.True(result.IsShown);
        Assert.Equal(coins, game.Data.CoinCount);
        Assert.Equal((1, 2), (game.Data.LevelId, game.Data.MaxLevelId));
        Assert.Equal((3, 0), (game.Data.LastIconId, game.Data.LastPhotoType));
        Assert.Equal([3], Unlocked(game.Data.RoleDatas));
        Assert.Same(BlockSpriteLoader.Instance.spriteCache[BlockSpriteLoader.Instance.PhotoAddress(0, 3)], result.icon.Sprite);

        // The win booked its twelve stars; the bar shows them in three steps of 0.2 s (4, 8, then 12
        // fills it), which offers the coin gift. The stars are spent only when the gift is paid.
        Assert.Equal(12, game.Data.GiftStar);
        Assert.Equal(0f, result.dateBar.FillAmount, 3);
        var seen = new List<int> { game.Data.GiftStar };
        var fills = new List<float>();
        for (int frame = 0; frame < 60; frame++) // the last bar animation ends 0.8 s in
        {
            game.Host.Frame();
            if (seen[^1] != game.Data.GiftStar) seen.Add(game.Data.GiftStar);
            if (frame % 12 == 11) fills.Add(result.dateBar.FillAmount);
        }
        Assert.Equal([12], seen);
        Assert.True(fills.Zip(fills.Skip(1)).All(p => p.First <= p.Second), string.Join(", ", fills)); // it only fills up
        Assert.True(coinUI.IsShown);
        Assert.True(result.receiveBtn.Interactable && result.downloadBtn.Interactable);
        Assert.Equal(1f, result.dateBar.FillAmount, 3);
        Assert.Equal(0, DynamicBlockData.ResultCountdown);

        // Paid, the gift takes one bar's worth; the two stars past it stay for the next bar.
        int before = game.Data.CoinCount;
        game.Host.Tap(((CoinUI)coinUI).receiveBtn.Owner);
        Assert.Equal((before + CoinUI.CoinsGranted, 2), (game.Data.CoinCount, game.Data.GiftStar));
    }

    [Theory]
    [InlineData(7, 0, 3, false)]  // from level 5 on, one star a step
    [InlineData(7, 6, 9, false)]
    [InlineData(7, 7, 10, true)]  // 10 reached: the coin gift is offered; the stars stay until it is paid
    [InlineData(2, 0, 12, true)]  // below level 5 every result fills the bar
    [InlineData(7, 14, 17, true)] // a bar left unopened is still full at the next result, its stars kept
    public void Gift_stars_grow_per_step_and_a_full_bar_opens_the_coin_gift(int levelId, int stars, int after, bool coinGift)
    {
        using var game = RewardGame.Start(d => { d.LevelId = levelId; d.MaxLevelId = levelId + 1; d.GiftStar = stars; NoRating(d); });
        var coinUI = game.Screen("CoinUI");
        var result = game.Result();
        Assert.Equal(Math.Min(stars / 10f, 1f), result.dateBar.FillAmount, 3);

        game.AwaitFullBar();
        Assert.Equal(after, game.Data.GiftStar);
        Assert.Equal(coinGift, coinUI.IsShown);
        Assert.Equal(Math.Min((stars + (levelId + 1 < 5 ? 12 : 3)) / 10f, 1f), result.dateBar.FillAmount, 3);
    }

    [Theory]
    [InlineData(0, 1, 1, 2)]
    [InlineData(5, 9, 6, 9)]     // the farthest level is not moved back by replaying an old one
    [InlineData(198, 199, 199, 200)]
    [InlineData(199, 200, 199, 200)] // the last level is played again
    public void The_level_advances_and_stays_within_its_bounds(int levelId, int maxLevelId, int newLevelId, int newMaxLevelId)
    {
        using var game = RewardGame.Start(d => { d.LevelId = levelId; d.MaxLevelId = maxLevelId; NoRating(d); });
        game.Result();
        Assert.Equal((newLevelId, newMaxLevelId), (game.Data.LevelId, game.Data.MaxLevelId));
    }

    [Theory]
    [InlineData(0, 0, false, true)]  // the second win: the prompt, once
    [InlineData(1, 0, false, false)] // advertising switched off: never, and it is not spent
    [InlineData(0, 0, true, false)]  // shown before (in an earlier run): never again
    [InlineData(0, -1, false, false)] // the first win is too early
    public void The_rating_prompt_opens_once_on_the_second_win_while_ads_are_on(int blockAd, int levelShift, bool seen, bool opens)
    {
        using var game = RewardGame.Start(d =>
        {
            d.LevelId = 1 + levelShift;
            d.MaxLevelId = 2 + levelShift;
            d.IsView = seen;
            d.GameInfo.BlockAd = blockAd;
        });
        var markUI = game.Screen("MarkUI");
        var coinUI = game.Screen("CoinUI");
        game.Result();
        Assert.Equal(opens, markUI.IsShown);
        Assert.Equal(opens || seen, game.Data.IsView);
        Assert.False(coinUI.IsShown);

        game.AwaitStars();
        // One prompt the player did not ask for follows a result: the rating prompt, or else the
        // coin gift of the full bar. The gift's stars wait for the next result.
        Assert.Equal(!opens, coinUI.IsShown);
        if (!opens) return;
        game.Host.Advance(2);
        markUI.Hide();
        game.Host.Advance(1);
        Assert.False(coinUI.IsShown);
        Assert.True(game.Data.GiftStar >= ResultUI.GiftStarsToFill);
    }

    [Fact]
    public void The_rating_prompt_is_not_offered_again_after_a_restart()
    {
        using var game = RewardGame.Start(d => { d.LevelId = 1; d.MaxLevelId = 2; });
        var markUI = game.Screen("MarkUI");
        game.Result();
        Assert.True(markUI.IsShown);
        game.Data.SaveData();

        game.Game.Restart(null);
        game.Host.Scenes.LoadNow(GlimtideGame.GameSceneName);
        game.Host.Frame();
        markUI = game.Screen("MarkUI");
        game.Result();
        Assert.Equal(3, game.Data.LevelId);
        Assert.False(markUI.IsShown);
    }

    [Theory]
    [InlineData(3, 5)]   // no list for this type: shown as a level photo, unlocks nothing
    [InlineData(-1, 5)]
    [InlineData(0, 200)] // past the end of its list
    [InlineData(2, 30)]
    public void A_won_photo_without_an_entry_unlocks_nothing_and_the_result_goes_on(int photoType, int photoId)
    {
        using var game = RewardGame.Start(d => { d.PhotoType = photoType; d.CurIconId = photoId; NoRating(d); });
        var result = game.Result();
        Assert.Empty(Unlocked(game.Data.RoleDatas).Concat(Unlocked(game.Data.AdRoleDatas)).Concat(Unlocked(game.Data.SpecialDatas)));
        Assert.Equal(1, game.Errors("nothing is unlocked"));
        Assert.Equal((photoId, photoType), (game.Data.LastIconId, game.Data.LastPhotoType));
        Assert.NotNull(result.icon.Sprite);
        game.AwaitStars();
    }

    [Theory]
    [InlineData(1, 4)]  // an advertisement photo
    [InlineData(2, 29)] // the last special photo
    public void The_won_photo_is_unlocked_in_the_list_of_its_type_only(int photoType, int photoId)
    {
        using var game = RewardGame.Start(d => { d.PhotoType = photoType; d.CurIconId = photoId; NoRating(d); });
        game.Result();
        for (int type = 0; type <= 2; type++)
            Assert.Equal(type == photoType ? [photoId] : Array.Empty<int>(), Unlocked(game.Data.PhotoList(type)));
    }

    [Theory]
    [InlineData(3, "SpecialLevelUI")] // the result makes LevelId 4: level 5 is special
    [InlineData(8, "SpecialLevelUI")]
    [InlineData(4, "LevelSelectUI")]
    [InlineData(0, "LevelSelectUI")]
    [InlineData(198, "LevelSelectUI")] // the last level is never the special one
    [InlineData(199, "LevelSelectUI")]
    public void Next_level_opens_the_special_choice_every_fifth_level_and_only_after_the_stars(int levelId, string opened)
    {
        using var game = RewardGame.Start(d => { d.LevelId = levelId; d.MaxLevelId = levelId + 1; NoRating(d); }, withAds: true);
        var special = game.Screen("SpecialLevelUI");
        var select = game.Screen("LevelSelectUI");
        var tip = game.Screen("TipUI");
        var result = game.Result();

        // Dead while the stars fill: the press asks for nothing.
        game.Host.Advance(ResultUI.StepSeconds);
        Assert.False(result.receiveBtn.Interactable);
        result.receiveBtn.Click();
        result.downloadBtn.Click();
        Assert.False(special.IsShown || select.IsShown);
        Assert.Equal(0, game.AdRequests);

        game.AwaitStars();
        int buttons = game.Played("Button");
        result.receiveBtn.Click();
        Assert.Equal(opened == "SpecialLevelUI", special.IsShown);
        Assert.Equal(opened == "LevelSelectUI", select.IsShown);
        Assert.True(result.IsShown); // the choice draws over the result
        Assert.Equal(buttons + 1, game.Played("Button"));
        result.downloadBtn.Click();
        Assert.Equal(1, game.AdRequests);
        Assert.False(tip.IsShown);
    }

    [Theory]
    [InlineData(0, 0, true)]
    [InlineData(0, 6, true)]   // six levels won before, six parts out: this win earns the next
    [InlineData(0, 7, false)]  // an older record that revealed more than it won: none left
    [InlineData(2, 0, false)]  // both characters complete: nothing to reveal
    public void The_result_offers_the_reveal_this_win_earned(int curRoleId, int curPart, bool offered)
    {
        using var game = RewardGame.Start(d => { d.LevelId = 6; d.MaxLevelId = 7; d.CurRoleID = curRoleId; d.GetRole(0)!.CurPart = curPart; NoRating(d); });
        var result = game.Result();
        Assert.NotNull(result.revealBtn);
        Assert.Equal(offered, result.revealBtn.Owner.ActiveSelf);
        if (!offered) return;

        Assert.False(result.revealBtn.Interactable); // with the other buttons, after the stars
        game.AwaitStars();
        game.Host.Tap(result.revealBtn.Owner);
        var reveal = game.Hub.DynamicRoleUI!;
        Assert.True(reveal.IsShown);
        game.Host.SettleBackground(() => reveal.RoleCtrl != null);
        Assert.Equal($"Pick a card to reveal part {curPart + 1} of 10", reveal.statusText!.Value);
        Assert.True(reveal.RandomCardCtrl!.Owner.ActiveSelf);

        game.Host.Tap(reveal.RandomCardCtrl.unlockBtns[0].Owner);
        Assert.Equal(curPart + 1, game.Data.GetRole(0)!.CurPart);
        game.Host.AdvanceUntil(() => reveal.playBtn!.Owner.ActiveSelf, 30);
        game.Host.Tap(reveal.playBtn!.Owner);
        Assert.False(reveal.IsShown);
        Assert.Equal(curPart + 1 < 7, result.revealBtn.Owner.ActiveSelf); // seven won, one more spent
    }

    [Fact]
    public void Save_photo_writes_the_photo_as_png_after_the_advertisement()
    {
        // The photo is a part of a larger texture: only its own pixels are written.
        var photo = RewardGame.Photo(8, 6, 11, new Rect(2, 1, 5, 3));
        using var game = RewardGame.Start(d => { d.LevelId = 6; d.MaxLevelId = 7; NoRating(d); }, photo: photo);
        var tip = game.Screen("TipUI");
        var result = game.Result();
        game.AwaitStars();

        game.Host.Tap(result.downloadBtn.Owner);
        Assert.False(result.downloadBtn.Owner.ActiveSelf); // one save per result
        // The tip says where the photo went.
        var folder = Path.Combine(game.Game.DataDirectory, "Photos");
        Assert.Contains("Save Successful\n" + PhotoSaver.ShownFolder(folder), RewardGame.Messages(tip));

        var file = Assert.Single(Directory.GetFiles(folder));
        var name = Path.GetFileName(file);
        Assert.Matches(new Regex(@"^\d{4}-\d{2}-\d{2}-\d{2}-\d{2}-\d{2}\.png$"), name);
        Assert.True(DateTime.TryParseExact(name[..^4], "yyyy-MM-dd-HH-mm-ss", CultureInfo.InvariantCulture, DateTimeStyles.None, out _));

        Assert.True(PngCodec.TryDecode(File.ReadAllBytes(file), out var saved, out var error), error);
        Assert.Equal((5, 3), (saved.Width, saved.Height));
        for (int y = 0; y < 3; y++)
            for (int x = 0; x < 5; x++)
                Assert.Equal(photo.Texture.GetPixel(2 + x, 1 + y), saved.GetPixel(x, y));
    }

    [Fact]
    public void A_save_that_cannot_be_written_says_so_and_is_logged()
    {
        using var game = RewardGame.Start(d => { d.LevelId = 6; d.MaxLevelId = 7; NoRating(d); });
        var tip = game.Screen("TipUI");
        File.WriteAllText(Path.Combine(game.Game.DataDirectory, PhotoSaver.FolderName), "a file where the folder goes");
        var result = game.Result();
        game.AwaitStars();

        game.Host.Tap(result.downloadBtn.Owner);
        Assert.Contains("Save failed", RewardGame.Messages(tip));
        Assert.DoesNotContain(RewardGame.Messages(tip), m => m.StartsWith("Save Successful", StringComparison.Ordinal));
        Assert.Equal(1, game.Errors("Saving the photo"));

        // The button stays for another try, which works once the way is clear.
        Assert.True(result.downloadBtn.Owner.ActiveSelf);
        File.Delete(Path.Combine(game.Game.DataDirectory, PhotoSaver.FolderName));
        game.Host.Tap(result.downloadBtn.Owner);
        Assert.False(result.downloadBtn.Owner.ActiveSelf);
        Assert.Single(Directory.GetFiles(Path.Combine(game.Game.DataDirectory, PhotoSaver.FolderName)));
    }

    [Fact]
    public void Without_the_photo_the_save_waits_asks_for_no_advertisement_and_keeps_its_button()
    {
        using var game = RewardGame.Start(d => { d.LevelId = 6; d.MaxLevelId = 7; NoRating(d); }, withAds: true);
        var tip = game.Screen("TipUI");
        BlockSpriteLoader.Instance.spriteCache.Clear(); // the photo has not arrived
        var result = game.Result();
        game.AwaitStars();
        game.Host.Tap(result.downloadBtn.Owner);
        Assert.Equal(0, game.AdRequests);
        Assert.Contains(PhotoSaver.StillLoadingText, RewardGame.Messages(tip));
        Assert.True(result.downloadBtn.Owner.ActiveSelf);
        Assert.False(Directory.Exists(Path.Combine(game.Game.DataDirectory, "Photos")));
    }

    [Fact]
    public void Advertisements_that_are_not_watched_change_nothing_and_may_be_tried_again()
    {
        using var game = RewardGame.Start(d => { d.LevelId = 6; d.MaxLevelId = 7; NoRating(d); }, withAds: true);
        var tip = game.Screen("TipUI");
        var win = game.Win();
        Assert.Equal(["CloseMinAd", "OpenMinAd"], game.Ads!.Methods.Where(m => m.EndsWith("MinAd", StringComparison.Ordinal)));

        game.Host.Tap(win.adBtn.Owner);
        game.AnswerAd(false);
        Assert.True(win.IsShown);
        Assert.Equal(4, game.Data.CoinCount);
        game.Host.Tap(win.adBtn.Owner);
        game.AnswerAd(true);
        Assert.Equal(1 + 2 + 3, game.Data.CoinCount);
        game.AnswerAd(true); // a repeated answer pays nothing more
        Assert.Equal(6, game.Data.CoinCount);

        var result = game.Hub.ResultUI;
        game.AwaitStars();
        game.Host.Tap(result.downloadBtn.Owner);
        game.AnswerAd(false);
        Assert.Contains("Rewarded ads failed to load", RewardGame.Messages(tip));
        Assert.True(result.downloadBtn.Owner.ActiveSelf);
        game.Host.Tap(result.downloadBtn.Owner);
        game.AnswerAd(true);
        Assert.False(result.downloadBtn.Owner.ActiveSelf);
        Assert.Single(Directory.GetFiles(Path.Combine(game.Game.DataDirectory, "Photos")));
    }

    [Theory]
    [InlineData(false, false)] // restart
    [InlineData(false, true)]  // restart after an advertisement for the revive was not watched
    public void Restart_plays_the_same_level_and_photo_again_from_its_layout_and_a_refused_revive_changes_nothing(bool revive, bool failFirst)
    {
        using var game = RewardGame.Start(d =>
        {
            d.LevelId = 7; d.MaxLevelId = 9; d.CurIconId = 12; d.PhotoType = 1;
            d.CoinCount = 9; d.GiftStar = 3;
        }, withAds: failFirst);
        var before = game.Hub;
        DynamicBlockData.RotationsLeft = 0;
        game.Hub.GameOver();
        var lose = game.Hub.LoseUI;
        Assert.True(lose.IsShown);

        if (failFirst)
        {
            game.Host.Tap(lose.revivalBtn.Owner);
            game.AnswerAd(false);
            Assert.True(lose.IsShown);
            Assert.Same(before, game.Hub);
        }
        game.Host.Tap((revive ? lose.revivalBtn : lose.restartBtn).Owner);
        if (failFirst) game.AnswerAd(true);
        game.Host.Frame();

        Assert.NotSame(before, game.Hub);
        Assert.Equal(GlimtideGame.GameSceneName, game.Game.ActiveScene);
        Assert.False(game.Hub.LoseUI.IsShown);
        Assert.Equal((7, 9, 12, 1), (game.Data.LevelId, game.Data.MaxLevelId, game.Data.CurIconId, game.Data.PhotoType));
        Assert.Equal((9, 3), (game.Data.CoinCount, game.Data.GiftStar));
        Assert.Empty(Unlocked(game.Data.AdRoleDatas));
        Assert.Equal(3, DynamicBlockData.RotationsLeft); // the level's counters start again
        Assert.Equal(LevelDataManager.Instance.LevelDatas[7 % LevelDataManager.LayoutCount].gridCells.Count(c => c.isFilled), DynamicBlockData.TargetsLeft);
    }

    [Theory]
    [InlineData(false)] // watched at once (no host activity)
    [InlineData(true)]  // after a failed advertisement and a watched one
    public void A_watched_revive_keeps_the_board_frees_three_lines_of_placed_blocks_and_deals_a_tray_that_fits(bool failFirst)
    {
        using var game = RewardGame.Start(d => { d.LevelId = 7; d.MaxLevelId = 9; d.CoinCount = 9; }, withAds: failFirst);
        var before = game.Hub;
        var play = GamePlay.Instance;
        var model = play.model;
        // Full but the targets' column 0 (rows 0 to 2) and one hole; three 3 x 3 squares fit nowhere.
        model.Board.Reset();
        model.RestartPhase();
        for (int r = 0; r < 10; r++)
            for (int c = 0; c < 10; c++)
                if ((r, c) != (5, 5)) model.Board.Fill(r, c, 1, isTarget: c == 0 && r < 3);
        for (int i = 0; i < 3; i++) model.Put(i, 15, 1);
        model.Decide();
        play.ShowCells();
        BlockShapeSpawner.Instance.ShowTray();
        Assert.True(model.IsStuck);
        DynamicBlockData.RotationsLeft = 0;
        game.Hub.GameOver();
        var lose = game.Hub.LoseUI;

        if (failFirst)
        {
            game.Host.Tap(lose.revivalBtn.Owner);
            game.AnswerAd(false);
            Assert.True(lose.IsShown);
        }
        game.Host.Tap(lose.revivalBtn.Owner);
        if (failFirst) game.AnswerAd(true);
        game.Host.Advance(1);

        Assert.Same(before, game.Hub); // the same board, played on
        Assert.False(lose.IsShown);
        Assert.Equal(3, model.Board.TargetsLeft); // never a target
        int empty = Enumerable.Range(0, 100).Count(i => !model.Board.IsFilled(i / 10, i % 10));
        Assert.True(empty >= 1 + 3 * 9 - 3, $"{empty} cells free");
        Assert.False(model.IsStuck);
        Assert.Equal(0, model.RevivesLeft);
        Assert.Equal(9, game.Data.CoinCount);

        // Once a level: the next time the lose screen offers no revive, and the back key does not restart.
        game.Hub.LoseUI.Show();
        Assert.False(lose.revivalBtn.Owner.ActiveSelf);
        game.Host.PressKey(Engine.Input.Key.Escape);
        Assert.Same(before, game.Hub);
        Assert.True(lose.IsShown);
    }

    private static IEnumerable<int> Unlocked(List<RoleData> list) =>
        list.Select((photo, i) => (photo, i)).Where(x => x.photo.Unlocked).Select(x => x.i);
}
