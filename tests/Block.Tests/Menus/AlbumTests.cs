/*
 * Runs the menu scene's album and photo viewer headless, from the won photos in the record to the
 * files a save leaves on disk. Most tests go through OpenAlbum, which launches the loading scene,
 * lets the test change BlockData.Instance, and only then loads the menu and taps its album button.
 * Shown and Describe turn the grid's items into short strings to compare. The saving tests build
 * on ViewerWithPicture, which hands the viewer a small known picture, and the late-photo test
 * fetches from a local server instead.
 */
using Glimtide.Engine;
using Glimtide.Engine.Diagnostics;
using Glimtide.Engine.Graphics;
using Glimtide.Engine.Hosting;
using Glimtide.Engine.Input;
using Glimtide.Engine.UI;
using Glimtide.Tests.Content;

namespace Glimtide.Tests.Menus;

/// <summary>The album's grids and date buttons, and the photo viewer's like and save, in the menu scene.</summary>
public sealed class AlbumTests : IDisposable
{
    /// <summary>
    /// The test framework makes a new instance for each test, so a game is never shared. It stays
    /// null in the tests that need no game, which is why Dispose allows for null, while Host may
    /// only be used after a launch.
    /// </summary>
    private TestGame? game;

    public void Dispose() => game?.Dispose();

    private HeadlessHost Host => game!.Host;

    private static MainUI_System Hub => MainUI_System.Ins ?? throw new InvalidOperationException("no menu hub");

    private static BlockData Data => BlockData.Instance;

    /// <summary>
    /// The callback runs after the launch, when the record exists, and before the menu is loaded,
    /// so the menu starts with the photos already unlocked.
    /// </summary>
    private AlbumUI OpenAlbum(Action? before = null)
    {
        game = TestGame.Launch("Load", host => TestGame.RegisterClip(host, "Button", 0.05));
        before?.Invoke();
        Host.Scenes.LoadNow(GlimtideGame.MenuSceneName);
        Host.Frame();
        Host.Tap(Hub.HomeUI.Owner.Find("HomeRow/albumBtn")!);
        Assert.True(Hub.AlbumUI!.IsShown);
        return Hub.AlbumUI;
    }

    /// <summary>
    /// The grids hide spare items and keep them in their lists, so a plain count of a list can be
    /// higher than what the player sees.
    /// </summary>
    private static List<AlbumInfo> Shown(List<AlbumInfo> items) => items.Where(i => i.Owner.ActiveSelf).ToList();

    /// <summary>
    /// Gives type/role#number: 1/2#2 is the photo of type 1 and role 2, shown with the number 2.
    /// </summary>
    private static string Describe(AlbumInfo item) => $"{item.roleData!.PhotoType}/{item.roleData.RoleID}#{item.idText.Value}";

    [Fact]
    public void A_fresh_record_shows_empty_grids_and_no_date_button()
    {
        var album = OpenAlbum();
        Assert.Empty(album.wholeItems);
        Assert.Empty(album.likeItems);
        Assert.True(album.wholeEmptyGo!.ActiveSelf);
        Assert.All(album.dateInfos, d => Assert.False(d.Owner.ActiveSelf));
    }

    [Fact]
    public void Won_photos_show_level_then_ad_then_special_photos_numbered_from_1()
    {
        var album = OpenAlbum(() =>
        {
            // Won in another order than they are listed.
            Data.SpecialDatas[0].Unlocked = true;
            Data.AdRoleDatas[2].Unlocked = true;
            Data.RoleDatas[5].Unlocked = true;
        });
        // RoleDatas[5] was unlocked last but is of type 0, so it leads. The numbers run on through
        // the three types and have nothing to do with the role's ID.
        Assert.Equal(["0/5#1", "1/2#2", "2/0#3"], Shown(album.wholeItems).Select(Describe));
        Assert.Same(Data.RoleDatas[5], album.wholeItems[0].roleData); // the record itself, not a copy
        Assert.False(album.wholeEmptyGo!.ActiveSelf);

        // Items are placed in rows by the grid, the first at the top left.
        var first = album.wholeItems[0].Owner.AnchoredPosition;
        Assert.True(first.X < album.wholeItems[1].Owner.AnchoredPosition.X);
    }

