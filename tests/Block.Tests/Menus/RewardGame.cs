using System.Reflection;
using Glimtide.Engine;
using Glimtide.Engine.Diagnostics;
using Glimtide.Engine.Graphics;
using Glimtide.Engine.Hosting;
using Glimtide.Engine.UI;
using Glimtide.Tests.Content;

namespace Glimtide.Tests.Menus;

/// <summary>A screen that only notes what it was shown with; stands in for a screen the scene does not build (yet).</summary>
internal sealed class StandInScreen : UIBase
{
    public readonly List<object?> Shown = new();

    public override void Show(object? arg)
    {
        base.Show(arg);
        Shown.Add(arg);
    }
}

/// <summary>
/// The game scene on a headless host with the level's photo already in the loader's cache, and
/// optionally a host activity that shows advertisements and answers when the test says so.
/// </summary>
internal sealed class RewardGame : IDisposable
{
    private RewardGame(TestGame game, RecordingHostActivity? ads)
    {
        Game = game;
        Ads = ads;
    }

    public TestGame Game { get; }

    /// <summary>Null when there is no host activity: every rewarded advertisement is then watched at once.</summary>
    public RecordingHostActivity? Ads { get; }

    public HeadlessHost Host => Game.Host;

    public GameUI_System Hub => GameUI_System.Ins ?? throw new InvalidOperationException("no game hub");

    public BlockData Data => BlockData.Instance;

    /// <param name="demoAds">The demo host instead, which draws its advertisements in the window and answers when they are played.</param>
    public static RewardGame Start(Action<BlockData>? record = null, bool withAds = false, Sprite? photo = null, bool demoAds = false)
    {
        RecordingHostActivity? ads = null;
        var game = TestGame.Launch("Load", host =>
        {
            foreach (var name in new[] { "Button", "Win", "Won" })
                TestGame.RegisterClip(host, name, 0.05);
            if (withAds) host.HostActivity = ads = new RecordingHostActivity(host);
            else if (demoAds) host.HostActivity = new DemoAdHost(host);
        });
        record?.Invoke(BlockData.Instance);
        var data = BlockData.Instance;
        BlockSpriteLoader.Instance.spriteCache[BlockSpriteLoader.Instance.PhotoAddress(data.PhotoType, data.CurIconId)] = photo ?? Photo(4, 4, 0);
        game.Host.Scenes.LoadNow(GlimtideGame.GameSceneName);
        game.Frame();
        return new RewardGame(game, ads);
    }

    /// <summary>A photo whose every pixel differs from the others, cut from a larger texture when a region is given.</summary>
    public static Sprite Photo(int width, int height, int seed, Rect? region = null)
    {
        var pixels = new byte[width * height * 4];
        for (int i = 0; i < pixels.Length; i++) pixels[i] = (byte)(i * 7 + seed);
        for (int i = 3; i < pixels.Length; i += 4) pixels[i] = 255;
        return new Sprite(new Texture2D(width, height, pixels, "photo"), "photo", region);
    }

    /// <summary>The level is won and the win screen has opened a second later.</summary>
    public WinUI Win()
    {
        Hub.Win();
        Host.Advance(GameUI_System.WinScreenDelay + 0.02);
        Assert.True(Hub.WinUI.IsShown);
        return Hub.WinUI;
    }

    /// <summary>The result's stars have filled in their steps and its buttons answer; the limit is generous.</summary>
    public void AwaitStars() => Host.AdvanceUntil(() => DynamicBlockData.ResultCountdown == 0 && Hub.ResultUI.receiveBtn.Interactable, 5);

    /// <summary>As <see cref="AwaitStars"/>, and the bar's last step has grown to where it stops.</summary>
    public void AwaitFullBar()
    {
        AwaitStars();
        Host.Advance(ResultUI.StepSeconds);
    }

    /// <summary>Won, and on to the result screen by the win screen's continue button.</summary>
    public ResultUI Result()
    {
        Host.Tap(Win().nextBtn.Owner);
        Assert.True(Hub.ResultUI.IsShown);
        return Hub.ResultUI;
    }

    /// <summary>
    /// A screen of the hub by its field's name. Where the scene builds none, a stand-in takes its
    /// place, so the tests hold whether or not the screen has been built yet.
    /// </summary>
    public UIBase Screen(string field)
    {
        var info = typeof(GameUI_System).GetField(field, BindingFlags.Public | BindingFlags.Instance)
            ?? throw new InvalidOperationException("the hub has no field " + field);
        if (info.GetValue(Hub) is UIBase screen) return screen;
        var standIn = new SceneObject(field, Hub.Owner).Stretch().AddComponent<StandInScreen>();
        standIn.Owner.SetActive(false);
        info.SetValue(Hub, standIn);
        return standIn;
    }

    /// <summary>What the screen was last shown with: a stand-in's argument, or the texts on the real screen.</summary>
    public static IEnumerable<string> Messages(UIBase screen) => screen is StandInScreen standIn
        ? standIn.Shown.Select(a => a?.ToString() ?? "")
        : screen.Owner.GetComponentsInChildren<Text>(includeInactive: true).Select(t => t.Value);

    public int Errors(string fragment) => ((EngineLog)Host.Log).RecentLines
        .Count(l => l.Contains("[error]", StringComparison.Ordinal) && l.Contains(fragment, StringComparison.Ordinal));

    public int Played(string sound) => Host.Audio.RecentlyPlayed.Count(name => name == sound);

    /// <summary>The host answers the last rewarded advertisement; the answer arrives in the next frame.</summary>
    public void AnswerAd(bool watched)
    {
        Assert.NotNull(Ads);
        Ads.Send("Callback", watched ? "true" : "false");
        Host.Frame();
    }

    /// <summary>A part of the demo host's advertisements, such as "Reward/Card/Buttons/Watch".</summary>
    public SceneObject DemoPart(string path) => Host.Find("DemoAds/" + path) ?? throw new InvalidOperationException("no demo " + path);

    /// <summary>The demo's rewarded video is played to its end; the answer has arrived.</summary>
    public void WatchDemoVideo()
    {
        Host.Tap(DemoPart("Reward/Card/Buttons/Watch"));
        Host.Advance(DemoAdHost.RewardSeconds + 0.3);
    }

    public int AdRequests => Ads?.Methods.Count(m => m == "OpenRewardAd") ?? 0;

    public void Dispose() => Game.Dispose();
}
