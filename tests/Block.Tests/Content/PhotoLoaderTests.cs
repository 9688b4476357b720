/*
 * Runs BlockSpriteLoader against a loopback server that counts requests, and checks what reaches
 * the callbacks, the caches and the icons of the menu and game scenes. A typical test puts a photo
 * on the server, asks for it directly or by loading a scene, then runs the game with
 * SettleBackground until the callback or icon shows the result. The hit count tells a photo taken
 * from memory or from its kept file from one downloaded again. Whole sprites sit in spriteCache,
 * which has a limit, while the downloaded files sit in encodedCache, from which thumbnails and
 * evicted photos are decoded.
 */
using Glimtide.Engine.Graphics;
using Glimtide.Engine.Net;
using SkiaSharp;

namespace Glimtide.Tests.Content;

public sealed class PhotoLoaderTests : IDisposable
{
    private readonly LoopbackServer server = new();
    private readonly TestGame game;

    /// <summary>
    /// Field initialisers run before the constructor body, so the server already has its address
    /// when the options are built from it.
    /// </summary>
    public PhotoLoaderTests() =>
        game = TestGame.Bare(options: new GameOptions { ContentBase = new Uri(server.BaseAddress) });

    public void Dispose()
    {
        game.Dispose();
        server.Dispose();
    }

    private string Base => server.BaseAddress;

    /// <summary>
    /// Types 1 and 2 have folders of their own; the values outside the known types here, 3 and -1,
    /// fall back to the folder of type 0.
    /// </summary>
    [Theory]
    [InlineData(0, 7, "photos/7.jpg")]
    [InlineData(1, 7, "adphotos/7.jpg")]
    [InlineData(2, 12, "changephotos/12.jpg")]
    [InlineData(3, 5, "photos/5.jpg")]
    [InlineData(-1, 5, "photos/5.jpg")]
    [InlineData(0, 199, "photos/199.jpg")]
    public void Photo_address_follows_the_type(int type, int number, string path) =>
        Assert.Equal(Base + path, BlockSpriteLoader.Instance.PhotoAddress(type, number));

    [Fact]
    public void A_downloaded_photo_becomes_a_whole_texture_sprite_and_a_second_load_is_served_from_the_cache_at_once()
    {
        server.Serve("photos/7.jpg", 200, ContentFixture.Photo(48, 64), "image/jpeg");
        var url = BlockSpriteLoader.Instance.PhotoAddress(0, 7);
        var got = new List<Sprite>();

        BlockSpriteLoader.Instance.Load(url, got.Add);
        Assert.Empty(got); // never before the download has finished
        game.SettleBackground(() => got.Count == 1);

        var sprite = got[0];
        Assert.Equal(url, sprite.Name);
        Assert.Equal(new Engine.Rect(0, 0, 48, 64), sprite.Region);
        Assert.Equal(100f, sprite.PixelsPerUnit);
        Assert.Equal((48, 64), (sprite.Texture.Width, sprite.Texture.Height));

        // No frame runs between this call and the count below, so the callback must have run
        // inside Load. The same sprite object comes back, and the hit count stays at 1.
        BlockSpriteLoader.Instance.Load(url, got.Add);

        Assert.Equal(2, got.Count); // before Load returned
        Assert.Same(sprite, got[1]);
        Assert.Equal(1, server.Hits("photos/7.jpg"));
    }

    /// <summary>
    /// The rows fail at different stages: by status, by bytes that do not decode in spite of their
    /// image type, and by size. The size rows go one byte over the body limit, one pixel over the
    /// side limit, and to 4096 x 4096 = 16,777,216 pixels. A flat colour makes a small PNG, which
    /// aims the last two at the image's dimensions and not at the length of the body.
    /// </summary>
    public static TheoryData<string, LoopbackServer.Answer> FailedDownloads() => new()
    {
        { "missing", new(404, "not here"u8.ToArray(), "text/plain") },
        { "server-error", new(500, "oops"u8.ToArray(), "text/plain") },
        { "not-an-image", new(200, "<html>a page, not a photo</html>"u8.ToArray(), "image/jpeg") },
        { "too-large-body", new(200, new byte[HttpService.MaxBodyBytes + 1], "image/jpeg") },
        { "too-large-image", new(200, ContentFixture.Photo(HttpService.MaxImageSide + 1, 1, SKEncodedImageFormat.Png), "image/png") },
        { "too-many-pixels", new(200, ContentFixture.Photo(4096, 4096, SKEncodedImageFormat.Png), "image/png") },
    };

