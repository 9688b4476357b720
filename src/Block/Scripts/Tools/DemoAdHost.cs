using System.Globalization;
using System.Numerics;
using Glimtide.Art;
using Glimtide.Engine.Hosting;
using Glimtide.Engine.Time;
using Glimtide.Engine.UI;
using Glimtide.Engine;

namespace Glimtide;

/// <summary>
/// A host activity of our own for the desktop: it draws stand-in advertisements in the window,
/// on a canvas above every scene, so the ad flows can be seen and played through. A banner for
/// the small advertisement, a full-screen card for interstitials, and a rewarded card whose
/// "Watch" answers true after a short countdown and whose "Skip" answers false at once.
/// </summary>
public sealed class DemoAdHost : IHostActivity
{
    public const int CanvasSortingOrder = 30000;
    public const double RewardSeconds = 3;
    public const string Caption = "Advertisement (demo)";

    private readonly GameHost host;
    private Action<string, string>? receiver;
    private DemoAdView? view;

    public DemoAdHost(GameHost host) => this.host = host ?? throw new ArgumentNullException(nameof(host));

    public void SetReceiver(Action<string, string> onMessage) => receiver = onMessage;

    public void Call(string method, params object[] args)
    {
        switch (method)
        {
            case "OpenMinAd": View.ShowBanner(true); break;
            case "CloseMinAd": View.ShowBanner(false); break;
            case "OpenInterAd":
            case "OpenAd": View.ShowInterstitial(); break;
            case "OpenRewardAd": View.ShowRewarded(); break;
            case "SubmitMark":
            case "InitSdkEvent":
            case "SendPrama":
                // Analytics and rating go nowhere on the desktop; the log shows that they were asked for.
                host.Log.Info("Demo host activity: " + method + "(" + string.Join(", ", args.Select(a => Convert.ToString(a, CultureInfo.InvariantCulture))) + ")");
                break;
            default:
                host.Log.Warning("Demo host activity has no method " + method);
                break;
        }
    }

    public bool HoldsKeys => view is { IsAlive: true } v && v.IsCovering;

    public void Back()
    {
        if (view is { IsAlive: true } v) v.Back();
    }

    /// <summary>The stand-in advertisements, drawn on first use and again if their canvas was destroyed.</summary>
    internal DemoAdView View => view is { IsAlive: true } ? view : view = DemoAdView.Build(host, this);

    /// <summary>Answers the bridge as a real host would: a message on the main thread, in a later frame.</summary>
    internal void AnswerReward(bool earned)
    {
        string text = earned ? "true" : "false";
        host.Post(() => receiver?.Invoke("Callback", text));
    }
}

/// <summary>The demo advertisements' canvas: a banner strip, an interstitial card and a rewarded card.</summary>
internal sealed class DemoAdView : Component
{
    private const string CanvasName = "DemoAds";

    /// <summary>The banner's height in layout units: a phone banner's share of the screen.</summary>
    public const float BannerHeight = 150;

    public DemoAdHost adHost = null!;
    public SceneObject bannerGo = null!;
    public SceneObject interGo = null!;
    public SceneObject rewardGo = null!;
    public SceneObject rewardButtonsGo = null!;
    public Button interCloseBtn = null!;
    public Button watchBtn = null!;
    public Button skipBtn = null!;
    public Text countdownText = null!;

    public bool IsWatching => IsRoutineRunning(nameof(Watch));

    public bool IsCovering => interGo.ActiveSelf || rewardGo.ActiveSelf;

    /// <summary>
    /// The back key: it closes the interstitial, as its close button does. The rewarded card has
    /// no close: Skip turns the reward down, which a stray key must not do for the player.
    /// </summary>
    public void Back()
    {
        if (interGo.ActiveSelf && !rewardGo.ActiveSelf) CloseInterstitial();
    }

    protected override void Awake()
    {
        interCloseBtn.AddListener(CloseInterstitial);
        watchBtn.AddListener(WatchClick);
        skipBtn.AddListener(SkipClick);
    }

    public void ShowBanner(bool show) => bannerGo.SetActive(show);

    public void ShowInterstitial() => interGo.SetActive(true);

    public void ShowRewarded()
    {
        // A new request starts over; a countdown of an earlier one never answers.
        StopRoutine(nameof(Watch));
        rewardButtonsGo.SetActive(true);
        countdownText.Owner.SetActive(false);
        rewardGo.SetActive(true);
    }

    private void CloseInterstitial()
    {
        PlayClick();
        interGo.SetActive(false);
    }

    private void WatchClick()
    {
        PlayClick();
        rewardButtonsGo.SetActive(false);
        countdownText.Owner.SetActive(true);
        StartRoutine(Watch(), nameof(Watch));
    }

    private void SkipClick()
    {
        PlayClick();
        rewardGo.SetActive(false);
        adHost.AnswerReward(false);
    }

    private IEnumerator<Wait> Watch()
    {
        // Real time: the advertisement is outside the game and its time scale.
        for (int left = (int)DemoAdHost.RewardSeconds; left > 0; left--)
        {
            countdownText.Value = "Reward in " + left.ToString(CultureInfo.InvariantCulture);
            yield return Wait.RealSeconds(1);
        }
        rewardGo.SetActive(false);
        adHost.AnswerReward(true);
    }

