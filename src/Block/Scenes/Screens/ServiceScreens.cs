using System.Numerics;
using Glimtide.Art;
using Glimtide.Engine;
using Glimtide.Engine.UI;

namespace Glimtide;

/// <summary>
/// The small service screens: coin and rotation gifts, the rating prompt, settings, the exit
/// question, the shop and the tip. Every screen is a light card over a dimmer that keeps touches
/// off what lies under it; all start hidden.
/// </summary>
internal static class ServiceScreens
{
    private const float CloseSize = 110;

    // The gifts' line under their title, and their buttons.
    private static readonly Vector2 LineDrop = new(0, -220);
    private static readonly Vector2 ButtonSize = new(560, 150);

    // ---- game scene ----

    public static CoinUI BuildCoin(SceneObject parent)
    {
        var panel = Card<CoinUI>(parent, "CoinUI", new Vector2(860, 860), "Free coins", out var screen);
        // Without a host there is no video: the card says what it gives, and how often.
        bool video = BlockAdMgr.ShowsVideos(parent.Host);
        Line(panel, "Line", video ? "Watch a short video for a coin gift." : "A coin gift, once a win.", LineDrop);
        Reward(panel, ArtNames.Coin, "+" + CoinUI.CoinsGranted, new Vector2(0, 20));
        screen.receiveBtn = UiKit.TextButton(panel, "receiveBtn", ArtNames.ButtonGold, video ? "Get coins" : "Get " + CoinUI.CoinsGranted + " coins",
            new Vector2(0, 180), new Vector2(560, 160), fontSize: 62, icon: video ? ArtNames.IconVideo : null, anchor: UiKit.Bottom);
        screen.hideBtn = Close(panel);
        return screen;
    }

    public static GiftUI BuildGift(SceneObject parent)
    {
        var panel = Card<GiftUI>(parent, "GiftUI", new Vector2(880, 980), "More turns", out var screen);
        bool video = BlockAdMgr.ShowsVideos(parent.Host);
        Line(panel, "Line", video ? "Two more rotations of your pieces." : "Two more rotations, once a level.", LineDrop);
        Reward(panel, ArtNames.Gift, "+" + GiftUI.RotationsGranted, new Vector2(0, 90));
        var buttons = panel.Column("Buttons", UiKit.Bottom, new Vector2(0, 95), 560, 30);
        screen.receiveBtn = UiKit.TextButton(buttons.Owner, "receiveBtn", ArtNames.ButtonPrimary, "Free", Vector2.Zero, ButtonSize,
            fontSize: 60, icon: video ? ArtNames.IconVideo : null);
        screen.coinBtn = UiKit.TextButton(buttons.Owner, "coinBtn", ArtNames.ButtonGold, GiftUI.Price.ToString(System.Globalization.CultureInfo.InvariantCulture),
            Vector2.Zero, ButtonSize, fontSize: 60, icon: ArtNames.Coin);
        buttons.Arrange();
        screen.hideBtn = Close(panel);
        return screen;
    }

    public static MarkUI BuildMark(SceneObject parent)
    {
        var panel = Card<MarkUI>(parent, "MarkUI", new Vector2(900, 820), "Having fun?", out var screen);
        Line(panel, "Line", "Tap a star to rate us.", new Vector2(0, -240));

        var row = panel.Row("Stars", UiKit.Centre, new Vector2(0, 10), 136, 14);
        for (int stars = 1; stars <= 5; stars++)
        {
            // The object's name is the star's value: the prompt reads it back when it binds.
            var star = UiKit.Sprite(row.Owner, stars.ToString(System.Globalization.CultureInfo.InvariantCulture), ArtNames.StarEmpty,
                Vector2.Zero, new Vector2(136, 136), hit: true);
            var button = star.Owner.AddComponent<Button>();
            button.TargetGraphic = star;
            screen.buttons.Add(button);
            var lit = UiKit.Sprite(star.Owner, "Star", ArtNames.Star, Vector2.Zero, new Vector2(136, 136));
            lit.Owner.SetActive(false);
            screen.marks.Add(lit.Owner);
        }
        row.Arrange();

        screen.markBtn = UiKit.TextButton(panel, "markBtn", ArtNames.ButtonPrimary, "Rate", new Vector2(0, 190), new Vector2(520, 150), fontSize: 64,
            anchor: UiKit.Bottom);
        screen.closeBtn = Close(panel);
        return screen;
    }

