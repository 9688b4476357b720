using System.Numerics;
using Glimtide.Art;
using Glimtide.Engine;
using Glimtide.Engine.Hosting;
using Glimtide.Engine.UI;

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

        hub.HomeUI = BuildHome(root);
        BuildTopBar(root, hub);
    }

    private static void BuildTopBar(SceneObject root, MainUI_System hub)
    {
        var bar = UiKit.Sprite(root, "TopBar", ArtNames.TopBar, new Vector2(0, 0), new Vector2(1080, 200), UiKit.Top);
        bar.Owner.Pivot = new Vector2(0.5f, 1f);

        // The photo of the last won level, in a small frame at the left.
        var frame = UiKit.Sprite(bar.Owner, "IconFrame", ArtNames.PhotoFrame, new Vector2(110, -100), new Vector2(150, 150), new Vector2(0, 1));
        hub.icon = UiKit.Sprite(frame.Owner, "icon", ArtNames.IconCamera, Vector2.Zero, new Vector2(84, 84));
        hub.icon.PreserveAspect = true;

        var pill = UiKit.Sprite(bar.Owner, "LevelPill", ArtNames.Pill, new Vector2(0, -96), new Vector2(360, 110));
        UiKit.Label(pill.Owner, "Caption", "Level", new Vector2(-70, 4), new Vector2(180, 80), 50);
        hub.levelText = UiKit.Label(pill.Owner, "levelText", "1", new Vector2(95, 4), new Vector2(140, 80), 60, UiKit.Gold);
    }

    private static HomeUI BuildHome(SceneObject root)
    {
        var screen = new SceneObject("HomeUI", root).Stretch();
        var home = screen.AddComponent<HomeUI>();

        var logo = UiKit.Sprite(screen, "Logo", ArtNames.Logo, new Vector2(0, 470), new Vector2(900, 360));
        logo.PreserveAspect = true;

        home.playBtn = UiKit.TextButton(screen, "playBtn", ArtNames.ButtonPrimary, "Play", new Vector2(0, -330), new Vector2(620, 190),
            fontSize: 84, icon: ArtNames.IconPlay);
        home.setBtn = UiKit.IconButton(screen, "setBtn", ArtNames.IconSettings, new Vector2(-130, 170), 150, anchor: new Vector2(1, 0));
        return home;
    }
}
