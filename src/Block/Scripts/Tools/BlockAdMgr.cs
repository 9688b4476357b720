using Glimtide.Engine.Hosting;
using Glimtide.Engine.Storage;
using Glimtide.Engine.Time;

namespace Glimtide;

/// <summary>
/// The bridge to the host activity, which shows the advertisements and sends the analytics: one
/// wrapper per host method, the answer path for rewarded advertisements, and the routine that
/// fetches the remote ad configuration once and then counts the interstitial countdown down.
/// Without a host activity every wrapper does nothing and rewarded advertisements succeed at once.
/// </summary>
public sealed class BlockAdMgr : Singleton<BlockAdMgr>
{
    public const string ConfigFileName = "BlockADInfo.json";

    // What a configuration may say. Past these the game misbehaves: a timer below 0 makes every
    // closed screen show an interstitial, and counting down from the least int wraps around.
    public const int MaxBlockTimer = 24 * 60 * 60;
    public const int MaxBlockPercent = 100;

    private IHostActivity? hostActivity;
    private Action<bool>? rewardCallback;

    /// <summary>
    /// An advertisement covers the game, so the keys are not the game's. Asked of the host itself,
    /// so it holds from the first frame of every scene, before any bridge has started.
    /// </summary>
    public static bool HoldsKeys(GameHost host) => host.HostActivity?.HoldsKeys == true;

    /// <summary>There is a host to show videos; without one a rewarded offer is a plain gift.</summary>
    public static bool ShowsVideos(GameHost host) => host.HostActivity != null;

    /// <summary>The configuration's address: content base + app version + "/BlockADInfo.json".</summary>
    public static string ConfigAddress(GameOptions options, string version) => options.ContentBaseText + version + "/" + ConfigFileName;

    protected override void Start()
    {
        StartRoutine(LoadConfigAndCountDown(), nameof(LoadConfigAndCountDown));
        // The program puts one in (the demo host, say); without one the wrappers do nothing.
        hostActivity = Host.HostActivity;
        hostActivity?.SetReceiver(OnHostMessage);
    }

    private IEnumerator<Wait> LoadConfigAndCountDown()
    {
        var options = Host.GameOptions();
        if (options.ContentBase == null)
        {
            Host.Log.Error("Failed to download file: the content server address is not set");
        }
        else
        {
            using var www = Host.Http.GetText(ConfigAddress(options, Host.App.Version));
            yield return Wait.ForAsync(www);
            if (!www.Succeeded)
                Host.Log.Error("Failed to download file: " + www.Error);
            else if (!JsonFields.TryFromJson<BlockADInfo>(www.Text ?? "", out var info, out var why))
                // A body that is no configuration object counts as a failed download: the stored one stays.
                Host.Log.Error("Failed to download file: " + www.Url + " is not an advertising configuration (" + why + ")");
            else if (OutOfRange(info) is { } refused)
                Host.Log.Error("Failed to download file: " + www.Url + " is refused (" + refused + "); the previous configuration stays");
            else
                Apply(info);
        }

        while (true)
        {
            yield return Wait.Seconds(1);
            DynamicBlockData.InterstitialCountdown -= 1;
        }
    }

    /// <summary>Why <paramref name="info"/> cannot be used, or null when every value is in range.</summary>
    internal static string? OutOfRange(BlockADInfo info) =>
        info.BlockAd is not (0 or 1) ? $"BlockAd is {info.BlockAd}, not 0 or 1"
        : info.BlockTimer is < 0 or > MaxBlockTimer ? $"BlockTimer is {info.BlockTimer}, outside 0 to {MaxBlockTimer} seconds"
        : info.BlockPercent is < 0 or > MaxBlockPercent ? $"BlockPercent is {info.BlockPercent}, outside 0 to {MaxBlockPercent}"
        : null;

    private void Apply(BlockADInfo info)
    {
        BlockData.Instance.GameInfo = info;
        BlockData.Instance.MarkDirty();
        DynamicBlockData.AdSwitch = info.BlockAd;
        DynamicBlockData.InterstitialCountdown = info.BlockTimer;
        DynamicBlockData.AdPercent = info.BlockPercent;
        SendPrama();
    }

    // ---- wrappers, one per host method ----

    /// <summary>Shows the small advertisement.</summary>
    public void OpenMinAd() => CallHost("OpenMinAd");

    /// <summary>Closes the small advertisement.</summary>
    public void CloseMinAd() => CallHost("CloseMinAd");

    /// <summary>Shows an interstitial advertisement.</summary>
    public void OpenInterAd() => CallHost("OpenInterAd");

    /// <summary>The player gave five stars.</summary>
    public void SubmitMark() => CallHost("SubmitMark");

    /// <summary>Analytics start, once per run.</summary>
    public void InitSdkEvent() => CallHost("InitSdkEvent");

    /// <summary>Reports the applied configuration: the ad switch, then the percentage.</summary>
    public void SendPrama() => CallHost("SendPrama", DynamicBlockData.AdSwitch, DynamicBlockData.AdPercent);

    /// <summary>Not called by the game; for a control bound in a scene.</summary>
    public void OpenAd() => CallHost("OpenAd");

    /// <summary>
    /// Shows a rewarded advertisement; <paramref name="callback"/> hears whether the reward was
    /// earned, through <see cref="Callback"/>. Without a host activity it hears true at once.
    /// </summary>
    public void OpenRewardAd(Action<bool> callback)
    {
        rewardCallback = callback;
        if (hostActivity == null)
        {
            callback(true);
            return;
        }
        if (!CallHost("OpenRewardAd"))
            callback(false); // the host failed to start it; no answer will come
    }

    /// <summary>
    /// The host's answer to a rewarded advertisement: "true" or "false", in any letter case,
    /// white space ignored. The stored callback is kept, so a second answer calls it again.
    /// </summary>
    public void Callback(string text)
    {
        if (!bool.TryParse((text ?? "").Trim(), out bool earned))
        {
            Host.Log.Error("Callback: \"" + text + "\" is not true or false; nothing was called");
            return;
        }
        rewardCallback?.Invoke(earned);
    }

    private void OnHostMessage(string message, string text)
    {
        // An answer can come after this bridge is gone; a new bridge registers itself anew.
        if (!IsAlive) return;
        if (message == nameof(Callback)) Callback(text);
        else Host.Log.Warning("Unknown message from the host activity: " + message);
    }

    private bool CallHost(string method, params object[] args)
    {
        if (hostActivity == null) return false;
        try
        {
            hostActivity.Call(method, args);
            return true;
        }
        catch (Exception e)
        {
            Host.Log.Error("The host activity failed in " + method + ": " + e.Message);
            return false;
        }
    }
}
