/*
 * Drives the photo choice and the special level screen in a headless game, with photo draws
 * scripted and downloads answered by a local server. Each test calls Open, which launches the app,
 * lets the test edit the player's record and only then enters a scene; the script must be queued
 * before the screen that draws is shown. Clicks and advertisement answers then move the game on,
 * and the tests read the outcome from BlockData, the active scene and the sprites on the images. A
 * scripted number is an index into the list being drawn from, so it equals the photo's number only
 * while that whole list is on offer.
 */
using Glimtide.Engine.Hosting;
using Glimtide.Engine.UI;
using Glimtide.Tests.Content;
using Glimtide.TestSupport;

namespace Glimtide.Tests.Menus;

/// <summary>A generator that hands out the positions a test scripts, in order (0 once the script runs out).</summary>
internal sealed class ScriptedRandom(params int[] script) : Random
{
    /// <summary>
    /// Consumed from the front, so the script has to follow the order in which the screens draw.
    /// </summary>
    private readonly Queue<int> positions = new(script);

    /// <summary>
    /// Counts draws served after the script ran out too, so an unchanged count proves that nothing
    /// was drawn.
    /// </summary>
    public int Draws { get; private set; }

    /// <summary>
    /// Appends behind whatever is still queued: numbers left over from an earlier call are handed
    /// out first.
    /// </summary>
    public void Then(params int[] more)
    {
        foreach (int p in more) positions.Enqueue(p);
    }

    /// <summary>
    /// Only this overload is overridden; code that switched to Next(min, max) would leave the
    /// script unused and the count unchanged.
    /// </summary>
    public override int Next(int maxValue)
    {
        Draws++;
        int p = positions.Count > 0 ? positions.Dequeue() : 0;
        // A number too large for the list fails here, at the draw, instead of as an index error
        // inside the game. With two locked photos, only 0 and 1 pass.
        Assert.InRange(p, 0, maxValue - 1);
        return p;
    }
}

public sealed class ChoiceTests : IDisposable
{
    private readonly ScriptedRandom random = new();
    private readonly LoopbackServer server = new();
    /// <summary>
    /// Stays null unless Open is called with withHost, hence the null-forgiving reads in the tests
    /// that ask for it.
    /// </summary>
    private RecordingHostActivity? activity;
    /// <summary>
    /// Assigned by Open, which each test calls before anything else that needs the game.
    /// </summary>
    private TestGame game = null!;

    public void Dispose()
    {
        // The game can still be null if launching threw. It is closed before the server it
        // downloads from.
        game?.Dispose();
        server.Dispose();
    }

    /// <summary>
    /// Looked up on each read, as are the two hubs below, so a helper never holds on to an object
    /// from before a restart or a scene change.
    /// </summary>
    private static BlockData Data => BlockData.Instance;

    private static MainUI_System Menu => MainUI_System.Ins ?? throw new InvalidOperationException("no menu hub");

    private static GameUI_System GameHub => GameUI_System.Ins ?? throw new InvalidOperationException("no game hub");

    /// <summary>The app on the menu (or the game scene), with the draws scripted and an optional host activity.</summary>
    private TestGame Open(string scene = GlimtideGame.MenuSceneName, bool withHost = false, Action<BlockData>? record = null)
    {
        // The server's address replaces the content base, so photo downloads reach the answers a
        // test has set up. SetUp's action is handed the host during the launch.
        game = TestGame.Launch("Load", SetUp(withHost), options: new GameOptions { ContentBase = new Uri(server.BaseAddress) }, random: random);
        // Runs after the launch, when the record exists, and before the scene is entered, so the
        // scene is built from the edited record.
        record?.Invoke(Data);
        Enter(scene);
        return game;
    }

    private Action<HeadlessHost> SetUp(bool withHost) => host =>
    {
        // One assignment gives the host its activity and keeps it in the field, through which
        // tests read the recorded calls and send answers.
        if (withHost) host.HostActivity = activity = new RecordingHostActivity(host);
        foreach (var name in new[] { "Button", "LevelStart", "Refresh", "Clear" })
            TestGame.RegisterClip(host, name, 0.05);
    };

