using System.Globalization;
using System.Numerics;
using Glimtide.Art;
using Glimtide.Engine.Graphics;
using Glimtide.Engine.Tweens;
using Glimtide.Engine.UI;
using Glimtide.Engine;

namespace Glimtide;

/// <summary>
/// Classic: an endless game on the level's board with no targets. Scores every placement on the
/// board model's decision, keeps the game in its own store file after every move, shows the score
/// counting up, combo callouts and a burst on cleared lines, and ends the game when nothing held
/// fits and the free re-deal is spent.
/// </summary>
public sealed class ClassicGame : Component
{
    public const int RedealsPerGame = 1;
    public const string NothingFitsTip = "Nothing fits: use your free re-deal";
    public const double CalloutSeconds = 0.9;
    public const float CalloutSize = 96, TipSize = 60;
    public const float BurstSeconds = 0.45f;
    // The shown score closes this share of the gap a second, so a big clear counts up visibly.
    private const float CountUpRate = 6f;

    public Text scoreText = null!;
    public Text bestText = null!;
    public Text callout = null!;
    public Text redealText = null!;
    public Button redealBtn = null!;
    public Button homeBtn = null!;
    public Button? undoBtn;
    public Text? undoText;
    /// <summary>The settings, as a level has them in its top bar.</summary>
    public Button? setBtn;
    public SetUI? setUI;
    /// <summary>Where bursts are drawn, over the board.</summary>
    public SceneObject burstLayer = null!;
    /// <summary>The board's frame: callouts show over its centre, wherever the arrangement put it.</summary>
    public SceneObject? boardFrame;
    public Sprite burstSprite = null!;
    public ClassicOverUI overUI = null!;

    private ClassicScores scores = new();
    // Lines of this game already counted toward gift stars.
    private int linesBooked;
    // Filled in turn by the keeps: a move kept makes no new record.
    private readonly ClassicInProgress[] captures = [new(), new(), new()];
    private bool ended;
    private float shownScore;
    private GamePlay play = null!;

    /// <summary>The score the play model keeps for this game.</summary>
    public ClassicScore Score => play.model.Score!;

    /// <summary>The best score before this game, shown during play.</summary>
    public int BestBefore { get; private set; }

    public bool IsOver => ended;

    /// <summary>The score as the top bar shows it now, counting up toward <see cref="ClassicScore.Score"/>.</summary>
    public int ShownScore => (int)shownScore;

    /// <summary>The game was carried on from the store rather than started afresh.</summary>
    public bool Resumed { get; private set; }

    protected override void Awake()
    {
        redealBtn.AddListener(RedealClick);
        homeBtn.AddListener(HomeClick);
        undoBtn?.AddListener(UndoClick);
        setBtn?.AddListener(SetClick);
    }

    private void SetClick()
    {
        SoundMgr.Instance.PlaySound(ClipNames.Button, false);
        // No argument: the level's home and restart have no meaning here; the bar's own home stays.
        setUI?.Show();
    }

    /// <summary>Takes the last placement or park back (score, combo and lines with it), once a game.</summary>
    public void UndoClick()
    {
        if (ended || play == null || !play.Undo())
        {
            SoundMgr.Instance.PlaySound(ClipNames.Error, false);
            return;
        }
        SoundMgr.Instance.PlaySound(ClipNames.Button, false);
        UpdateUndo();
    }

    private void UpdateUndo()
    {
        if (undoBtn == null || play?.model == null) return;
        bool live = !ended && play.model.CanUndo;
        if (undoBtn.Interactable != live) undoBtn.Interactable = live;
        string left = play.model.UndosLeft.ToString(CultureInfo.InvariantCulture);
        if (undoText != null && undoText.Value != left) undoText.Value = left;
    }

    protected override void Update()
    {
        if (play == null) return;
        int score = Score.Score;
        if (shownScore < score)
        {
            shownScore = Math.Min(score, shownScore + Math.Max(1f, (score - shownScore) * CountUpRate * Clock.DeltaTime));
            ShowScore();
        }
    }

    /// <summary>Lays the board out when it is built: the stored game carried on, or an empty board.</summary>
    public void LayOut(GamePlay board)
    {
        play = board;
        // Sparkles for a crossing row and column cleared at once, made with the board.
        for (int i = spareSparks.Count; i < board.boardModel.Rows + board.boardModel.Columns; i++)
        {
            var spark = new Spark(this);
            spark.Image.Owner.SetActive(false);
            spareSparks.Push(spark);
        }
        play.Moved += UpdateUndo;
        scores = ClassicScores.Load(Host);
        BestBefore = scores.Best;
        DynamicBlockData.TargetsLeft = 0;
        DynamicBlockData.RotationsLeft = RedealsPerGame;
        play.model.RedealsLeft = RedealsPerGame;
        Resumed = TryResume();
        linesBooked = Score.LinesCleared;
        shownScore = Score.Score;
        ShowScore();
        bestText.Value = BestLabel(Math.Max(BestBefore, Score.Score));
        UpdateRedeal();
    }

    public static string ScoreLabel(int score) => score.ToString("N0", CultureInfo.InvariantCulture);

