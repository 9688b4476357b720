using System.Numerics;
using Glimtide.Art;
using Glimtide.Engine;
using Glimtide.Engine.UI;

namespace Glimtide;

/// <summary>The photo choice and the special-level offer, built the same in the menu and the game scene.</summary>
internal static class ChoiceScreens
{
    private static readonly Vector2 FrameSize = new(390, 480);
    private static readonly Vector2 PhotoSize = new(344, 430);

    /// <summary>Both screens, hidden, the level choice drawn over the special offer so that a skip shows it on top.</summary>
    public static (SpecialLevelUI Special, LevelSelectUI Select) Build(SceneObject hubObject) =>
        (BuildSpecialLevel(hubObject), BuildLevelSelect(hubObject));

    public static LevelSelectUI BuildLevelSelect(SceneObject parent)
    {
        var screenObject = UiKit.Screen(parent, "LevelSelectUI");
        var screen = screenObject.AddComponent<LevelSelectUI>();

        var panel = UiKit.Panel(screenObject, new Vector2(0, -20), new Vector2(1000, 1600));
        Title(panel, "Choose your photo", new Vector2(0, 690));
        screen.hideBtn = UiKit.IconButton(panel, "hideBtn", ArtNames.IconClose, new Vector2(445, 745), 110, ArtNames.ButtonRoundCoral);

        (screen.icon1, screen.startBtn1, screen.ranBtn1) = Offer(panel, 1, new Vector2(-235, 330), ad: false);
        (screen.icon2, screen.startBtn2, screen.ranBtn2) = Offer(panel, 2, new Vector2(235, 330), ad: false);
        (screen.icon3, screen.adBtn1, screen.ranBtn3) = Offer(panel, 3, new Vector2(-235, -390), ad: true);
        (screen.icon4, screen.adBtn2, screen.ranBtn4) = Offer(panel, 4, new Vector2(235, -390), ad: true);

        screenObject.SetActive(false);
        return screen;
    }

    public static SpecialLevelUI BuildSpecialLevel(SceneObject parent)
    {
        var screenObject = UiKit.Screen(parent, "SpecialLevelUI");
        var screen = screenObject.AddComponent<SpecialLevelUI>();

        var panel = UiKit.Panel(screenObject, new Vector2(0, -20), new Vector2(920, 1480));
        var ribbon = UiKit.Sprite(panel, "Ribbon", ArtNames.Ribbon, new Vector2(0, 690), new Vector2(760, 170));
        UiKit.Label(ribbon.Owner, "Title", "Special level!", new Vector2(0, 14), new Vector2(680, 120), 72, UiKit.Light);
        screen.hideBtn = UiKit.IconButton(panel, "hideBtn", ArtNames.IconClose, new Vector2(405, 685), 110, ArtNames.ButtonRoundCoral);
        UiKit.Label(panel, "Line", "A rare photo to win", new Vector2(0, 560), new Vector2(760, 80), 46, UiKit.Violet, bold: false)
            .Outline = Color.Clear;

        var rays = UiKit.Sprite(panel, "Rays", ArtNames.Rays, new Vector2(0, 100), new Vector2(900, 900));
        rays.Color = new Color(1, 0.85f, 0.4f, 0.55f);
        var glow = UiKit.Sprite(panel, "Glow", ArtNames.Glow, new Vector2(0, 100), new Vector2(760, 900));
        glow.Color = new Color(1, 0.85f, 0.4f, 0.8f);
        var frame = UiKit.Sprite(panel, "PhotoFrame", ArtNames.PhotoFrame, new Vector2(0, 100), new Vector2(560, 690));
        frame.Color = UiKit.Gold;
        screen.roleIcon = UiKit.Sprite(frame.Owner, "roleIcon", ArtNames.PhotoPlaceholder, Vector2.Zero, new Vector2(500, 625));
        screen.roleIcon.PreserveAspect = false;
        UiKit.Sprite(frame.Owner, "Sparkle", ArtNames.Sparkle, new Vector2(240, 300), new Vector2(110, 110));
        UiKit.Sprite(frame.Owner, "Sparkle2", ArtNames.Sparkle, new Vector2(-250, -290), new Vector2(80, 80));

        screen.adBtn = UiKit.TextButton(panel, "adBtn", ArtNames.ButtonGold, "Watch & play", new Vector2(0, -440), new Vector2(620, 160),
            fontSize: 56, icon: ArtNames.IconVideo);
        screen.skipBtn = UiKit.TextButton(panel, "skipBtn", ArtNames.ButtonSecondary, "Skip", new Vector2(0, -620), new Vector2(420, 130),
            fontSize: 56);

        screenObject.SetActive(false);
        return screen;
    }

    private static void Title(SceneObject panel, string text, Vector2 position) =>
        UiKit.Label(panel, "Title", text, position, new Vector2(760, 120), 66, UiKit.Ink).Outline = Color.Clear;

    /// <summary>One photo card: the framed photo, its play button below and a redraw button on the corner.</summary>
    private static (Image Icon, Button Play, Button Redraw) Offer(SceneObject panel, int number, Vector2 centre, bool ad)
    {
        var frame = UiKit.Sprite(panel, $"Offer{number}", ArtNames.PhotoFrame, centre, FrameSize);
        var icon = UiKit.Sprite(frame.Owner, $"icon{number}", ArtNames.PhotoPlaceholder, Vector2.Zero, PhotoSize);
        icon.PreserveAspect = false;

        var buttonAt = centre + new Vector2(0, -FrameSize.Y / 2 - 85);
        var play = ad
            ? UiKit.TextButton(panel, $"adBtn{number - 2}", ArtNames.ButtonGold, "Watch & play", buttonAt, new Vector2(430, 130),
                fontSize: 38, icon: ArtNames.IconVideo)
            : UiKit.TextButton(panel, $"startBtn{number}", ArtNames.ButtonPrimary, "Play", buttonAt, new Vector2(430, 130),
                fontSize: 56, icon: ArtNames.IconPlay);

        var redraw = UiKit.IconButton(frame.Owner, $"ranBtn{number}", ArtNames.IconRotate,
            new Vector2(FrameSize.X / 2 - 30, FrameSize.Y / 2 - 30), 100, ArtNames.ButtonRoundCoral);
        return (icon, play, redraw);
    }
}
