using Glimtide.Engine;

namespace Glimtide;

/// <summary>
/// The menu's back key: Escape takes away the exit question if it shows, else the topmost open
/// screen, and asks whether to quit when only the home screen is left.
/// </summary>
public sealed class MenuBackKey : Component
{
    public ExitUI exitUI = null!;

    protected override void OnEnable() => InputManager.OnBackButtonPressedEvent += OnBack;

    protected override void OnDisable() => InputManager.OnBackButtonPressedEvent -= OnBack;

    protected override void OnDestroy() => InputManager.OnBackButtonPressedEvent -= OnBack;

    private void OnBack()
    {
        if (!IsActiveAndEnabled) return;
        if (exitUI.IsShown)
        {
            exitUI.Hide();
            return;
        }
        var top = TopScreen(Owner, exitUI);
        if (top != null)
        {
            if (top.ClosesOnBack) top.Hide();
            return;
        }
        exitUI.Show();
    }

    /// <summary>
    /// The open screen drawn on top among the hub's children (last in sibling order), leaving out
    /// the given ones, the home screen (the menu itself) and passing tips, which are messages
    /// rather than screens the player opened.
    /// </summary>
    internal static UIBase? TopScreen(SceneObject hub, params UIBase?[] except)
    {
        for (int i = hub.ChildCount - 1; i >= 0; i--)
        {
            var child = hub.GetChild(i);
            if (!child.ActiveSelf) continue;
            var screen = child.GetComponent<UIBase>();
            if (screen == null || screen is TipUI or HomeUI || except.Contains(screen)) continue;
            return screen;
        }
        return null;
    }
}
