using System.Numerics;
using Glimtide.Art;
using Glimtide.Engine;
using Glimtide.Engine.UI;

namespace Glimtide;

/// <summary>The album with its two grids and date buttons, and the photo viewer over it.</summary>
internal static class AlbumScreens
{
    private static readonly Vector2 ItemSize = new(300, 420);
    private static readonly Vector2 ItemPhoto = new(270, 390);
    private static readonly Vector2 ViewSize = new(1000, 1220);
    private static readonly Vector2 ViewCentre = new(0, -10);
    private static readonly Vector2 TabSize = new(420, 110);

    // The viewer's row of buttons: under the photo's foot (-430), over the album's Back (-645).
    private const float RowY = -545;

    public static AlbumUI BuildAlbum(SceneObject parent)
    {
        var screenObject = UiKit.OpaqueScreen(parent, "AlbumUI");
        var album = screenObject.AddComponent<AlbumUI>();
        UiKit.TopTitle(screenObject, "Album");

        album.tabOn = GameAssets.Art.Get(ArtNames.ButtonPrimary);
        album.tabOff = GameAssets.Art.Get(ArtNames.ButtonSecondary);
        var tabs = screenObject.Row("Tabs", UiKit.Centre, new Vector2(0, 660), 110, 40);
        album.wholeTab = UiKit.TextButton(tabs.Owner, "wholeTab", ArtNames.ButtonPrimary, "All photos", Vector2.Zero, TabSize,
            fontSize: 46, icon: ArtNames.IconAlbum);
        album.likeTab = UiKit.TextButton(tabs.Owner, "likeTab", ArtNames.ButtonSecondary, "Liked", Vector2.Zero, TabSize,
            fontSize: 46, icon: ArtNames.Heart);
        tabs.Arrange();

        (album.wholeView, album.PhotoContent, album.wholeEmptyGo) = Grid(screenObject, "wholeView", "PhotoContent", "Win levels to fill your album");
        (album.likeView, album.likeRectTransform, album.likeEmptyGo) = Grid(screenObject, "likeView", "likeRectTransform", "Tap the heart on a photo to like it");

        album.PhotoItem = BuildItem();
        var layout = screenObject.AddComponent<AlbumLayout>();
        layout.grids.Add(album.PhotoContent.GetComponent<RecycledGrid>()!);
        layout.grids.Add(album.likeRectTransform.GetComponent<RecycledGrid>()!);
        layout.Arrange(parent.Host.CanvasSize);

        // Top right, beside the title: where the saved photos are.
        album.folderBtn = UiKit.IconButton(screenObject, "folderBtn", ArtNames.IconFolder, new Vector2(430, -120), 120, anchor: UiKit.Top);
        // Back, then one date button per character in character order; each date shows once its
        // character is complete, and the row closes up around what shows, so Back stays centred alone.
        var foot = screenObject.Row("Foot", Anchors.Centre, new Vector2(0, -705), 160, 70);
        album.backBtn = UiKit.TextButton(foot.Owner, "backBtn", ArtNames.ButtonSecondary, "Back", Vector2.Zero, new Vector2(440, 140),
            fontSize: 56, icon: ArtNames.IconBack);
        for (int i = 0; i < BlockAALoader.CharacterCount; i++)
        {
            var button = UiKit.IconButton(foot.Owner, "DateInfo" + i, ArtNames.Heart, Vector2.Zero, 130, ArtNames.ButtonRoundCoral);
            UiKit.Label(button.Owner, "Label", "Date " + (i + 1).ToString(System.Globalization.CultureInfo.InvariantCulture),
                new Vector2(0, -20), new Vector2(200, 50), 34, anchor: UiKit.Bottom);
            var date = button.Owner.AddComponent<DateInfo>();
            date.dateId = i;
            album.dateInfos.Add(date);
            button.Owner.SetActive(false);
        }
        foot.Arrange();

        screenObject.SetActive(false);
        return album;
    }

    /// <summary>
    /// A scroll view with its grid content (items only for the rows in view), and the line shown
    /// while the grid is empty.
    /// </summary>
    private static (SceneObject View, SceneObject Content, SceneObject Empty) Grid(SceneObject screen, string viewName, string contentName, string emptyLine)
    {
        var view = UiKit.Node(screen, viewName, ViewCentre, ViewSize);
        var content = UiKit.Node(view, contentName, Vector2.Zero, new Vector2(ViewSize.X, 0));
        var scroll = view.AddComponent<ScrollContent>();
        scroll.Content = content;
        var grid = content.AddComponent<RecycledGrid>();
        (grid.CellSize, grid.Spacing, grid.Columns, grid.Padding, grid.Scroll) = (ItemSize, new Vector2(26, 30), 3, 16, scroll);
        var empty = UiKit.Label(view, "emptyGo", emptyLine, new Vector2(0, 200), new Vector2(900, 90), 46);
        return (view, content, empty.Owner);
    }