    public static string BestLabel(int best) => string.Create(CultureInfo.InvariantCulture, $"Best {best:N0}");

    public static string ComboLabel(int combo) => string.Create(CultureInfo.InvariantCulture, $"Combo x{combo}!");

    // The callouts said again and again, made once each (a few dozen in a long game at most).
    private readonly Dictionary<int, string> comboLabels = new();
    private readonly Dictionary<(int Lines, int Points), string> lineLabels = new();
    private Action? hideCallout;
    private readonly Stack<Spark> spareSparks = new();

    private void ShowScore() => scoreText.Value = ScoreLabel((int)shownScore);

    /// <summary>A placement the play model scored: shows what it earned.</summary>
    public void Placed(ClassicGain gain, ReadOnlySpan<int> rows, ReadOnlySpan<int> columns)
    {
        if (ended) return;
        if (Score.Score > BestBefore) bestText.Value = BestLabel(Score.Score);
        if (gain.Lines == 0) return;
        Burst(rows, columns);
        if (gain.IsCombo) Callout(Label(comboLabels, gain.Combo, static combo => ComboLabel(combo)));
        else if (gain.Lines > 1)
            Callout(Label(lineLabels, (gain.Lines, gain.Points), static g => string.Create(CultureInfo.InvariantCulture, $"{g.Lines} lines! +{g.Points}")));
    }

    private static string Label<TKey>(Dictionary<TKey, string> made, TKey key, Func<TKey, string> make) where TKey : notnull
    {
        if (!made.TryGetValue(key, out var label)) made[key] = label = make(key);
        return label;
    }

    /// <summary>Big words over the board's centre; a tip is a sentence, smaller and wrapped to fit the board.</summary>
    internal void Callout(string text, float size = CalloutSize)
    {
        callout.Value = text;
        callout.FontSize = size;
        callout.Wrap = size < CalloutSize;
        var o = callout.Owner;
        if (boardFrame != null) o.WorldPosition = boardFrame.LocalToWorld(boardFrame.LocalRect.Center);
        o.SetActive(true);
        o.KillTweens();
        callout.Color = callout.Color.WithAlpha(1f);
        o.LocalScale = new Vector2(0.6f);
        o.ScaleTo(1f, 0.25f).Ease(Ease.OutBack).Recycle();
        callout.FadeTo(0f, 0.35f).Delay(CalloutSeconds - 0.35).OnComplete(hideCallout ??= () => callout.Owner.SetActive(false)).Recycle();
    }

    /// <summary>The last placement was taken back: the score shows as it was before it.</summary>
    public void Undone()
    {
        shownScore = Score.Score;
        ShowScore();
        bestText.Value = BestLabel(Math.Max(BestBefore, Score.Score));
    }

    /// <summary>A sparkle on every cell of the cleared lines that grows and fades.</summary>
    private void Burst(ReadOnlySpan<int> rows, ReadOnlySpan<int> columns)
    {
        var play = GamePlay.Instance;
        var model = play.boardModel;
        foreach (int r in rows)
            for (int c = 0; c < model.Columns; c++) BurstAt(play.FindCell(r, c));
        foreach (int c in columns)
            for (int r = 0; r < model.Rows; r++) BurstAt(play.FindCell(r, c));
    }

    private void BurstAt(Block? cell)
    {
        if (cell == null) return;
        // A sparkle that has faded waits, hidden, for the next line: a clear makes no objects.
        if (!spareSparks.TryPop(out var spark)) spark = new Spark(this);
        var o = spark.Image.Owner;
        o.SetActive(true);
        o.WorldPosition = cell.Owner.LocalToWorld(cell.Owner.LocalRect.Center);
        spark.Image.Color = new Color(1f, 0.95f, 0.7f, 1f);
        o.LocalScale = new Vector2(0.5f);
        o.ScaleTo(1.4f, BurstSeconds).Recycle();
        // Bright while it grows, then gone quickly: a faint sparkle reads grey over the empty cells.
        spark.Image.FadeTo(0f, BurstSeconds * 0.5f).Delay(BurstSeconds * 0.5).OnComplete(spark.Done).Recycle();
    }

    /// <summary>One sparkle of a cleared cell, with its end made once.</summary>
    private sealed class Spark
    {
        public readonly Image Image;
        public readonly Action Done;

        public Spark(ClassicGame game)
        {
            var o = new SceneObject("Burst", game.burstLayer);
            o.SizeDelta = new Vector2(ShapeTemplates.CellSize * 1.3f);
            Image = o.AddComponent<Image>();
            Image.Sprite = game.burstSprite;
            Image.RaycastTarget = false;
            Done = () =>
            {
                o.SetActive(false);
                game.spareSparks.Push(this);
            };
        }
    }

    // ---- the re-deal and the end ----

    private void RedealClick()
    {
        if (ended || DynamicBlockData.RotationsLeft <= 0)
        {
            SoundMgr.Instance.PlaySound(ClipNames.Error, false);
            return;
        }
        SoundMgr.Instance.PlaySound(ClipNames.Refresh, false);
        BlockShapeSpawner.Instance.RotateShapeProp();
        UpdateRedeal();
    }

