using Glimtide.Engine.UI;

namespace Glimtide;

/// <summary>The win screen. For now its one button goes back to the menu; the rewards come with the result work.</summary>
public sealed class WinUI : UIBase
{
    public Text titleText = null!;
    public Button continueBtn = null!;

    protected override void Awake() => continueBtn.AddListener(ContinueClick);

    private void ContinueClick()
    {
        SoundMgr.Instance.PlaySound("Button", false);
        Hide();
        Host.Scenes.Load(1);
    }
}
