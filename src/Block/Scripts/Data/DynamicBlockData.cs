namespace Glimtide;

/// <summary>
/// Counters and flags for one run of the app, shared by every scene and never saved. Each is a
/// lookup of the running game's own (<see cref="RunningGame"/>), so two games count apart.
/// </summary>
public static class DynamicBlockData
{
    private static RunCounters Run => RunningGame.Current.Counters;

    /// <summary>Target cells still on the board; the level is won at 0.</summary>
    public static int TargetsLeft { get => Run.TargetsLeft; set => Run.TargetsLeft = value; }

    /// <summary>Copy of the remote <see cref="BlockADInfo.BlockAd"/>.</summary>
    public static int AdSwitch { get => Run.AdSwitch; set => Run.AdSwitch = value; }

    /// <summary>Seconds until a screen close may show an interstitial; below 0 when due.</summary>
    public static int InterstitialCountdown { get => Run.InterstitialCountdown; set => Run.InterstitialCountdown = value; }

    /// <summary>Copy of the remote <see cref="BlockADInfo.BlockPercent"/>.</summary>
    public static int AdPercent { get => Run.AdPercent; set => Run.AdPercent = value; }

    /// <summary>Steps left in the result screen's star animation.</summary>
    public static int ResultCountdown { get => Run.ResultCountdown; set => Run.ResultCountdown = value; }

    /// <summary>Uses of the rotate prop left in this level.</summary>
    public static int RotationsLeft { get => Run.RotationsLeft; set => Run.RotationsLeft = value; }

    /// <summary>The analytics start event has been sent in this run.</summary>
    public static bool SdkEventSent { get => Run.SdkEventSent; set => Run.SdkEventSent = value; }

    /// <summary>The next game scene carries on the stored level in progress instead of laying the level out afresh.</summary>
    public static bool ResumeLevel { get => Run.ResumeLevel; set => Run.ResumeLevel = value; }
}