    private static void PlayClick() => SoundMgr.Instance.PlaySound(ClipNames.Button, false);

    public static DemoAdView Build(GameHost host, DemoAdHost adHost)
    {
        using var batch = host.BeginBatch();
        var canvas = Canvas.Create(host, CanvasName, DemoAdHost.CanvasSortingOrder);
        canvas.MarkPersistent();
        var view = canvas.AddComponent<DemoAdView>();
        view.adHost = adHost;
        view.bannerGo = BuildBanner(canvas);
        view.interGo = BuildInterstitial(canvas, out view.interCloseBtn);
        view.rewardGo = BuildRewarded(canvas, view);
        return view;
    }

    // The card is light: dark ink without the outline that light text needs on the game's backdrops.
    private static Text OnCard(Text text)
    {
        text.Outline = Color.Clear;
        return text;
    }

    // Icons are white shapes; on the light card they take the game's violet.
    private static Image Tinted(Image icon)
    {
        icon.Color = UiKit.Violet;
        return icon;
    }

    private static SceneObject BuildBanner(SceneObject canvas)
    {
        // A strip along the bottom edge, below the lowest control of every screen that shows it; it
        // takes the touches that land on it, so nothing under it is pressed through it.
        var banner = UiKit.Sprite(canvas, "Banner", ArtNames.Panel, new Vector2(0, BannerHeight / 2), new Vector2(1060, BannerHeight), UiKit.Bottom, hit: true).Owner;
        Tinted(UiKit.Sprite(banner, "Icon", ArtNames.IconVideo, new Vector2(-420, 0), new Vector2(96, 96)));
        OnCard(UiKit.Label(banner, "Caption", DemoAdHost.Caption, new Vector2(60, 40), new Vector2(820, 56), 34, UiKit.Violet));
        OnCard(UiKit.Label(banner, "Line", "A banner advertisement shows here", new Vector2(60, -24), new Vector2(820, 70), 44, UiKit.Ink, bold: false));
        banner.SetActive(false);
        return banner;
    }

    private static SceneObject BuildInterstitial(SceneObject canvas, out Button close)
    {
        var screen = new SceneObject("Interstitial", canvas).Stretch();
        // The dimmer takes every touch, so nothing under the advertisement can be pressed.
        UiKit.FullScreen(screen, "Dimmer", ArtNames.Dimmer).RaycastTarget = true;
        var card = UiKit.Sprite(screen, "Card", ArtNames.Panel, new Vector2(0, 0), new Vector2(920, 1060)).Owner;
        OnCard(UiKit.Label(card, "Caption", DemoAdHost.Caption, new Vector2(0, 430), new Vector2(700, 80), 52, UiKit.Violet));
        var logo = UiKit.Sprite(card, "Art", ArtNames.Logo, new Vector2(0, 150), new Vector2(780, 312));
        logo.PreserveAspect = true;
        var line = OnCard(UiKit.Label(card, "Line", "A full-screen advertisement shows here. Close it to carry on playing.",
            new Vector2(0, -240), new Vector2(780, 220), 48, UiKit.Ink, bold: false));
        line.Wrap = true;
        close = UiKit.IconButton(card, "Close", ArtNames.IconClose, new Vector2(390, 460), 120, ArtNames.ButtonRoundCoral);
        screen.SetActive(false);
        return screen;
    }

    private static SceneObject BuildRewarded(SceneObject canvas, DemoAdView view)
    {
        var screen = new SceneObject("Reward", canvas).Stretch();
        UiKit.FullScreen(screen, "Dimmer", ArtNames.Dimmer).RaycastTarget = true;
        var card = UiKit.Sprite(screen, "Card", ArtNames.Panel, new Vector2(0, 0), new Vector2(920, 1120)).Owner;
        OnCard(UiKit.Label(card, "Caption", DemoAdHost.Caption, new Vector2(0, 460), new Vector2(700, 80), 52, UiKit.Violet));
        Tinted(UiKit.Sprite(card, "Icon", ArtNames.IconVideo, new Vector2(0, 230), new Vector2(260, 260)));
        var line = OnCard(UiKit.Label(card, "Line", "Watch a short video to earn your reward", new Vector2(0, 10), new Vector2(780, 160), 52, UiKit.Ink, bold: false));
        line.Wrap = true;

        var buttons = UiKit.Node(card, "Buttons", new Vector2(0, -300), new Vector2(820, 170));
        view.watchBtn = UiKit.TextButton(buttons, "Watch", ArtNames.ButtonPrimary, "Watch", new Vector2(-200, 0), new Vector2(380, 160),
            60, ArtNames.IconVideo);
        view.skipBtn = UiKit.TextButton(buttons, "Skip", ArtNames.ButtonSecondary, "Skip", new Vector2(200, 0), new Vector2(380, 160), 60);
        view.rewardButtonsGo = buttons;

        view.countdownText = OnCard(UiKit.Label(card, "Countdown", "", new Vector2(0, -300), new Vector2(700, 140), 76, UiKit.Violet));
        view.countdownText.Owner.SetActive(false);
        screen.SetActive(false);
        return screen;
    }
}