    // ---- both scenes ----

    /// <summary>Settings; the home and restart card (<see cref="SetUI.gamemodel"/>) shows only when opened from the game.</summary>
    public static SetUI BuildSet(SceneObject parent)
    {
        var panel = Card<SetUI>(parent, "SetUI", new Vector2(880, 1380), "Settings", out var screen, centreY: 220);
        // Under the title, one row after another; a volume sits under its switch's name.
        var rows = panel.Column("Rows", UiKit.Top, new Vector2(0, -180), panel.SizeDelta.X, 0);
        screen.musicToggle = SettingRow(rows.Owner, "Music", ArtNames.IconMusic, ArtNames.IconMusicOff, "musicToggle");
        screen.musicSlider = VolumeSlider(rows.Owner, "musicSlider");
        screen.soundToggle = SettingRow(rows.Owner, "Sound", ArtNames.IconSound, ArtNames.IconSoundOff, "soundToggle");
        screen.soundSlider = VolumeSlider(rows.Owner, "soundSlider");
        screen.vbsToggle = SettingRow(rows.Owner, "Vibration", ArtNames.IconVibrate, ArtNames.IconVibrateOff, "vbsToggle");
        screen.backgroundToggle = SettingRow(rows.Owner, "Mute in background", ArtNames.IconBackground, ArtNames.IconBackgroundOff,
            "backgroundToggle", fontSize: 44, wrap: true);
        screen.fullscreenToggle = SettingRow(rows.Owner, "Fullscreen", ArtNames.IconFullscreen, ArtNames.IconWindowed, "fullscreenToggle");
        rows.Arrange();

        var links = panel.Row("Links", UiKit.Bottom, new Vector2(0, 125), 130, 20);
        screen.privacyBtn = UiKit.TextButton(links.Owner, "privacyBtn", ArtNames.ButtonSecondary, "Privacy", Vector2.Zero, new Vector2(360, 130),
            fontSize: 46, icon: ArtNames.IconShield);
        screen.termsBtn = UiKit.TextButton(links.Owner, "termsBtn", ArtNames.ButtonSecondary, "Terms", Vector2.Zero, new Vector2(360, 130),
            fontSize: 46, icon: ArtNames.IconDocument);
        links.Arrange();
        screen.hideBtn = Close(panel);

        // A second card under the first, for the game scene only.
        var game = UiKit.Sprite(panel.Parent!, "gamemodel", ArtNames.Panel, new Vector2(0, -635), new Vector2(880, 250)).Owner;
        var pair = game.AddStack(StackDirection.LeftToRight, 40);
        screen.homeBtn = UiKit.TextButton(game, "homeBtn", ArtNames.ButtonPrimary, "Home", Vector2.Zero, new Vector2(380, 140),
            fontSize: 52, icon: ArtNames.IconHome);
        screen.restartBtn = UiKit.TextButton(game, "restartBtn", ArtNames.ButtonGold, "Restart", Vector2.Zero, new Vector2(380, 140),
            fontSize: 52, icon: ArtNames.IconRestart);
        pair.Arrange();
        screen.gamemodel = game;
        game.SetActive(false);
        return screen;
    }

    /// <summary>The tip: a dark pill near the top that lets touches through. Build it last so it draws over everything.</summary>
    public static TipUI BuildTip(SceneObject parent)
    {
        // Tall enough for two lines: the notices about saving are longer than the other tips.
        var screenObject = UiKit.Node(parent, "TipUI", new Vector2(0, -330), new Vector2(820, 170), UiKit.Top);
        var tip = screenObject.AddComponent<TipUI>();
        var back = UiKit.Sprite(screenObject, "Back", ArtNames.RoundedWhite, Vector2.Zero, Vector2.Zero);
        back.Owner.Stretch();
        back.Color = UiKit.Ink.WithAlpha(0.92f);
        tip.back = back;
        tip.txt = UiKit.Label(screenObject, "txt", "", new Vector2(0, 4), new Vector2(780, 150), 44, UiKit.Light);
        tip.txt.Outline = Color.Clear;
        tip.txt.Wrap = true;
        screenObject.SetActive(false);
        return tip;
    }

