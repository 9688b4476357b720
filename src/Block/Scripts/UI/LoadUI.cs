using System.Globalization;
using Glimtide.Engine;
using Glimtide.Engine.Time;
using Glimtide.Engine.UI;

namespace Glimtide;

/// <summary>The loading screen: a bar that fills over a fixed time, then the menu opens.</summary>
public sealed class LoadUI : Component
{
    public Image sliderLoad = null!;
    public Text txtLoad = null!;
    private readonly float loadDuration = 20f;

    protected override void Start() => StartRoutine(Loading(), nameof(Loading));

    private IEnumerator<Wait> Loading()
    {
        float curtimer = 0f;
        double startedAt = Clock.Time;
        while (curtimer < loadDuration)
        {
            float progress = curtimer / loadDuration;
            sliderLoad.FillAmount = progress;
            txtLoad.Value = (progress * 100f).ToString("F0", CultureInfo.InvariantCulture) + "%";
            yield return Wait.NextFrame;
            // The frame's game time, taken from the clock: a float sum of 1/60 s steps falls
            // behind and would hold the bar a frame past its 20 seconds.
            curtimer = (float)(Clock.Time - startedAt);
        }
        yield return Wait.Seconds(0.1);
        Host.Scenes.Load(1);
        BlockAdMgr.Instance.OpenMinAd();
    }
}
