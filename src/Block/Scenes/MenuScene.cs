using System.Numerics;
using Glimtide.Art;
using Glimtide.Engine.Hosting;
using Glimtide.Engine.UI;
using Glimtide.Engine;

namespace Glimtide;

/// <summary>The menu scene (build index 1): the top bar with the last photo and the level, and the home screen.</summary>
internal static class MenuScene
{
    public static void Build(GameHost host)
    {
        var canvas = Canvas.Create(host);
        UiKit.FullScreen(canvas, "Background", ArtNames.Background);

        var hub = new SceneObject("MainUI_System", canvas).Stretch().AddComponent<MainUI_System>();
        var root = hub.Owner;

        // Sibling order is draw order: the bar and the photo first, the screens over them.
        BuildTopBar(root, hub);
        hub.HomeUI = BuildHome(root);
        (hub.SpecialLevelUI, hub.LevelSelectUI) = ChoiceScreens.Build(root); // over home; the tip goes over these
        hub.DynamicRoleUI = CharacterScreens.BuildReveal(root);
        hub.DateUI = CharacterScreens.BuildDate(root);
        hub.AlbumUI = AlbumScreens.BuildAlbum(root);
        hub.ShowPhotoUI = AlbumScreens.BuildViewer(root); // over the album
        hub.ShowRoleUI = CharacterScreens.BuildViewer(root); // opened from the album's date buttons
        BuildHomeRow(hub);
        hub.SetUI = ServiceScreens.BuildSet(root);
        hub.ShopUI = ServiceScreens.BuildShop(root);
        hub.ExitUI = ServiceScreens.BuildExit(root);
        hub.TipUI = ServiceScreens.BuildTip(root); // last: over everything

        var layout = root.AddComponent<MenuSceneLayout>();
        layout.photoFrame = root.Find("PhotoFrame")!;
        layout.home = hub.HomeUI.Owner;
        layout.playBtn = hub.HomeUI.playBtn.Owner;
        layout.row = hub.HomeUI.Owner.Find(RowName)!;
        // Arranged now, so the first frame drawn already has the window's arrangement.
        layout.Arrange(host.CanvasSize);
    }

    private static void BuildTopBar(SceneObject root, MainUI_System hub)
    {
        // Across the whole top edge however wide the window; its figures stay in the middle.
        var bar = UiKit.Sprite(root, "TopBar", ArtNames.TopBar, Vector2.Zero, Vector2.Zero);
        bar.Owner.AcrossTop(200);

        var pill = UiKit.Sprite(bar.Owner, "LevelPill", ArtNames.Pill, new Vector2(-150, 14), new Vector2(380, 104), UiKit.Bottom);
        UiKit.Sprite(pill.Owner, "Star", ArtNames.Star, new Vector2(-180, 4), new Vector2(120, 120));
        UiKit.Label(pill.Owner, "Caption", "Level", new Vector2(-10, 2), new Vector2(170, 80), 50);
        hub.levelText = UiKit.Label(pill.Owner, "levelText", "1", new Vector2(120, 2), new Vector2(120, 80), 56, UiKit.Gold);

        // The photo of the last won level, framed in the middle of the screen.
        var frame = UiKit.Sprite(root, "PhotoFrame", ArtNames.PhotoFrame, new Vector2(0, -90), new Vector2(470, 580));
        hub.icon = UiKit.Sprite(frame.Owner, "icon", ArtNames.PhotoPlaceholder, Vector2.Zero, new Vector2(424, 534));
        hub.icon.PreserveAspect = false;
        UiKit.Sprite(frame.Owner, "Heart", ArtNames.Heart, new Vector2(-45, 55), new Vector2(112, 104), Anchors.BottomRight);
    }

