using System.Numerics;
using Glimtide.Engine;
using Glimtide.Engine.UI;

namespace Glimtide;

/// <summary>The character viewer, opened from the album for a completed character; its copy lives exactly while it is shown.</summary>
public sealed class ShowRoleUI : UIBase
{
    protected override Selectable? SafeButton => escBtn;

    public Button escBtn = null!;

    /// <summary>The character blows a kiss.</summary>
    public Button? kissBtn;

    /// <summary>The character copy while the viewer is shown; none otherwise.</summary>
    public SceneObject? roleObj;

    /// <summary>Shown when the character asked for could not be made.</summary>
    public SceneObject? unavailableGo;

    public Vector2 roleOffset;
    public float roleScale = 1;

    protected override void Awake()
    {
        escBtn.AddListener(Hide);
        kissBtn?.AddListener(() => roleObj?.GetComponent<AnimRoleCtrl>()?.Kiss());
    }

    /// <summary><paramref name="arg"/> holds the character number (an int).</summary>
    public override void Show(object? arg)
    {
        base.Show(arg);
        DropCopy();
        if (arg is not int roleId)
        {
            Host.Log.Warning($"character viewer opened without a character number ({arg ?? "none"})");
            roleId = -1;
        }
        var ctrl = roleId >= 0 ? RoleStage.MakeCopy(this, roleId, roleOffset, roleScale, out roleObj) : null;
        if (ctrl != null)
        {
            // The viewer shows the character it was asked for with its own progress (complete,
            // from the album), not the progress of the character being unlocked now.
            ctrl.roleId = roleId;
            ctrl.Init();
        }
        unavailableGo?.SetActive(ctrl == null);
        BlockAdMgr.Instance.CloseMinAd();
        BlockAdMgr.Instance.OpenMinAd();
    }

    public override void Hide()
    {
        base.Hide();
        DropCopy();
        BlockAdMgr.Instance.CloseMinAd();
    }

    private void DropCopy()
    {
        // A second show without a hide between must not leave the first copy behind.
        roleObj?.Destroy();
        roleObj = null;
    }
}
