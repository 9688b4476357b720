using Glimtide.Engine.UI;

namespace Glimtide;

/// <summary>The rotation gift: two more uses of the rotate prop, for a rewarded advertisement or ten coins.</summary>
public sealed class GiftUI : UIBase
{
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
        SoundMgr.Instance.PlaySound("Button", false);
    }

    private void ReceiveByAd() => BlockAdMgr.Instance.OpenRewardAd(OnGiftAdResult);

    // The rotations come whatever the host reports.
    private void OnGiftAdResult(bool watched)
    {
        DynamicBlockData.RotationsLeft += RotationsGranted;
        Hide();
        GameUI_System.Ins?.UpdateRandomProp();
        LevelProgressKeeper.Instance.Keep();
    }

    private void BuyWithCoins()
    {
        var data = BlockData.Instance;
        if (data.CoinCount < Price) return;
        data.CoinCount -= Price;
        DynamicBlockData.RotationsLeft += RotationsGranted;
        Hide();
        // The coin label catches up when the next game scene starts.
        GameUI_System.Ins?.UpdateRandomProp();
        LevelProgressKeeper.Instance.Keep();
    }
}
