using System.Collections.Concurrent;
using System.Diagnostics.CodeAnalysis;
using Glimtide.Engine.Hosting;
using Glimtide.Engine.Physics;
using Glimtide.Engine.UI;

namespace Glimtide.Engine.Assets;

/// <summary>
/// Loads scene-object templates from files under <see cref="ContentRoot"/> by address key
/// ("Roles/Role0.prefab": a relative path with '/' separators; see <see cref="AssetNode"/> for the
/// format). The file read, the parse, the checks and the picture decoding run on a worker thread;
/// the tree is built and the completion delivered on the main thread, in step 2 of a frame.
/// A load never throws to its caller: a bad key, a missing or broken file, an unknown component
/// or field, or a value of the wrong type all end as a failed handle with an error text, and no
/// half-built template is handed out.
/// </summary>
public sealed class AssetLoader
{
    /// <summary>Files larger than this (a template or a picture) are refused.</summary>
    public const long MaxFileBytes = 16L * 1024 * 1024;

    private readonly GameHost host;
    private readonly ConcurrentDictionary<string, ComponentType> types = new(StringComparer.Ordinal);
    private int inFlight;

    internal AssetLoader(GameHost host, string contentRoot)
    {
        this.host = host;
        ContentRoot = Path.GetFullPath(contentRoot);
        RegisterComponent<Image>("Image");
        RegisterComponent<Text>("Text");
        RegisterComponent<Button>("Button");
        RegisterComponent<BoxCollider2D>("BoxCollider2D");
        RegisterComponent<RectMask>("RectMask");
    }

    /// <summary>The folder that keys are relative to.</summary>
    public string ContentRoot { get; }

    /// <summary>Loads whose result has not reached the main thread yet.</summary>
    public int InFlightCount => Volatile.Read(ref inFlight);

    /// <summary>
    /// Lets template files create components of <typeparamref name="T"/> under <paramref name="typeName"/>.
    /// Registering the same name again for the same type does nothing; for another type it is a mistake.
    /// </summary>
    public void RegisterComponent<[DynamicallyAccessedMembers(ComponentType.Members)] T>(string typeName) where T : Component, new()
    {
        ArgumentException.ThrowIfNullOrWhiteSpace(typeName);
        var entry = new ComponentType(typeof(T), static () => new T());
        var stored = types.GetOrAdd(typeName, entry);
        if (stored.Type != typeof(T))
            throw new ArgumentException($"component type name '{typeName}' is already {stored.Type.Name}", nameof(typeName));
    }

    internal bool TryGetComponentType(string name, out ComponentType type) => types.TryGetValue(name, out type!);

    /// <summary>Starts loading the template at <paramref name="key"/>; the handle is in progress until a later frame.</summary>
    public AssetHandle LoadTemplateAsync(string key)
    {
        var handle = new AssetHandle(host, key ?? "");
        Interlocked.Increment(ref inFlight);
        var problem = AssetKeys.Problem(key);
        string? path = null;
        if (problem == null && !AssetKeys.TryResolve(ContentRoot, "", key!, out path)) problem = "the key leads outside the content folder";
        if (problem != null)
        {
            // Failures arrive the same way as results, so a caller subscribes before anything happens.
            string error = $"'{key}' is not a valid asset key: {problem}";
            host.Post(() => Deliver(handle, null, error));
            return handle;
        }

        string file = path!;
        var job = host.Background.Start($"asset {key}");
        _ = Task.Run(() =>
        {
            var plan = TemplatePlan.Prepare(this, key!, file);
            job.Finish(() => Deliver(handle, plan, plan.Error));
        });
        return handle;
    }

    /// <summary>Lets go of a handle's template; a load still running is dropped when it comes back.</summary>
    public void Release(AssetHandle handle)
    {
        ArgumentNullException.ThrowIfNull(handle);
        handle.Release();
    }

    private void Deliver(AssetHandle handle, TemplatePlan? plan, string? error)
    {
        Interlocked.Decrement(ref inFlight);
        if (handle.IsReleased) return;
        SceneObject? result = null;
        if (error == null)
        {
            try { result = plan!.Build(); }
            catch (Exception e) { error = $"building the template failed: {e.GetType().Name}: {e.Message}"; }
        }
        if (error != null) host.Log.Warning($"asset '{handle.Key}' failed to load: {error}");
        handle.Finish(error == null ? result : null, error);
    }
}

internal readonly record struct ComponentType(
    [DynamicallyAccessedMembers(ComponentType.Members)][property: DynamicallyAccessedMembers(ComponentType.Members)] Type Type, Func<Component> Create)
{
    // A template sets a component's public fields and properties by name: they stay in a trimmed build.
    public const DynamicallyAccessedMemberTypes Members = DynamicallyAccessedMemberTypes.PublicFields | DynamicallyAccessedMemberTypes.PublicProperties;
}

/// <summary>The rules for address keys and picture paths, which are keys too.</summary>
internal static class AssetKeys
{
    public static string? Problem(string? key)
    {
        if (string.IsNullOrEmpty(key)) return "it is empty";
        if (key.Contains('\\')) return "it has a backslash ('/' separates folders)";
        if (key.StartsWith('/') || Path.IsPathRooted(key)) return "it is an absolute path";
        if (key.Contains("..", StringComparison.Ordinal)) return "it contains '..'";
        foreach (var c in key)
            if (c < ' ' || c == ':') return "it has a control character or ':'";
        foreach (var segment in key.Split('/'))
        {
            if (segment.Length == 0) return "it has an empty folder name";
            if (segment == ".") return "it has a '.' folder";
        }
        return null;
    }

    /// <summary>The file of <paramref name="key"/> under <paramref name="folder"/> of the root; false if it would leave the root.</summary>
    public static bool TryResolve(string root, string folder, string key, out string path)
    {
        path = Path.GetFullPath(Path.Combine(root, folder, key));
        var inside = root.EndsWith(Path.DirectorySeparatorChar) ? root : root + Path.DirectorySeparatorChar;
        return path.StartsWith(inside, StringComparison.Ordinal);
    }
}