    [Fact]
    public void A_like_in_the_viewer_shows_at_once_in_both_grids_and_an_unlike_hides_the_item_without_destroying_it()
    {
        var album = OpenAlbum(() =>
        {
            Data.RoleDatas[1].Unlocked = true;
            Data.RoleDatas[3].Unlocked = true;
        });
        var viewer = Hub.ShowPhotoUI!;
        Host.Tap(album.wholeItems[0].Owner);
        Assert.True(viewer.IsShown);
        // The viewer works on an object of its own, so a like has to be carried back to the
        // record; the checks below look at the record and both grids.
        Assert.NotSame(Data.RoleDatas[1], viewer.roleData);

        Host.Tap(viewer.likeBtn.Owner);
        Assert.True(viewer.likeGo.ActiveSelf);
        // Despite its name, Unfavorite is true for a photo that is liked.
        Assert.True(Data.RoleDatas[1].Unfavorite);
        Assert.True(album.wholeItems[0].likeGo.ActiveSelf);
        Assert.Equal(["0/1#1"], Shown(album.likeItems).Select(Describe));

        Host.Tap(viewer.backBtn.Owner);
        Host.Tap(album.wholeItems[1].Owner);
        Host.Tap(viewer.likeBtn.Owner);
        Assert.Equal(["0/1#1", "0/3#2"], Shown(album.likeItems).Select(Describe));

        // Unlike the first: one liked item left, the second item object only hidden.
        Host.Tap(viewer.backBtn.Owner);
        Host.Tap(album.wholeItems[0].Owner);
        Host.Tap(viewer.likeBtn.Owner);
        Assert.False(viewer.likeGo.ActiveSelf);
        Assert.False(album.wholeItems[0].likeGo.ActiveSelf);
        // The remaining photo moves up into the first item and is numbered 1 again, while the list
        // keeps both item objects.
        Assert.Equal(["0/3#1"], Shown(album.likeItems).Select(Describe));
        Assert.Equal(2, album.likeItems.Count);
        // A frame is let pass so that a destruction put off to the end of the frame would be seen
        // too.
        Host.Frame();
        Assert.False(album.likeItems[1].Owner.ActiveSelf);
        Assert.False(album.likeItems[1].Owner.IsDestroyed);
    }

    [Fact]
    public void The_viewers_buttons_lie_clear_of_the_albums_own_beneath()
    {
        var album = OpenAlbum(() => Data.RoleDatas[0].Unlocked = true);
        Host.Tap(album.wholeItems[0].Owner);
        var viewer = Hub.ShowPhotoUI!;
        Assert.True(viewer.IsShown);
        var beneath = album.Owner.GetComponentsInChildren<Button>().Where(b => b.Owner.ActiveInHierarchy).ToList();
        // With no buttons beneath, the loops would compare nothing and the test would pass for no
        // reason.
        Assert.NotEmpty(beneath);
        foreach (var mine in viewer.Owner.GetComponentsInChildren<Button>().Where(b => b.Owner.ActiveInHierarchy))
            foreach (var other in beneath)
                Assert.False(Overlaps(mine.Owner, other.Owner), $"{mine.Owner.Name} sits over the album's {other.Owner.Name}");
    }

