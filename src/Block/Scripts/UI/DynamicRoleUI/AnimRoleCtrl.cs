using Glimtide.Engine;
using Glimtide.Engine.Animation;
using Glimtide.Engine.Graphics;
using Glimtide.Engine.Input;
using Glimtide.Engine.Time;
using Glimtide.Engine.Tweens;
using Glimtide.Engine.UI;
using System.Numerics;

namespace Glimtide;

/// <summary>
/// The character control on the root of every character asset: one animated layer per part, and
/// unlocking part k takes layer k away, after which the rest play "kiss" and go back to idle.
/// </summary>
public sealed class AnimRoleCtrl : Component
{
    /// <summary>How far a removed layer sinks, in layout units.</summary>
    public const float DropLayoutUnits = 100f;

    public const string IdleAnimation = "dai_ji";
    public const string KissAnimation = "kiss";

    public List<LayerAnimator> RoleAnimations = new();
    public List<Sprite?> Parts = new();

    /// <summary>The character screen this copy stands under; none under any other screen.</summary>
    public DynamicRoleUI? roleUI;

    /// <summary>
    /// The character whose progress <see cref="Init"/> shows, when a screen shows a character other
    /// than the current one (a completed one); null reads the current character's.
    /// </summary>
    public int? roleId;

    /// <summary>Index of the next part to unlock.</summary>
    public int CurUnlockPart;

    private bool roleUIFound;

    // Where the removed layer ends its sink, while an unlock plays.
    private Vector2? dropTarget;

    protected override void Awake() => FindRoleUI();

    protected override void Update()
    {
        // Developer shortcut: plays the removal and kiss without touching the part count. Off for
        // players: a stray A would leave the next card showing the picture of a later part.
        if (Host.GameOptions().DebugKeys && Host.Keyboard.GetKeyDown(Key.A) && !BlockAdMgr.HoldsKeys(Host)) UnlockPart();
    }

    /// <summary>Reads the current character's progress and shows the layers not yet unlocked, idle.</summary>
    public void Init()
    {
        FindRoleUI();
        // Past the last character (CurRoleID 2) or with no record there is nothing left to unlock:
        // the character shows as complete, every layer hidden.
        var role = BlockData.Instance.GetRole(roleId ?? BlockData.Instance.CurRoleID);
        CurUnlockPart = role?.CurPart ?? RoleAnimations.Count;
        for (int k = 0; k < RoleAnimations.Count; k++)
        {
            var layer = RoleAnimations[k];
            if (layer == null) continue;
            bool show = k >= CurUnlockPart;
            layer.Owner.SetActive(show);
            if (show) layer.AnimationState.SetAnimation(0, IdleAnimation, true);
        }
        foreach (var companion in Companions()) companion.AnimationState.SetAnimation(0, IdleAnimation, true);
    }

    /// <summary>Takes layer <see cref="CurUnlockPart"/> away, then the kiss sequence; the screen is told at its end.</summary>
    public void UnlockPart()
    {
        var layer = Layer(CurUnlockPart);
        if (layer == null)
        {
            // Nothing to take away, but the sequence still runs, so the screen gets its Continue.
            Host.Log.Warning($"{Owner}: no layer for part {CurUnlockPart}, nothing to take away");
        }
        else
        {
            var o = layer.Owner;
            var target = DropTarget(o);
            dropTarget = target;
            o.MoveTo(target, 2.0f).OnComplete(HideLayer);
            o.GetComponent<Graphic>()?.FadeTo(0, 2.0f);
            o.ScaleTo(1.2f, 1.0f);
        }
        StopRoutine(nameof(KissSequence));
        StartRoutine(UnlockSequence(), nameof(UnlockSequence));
    }

    /// <summary>
    /// Puts the unlock of <see cref="CurUnlockPart"/> at its end at once, whether or not its removal
    /// has begun: the layer gone where it sinks to, the rest idle, the screen told.
    /// </summary>
    public void FinishUnlock()
    {
        StopRoutine(nameof(UnlockSequence));
        StopRoutine(nameof(KissSequence));
        if (Layer(CurUnlockPart) is { } layer)
        {
            var o = layer.Owner;
            o.KillTweens();
            o.WorldPosition = dropTarget ?? DropTarget(o);
            o.LocalScale = new Vector2(1.2f, 1.2f);
            if (o.GetComponent<Graphic>() is { } graphic) graphic.Color = graphic.Color with { A = 0 };
            HideLayer();
        }
        PlayOnActiveLayers(IdleAnimation);
        EndUnlock();
    }

    // The layer sinks 100 layout units (one world unit on our canvas) as it comes away.
    private static Vector2 DropTarget(SceneObject layer) =>
        layer.WorldPosition - new Vector2(0, DropLayoutUnits / Canvas.LayoutUnitsPerWorldUnit);

    /// <summary>The picture of the next part, or null when the asset has none for it.</summary>
    public Sprite? GetRolePart() =>
        CurUnlockPart >= 0 && CurUnlockPart < Parts.Count ? Parts[CurUnlockPart] : null;

    /// <summary>End of the removal move; CurUnlockPart is raised only after it, so it is still the removed part.</summary>
    public void HideLayer() => Layer(CurUnlockPart)?.Owner.SetActive(false);

    private IEnumerator<Wait> UnlockSequence()
    {
        yield return Wait.Seconds(2.0);
        PlayOnActiveLayers(KissAnimation);
        yield return Wait.Seconds(4.0);
        PlayOnActiveLayers(IdleAnimation);
        yield return Wait.Seconds(0.5);
        EndUnlock();
    }

    private void EndUnlock()
    {
        dropTarget = null;
        if (roleUI != null && roleUI.IsAlive) roleUI.ShowClickBtn();
        CurUnlockPart++;
    }

    /// <summary>A kiss for the player, no part unlocked: "kiss" for 4 s, then back to idle. Not while an unlock plays.</summary>
    public void Kiss()
    {
        if (IsRoutineRunning(nameof(UnlockSequence)) || IsRoutineRunning(nameof(KissSequence))) return;
        StartRoutine(KissSequence(), nameof(KissSequence));
    }

    private IEnumerator<Wait> KissSequence()
    {
        PlayOnActiveLayers(KissAnimation);
        yield return Wait.Seconds(4.0);
        PlayOnActiveLayers(IdleAnimation);
    }

    private void PlayOnActiveLayers(string animation)
    {
        // The figure under the layers and the hearts over them move with them.
        foreach (var companion in Companions()) companion.AnimationState.SetAnimation(0, animation, true);
        foreach (var layer in RoleAnimations)
            if (layer != null && layer.IsAlive && layer.Owner.ActiveSelf)
                layer.AnimationState.SetAnimation(0, animation, true);
    }

    /// <summary>The character's animated children that are not part layers: the figure they cover, the kiss hearts.</summary>
    private IEnumerable<LayerAnimator> Companions()
    {
        foreach (var child in Owner.Children)
            if (child.ActiveSelf && child.GetComponent<LayerAnimator>() is { } animator && !RoleAnimations.Contains(animator))
                yield return animator;
    }

    private LayerAnimator? Layer(int k) =>
        k >= 0 && k < RoleAnimations.Count && RoleAnimations[k] is { IsAlive: true } layer ? layer : null;

    private void FindRoleUI()
    {
        if (roleUIFound) return;
        roleUIFound = true;
        roleUI ??= Owner.Parent?.GetComponentInParent<DynamicRoleUI>();
    }
}