    [Theory]
    [MemberData(nameof(FailedDownloads))]
    public void A_failed_download_logs_calls_nothing_caches_nothing_and_the_next_load_tries_again(string kind, LoopbackServer.Answer answer)
    {
        string path = "photos/" + kind + ".jpg";
        server.Serve(path, answer);
        var url = Base + path;
        int calls = 0;
        var loader = BlockSpriteLoader.Instance;

        loader.Load(url, _ => calls++);
        // A failure never reaches the callback, so the error count in the log is the signal to
        // wait for. The second load starts after the first has failed, which makes the two hits
        // below proof of a retry and not of two downloads side by side.
        game.SettleBackground(() => game.ErrorsContaining("Failed to download file: ") == 1);
        loader.Load(url, _ => calls++);
        game.SettleBackground(() => game.ErrorsContaining("Failed to download file: ") == 2);
        // Leaves time for a stray callback to show itself before the count is checked.
        game.Advance(0.5);

        Assert.Equal(0, calls);
        Assert.False(loader.spriteCache.ContainsKey(url));
        Assert.Equal(2, server.Hits(path));
    }

    [Fact]
    public void Two_loads_of_one_uncached_photo_both_call_back_and_the_first_to_finish_is_cached()
    {
        server.Serve("adphotos/3.jpg", 200, ContentFixture.Photo(), "image/jpeg");
        var url = BlockSpriteLoader.Instance.PhotoAddress(1, 3);
        var got = new List<Sprite>();
        var loader = BlockSpriteLoader.Instance;

        // Whole photos are not shared while on their way: both calls go to the server and decode a
        // sprite each. The later one still gets its callback, but does not replace the cached
        // sprite, so the cache holds got[0]. Thumbnails behave differently, as a test further down
        // shows.
        loader.Load(url, got.Add);
        loader.Load(url, got.Add);
        game.SettleBackground(() => got.Count == 2);

        Assert.NotSame(got[0], got[1]);
        Assert.Equal(2, server.Hits("adphotos/3.jpg"));
        Assert.Equal(1, loader.spriteCache.Count);
        Assert.Same(got[0], loader.spriteCache[url]);
    }

    [Fact]
    public void The_menu_shows_its_photo_decoded_at_the_frames_size_and_a_keeper_gets_the_whole_photo_from_its_file()
    {
        server.Serve("photos/9.jpg", 200, ContentFixture.Photo(480, 720), "image/jpeg");
        // Set before the scene loads, since the menu makes its photo address from this record when
        // it starts: type 0 and icon 9 give photos/9.jpg.
        var record = BlockData.Instance;
        (record.LevelId, record.LastPhotoType, record.LastIconId) = (3, 0, 9);
        game.Host.Scenes.LoadNow("Menu");
        var icon = MainUI_System.Ins!.icon;
        var url = Base + "photos/9.jpg";
        game.SettleBackground(() => icon.Sprite?.Name == url);

        // The frame's 424 x 534 layout units, in the half-scale window.
        Assert.Equal((212, 267), (icon.Sprite!.Texture.Width, icon.Sprite.Texture.Height));
        // The icon got a reduced sprite, which stays out of spriteCache so that a later Load of
        // this address cannot receive the small one. WholeOf therefore has to decode the kept
        // file, and it returns the result directly, with no frame run in between.
        Assert.False(BlockSpriteLoader.Instance.spriteCache.ContainsKey(url));
        var whole = BlockSpriteLoader.Instance.WholeOf(icon.Sprite);
        Assert.Equal((url, 480, 720), (whole.Name, whole.Texture.Width, whole.Texture.Height));
        Assert.Equal(1, server.Hits("photos/9.jpg")); // from the file kept, not downloaded again
    }

