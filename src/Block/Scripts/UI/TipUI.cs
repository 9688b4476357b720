using Glimtide.Engine.Tweens;
using Glimtide.Engine.UI;

namespace Glimtide;

/// <summary>A short message near the top that fades in and hides itself 1.5 s later.</summary>
public sealed class TipUI : UIBase
{
    public const double ShowSeconds = 1.5;
    public const float FadeSeconds = 0.2f;

    public Text txt = null!;
    /// <summary>The pill behind the text; faded with it.</summary>
    public Image? back;

    private float backAlpha = 1;

    /// <summary>Shows a tip on the tip screen of whichever scene is open; a scene without one shows nothing.</summary>
    public static void Say(Engine.Hosting.GameHost host, string message)
    {
        var tip = MainUI_System.Ins?.TipUI ?? GameUI_System.Ins?.TipUI
            ?? host.Roots.SelectMany(r => r.GetComponentsInChildren<TipUI>(includeInactive: true)).FirstOrDefault();
        tip?.Show(message);
    }

    protected override void Awake()
    {
        if (back != null) backAlpha = back.Alpha;
    }

    public override void Show(object? message)
    {
        base.Show(message);
        if (message != null) txt.Value = message.ToString() ?? "";
        // Each show schedules one more hide; an earlier one is not cancelled.
        Schedule(nameof(Hide), Hide, ShowSeconds);
        FadeIn();
        Schedule(nameof(FadeOut), FadeOut, ShowSeconds - FadeSeconds);
    }

    /// <summary>A message that needs longer to read than a tip: it stays <paramref name="seconds"/>, whatever tips came before.</summary>
    public void ShowFor(string message, double seconds)
    {
        base.Show(message);
        txt.Value = message;
        CancelScheduled(nameof(Hide));
        CancelScheduled(nameof(FadeOut));
        Schedule(nameof(Hide), Hide, seconds);
        FadeIn();
        Schedule(nameof(FadeOut), FadeOut, seconds - FadeSeconds);
    }

    private void FadeIn()
    {
        Owner.KillTweens();
        txt.Owner.KillTweens();
        txt.Alpha = 0;
        txt.FadeTo(1, FadeSeconds);
        if (back == null) return;
        back.Owner.KillTweens();
        back.Alpha = 0;
        back.FadeTo(backAlpha, FadeSeconds);
    }

    // Runs just before a scheduled hide, so the tip leaves softly.
    private void FadeOut()
    {
        txt.FadeTo(0, FadeSeconds);
        back?.FadeTo(0, FadeSeconds);
    }
}