    // ---- menu scene ----

    public static ExitUI BuildExit(SceneObject parent)
    {
        var panel = Card<ExitUI>(parent, "ExitUI", new Vector2(860, 600), "Leave so soon?", out var screen);
        screen.line = Line(panel, "Line", ExitUI.SavingText, new Vector2(0, -230));
        var buttons = panel.Row("Buttons", UiKit.Bottom, new Vector2(0, 95), 150, 40);
        screen.againBtn = UiKit.TextButton(buttons.Owner, "againBtn", ArtNames.ButtonPrimary, "Stay", Vector2.Zero, new Vector2(340, 150), fontSize: 60);
        screen.quitBtn = UiKit.TextButton(buttons.Owner, "quitBtn", ArtNames.ButtonSecondary, "Quit", Vector2.Zero, new Vector2(340, 150),
            fontSize: 60, icon: ArtNames.IconExit);
        buttons.Arrange();
        // Escape opens this screen over the home screen; the scene's input manager raises it.
        var host = parent.Host;
        new SceneObject(host, "InputManager").AddComponent<InputManager>().eventSystem = host.Events;
        parent.AddComponent<MenuBackKey>().exitUI = screen;
        return screen;
    }

    public static ShopUI BuildShop(SceneObject parent)
    {
        var panel = Card<ShopUI>(parent, "ShopUI", new Vector2(860, 700), "Shop", out var screen);
        Line(panel, "Line", "New treats are on the way!", new Vector2(0, -290));
        UiKit.Sprite(panel, "Gift", ArtNames.Gift, new Vector2(0, 220), new Vector2(170, 170), UiKit.Bottom);
        // The shop has no operations of its own; its close button is bound here.
        Close(panel).AddListener(screen.Hide);
        return screen;
    }

    // ---- pieces ----

    /// <summary>A hidden screen: a dimmer over everything, a light card and a dark ink title. Returns the card.</summary>
    private static SceneObject Card<T>(SceneObject parent, string name, Vector2 size, string title, out T screen, float centreY = 40)
        where T : UIBase, new()
    {
        var screenObject = UiKit.Screen(parent, name);
        screen = screenObject.AddComponent<T>();

        var panel = UiKit.Panel(screenObject, new Vector2(0, centreY), size);
        var heading = UiKit.Label(panel, "Title", title, new Vector2(0, -110), new Vector2(size.X - 220, 120), 72, UiKit.Ink, anchor: UiKit.Top);
        heading.Outline = Color.Clear;
        screenObject.SetActive(false);
        return panel;
    }

    /// <summary>A line of the card's text, its centre <paramref name="fromTop"/> below the card's top edge.</summary>
    private static Text Line(SceneObject panel, string name, string value, Vector2 fromTop)
    {
        var line = UiKit.Label(panel, name, value, fromTop, new Vector2(760, 90), 44, UiKit.Violet, bold: false, anchor: UiKit.Top);
        line.Outline = Color.Clear;
        return line;
    }

    /// <summary>The gift's picture with its amount beside it.</summary>
    private static void Reward(SceneObject panel, string picture, string amount, Vector2 position)
    {
        UiKit.Sprite(panel, "Glow", ArtNames.Glow, position, new Vector2(360, 360));
        UiKit.Sprite(panel, "Picture", picture, position + new Vector2(-60, 0), new Vector2(190, 190));
        var label = UiKit.Label(panel, "Amount", amount, position + new Vector2(110, -10), new Vector2(200, 120), 90, UiKit.Gold);
        label.Outline = UiKit.Ink;
    }

