namespace Glimtide.Engine.UI;

/// <summary>A pressable control that calls its listeners when clicked while interactable.</summary>
public sealed class Button : Selectable, IPointerClickHandler
{
    // Delegates are not copied with the object; creation code adds listeners again.
    private Action? onClick;

    public void AddListener(Action listener) => onClick += listener;

    public void RemoveListener(Action listener) => onClick -= listener;

    public void RemoveAllListeners() => onClick = null;

    /// <summary>Clicks the button from code: the listeners run when it is interactable.</summary>
    public void Click()
    {
        if (!Interactable) return;
        onClick?.Invoke();
    }

    public void OnPointerClick(PointerEventData eventData) => Click();

    protected internal override void OnSubmit() => Click();
}
