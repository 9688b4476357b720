using System.Numerics;

namespace Glimtide.Engine.UI;

/// <summary>
/// A control the player presses: it tints its target graphic by state (normal, pressed,
/// disabled) and shrinks a little while held, for a pleasant feel.
/// </summary>
public abstract class Selectable : Component, IPointerDownHandler, IPointerUpHandler, IPressDropped
{
    public const float PressedScale = 0.95f;

    private bool interactable = true;
    private Graphic? targetGraphic;
    private Color normalColor = Color.White;
    private Color pressedColor = new(0.78f, 0.78f, 0.78f);
    private Color disabledColor = new(0.78f, 0.78f, 0.78f, 0.5f);
    private bool isPressed;
    private Vector2 scaleBeforePress;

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

    /// <summary>The pointer went down on this control and has not come up yet.</summary>
    public bool IsPressed => isPressed;

    protected internal override void Awake()
    {
        targetGraphic ??= GetComponent<Image>();
        ApplyTint();
    }

    protected internal override void OnDisable() => EndPress();

    protected internal override void OnCopied(Component original)
    {
        // A copy made mid-press starts released, at the original's resting scale.
        if (isPressed) Owner.LocalScale = scaleBeforePress;
        isPressed = false;
    }

    public virtual void OnPointerDown(PointerEventData eventData)
    {
        if (!interactable || isPressed) return;
        isPressed = true;
        scaleBeforePress = Owner.LocalScale;
        Owner.LocalScale = scaleBeforePress * PressedScale;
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
        if (targetGraphic == null) return;
        targetGraphic.Tint = !interactable ? disabledColor : isPressed ? pressedColor : normalColor;
    }
}