    /// <summary>A round close button on the card's top-right corner.</summary>
    private static Button Close(SceneObject panel) =>
        UiKit.IconButton(panel, "hideBtn", ArtNames.IconClose, new Vector2(-70, -70), CloseSize, ArtNames.ButtonRoundCoral, anchor: Anchors.TopRight);

    private const float SettingHeight = 140;
    private const float VolumeHeight = 90;
    // From a row's left edge: the icon badge's centre, then where the name (and a volume's track) begins.
    private const float BadgeX = 140;
    private const float NameLeft = 220;

    /// <summary>
    /// An icon, a name and a switch across a row of the settings. The switch's "on" track covers
    /// the "off" one, each with its knob at its own end; the icon is struck through while the switch is off.
    /// </summary>
    private static Toggle SettingRow(SceneObject rows, string caption, string icon, string offIcon, string name, float fontSize = 56, bool wrap = false)
    {
        var row = UiKit.Node(rows, caption + "Row", Vector2.Zero, new Vector2(rows.SizeDelta.X, SettingHeight));
        var badge = UiKit.Sprite(row, caption + "Icon", ArtNames.ButtonRound, new Vector2(BadgeX, 0), new Vector2(104, 104), Anchors.Left);
        var onIcon = UiKit.Sprite(badge.Owner, "Icon", icon, new Vector2(0, 3), new Vector2(56, 56));
        var offMark = UiKit.Sprite(badge.Owner, "IconOff", offIcon, new Vector2(0, 3), new Vector2(56, 56));
        var labelSize = new Vector2(400, wrap ? 120 : 100);
        var label = UiKit.Label(row, caption + "Label", caption, new Vector2(NameLeft + labelSize.X / 2, 0), labelSize, fontSize, UiKit.Ink,
            align: TextAlign.Left, anchor: Anchors.Left);
        label.Outline = Color.Clear;
        label.Wrap = wrap; // a long name takes two lines rather than running under the switch

        var size = new Vector2(176, 96);
        var off = UiKit.Sprite(row, name, ArtNames.ToggleOff, new Vector2(-170, 0), size, Anchors.Right, hit: true);
        var toggle = off.Owner.AddComponent<Toggle>();
        toggle.TargetGraphic = off;
        float knobX = size.X / 2 - size.Y / 2;
        UiKit.Sprite(off.Owner, "KnobOff", ArtNames.ToggleKnob, new Vector2(-knobX, 0), new Vector2(size.Y, size.Y));
        var on = UiKit.Sprite(off.Owner, "On", ArtNames.ToggleOn, Vector2.Zero, size);
        UiKit.Sprite(on.Owner, "KnobOn", ArtNames.ToggleKnob, new Vector2(knobX, 0), new Vector2(size.Y, size.Y));
        toggle.Checkmark = on;
        toggle.OnIcon = onIcon;
        toggle.OffIcon = offMark;
        return toggle;
    }

    /// <summary>A volume under its switch's name: a track, its fill up to the value, and a knob on it; a little up its row, toward the name.</summary>
    private static Slider VolumeSlider(SceneObject rows, string name)
    {
        var row = UiKit.Node(rows, name + "Row", Vector2.Zero, new Vector2(rows.SizeDelta.X, VolumeHeight));
        var trackSize = new Vector2(580, 44);
        var track = UiKit.Sprite(row, name, ArtNames.BarTrack, new Vector2(NameLeft + trackSize.X / 2, 10), trackSize, Anchors.Left, hit: true);
        var slider = track.Owner.AddComponent<Slider>();
        slider.TargetGraphic = track;
        var fill = UiKit.Sprite(track.Owner, "Fill", ArtNames.BarFill, Vector2.Zero, new Vector2(568, 34));
        fill.Type = ImageType.Filled;
        fill.FillMethod = FillMethod.Horizontal;
        slider.Fill = fill;
        slider.Handle = UiKit.Sprite(track.Owner, "Handle", ArtNames.ToggleKnob, Vector2.Zero, new Vector2(72, 72)).Owner;
        return slider;
    }
}