    [Fact]
    public void The_arrows_walk_the_grid_down_and_up_and_it_scrolls_to_the_focused_photo()
    {
        const int photos = 30; // ten rows, under three in view
        var album = OpenAlbum(() => { foreach (var r in Data.RoleDatas.Take(photos)) r.Unlocked = true; });
        // The grid reuses its items, so an item's place in wholeItems need not be its cell;
        // IndexOf gives the cell.
        var grid = album.PhotoContent!.GetComponent<RecycledGrid>()!;
        var view = LayoutRect(album.wholeView!);
        // Focus starts in cell 1, the middle of the first row, so that moving straight down must
        // stay in the middle column.
        Host.Events.SetFocus(album.wholeItems.Single(i => grid.IndexOf(i.Owner) == 1).albumBtn);
        Host.PressKey(Key.Down); // the first key shows the ring
        Host.Frame();

        int FocusedCell() => grid.IndexOf(Host.Events.Focused!.Owner);
        // Compares the focused cell's top and bottom with the view's in layout units, allowing one
        // unit either way.
        void InView()
        {
            var r = LayoutRect(Host.Events.Focused!.Owner);
            Assert.True(r.Y >= view.Y - 1 && r.Max.Y <= view.Max.Y + 1, $"cell {FocusedCell()} at {r} out of the view {view}");
        }
        // With 30 photos this walks rows 1 to 9, through cells 4, 7 and so on to 28.
        for (int row = 1; row < photos / 3; row++)
        {
            Host.PressKey(Key.Down);
            Host.Frame();
            Assert.Equal(1 + 3 * row, FocusedCell());
            InView();
        }
        Host.PressKey(Key.Down); // past the last row: out of the grid, to Back
        Assert.Same(album.backBtn, Host.Events.Focused);

        Host.PressKey(Key.Up);
        Host.Frame();
        // Coming back from Back may land in any of the last row's three columns, cells 27 to 29.
        Assert.True(FocusedCell() >= photos - 3);
        for (int step = 0; step < 3; step++) Host.PressKey(Key.Up);
        Host.Frame();
        // Three rows up from the last is row 6, cells 18 to 20. The remainder keeps whichever
        // column the focus is in: in cell 19 it is 1, and 1 + 30 - 12 is 19.
        Assert.Equal(FocusedCell() % 3 + photos - 12, FocusedCell());
        InView();
    }

    /// <summary>
    /// The comparisons are strict, so rectangles that only share an edge do not overlap: one ending
    /// at X 100 and one starting there are clear of each other.
    /// </summary>
    private static bool Overlaps(SceneObject a, SceneObject b)
    {
        var (ra, rb) = (LayoutRect(a), LayoutRect(b));
        return ra.X < rb.Max.X && rb.X < ra.Max.X && ra.Y < rb.Max.Y && rb.Y < ra.Max.Y;
    }

    /// <summary>
    /// Takes two opposite corners through world space into layout space. The conversion may turn an
    /// axis round, so the corners are sorted again to keep width and height from going negative.
    /// Two corners are enough only while the object is not rotated.
    /// </summary>
    private static Rect LayoutRect(SceneObject o)
    {
        var r = o.LocalRect;
        var a = Canvas.WorldToLayout(o.LocalToWorld(new System.Numerics.Vector2(r.X, r.Y)));
        var b = Canvas.WorldToLayout(o.LocalToWorld(new System.Numerics.Vector2(r.X + r.Width, r.Y + r.Height)));
        var min = System.Numerics.Vector2.Min(a, b);
        var max = System.Numerics.Vector2.Max(a, b);
        return new Rect(min.X, min.Y, max.X - min.X, max.Y - min.Y);
    }

