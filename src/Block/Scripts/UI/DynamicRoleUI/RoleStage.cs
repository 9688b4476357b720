using System.Numerics;
using Glimtide.Engine;

namespace Glimtide;

/// <summary>
/// Makes a screen's character copy: first among the screen's children, so the screen's frames and
/// buttons draw over it, moved and sized for that screen from the template's own placement.
/// </summary>
internal static class RoleStage
{
    public static AnimRoleCtrl? MakeCopy(UIBase screen, int roleId, Vector2 offset, float scale, out SceneObject? copy)
    {
        copy = BlockAALoader.Instance.InstantiateRoleAsset(BlockAALoader.RoleAddress(roleId), screen.Owner);
        if (copy == null) return null;
        copy.SetAsFirstSibling();
        copy.AnchoredPosition += offset;
        copy.LocalScale *= scale;
        var ctrl = copy.GetComponent<AnimRoleCtrl>();
        if (ctrl == null) screen.Host.Log.Warning($"{copy.Name} has no character control");
        return ctrl;
    }

    /// <summary>The character a screen can show: none while its load is under way or after it failed.</summary>
    public static bool IsLoading(int roleId) =>
        BlockAALoader.Instance.StatusOf(BlockAALoader.RoleAddress(roleId)) == Engine.Assets.AssetStatus.InProgress;

    /// <summary>The last character, shown complete once every character is done.</summary>
    public static int LastRole => BlockAALoader.CharacterCount - 1;
}
