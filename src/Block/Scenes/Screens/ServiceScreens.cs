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

    // ---- game scene ----

    public static CoinUI BuildCoin(SceneObject parent)
    {
        var panel = Card<CoinUI>(parent, "CoinUI", new Vector2(860, 860), "Free coins", out var screen);
        Line(panel, "Line", "Watch a short video for a coin gift.", new Vector2(0, 210));
        Reward(panel, ArtNames.Coin, "+" + CoinUI.CoinsGranted, new Vector2(0, 20));
        screen.receiveBtn = UiKit.TextButton(panel, "receiveBtn", ArtNames.ButtonGold, "Get coins", new Vector2(0, -250), new Vector2(560, 160),
            fontSize: 62, icon: ArtNames.IconVideo);
        screen.hideBtn = Close(panel);
        return screen;
    }

    public static GiftUI BuildGift(SceneObject parent)
    {
        var panel = Card<GiftUI>(parent, "GiftUI", new Vector2(880, 980), "More turns", out var screen);
        Line(panel, "Line", "Two more rotations of your pieces.", new Vector2(0, 270));
        Reward(panel, ArtNames.Gift, "+" + GiftUI.RotationsGranted, new Vector2(0, 90));
        screen.receiveBtn = UiKit.TextButton(panel, "receiveBtn", ArtNames.ButtonPrimary, "Free", new Vector2(0, -140), new Vector2(560, 150),
            fontSize: 60, icon: ArtNames.IconVideo);
        screen.coinBtn = UiKit.TextButton(panel, "coinBtn", ArtNames.ButtonGold, GiftUI.Price.ToString(System.Globalization.CultureInfo.InvariantCulture),
            new Vector2(0, -320), new Vector2(560, 150), fontSize: 60, icon: ArtNames.Coin);
        screen.hideBtn = Close(panel);
        return screen;
    }

    public static MarkUI BuildMark(SceneObject parent)
    {
        var panel = Card<MarkUI>(parent, "MarkUI", new Vector2(900, 820), "Having fun?", out var screen);
        Line(panel, "Line", "Tap a star to rate us.", new Vector2(0, 170));

        const float pitch = 150;
        for (int stars = 1; stars <= 5; stars++)
        {
            // The object's name is the star's value: the prompt reads it back when it binds.
            var star = UiKit.Sprite(panel, stars.ToString(System.Globalization.CultureInfo.InvariantCulture), ArtNames.StarEmpty,
                new Vector2((stars - 3) * pitch, 10), new Vector2(136, 136), hit: true);
            var button = star.Owner.AddComponent<Button>();
            button.TargetGraphic = star;
            screen.buttons.Add(button);
            var lit = UiKit.Sprite(star.Owner, "Star", ArtNames.Star, Vector2.Zero, new Vector2(136, 136));
            lit.Owner.SetActive(false);
            screen.marks.Add(lit.Owner);
        }

        screen.markBtn = UiKit.TextButton(panel, "markBtn", ArtNames.ButtonPrimary, "Rate", new Vector2(0, -220), new Vector2(520, 150), fontSize: 64);
        screen.closeBtn = Close(panel);
        return screen;
    }

    // ---- both scenes ----

    /// <summary>Settings; the home and restart card (<see cref="SetUI.gamemodel"/>) shows only when opened from the game.</summary>
    public static SetUI BuildSet(SceneObject parent)
    {
        var panel = Card<SetUI>(parent, "SetUI", new Vector2(880, 1380), "Settings", out var screen, centreY: 220);
        screen.musicToggle = SettingRow(panel, "Music", ArtNames.IconMusic, ArtNames.IconMusicOff, "musicToggle", 440);
        screen.musicSlider = VolumeSlider(panel, "musicSlider", 335);
        screen.soundToggle = SettingRow(panel, "Sound", ArtNames.IconSound, ArtNames.IconSoundOff, "soundToggle", 210);
        screen.soundSlider = VolumeSlider(panel, "soundSlider", 105);
        screen.vbsToggle = SettingRow(panel, "Vibration", ArtNames.IconVibrate, ArtNames.IconVibrateOff, "vbsToggle", -20);
        screen.backgroundToggle = SettingRow(panel, "Mute in background", ArtNames.IconBackground, ArtNames.IconBackgroundOff,
            "backgroundToggle", -160, fontSize: 44, wrap: true);
        screen.fullscreenToggle = SettingRow(panel, "Fullscreen", ArtNames.IconFullscreen, ArtNames.IconWindowed, "fullscreenToggle", -300);

        screen.privacyBtn = UiKit.TextButton(panel, "privacyBtn", ArtNames.ButtonSecondary, "Privacy", new Vector2(-190, -500), new Vector2(360, 130),
            fontSize: 46, icon: ArtNames.IconShield);
        screen.termsBtn = UiKit.TextButton(panel, "termsBtn", ArtNames.ButtonSecondary, "Terms", new Vector2(190, -500), new Vector2(360, 130),
            fontSize: 46, icon: ArtNames.IconDocument);
        screen.hideBtn = Close(panel);

        // A second card under the first, for the game scene only.
        var game = UiKit.Sprite(panel.Parent!, "gamemodel", ArtNames.Panel, new Vector2(0, -635), new Vector2(880, 250)).Owner;
        screen.homeBtn = UiKit.TextButton(game, "homeBtn", ArtNames.ButtonPrimary, "Home", new Vector2(-200, 0), new Vector2(360, 140),
            fontSize: 52, icon: ArtNames.IconHome);
        screen.restartBtn = UiKit.TextButton(game, "restartBtn", ArtNames.ButtonGold, "Restart", new Vector2(200, 0), new Vector2(360, 140),
            fontSize: 52, icon: ArtNames.IconRestart);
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
        var back = UiKit.Sprite(screenObject, "Back", ArtNames.RoundedWhite, Vector2.Zero, new Vector2(820, 170));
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
        screen.line = Line(panel, "Line", ExitUI.SavingText, new Vector2(0, 70));
        screen.againBtn = UiKit.TextButton(panel, "againBtn", ArtNames.ButtonPrimary, "Stay", new Vector2(-190, -130), new Vector2(340, 150), fontSize: 60);
        screen.quitBtn = UiKit.TextButton(panel, "quitBtn", ArtNames.ButtonSecondary, "Quit", new Vector2(190, -130), new Vector2(340, 150),
            fontSize: 60, icon: ArtNames.IconExit);
        // Escape opens this screen over the home screen; the scene's input manager raises it.
        var host = parent.Host;
        new SceneObject(host, "InputManager").AddComponent<InputManager>().eventSystem = host.Events;
        parent.AddComponent<MenuBackKey>().exitUI = screen;
        return screen;
    }

    public static ShopUI BuildShop(SceneObject parent)
    {
        var panel = Card<ShopUI>(parent, "ShopUI", new Vector2(860, 700), "Shop", out var screen);
        Line(panel, "Line", "New treats are on the way!", new Vector2(0, 60));
        UiKit.Sprite(panel, "Gift", ArtNames.Gift, new Vector2(0, -130), new Vector2(170, 170));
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
        var heading = UiKit.Label(panel, "Title", title, new Vector2(0, size.Y / 2 - 110), new Vector2(size.X - 220, 120), 72, UiKit.Ink);
        heading.Outline = Color.Clear;
        screenObject.SetActive(false);
        return panel;
    }

    private static Text Line(SceneObject panel, string name, string value, Vector2 position)
    {
        var line = UiKit.Label(panel, name, value, position, new Vector2(760, 90), 44, UiKit.Violet, bold: false);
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

    /// <summary>
    /// An icon, a name and a switch. The switch's "on" track covers the "off" one, each with its knob
    /// at its own end; the icon is struck through while the switch is off.
    /// </summary>
    private static Toggle SettingRow(SceneObject panel, string caption, string icon, string offIcon, string name, float y, float fontSize = 56, bool wrap = false)
    {
        var badge = UiKit.Sprite(panel, caption + "Icon", ArtNames.ButtonRound, new Vector2(-300, y), new Vector2(104, 104));
        var onIcon = UiKit.Sprite(badge.Owner, "Icon", icon, new Vector2(0, 3), new Vector2(56, 56));
        var offMark = UiKit.Sprite(badge.Owner, "IconOff", offIcon, new Vector2(0, 3), new Vector2(56, 56));
        var label = UiKit.Label(panel, caption + "Label", caption, new Vector2(-20, y), new Vector2(400, wrap ? 120 : 100), fontSize, UiKit.Ink, align: TextAlign.Left);
        label.Outline = Color.Clear;
        label.Wrap = wrap; // a long name takes two lines rather than running under the switch

        var size = new Vector2(176, 96);
        var off = UiKit.Sprite(panel, name, ArtNames.ToggleOff, new Vector2(270, y), size, hit: true);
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

    /// <summary>A volume under its switch's name: a track, its fill up to the value, and a knob on it.</summary>
    private static Slider VolumeSlider(SceneObject panel, string name, float y)
    {
        var track = UiKit.Sprite(panel, name, ArtNames.BarTrack, new Vector2(70, y), new Vector2(580, 44), hit: true);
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
