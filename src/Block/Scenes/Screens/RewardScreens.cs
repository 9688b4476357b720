using System.Numerics;
using Glimtide.Art;
using Glimtide.Engine;
using Glimtide.Engine.UI;

namespace Glimtide;

/// <summary>The game scene's win, result and lose screens. Each is hidden at start and covers the board with a dimmer that takes the touches.</summary>
internal static class RewardScreens
{
    private static readonly Vector2 WideButton = new(700, 160);
    private static readonly Vector2 HalfButton = new(420, 150);
    private static readonly Color Coral = Color.FromHex("#ff6b81");

    public static WinUI BuildWinUI(SceneObject parent)
    {
        var screen = UiKit.Screen(parent, "WinUI");
        var win = screen.AddComponent<WinUI>();

        // A big star in a glow and rays, the ribbon across its foot.
        UiKit.Sprite(screen, "Rays", ArtNames.Rays, new Vector2(0, 430), new Vector2(980, 980));
        UiKit.Sprite(screen, "Glow", ArtNames.Glow, new Vector2(0, 430), new Vector2(640, 640));
        UiKit.Sprite(screen, "Star", ArtNames.Star, new Vector2(0, 440), new Vector2(400, 400));
        Ribbon(screen, "Level complete!", new Vector2(0, 170));

        var panel = UiKit.Panel(screen, new Vector2(0, -330), new Vector2(860, 640));
        var reward = UiKit.Node(panel, "Reward", new Vector2(0, -130), new Vector2(300, 130), UiKit.Top);
        UiKit.Sprite(reward, "Coin", ArtNames.Coin, new Vector2(-60, 0), new Vector2(110, 110));
        Ink(UiKit.Label(reward, "Amount", "+" + WinUI.WinCoins, new Vector2(60, 4), new Vector2(150, 110), 80));

        var buttons = panel.Column("Buttons", UiKit.Bottom, new Vector2(0, 55), WideButton.X, 35);
        // Without a host there is no video: the button says what it gives.
        bool video = BlockAdMgr.ShowsVideos(parent.Host);
        win.adBtn = UiKit.TextButton(buttons.Owner, "adBtn", ArtNames.ButtonGold, video ? "Watch: +" + WinUI.AdCoins + " coins" : "Get " + WinUI.AdCoins + " coins",
            Vector2.Zero, WideButton, fontSize: 54, icon: video ? ArtNames.IconVideo : null);
        win.nextBtn = UiKit.TextButton(buttons.Owner, "nextBtn", ArtNames.ButtonPrimary, "Continue", Vector2.Zero, WideButton, fontSize: 64);
        buttons.Arrange();

        screen.SetActive(false);
        return win;
    }

    public static ResultUI BuildResultUI(SceneObject parent)
    {
        var screen = UiKit.Screen(parent, "ResultUI");
        var result = screen.AddComponent<ResultUI>();

        var panel = UiKit.Panel(screen, new Vector2(0, 0), new Vector2(960, 1540));
        Ribbon(screen, "Photo unlocked!", new Vector2(0, 760));

        // The won photo, over a placeholder until it arrives; the image stays empty (and clear)
        // until then, so there is nothing to save from a photo that never came.
        var frame = UiKit.Sprite(panel, "PhotoFrame", ArtNames.PhotoFrame, new Vector2(0, -520), new Vector2(620, 760), UiKit.Top);
        UiKit.Inset(frame.Owner, "Placeholder", ArtNames.PhotoPlaceholder, 28);
        result.icon = new SceneObject("icon", frame.Owner).Stretch(28, 28, 28, 28).AddComponent<Image>();
        result.icon.Color = Color.Clear;
        result.icon.RaycastTarget = false;

        // The gift-star bar, with the gift waiting at its end.
        var bar = UiKit.Node(panel, "GiftBar", new Vector2(-30, -230), new Vector2(640, 64));
        UiKit.Inset(bar, "BarTrack", ArtNames.BarTrack, 0);
        result.dateBar = UiKit.Inset(bar, "dateBar", ArtNames.BarFill, 8);
        result.dateBar.Type = ImageType.Filled;
        result.dateBar.FillMethod = FillMethod.Horizontal;
        result.dateBar.FillAmount = 0;
        UiKit.Sprite(bar, "Gift", ArtNames.Gift, new Vector2(20, 6), new Vector2(130, 130), Anchors.Right);

        var reward = UiKit.Node(panel, "Reward", new Vector2(0, 420), new Vector2(300, 110), UiKit.Bottom);
        UiKit.Sprite(reward, "Coin", ArtNames.Coin, new Vector2(-60, 0), new Vector2(90, 90));
        Ink(UiKit.Label(reward, "Amount", "+" + ResultUI.ResultCoins, new Vector2(50, 4), new Vector2(150, 100), 70));

        // Side by side: saving the photo, and the part reveal this win has earned. Either may hide
        // (saved, or no reveal left); the row closes up and keeps the other centred.
        var pair = panel.Row("SaveAndReveal", UiKit.Bottom, new Vector2(0, 280), HalfButton.Y, 20);
        result.downloadBtn = UiKit.TextButton(pair.Owner, "downloadBtn", ArtNames.ButtonSecondary, "Save photo", Vector2.Zero, HalfButton,
            fontSize: 40, icon: ArtNames.IconDownload);
        result.revealBtn = UiKit.TextButton(pair.Owner, "revealBtn", ArtNames.ButtonGold, "Reveal", Vector2.Zero, HalfButton,
            fontSize: 46, icon: ArtNames.CardBack);
        result.revealBtn.Owner.SetActive(false);
        pair.Arrange();
        // The way on, and beside it the way home (every gain is booked by now).
        result.receiveBtn = UiKit.TextButton(panel, "receiveBtn", ArtNames.ButtonPrimary, "Next level", new Vector2(80, 100), new Vector2(600, 160),
            fontSize: 64, icon: ArtNames.IconPlay, anchor: UiKit.Bottom);
        result.homeBtn = UiKit.IconButton(panel, "homeBtn", ArtNames.IconHome, new Vector2(-300, 100), 140, anchor: UiKit.Bottom);

        screen.SetActive(false);
        return result;
    }

