using System.Numerics;
using Glimtide.Engine;
using Glimtide.Engine.UI;

namespace Glimtide;

/// <summary>The date screen: character 0 on a date; its copy persists between shows and is renewed when the current character moves on.</summary>
public sealed class DateUI : UIBase
{
    protected override Selectable? SafeButton => backBtn;

    /// <summary>Closes the screen.</summary>
    public Button? backBtn;

    /// <summary>The date blows a kiss.</summary>
    public Button? kissBtn;

    public SceneObject? roleObj;

    /// <summary>The character number <see cref="roleObj"/> was made for.</summary>
    public int roleId;

    /// <summary>Shown when the character could not be made (still loading, or its asset failed).</summary>
    public SceneObject? unavailableGo;

    /// <summary>The line under the character: how much of the date is still hidden.</summary>
    public Text? hintText;

    public Vector2 roleOffset;
    public float roleScale = 1;

    protected override void Awake()
    {
        backBtn?.AddListener(Hide);
        kissBtn?.AddListener(() => Ctrl?.Kiss());
        int current = BlockData.Instance.CurRoleID;
        roleId = current <= 0 ? current : 0;
        MakeCopy()?.Init();
    }

    public override void Show(object? arg)
    {
        base.Show(arg);
        RefreshRole();
    }

    /// <summary>Renews the copy when the current character has moved on, and prepares it.</summary>
    public void RefreshRole()
    {
        int current = BlockData.Instance.CurRoleID;
        // A copy that could not be made at set-up (the character was still loading) is made now.
        if (roleId != current || roleObj == null)
        {
            roleObj?.Destroy();
            roleObj = null;
            roleId = current > 0 ? 0 : current;
            MakeCopy();
        }
        Ctrl?.Init();
        if (hintText != null)
            hintText.Value = BlockData.Instance.GetRole(roleId) is { AllUnlocked: false }
                ? "Reveal more parts to see your date" : "Your date, all revealed";
    }

    private AnimRoleCtrl? Ctrl => roleObj?.GetComponent<AnimRoleCtrl>();

    private AnimRoleCtrl? MakeCopy()
    {
        var ctrl = RoleStage.MakeCopy(this, roleId, roleOffset, roleScale, out roleObj);
        // Character 0 is shown with its own progress, also once the current character is another.
        if (ctrl != null) ctrl.roleId = roleId;
        unavailableGo?.SetActive(ctrl == null);
        return ctrl;
    }
}
