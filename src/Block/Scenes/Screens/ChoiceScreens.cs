/*
 * Builds two popup screens in code and hands each back hidden, with its buttons and images stored
 * in the fields of its screen component. The level choice shows four photo cards in a grid, two
 * plain and two marked as ad cards; the special offer shows one large framed photo over a play and
 * a skip button. Both ask BlockAdMgr.ShowsVideos once per button while building, so wording and
 * icons are settled then and do not follow a later change.
 */
using System.Numerics;
using Glimtide.Art;
using Glimtide.Engine;
using Glimtide.Engine.UI;

namespace Glimtide;

/// <summary>The photo choice and the special-level offer, built the same in the menu and the game scene.</summary>
internal static class ChoiceScreens
{
    /// <summary>
    /// The photo is centred in the frame, which leaves a border of (390 - 344) / 2 = 23 at the
    /// sides and (480 - 430) / 2 = 25 above and below.
    /// </summary>
    private static readonly Vector2 FrameSize = new(390, 480);
    private static readonly Vector2 PhotoSize = new(344, 430);
    /// <summary>
    /// Must stay declared above OfferSize: static fields are initialised in textual order, so
    /// OfferSize would otherwise read an X of 0 and the grid cells would have no width.
    /// </summary>
    private static readonly Vector2 OfferButtonSize = new(430, 130);
    // A photo card: the frame at its top, its play button at its foot.
    private static readonly Vector2 OfferSize = new(OfferButtonSize.X, 630);

    /// <summary>Both screens, hidden, the level choice drawn over the special offer so that a skip shows it on top.</summary>
    public static (SpecialLevelUI Special, LevelSelectUI Select) Build(SceneObject hubObject) =>
        (BuildSpecialLevel(hubObject), BuildLevelSelect(hubObject));

    public static LevelSelectUI BuildLevelSelect(SceneObject parent)
    {
        var screenObject = UiKit.Screen(parent, "LevelSelectUI");
        var screen = screenObject.AddComponent<LevelSelectUI>();

        // The grid takes its width from this panel and has to fit its height, so resize the two
        // together.
        var panel = UiKit.Panel(screenObject, new Vector2(0, -20), new Vector2(1000, 1600));
        Title(panel, "Choose your photo", new Vector2(0, -110));
        screen.hideBtn = Close(panel);

        // Two by two under the title: the free photos, then the ones behind a video.
        var offers = new SceneObject("Offers", panel).Pin(Anchors.Top, new Vector2(0, -230), new Vector2(panel.SizeDelta.X, 0)).AddComponent<GridLayout>();
        (offers.Columns, offers.CellSize, offers.Spacing) = (2, OfferSize, new Vector2(40, 90));
        (screen.icon1, screen.startBtn1, screen.ranBtn1) = Offer(offers.Owner, 1, ad: false);
        (screen.icon2, screen.startBtn2, screen.ranBtn2) = Offer(offers.Owner, 2, ad: false);
        (screen.icon3, screen.adBtn1, screen.ranBtn3) = Offer(offers.Owner, 3, ad: true);
        (screen.icon4, screen.adBtn2, screen.ranBtn4) = Offer(offers.Owner, 4, ad: true);
        // Runs once all four cells exist, so that each gets its place. Two columns take 2 * 430 +
        // 40 = 900 of the panel's 1000. Two rows take 2 * 630 + 90 = 1350, which from 230 below
        // the top ends at 1580 of 1600, so taller cells or wider spacing would spill out.
        offers.Arrange();

        screenObject.SetActive(false);
        return screen;
    }

