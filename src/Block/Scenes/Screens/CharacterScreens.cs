using System.Numerics;
using Glimtide.Art;
using Glimtide.Engine;
using Glimtide.Engine.UI;

namespace Glimtide;

/// <summary>
/// The three screens that show a character: the part reveal with its cards, the date, and the
/// viewer of a completed character. Each covers the whole canvas with the background, so the
/// character copy (put first among the screen's children) stands on it under the titles and buttons.
/// </summary>
internal static class CharacterScreens
{
    // The character asset is 600 x 800; on the screens it stands large, above the cards.
    private const float RoleScale = 1.3f;
    private static readonly Vector2 RoleOffset = new(0, 150);
    private static readonly Vector2 CardSize = new(220, 300);
    private const int CardCount = 3;

    public static DynamicRoleUI BuildReveal(SceneObject parent)
    {
        var screenObject = Backdrop(parent, "DynamicRoleUI");
        var screen = screenObject.AddComponent<DynamicRoleUI>();
        screen.roleOffset = RoleOffset;
        screen.roleScale = RoleScale;

        Title(screenObject, "Reveal a part");
        screen.statusText = Line(screenObject, "statusText", "", new Vector2(0, -430));

        var panelObject = UiKit.Node(screenObject, "RandomCardCtrl", new Vector2(0, -680), new Vector2(1000, 340));
        var panel = panelObject.AddComponent<RandomUnlockPartCtrl>();
        for (int i = 0; i < CardCount; i++)
        {
            var x = (i - (CardCount - 1) / 2f) * 290;
            var back = UiKit.Sprite(panelObject, "Card" + i, ArtNames.CardBack, new Vector2(x, 0), CardSize, hit: true);
            var button = back.Owner.AddComponent<Button>();
            button.TargetGraphic = back;
            // First child: the face that shows the part picture once the card is picked.
            var face = UiKit.Node(back.Owner, "Face", Vector2.Zero, CardSize).AddComponent<Image>();
            face.RaycastTarget = false;
            face.Owner.SetActive(false);
            panel.unlockBtns.Add(button);
        }
        screen.RandomCardCtrl = panel;

        screen.playBtn = UiKit.TextButton(screenObject, "playBtn", ArtNames.ButtonPrimary, "Continue", new Vector2(0, -700), new Vector2(560, 160),
            fontSize: 64, icon: ArtNames.IconPlay);
        screen.playBtn.Owner.SetActive(false);

        screenObject.SetActive(false);
        return screen;
    }

    public static DateUI BuildDate(SceneObject parent)
    {
        var screenObject = Backdrop(parent, "DateUI");
        var screen = screenObject.AddComponent<DateUI>();
        screen.roleOffset = RoleOffset;
        screen.roleScale = RoleScale;

        Title(screenObject, "Date");
        screen.hintText = Line(screenObject, "hintText", "", new Vector2(0, -430));
        screen.unavailableGo = Line(screenObject, "unavailableGo", "Your date is on the way", new Vector2(0, 150)).Owner;
        screen.unavailableGo.SetActive(false);
        Hearts(screenObject);
        screen.kissBtn = KissButton(screenObject, -580);
        screen.backBtn = UiKit.TextButton(screenObject, "backBtn", ArtNames.ButtonSecondary, "Back", new Vector2(0, -770), new Vector2(440, 140),
            fontSize: 56, icon: ArtNames.IconBack);

        screenObject.SetActive(false);
        return screen;
    }

    public static ShowRoleUI BuildViewer(SceneObject parent)
    {
        var screenObject = Backdrop(parent, "ShowRoleUI");
        var screen = screenObject.AddComponent<ShowRoleUI>();
        screen.roleOffset = RoleOffset;
        screen.roleScale = RoleScale;

        Title(screenObject, "Together");
        screen.unavailableGo = Line(screenObject, "unavailableGo", DynamicRoleUI.UnavailableLine, new Vector2(0, 150)).Owner;
        screen.unavailableGo.SetActive(false);
        Hearts(screenObject);
        screen.kissBtn = KissButton(screenObject, -640);
        screen.escBtn = UiKit.IconButton(screenObject, "escBtn", ArtNames.IconClose, new Vector2(-110, -110), 120, ArtNames.ButtonRoundCoral,
            anchor: new Vector2(1, 1));

        screenObject.SetActive(false);
        return screen;
    }

    private static Button KissButton(SceneObject screen, float y) =>
        UiKit.TextButton(screen, "kissBtn", ArtNames.ButtonPrimary, "Blow a kiss", new Vector2(0, y), new Vector2(560, 150),
            fontSize: 58, icon: ArtNames.Heart);

    /// <summary>A screen over everything under it: the background keeps touches off the home screen.</summary>
    private static SceneObject Backdrop(SceneObject parent, string name)
    {
        var screenObject = new SceneObject(name, parent).Stretch();
        var background = UiKit.SetSprite(screenObject.AddComponent<Image>(), ArtNames.Background);
        background.RaycastTarget = true;
        return screenObject;
    }

    private static void Title(SceneObject screen, string text)
    {
        var ribbon = UiKit.Sprite(screen, "Ribbon", ArtNames.Ribbon, new Vector2(0, -40), new Vector2(700, 160), UiKit.Top);
        ribbon.Owner.Pivot = new Vector2(0.5f, 1f);
        UiKit.Label(ribbon.Owner, "Title", text, new Vector2(0, 12), new Vector2(620, 110), 66);
    }

    private static Text Line(SceneObject screen, string name, string text, Vector2 position)
    {
        return UiKit.Label(screen, name, text, position, new Vector2(960, 90), 48, UiKit.Light, bold: true);
    }

    private static void Hearts(SceneObject screen)
    {
        UiKit.Sprite(screen, "HeartLeft", ArtNames.Heart, new Vector2(-420, -540), new Vector2(100, 92));
        UiKit.Sprite(screen, "HeartRight", ArtNames.Heart, new Vector2(420, -540), new Vector2(100, 92));
    }
}
