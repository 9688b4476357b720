using Glimtide.Engine.Hosting;

namespace Glimtide.Engine;

/// <summary>A scene: built in code by its builder, registered by name and build index.</summary>
public sealed record SceneDefinition(string Name, int BuildIndex, Action<GameHost> Build);

/// <summary>
/// Scenes by name and build index. A load replaces every loaded object except the persistent
/// ones; it is carried out at the end of the frame in which it was asked for.
/// </summary>
public sealed class SceneManager
{
    private readonly GameHost host;
    private readonly Dictionary<string, SceneDefinition> byName = new();
    private readonly Dictionary<int, SceneDefinition> byIndex = new();
    private SceneDefinition? pending;

    internal SceneManager(GameHost host) => this.host = host;

    public string ActiveSceneName { get; private set; } = "";

    public int ActiveSceneIndex { get; private set; } = -1;

    /// <summary>How many loads have been carried out (a reload counts too).</summary>
    public int LoadCount { get; private set; }

    /// <summary>Raised after a scene has been built and its objects created.</summary>
    public event Action<SceneDefinition>? SceneLoaded;

    public bool IsLoadPending => pending != null;

    public void Register(string name, int buildIndex, Action<GameHost> build)
    {
        var def = new SceneDefinition(name, buildIndex, build);
        byName[name] = def;
        byIndex[buildIndex] = def;
    }

    public bool Contains(string name) => byName.ContainsKey(name);

    public void Load(string name) =>
        pending = byName.TryGetValue(name, out var d) ? d : throw new ArgumentException($"no scene named '{name}'");

    public void Load(int buildIndex) =>
        pending = byIndex.TryGetValue(buildIndex, out var d) ? d : throw new ArgumentException($"no scene with build index {buildIndex}");

    /// <summary>Loads at once, outside the frame: used to open the first scene.</summary>
    public void LoadNow(string name)
    {
        host.MakeCurrent();
        Load(name);
        CarryOutPending();
    }

    internal void CarryOutPending()
    {
        var def = pending;
        if (def == null) return;
        pending = null;
        host.UnloadSceneObjects();
        ActiveSceneName = def.Name;
        ActiveSceneIndex = def.BuildIndex;
        LoadCount++;
        // A line a scene: what the player was doing shows in the log.
        host.Log.Info("scene " + def.Name);
        using (host.BeginBatch()) def.Build(host);
        SceneLoaded?.Invoke(def);
    }
}
