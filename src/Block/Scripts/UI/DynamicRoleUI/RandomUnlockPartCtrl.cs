using Glimtide.Engine;
using Glimtide.Engine.Time;
using Glimtide.Engine.Tweens;
using Glimtide.Engine.UI;
using System.Numerics;

namespace Glimtide;

/// <summary>The panel of face-down cards on the character screen; picking one unlocks the next part.</summary>
public sealed class RandomUnlockPartCtrl : Component
{
    public const float TurnSeconds = 0.5f;

    public List<Button> unlockBtns = new();

    /// <summary>The character screen, found on the parent when the panel first runs.</summary>
    public DynamicRoleUI? roleUI;

    // One pick per show: the cards stay enabled for a second after a pick, and a second pick
    // in that time is ignored. InitData offers the next pick.
    private bool picked;

    protected override void Awake()
    {
        roleUI ??= Owner.Parent?.GetComponentInParent<DynamicRoleUI>();
        for (int i = 0; i < unlockBtns.Count; i++)
        {
            int index = i;
            unlockBtns[i]?.AddListener(() => UnlockClick(index));
        }
    }

    /// <summary>Cards face down, full size and enabled, ready for one pick.</summary>
    public void InitData()
    {
        Owner.SetActive(true);
        picked = false;
        StopRoutine(nameof(PickSequence));
        foreach (var btn in unlockBtns)
        {
            if (btn == null) continue;
            var card = btn.Owner;
            card.KillTweens();
            btn.Enabled = true;
            card.LocalRotation = 0;
            card.LocalScale = Vector2.One;
            Face(btn)?.SetActive(false);
        }
    }

    public void UnlockClick(int index)
    {
        // A card touched again while the reveal plays asks for its end.
        if (picked)
        {
            roleUI?.SkipReveal();
            return;
        }
        if (index < 0 || index >= unlockBtns.Count || unlockBtns[index] is not { } btn) return;
        var ctrl = roleUI?.RoleCtrl;
        var data = BlockData.Instance;
        var role = data.GetRole(data.CurRoleID);
        // No character to unlock (none loaded, or past the last character), or no reveal earned: the card stays down.
        if (ctrl == null || !ctrl.IsAlive || role == null || data.RevealsLeft() == 0) return;
        picked = true;

        int k = ctrl.CurUnlockPart;
        role.CurPart++;
        var face = Face(btn);
        if (face?.GetComponent<Image>() is { } image) image.Sprite = ctrl.GetRolePart();
        Turn(btn.Owner, face);
        roleUI?.CardPicked();
        StartRoutine(PickSequence(ctrl), nameof(PickSequence));
        data.IsGuide = true;
        if (k == 9)
        {
            role.AllUnlocked = true;
            data.CurRoleID++;
        }
        data.MarkDirty();
    }

    /// <summary>
    /// The pick's sequence at its end at once: the cards gone, and the part unlocked unless its
    /// removal has already begun (then the character finishes it).
    /// </summary>
    public void SkipToEnd(AnimRoleCtrl ctrl)
    {
        if (!picked) return;
        StopRoutine(nameof(PickSequence));
        foreach (var btn in unlockBtns)
        {
            if (btn == null) continue;
            btn.Owner.KillTweens();
            btn.Enabled = false;
            btn.Owner.LocalScale = Vector2.Zero;
        }
        if (ctrl.IsAlive) ctrl.FinishUnlock();
    }

    /// <summary>Disables the cards and shrinks them to nothing.</summary>
    public void Hide()
    {
        foreach (var btn in unlockBtns)
        {
            if (btn == null) continue;
            btn.Enabled = false;
            btn.Owner.ScaleTo(Vector2.Zero, TurnSeconds);
        }
    }

    private IEnumerator<Wait> PickSequence(AnimRoleCtrl ctrl)
    {
        yield return Wait.Seconds(1.0);
        Hide();
        yield return Wait.Seconds(0.5);
        if (ctrl.IsAlive) ctrl.UnlockPart();
    }

    // Our objects turn only in the picture plane, so the card's half turn about its vertical axis
    // is drawn as a flip: its width goes to nothing and back, and the face shows at the middle.
    private static void Turn(SceneObject card, SceneObject? face)
    {
        card.KillTweens();
        float half = TurnSeconds / 2;
        var y = card.LocalScale.Y;
        card.ScaleTo(new Vector2(0, y), half).OnComplete(() =>
        {
            face?.SetActive(true);
            card.ScaleTo(new Vector2(1, y), half);
        });
    }

    private static SceneObject? Face(Button btn) =>
        btn.Owner.Children.Count > 0 ? btn.Owner.Children[0] : null;
}
