using Glimtide.Engine;

namespace Glimtide;

/// <summary>
/// A screen: a panel shown and hidden as a whole by activating its object. Overrides always run
/// the base operation first, so a screen is visible before its own show steps and a due
/// interstitial is asked for before its own hide steps.
/// </summary>
public abstract class UIBase : Component
{
    /// <summary>The screen's object is active.</summary>
    public bool IsShown => IsAlive && Owner.ActiveSelf;

    public virtual bool ClosesOnBack => true;

    public void Show() => Show(null);

    public virtual void Show(object? arg) => Owner.SetActive(true);

    public virtual void Hide()
    {
        Owner.SetActive(false);
        // Closing any screen is where a due interstitial is shown.
        if (DynamicBlockData.InterstitialCountdown < 0)
        {
            BlockAdMgr.Instance.OpenInterAd();
            DynamicBlockData.InterstitialCountdown = BlockData.Instance.GameInfo.BlockTimer;
        }
    }
}
