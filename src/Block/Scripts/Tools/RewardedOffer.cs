namespace Glimtide;

/// <summary>
/// The answer path of one rewarded offer. The bridge keeps its callback, and a host may answer
/// twice or long after the offer closed; an offer pays at most once, and only while its screen
/// is still up.
/// </summary>
public static class RewardedOffer
{
    public const string NotWatchedText = "Rewarded ads failed to load";

    /// <summary>
    /// Passes on the first answer that arrives while <paramref name="screen"/> still shows the
    /// opening it was asked from; every later one is dropped.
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
}