    [Fact]
    public void A_full_album_keeps_items_for_the_rows_in_view_only_and_scrolls_through_every_photo_in_order()
    {
        var album = OpenAlbum(() =>
        {
            foreach (var r in Data.RoleDatas.Concat(Data.AdRoleDatas).Concat(Data.SpecialDatas)) r.Unlocked = true;
        });
        int photos = Data.RoleDatas.Count + Data.AdRoleDatas.Count + Data.SpecialDatas.Count;
        var grid = album.PhotoContent.GetComponent<RecycledGrid>()!;
        var scroll = album.wholeView!.GetComponent<ScrollContent>()!;
        // Rounds up, so a last row that is not full still counts. The height is 16 above and
        // below, 420 for each row and 30 between rows: 4 photos make 2 rows and 32 + 840 + 30 =
        // 902.
        int rows = (photos + 2) / 3;
        // The scroll range covers every row, though only a screenful and a row beyond it have items.
        Assert.Equal(2 * 16 + rows * 420 + (rows - 1) * 30, album.PhotoContent.Size.Y, 0.01);
        // Between three and six rows of three, however many photos there are.
        Assert.InRange(album.wholeItems.Count, 9, 3 * 6);
        // At the top the cells in use must be 0, 1, 2 and so on, with no gap and no cell used
        // twice.
        var top = Shown(album.wholeItems).Select(i => grid.IndexOf(i.Owner)).Order().ToList();
        Assert.Equal(Enumerable.Range(0, top.Count), top);

        // Halfway, then to the bottom: a screenful and a row above and below, the same items
        // showing the photos there, each in its own cell.
        int made = -1;
        // The position is 1 at the top and 0 at the bottom, so these stops go steadily down.
        foreach (float at in new[] { 0.5f, 0.3f, 0f })
        {
            scroll.VerticalNormalizedPosition = at;
            Host.Frame();
            // The count is taken at the first stop, where there are rows both above and below the
            // view. Later stops must manage with the same items, so one made while scrolling on
            // would fail.
            if (made < 0) made = album.wholeItems.Count;
            Assert.InRange(made, 9, 3 * 6);
            Assert.Equal(made, album.wholeItems.Count);
            foreach (var item in Shown(album.wholeItems))
            {
                // The number shown starts at 1 and the cells at 0.
                int index = int.Parse(item.idText.Value, System.Globalization.CultureInfo.InvariantCulture) - 1;
                Assert.Equal(index, grid.IndexOf(item.Owner));
                // Rows are 450 apart, 420 of height and 30 of gap. The whole-number division comes
                // first: index 7 is in row 2, so its Y is -(16 + 900) = -916.
                Assert.Equal(-(16f + index / 3 * 450f), item.Owner.AnchoredPosition.Y, 0.01);
                // Finds the list a photo comes from by its place in the whole album: 0 to 199 are
                // level photos, 200 to 299 ad photos, and the rest special ones. Index 250 is
                // therefore AdRoleDatas[50].
                var (type, list) = index < 200 ? (0, Data.RoleDatas) : index < 300 ? (1, Data.AdRoleDatas) : (2, Data.SpecialDatas);
                Assert.Same(list[index - (type == 0 ? 0 : type == 1 ? 200 : 300)], item.roleData);
            }
        }
        var last = Shown(album.wholeItems).Single(i => i.idText.Value == photos.ToString(System.Globalization.CultureInfo.InvariantCulture));

        // A photo scrolled to is a photo like any other: it opens, and a like shows in the liked grid.
        Host.Tap(last.Owner);
        var viewer = Hub.ShowPhotoUI!;
        Assert.True(viewer.IsShown);
        // The bottom photo must be the last special one, which shows that the tap opened the
        // record now in the reused item and not one it held before.
        Assert.Equal((2, Data.SpecialDatas[^1].RoleID), (viewer.roleData!.PhotoType, viewer.roleData.RoleID));
        Host.Tap(viewer.likeBtn.Owner);
        Assert.True(last.likeGo.ActiveSelf);
        Assert.Equal([$"2/{Data.SpecialDatas[^1].RoleID}#1"], Shown(album.likeItems).Select(Describe));
    }

