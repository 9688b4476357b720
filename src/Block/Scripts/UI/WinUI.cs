using Glimtide.Art;
using Glimtide.Engine.UI;

namespace Glimtide;

/// <summary>The win screen: a coin for the win, two more for a rewarded advertisement, then the result screen.</summary>
public sealed class WinUI : UIBase
{
    protected override Selectable? SafeButton => nextBtn;

    public const int WinCoins = 1;
    public const int AdCoins = 2;

    public Button adBtn = null!;

    protected override bool LeadsToAnotherScreen => true;
    public Button nextBtn = null!;

    protected override void Awake()
    {
        nextBtn.AddListener(Hide);
        adBtn.AddListener(WatchAd);
    }

    public override void Show(object? arg)
    {
        base.Show(arg);
        // The coin of the win was booked with the win (GameUI_System.CreditWin); the bar shows it now,
        // and the result's coins when the result shows them.
        GameUI_System.Ins?.ShowWinCoins();
        SoundMgr.Instance.PlaySound(ClipNames.Win, false);
        BlockAdMgr.Instance.CloseMinAd();
        BlockAdMgr.Instance.OpenMinAd();
    }

    /// <summary>Closes the win screen and opens the result screen.</summary>
    public override void Hide()
    {
        base.Hide();
        GameUI_System.Ins?.ResultUI?.Show();
        SoundMgr.Instance.PlaySound(ClipNames.Button, false);
        BlockAdMgr.Instance.CloseMinAd();
    }

    private void WatchAd() => RewardedOffer.AskGain(Host, nameof(WinUI), RewardedOffer.FreeLimit.LevelPlayed, OnAdResult);

    private void OnAdResult(bool watched)
    {
        // Paid once for a watched video, even if the screen went meanwhile (see RewardedOffer);
        // only a screen still up goes on to the result, so there is never a second one.
        if (!watched) return;
        BlockData.Instance.AddCoins(AdCoins);
        BlockData.Instance.MarkDirty();
        GameUI_System.Ins?.UpdateCoin();
        if (IsAlive && IsShown) Hide();
    }
}
