/*
 * Raises the shared rotation count in DynamicBlockData, either when the advertisement callback
 * reports a full watch or at once for coins from the record. Both routes change the count before
 * they redraw the hub's counter and call the progress keeper, so those steps work from the new
 * number.
 */
using Glimtide.Art;
using Glimtide.Engine.UI;

namespace Glimtide;

/// <summary>The rotation gift: two more uses of the rotate prop, for a rewarded advertisement or ten coins.</summary>
public sealed class GiftUI : UIBase
{
    protected override Selectable? SafeButton => hideBtn;

    public const int RotationsGranted = 2;
    public const int Price = 10;

    public Button receiveBtn = null!;
    public Button coinBtn = null!;
    public Button hideBtn = null!;

    protected override void Awake()
    {
        receiveBtn.AddListener(ReceiveByAd);
        coinBtn.AddListener(BuyWithCoins);
        hideBtn.AddListener(Hide);
    }

    public override void Hide()
    {
        base.Hide();
        SoundMgr.Instance.PlaySound(ClipNames.Button, false);
    }

    public const string NotEnoughCoinsText = "Not enough coins";

    private void ReceiveByAd() => RewardedOffer.AskGain(Host, nameof(GiftUI), RewardedOffer.FreeLimit.LevelPlayed, OnGiftAdResult);

    // Paid only for a watched advertisement, once per offer, even if the screen went meanwhile (see RewardedOffer).
    private void OnGiftAdResult(bool watched)
    {
        if (!watched)
        {
            GameUI_System.Ins?.TipUI?.Show(RewardedOffer.NotWatchedText);
            return;
        }
        DynamicBlockData.RotationsLeft += RotationsGranted;
        // The grant above stands even if the screen was closed or destroyed meanwhile; the check
        // only keeps Hide and its button sound from running then.
        if (IsAlive && IsShown) Hide();
        GameUI_System.Ins?.UpdateRandomProp();
        LevelProgressKeeper.Instance.Keep();
    }

    private void BuyWithCoins()
    {
        var data = BlockData.Instance;
        // Exactly 10 coins are enough and leave 0; with 9 nothing is taken and the screen stays
        // open.
        if (data.CoinCount < Price)
        {
            GameUI_System.Ins?.TipUI?.Show(NotEnoughCoinsText);
            return;
        }
        data.CoinCount -= Price;
        data.MarkDirty();
        DynamicBlockData.RotationsLeft += RotationsGranted;
        Hide();
        var hub = GameUI_System.Ins;
        hub?.UpdateRandomProp();
        hub?.UpdateCoin();
        LevelProgressKeeper.Instance.Keep();
    }
}
