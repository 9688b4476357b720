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

    /// <summary>Every fifth level is a special one; the home screen stays shown underneath.</summary>
    private void PlayClick()
    {
        SoundMgr.Instance.PlaySound("Button", false);
        var hub = MainUI_System.Ins;
        if (hub == null) return;
        if (IsSpecialLevel(BlockData.Instance.LevelId)) hub.SpecialLevelUI?.Show();
        else hub.LevelSelectUI?.Show();
    }

    internal static bool IsSpecialLevel(int levelId) => (levelId + 1) % 5 == 0;

    private void SetClick()
    {
        SoundMgr.Instance.PlaySound("Button", false);
        MainUI_System.Ins?.SetUI?.Show();
    }
}
