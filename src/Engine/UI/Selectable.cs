using System.Numerics;

namespace Glimtide.Engine.UI;

/// <summary>
/// A control the player presses: it shows its state on its target graphic. Hovered: a lighter
/// face, lifted a little. Pressed: darker, shrunk a little while held. Disabled: greyed. Focused
/// by the keyboard or a gamepad: a ring round it and the lighter face.
/// </summary>
public abstract class Selectable : Component, IPointerDownHandler, IPointerUpHandler, IPressDropped
{
    public const float PressedScale = 0.95f;
    public const float HoverGlow = 0.14f;
    /// <summary>How far a hovered control rises, in its parent's units.</summary>
    public const float HoverLift = 6f;

    private bool interactable = true;
    private Graphic? targetGraphic;
    private Color normalColor = Color.White;
    private Color pressedColor = new(0.78f, 0.78f, 0.78f);
    private Color disabledColor = new(0.78f, 0.78f, 0.78f, 0.5f);
    private bool isPressed;
    private Vector2 scaleBeforePress;
    private bool isHovered;
    private bool isFocused;
    private bool showsFocus;

    public bool Interactable
    {
        get => interactable;
        set
        {
            if (interactable == value) return;
            interactable = value;
            if (!value) EndPress();
            ApplyTint();
        }
    }

    /// <summary>The graphic tinted by state; the image on the same object unless set.</summary>
    public Graphic? TargetGraphic
    {
        get => targetGraphic;
        set
        {
            targetGraphic = value;
            ApplyTint();
        }
    }

    public Color NormalColor { get => normalColor; set { normalColor = value; ApplyTint(); } }

    public Color PressedColor { get => pressedColor; set { pressedColor = value; ApplyTint(); } }

    public Color DisabledColor { get => disabledColor; set { disabledColor = value; ApplyTint(); } }

    /// <summary>How much a press shrinks the control; a control that tracks the pointer must keep still.</summary>
    protected virtual float PressScale => PressedScale;

    /// <summary>The pointer went down on this control and has not come up yet.</summary>
    public bool IsPressed => isPressed;

    /// <summary>The pointer rests over this control (it would receive a press there).</summary>
    public bool IsHovered => isHovered;

    /// <summary>The keys and the gamepad act on this control.</summary>
    public bool IsFocused => isFocused;

    /// <summary>The control a screen's focus starts on when it opens: a dialog's safe button.</summary>
    public bool FocusFirst { get; set; }

    /// <summary>Enter, Space or the gamepad's A on the focused control: what a click would do.</summary>
    protected internal virtual void OnSubmit() { }

    /// <summary>Left or right while focused; a control that takes it (a slider) returns true and the focus stays.</summary>
    protected internal virtual bool OnSideways(int direction) => false;

    internal void SetHovered(bool value)
    {
        if (isHovered == value) return;
        isHovered = value;
        ApplyTint();
    }

    internal void SetFocused(bool focused, bool visible)
    {
        if (isFocused == focused && showsFocus == visible) return;
        isFocused = focused;
        showsFocus = focused && visible;
        ApplyTint();
    }

    protected internal override void Awake()
    {
        targetGraphic ??= GetComponent<Image>();
        ApplyTint();
    }

    protected internal override void OnDisable()
    {
        EndPress();
        SetHovered(false);
    }

    protected internal override void OnCopied(Component original)
    {
        // A copy made mid-press starts released, at the original's resting scale.
        if (isPressed) Owner.LocalScale = scaleBeforePress;
        isPressed = false;
        isHovered = isFocused = showsFocus = false;
        Owner.DrawOffset = Vector2.Zero;
        ApplyTint();
    }

    public virtual void OnPointerDown(PointerEventData eventData)
    {
        if (!interactable || isPressed) return;
        isPressed = true;
        scaleBeforePress = Owner.LocalScale;
        Owner.LocalScale = scaleBeforePress * PressScale;
        ApplyTint();
    }

    public virtual void OnPointerUp(PointerEventData eventData) => EndPress();

    void IPressDropped.OnPressDropped() => EndPress();

    private void EndPress()
    {
        if (!isPressed) return;
        isPressed = false;
        if (owner != null) Owner.LocalScale = scaleBeforePress;
        ApplyTint();
    }

    private void ApplyTint()
    {
        bool live = interactable && !isPressed;
        if (owner != null && !Owner.IsDestroyed)
            Owner.DrawOffset = live && isHovered ? new Vector2(0, HoverLift) : Vector2.Zero;
        if (targetGraphic == null) return;
        targetGraphic.Tint = !interactable ? disabledColor : isPressed ? pressedColor : normalColor;
        targetGraphic.Glow = live && (isHovered || showsFocus) ? HoverGlow : 0f;
        targetGraphic.Ring = interactable && showsFocus;
    }
}
