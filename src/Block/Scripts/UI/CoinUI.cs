using Glimtide.Engine.UI;

namespace Glimtide;

/// <summary>The coin gift: two coins for a rewarded advertisement.</summary>
public sealed class CoinUI : UIBase
{
    public const int CoinsGranted = 2;

    public Button receiveBtn = null!;
    public Button hideBtn = null!;

    protected override void Awake()
    {
        receiveBtn.AddListener(ReceiveByAd);
        hideBtn.AddListener(Hide);
    }

    public override void Hide()
    {
        base.Hide();
        SoundMgr.Instance.PlaySound("Button", false);
    }

    private void ReceiveByAd() => BlockAdMgr.Instance.OpenRewardAd(OnCoinAdResult);

    // The coins come whatever the host reports.
    private void OnCoinAdResult(bool watched)
    {
        BlockData.Instance.CoinCount += CoinsGranted;
        GameUI_System.Ins?.UpdateCoin();
        Hide();
    }
}
