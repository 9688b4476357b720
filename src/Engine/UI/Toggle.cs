namespace Glimtide.Engine.UI;

/// <summary>An on/off control: a click flips it, and its checkmark shows only while it is on.</summary>
public sealed class Toggle : Selectable, IPointerClickHandler
{
    private bool isOn;
    private Graphic? checkmark;
    private Action<bool>? onValueChanged;

    /// <summary>Setting a new value tells the listeners.</summary>
    public bool IsOn
    {
        get => isOn;
        set
        {
            if (isOn == value) return;
            SetIsOnWithoutNotify(value);
            onValueChanged?.Invoke(value);
        }
    }

    /// <summary>Its object is active only while the toggle is on.</summary>
    public Graphic? Checkmark
    {
        get => checkmark;
        set
        {
            checkmark = value;
            ShowCheckmark();
        }
    }

    public void SetIsOnWithoutNotify(bool value)
    {
        isOn = value;
        ShowCheckmark();
    }

    public void AddListener(Action<bool> listener) => onValueChanged += listener;

    public void RemoveListener(Action<bool> listener) => onValueChanged -= listener;

    public void RemoveAllListeners() => onValueChanged = null;

    protected internal override void Awake()
    {
        base.Awake();
        ShowCheckmark();
    }

    public void OnPointerClick(PointerEventData eventData) => OnSubmit();

    protected internal override void OnSubmit()
    {
        if (Interactable) IsOn = !isOn;
    }

    private void ShowCheckmark()
    {
        if (checkmark == null || checkmark.IsDestroyed || checkmark.owner == null) return;
        // A checkmark drawn on the toggle's own object is switched by itself, not by its object.
        if (checkmark.owner == owner) checkmark.Enabled = isOn;
        else checkmark.Owner.SetActive(isOn);
    }
}