    [Fact]
    public void Open_folder_shows_the_saved_photos_folder_made_first_and_a_failure_says_so()
    {
        var album = OpenAlbum();
        Assert.False(Directory.Exists(PhotoSaver.Folder(Host)));
        Host.Tap(album.folderBtn!.Owner);
        Assert.Equal([PhotoSaver.Folder(Host)], Host.Recorder.OpenedFolders);
        Assert.True(Directory.Exists(PhotoSaver.Folder(Host))); // something to open before the first save

        // From here on opening a folder fails, and the player must get a tip while the log keeps
        // the path.
        Host.Recorder.NoFileManager = true;
        Host.Tap(album.folderBtn.Owner);
        Assert.True(Hub.TipUI.IsShown);
        Assert.Equal(AlbumUI.FolderFailedText, Hub.TipUI.txt.Value);
        Assert.Contains(((EngineLog)Host.Log).RecentLines, l => l.Contains("Failed to open folder " + PhotoSaver.Folder(Host), StringComparison.Ordinal));
    }

    [Fact]
    public void A_date_button_shows_for_each_completed_character_and_opens_its_viewer()
    {
        // Character 0 is completed and the current one is moved on to 1. The second character is
        // not completed, so its button stays hidden even though it is the current one.
        var album = OpenAlbum(() => (Data.GetRole(0)!.AllUnlocked, Data.CurRoleID) = (true, 1));
        Assert.Equal([true, false], album.dateInfos.Select(d => d.Owner.ActiveSelf));

        Host.Tap(album.dateInfos[0].Owner);
        Assert.True(Hub.ShowRoleUI!.IsShown);
    }

    /// <summary>A viewer showing a 3 x 2 picture cut from a larger texture.</summary>
    private ShowPhotoUI ViewerWithPicture()
    {
        // The sprite goes straight to the viewer's callback, with no loading involved. The picture
        // has a border of one pixel on every side of the texture, and each byte holds its own
        // index, so a cut at the wrong place shows up in the saved pixels.
        OpenAlbum(() => Data.RoleDatas[0].Unlocked = true);
        var viewer = Hub.ShowPhotoUI!;
        viewer.Show(Data.RoleDatas[0]);
        var texture = new Texture2D(5, 4);
        for (int i = 0; i < texture.Pixels.Length; i++) texture.Pixels[i] = (byte)i;
        viewer.OnPhotoLoaded(new Sprite(texture, "photo", new Engine.Rect(1, 1, 3, 2)));
        return viewer;
    }

    /// <summary>
    /// The folder is only made when needed, and GetFiles throws for a folder that does not exist,
    /// so no folder counts as no files.
    /// </summary>
    private string[] SavedFiles() =>
        Directory.Exists(PhotoSaver.Folder(Host)) ? Directory.GetFiles(PhotoSaver.Folder(Host)) : [];

    [Fact]
    public void Saving_after_the_video_writes_a_png_of_the_picture_and_shows_the_tip_for_a_second()
    {
        var viewer = ViewerWithPicture();
        // Without a host to show videos the answer is yes at once.
        Host.Tap(viewer.downBtn.Owner);
        Host.Tap(viewer.downBtn.Owner); // the same second: a name of its own, the first file kept
        // A name ending in -2 is longer and so sorts last. If the second changed between the taps
        // both names are equally long, and their order as text is their order in time.
        var files = SavedFiles().OrderBy(f => f.Length).ThenBy(f => f, StringComparer.Ordinal).ToArray();
        Assert.Equal(2, files.Length);
        Assert.Matches(@"\d{4}-\d\d-\d\d-\d\d-\d\d-\d\d\.png$", files[0]);
        if (Path.GetFileNameWithoutExtension(files[0]) == Path.GetFileNameWithoutExtension(files[1])[..^2])
            Assert.EndsWith("-2.png", files[1], StringComparison.Ordinal); // unless the second ticked over between the taps
        foreach (var file in files)
        {
            Assert.True(Engine.Net.ImageDecoder.TryDecode(File.ReadAllBytes(file), 4096, out var png, out _));
            Assert.Equal((3, 2), (png.Width, png.Height));
        }
        Assert.True(viewer.tipGo.ActiveSelf);
        Assert.Equal("Save Successful\n" + PhotoSaver.ShownFolder(PhotoSaver.Folder(Host)), viewer.tipTxt!.Value);
        Host.Advance(1.1);
        Assert.False(viewer.tipGo.ActiveSelf);
    }

