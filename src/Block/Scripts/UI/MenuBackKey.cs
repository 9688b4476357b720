namespace Glimtide;

/// <summary>
/// The menu's back key: Escape takes away the exit question if it shows, else the topmost open
/// screen, and asks whether to quit when only the home screen is left.
/// </summary>
public sealed class MenuBackKey : BackKeyListener
{
    public ExitUI exitUI = null!;

    protected override void OnBack()
    {
        if (exitUI.IsShown)
        {
            exitUI.Hide();
            return;
        }
        var top = TopScreen(Owner, exitUI);
        if (top != null)
        {
            top.Back();
            return;
        }
        exitUI.Show();
    }
}
