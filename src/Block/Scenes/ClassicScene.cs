using System.Numerics;
using Glimtide.Art;
using Glimtide.Engine;
using Glimtide.Engine.Hosting;
using Glimtide.Engine.UI;

namespace Glimtide;

/// <summary>
/// The classic scene (build index 3): the level's board, tray and holding slot with no targets, a
/// top bar with the score, the best and the free re-deal, and the game-over screen.
/// </summary>
internal static class ClassicScene
{
    public static void Build(GameHost host)
    {
        var canvas = Canvas.Create(host);
        UiKit.FullScreen(canvas, "Background", ArtNames.Background);

        var layout = GameScene.BuildBoard(canvas);
        var board = layout.board;
        var classic = board.AddComponent<ClassicGame>();
        board.GetComponent<GamePlay>()!.mode = new ClassicMode(classic);
        // Inside the board, so they scale with it in a wide window; over the cells and the pieces.
        classic.burstLayer = new SceneObject("Bursts", board).Stretch();
        classic.burstSprite = GameAssets.Art.Get(ArtNames.Sparkle);
        classic.callout = UiKit.Label(board, "Callout", "", GameScene.BoardCentre, new Vector2(1000, 160), 96, UiKit.Gold);
        classic.callout.Owner.SetActive(false);
        classic.boardFrame = layout.frame;

        var screens = new SceneObject("ClassicUI", canvas).Stretch();
        layout.topBar = BuildTopBar(screens, classic);
        // Arranged now, so the first frame drawn already has the window's arrangement.
        layout.Arrange(host.CanvasSize);
        classic.overUI = BuildOver(screens);
        classic.setUI = ServiceScreens.BuildSet(screens);
        ServiceScreens.BuildTip(screens); // last: over everything

        new SceneObject(host, "InputManager").AddComponent<InputManager>().eventSystem = host.Events;
        var back = screens.AddComponent<ClassicBackKey>();
        back.classic = classic;
        back.screens = screens;
        var keys = screens.AddComponent<BoardKeys>();
        keys.screens = screens;
    }

    private static SceneObject BuildTopBar(SceneObject root, ClassicGame classic)
    {
        var bar = UiKit.Sprite(root, "TopBar", ArtNames.TopBar, Vector2.Zero, new Vector2(1080, 200), UiKit.Top, origin: UiKit.Top);
        bar.RaycastTarget = false;

        // The buttons and the score sit on the bar's lower edge, the best in the band over them. Home
        // and the settings on the left mirror the re-deal and the undo on the right.
        classic.homeBtn = UiKit.IconButton(bar.Owner, "homeBtn", ArtNames.IconHome, new Vector2(85, 0), 112, anchor: Anchors.BottomLeft);
        classic.setBtn = UiKit.IconButton(bar.Owner, "setBtn", ArtNames.IconSettings, new Vector2(215, 0), 112, ArtNames.ButtonRound,
            anchor: Anchors.BottomLeft);

        var best = UiKit.Sprite(bar.Owner, "BestPill", ArtNames.Pill, new Vector2(0, -72), new Vector2(340, 64), UiKit.Top);
        UiKit.Sprite(best.Owner, "Star", ArtNames.Star, new Vector2(-130, 1), new Vector2(50, 50));
        classic.bestText = UiKit.Label(best.Owner, "bestText", ClassicGame.BestLabel(0), new Vector2(20, 2), new Vector2(260, 58), 40, UiKit.Gold);

        var score = UiKit.Sprite(bar.Owner, "ScorePill", ArtNames.Pill, new Vector2(-40, 0), new Vector2(420, 110), UiKit.Bottom);
        classic.scoreText = UiKit.Label(score.Owner, "scoreText", "0", new Vector2(0, 4), new Vector2(400, 96), 72);

        classic.redealBtn = UiKit.IconButton(bar.Owner, "redealBtn", ArtNames.IconRotate, new Vector2(-215, 0), 112, anchor: Anchors.BottomRight);
        (classic.undoBtn, classic.undoText) = UiKit.UndoButton(bar.Owner, new Vector2(-85, 0), 112, Anchors.BottomRight);
        var badge = UiKit.Sprite(classic.redealBtn.Owner, "Badge", ArtNames.ButtonRoundCoral, new Vector2(42, 42), new Vector2(56, 56));
        classic.redealText = UiKit.Label(badge.Owner, "redealText", "1", new Vector2(0, 2), new Vector2(56, 56), 34);
        return bar.Owner;
    }

    private static ClassicOverUI BuildOver(SceneObject root)
    {
        var screen = UiKit.Screen(root, "ClassicOverUI");
        var over = screen.AddComponent<ClassicOverUI>();

        // From the card's top; the new-best line keeps its place when hidden, so these are pinned, not stacked.
        var panel = UiKit.Panel(screen, Vector2.Zero, new Vector2(900, 1500));
        Ink(UiKit.Label(panel, "Title", "Game over", new Vector2(0, -130), new Vector2(800, 110), 80, anchor: UiKit.Top));
        over.scoreText = Ink(UiKit.Label(panel, "scoreText", "0", new Vector2(0, -250), new Vector2(800, 130), 110, anchor: UiKit.Top));
        over.newBestText = UiKit.Label(panel, "newBest", ClassicOverUI.NewBestLabel, new Vector2(0, -350), new Vector2(600, 80), 60, UiKit.Gold,
            anchor: UiKit.Top);
        over.bestText = Ink(UiKit.Label(panel, "bestText", ClassicGame.BestLabel(0), new Vector2(0, -430), new Vector2(800, 70), 48, bold: false,
            anchor: UiKit.Top));

        Ink(UiKit.Label(panel, "TopTitle", "Top ten", new Vector2(0, -515), new Vector2(800, 64), 46, anchor: UiKit.Top));
        var table = panel.Column("TopTen", UiKit.Top, new Vector2(0, -550), 640, 2);
        var lines = new Text[ClassicScores.TopCount];
        for (int i = 0; i < lines.Length; i++)
            lines[i] = Ink(UiKit.Label(table.Owner, $"Top-{i + 1}", "", Vector2.Zero, new Vector2(640, 50), 40, bold: false, align: TextAlign.Left));
        table.Arrange();
        over.topLines = lines;

        var buttons = panel.Column("Buttons", UiKit.Bottom, new Vector2(0, 20), 620, 15);
        over.againBtn = UiKit.TextButton(buttons.Owner, "againBtn", ArtNames.ButtonPrimary, "Play again", Vector2.Zero, new Vector2(620, 150),
            fontSize: 60, icon: ArtNames.IconRestart);
        over.homeBtn = UiKit.TextButton(buttons.Owner, "homeBtn", ArtNames.ButtonSecondary, "Home", Vector2.Zero, new Vector2(620, 150),
            fontSize: 60, icon: ArtNames.IconHome);
        buttons.Arrange();

        screen.SetActive(false);
        return over;
    }

    private static Text Ink(Text text)
    {
        text.Color = UiKit.Ink;
        text.Outline = Color.Clear;
        return text;
    }
}
