namespace Glimtide;

/// <summary>Classic's back key: a piece carried with the keys goes back first; otherwise home, the game kept for later.</summary>
public sealed class ClassicBackKey : BackKeyListener
{
    public ClassicGame classic = null!;
    public Engine.SceneObject screens = null!;

    protected override void OnBack()
    {
        var top = TopScreen(screens);
        if (top != null)
        {
            if (top.ClosesOnBack) top.Hide();
            return;
        }
        if (GamePlay.Instance.PutBack()) return;
        classic.homeBtn.Click();
    }
}