    /// <summary>The row under the play button that opens the character screens and the album.</summary>
    private static void BuildHomeRow(MainUI_System hub)
    {
        var screen = hub.HomeUI.Owner;
        var row = screen.Row(RowName, Anchors.Centre, new Vector2(0, RowY), 130, 130);
        var reveal = RowButton(row.Owner, "roleBtn", ArtNames.CardBack, "Reveal", () => hub.DynamicRoleUI?.Show());
        // The reveals earned and not yet spent, on the button's corner.
        var badge = UiKit.Sprite(reveal.Owner, "revealBadge", ArtNames.ButtonRoundCoral, new Vector2(-13, -13), new Vector2(70, 70), Anchors.TopRight);
        badge.RaycastTarget = false;
        hub.HomeUI.revealBadge = badge.Owner;
        hub.HomeUI.revealCount = UiKit.Label(badge.Owner, "revealCount", "", new Vector2(0, 2), new Vector2(70, 60), 40);
        badge.Owner.SetActive(false);
        RowButton(row.Owner, "albumBtn", ArtNames.IconAlbum, "Album", () => hub.AlbumUI?.Show());
        RowButton(row.Owner, "dateBtn", ArtNames.Heart, "Date", () => hub.DateUI?.Show());
        // The endless game beside the levels; a game left unfinished carries on.
        hub.HomeUI.classicBtn = RowButton(row.Owner, "classicBtn", ArtNames.Star, "Classic", hub.HomeUI.OpenClassic);
        row.Arrange();

        // Beside the settings: the shop, and a way out for a player without the Escape key.
        var corner = screen.Find(CornerName)!.GetComponent<StackLayout>()!;
        CornerButton(corner.Owner, "shopBtn", ArtNames.IconPlus, () => hub.ShopUI?.Show());
        CornerButton(corner.Owner, "exitBtn", ArtNames.IconExit, () => hub.ExitUI?.Show());
        corner.Arrange();
    }

    // Clear of the advertisement strip along the bottom edge (DemoAdView.BannerHeight).
    private const float RowY = -680;

    /// <summary>The row of screens under the play button, and the buttons in the card's top-right corner.</summary>
    internal const string RowName = "HomeRow", CornerName = "Corner";

    private static Button RowButton(SceneObject row, string name, string icon, string label, Action open)
    {
        var button = UiKit.IconButton(row, name, icon, Vector2.Zero, 130);
        UiKit.Label(button.Owner, "Label", label, new Vector2(0, -30), new Vector2(240, 60), 40, anchor: UiKit.Bottom);
        Opens(button, open);
        return button;
    }

    private static void CornerButton(SceneObject corner, string name, string icon, Action open) =>
        Opens(UiKit.IconButton(corner, name, icon, Vector2.Zero, 120), open);

    private static void Opens(Button button, Action open) => button.AddListener(() =>
    {
        SoundMgr.Instance.PlaySound(ClipNames.Button, false);
        open();
    });

    private static HomeUI BuildHome(SceneObject root)
    {
        // A portrait card down the middle: the corner buttons keep to its corners in a wide window.
        var screen = new SceneObject("HomeUI", root).CentreColumn(Canvas.ReferenceSize.X);
        var home = screen.AddComponent<HomeUI>();

        var logo = UiKit.Sprite(screen, "Logo", ArtNames.Logo, new Vector2(0, 470), new Vector2(860, 344));
        logo.PreserveAspect = true;

        // Raised with the row under it, which stays clear of the advertisement strip.
        home.playBtn = UiKit.TextButton(screen, "playBtn", ArtNames.ButtonPrimary, HomeUI.PlayLabel, new Vector2(0, -500), new Vector2(600, 170),
            fontSize: HomeUI.PlayFontSize, icon: ArtNames.IconPlay);
        home.playText = home.playBtn.Owner.Find("Label")!.GetComponent<Text>()!;
        // Only the room right of the icon, so that "Continue level N" wraps beside it, not over it.
        home.playText.Owner.SizeDelta = new Vector2(400, 150);
        // The corner's buttons from the right: the settings first, the others join it (BuildHomeRow).
        var corner = new SceneObject(CornerName, screen).Pin(Anchors.TopRight, new Vector2(0, -100), new Vector2(0, 120), origin: Anchors.Right)
            .AddStack(StackDirection.RightToLeft, 20, padding: 60, fitLength: true);
        home.setBtn = UiKit.IconButton(corner.Owner, "setBtn", ArtNames.IconSettings, Vector2.Zero, 120);
        corner.Arrange();
        return home;
    }
}
