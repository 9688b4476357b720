using Glimtide.Engine.Hosting;

namespace Glimtide;

/// <summary>
/// The answer path of one rewarded offer. The bridge keeps its callback, and a host may answer
/// twice or long after the offer closed, so every offer takes one answer at most. Two kinds:
/// an offer that pays a gain (coins, turns) pays once whatever became of its screen, for the
/// player watched for it; an offer whose answer starts something (a level) is withdrawn when its
/// screen closes, for the player left that choice and nothing may start behind their back.
/// </summary>
public static class RewardedOffer
{
    public const string NotWatchedText = "Rewarded ads failed to load";
    public const string OncePerLevelText = "Once a level: play on for more";
    public const string OncePerWinText = "Win a level for another gift";

    /// <summary>How often an offer pays when there is no video to watch for it.</summary>
    public enum FreeLimit
    {
        /// <summary>Once per game scene: each level played, won or lost.</summary>
        LevelPlayed,
        /// <summary>Once per level won, so that losing and replaying earns nothing.</summary>
        LevelWon,
    }

    /// <summary>
    /// Passes on the first answer that arrives while <paramref name="screen"/> still shows the
    /// opening it was asked from; every later one is dropped. For offers that start something.
    /// </summary>
    public static Action<bool> Once(UIBase screen, Action<bool> onAnswer)
    {
        bool answered = false;
        int opening = screen.ShowCount;
        return watched =>
        {
            if (answered || !screen.IsShown || screen.ShowCount != opening) return;
            // One answer per request; after a skip the player asks again, with a new request.
            answered = true;
            onAnswer(watched);
        };
    }

    /// <summary>Passes on the first answer, whatever became of the screen that asked. For offers that pay a gain.</summary>
    public static Action<bool> Gain(Action<bool> onAnswer)
    {
        bool answered = false;
        return watched =>
        {
            if (answered) return;
            answered = true;
            onAnswer(watched);
        };
    }

    /// <summary>
    /// Asks for the gain of <paramref name="offer"/>: a video where there is a host to show one.
    /// Without a host the answer is "watched" at once, so the offer is a plain gift and pays only
    /// once per <paramref name="limit"/>; else a click would be as good as a coin.
    /// </summary>
    public static void AskGain(GameHost host, string offer, FreeLimit limit, Action<bool> onAnswer)
    {
        if (!BlockAdMgr.ShowsVideos(host) && !RunningGame.Of(host).Counters.TakeFree(offer, limit))
        {
            GameUI_System.Ins?.TipUI?.Show(limit == FreeLimit.LevelWon ? OncePerWinText : OncePerLevelText);
            return;
        }
        BlockAdMgr.Instance.OpenRewardAd(Gain(onAnswer));
    }
}
