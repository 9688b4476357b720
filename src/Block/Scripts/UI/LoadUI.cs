using System.Globalization;
using Glimtide.Engine;
using Glimtide.Engine.Time;
using Glimtide.Engine.Input;
using Glimtide.Engine.UI;

namespace Glimtide;

/// <summary>
/// The loading screen: a bar that fills over a fixed time, then the menu opens. Once the start-up
/// work is done (the default content drawn, both characters loaded) a click or a key skips the
/// rest of the wait.
/// </summary>
public sealed class LoadUI : Component, IPointerClickHandler
{
    public const string ContinueText = "Click to continue";

    public Image sliderLoad = null!;
    public Text txtLoad = null!;
    /// <summary>The hint under the bar; says that a click goes on once the work is done.</summary>
    public Text? hint;
    private readonly float loadDuration = 20f;
    private bool skip;

    /// <summary>Nothing is left to wait for but the bar.</summary>
    public bool IsReady
    {
        get
        {
            if (Host.GameOptions().StartupWork is { IsCompleted: false }) return false;
            var loader = BlockAALoader.Instance;
            return loader.loadHandles.Count >= BlockAALoader.CharacterCount && loader.loadHandles.Values.All(static h => h.IsDone);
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
        float curtimer = 0f;
        double startedAt = Clock.Time;
        while (curtimer < loadDuration && !skip)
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
