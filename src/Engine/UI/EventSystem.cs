using System.Numerics;
using Glimtide.Engine.Hosting;
using Glimtide.Engine.Input;

namespace Glimtide.Engine.UI;

/// <summary>
/// Delivers pointer events to the topmost hit-test target's nearest handler.
/// The hit test walks the tree in reverse draw order (roots by sorting order, each drawn
/// depth-first, parent before children), so the first target found is the one drawn on top.
/// One pointer, one gesture at a time: press, optional drag, release (with the object hit then).
/// </summary>
public sealed class EventSystem
{
    public const float DefaultDragThreshold = 10f;

    private readonly GameHost host;
    private readonly PointerEventData gesture = new();
    private readonly PointerEventData scroll = new();
    private bool enabled = true;
    private bool pressed;
    private Vector2 lastScreen;

    internal EventSystem(GameHost host) => this.host = host;

    /// <summary>
    /// Off: nothing is delivered. Switching off drops a press in progress: its release will not
    /// be delivered, even if the system is switched back on before the pointer comes up.
    /// </summary>
    public bool Enabled
    {
        get => enabled;
        set
        {
            if (enabled == value) return;
            enabled = value;
            if (!value) DropPress();
        }
    }

    /// <summary>Screen distance the pointer must move from the press before a drag starts.</summary>
    public float DragThreshold { get; set; } = DefaultDragThreshold;

    /// <summary>A press is in progress (from the pointer going down until it comes up or is dropped).</summary>
    public bool IsPointerDown => pressed;

    /// <summary>Where the pointer was last seen, pressed or not (screen pixels).</summary>
    public Vector2 PointerScreenPosition { get; private set; }

    /// <summary>The gesture in progress, or null when the pointer is up.</summary>
    public PointerEventData? CurrentGesture => pressed ? gesture : null;

    /// <summary>The topmost hit-test target under a screen point, or null.</summary>
    public SceneObject? RaycastUI(Vector2 screen)
    {
        var world = host.Camera.ScreenToWorld(screen);
        var roots = host.RootsInDrawOrder;
        for (int i = roots.Count - 1; i >= 0; i--)
        {
            var hit = TopmostUnder(roots[i], world);
            if (hit != null) return hit;
        }
        return null;
    }

    internal void Process(List<PointerInput> inputs)
    {
        for (int i = 0; i < inputs.Count && enabled; i++)
        {
            var input = inputs[i];
            PointerScreenPosition = input.ScreenPosition;
            switch (input.Action)
            {
                case PointerAction.Down: Press(input.ScreenPosition); break;
                case PointerAction.Move: Move(input.ScreenPosition); break;
                case PointerAction.Up: Release(input.ScreenPosition); break;
                case PointerAction.Wheel: Scroll(input.ScreenPosition, input.WheelDelta); break;
            }
        }
    }

    // ---- the gesture ----

    private void Press(Vector2 screen)
    {
        // A second press without a release (a lost pointer-up): close the old gesture, no click.
        if (pressed) CancelPress();

        var hit = RaycastUI(screen);
        var world = host.Camera.ScreenToWorld(screen);
        gesture.Clear();
        gesture.ScreenPosition = gesture.PressScreenPosition = screen;
        gesture.WorldPosition = gesture.PressWorldPosition = world;
        gesture.PressTarget = gesture.CurrentTarget = hit;
        gesture.EligibleForClick = true;
        pressed = true;
        lastScreen = screen;

        gesture.PointerDrag = NearestHandler<IDragHandler>(hit);
        var down = NearestHandler<IPointerDownHandler>(hit);
        if (down != null)
        {
            gesture.PointerPress = down;
            Deliver<IPointerDownHandler>(down, gesture, static (h, d) => h.OnPointerDown(d), "OnPointerDown");
        }
        else
        {
            // Clicks work without a down handler.
            gesture.PointerPress = NearestHandler<IPointerClickHandler>(hit);
        }
    }

    private void Move(Vector2 screen)
    {
        if (!pressed) return;
        UpdatePosition(screen);

        if (!gesture.Dragging)
        {
            var drag = gesture.PointerDrag;
            if (drag == null || !CanReceive(drag)) return;
            if (Vector2.Distance(screen, gesture.PressScreenPosition) <= DragThreshold) return;

            gesture.Dragging = true;
            if (drag != gesture.PointerPress)
            {
                // The gesture belongs to the drag now: the press is over and will not click.
                gesture.EligibleForClick = false;
                var press = gesture.PointerPress;
                gesture.PointerPress = null;
                Deliver<IPointerUpHandler>(press, gesture, static (h, d) => h.OnPointerUp(d), "OnPointerUp");
                if (!enabled) return;
            }
            Deliver<IBeginDragHandler>(drag, gesture, static (h, d) => h.OnBeginDrag(d), "OnBeginDrag");
            if (!enabled) return;
        }
        Deliver<IDragHandler>(gesture.PointerDrag, gesture, static (h, d) => h.OnDrag(d), "OnDrag");
    }

