namespace Glimtide;

/// <summary>
/// The bridge to the host activity that shows advertisements. The desktop has no host activity
/// yet, and without one every call does nothing; the bridge itself comes with the ad work.
/// </summary>
public sealed class BlockAdMgr : Singleton<BlockAdMgr>
{
    /// <summary>Asks the host activity for the small advertisement.</summary>
    public void OpenMinAd()
    {
    }

    /// <summary>Asks the host activity for an interstitial advertisement.</summary>
    public void OpenInterAd()
    {
    }

    /// <summary>Sends the analytics start event to the host activity, once per run.</summary>
    public void InitSdkEvent()
    {
    }
}
