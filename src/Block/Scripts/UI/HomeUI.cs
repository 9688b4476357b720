using System.Globalization;
using Glimtide.Engine.UI;

namespace Glimtide;

/// <summary>The menu's home screen: play (or carry on the level in progress) and settings.</summary>
public sealed class HomeUI : UIBase
{
    public const string PlayLabel = "PLAY";
    public const float PlayFontSize = 80;
    public const float ContinueFontSize = 54;

    public Button playBtn = null!;
    public Text playText = null!;
    public Button setBtn = null!;

    public static string ContinueLabel(int levelId) => string.Create(CultureInfo.InvariantCulture, $"Continue level {levelId + 1}");

    protected override void Awake()
    {
        playBtn.AddListener(PlayClick);
        setBtn.AddListener(SetClick);
    }

    protected override void Start() => ShowPlayLabel(StoredLevel() != null);

    private void ShowPlayLabel(bool carryOn)
    {
        playText.Value = carryOn ? ContinueLabel(BlockData.Instance.LevelId) : PlayLabel;
        playText.FontSize = carryOn ? ContinueFontSize : PlayFontSize;
        // On two lines beside the icon: on one it would not fit at a readable size.
        playText.Wrap = carryOn;
    }

    /// <summary>
    /// A level in progress opens straight away with its own photo; otherwise every fifth level is
    /// a special one, and the home screen stays shown underneath the choice.
    /// </summary>
    private void PlayClick()
    {
        SoundMgr.Instance.PlaySound("Button", false);
        if (StoredLevel() is { } level)
        {
            var data = BlockData.Instance;
            data.CurIconId = level.CurIconId;
            data.PhotoType = level.PhotoType;
            DynamicBlockData.ResumeLevel = true;
            Host.Scenes.Load(LevelSelectUI.GameSceneIndex);
            return;
        }
        // A stored level found unusable since the screen opened is gone now.
        ShowPlayLabel(false);
        var hub = MainUI_System.Ins;
        if (hub == null) return;
        if (IsSpecialLevel(BlockData.Instance.LevelId)) hub.SpecialLevelUI?.Show();
        else hub.LevelSelectUI?.Show();
    }

    /// <summary>The level in progress of the record's level, if one is stored and usable.</summary>
    private LevelInProgress? StoredLevel() =>
        LevelInProgress.TryLoad(Host.SaveGames, BlockData.Instance, LevelInProgress.Fit.OfGameScene, out var level) ? level : null;

    internal static bool IsSpecialLevel(int levelId) => (levelId + 1) % 5 == 0;

    private void SetClick()
    {
        SoundMgr.Instance.PlaySound("Button", false);
        MainUI_System.Ins?.SetUI?.Show();
    }
}
