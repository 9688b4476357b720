using System.Globalization;
using System.Numerics;
using Glimtide.Engine;
using Glimtide.Engine.Time;
using Glimtide.Engine.UI;

namespace Glimtide;

/// <summary>The character screen: the current character's next part is unlocked here with the card panel.</summary>
public sealed class DynamicRoleUI : UIBase, IPointerClickHandler
{
    protected override Selectable? SafeButton => playBtn is { Owner.ActiveSelf: true } ? playBtn : closeBtn;

    public const string AllUnlockedLine = "All parts unlocked";
    public const string UnavailableLine = "This character could not be loaded";
    public const string LoadingLine = "Loading…";
    public const string NoRevealLine = "Win a level to reveal the next part";

    /// <summary>The character control of the copy made by the last show.</summary>
    public AnimRoleCtrl? roleCtrl;

    /// <summary>Closes the screen; shown once an unlock has finished, or at once when there is nothing to pick.</summary>
    public Button? playBtn;

    /// <summary>Closes the screen while no card is picked, so the player is never held here.</summary>
    public Button? closeBtn;

    /// <summary>The card panel, a child of the screen.</summary>
    public RandomUnlockPartCtrl? RandomCardCtrl;

    /// <summary>The line under the title: which part a card reveals, or why there is no card.</summary>
    public Text? statusText;

    /// <summary>Where the character copy stands on this screen, and how large.</summary>
    public Vector2 roleOffset;
    public float roleScale = 1;

    /// <summary>The copy of the last show; it stays while the screen is hidden and is replaced at the next show.</summary>
    public SceneObject? roleObj;

    /// <summary>A card is picked and its reveal still plays.</summary>
    public bool IsRevealing { get; private set; }

    // The key that picked the card is down in that frame too; it must not also skip the reveal.
    private long pickedFrame = -1;

    public AnimRoleCtrl? RoleCtrl
    {
        get => roleCtrl;
        set => roleCtrl = value;
    }

    protected override void Awake()
    {
        playBtn?.AddListener(Hide);
        closeBtn?.AddListener(Hide);
    }

    public override void Hide()
    {
        base.Hide();
        // The reveal counts on the screens that lead here follow what was spent.
        MainUI_System.Ins?.HomeUI?.RefreshReveal();
        GameUI_System.Ins?.ResultUI?.RefreshReveal();
    }

    protected override void Update()
    {
        if (IsRevealing && Clock.FrameCount != pickedFrame && (Host.Keyboard.AnyKeyDown || Host.Gamepad.AnyButtonDown)) SkipReveal();
    }

    /// <summary>A click on the screen while the reveal plays skips it.</summary>
    public void OnPointerClick(PointerEventData eventData)
    {
        if (IsRevealing) SkipReveal();
    }

    /// <summary>The reveal, some eight seconds long, jumps to its end: the part gone, the way out shown.</summary>
    public void SkipReveal()
    {
        if (!IsRevealing || roleCtrl is not { IsAlive: true } ctrl) return;
        // The cards' own sequence must stop too, or it would start the removal again.
        var cards = RandomCardCtrl ?? Owner.GetComponentInChildren<RandomUnlockPartCtrl>(includeInactive: true);
        if (cards != null) cards.SkipToEnd(ctrl);
        else ctrl.FinishUnlock();
    }

    public override void Show(object? arg)
    {
        base.Show(arg);
        ShowRole();
    }

    /// <summary>Makes the character copy and turns the cards face down.</summary>
    public void ShowRole()
    {
        StopRoutine(nameof(ShowWhenLoaded));
        IsRevealing = false;
        playBtn?.Owner.SetActive(false);
        closeBtn?.Owner.SetActive(true);
        roleObj?.Destroy();
        roleObj = null;
        roleCtrl = null;

        var data = BlockData.Instance;
        int roleId = data.CurRoleID;
        // Past the last character no record carries CurRoleID: the last one is shown complete.
        bool complete = data.GetRole(roleId) == null;
        if (complete) roleId = RoleStage.LastRole;

        if (RoleStage.IsLoading(roleId))
        {
            // Opened in the first moments of the app: the character follows as soon as it is in.
            OfferNoCard(LoadingLine, showClose: false);
            StartRoutine(ShowWhenLoaded(roleId), nameof(ShowWhenLoaded));
            return;
        }

        roleCtrl = RoleStage.MakeCopy(this, roleId, roleOffset, roleScale, out roleObj);
        if (roleCtrl != null)
        {
            if (complete) roleCtrl.roleId = roleId;
            roleCtrl.Init();
        }
        RandomCardCtrl?.InitData();

        if (complete) OfferNoCard(AllUnlockedLine, showClose: true);
        else if (roleCtrl == null) OfferNoCard(UnavailableLine, showClose: true);
        else if (data.RevealsLeft() == 0) OfferNoCard(NoRevealLine, showClose: true);
        else SetStatus(PickLine(roleCtrl));
    }

    /// <summary>End of an unlock sequence. After a tenth part CurRoleID has already moved on, so this marks the next character.</summary>
    public void ShowClickBtn()
    {
        IsRevealing = false;
        var data = BlockData.Instance;
        var role = data.GetRole(data.CurRoleID);
        if (role != null) role.Unlocked = true;
        data.MarkDirty();
        if (playBtn != null)
        {
            playBtn.Owner.SetActive(true);
            // The picked card took the focus with it: the way out has it now.
            Host.Events.SetFocus(playBtn);
        }
        // Called before the control counts the part in.
        if (roleCtrl is { IsAlive: true } ctrl)
        {
            int revealed = ctrl.CurUnlockPart + 1, total = ctrl.RoleAnimations.Count;
            SetStatus(revealed >= total ? AllUnlockedLine
                : string.Format(CultureInfo.InvariantCulture, "{0} of {1} parts revealed", revealed, total));
        }
    }

    /// <summary>The back key leaves while a close button is up: before a pick and after the unlock, never in the middle of one.</summary>
    public override bool ClosesOnBack =>
        (playBtn == null && closeBtn == null) || (playBtn?.Owner.ActiveSelf ?? false) || (closeBtn?.Owner.ActiveSelf ?? false);

    /// <summary>A card was picked: the line gives way to the reveal, which plays to its end.</summary>
    internal void CardPicked()
    {
        IsRevealing = true;
        pickedFrame = Clock.FrameCount;
        SetStatus("");
        closeBtn?.Owner.SetActive(false);
    }

    private static string PickLine(AnimRoleCtrl ctrl) =>
        string.Format(CultureInfo.InvariantCulture, "Pick a card to reveal part {0} of {1}", ctrl.CurUnlockPart + 1, ctrl.RoleAnimations.Count);

    private void OfferNoCard(string line, bool showClose)
    {
        RandomCardCtrl?.Owner.SetActive(false);
        if (showClose)
        {
            playBtn?.Owner.SetActive(true);
            closeBtn?.Owner.SetActive(false); // one way out is enough
            // The show focused the close before it knew there was no card; the way out takes it.
            if (playBtn != null && (Host.Events.Focused == closeBtn || Host.Events.Focused == null)) Host.Events.SetFocus(playBtn);
        }
        SetStatus(line);
    }

    private void SetStatus(string line)
    {
        if (statusText != null) statusText.Value = line;
    }

    private IEnumerator<Wait> ShowWhenLoaded(int roleId)
    {
        yield return Wait.Until(() => !RoleStage.IsLoading(roleId));
        ShowRole();
    }
}
