using Glimtide.Art;
using Glimtide.Engine.UI;

namespace Glimtide;

/// <summary>The coin gift: two coins for a rewarded advertisement.</summary>
public sealed class CoinUI : UIBase
{
    protected override Selectable? SafeButton => hideBtn;

    public const int CoinsGranted = 2;

    /// <summary>Opened by the result's full gift bar: paying it spends the bar's stars.</summary>
    public const string GiftBarOffer = "gift bar";

    // This opening pays for the gift bar; set by each show.
    private bool forGiftBar;

    public Button receiveBtn = null!;
    public Button hideBtn = null!;

    protected override void Awake()
    {
        receiveBtn.AddListener(ReceiveByAd);
        hideBtn.AddListener(Hide);
    }

    public override void Show(object? arg)
    {
        base.Show(arg);
        forGiftBar = Equals(arg, GiftBarOffer);
    }

    public override void Hide()
    {
        base.Hide();
        SoundMgr.Instance.PlaySound(ClipNames.Button, false);
    }

    // The "+" and the gift bar both open this screen: without videos, one gift a win between them.
    private void ReceiveByAd() => RewardedOffer.AskGain(Host, nameof(CoinUI), RewardedOffer.FreeLimit.LevelWon, OnCoinAdResult);

    // Paid only for a watched advertisement, once per offer, even if the screen went meanwhile (see RewardedOffer).
    private void OnCoinAdResult(bool watched)
    {
        if (!watched)
        {
            GameUI_System.Ins?.TipUI?.Show(RewardedOffer.NotWatchedText);
            return;
        }
        BlockData.Instance.AddCoins(CoinsGranted);
        if (forGiftBar) ResultUI.PayGiftBar(BlockData.Instance);
        forGiftBar = false;
        BlockData.Instance.MarkDirty();
        GameUI_System.Ins?.UpdateCoin();
        if (IsAlive && IsShown) Hide();
    }
}