    private void Enter(string scene)
    {
        game.Host.Scenes.LoadNow(scene);
        // One frame after loading, so that the scene has run once before a test touches its
        // screens.
        game.Frame();
    }

    /// <summary>
    /// Builds a new array on each read, so a stored result is a snapshot that later draws can't
    /// alter. The first two are normal photos, the last two the ones behind an advertisement.
    /// </summary>
    private static int[] Offers => [Data.RoleID1, Data.RoleID2, Data.RoleID3, Data.RoleID4];

    /// <summary>
    /// Same order as Offers: index 2 here is the button that redraws RoleID3.
    /// </summary>
    private static Button[] Redraws(LevelSelectUI s) => [s.ranBtn1, s.ranBtn2, s.ranBtn3, s.ranBtn4];

    /// <summary>
    /// Reads each button's own active flag, not its parents', so a closed screen doesn't make the
    /// buttons count as hidden.
    /// </summary>
    private static bool[] RedrawsShown(LevelSelectUI s) => Redraws(s).Select(b => b.Owner.ActiveSelf).ToArray();

    [Fact]
    public void A_new_player_gets_four_offers_that_survive_closing_with_used_redraws_staying_hidden()
    {
        Open(withHost: true);
        // Four numbers for the first opening; the fifth, 77, is for the redraw of offer three.
        random.Then(3, 8, 40, 41, 77);
        var select = Menu.LevelSelectUI;
        Assert.False(Data.isRandomPhoto);

        Menu.HomeUI.playBtn.Click();

        Assert.True(select.IsShown);
        Assert.True(Menu.HomeUI.IsShown); // stays underneath
        Assert.True(Data.isRandomPhoto);
        Assert.Equal(new[] { 3, 8, 40, 41 }, Offers);
        Assert.Equal(new[] { true, true, true, true }, RedrawsShown(select));
        // Other calls to the host are filtered out; what is left pins the order, close first and
        // then open.
        Assert.Equal(new[] { "CloseMinAd", "OpenMinAd" }, activity!.Methods.Where(m => m.EndsWith("MinAd", StringComparison.Ordinal)));

        select.ranBtn3.Click();
        Assert.Equal(new[] { 3, 8, 77, 41 }, Offers);
        select.hideBtn.Click();
        Assert.False(select.IsShown);
        Assert.Equal("CloseMinAd", activity.Methods.Last());

        // The script is used up by now, so a fresh draw would both raise this count and turn
        // offers into 0.
        int drawsBefore = random.Draws;
        Menu.HomeUI.playBtn.Click();

        Assert.Equal(new[] { 3, 8, 77, 41 }, Offers);
        Assert.Equal(drawsBefore, random.Draws);
        Assert.Equal(new[] { true, true, false, true }, RedrawsShown(select));
    }

    [Fact]
    public void Starting_offer_two_plays_it_as_a_level_photo_and_the_next_choice_draws_four_new()
    {
        Open();
        random.Then(5, 6, 7, 9);
        Menu.LevelSelectUI.Show();

        Menu.LevelSelectUI.startBtn2.Click();
        // Offer two holds 6, and type 0 marks a normal photo. The cleared flag means the offers
        // are used up, which is why the next choice draws again.
        Assert.Equal((6, 0, false), (Data.CurIconId, Data.PhotoType, Data.isRandomPhoto));
        game.Frame();
        Assert.Equal(GlimtideGame.GameSceneName, game.ActiveScene);

        // Queued only once the game scene is up: any draw made while it loaded would have taken a
        // 0 from the empty script, not one of these.
        random.Then(10, 11, 12, 13);
        GameHub.LevelSelectUI.Show();
        Assert.True(Data.isRandomPhoto);
        Assert.Equal(new[] { 10, 11, 12, 13 }, Offers);
        Assert.Equal(new[] { true, true, true, true }, RedrawsShown(GameHub.LevelSelectUI));
    }

