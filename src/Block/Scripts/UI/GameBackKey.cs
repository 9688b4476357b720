namespace Glimtide;

/// <summary>
/// The game scene's back key: Escape takes away the topmost open screen of the hub, or opens the
/// settings as the top bar's button does when none is open.
/// </summary>
public sealed class GameBackKey : BackKeyListener
{
    public GameUI_System hub = null!;

    protected override void OnBack()
    {
        var top = TopScreen(hub.Owner);
        // A piece carried with the keys goes back first.
        if (top == null && GamePlay.Instance.PutBack()) return;
        if (top == null) hub.SetClick();
        else top.Back();
    }
}
