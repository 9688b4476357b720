using System.Runtime.CompilerServices;
using Glimtide.Engine.Audio;
using Glimtide.Engine.Hosting;

namespace Glimtide.Tests;

/// <summary>
/// The game on a headless host over a fresh data folder, as a player starts it. Everything the game
/// keeps lives on its host, so games side by side are apart, and <see cref="Restart"/> starts a new
/// process (a new host) on the same folder.
/// </summary>
internal sealed class TestGame : IDisposable
{
    private readonly HeadlessHost owner; // owns the data folder and deletes it at the end
    private readonly Action<HeadlessHost>? setUp;
    private readonly GameOptions? options;

    private TestGame(Action<HeadlessHost>? setUp, GameOptions? options, Random? random, string? contentRoot = null, string? dataDirectory = null)
    {
        this.setUp = setUp;
        this.options = options;
        owner = dataDirectory == null
            ? HeadlessHost.CreateTemporary(contentRoot: contentRoot, random: random)
            : new HeadlessHost(new HostOptions
            {
                DataDirectory = dataDirectory,
                LogToStderr = false,
                RethrowExceptions = true,
                ContentRoot = contentRoot ?? Path.Combine(AppContext.BaseDirectory, "Assets"),
                Random = random,
            });
        Host = owner;
    }

    public HeadlessHost Host { get; private set; }

    public string DataDirectory => Host.Options.DataDirectory;

    public string ActiveScene => Host.Scenes.ActiveSceneName;

    /// <summary>Launches the app in <paramref name="firstScene"/> and runs its first frame (0 s).</summary>
    /// <param name="options">What the program would tell the game; by default nothing (no content server).</param>
    /// <param name="random">What the host draws from (a seeded or scripted generator); by default the headless host's fixed seed.</param>
    /// <param name="dataDirectory">A data folder of the test's own, kept afterwards; by default a fresh one that goes.</param>
    public static TestGame Launch(string firstScene = "Load", Action<HeadlessHost>? setUp = null, string? contentRoot = null, string? dataDirectory = null,
        GameOptions? options = null, Random? random = null)
    {
        var game = new TestGame(setUp, options, random, contentRoot, dataDirectory);
        game.Start(firstScene);
        return game;
    }

    /// <summary>A running game with no scene loaded: managers come into being on demand.</summary>
    public static TestGame Bare(Action<HeadlessHost>? setUp = null, string? contentRoot = null, GameOptions? options = null)
    {
        var game = new TestGame(setUp, options, null, contentRoot);
        game.Start(null);
        return game;
    }

    /// <summary>The app is closed and started again, a new process on the same data folder.</summary>
    public void Restart(string? firstScene = "Load")
    {
        // A write still in flight would race the new process's own; a real process is gone by now.
        BlockData.OpenedSaverOf(Host)?.WaitForWrite();
        Host.WaitForRecordWrites();
        if (!ReferenceEquals(Host, owner)) Host.Dispose();
        Host = new HeadlessHost(new HostOptions
        {
            DataDirectory = owner.Options.DataDirectory,
            LogToStderr = false,
            LogFileName = null,
            RethrowExceptions = true,
        });
        Start(firstScene);
    }

    private void Start(string? firstScene)
    {
        setUp?.Invoke(Host);
        if (firstScene == null) GlimtideGame.Boot(Host, options);
        else GlimtideGame.Start(Host, options, firstScene);
        Host.BootEmpty();
    }

    public void Advance(double seconds) => Host.Advance(seconds);

    /// <inheritdoc cref="HeadlessHost.AdvanceUntil"/>
    public double AdvanceUntil(Func<bool> condition, double limitSeconds, [CallerArgumentExpression(nameof(condition))] string? awaited = null) =>
        Host.AdvanceUntil(condition, limitSeconds, awaited);

    /// <summary>The loading screen's work finishes and its bar ends: the menu is open.</summary>
    public void PassLoading()
    {
        Host.SettleBackground(() => BlockAALoader.Instance.loadHandles.Count >= BlockAALoader.CharacterCount
            && BlockAALoader.Instance.loadHandles.Values.All(h => h.IsDone));
        Advance(LoadUI.MinSeconds + 0.2);
    }

    public void Frame() => Host.Frame();

    /// <summary>Lets downloads and loads finish without stepping the game, a frame after each settled state, until <paramref name="until"/> holds.</summary>
    public void SettleBackground(Func<bool>? until = null) => Host.SettleBackground(until);

    public bool RecordIsStored => Host.SaveGames.Exists(BlockData.Key);

    /// <summary>This game's record, whichever game ran last on the test's thread.</summary>
    public BlockData Record => BlockData.InstanceOf(Host);

    /// <summary>A second of a quiet tone, registered under <paramref name="name"/>.</summary>
    public static void RegisterClip(HeadlessHost host, string name, double seconds = 1.0)
    {
        const int rate = 8000;
        host.Audio.RegisterClip(new AudioClip(name, new float[(int)(rate * seconds)], rate));
    }

    public void Dispose()
    {
        BlockData.OpenedSaverOf(Host)?.WaitForWrite(); // before the folder is deleted under it
        if (!ReferenceEquals(Host, owner)) Host.Dispose();
        owner.Dispose();
    }
}