    [Fact]
    public void A_photo_whose_pixels_live_in_the_window_alone_is_saved_from_its_pixels_made_again()
    {
        var viewer = ViewerWithPicture();
        var texture = viewer.icon.Sprite!.Texture;
        // Copied before the release, since Restore has to supply the bytes once the texture has
        // let go of its own.
        var original = (byte[])texture.Pixels.Clone();
        int restored = 0;
        (texture.Restore, texture.KeepPixels) = (() => { restored++; return (byte[])original.Clone(); }, false);
        Assert.True(texture.ReleasePixels());

        viewer.SavePhoto();
        var file = Assert.Single(SavedFiles());
        Assert.True(Engine.Net.ImageDecoder.TryDecode(File.ReadAllBytes(file), 4096, out var png, out _));
        // The sprite starts at (1, 1) in the texture, so each saved pixel lies one further in on
        // both axes; these two are opposite corners of the 3 x 2 picture.
        Assert.Equal(texture.GetPixel(1, 1), png.GetPixel(0, 0));
        Assert.Equal(texture.GetPixel(3, 2), png.GetPixel(2, 1));
        Assert.False(texture.HasPixels); // made again for the save, not kept
        Assert.True(restored >= 1);
    }

    [Theory]
    [InlineData("/home/ann/.local/share/glimtide-blocks/Photos", "/home/ann", "~/.local/share/glimtide-blocks/Photos")]
    [InlineData("/home/ann/.local/share/glimtide-blocks/Photos", "/home/ann/", "~/.local/share/glimtide-blocks/Photos")]
    [InlineData("/home/ann", "/home/ann", "~")]
    [InlineData("/home/anna/Photos", "/home/ann", "/home/anna/Photos")] // a longer name is not under the home
    [InlineData("/srv/games/Photos", "/home/ann", "/srv/games/Photos")]
    [InlineData("/srv/games/Photos", "", "/srv/games/Photos")]
    public void A_folder_under_the_home_is_told_from_a_tilde(string folder, string home, string shown)
    {
        // The rows are Unix paths, so on Windows the test passes here with nothing compared.
        if (OperatingSystem.IsWindows()) return;
        Assert.Equal(shown, PhotoSaver.ShownFolder(folder, home));
    }

    [Fact]
    public void Without_a_picture_nothing_is_saved()
    {
        game = TestGame.Launch("Load");
        Host.Scenes.LoadNow(GlimtideGame.MenuSceneName);
        Host.Frame();
        var viewer = Hub.ShowPhotoUI!;
        viewer.Show(new RoleData { RoleID = 7 }); // its photo is not here yet
        // Called directly and not through the button, so it is the save's own check for a picture
        // that is tested.
        viewer.SavePhoto();

        Assert.Empty(SavedFiles());
        Assert.False(viewer.tipGo.ActiveSelf);
        Assert.Contains(((EngineLog)Host.Log).RecentLines, l => l.EndsWith("] No sprite to save!", StringComparison.Ordinal));
    }

    [Fact]
    public void Save_before_the_photo_is_here_asks_for_no_video_and_says_it_is_loading()
    {
        RecordingHostActivity? activity = null;
        // The recorder is set during the launch, before the menu exists, so it hears every call
        // the menu makes to the host.
        game = TestGame.Launch("Load", host => host.HostActivity = activity = new RecordingHostActivity(host));
        Host.Scenes.LoadNow(GlimtideGame.MenuSceneName);
        Host.Frame();
        var viewer = Hub.ShowPhotoUI!;
        viewer.Show(new RoleData { RoleID = 7 }); // its photo is not here yet
        Host.Tap(viewer.downBtn.Owner);

        // The picture is checked before the video is asked for, so nobody watches one for a photo
        // that cannot be saved yet.
        Assert.DoesNotContain("OpenRewardAd", activity!.Methods);
        Assert.True(Hub.TipUI.IsShown);
        Assert.Equal(PhotoSaver.StillLoadingText, Hub.TipUI.txt.Value);
        Assert.Empty(SavedFiles());
    }