    [Fact]
    public void Won_photos_are_not_offered_while_locked_ones_remain_and_are_offered_again_once_all_are_won()
    {
        // Leaves exactly two normal photos locked and no advertisement photo, so one opening
        // covers both the narrowed list and the fall back to the full one.
        Open(record: data =>
        {
            foreach (var photo in data.RoleDatas) photo.Unlocked = true;
            data.RoleDatas[12].Unlocked = false;
            data.RoleDatas[150].Unlocked = false;
            foreach (var photo in data.AdRoleDatas) photo.Unlocked = true;
        });
        // Indexes 1 and 0 into the locked list [12, 150] give 150 and then 12. No advertisement
        // photo is locked, so 60 and 99 index the full list and come out unchanged.
        random.Then(1, 0, 60, 99);

        Menu.LevelSelectUI.Show();

        Assert.Equal(new[] { 12, 150 }, Menu.LevelSelectUI.lockedPhotos.Select(p => p.RoleID));
        Assert.Empty(Menu.LevelSelectUI.lockedAdPhotos);
        Assert.Equal(new[] { 150, 12, 60, 99 }, Offers);
        Assert.Same(Data.RoleDatas[12], Menu.LevelSelectUI.lockedPhotos[0]); // the record's own entries
    }

    /// <summary>
    /// Level ids count from zero, so the fifth level is id 4 and the special ones are those where
    /// id + 1 divides by five. 199 fits that rule too, but is the exception.
    /// </summary>
    [Theory]
    [InlineData(0, false)]
    [InlineData(3, false)]
    [InlineData(4, true)]
    [InlineData(5, false)]
    [InlineData(9, true)]
    [InlineData(14, true)]
    [InlineData(99, true)]
    [InlineData(194, true)]
    [InlineData(199, false)] // the last level, played again after every win, is not special every time
    public void Every_fifth_level_opens_the_special_screen_instead_of_the_choice(int levelId, bool special)
    {
        Open(record: data => data.LevelId = levelId);

        Menu.HomeUI.playBtn.Click();

        // Comparing both flags at once also catches the two screens opening together, or neither.
        Assert.Equal((special, !special), (Menu.SpecialLevelUI.IsShown, Menu.LevelSelectUI.IsShown));
    }

    [Theory]
    [InlineData(GlimtideGame.MenuSceneName)]
    [InlineData(GlimtideGame.GameSceneName)]
    public void The_special_screen_closes_with_its_close_button(string scene)
    {
        Open(scene);
        // Each scene has its own hub with its own copy of the screen, so the button is checked in
        // both.
        var special = scene == GlimtideGame.MenuSceneName ? Menu.SpecialLevelUI : GameHub.SpecialLevelUI;
        special.Show();
        Assert.NotNull(special.hideBtn);
        game.Host.Tap(special.hideBtn.Owner);
        Assert.False(special.IsShown);
        // The close button must only close: the scene stays the one the test entered.
        Assert.Equal(scene == GlimtideGame.MenuSceneName ? GlimtideGame.MenuSceneName : GlimtideGame.GameSceneName, game.ActiveScene);
    }

    [Theory]
    [InlineData(GlimtideGame.MenuSceneName, 1)]
    [InlineData(GlimtideGame.GameSceneName, 2)]
    public void Skip_opens_the_choice_of_the_scene_the_special_screen_is_shown_in(string scene, int index)
    {
        Open(scene);
        var (special, select) = scene == GlimtideGame.MenuSceneName
            ? (Menu.SpecialLevelUI, Menu.LevelSelectUI)
            : (GameHub.SpecialLevelUI, GameHub.LevelSelectUI);
        // The index is 1 in both scenes before the screen is used, so the 2 expected in the game
        // scene has to be set by showing or skipping.
        Assert.Equal(1, special.sceneIndex);

        special.Show();
        special.skipBtn.Click();

        Assert.Equal(index, special.sceneIndex);
        Assert.True(select.IsShown);
        Assert.True(special.IsShown);
        // The choice draws over the special screen it was opened from.
        Assert.True(select.Owner.GetSiblingIndex() > special.Owner.GetSiblingIndex());
    }

