using System.Globalization;
using Glimtide.Art;
using Glimtide.Engine.Graphics;
using Glimtide.Engine.UI;
using Glimtide.Engine;

namespace Glimtide;

/// <summary>
/// The game scene's hub: the top bar's counters and buttons, the screens of the scene, and the
/// board's outlet for the win and the loss.
/// </summary>
public sealed class GameUI_System : Component
{
    public const double WinScreenDelay = 1.0;

    private static readonly Color SpecialGold = Color.FromHex("#ffd166");

    /// <summary>The running game's hub of its game scene, while that scene is loaded.</summary>
    public static GameUI_System? Ins
    {
        get => RunningGame.Current.GameHub;
        set => RunningGame.Current.GameHub = value;
    }

    public Text blockText = null!;
    public Text randomText = null!;
    public Text coinText = null!;
    public Image icon = null!;
    /// <summary>The level's number in the top bar; gold with a star on a special level.</summary>
    public Text? levelText;
    public SceneObject? levelStar;
    public Button setBtn = null!;
    public Button coinBtn = null!;
    public Button randomBtn = null!;
    /// <summary>Takes the last placement or park back, once a level; its badge shows whether the undo is left.</summary>
    public Button? undoBtn;
    public Text? undoText;
    public LevelSelectUI LevelSelectUI = null!;
    public SpecialLevelUI SpecialLevelUI = null!;
    public TipUI? TipUI;
    public SetUI? SetUI;
    public WinUI WinUI = null!;
    public LoseUI LoseUI = null!;
    public ResultUI ResultUI = null!;
    public MarkUI? MarkUI;
    public GiftUI? GiftUI;
    public CoinUI? CoinUI;
    /// <summary>The part reveal of this scene; the player reaches it from the menu's home screen.</summary>
    public DynamicRoleUI? DynamicRoleUI;
    public bool isWin;

    /// <summary>The level's reward is in the record; it is booked once per game scene.</summary>
    public bool winCredited;

    private GamePlay? board;

    protected override void Awake()
    {
        var game = RunningGame.Of(Host);
        game.GameHub = this;
        game.Counters.LevelsPlayed++;
        setBtn.AddListener(SetClick);
        coinBtn.AddListener(CoinClick);
        randomBtn.AddListener(RandomClick);
        undoBtn?.AddListener(UndoClick);
    }

    /// <summary>The undo button is live while there is a move to take back and the undo is not spent.</summary>
    public void UpdateUndo()
    {
        if (undoBtn == null || board?.model == null) return;
        var model = board.model;
        bool live = model.CanUndo;
        if (undoBtn.Interactable != live) undoBtn.Interactable = live;
        string left = model.UndosLeft.ToString(CultureInfo.InvariantCulture);
        if (undoText != null && undoText.Value != left) undoText.Value = left;
    }

    public void UndoClick()
    {
        if (board == null || !board.Undo())
        {
            SoundMgr.Instance.PlaySound(ClipNames.Error, false);
            return;
        }
        SoundMgr.Instance.PlaySound(ClipNames.Button, false);
        UpdateUndo();
    }

    protected override void Start()
    {
        board = Host.FindObjectOfType<GamePlay>();
        if (board != null) board.Moved += UpdateUndo;
        UpdateUndo();
        UpdateCoin();
        UpdateLevel();
        LoadLevelPhoto();
        isWin = false;
        SoundMgr.Instance.PlaySound(ClipNames.LevelStart, false);
        if (!DynamicBlockData.SdkEventSent)
        {
            DynamicBlockData.SdkEventSent = true;
            BlockAdMgr.Instance.InitSdkEvent();
        }
    }

    protected override void OnDestroy()
    {
        // Leaving while the last target is still clearing (Home, a restart) keeps the win.
        if (BoardIsWon) CreditWin();
        var game = RunningGame.Of(Host);
        if (game.GameHub == this) game.GameHub = null;
    }

    public void UpdateLevel()
    {
        int levelId = BlockData.Instance.LevelId;
        bool special = HomeUI.IsSpecialLevel(levelId);
        levelStar?.SetActive(special);
        if (levelText == null) return;
        levelText.Value = LevelLabel(levelId);
        levelText.Color = special ? SpecialGold : Color.White;
        levelText.Owner.AnchoredPosition = new System.Numerics.Vector2(special ? 22 : 0, 2);
    }

    /// <summary>The level as players count it, from 1.</summary>
    public static string LevelLabel(int levelId) => "Level " + (levelId + 1).ToString(CultureInfo.InvariantCulture);

    protected override void OnApplicationQuit()
    {
        if (!BoardIsWon || winCredited) return;
        CreditWin();
        // The app shell's save may already have run this frame; this one is on the spot too, as the process ends next.
        BlockData.Saver.SaveNow();
    }

    private bool BoardIsWon => isWin || (board?.model is { Phase: PlayPhase.Won });

