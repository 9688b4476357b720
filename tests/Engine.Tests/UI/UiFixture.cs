using System.Numerics;
using Glimtide.Engine.UI;

namespace Glimtide.Engine.Tests.UI;

internal static class UiFixture
{
    /// <summary>A child centred on its parent's centre at a layout offset, with an image unless told otherwise.</summary>
    public static SceneObject Box(SceneObject parent, string name, float x, float y, float w, float h, bool image = true)
    {
        var o = new SceneObject(name, parent).Place(new Vector2(0.5f, 0.5f), new Vector2(x, y), new Vector2(w, h));
        if (image) o.AddComponent<Image>();
        return o;
    }
}

/// <summary>Writes every pointer event it gets into a shared journal as "event owner".</summary>
internal class ClickProbe : Component, IPointerClickHandler
{
    public List<string> Journal = new();

    protected void Note(string what, PointerEventData d) => Journal.Add($"{what} {Name}");

    public void OnPointerClick(PointerEventData d) => Note("click", d);
}

internal class PressProbe : ClickProbe, IPointerDownHandler, IPointerUpHandler
{
    public void OnPointerDown(PointerEventData d) => Note("down", d);

    // The release names the object hit then, so tests see where the pointer came up.
    public void OnPointerUp(PointerEventData d) => Journal.Add($"up {Name} over {d.CurrentTarget?.Name ?? "nothing"}");
}

internal sealed class DragProbe : Component, IBeginDragHandler, IDragHandler, IEndDragHandler
{
    public List<string> Journal = new();

    public void OnBeginDrag(PointerEventData d) => Journal.Add($"begin {Name}");

    public void OnDrag(PointerEventData d) => Journal.Add($"drag {Name} {d.Delta.Y:0}");

    public void OnEndDrag(PointerEventData d) =>
        Journal.Add($"end {Name} pressed on {d.PressTarget?.Name} over {d.CurrentTarget?.Name ?? "nothing"}");
}

/// <summary>Every handler at once: a draggable thing that also presses and clicks.</summary>
internal sealed class GrabProbe : PressProbe, IBeginDragHandler, IDragHandler, IEndDragHandler, IScrollHandler
{
    public void OnScroll(PointerEventData d) => Journal.Add($"scroll {Name} {d.WheelDelta}");

    public void OnBeginDrag(PointerEventData d) => Note("begin", d);

    public void OnDrag(PointerEventData d) => Note("drag", d);

    public void OnEndDrag(PointerEventData d) => Journal.Add($"end {Name} click still on: {d.EligibleForClick}");
}