    [Fact]
    public void A_second_name_of_the_same_second_counts_on_past_the_names_taken()
    {
        var folder = Directory.CreateTempSubdirectory().FullName;
        try
        {
            Assert.Equal(Path.Combine(folder, "s.png"), PhotoSaver.FreePath(folder, "s"));
            File.WriteAllText(Path.Combine(folder, "s.png"), "");
            Directory.CreateDirectory(Path.Combine(folder, "s-2.png")); // a folder in the way is skipped too
            // The plain name and -2 are both taken, so the count goes on to 3.
            Assert.Equal(Path.Combine(folder, "s-3.png"), PhotoSaver.FreePath(folder, "s"));
        }
        finally { Directory.Delete(folder, true); }
    }

    [Fact]
    public void An_unwatched_video_saves_nothing()
    {
        var viewer = ViewerWithPicture();
        // A picture is present, so the refused answer is the only thing that can stop the save.
        viewer.DownAdResult(false);
        Assert.Empty(SavedFiles());
        Assert.False(viewer.tipGo.ActiveSelf);
    }

    [Fact]
    public void A_late_photo_for_an_earlier_record_never_lands_on_the_viewer_or_an_item_shown_again()
    {
        using var server = new LoopbackServer();
        var slow = ContentFixture.Photo(40, 60);
        // Photo 1 is asked for first but held back 400 milliseconds, so it comes in after photo 2
        // and could overwrite it.
        server.Serve("photos/1.jpg", new LoopbackServer.Answer(200, slow, "image/jpeg", Delay: TimeSpan.FromMilliseconds(400)));
        server.Serve("photos/2.jpg", 200, ContentFixture.Photo(30, 50), "image/jpeg");
        game = TestGame.Launch("Load", options: new GameOptions { ContentBase = new Uri(server.BaseAddress) });
        Host.Scenes.LoadNow(GlimtideGame.MenuSceneName);
        Host.Frame();
        var viewer = Hub.ShowPhotoUI!;
        // An item made from the album's own template, so the viewer and a grid item are tested
        // against the same late photo.
        var item = SceneObject.Instantiate(Hub.AlbumUI!.PhotoItem.Owner, Hub.AlbumUI.Owner).GetComponent<AlbumInfo>()!;

        viewer.Show(new RoleData { RoleID = 1 });
        item.InitData(new RoleData { RoleID = 1 }, 0);
        // Both are given the second record without waiting, while the first photo is still on its
        // way.
        viewer.Show(new RoleData { RoleID = 2 });
        item.InitData(new RoleData { RoleID = 2 }, 0);
        var cache = BlockSpriteLoader.Instance.spriteCache;
        // Waits until both photos are in the cache. Stopping at the second alone would end the
        // test before the late one had a chance to do harm.
        try { game.SettleBackground(() => cache.Count == 2); }
        catch (InvalidOperationException e)
        {
            // Adds the recent log lines to the timeout's message and keeps the first exception
            // inside.
            throw new InvalidOperationException(e.Message + "\n" + string.Join("\n", ((Engine.Diagnostics.EngineLog)Host.Log).RecentLines), e);
        }
        Host.Frame();

        // A loaded sprite is named after the address it came from, so the name tells which photo
        // is shown.
        var second = BlockSpriteLoader.Instance.PhotoAddress(0, 2);
        Assert.Equal(second, viewer.icon.Sprite?.Name);
        Assert.Equal(second, item.icon.Sprite?.Name);
    }
}