    [Fact]
    public void The_menu_shows_the_last_won_photo_and_a_late_photo_for_a_destroyed_icon_does_nothing()
    {
        server.Serve("changephotos/12.jpg", 200, ContentFixture.Photo(), "image/jpeg");
        // The delay holds the answer back long enough for the icon to be destroyed while the
        // download is still under way.
        server.Serve("photos/4.jpg", new LoopbackServer.Answer(200, ContentFixture.Photo(), "image/jpeg", Delay: TimeSpan.FromMilliseconds(300)));
        var record = BlockData.Instance;
        (record.LevelId, record.LastPhotoType, record.LastIconId) = (3, 2, 12);

        game.Host.Scenes.LoadNow("Menu");
        var hub = MainUI_System.Ins!;
        game.SettleBackground(() => hub.icon.Sprite?.Name == Base + "changephotos/12.jpg");

        // The next menu's icon is gone before its (slow) photo arrives.
        (record.LastPhotoType, record.LastIconId) = (0, 4);
        game.Host.Scenes.LoadNow("Menu");
        var icon = MainUI_System.Ins!.icon;
        // Taken before the frame in which the hub asks for its photo, so it is the sprite the icon
        // must still have at the end.
        var placeholder = icon.Sprite;
        game.Frame(); // the hub starts and asks for the photo
        icon.Owner.Destroy();
        game.Frame(); // the destroy is carried out at the end of this frame, long before the photo comes
        // Waits until the loader really has the photo. Without this the checks below could pass
        // merely because nothing had arrived yet.
        game.SettleBackground(() => BlockSpriteLoader.Instance.Holds(Base + "photos/4.jpg"));

        Assert.True(icon.IsDestroyed);
        Assert.Same(placeholder, icon.Sprite);
    }

    [Fact]
    public void Before_the_first_win_the_menu_asks_for_no_photo()
    {
        game.Host.Scenes.LoadNow("Menu");
        var placeholder = MainUI_System.Ins!.icon.Sprite;
        game.Advance(0.5);

        // Type 0 and icon 0 would give this address, so a hit here would mean that an unset record
        // had been taken for a won photo.
        Assert.Equal(0, server.Hits("photos/0.jpg"));
        Assert.Same(placeholder, MainUI_System.Ins!.icon.Sprite);
    }

    [Fact]
    public void The_game_scene_shows_the_photo_chosen_for_the_level()
    {
        server.Serve("adphotos/9.jpg", 200, ContentFixture.Photo(), "image/jpeg");
        // The game scene goes by PhotoType and CurIconId, where the menu goes by LastPhotoType and
        // LastIconId.
        var record = BlockData.Instance;
        (record.PhotoType, record.CurIconId) = (1, 9);

        game.Host.Scenes.LoadNow("Game");
        var hub = GameUI_System.Ins!;
        game.SettleBackground(() => hub.icon.Sprite?.Name == Base + "adphotos/9.jpg");

        Assert.Equal(1, server.Hits("adphotos/9.jpg"));
    }

