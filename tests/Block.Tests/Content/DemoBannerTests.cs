using System.Numerics;
using Glimtide.Engine;
using Glimtide.Engine.UI;

namespace Glimtide.Tests.Content;

/// <summary>The demo banner over the screens that ask for it: it covers no control, and a tap on it reaches nothing under it.</summary>
public sealed class DemoBannerTests : IDisposable
{
    private readonly TestGame game = TestGame.Launch("Load", host =>
    {
        host.HostActivity = new DemoAdHost(host);
        foreach (var name in new[] { "Button", "Win", "LevelStart" })
            TestGame.RegisterClip(host, name, 0.05);
    });

    public void Dispose() => game.Dispose();

    private SceneObject Banner => game.Host.Find("DemoAds/Banner") ?? throw new InvalidOperationException("no banner");

    /// <summary>
    /// Every screen of both scenes. The loading screen opens the banner and nothing closes it until
    /// a screen that closes it does, so any screen may stand under it.
    /// </summary>
    public static TheoryData<string, string> Screens()
    {
        var data = new TheoryData<string, string>();
        foreach (var field in typeof(MainUI_System).GetFields().Where(f => typeof(UIBase).IsAssignableFrom(f.FieldType)))
            data.Add(GlimtideGame.MenuSceneName, field.Name);
        foreach (var field in typeof(GameUI_System).GetFields().Where(f => typeof(UIBase).IsAssignableFrom(f.FieldType)))
            data.Add(GlimtideGame.GameSceneName, field.Name);
        return data;
    }

    [Theory]
    [MemberData(nameof(Screens))]
    public void The_banner_covers_no_control_of_any_screen(string scene, string screenName)
    {
        // Everything a screen can show: reveals to spend, both date buttons, photos in the album.
        var data = BlockData.Instance;
        data.MaxLevelId = 200;
        foreach (var role in data.RoleInfoDatas) role.AllUnlocked = true;
        foreach (var photo in data.RoleDatas.Take(9)) photo.Unlocked = photo.Unfavorite = true;
        game.Host.Scenes.LoadNow(scene);
        game.Frame();
        object hub = scene == GlimtideGame.MenuSceneName ? MainUI_System.Ins! : GameUI_System.Ins!;
        var screen = (UIBase)hub.GetType().GetField(screenName)!.GetValue(hub)!;
        screen.Show(screen switch
        {
            ShowRoleUI => 0,
            ShowPhotoUI => new RoleData { RoleID = 1 },
            SetUI when scene == GlimtideGame.GameSceneName => "1",
            _ => null,
        });
        BlockAdMgr.Instance.OpenMinAd();
        game.SettleBackground(); // a character screen's figure and cards follow its asset
        game.Frame();
        Assert.True(Banner.ActiveInHierarchy);

        var banner = LayoutRect(Banner);
        var covered = screen.Owner.GetComponentsInChildren<Button>()
            .Where(b => b.Owner.ActiveInHierarchy && Overlaps(banner, LayoutRect(b.Owner)))
            .Select(b => b.Owner.Name).ToList();
        Assert.Empty(covered);
    }

    [Fact]
    public void A_tap_on_the_banner_does_not_reach_a_button_under_it()
    {
        game.Host.Scenes.LoadNow(GlimtideGame.MenuSceneName);
        game.Frame();
        // A control of our own where the banner lies; no screen of the game puts one there.
        var under = UiKit.TextButton(MainUI_System.Ins!.HomeUI.Owner, "under", Glimtide.Art.ArtNames.ButtonPrimary, "Under",
            new Vector2(0, -880), new Vector2(600, 120), fontSize: 40);
        int clicks = 0;
        under.AddListener(() => clicks++);
        BlockAdMgr.Instance.OpenMinAd();
        game.Frame();
        Assert.True(Contains(LayoutRect(Banner), HeadlessHostPoint(under.Owner)));

        game.Host.Tap(under.Owner);
        game.Frame();
        Assert.Equal(0, clicks);

        BlockAdMgr.Instance.CloseMinAd();
        game.Host.Tap(under.Owner);
        Assert.Equal(1, clicks); // the control itself works
    }

    private static Vector2 HeadlessHostPoint(SceneObject o) => Engine.Hosting.HeadlessHost.LayoutPointOf(o);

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
