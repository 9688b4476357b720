using System.Globalization;
using Glimtide.Engine;
using Glimtide.Engine.Assets;

namespace Glimtide;

/// <summary>
/// Loads the two character templates when the app starts, keeps their load handles, and makes
/// copies of a loaded character for the character screens.
/// </summary>
public sealed class BlockAALoader : Singleton<BlockAALoader>
{
    public const int CharacterCount = 2;

    public readonly Dictionary<string, AssetHandle> loadHandles = new(StringComparer.Ordinal);

    /// <summary>The asset key of character <paramref name="roleId"/>.</summary>
    public static string RoleAddress(int roleId) =>
        string.Format(CultureInfo.InvariantCulture, "Roles/Role{0}.prefab", roleId);

    protected override void Start() => InitializeRoleLoading();

    public void InitializeRoleLoading()
    {
        for (int i = 0; i < CharacterCount; i++) LoadAsset(RoleAddress(i));
    }

    public void LoadAsset(string address)
    {
        if (loadHandles.ContainsKey(address))
        {
            Host.Log.Warning(address + " is already loading or has been loaded.");
            return;
        }
        var handle = Host.Assets.LoadTemplateAsync(address);
        handle.Completed += h => OnLoaded(h, address);
        loadHandles[address] = handle;
    }

    private void OnLoaded(AssetHandle handle, string address)
    {
        if (handle.Status == AssetStatus.Succeeded) Host.Log.Info(address + " loaded successfully.");
        else Host.Log.Error("Failed to load prefab: " + address);
    }

    /// <summary>The state of the load of <paramref name="address"/>; null when it was never asked for.</summary>
    public AssetStatus? StatusOf(string address) =>
        loadHandles.TryGetValue(address, out var handle) ? handle.Status : null;

    /// <summary>A new copy of a loaded character under <paramref name="parent"/>, or null (logged) when it is not loaded.</summary>
    public SceneObject? InstantiateRoleAsset(string address, SceneObject parent)
    {
        if (!loadHandles.TryGetValue(address, out var handle) || handle.Status != AssetStatus.Succeeded || handle.Result == null)
        {
            Host.Log.Warning(address + " is not loaded yet or failed to load.");
            return null;
        }
        // The copy keeps the template's own local placement under its new parent.
        return SceneObject.Instantiate(handle.Result, parent);
    }

    protected override void OnDestroy()
    {
        foreach (var handle in loadHandles.Values) Host.Assets.Release(handle);
    }
}
