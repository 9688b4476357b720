using System.Numerics;
using Glimtide.Engine;
using Glimtide.Engine.UI;

namespace Glimtide.Tests.Content;

/// <summary>The demo banner over the screens that ask for it: it covers no control, and a tap on it reaches nothing under it.</summary>
public sealed class DemoBannerTests : IDisposable
{
    private readonly TestGame game = TestGame.Launch("Load", host =>
    {
        GameSettings.DemoAds = true;
        foreach (var name in new[] { "Button", "Win", "LevelStart" })
            TestGame.RegisterClip(host, name, 0.05);
    });

    public void Dispose() => game.Dispose();

    private SceneObject Banner => game.Host.Find("DemoAds/Banner") ?? throw new InvalidOperationException("no banner");

    /// <summary>The screens that open the banner, each shown in its own scene the way the game shows it.</summary>
    public static TheoryData<string, string> BannerScreens => new()
    {
        { GlimtideGame.MenuSceneName, "LevelSelectUI" },
        { GlimtideGame.MenuSceneName, "SetUI" },
        { GlimtideGame.MenuSceneName, "ExitUI" },
        { GlimtideGame.MenuSceneName, "ShowRoleUI" },
        { GlimtideGame.GameSceneName, "LevelSelectUI" },
        { GlimtideGame.GameSceneName, "SetUI" },
        { GlimtideGame.GameSceneName, "WinUI" },
        { GlimtideGame.GameSceneName, "LoseUI" },
    };

    [Theory]
    [MemberData(nameof(BannerScreens))]
    public void The_banner_covers_no_control_of_the_screen_that_shows_it(string scene, string screenName)
    {
        game.Host.Scenes.LoadNow(scene);
        game.Frame();
        var screen = Show(scene, screenName);
        game.Frame();
        Assert.True(Banner.ActiveInHierarchy, screenName + " shows the banner");

        var banner = LayoutRect(Banner);
        var covered = screen.Owner.GetComponentsInChildren<Button>()
            .Where(b => b.Owner.ActiveInHierarchy && Overlaps(banner, LayoutRect(b.Owner)))
            .Select(b => b.Owner.Name).ToList();
        Assert.Empty(covered);
    }

    [Fact]
    public void A_tap_on_the_banner_does_not_reach_the_button_under_it()
    {
        game.Host.Scenes.LoadNow(GlimtideGame.MenuSceneName);
        game.Frame();
        var hub = MainUI_System.Ins!;
        var album = hub.HomeUI.Owner.Find("albumBtn")!;
        BlockAdMgr.Instance.OpenMinAd(); // over the home row, which no screen of ours does
        game.Frame();
        var banner = LayoutRect(Banner);
        var button = LayoutRect(album);
        // The foot of the button, where the banner's top edge covers it.
        var under = new Vector2(HeadlessHostPoint(album).X, (button.Min.Y + banner.Max.Y) / 2);
        Assert.True(Contains(banner, under) && Contains(button, under), "the album button lies under the banner here");

        game.Host.Tap(under);
        game.Frame();
        Assert.False(hub.AlbumUI!.IsShown);
    }

    private static Vector2 HeadlessHostPoint(SceneObject o) => Engine.Hosting.HeadlessHost.LayoutPointOf(o);

    private UIBase Show(string scene, string screenName)
    {
        if (scene == GlimtideGame.MenuSceneName)
        {
            var hub = MainUI_System.Ins!;
            UIBase screen = screenName switch
            {
                "LevelSelectUI" => hub.LevelSelectUI,
                "SetUI" => hub.SetUI!,
                "ExitUI" => hub.ExitUI,
                _ => hub.ShowRoleUI!,
            };
            if (screen is ShowRoleUI) screen.Show(0);
            else screen.Show();
            return screen;
        }
        var gameHub = GameUI_System.Ins!;
        UIBase shown = screenName switch
        {
            "LevelSelectUI" => gameHub.LevelSelectUI,
            "SetUI" => gameHub.SetUI!,
            "WinUI" => gameHub.WinUI,
            _ => gameHub.LoseUI,
        };
        if (shown is SetUI) shown.Show("1");
        else shown.Show();
        return shown;
    }

    /// <summary>An object's rectangle in layout units of the reference canvas (x right, y up).</summary>
    private static (Vector2 Min, Vector2 Max) LayoutRect(SceneObject o)
    {
        var r = o.LocalRect;
        var corners = new[] { new Vector2(r.X, r.Y), new Vector2(r.X + r.Width, r.Y + r.Height) }
            .Select(c => Canvas.WorldToLayout(o.LocalToWorld(c))).ToArray();
        return (Vector2.Min(corners[0], corners[1]), Vector2.Max(corners[0], corners[1]));
    }

    private static bool Overlaps((Vector2 Min, Vector2 Max) a, (Vector2 Min, Vector2 Max) b) =>
        a.Min.X < b.Max.X && b.Min.X < a.Max.X && a.Min.Y < b.Max.Y && b.Min.Y < a.Max.Y;

    private static bool Contains((Vector2 Min, Vector2 Max) a, Vector2 p) =>
        p.X > a.Min.X && p.X < a.Max.X && p.Y > a.Min.Y && p.Y < a.Max.Y;
}
