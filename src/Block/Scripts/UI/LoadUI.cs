using System.Globalization;
using Glimtide.Engine;
using Glimtide.Engine.Time;
using Glimtide.Engine.Input;
using Glimtide.Engine.UI;

namespace Glimtide;

/// <summary>
/// The loading screen: the bar fills as the start-up work gets done (the default content drawn,
/// both characters loaded) and the menu opens once it is, after the logo's second at the least.
/// Once the work is done a click or a key skips the rest of that second.
/// </summary>
public sealed class LoadUI : Component, IPointerClickHandler
{
    public const string ContinueText = "Click to continue";

    /// <summary>The bar shows at least this long, so the logo is seen.</summary>
    public const float MinSeconds = 1f;

    public Image sliderLoad = null!;
    public Text txtLoad = null!;
    /// <summary>The hint under the bar; says that a click goes on once the work is done.</summary>
    public Text? hint;
    private bool skip;

    /// <summary>Nothing is left to wait for.</summary>
    public bool IsReady => WorkDone == WorkSteps;

    // The content counts as one step and each character as one.
    private static int WorkSteps => 1 + BlockAALoader.CharacterCount;

    private int WorkDone
    {
        get
        {
            int done = Host.GameOptions().StartupWork is { IsCompleted: false } ? 0 : 1;
            var handles = BlockAALoader.Instance.loadHandles.Values;
            return done + Math.Min(BlockAALoader.CharacterCount, handles.Count(static h => h.IsDone));
        }
    }

    public void OnPointerClick(PointerEventData eventData) => skip |= IsReady;

    protected override void Update()
    {
        if (!IsReady) return;
        if (hint != null) hint.Value = ContinueText;
        if (Host.Keyboard.AnyKeyDown || Host.Gamepad.AnyButtonDown) skip = true;
    }

    protected override void Start() => StartRoutine(Loading(), nameof(Loading));

    private IEnumerator<Wait> Loading()
    {
        double startedAt = Clock.Time;
        while (true)
        {
            // Game time from the clock: a float sum of 1/60 s steps falls behind.
            float elapsed = (float)(Clock.Time - startedAt);
            bool ready = IsReady;
            // Neither the logo's second nor the work can run ahead of the other on the bar.
            float progress = MathF.Min(MathF.Min(elapsed / MinSeconds, 1f), (float)WorkDone / WorkSteps);
            sliderLoad.FillAmount = progress;
            txtLoad.Value = (progress * 100f).ToString("F0", CultureInfo.InvariantCulture) + "%";
            if (ready && (skip || elapsed >= MinSeconds)) break;
            yield return Wait.NextFrame;
        }
        yield return Wait.Seconds(0.1);
        Host.Scenes.Load(1);
        BlockAdMgr.Instance.OpenMinAd();
    }
}
