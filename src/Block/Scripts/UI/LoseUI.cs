using System.Globalization;
using Glimtide.Art;
using Glimtide.Engine.UI;

namespace Glimtide;

/// <summary>
/// The lose screen. The ways on that keep the board come first: the re-deal while one is left, the
/// revive after a rewarded advertisement (once a level: it frees room on this board and deals a
/// tray that fits). Restart plays the level again from a fresh board; it is never the default.
/// </summary>
public sealed class LoseUI : UIBase
{
    // The back key and the first focus: the way on that keeps the board.
    protected override Selectable? SafeButton => CanRedeal ? redealBtn : CanRevive ? revivalBtn : null;

    private static bool CanRedeal => DynamicBlockData.RotationsLeft > 0;

    private static bool CanRevive => GamePlay.Instance.model is { RevivesLeft: > 0 };

    private const int GameSceneIndex = 2;

    public Button revivalBtn = null!;
    public Button restartBtn = null!;
    /// <summary>Shown while re-deals are left: closes the screen and re-deals the tray, as the rotate button does.</summary>
    public Button redealBtn = null!;
    public Text redealText = null!;

    public static string RedealLabel(int left) => string.Create(CultureInfo.InvariantCulture, $"Re-deal ({left} left)");

    protected override void Awake()
    {
        revivalBtn.AddListener(WatchAd);
        restartBtn.AddListener(Hide);
        redealBtn.AddListener(Redeal);
    }

    public override void Show(object? arg)
    {
        base.Show(arg);
        int left = DynamicBlockData.RotationsLeft;
        redealBtn.Owner.SetActive(left > 0);
        redealText.Value = RedealLabel(left);
        revivalBtn.Owner.SetActive(CanRevive);
        BlockAdMgr.Instance.CloseMinAd();
        BlockAdMgr.Instance.OpenMinAd();
    }

    /// <summary>Closes the screen and stays on this board; the level goes on.</summary>
    public void Close() => base.Hide();

    /// <summary>The back key takes the way on that keeps the board; with none left it does nothing.</summary>
    public override void Back()
    {
        if (CanRedeal) Redeal();
        else if (CanRevive) WatchAd();
    }

    private void Redeal()
    {
        if (!IsShown || DynamicBlockData.RotationsLeft <= 0) return;
        Close();
        GameUI_System.Ins?.RandomClick();
    }

    /// <summary>Closes the screen and loads the game scene again; the level and photo in the record are unchanged.</summary>
    public override void Hide()
    {
        base.Hide();
        SoundMgr.Instance.PlaySound(ClipNames.Button, false);
        LevelProgressKeeper.Instance.End("the lost level is played again");
        Host.Scenes.Load(GameSceneIndex);
    }

    private void WatchAd()
    {
        if (!CanRevive) return;
        BlockAdMgr.Instance.OpenRewardAd(OnAdResult);
    }

    private void OnAdResult(bool watched)
    {
        // A late repeated answer finds the screen closed (or the scene gone) and does nothing.
        if (!watched || !IsShown) return;
        SoundMgr.Instance.PlaySound(ClipNames.Button, false);
        // The board goes on: room freed on it and a tray that fits.
        if (GamePlay.Instance.Revive()) Close();
        else Hide();
    }
}