    [Fact]
    public void A_thumbnail_is_decoded_at_its_size_once_for_all_who_ask_and_the_whole_photo_comes_from_the_same_download()
    {
        server.Serve("photos/9.jpg", 200, ContentFixture.Photo(480, 720), "image/jpeg");
        var url = BlockSpriteLoader.Instance.PhotoAddress(0, 9);
        var loader = BlockSpriteLoader.Instance;
        var thumbs = new List<Sprite>();
        Sprite? whole = null;

        loader.LoadThumbnail(url, new ImageFit(135, 195), thumbs.Add);
        // Joins the request already under way: both callbacks get the same sprite from one
        // download.
        loader.LoadThumbnail(url, new ImageFit(135, 195), thumbs.Add); // while the first is on its way
        game.SettleBackground(() => thumbs.Count == 2);
        // The whole photo is decoded from the file the thumbnails brought in, so the hit count
        // below is still 1.
        loader.Load(url, s => whole = s);
        game.SettleBackground(() => whole != null);

        Assert.Same(thumbs[0], thumbs[1]);
        // 135 x 195 is not the photo's 2:3 proportion, so the fit yields exactly the size asked
        // for and not the largest size that keeps the proportion.
        Assert.Equal((135, 195), (thumbs[0].Texture.Width, thumbs[0].Texture.Height));
        Assert.Equal((480, 720), (whole!.Texture.Width, whole.Texture.Height));
        Assert.Equal(url, thumbs[0].Name);
        Assert.Equal(1, server.Hits("photos/9.jpg"));

        // A thumbnail that fits the photo whole is the photo at its own size.
        Sprite? big = null;
        // 600 x 900 is larger than the 480 x 720 photo, and a thumbnail is never enlarged here.
        loader.LoadThumbnail(url, new ImageFit(600, 900), s => big = s);
        game.SettleBackground(() => big != null);
        Assert.Equal((480, 720), (big!.Texture.Width, big.Texture.Height));
        Assert.Equal(1, server.Hits("photos/9.jpg"));
    }

    [Fact]
    public void A_photo_gives_up_its_pixels_once_uploaded_and_makes_the_same_ones_again_from_its_file()
    {
        server.Serve("photos/5.jpg", 200, ContentFixture.Photo(60, 90), "image/jpeg");
        var url = BlockSpriteLoader.Instance.PhotoAddress(0, 5);
        var got = new List<Sprite>();
        BlockSpriteLoader.Instance.Load(url, got.Add);
        BlockSpriteLoader.Instance.LoadThumbnail(url, new ImageFit(30, 45), got.Add);
        game.SettleBackground(() => got.Count == 2);

        // Covers both the whole photo and the thumbnail, since the thumbnail has to be scaled
        // again to the very same bytes.
        foreach (var texture in got.Select(s => s.Texture))
        {
            // A copy is needed, because the texture gives up its own pixels two steps later.
            var before = (byte[])texture.Pixels.Clone();
            Assert.True(texture.CanWaitForUpload);
            Assert.True(texture.ReleasePixels()); // what the window does once it holds them
            Assert.False(texture.HasPixels);
            // ReadPixels makes the pixels anew for the caller without putting them back in the
            // texture, so HasPixels stays false afterwards.
            Assert.Equal(before, texture.ReadPixels());
            Assert.False(texture.HasPixels);
        }
    }

    [Fact]
    public void Whole_photos_and_thumbnails_are_kept_for_the_ones_used_last_and_the_files_for_all()
    {
        var loader = BlockSpriteLoader.Instance;
        // Three more than the limit, so three whole photos have to leave spriteCache while
        // encodedCache keeps the file of each one.
        int photos = BlockSpriteLoader.WholePhotosKept + 3;
        for (int n = 0; n < photos; n++) server.Serve($"photos/{n}.jpg", 200, ContentFixture.Photo(20, 30), "image/jpeg");
        int arrived = 0;
        for (int n = 0; n < photos; n++) loader.Load(BlockSpriteLoader.Instance.PhotoAddress(0, n), _ => arrived++);
        game.SettleBackground(() => arrived == photos);

        Assert.Equal(BlockSpriteLoader.WholePhotosKept, loader.spriteCache.Count);
        Assert.Equal(photos, loader.encodedCache.Count);
        // One gone from the cache comes back from its kept file, not from the server.
        var first = BlockSpriteLoader.Instance.PhotoAddress(0, 0);
        Assert.False(loader.spriteCache.ContainsKey(first));
        Sprite? again = null;
        loader.Load(first, s => again = s);
        game.SettleBackground(() => again != null);
        // This one hit is the first download; decoding the photo again added none.
        Assert.Equal(1, server.Hits("photos/0.jpg"));
    }
}
