using System.Globalization;
using Glimtide.Art;
using Glimtide.Engine.UI;

namespace Glimtide;

/// <summary>Classic's game-over screen: the score, the best, "New best!", the top ten with dates, and Play again or Home.</summary>
public sealed class ClassicOverUI : UIBase
{
    public const string NewBestLabel = "New best!";

    /// <summary>What the screen shows: the rank is the game's place in the top ten from 0, or -1.</summary>
    public sealed record Result(int Score, int Best, bool NewBest, int Rank, IReadOnlyList<ClassicEntry> Top);

    public Text scoreText = null!;
    public Text bestText = null!;
    public Text newBestText = null!;
    /// <summary>One line per place in the top ten.</summary>
    public Text[] topLines = [];
    public Button againBtn = null!;
    public Button homeBtn = null!;

    public Result? Shown { get; private set; }

    // The game is over: the back key does not take the screen away.
    public override bool ClosesOnBack => false;

    protected override void Awake()
    {
        againBtn.AddListener(PlayAgain);
        homeBtn.AddListener(Home);
    }

    public override void Show(object? arg)
    {
        base.Show(arg);
        if (arg is not Result result) return;
        Shown = result;
        scoreText.Value = ClassicGame.ScoreLabel(result.Score);
        bestText.Value = ClassicGame.BestLabel(result.Best);
        newBestText.Owner.SetActive(result.NewBest);
        for (int i = 0; i < topLines.Length; i++)
        {
            var line = topLines[i];
            line.Value = i < result.Top.Count ? TopLine(i, result.Top[i]) : "";
            line.Color = i == result.Rank ? UiKit.Violet : UiKit.Ink;
        }
    }

    public static string TopLine(int rank, ClassicEntry entry) => string.Create(CultureInfo.InvariantCulture,
        $"{rank + 1,2}.  {entry.Score,8:N0}   {entry.Date:yyyy-MM-dd}");

    private void PlayAgain()
    {
        SoundMgr.Instance.PlaySound(ClipNames.Button, false);
        Host.Scenes.Load(GlimtideGame.ClassicSceneName);
    }

    private void Home()
    {
        SoundMgr.Instance.PlaySound(ClipNames.Button, false);
        Host.Scenes.Load(GlimtideGame.MenuSceneName);
    }
}
