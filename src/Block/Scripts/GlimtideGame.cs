using Glimtide.Art;
using Glimtide.Engine.Audio;
using Glimtide.Engine.Hosting;

namespace Glimtide;

/// <summary>Registers the game's scenes on a host and starts a launch.</summary>
public static class GlimtideGame
{
    public const string LoadSceneName = "Load";
    public const string MenuSceneName = "Menu";
    public const string GameSceneName = "Game";
    public const string ClassicSceneName = "Classic";

    /// <summary>
    /// Makes <paramref name="host"/> the running game: keeps <paramref name="options"/> on it, reads
    /// and checks the level files unless the options bring the levels, and registers the scenes.
    /// Loads nothing.
    /// </summary>
    /// <exception cref="ContentFileException">A level file is missing or breaks a rule.</exception>
    public static void Boot(GameHost host, GameOptions? options = null)
    {
        ArgumentNullException.ThrowIfNull(host);
        options ??= new GameOptions();
        var levels = options.Levels ?? LevelContent.ReadShipped();
        host.Items.Set(options with { Levels = levels });
        // The game's accessors look up the current host; the booting thread may use them before a frame runs.
        host.MakeCurrent();
        RunningGame.Of(host);
        // The character asset files name these components.
        host.Assets.RegisterComponent<AnimRoleCtrl>(nameof(AnimRoleCtrl));
        host.Assets.RegisterComponent<Engine.Animation.LayerAnimator>(nameof(Engine.Animation.LayerAnimator));
        PhotoSaver.SweepLeftovers(host);
        host.Scenes.Register(LoadSceneName, 0, LoadScene.Build);
        host.Scenes.Register(MenuSceneName, 1, MenuScene.Build);
        host.Scenes.Register(GameSceneName, 2, GameScene.Build);
        host.Scenes.Register(ClassicSceneName, 3, ClassicScene.Build);
    }

    /// <summary>
    /// A launch: boots, opens <paramref name="firstScene"/>, then applies the app start rule:
    /// every launch goes through the loading scene.
    /// </summary>
    public static void Start(GameHost host, GameOptions? options = null, string firstScene = LoadSceneName)
    {
        Boot(host, options);
        LoadNow(host, firstScene);
    }

    /// <summary>A launch of the full game: the sounds are registered before the first scene starts the music.</summary>
    public static void Start(GameHost host, GameOptions options, GameContent content, string firstScene = LoadSceneName)
    {
        ArgumentNullException.ThrowIfNull(options);
        ArgumentNullException.ThrowIfNull(content);
        Boot(host, options.Levels == null ? options with { Levels = content.Levels } : options);
        foreach (var clip in content.Sounds.Result) host.Audio.RegisterClip(clip);
        LoadNow(host, firstScene);
    }

    /// <summary>
    /// Reads and checks the level files, then starts drawing the art and synthesising the sounds on
    /// worker threads. A broken level file stops the start before the window opens.
    /// </summary>
    /// <exception cref="ContentFileException">A level file is missing or breaks a rule.</exception>
    public static GameContent PrepareContent()
    {
        var levels = LevelContent.ReadShipped();
        GameAssets.Warm();
        return new GameContent(Task.Run(GameSounds.CreateAll), levels);
    }

    private static void LoadNow(GameHost host, string firstScene)
    {
        host.Scenes.LoadNow(firstScene);
        if (host.Scenes.ActiveSceneName != LoadSceneName)
            host.Scenes.LoadNow(LoadSceneName);
    }
}

/// <summary>The game's sounds, being made while the window opens, and its level data, read and checked.</summary>
public sealed record GameContent(Task<IReadOnlyList<AudioClip>> Sounds, LevelContent Levels);
