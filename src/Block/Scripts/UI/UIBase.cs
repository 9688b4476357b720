using Glimtide.Engine;
using Glimtide.Engine.UI;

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

    /// <summary>The back key on this screen while it is the top one: it closes the screen, unless the screen says otherwise.</summary>
    public virtual void Back()
    {
        if (ClosesOnBack) Hide();
    }

    public void Show() => Show(null);

    /// <summary>How often the screen has been shown; tells one opening of an offer from the next.</summary>
    public int ShowCount { get; private set; }

    public virtual void Show(object? arg)
    {
        Owner.SetActive(true);
        ShowCount++;
        Host.Log.Info("shown " + Owner.Name);
        TakeFocus();
    }

    private Selectable? focusBefore;

    /// <summary>The button the screen opens focused on: the choice that spends and loses nothing.</summary>
    protected virtual Selectable? SafeButton => null;

    /// <summary>A screen open from the start (the home screen) gives the keys its safe button first too.</summary>
    protected override void Start()
    {
        if (SafeButton is { } safe) safe.FocusFirst = true;
    }

    /// <summary>A screen opens with its safe button focused.</summary>
    private void TakeFocus()
    {
        var first = SafeButton;
        if (first is not { IsActiveAndEnabled: true }) return;
        first.FocusFirst = true;
        var events = Host.Events;
        if (events.Focused is { } before && !IsWithin(before.Owner, Owner)) focusBefore = before;
        events.SetFocus(first);
    }

    private static bool IsWithin(SceneObject o, SceneObject screen)
    {
        for (var p = o; p != null; p = p.Parent)
            if (p == screen) return true;
        return false;
    }

    /// <summary>Closing this screen opens another at once (the win card leads to the result).</summary>
    protected virtual bool LeadsToAnotherScreen => false;

    private bool AnotherScreenShown()
    {
        var parent = Owner.Parent;
        if (parent == null) return false;
        foreach (var sibling in parent.Children)
            if (sibling != Owner && sibling.ActiveSelf && sibling.GetComponent<UIBase>() is { } screen && screen is not TipUI and not HomeUI)
                return true;
        return false;
    }

    public virtual void Hide()
    {
        Owner.SetActive(false);
        Host.Log.Info("hidden " + Owner.Name);
        // The focus goes back to where it was before the screen opened.
        var events = Host.Events;
        if (events.Focused is { } now && IsWithin(now.Owner, Owner))
            events.SetFocus(focusBefore is { IsActiveAndEnabled: true } ? focusBefore : null);
        focusBefore = null;
        // Closing a screen is where a due interstitial is shown, but never over another dialog (one
        // still open, or the one this close leads to): it waits for the next close.
        if (DynamicBlockData.InterstitialCountdown < 0 && !LeadsToAnotherScreen && !AnotherScreenShown())
        {
            BlockAdMgr.Instance.OpenInterAd();
            // A record from before downloads were checked may hold any timer; below 0 every hide
            // would show one, and the least int would wrap round when counted down.
            DynamicBlockData.InterstitialCountdown = Math.Clamp(BlockData.Instance.GameInfo.BlockTimer, 0, BlockAdMgr.MaxBlockTimer);
        }
    }
}
