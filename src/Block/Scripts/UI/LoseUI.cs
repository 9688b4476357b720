using Glimtide.Engine.UI;

namespace Glimtide;

/// <summary>The lose screen. For now its one button plays the level again; the revive comes with the lose work.</summary>
public sealed class LoseUI : UIBase
{
    public Text titleText = null!;
    public Button restartBtn = null!;

    protected override void Awake() => restartBtn.AddListener(RestartClick);

    private void RestartClick()
    {
        SoundMgr.Instance.PlaySound("Button", false);
        Hide();
        Host.Scenes.Load(2);
    }
}
