namespace Glimtide.Engine.UI;

// A component implementing one of these receives that pointer event when its object is the
// nearest handler of it up the parent chain from the object hit.

public interface IPointerDownHandler
{
    void OnPointerDown(PointerEventData eventData);
}

public interface IPointerUpHandler
{
    void OnPointerUp(PointerEventData eventData);
}

public interface IPointerClickHandler
{
    void OnPointerClick(PointerEventData eventData);
}

public interface IBeginDragHandler
{
    void OnBeginDrag(PointerEventData eventData);
}

public interface IDragHandler
{
    void OnDrag(PointerEventData eventData);
}

public interface IEndDragHandler
{
    void OnEndDrag(PointerEventData eventData);
}

public interface IScrollHandler
{
    void OnScroll(PointerEventData eventData);
}

/// <summary>
/// Told when the event system drops a press without a release (it was switched off), so
/// pressed looks can be undone. Nothing else is delivered for a dropped press.
/// </summary>
internal interface IPressDropped
{
    void OnPressDropped();
}

/// <summary>
/// Takes an arrow key for a focused control inside it before the nearest-control rule does (a
/// scrolled grid whose next row is out of view); true when it moved the focus itself.
/// </summary>
public interface INavigationHandler
{
    bool OnNavigate(Selectable current, int dx, int dy);
}
