using System.Numerics;
using Glimtide.Engine.Hosting;

namespace Glimtide;

/// <summary>
/// What one running game keeps beside its scenes: the record and its saver, the run's counters, the
/// scene hubs and the back-key and touch state. It lives on the game's host, so two hosts in one
/// process are two games; the game's static accessors (<see cref="BlockData.Instance"/>,
/// <see cref="DynamicBlockData"/>, <see cref="GameUI_System.Ins"/>, <see cref="Singleton{T}.Instance"/>)
/// are lookups of <see cref="Current"/>.
/// </summary>
internal sealed class RunningGame
{
    /// <summary>
    /// The host of the game running on this flow: the engine makes a host current whenever it runs
    /// a frame, an app event or a scene load, and booting makes it current on the booting thread.
    /// Work on other threads captures its host instead of asking here.
    /// </summary>
    public static GameHost Host =>
        GameHost.Current ?? throw new InvalidOperationException("no game runs here: boot one, or run a frame of its host");

    public static RunningGame Current => Of(Host);

    /// <summary>The running game of <paramref name="host"/>, made on first use (main thread only).</summary>
    public static RunningGame Of(GameHost host)
    {
        var game = host.Items.Find<RunningGame>();
        if (game == null) host.Items.Set(game = new RunningGame());
        return game;
    }

    public BlockData? Record;
    public BlockSaver? Saver;
    public GameUI_System? GameHub;
    public MainUI_System? MenuHub;
    public readonly RunCounters Counters = new();

    // The input manager's events and touch switch; raised and changed from the main thread,
    // subscribed from anywhere, so handlers are swapped in whole.
    public Action<Vector2>? MouseUp;
    public Action? BackButtonPressed;
    public bool IsTouchAvailable = true;

    /// <summary>Keys of records that could not be read at all (held by another program): left as they are, never written this run.</summary>
    public readonly HashSet<string> HeldRecords = new(StringComparer.Ordinal);
}

/// <summary>The values behind <see cref="DynamicBlockData"/>, as a new run starts with them.</summary>
internal sealed class RunCounters
{
    public int TargetsLeft = 10;
    public int AdSwitch = 1;
    public int InterstitialCountdown = 60;
    public int AdPercent;
    public int ResultCountdown;
    public int RotationsLeft;
    public bool SdkEventSent;
    public bool ResumeLevel;

    // Counted for the free offers of a game without advertisements (RewardedOffer.AskGain).
    public int LevelsPlayed;
    public int LevelsWon;
    private readonly Dictionary<string, (int Played, int Won)> freeTaken = new();

    /// <summary>Takes the free gift of <paramref name="offer"/> if it was not taken yet in this level (or since the last win).</summary>
    public bool TakeFree(string offer, RewardedOffer.FreeLimit limit)
    {
        if (freeTaken.TryGetValue(offer, out var taken)
            && (limit == RewardedOffer.FreeLimit.LevelWon ? taken.Won == LevelsWon : taken.Played == LevelsPlayed))
            return false;
        freeTaken[offer] = (LevelsPlayed, LevelsWon);
        return true;
    }
}
