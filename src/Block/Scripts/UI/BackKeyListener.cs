using Glimtide.Engine;

namespace Glimtide;

/// <summary>Hears the back key through the input manager's event while it is active and enabled.</summary>
public abstract class BackKeyListener : Component
{
    protected override void OnEnable() => InputManager.OnBackButtonPressedEvent += Heard;

    protected override void OnDisable() => InputManager.OnBackButtonPressedEvent -= Heard;

    protected override void OnDestroy() => InputManager.OnBackButtonPressedEvent -= Heard;

    private void Heard()
    {
        if (IsActiveAndEnabled) OnBack();
    }

    protected abstract void OnBack();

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
