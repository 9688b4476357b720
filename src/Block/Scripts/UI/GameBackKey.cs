using Glimtide.Engine;

namespace Glimtide;

/// <summary>
/// The game scene's back key: Escape takes away the topmost open screen of the hub, or opens the
/// settings as the top bar's button does when none is open.
/// </summary>
public sealed class GameBackKey : Component
{
    public GameUI_System hub = null!;

    protected override void OnEnable() => InputManager.OnBackButtonPressedEvent += OnBack;

    protected override void OnDisable() => InputManager.OnBackButtonPressedEvent -= OnBack;

    protected override void OnDestroy() => InputManager.OnBackButtonPressedEvent -= OnBack;

    private void OnBack()
    {
        if (!IsActiveAndEnabled) return;
        var top = MenuBackKey.TopScreen(hub.Owner);
        if (top == null) hub.SetClick();
        else if (top.ClosesOnBack) top.Hide();
    }
}