    private void Release(Vector2 screen)
    {
        if (!pressed) return;
        UpdatePosition(screen);
        pressed = false;

        var press = gesture.PointerPress;
        Deliver<IPointerUpHandler>(press, gesture, static (h, d) => h.OnPointerUp(d), "OnPointerUp");
        if (enabled && press != null && gesture.EligibleForClick &&
            NearestHandler<IPointerClickHandler>(gesture.CurrentTarget) == press)
        {
            Deliver<IPointerClickHandler>(press, gesture, static (h, d) => h.OnPointerClick(d), "OnPointerClick");
        }
        if (enabled && gesture.Dragging)
            Deliver<IEndDragHandler>(gesture.PointerDrag, gesture, static (h, d) => h.OnEndDrag(d), "OnEndDrag");

        // Hold no references to objects between gestures.
        gesture.Clear();
    }

    /// <summary>Closes a gesture without a click: the press handler hears its release, a drag its end.</summary>
    private void CancelPress()
    {
        pressed = false;
        gesture.EligibleForClick = false;
        Deliver<IPointerUpHandler>(gesture.PointerPress, gesture, static (h, d) => h.OnPointerUp(d), "OnPointerUp");
        if (gesture.Dragging)
            Deliver<IEndDragHandler>(gesture.PointerDrag, gesture, static (h, d) => h.OnEndDrag(d), "OnEndDrag");
        gesture.Clear();
    }

    private void DropPress()
    {
        if (!pressed) return;
        pressed = false;
        var press = gesture.PointerPress;
        gesture.Clear();
        if (press == null || press.IsDestroyed) return;
        var list = press.components;
        for (int i = 0; i < list.Count; i++)
        {
            if (list[i] is not IPressDropped h || list[i].IsDestroyed) continue;
            try { h.OnPressDropped(); }
            catch (Exception e) { host.ReportError(e, $"OnPressDropped of {list[i]}"); }
        }
    }

    private void UpdatePosition(Vector2 screen)
    {
        gesture.Delta = screen - lastScreen;
        lastScreen = screen;
        gesture.ScreenPosition = screen;
        gesture.WorldPosition = host.Camera.ScreenToWorld(screen);
        gesture.CurrentTarget = RaycastUI(screen);
    }

    private void Scroll(Vector2 screen, float wheelDelta)
    {
        var hit = RaycastUI(screen);
        var target = NearestHandler<IScrollHandler>(hit);
        if (target == null) return;
        scroll.Clear();
        scroll.ScreenPosition = scroll.PressScreenPosition = screen;
        scroll.WorldPosition = scroll.PressWorldPosition = host.Camera.ScreenToWorld(screen);
        scroll.PressTarget = scroll.CurrentTarget = hit;
        scroll.WheelDelta = wheelDelta;
        Deliver<IScrollHandler>(target, scroll, static (h, d) => h.OnScroll(d), "OnScroll");
        scroll.Clear();
    }

    // ---- handlers ----

    private static bool CanReceive(SceneObject o) => !o.IsDestroyed && !o.IsDestroying && o.ActiveInHierarchy;

    private static bool HasHandler<T>(SceneObject o) where T : class
    {
        var list = o.components;
        for (int i = 0; i < list.Count; i++)
            if (list[i] is T && list[i].IsActiveAndEnabled) return true;
        return false;
    }

    /// <summary>The hit object itself, or its nearest ancestor, with an enabled handler of T.</summary>
    private static SceneObject? NearestHandler<T>(SceneObject? from) where T : class
    {
        if (from == null || !CanReceive(from)) return null;
        for (var o = from; o != null; o = o.Parent)
            if (HasHandler<T>(o)) return o;
        return null;
    }

    private void Deliver<T>(SceneObject? target, PointerEventData data, Action<T, PointerEventData> call, string what)
        where T : class
    {
        if (target == null || !CanReceive(target)) return;
        data.Used = false;
        var list = target.components;
        int count = list.Count;
        for (int i = 0; i < count && i < list.Count; i++)
        {
            var c = list[i];
            if (c is not T handler || !c.IsActiveAndEnabled) continue;
            try { call(handler, data); }
            catch (Exception e) { host.ReportError(e, $"{what} of {c}"); }
            // A handler may have switched input off or destroyed its own object.
            if (data.Used || !enabled || !CanReceive(target)) break;
        }
    }

    // ---- hit test ----

    private static SceneObject? TopmostUnder(SceneObject o, Vector2 world)
    {
        if (!o.ActiveInHierarchy || o.IsDestroying || o.IsDestroyed) return null;

        int inside = -1; // unknown until needed
        if (HasEnabled<RectMask>(o))
        {
            if (!o.ContainsWorldPoint(world)) return null; // nothing of this subtree shows here
            inside = 1;
        }

        var children = o.children;
        for (int i = children.Count - 1; i >= 0; i--)
        {
            var hit = TopmostUnder(children[i], world);
            if (hit != null) return hit;
        }

        if (!IsRaycastTarget(o)) return null;
        if (inside < 0) inside = o.ContainsWorldPoint(world) ? 1 : 0;
        return inside == 1 ? o : null;
    }

    private static bool IsRaycastTarget(SceneObject o)
    {
        var list = o.components;
        for (int i = 0; i < list.Count; i++)
            if (list[i] is Graphic g && g.RaycastTarget && g.Enabled && !g.IsDestroyed) return true;
        return false;
    }

    private static bool HasEnabled<T>(SceneObject o) where T : Component
    {
        var list = o.components;
        for (int i = 0; i < list.Count; i++)
            if (list[i] is T && list[i].Enabled && !list[i].IsDestroyed) return true;
        return false;
    }
}