    [Theory]
    [InlineData(1, "false", -1)]
    [InlineData(2, "false", -1)]
    [InlineData(1, "true", 40)]
    [InlineData(2, "true", 41)]
    public void An_ad_offer_starts_only_once_the_advertisement_is_watched(int adButton, string answer, int expectedPhoto)
    {
        Open(withHost: true);
        random.Then(3, 8, 40, 41);
        var select = Menu.LevelSelectUI;
        select.Show();
        // A number no photo has: if it is still there at the end, no photo was chosen.
        Data.CurIconId = -1;

        (adButton == 1 ? select.adBtn1 : select.adBtn2).Click();
        Assert.Contains("OpenRewardAd", activity!.Methods);
        // The answer arrives as text, the way the host sends it. The frames that follow let it be
        // handled and a scene change complete.
        activity.Send(nameof(BlockAdMgr.Callback), answer);
        game.Frame();
        game.Frame();

        bool watched = answer == "true";
        Assert.Equal(expectedPhoto, Data.CurIconId);
        Assert.Equal(watched ? GlimtideGame.GameSceneName : GlimtideGame.MenuSceneName, game.ActiveScene);
        // A watched advertisement starts a type 1 photo and uses the offers up; a refused one
        // leaves both values, and the open choice, as they were.
        Assert.Equal(watched ? (1, false) : (0, true), (Data.PhotoType, Data.isRandomPhoto));
        if (!watched) Assert.True(select.IsShown);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_choice_closed_while_its_video_runs_starts_nothing_when_the_video_is_watched(bool special)
    {
        // Level id 9 leads to the special screen and 3 to the ordinary choice, so one Play click
        // opens the screen under test.
        Open(withHost: true, record: data => data.LevelId = special ? 9 : 3);
        random.Then(3, 8, 40, 41, 0);
        Menu.HomeUI.playBtn.Click();
        UIBase choice = special ? Menu.SpecialLevelUI : Menu.LevelSelectUI;
        Assert.True(choice.IsShown);
        (special ? Menu.SpecialLevelUI.adBtn : Menu.LevelSelectUI.adBtn1).Click();
        // Taken after the advertisement is asked for and before its answer, so the comparison at
        // the end shows what the answer alone changed.
        var before = (Data.CurIconId, Data.PhotoType);

        game.Host.PressKey(Engine.Input.Key.Escape); // no advertisement layer covers the game here
        Assert.False(choice.IsShown);
        // The video counts as watched, yet the screen that asked for it is gone, so the answer
        // must not start a level.
        activity!.Send(nameof(BlockAdMgr.Callback), "true");
        game.Frame();
        game.Frame();

        Assert.Equal(GlimtideGame.MenuSceneName, game.ActiveScene);
        Assert.Equal(before, (Data.CurIconId, Data.PhotoType));
    }

    [Theory]
    [InlineData("true")]
    [InlineData("false")]
    public void The_special_photo_is_played_after_an_advertisement_and_leaves_the_four_offers_as_they_were(string answer)
    {
        Open(withHost: true, record: data =>
        {
            data.LevelId = 9;
            // Only special photo 17 stays locked, so the locked list has one entry and index 0
            // gives 17.
            foreach (var photo in data.SpecialDatas) photo.Unlocked = photo.RoleID != 17;
        });
        // The first four numbers go to the offers and the last to the special photo, because the
        // choice is opened first.
        random.Then(3, 8, 40, 41, 0);
        Menu.LevelSelectUI.Show();
        Menu.LevelSelectUI.hideBtn.Click();
        var offers = Offers;

        Menu.HomeUI.playBtn.Click();
        Assert.Equal(17, Menu.SpecialLevelUI.specialPhotoId);
        Menu.SpecialLevelUI.adBtn.Click();
        activity!.Send(nameof(BlockAdMgr.Callback), answer);
        game.Frame();
        game.Frame();

        bool watched = answer == "true";
        // Type 2 marks a special photo. After a refusal the record keeps its starting values,
        // photo 0 and type 0.
        Assert.Equal(watched ? (17, 2) : (0, 0), (Data.CurIconId, Data.PhotoType));
        Assert.Equal(watched ? GlimtideGame.GameSceneName : GlimtideGame.MenuSceneName, game.ActiveScene);
        // Unlike starting an offer, playing the special photo doesn't use the offers up, so the
        // same four wait at the next choice.
        Assert.True(Data.isRandomPhoto);
        Assert.Equal(offers, Offers);
        Assert.Equal(9, Data.LevelId);
    }

    [Fact]
    public void Skipping_the_special_level_and_playing_an_offer_plays_the_same_level_for_a_normal_photo()
    {
        Open(record: data => data.LevelId = 4);
        // The special screen opens first and takes the 0, so offer one gets the 3 that is expected
        // as the photo played.
        random.Then(0, 3, 8, 40, 41);
        Menu.HomeUI.playBtn.Click();
        Menu.SpecialLevelUI.skipBtn.Click();

        Menu.LevelSelectUI.startBtn1.Click();
        game.Frame();

        Assert.Equal((4, 3, 0), (Data.LevelId, Data.CurIconId, Data.PhotoType));
        Assert.Equal(GlimtideGame.GameSceneName, game.ActiveScene);
    }

    [Fact]
    public void The_offers_are_kept_across_a_restart_of_the_app()
    {
        Open();
        random.Then(3, 8, 40, 41);
        Menu.LevelSelectUI.Show();
        // Saved explicitly, so that the restarted app has the offers to read back.
        Data.SaveData();

        game.Restart();
        Enter(GlimtideGame.MenuSceneName);
        // Counted after the scene is entered, so only draws made by opening the choice could
        // change it.
        int drawsBefore = random.Draws;
        Menu.LevelSelectUI.Show();

        Assert.True(Data.isRandomPhoto);
        Assert.Equal(new[] { 3, 8, 40, 41 }, Offers);
        Assert.Equal(drawsBefore, random.Draws);
        // A new scene's redraw buttons start as the scene gives them: all there.
        Assert.Equal(new[] { true, true, true, true }, RedrawsShown(Menu.LevelSelectUI));
    }

    [Fact]
    public void Each_image_gets_its_own_photo_whatever_order_the_downloads_finish_in()
    {
        // Offer 1 answers last; it is redrawn meanwhile, and the slow answer must not cover the new photo.
        Serve("photos/10.jpg", 600);
        Serve("photos/11.jpg", 300);
        Serve("adphotos/12.jpg", 150);
        Serve("adphotos/13.jpg", 0);
        Serve("photos/20.jpg", 0);
        Serve("changephotos/5.jpg", 0);
        Open();
        // Four offers, then 20 for the redraw of the first, then 5 for the special photo.
        random.Then(10, 11, 12, 13, 20, 5);
        var select = Menu.LevelSelectUI;
        select.Show();
        select.ranBtn1.Click();
        Menu.SpecialLevelUI.Show();

        // Photo 10 must have been requested, or its late answer could never put the guard to the
        // test.
        game.SettleBackground(() => server.Hits("photos/10.jpg") == 1 && Shows(select.icon2, 0, 11) && Shows(select.icon4, 1, 13)
            && Shows(select.icon1, 0, 20) && Shows(select.icon3, 1, 12) && Shows(Menu.SpecialLevelUI.roleIcon, 2, 5));
        // Waits until the late photo 10 is in the loader, then gives it a frame to reach an image.
        // Without this the checks below could pass before it arrived.
        game.SettleBackground(() => BlockSpriteLoader.Instance.Holds(BlockSpriteLoader.Instance.PhotoAddress(0, 10)));
        game.Frame();

        Assert.True(Shows(select.icon1, 0, 20));
        Assert.True(Shows(select.icon2, 0, 11));
        Assert.True(Shows(select.icon3, 1, 12));
        Assert.True(Shows(select.icon4, 1, 13));
    }

    [Fact]
    public void A_redrawn_offer_whose_photo_fails_shows_the_placeholder_not_the_photo_before()
    {
        Serve("photos/10.jpg", 0);
        server.Serve("photos/30.jpg", new LoopbackServer.Answer(500, [], "text/plain"));
        Open();
        random.Then(10, 11, 12, 13, 30);
        var select = Menu.LevelSelectUI;
        // Kept from before the first photo loads, as the sprite the image must return to.
        var placeholder = select.icon1.Sprite;
        Assert.NotNull(placeholder);
        select.Show();
        // Photo 10 has to be visible first; otherwise the placeholder at the end would only show
        // that nothing had ever loaded.
        game.SettleBackground(() => Shows(select.icon1, 0, 10));

        select.ranBtn1.Click();
        Assert.Equal(30, Data.RoleID1);
        game.SettleBackground(() => server.Hits("photos/30.jpg") == 1 && game.ErrorsContaining("Failed to download file") > 0);
        game.Frame();

        Assert.Same(placeholder, select.icon1.Sprite);
    }

    [Fact]
    public void The_special_screen_shown_again_shows_the_placeholder_until_its_own_photo_comes_not_the_last_offers()
    {
        Serve("changephotos/5.jpg", 0);
        // The delay keeps the request open long enough to look at the image while it loads, and
        // the error status then makes it fail.
        server.Serve("changephotos/6.jpg", new LoopbackServer.Answer(500, [], "text/plain", Delay: TimeSpan.FromMilliseconds(300)));
        Open();
        random.Then(5, 6);
        var special = Menu.SpecialLevelUI;
        var placeholder = special.roleIcon.Sprite;
        Assert.NotNull(placeholder);
        special.Show();
        game.SettleBackground(() => Shows(special.roleIcon, 2, 5));

        special.hideBtn!.Click();
        special.Show();
        Assert.Equal(6, special.specialPhotoId);
        Assert.Same(placeholder, special.roleIcon.Sprite); // while it loads
        game.SettleBackground(() => server.Hits("changephotos/6.jpg") == 1 && game.ErrorsContaining("Failed to download file") > 0);
        game.Frame();

        Assert.Same(placeholder, special.roleIcon.Sprite); // and once it has failed
    }

    /// <summary>
    /// Answers the path with a valid photo after the delay; a delay of 0 answers without waiting.
    /// </summary>
    private void Serve(string path, int delayMs) =>
        server.Serve(path, new LoopbackServer.Answer(200, ContentFixture.Photo(), "image/jpeg", Delay: TimeSpan.FromMilliseconds(delayMs)));

    /// <summary>
    /// Recognises a photo by its sprite's name, which is the loader's address for that type and
    /// number. An image without a sprite gives false.
    /// </summary>
    private static bool Shows(Image image, int type, int number) => image.Sprite?.Name == BlockSpriteLoader.Instance.PhotoAddress(type, number);

    [Fact]
    public void Empty_photo_lists_leave_nothing_to_draw_and_the_game_goes_on()
    {
        Open(record: data =>
        {
            // The advertisement photos are kept, so half of the choice still works beside the
            // empty half.
            data.RoleDatas.Clear();
            data.SpecialDatas.Clear();
        });
        // Two numbers are enough: an empty list makes no draw, so 40 and 41 reach the
        // advertisement offers instead of the first two.
        random.Then(40, 41);
        var select = Menu.LevelSelectUI;
        var placeholder = select.icon1.Sprite;

        select.Show();
        select.ranBtn1.Click();
        Menu.SpecialLevelUI.Show();
        game.Frame();

        Assert.True(select.IsShown && Menu.SpecialLevelUI.IsShown);
        Assert.Equal(new[] { -1, -1, 40, 41 }, Offers);
        Assert.Equal(-1, Menu.SpecialLevelUI.specialPhotoId);
        Assert.Same(placeholder, select.icon1.Sprite);
        Assert.Equal(4, game.ErrorsContaining("No photos to offer")); // two offers, one redraw, the special photo

        // No host activity is attached, so the advertisement counts as watched at once and the
        // level starts without an answer being sent.
        select.adBtn1.Click();
        game.Frame();
        Assert.Equal((GlimtideGame.GameSceneName, 40, 1), (game.ActiveScene, Data.CurIconId, Data.PhotoType));
    }
}