    public static SpecialLevelUI BuildSpecialLevel(SceneObject parent)
    {
        var screenObject = UiKit.Screen(parent, "SpecialLevelUI");
        var screen = screenObject.AddComponent<SpecialLevelUI>();

        var panel = UiKit.Panel(screenObject, new Vector2(0, -20), new Vector2(920, 1480));
        var ribbon = UiKit.Sprite(panel, "Ribbon", ArtNames.Ribbon, new Vector2(0, -50), new Vector2(760, 170), UiKit.Top);
        UiKit.Label(ribbon.Owner, "Title", "Special level!", new Vector2(0, 14), new Vector2(680, 120), 72, UiKit.Light);
        screen.hideBtn = Close(panel);
        UiKit.Label(panel, "Line", "A rare photo to win", new Vector2(0, -180), new Vector2(760, 80), 46, UiKit.Violet, bold: false, anchor: UiKit.Top)
            .Outline = Color.Clear;

        // Rays, glow and frame share one centre and are created back to front; move them together,
        // and keep the order so the light stays behind the photo.
        var rays = UiKit.Sprite(panel, "Rays", ArtNames.Rays, new Vector2(0, 100), new Vector2(900, 900));
        rays.Color = new Color(1, 0.85f, 0.4f, 0.55f);
        var glow = UiKit.Sprite(panel, "Glow", ArtNames.Glow, new Vector2(0, 100), new Vector2(760, 900));
        glow.Color = new Color(1, 0.85f, 0.4f, 0.8f);
        var frame = UiKit.Sprite(panel, "PhotoFrame", ArtNames.PhotoFrame, new Vector2(0, 100), new Vector2(560, 690));
        frame.Color = UiKit.Gold;
        screen.roleIcon = UiKit.Sprite(frame.Owner, "roleIcon", ArtNames.PhotoPlaceholder, Vector2.Zero, new Vector2(500, 625));
        // The picture is stretched to the full 500 by 625 box whatever its own shape, so one that
        // is not 4:5 is distorted.
        screen.roleIcon.PreserveAspect = false;
        UiKit.Sprite(frame.Owner, "Sparkle", ArtNames.Sparkle, new Vector2(-40, -45), new Vector2(110, 110), Anchors.TopRight);
        UiKit.Sprite(frame.Owner, "Sparkle2", ArtNames.Sparkle, new Vector2(30, 55), new Vector2(80, 80), Anchors.BottomLeft);

        var buttons = panel.Column("Buttons", UiKit.Bottom, new Vector2(0, 55), 620, 35);
        // Changes wording and icon alone: the button lands in adBtn either way, so the screen
        // component has one button to handle.
        bool video = BlockAdMgr.ShowsVideos(parent.Host);
        screen.adBtn = UiKit.TextButton(buttons.Owner, "adBtn", ArtNames.ButtonGold, video ? "Watch & play" : "Play", Vector2.Zero, new Vector2(620, 160),
            fontSize: 56, icon: video ? ArtNames.IconVideo : ArtNames.IconPlay);
        screen.skipBtn = UiKit.TextButton(buttons.Owner, "skipBtn", ArtNames.ButtonSecondary, "Skip", Vector2.Zero, new Vector2(420, 130),
            fontSize: 56);
        // The buttons are created at zero and get their places here, stacked 160 + 35 + 130 = 325
        // high.
        buttons.Arrange();

        screenObject.SetActive(false);
        return screen;
    }

    /// <summary>
    /// The offset is measured from the panel's top edge, so a negative Y moves the title down into
    /// the panel.
    /// </summary>
    private static void Title(SceneObject panel, string text, Vector2 fromTop) =>
        UiKit.Label(panel, "Title", text, fromTop, new Vector2(760, 120), 66, UiKit.Ink, anchor: UiKit.Top).Outline = Color.Clear;

    /// <summary>A round close button on the card's top-right corner.</summary>
    private static Button Close(SceneObject panel) =>
        UiKit.IconButton(panel, "hideBtn", ArtNames.IconClose, new Vector2(-55, -55), 110, ArtNames.ButtonRoundCoral, anchor: Anchors.TopRight);

    /// <summary>One photo card, a cell of the grid: the framed photo, its play button below and a redraw button on the frame's corner.</summary>
    private static (Image Icon, Button Play, Button Redraw) Offer(SceneObject grid, int number, bool ad)
    {
        // The cell gets no size of its own here; the grid's CellSize supplies it when the caller
        // arranges the grid.
        var cell = new SceneObject($"Card{number}", grid);
        // Frame and play button hang from opposite ends of the cell: 480 + 130 of its 630 leaves a
        // gap of 20 between them.
        var frame = UiKit.Sprite(cell, $"Offer{number}", ArtNames.PhotoFrame, Vector2.Zero, FrameSize, UiKit.Top, origin: UiKit.Top);
        var icon = UiKit.Sprite(frame.Owner, $"icon{number}", ArtNames.PhotoPlaceholder, Vector2.Zero, PhotoSize);
        icon.PreserveAspect = false;

        // Without a host there is no video before an ad photo: it plays as the others do.
        bool video = BlockAdMgr.ShowsVideos(grid.Host);
        // Ad cards are numbers 3 and 4, so number - 2 names their buttons adBtn1 and adBtn2, like
        // the fields that receive them. An ad card without video keeps its gold face and name but
        // reads "Play". The longer "Watch & play" uses size 36 instead of 56 in the same 430
        // width.
        var play = ad && video
            ? UiKit.TextButton(cell, $"adBtn{number - 2}", ArtNames.ButtonGold, "Watch & play", Vector2.Zero, OfferButtonSize,
                fontSize: 36, icon: ArtNames.IconVideo, anchor: UiKit.Bottom, origin: UiKit.Bottom)
            : ad
            ? UiKit.TextButton(cell, $"adBtn{number - 2}", ArtNames.ButtonGold, "Play", Vector2.Zero, OfferButtonSize,
                fontSize: 56, icon: ArtNames.IconPlay, anchor: UiKit.Bottom, origin: UiKit.Bottom)
            : UiKit.TextButton(cell, $"startBtn{number}", ArtNames.ButtonPrimary, "Play", Vector2.Zero, OfferButtonSize,
                fontSize: 56, icon: ArtNames.IconPlay, anchor: UiKit.Bottom, origin: UiKit.Bottom);

        // A child of the frame, not the cell, so it keeps to the photo's corner; created after the
        // icon, it is drawn over it.
        var redraw = UiKit.IconButton(frame.Owner, $"ranBtn{number}", ArtNames.IconRotate, new Vector2(-30, -30), 100, ArtNames.ButtonRoundCoral,
            anchor: Anchors.TopRight);
        return (icon, play, redraw);
    }
}
