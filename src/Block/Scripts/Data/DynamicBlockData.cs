namespace Glimtide;

/// <summary>Counters and flags for one run of the app, shared by every scene and never saved.</summary>
public static class DynamicBlockData
{
    /// <summary>Target cells still on the board; the level is won at 0.</summary>
    public static int TargetsLeft;

    /// <summary>Copy of the remote <see cref="BlockADInfo.BlockAd"/>.</summary>
    public static int AdSwitch;

    /// <summary>Seconds until a screen close may show an interstitial; below 0 when due.</summary>
    public static int InterstitialCountdown;

    /// <summary>Copy of the remote <see cref="BlockADInfo.BlockPercent"/>.</summary>
    public static int AdPercent;

    /// <summary>Steps left in the result screen's star animation.</summary>
    public static int ResultCountdown;

    /// <summary>Uses of the rotate prop left in this level.</summary>
    public static int RotationsLeft;

    /// <summary>The analytics start event has been sent in this run.</summary>
    public static bool SdkEventSent;

    /// <summary>The next game scene carries on the stored level in progress instead of laying the level out afresh.</summary>
    public static bool ResumeLevel;

    static DynamicBlockData() => ResetToInitialValues();

    /// <summary>The values a new process starts with.</summary>
    internal static void ResetToInitialValues()
    {
        TargetsLeft = 10;
        AdSwitch = 1;
        InterstitialCountdown = 60;
        AdPercent = 0;
        ResultCountdown = 0;
        RotationsLeft = 0;
        SdkEventSent = false;
        ResumeLevel = false;
    }
}
