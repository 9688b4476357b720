using Glimtide.Art;
using Glimtide.Engine.UI;

namespace Glimtide;

/// <summary>
/// The exit question of the menu: the record is saved as soon as it opens, and the screen says
/// the progress is saved only once the write has reached the disk.
/// </summary>
public sealed class ExitUI : UIBase
{
    protected override Selectable? SafeButton => againBtn;

    public const string SavedText = "Your progress is saved.";
    public const string SavingText = "Saving your progress...";
    public const string NotSavedText = "Your progress could not be saved.";
    public const string SessionNotSavedText = "This session could not be saved.";

    public Button quitBtn = null!;
    public Button againBtn = null!;
    public Text? line;

    private BlockSaver? watched;

    protected override void Awake()
    {
        // No sound: the app is gone at the end of the frame, and its quit handler saves again.
        quitBtn.AddListener(Quit);
        againBtn.AddListener(Hide);
    }

    public override void Show(object? arg)
    {
        base.Show(arg);
        var data = BlockData.Instance;
        Watch(BlockData.Saver);
        data.SaveData();
        ShowSaveState();
        var ads = BlockAdMgr.Instance;
        ads.CloseMinAd();
        ads.OpenMinAd();
    }

    public override void Hide()
    {
        base.Hide();
        Watch(null);
        BlockAdMgr.Instance.CloseMinAd();
        SoundMgr.Instance.PlaySound(ClipNames.Button, false);
    }

    protected override void OnDestroy() => Watch(null);

    // The line follows the write it asked for until the screen closes.
    private void Watch(BlockSaver? saver)
    {
        if (watched != null) watched.Written -= ShowSaveState;
        watched = saver;
        if (saver != null) saver.Written += ShowSaveState;
    }

    private void ShowSaveState()
    {
        var saver = watched;
        if (line == null || saver == null || !IsAlive) return;
        line.Value = saver.IsOff ? SessionNotSavedText
            : saver.IsPending ? SavingText
            : saver.IsUpToDate ? SavedText
            : NotSavedText;
    }

    private void Quit() => Host.App.Quit();
}
