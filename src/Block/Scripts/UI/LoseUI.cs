using Glimtide.Engine.UI;

namespace Glimtide;

/// <summary>The lose screen: both ways on play the same level again from a fresh board, the revive after a rewarded advertisement.</summary>
public sealed class LoseUI : UIBase
{
    private const int GameSceneIndex = 2;

    public Button revivalBtn = null!;
    public Button restartBtn = null!;

    protected override void Awake()
    {
        revivalBtn.AddListener(WatchAd);
        restartBtn.AddListener(Hide);
    }

    public override void Show(object? arg)
    {
        base.Show(arg);
        BlockAdMgr.Instance.CloseMinAd();
        BlockAdMgr.Instance.OpenMinAd();
    }

    /// <summary>Closes the screen and loads the game scene again; the level and photo in the record are unchanged.</summary>
    public override void Hide()
    {
        base.Hide();
        SoundMgr.Instance.PlaySound("Button", false);
        Host.Scenes.Load(GameSceneIndex);
    }

    private void WatchAd() => BlockAdMgr.Instance.OpenRewardAd(OnAdResult);

    private void OnAdResult(bool watched)
    {
        // A late repeated answer finds the screen closed (or the scene gone) and does nothing.
        if (!watched || !IsShown) return;
        Hide();
    }
}
