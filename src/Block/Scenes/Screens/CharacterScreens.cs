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
        var screenObject = UiKit.OpaqueScreen(parent, "DynamicRoleUI");
        var screen = screenObject.AddComponent<DynamicRoleUI>();
        screen.roleOffset = RoleOffset;
        screen.roleScale = RoleScale;

        UiKit.TopTitle(screenObject, "Reveal a part");
        screen.statusText = Line(screenObject, "statusText", "", new Vector2(0, -430));

        var panelObject = UiKit.Node(screenObject, "RandomCardCtrl", new Vector2(0, -640), new Vector2(1000, 340));
        var panel = panelObject.AddComponent<RandomUnlockPartCtrl>();
        // The cards only turn and shrink, never leave the row, so the row keeps them in place.
        var row = panelObject.AddStack(StackDirection.LeftToRight, 70);
        for (int i = 0; i < CardCount; i++)
        {
            var back = UiKit.Sprite(panelObject, "Card" + i, ArtNames.CardBack, Vector2.Zero, CardSize, hit: true);
            var button = back.Owner.AddComponent<Button>();
            button.TargetGraphic = back;
            // First child: the face that shows the part picture once the card is picked.
            var face = UiKit.Node(back.Owner, "Face", Vector2.Zero, CardSize).AddComponent<Image>();
            face.RaycastTarget = false;
            face.Owner.SetActive(false);
            panel.unlockBtns.Add(button);
        }
        row.Arrange();
        screen.RandomCardCtrl = panel;

        screen.playBtn = UiKit.TextButton(screenObject, "playBtn", ArtNames.ButtonPrimary, "Continue", new Vector2(0, -680), new Vector2(560, 160),
            fontSize: 64, icon: ArtNames.IconPlay);
        screen.playBtn.Owner.SetActive(false);
        screen.closeBtn = UiKit.IconButton(UiKit.Card(screenObject), "closeBtn", ArtNames.IconClose, new Vector2(-110, -110), 120, ArtNames.ButtonRoundCoral,
            anchor: Anchors.TopRight);

        screenObject.SetActive(false);
        return screen;
    }

    public static DateUI BuildDate(SceneObject parent)
    {
        var (screenObject, unavailable, kiss) = Stage(parent, "DateUI", "Date", "Your date is on the way", kissY: -560);
        var screen = screenObject.AddComponent<DateUI>();
        (screen.roleOffset, screen.roleScale, screen.unavailableGo, screen.kissBtn) = (RoleOffset, RoleScale, unavailable, kiss);
        screen.hintText = Line(screenObject, "hintText", "", new Vector2(0, -430));
        screen.backBtn = UiKit.TextButton(screenObject, "backBtn", ArtNames.ButtonSecondary, "Back", new Vector2(0, -715), new Vector2(440, 140),
            fontSize: 56, icon: ArtNames.IconBack);
        screenObject.SetActive(false);
        return screen;
    }

    public static ShowRoleUI BuildViewer(SceneObject parent)
    {
        var (screenObject, unavailable, kiss) = Stage(parent, "ShowRoleUI", "Together", DynamicRoleUI.UnavailableLine, kissY: -640);
        var screen = screenObject.AddComponent<ShowRoleUI>();
        (screen.roleOffset, screen.roleScale, screen.unavailableGo, screen.kissBtn) = (RoleOffset, RoleScale, unavailable, kiss);
        screen.escBtn = UiKit.IconButton(UiKit.Card(screenObject), "escBtn", ArtNames.IconClose, new Vector2(-110, -110), 120, ArtNames.ButtonRoundCoral,
            anchor: Anchors.TopRight);
        screenObject.SetActive(false);
        return screen;
    }

    /// <summary>What the date and the viewer share: title, the line shown when there is no character, hearts and the kiss button.</summary>
    private static (SceneObject Screen, SceneObject Unavailable, Button Kiss) Stage(SceneObject parent, string name, string title,
        string unavailableLine, float kissY)
    {
        var screenObject = UiKit.OpaqueScreen(parent, name);
        UiKit.TopTitle(screenObject, title);
        var unavailable = Line(screenObject, "unavailableGo", unavailableLine, new Vector2(0, 150)).Owner;
        unavailable.SetActive(false);
        UiKit.Sprite(screenObject, "HeartLeft", ArtNames.Heart, new Vector2(-420, -540), new Vector2(100, 92));
        UiKit.Sprite(screenObject, "HeartRight", ArtNames.Heart, new Vector2(420, -540), new Vector2(100, 92));
        var kiss = UiKit.TextButton(screenObject, "kissBtn", ArtNames.ButtonPrimary, "Blow a kiss", new Vector2(0, kissY), new Vector2(560, 150),
            fontSize: 58, icon: ArtNames.Heart);
        return (screenObject, unavailable, kiss);
    }

    private static Text Line(SceneObject screen, string name, string text, Vector2 position) =>
        UiKit.Label(screen, name, text, position, new Vector2(960, 90), 48, UiKit.Light, bold: true);
}