    /// <summary>The item template: a framed photo, its number and the like mark.</summary>
    private static AlbumInfo BuildItem()
    {
        var root = SceneObject.CreateTemplate("AlbumInfo");
        root.Place(UiKit.Centre, Vector2.Zero, ItemSize);
        var frame = UiKit.SetSprite(root.AddComponent<Image>(), ArtNames.PhotoFrame);
        var item = root.AddComponent<AlbumInfo>();
        item.albumBtn = root.AddComponent<Button>();
        item.albumBtn.TargetGraphic = frame;
        item.placeholder = GameAssets.Art.Get(ArtNames.PhotoPlaceholder);
        item.icon = UiKit.Sprite(root, "icon", ArtNames.PhotoPlaceholder, Vector2.Zero, ItemPhoto);
        item.icon.PreserveAspect = false;
        var pill = UiKit.Sprite(root, "IdPill", ArtNames.Pill, new Vector2(55, 40), new Vector2(90, 56), Anchors.BottomLeft);
        item.idText = UiKit.Label(pill.Owner, "idText", "0", new Vector2(0, 2), new Vector2(80, 50), 34);
        item.likeGo = UiKit.Sprite(root, "likeGo", ArtNames.Heart, new Vector2(-40, -40), new Vector2(84, 78), Anchors.TopRight).Owner;
        item.likeGo.SetActive(false);
        return item;
    }

    public static ShowPhotoUI BuildViewer(SceneObject parent)
    {
        var screenObject = UiKit.Screen(parent, "ShowPhotoUI");
        var viewer = screenObject.AddComponent<ShowPhotoUI>();

        var frame = UiKit.Sprite(screenObject, "PhotoFrame", ArtNames.PhotoFrame, new Vector2(0, 170), new Vector2(820, 1200));
        // Under the photo: what shows while it is on its way.
        var waiting = UiKit.Sprite(frame.Owner, "Waiting", ArtNames.PhotoPlaceholder, Vector2.Zero, new Vector2(760, 1140));
        waiting.PreserveAspect = false;
        viewer.icon = UiKit.Sprite(frame.Owner, "icon", ArtNames.PhotoPlaceholder, Vector2.Zero, new Vector2(760, 1140));
        viewer.icon.PreserveAspect = false;
        viewer.icon.Sprite = null;
        viewer.icon.Enabled = false;

        // The row sits between the photo and the album's own back button, which shows dimmed beneath:
        // clear of it, so the two arrows never stand one on the other.
        viewer.backBtn = UiKit.IconButton(screenObject, "backBtn", ArtNames.IconBack, new Vector2(-320, RowY), 140, ArtNames.ButtonRoundCoral);
        viewer.likeBtn = UiKit.IconButton(screenObject, "likeBtn", ArtNames.HeartOutline, new Vector2(0, RowY), 160);
        viewer.likeGo = UiKit.Sprite(viewer.likeBtn.Owner, "likeGo", ArtNames.Heart, new Vector2(0, 5), new Vector2(92, 85)).Owner;
        viewer.likeGo.SetActive(false);
        viewer.downBtn = UiKit.TextButton(screenObject, "downBtn", ArtNames.ButtonGold, "Save", new Vector2(300, RowY), new Vector2(320, 140),
            fontSize: 54, icon: BlockAdMgr.ShowsVideos(parent.Host) ? ArtNames.IconVideo : ArtNames.IconDownload);

        // The same words as the result screen's save, and where the photo went, over the foot of the photo.
        var tip = UiKit.Sprite(screenObject, "tipGo", ArtNames.RoundedWhite, new Vector2(0, -370), new Vector2(800, 170));
        tip.Color = UiKit.Ink.WithAlpha(0.92f);
        viewer.tipTxt = UiKit.Label(tip.Owner, "Line", PhotoSaver.SavedTextStart, new Vector2(0, 4), new Vector2(760, 150), 32, UiKit.Light);
        viewer.tipTxt.Outline = Color.Clear;
        viewer.tipTxt.Wrap = true;
        viewer.tipGo = tip.Owner;
        viewer.tipGo.SetActive(false);

        screenObject.SetActive(false);
        return viewer;
    }
}
