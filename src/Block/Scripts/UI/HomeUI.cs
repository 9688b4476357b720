using System.Globalization;
using Glimtide.Art;
using Glimtide.Engine.UI;
using Glimtide.Engine;

namespace Glimtide;

/// <summary>The menu's home screen: play (or carry on the level in progress) and settings.</summary>
public sealed class HomeUI : UIBase
{
    protected override Selectable? SafeButton => playBtn;

    public const string PlayLabel = "PLAY";
    public const float PlayFontSize = 80;
    public const float ContinueFontSize = 54;

    public Button playBtn = null!;
    public Text playText = null!;
    public Button setBtn = null!;
    public Button? classicBtn;

    public static string ContinueLabel(int levelId) => string.Create(CultureInfo.InvariantCulture, $"Continue level {levelId + 1}");

    /// <summary>The badge on the Reveal button with the reveals earned and not yet spent; hidden at none.</summary>
    public SceneObject? revealBadge;
    public Text? revealCount;

    protected override void Awake()
    {
        playBtn.AddListener(PlayClick);
        setBtn.AddListener(SetClick);
    }

    protected override void Start()
    {
        base.Start();
        ShowPlayLabel(StoredLevel() != null);
        RefreshReveal();
    }

    private void ShowPlayLabel(bool carryOn)
    {
        playText.Value = carryOn ? ContinueLabel(BlockData.Instance.LevelId) : PlayLabel;
        playText.FontSize = carryOn ? ContinueFontSize : PlayFontSize;
        // On two lines beside the icon: on one it would not fit at a readable size.
        playText.Wrap = carryOn;
    }

    public void RefreshReveal()
    {
        int left = RevealsOffered(BlockData.Instance);
        revealBadge?.SetActive(left > 0);
        if (revealCount != null) revealCount.Value = left.ToString(CultureInfo.InvariantCulture);
    }

    /// <summary>Reveals the player can spend now: none once every character is complete.</summary>
    internal static int RevealsOffered(BlockData data) => data.GetRole(data.CurRoleID) == null ? 0 : data.RevealsLeft();

    /// <summary>
    /// A level in progress opens straight away with its own photo; otherwise every fifth level is
    /// a special one, and the home screen stays shown underneath the choice.
    /// </summary>
    private void PlayClick()
    {
        SoundMgr.Instance.PlaySound(ClipNames.Button, false);
        if (StoredLevel() is { } level)
        {
            var data = BlockData.Instance;
            data.CurIconId = level.CurIconId;
            data.PhotoType = level.PhotoType;
            data.MarkDirty();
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
        LevelInProgress.TryLoad(Host, BlockData.Instance, LevelInProgress.Fit.OfGameScene(Host.Levels()), out var level) ? level : null;

    /// <summary>
    /// Every fifth level number, but not the last level: it is played again after each win, and
    /// would otherwise be special every time.
    /// </summary>
    internal static bool IsSpecialLevel(int levelId) => (levelId + 1) % 5 == 0 && levelId < ResultUI.HighestLevelId;

    /// <summary>Opens classic; the scene carries on a stored game by itself.</summary>
    public void OpenClassic() => Host.Scenes.Load(GlimtideGame.ClassicSceneName);

    private void SetClick()
    {
        SoundMgr.Instance.PlaySound(ClipNames.Button, false);
        MainUI_System.Ins?.SetUI?.Show();
    }
}
