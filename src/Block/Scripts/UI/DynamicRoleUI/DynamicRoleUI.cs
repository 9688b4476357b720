using Glimtide.Engine.UI;

namespace Glimtide;

/// <summary>The character screen: the current character's next part is unlocked here with the card panel.</summary>
public sealed class DynamicRoleUI : UIBase
{
    /// <summary>The character control of the copy made by the last show.</summary>
    public AnimRoleCtrl? roleCtrl;

    /// <summary>Closes the screen; shown once an unlock has finished.</summary>
    public Button? playBtn;

    public AnimRoleCtrl? RoleCtrl
    {
        get => roleCtrl;
        set => roleCtrl = value;
    }

    /// <summary>End of an unlock sequence. After a tenth part CurRoleID has already moved on, so this marks the next character.</summary>
    public void ShowClickBtn()
    {
        var role = BlockData.Instance.GetRole(BlockData.Instance.CurRoleID);
        if (role != null) role.Unlocked = true;
        playBtn?.Owner.SetActive(true);
    }
}
