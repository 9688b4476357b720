using System.Numerics;

namespace Glimtide.Engine.UI;

/// <summary>
/// A value from 0 to 1 along a horizontal track: a press puts it under the pointer and a drag
/// follows the pointer; focused, left and right step it by <see cref="StepSize"/>. The
/// fill shows the value, the handle sits on it.
/// </summary>
public sealed class Slider : Selectable, IBeginDragHandler, IDragHandler
{
    private float value;
    private Image? fill;
    private SceneObject? handle;
    private Action<float>? onValueChanged;

    public float StepSize = 0.1f;

    // Shrinking under the pointer would move the track away from it mid-drag.
    protected override float PressScale => 1f;

    /// <summary>Clamped to 0..1; a new value tells the listeners.</summary>
    public float Value
    {
        get => value;
        set
        {
            float clamped = Clamp(value);
            if (clamped == this.value) return;
            SetValueWithoutNotify(clamped);
            onValueChanged?.Invoke(clamped);
        }
    }

    /// <summary>A horizontally filled image whose fill amount is the value.</summary>
    public Image? Fill
    {
        get => fill;
        set
        {
            fill = value;
            ShowValue();
        }
    }

    /// <summary>Placed on the track (a child of the slider's object) at the value.</summary>
    public SceneObject? Handle
    {
        get => handle;
        set
        {
            handle = value;
            ShowValue();
        }
    }

    public void SetValueWithoutNotify(float newValue)
    {
        value = Clamp(newValue);
        ShowValue();
    }

    public void AddListener(Action<float> listener) => onValueChanged += listener;

    public void RemoveListener(Action<float> listener) => onValueChanged -= listener;

    /// <summary>One step up (positive) or down, landing on a whole step so repeated steps reach both ends exactly.</summary>
    public void Step(int direction)
    {
        if (!Interactable || direction == 0 || StepSize <= 0) return;
        float steps = MathF.Round(value / StepSize) + Math.Sign(direction);
        Value = steps * StepSize;
    }

    // Left and right set the value; up, down and Tab still move on.
    protected internal override bool OnSideways(int direction)
    {
        Step(direction);
        return true;
    }

    protected internal override void Awake()
    {
        base.Awake();
        ShowValue();
    }

    public override void OnPointerDown(PointerEventData eventData)
    {
        base.OnPointerDown(eventData);
        if (Interactable) Value = ValueAt(eventData.WorldPosition);
    }

    public void OnBeginDrag(PointerEventData eventData)
    {
        if (Interactable) Value = ValueAt(eventData.WorldPosition);
    }

    public void OnDrag(PointerEventData eventData)
    {
        if (Interactable) Value = ValueAt(eventData.WorldPosition);
    }

    /// <summary>The value under a world point: the share of the track's width left of it.</summary>
    public float ValueAt(Vector2 world)
    {
        var rect = Owner.LocalRect;
        if (rect.Width <= 0) return value;
        var local = Owner.WorldToLocal(world);
        return Clamp((local.X - rect.Min.X) / rect.Width);
    }

    private static float Clamp(float v) => float.IsNaN(v) ? 0f : Math.Clamp(v, 0f, 1f);

    private void ShowValue()
    {
        if (fill != null && !fill.IsDestroyed) fill.FillAmount = value;
        if (handle == null || handle.IsDestroyed || owner == null) return;
        // The handle is anchored at the track's left edge, so its position is the share of the width.
        handle.AnchorMin = handle.AnchorMax = new Vector2(0, 0.5f);
        handle.AnchoredPosition = new Vector2(value * Owner.Size.X, 0);
    }
}