    /// <summary>
    /// Books the won level (coins, the photo, the next level) at the win itself, so that whatever
    /// the player does before the win and result screens come, the win is kept.
    /// </summary>
    public void CreditWin()
    {
        if (winCredited) return;
        winCredited = true;
        RunningGame.Of(Host).Counters.LevelsWon++;
        var data = BlockData.Instance;
        int wonLevel = data.LevelId;
        ResultUI.BookWin(data, Host.Log);
        coinsNotShown = WinUI.WinCoins + ResultUI.ResultCoins;
        // The stored copy of the level goes once the record holding the win is on disk: a kill in
        // between finds the level still to finish, never neither the level nor the win.
        var host = Host;
        BlockData.Saver.WhenUpToDate(() => LevelInProgress.RemoveIfOf(wonLevel, host, "the level is won"));
    }

    /// <summary>
    /// The level is played again from the settings. Once its last target is gone it is won: the
    /// win is booked, and the next level is played, for a photo not won yet (the one just won is).
    /// </summary>
    public void RestartLevel()
    {
        if (BoardIsWon)
        {
            CreditWin();
            var data = BlockData.Instance;
            bool special = HomeUI.IsSpecialLevel(data.LevelId);
            var list = special ? data.SpecialDatas : data.RoleDatas;
            var locked = new List<RoleData>();
            LevelSelectUI.Rebuild(locked, list);
            int photo = LevelSelectUI.Draw(locked, list, Host.Random, Host.Log);
            if (photo >= 0)
            {
                data.CurIconId = photo;
                data.PhotoType = special ? BlockSpriteLoader.SpecialPhoto : BlockSpriteLoader.LevelPhoto;
                data.isRandomPhoto = false;
                data.MarkDirty();
            }
            Host.Log.Info($"the won level is left for level {data.LevelId + 1}, photo {data.CurIconId} of type {data.PhotoType}");
        }
        else LevelProgressKeeper.Instance.End("the level is restarted");
        Host.Scenes.Load(2);
    }

    // Coins the win booked that the win card and the result have not shown yet: the bar counts
    // what the player has been shown.
    private int coinsNotShown;

    public void UpdateCoin() => coinText.Value = Math.Max(0, BlockData.Instance.CoinCount - coinsNotShown).ToString(CultureInfo.InvariantCulture);

    /// <summary>The win card shows its coin: the bar counts it now.</summary>
    public void ShowWinCoins()
    {
        coinsNotShown = Math.Max(0, coinsNotShown - WinUI.WinCoins);
        UpdateCoin();
    }

    /// <summary>The result shows its coins: the bar counts every coin booked.</summary>
    public void ShowBookedCoins()
    {
        coinsNotShown = 0;
        UpdateCoin();
    }

    public void UpdateBlock() => blockText.Value = DynamicBlockData.TargetsLeft.ToString(CultureInfo.InvariantCulture);

    public void UpdateRandomProp() => randomText.Value = DynamicBlockData.RotationsLeft.ToString(CultureInfo.InvariantCulture);

    public void UpdateText()
    {
        UpdateBlock();
        UpdateRandomProp();
    }

    /// <summary>The last target is gone: one vibration, and the win screen a second of real time later. Repeats only log.</summary>
    public void Win()
    {
        Host.Log.Info("win");
        // A won level is never lost: a lose screen opened in the meantime goes, so that its
        // restart cannot throw the win away.
        if (LoseUI.IsShown) LoseUI.Close();
        if (isWin) return;
        SoundMgr.Instance.PlayVbs();
        isWin = true;
        CreditWin();
        Schedule(nameof(ShowWinUI), ShowWinUI, WinScreenDelay, realTime: true);
    }

    private void ShowWinUI() => WinUI.Show();

    /// <summary>No held piece fits: the lose screen, unless it shows already.</summary>
    public void GameOver()
    {
        // A won level is not lost: a stuck check that runs after the last target went would
        // open the lose screen over the win, and a restart from there would throw the win away.
        if (isWin) return;
        Host.Log.Info("lose");
        if (!LoseUI.Owner.ActiveSelf) LoseUI.Show();
    }

    public void LoadLevelPhoto()
    {
        var data = BlockData.Instance;
        var loader = BlockSpriteLoader.Instance;
        loader.LoadThumbnail(loader.PhotoAddress(data.PhotoType, data.CurIconId), loader.ShownSize(icon, icon.PreserveAspect), SetIconSprite);
    }

    public void SetIconSprite(Sprite sprite)
    {
        if (icon != null && icon.IsAlive) icon.Sprite = sprite;
    }

    public void SetClick()
    {
        SoundMgr.Instance.PlaySound(ClipNames.Button, false);
        SetUI?.Show("1");
    }

    public void CoinClick()
    {
        SoundMgr.Instance.PlaySound(ClipNames.Button, false);
        CoinUI?.Show();
    }

    public void RandomClick()
    {
        SoundMgr.Instance.PlaySound(ClipNames.Refresh, false);
        BlockShapeSpawner.Instance.RotateShapeProp();
    }
}
