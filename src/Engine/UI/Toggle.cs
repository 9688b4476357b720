namespace Glimtide.Engine.UI;

/// <summary>
/// An on/off control: a click flips it, and its checkmark shows only while it is on. It may also
/// swap an icon: one shown while on, the other (say, crossed out) while off.
/// </summary>
public sealed class Toggle : Selectable, IPointerClickHandler
{
    private bool isOn;
    private Graphic? checkmark;
    private Graphic? onIcon;
    private Graphic? offIcon;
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

    /// <summary>The icon shown while the toggle is on, in place of <see cref="OffIcon"/>.</summary>
    public Graphic? OnIcon
    {
        get => onIcon;
        set
        {
            onIcon = value;
            ShowCheckmark();
        }
    }

    /// <summary>The icon shown while the toggle is off.</summary>
    public Graphic? OffIcon
    {
        get => offIcon;
        set
        {
            offIcon = value;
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
        Show(checkmark, isOn);
        Show(onIcon, isOn);
        Show(offIcon, !isOn);
    }

    private void Show(Graphic? mark, bool shown)
    {
        if (mark == null || mark.IsDestroyed || mark.owner == null) return;
        // A mark drawn on the toggle's own object is switched by itself, not by its object.
        if (mark.owner == owner) mark.Enabled = shown;
        else mark.Owner.SetActive(shown);
    }
}
