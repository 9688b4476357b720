using Glimtide.Engine.UI;

namespace Glimtide;

/// <summary>The menu's home screen: play and settings.</summary>
public sealed class HomeUI : UIBase
{
    public Button playBtn = null!;
    public Button setBtn = null!;

    protected override void Awake()
    {
        playBtn.AddListener(PlayClick);
        setBtn.AddListener(SetClick);
    }

    private void PlayClick()
    {
        SoundMgr.Instance.PlaySound("Button", false);
        // Level choice comes with the menus; until then play goes straight to the board.
        Host.Scenes.Load(2);
    }

    private void SetClick() => SoundMgr.Instance.PlaySound("Button", false);
}
