namespace Glimtide;

/// <summary>Classic's back key: a piece carried with the keys goes back first; otherwise home, the game kept for later (or, when it is over, from its last screen).</summary>
public sealed class ClassicBackKey : BackKeyListener
{
    public ClassicGame classic = null!;
    public Engine.SceneObject screens = null!;

    protected override void OnBack()
    {
        var top = TopScreen(screens);
        if (top != null)
        {
            // The game is over and its screen stays: the back key leaves as Home does.
            if (top is ClassicOverUI { ClosesOnBack: false } over) over.homeBtn.Click();
            else top.Back();
            return;
        }
        if (GamePlay.Instance.PutBack()) return;
        classic.homeBtn.Click();
    }
}