    public static LoseUI BuildLoseUI(SceneObject parent)
    {
        var screen = UiKit.Screen(parent, "LoseUI");
        var lose = screen.AddComponent<LoseUI>();

        var panel = UiKit.Panel(screen, new Vector2(0, 0), new Vector2(880, 1060));
        UiKit.Sprite(panel, "Heart", ArtNames.HeartOutline, new Vector2(0, -140), new Vector2(190, 176), UiKit.Top).Color = Coral;
        Ink(UiKit.Label(panel, "Title", "No moves left", new Vector2(0, -290), new Vector2(780, 120), 80, anchor: UiKit.Top));
        var line = UiKit.Label(panel, "Line", "None of your pieces fits.", new Vector2(0, -385), new Vector2(780, 80), 46, UiKit.Violet, bold: false,
            anchor: UiKit.Top);
        line.Outline = Color.Clear;

        // Up from the card's foot, a button's pitch apart; with no re-deal left the column closes up
        // from the top, so restart stays where it is.
        bool video = BlockAdMgr.ShowsVideos(parent.Host);
        float foot = 150 - WideButton.Y / 2;
        var column = panel.Column("Buttons", UiKit.Bottom, new Vector2(0, foot), WideButton.X, 20, origin: UiKit.Bottom);
        lose.revivalBtn = LoseButton(column.Owner, "revivalBtn", ArtNames.ButtonGold, video ? "Watch: revive" : "Revive", 60, video ? ArtNames.IconVideo : ArtNames.IconPlay);
        lose.redealBtn = LoseButton(column.Owner, "redealBtn", ArtNames.ButtonPrimary, LoseUI.RedealLabel(3), 60, ArtNames.IconRotate);
        lose.redealText = lose.redealBtn.Owner.Find("Label")!.GetComponent<Text>()!;
        lose.restartBtn = LoseButton(column.Owner, "restartBtn", ArtNames.ButtonSecondary, "Restart", 64, ArtNames.IconRestart);
        column.Arrange();

        screen.SetActive(false);
        return lose;
    }

    private static Button LoseButton(SceneObject column, string name, string face, string label, float fontSize, string icon) =>
        UiKit.TextButton(column, name, face, label, Vector2.Zero, WideButton, fontSize, icon);

    private static void Ribbon(SceneObject parent, string title, Vector2 position)
    {
        var ribbon = UiKit.Sprite(parent, "Ribbon", ArtNames.Ribbon, position, new Vector2(920, 210));
        UiKit.Label(ribbon.Owner, "Title", title, new Vector2(0, 14), new Vector2(760, 130), 76);
    }

    /// <summary>Dark ink on the light card reads without an outline.</summary>
    private static Text Ink(Text text)
    {
        text.Color = UiKit.Ink;
        text.Outline = Color.Clear;
        return text;
    }
}