    /// <summary>For the keys: the re-deal button's action.</summary>
    public void Redeal() => RedealClick();

    public void UpdateRedeal()
    {
        int left = DynamicBlockData.RotationsLeft;
        redealText.Value = left.ToString(CultureInfo.InvariantCulture);
        redealBtn.Interactable = left > 0 && !ended;
    }

    /// <summary>No held piece fits: with the re-deal left the player is told to use it; without, the game is over.</summary>
    public void Stuck()
    {
        if (ended) return;
        if (play.model.Phase != PlayPhase.Over)
        {
            Callout(NothingFitsTip, TipSize);
            // An earlier pulse cut short puts the button back to its size as it goes.
            var button = redealBtn.Owner;
            button.KillTweens();
            button.ScaleTo(1.2f, 0.3f).Loops(4, LoopType.Yoyo).OnEnd(() => button.LocalScale = Vector2.One);
            return;
        }
        GameOver();
    }

    private void GameOver()
    {
        ended = true;
        Host.Log.Info($"classic over: {Score.Score} points, {Score.Placements} placements, {Score.LinesCleared} lines");
        BookGiftStars();
        ClassicInProgress.Store(Host).Remove("the game is over");
        var entry = new ClassicEntry { Score = Score.Score, Lines = Score.LinesCleared, Date = Host.WallTime.GetLocalNow().DateTime };
        int rank = scores.Add(entry);
        KeepScores();
        UpdateRedeal();
        UpdateUndo();
        SoundMgr.Instance.PlaySound(ClipNames.Lose, false);
        overUI.Show(new ClassicOverUI.Result(Score.Score, scores.Best, Score.Score > BestBefore && Score.Score > 0, rank, scores.Top));
    }

    private void HomeClick()
    {
        SoundMgr.Instance.PlaySound(ClipNames.Button, false);
        // The game in progress stays stored, the move just made with it; the home screen's Classic button carries it on.
        Keep();
        Host.Scenes.Load(GlimtideGame.MenuSceneName);
    }

    protected override void OnApplicationQuit() => Keep();

    // ---- the store ----

    /// <summary>Stores the game as the play model has it after a move, whatever is still being shown of the move.</summary>
    public void Keep()
    {
        if (ended || play == null) return;
        BookGiftStars();
        var store = ClassicInProgress.Store(Host);
        store.KeepCapture(Capture(play.model, store.FreeCapture(captures)));
        UpdateRedeal();
    }

    /// <summary>Every 20 classic lines give a gift star toward the level's gift bar; what is left over waits for the next game.</summary>
    private void BookGiftStars()
    {
        int lines = Score.LinesCleared - linesBooked;
        if (lines <= 0) return;
        linesBooked = Score.LinesCleared;
        int before = scores.LinesTowardStar;
        int stars = ClassicScore.GiftStarsBetween(before, before + lines);
        scores.LinesTowardStar = (before + lines) % ClassicScore.LinesPerGiftStar;
        KeepScores();
        if (stars == 0) return;
        var data = BlockData.Instance;
        data.GiftStar = (int)Math.Min((long)data.GiftStar + stars, int.MaxValue);
        data.MarkDirty();
        Host.Log.Info($"classic gave {stars} gift star(s)");
    }

    // The scores are the screen's own and change as it goes: a copy goes to the writer. The
    // entries are never changed once made, so a copy shares them.
    private readonly ClassicScores[] scoreCaptures = [new(), new(), new()];

    private void KeepScores()
    {
        var store = ClassicScores.Store(Host);
        var copy = store.FreeCapture(scoreCaptures);
        copy.Top.Clear();
        copy.Top.AddRange(scores.Top);
        copy.LinesTowardStar = scores.LinesTowardStar;
        store.KeepCapture(copy);
    }

    private static ClassicInProgress Capture(PlayModel model, ClassicInProgress game)
    {
        var score = model.Score!;
        game.Score = score.Score;
        game.Combo = score.Combo;
        game.Placements = score.Placements;
        game.LinesCleared = score.LinesCleared;
        game.RedealsLeft = DynamicBlockData.RotationsLeft;
        game.Capture(model);
        return game;
    }

    private bool TryResume()
    {
        var spawner = BlockShapeSpawner.Instance;
        var sprites = StoredBoard.PieceSprites(spawner);
        var fit = StoredBoard.Fit.Of(GameBoardGenerator.Instance, spawner, sprites);
        if (!ClassicInProgress.TryLoad(Host, fit, out var game)) return false;

        game.RestoreCells(play, sprites);
        Score.Restore(game.Score, game.Combo, game.Placements, game.LinesCleared);
        DynamicBlockData.RotationsLeft = game.RedealsLeft;
        play.model.RedealsLeft = game.RedealsLeft;
        game.RestorePieces(play.model, fit, Host.Log);
        // A game stored with its tray just emptied is dealt again.
        if (play.model.TrayCount == 0) play.model.Deal();
        spawner.ShowTray();
        Host.Log.Info($"classic game carried on at {game.Score} points");
        return true;
    }
}
