using Glimtide.Engine.UI;

namespace Glimtide;

/// <summary>The exit question of the menu: the record is saved as soon as it opens.</summary>
public sealed class ExitUI : UIBase
{
    public Button quitBtn = null!;
    public Button againBtn = null!;

    protected override void Awake()
    {
        // No sound: the app is gone at the end of the frame, and its quit handler saves again.
        quitBtn.AddListener(Quit);
        againBtn.AddListener(Hide);
    }

    public override void Show(object? arg)
    {
        base.Show(arg);
        BlockData.Instance.SaveData();
        var ads = BlockAdMgr.Instance;
        ads.CloseMinAd();
        ads.OpenMinAd();
    }

    public override void Hide()
    {
        base.Hide();
        BlockAdMgr.Instance.CloseMinAd();
        SoundMgr.Instance.PlaySound("Button", false);
    }

    private void Quit() => Host.App.Quit();
}
