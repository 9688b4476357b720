using System.Numerics;
using Glimtide.Engine.Hosting;
using Glimtide.Engine.Input;

namespace Glimtide.Engine.UI;

/// <summary>
/// Delivers pointer events to the topmost hit-test target's nearest handler.
/// The hit test walks the tree in reverse draw order (roots by sorting order, each drawn
/// depth-first, parent before children), so the first target found is the one drawn on top.
/// One pointer, one gesture at a time: press, optional drag, release (with the object hit then).
/// The control under the pointer is hovered; the keys and the gamepad move a focus among the
/// controls a click could reach now (those of the topmost screen) and press the focused one.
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
    private Selectable? hovered;
    private Selectable? focused;
    private bool focusVisible;
    private readonly List<Selectable> candidates = new();
    private bool pointerSeen;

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

    /// <summary>The control the pointer rests over, or null.</summary>
    public Selectable? Hovered => hovered is { IsActiveAndEnabled: true } ? hovered : null;

    /// <summary>The control the keys and the gamepad act on, or null.</summary>
    public Selectable? Focused => focused is { IsAlive: true } ? focused : null;

    /// <summary>The focus ring shows: the keys or the gamepad were used since the pointer last pressed.</summary>
    public bool FocusVisible => focusVisible;

    /// <summary>Off: the keys do not move the focus nor press (a level's keys use them for the piece carried).</summary>
    public bool KeyNavigation { get; set; } = true;

    /// <summary>The topmost hit-test target under a screen point, or null.</summary>
    public SceneObject? RaycastUI(Vector2 screen) => RaycastWorld(host.Camera.ScreenToWorld(screen));

    private SceneObject? RaycastWorld(Vector2 world)
    {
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
            pointerSeen = true;
            switch (input.Action)
            {
                case PointerAction.Down: Press(input.ScreenPosition); break;
                case PointerAction.Move: Move(input.ScreenPosition); break;
                case PointerAction.Up: Release(input.ScreenPosition); break;
                case PointerAction.Wheel: Scroll(input.ScreenPosition, input.WheelDelta); break;
            }
        }
    }

    // ---- hover and focus ----

    /// <summary>
    /// End of a frame, the one place the hover is worked out (one hit test a frame, however many
    /// pointer events came): what lies under a still pointer may have changed (a dialog opened over the
    /// hovered button, a card slid in under it), so the hover follows without the pointer moving.
    /// </summary>
    internal void RefreshHover()
    {
        if (!pointerSeen) return;
        // Under a still pointer nothing can have changed while the tree stood still: a still
        // screen costs no hit test a frame.
        var at = PointerScreenPosition;
        if (host.DrawVersion == hoverVersion && at == hoverAt && enabled == hoverEnabled && hovered is not { IsDestroyed: true })
            return;
        SetHovered(enabled ? NearestSelectable(RaycastUI(at)) : null);
        // Taken after the hover's own changes (a lift, a glow), which move nothing under the pointer.
        (hoverVersion, hoverAt, hoverEnabled) = (host.DrawVersion, at, enabled);
    }

    private long hoverVersion = -1;
    private Vector2 hoverAt;
    private bool hoverEnabled;

    private void SetHovered(Selectable? now)
    {
        if (hovered == now) return;
        if (hovered is { IsDestroyed: false }) hovered.SetHovered(false);
        hovered = now;
        now?.SetHovered(true);
    }

    /// <summary>Moves the focus to a control (null: nowhere); the ring shows if the keys were used last.</summary>
    public void SetFocus(Selectable? control)
    {
        if (control is { IsAlive: false }) control = null;
        if (focused == control) return;
        if (focused is { IsDestroyed: false }) focused.SetFocused(false, false);
        focused = control;
        control?.SetFocused(true, focusVisible);
        if (control != null) host.Log.Info("focus " + control.Owner.Name);
    }

    private void ShowFocus(bool visible)
    {
        if (focusVisible == visible) return;
        focusVisible = visible;
        if (focused is { IsDestroyed: false }) focused.SetFocused(true, visible);
    }

    /// <summary>The controls the keys can reach now, each once, in draw order.</summary>
    public IReadOnlyList<Selectable> FocusableControls()
    {
        candidates.Clear();
        var roots = host.RootsInDrawOrder;
        for (int i = 0; i < roots.Count; i++) CollectSelectables(roots[i]);
        // Only what a click on its centre would reach: nothing under a dialog, nor scrolled out of view.
        candidates.RemoveAll(c => NearestSelectable(RaycastWorld(CentreOf(c))) != c);
        return candidates;
    }

    private void CollectSelectables(SceneObject o)
    {
        if (!o.ActiveInHierarchy || o.IsDestroying || o.IsDestroyed || o.IsTemplate) return;
        var list = o.components;
        for (int i = 0; i < list.Count; i++)
            if (list[i] is Selectable { Interactable: true, IsActiveAndEnabled: true } s) candidates.Add(s);
        var children = o.children;
        for (int i = 0; i < children.Count; i++) CollectSelectables(children[i]);
    }

    private static Vector2 CentreOf(Selectable s) => s.Owner.LocalToWorld(s.Owner.LocalRect.Center);

    /// <summary>Where the control's rectangle starts and ends along an axis, in world units.</summary>
    private static (float Low, float High) ExtentAlong(Selectable s, Vector2 axis)
    {
        var r = s.Owner.LocalRect;
        float a = Vector2.Dot(s.Owner.LocalToWorld(new Vector2(r.X, r.Y)), axis);
        float b = Vector2.Dot(s.Owner.LocalToWorld(new Vector2(r.X + r.Width, r.Y + r.Height)), axis);
        return (MathF.Min(a, b), MathF.Max(a, b));
    }

    /// <summary>
    /// Step 4 of a frame, after the starts and before the updates: arrows, Tab (Shift+Tab back) and the D-pad move the
    /// focus; Enter, Space and A press the focused control. With nothing focusable focused yet, the
    /// first of these keys only puts the focus on the screen's first control.
    /// </summary>
    internal void Navigate(Keyboard keys, Gamepad pad)
    {
        // Hidden or switched off, whether or not the ring shows: the focus never stays on what cannot be pressed.
        if (KeyNavigation && focused is { IsAlive: true } gone && !gone.IsActiveAndEnabled)
            HandFocusOn(gone);
        if (!KeyNavigation || pressed || (!keys.AnyKeyDown && !pad.AnyButtonDown)) return;
        int dx = 0, dy = 0, tab = 0;
        if (keys.GetKeyDown(Key.Up) || pad.GetButtonDown(GamepadButton.DpadUp)) dy = 1;
        else if (keys.GetKeyDown(Key.Down) || pad.GetButtonDown(GamepadButton.DpadDown)) dy = -1;
        else if (keys.GetKeyDown(Key.Left) || pad.GetButtonDown(GamepadButton.DpadLeft)) dx = -1;
        else if (keys.GetKeyDown(Key.Right) || pad.GetButtonDown(GamepadButton.DpadRight)) dx = 1;
        else if (keys.GetKeyDown(Key.Tab)) tab = keys.GetKey(Key.Shift) ? -1 : 1;
        bool submit = keys.GetKeyDown(Key.Enter) || keys.GetKeyDown(Key.Space) || pad.GetButtonDown(GamepadButton.A);
        if (dx == 0 && dy == 0 && tab == 0 && !submit) return;

        var controls = FocusableControls();
        var current = Focused;
        if (current == null || !controls.Contains(current))
        {
            ShowFocus(true);
            SetFocus(FirstOf(controls));
            return;
        }
        if (submit)
        {
            ShowFocus(true);
            try { current.OnSubmit(); }
            catch (Exception e) { host.ReportError(e, $"OnSubmit of {current}"); }
            return;
        }
        if (!focusVisible)
        {
            // The first key after the pointer shows where the focus is before moving it.
            ShowFocus(true);
            return;
        }
        if (dx != 0)
        {
            bool taken = false;
            try { taken = current.OnSideways(dx); }
            catch (Exception e) { host.ReportError(e, $"OnSideways of {current}"); }
            if (taken) return;
        }
        if (tab == 0 && NearestHandler<INavigationHandler>(current.Owner) is { } holder)
        {
            bool taken = false;
            foreach (var handler in holder.components.OfType<INavigationHandler>())
            {
                try { taken = handler.OnNavigate(current, dx, dy); }
                catch (Exception e) { host.ReportError(e, $"OnNavigate of {holder}"); }
                if (taken) return;
            }
        }
        SetFocus(tab != 0 ? InReadingOrder(controls, current, tab) : Toward(controls, current, new Vector2(dx, dy)));
    }

    /// <summary>
    /// The ring was on a control that has just been hidden or switched off (a button that removes itself when pressed):
    /// it goes to the nearest control left, so the keys carry on from where they were.
    /// </summary>
    private void HandFocusOn(Selectable gone)
    {
        var from = CentreOf(gone);
        Selectable? nearest = null;
        float best = float.MaxValue;
        foreach (var c in FocusableControls())
        {
            float d = Vector2.DistanceSquared(CentreOf(c), from);
            if (d < best) { best = d; nearest = c; }
        }
        SetFocus(nearest); // none left: nowhere, and the next key starts again
    }

    /// <summary>The topmost control marked to take the focus first, else the first in reading order.</summary>
    private static Selectable? FirstOf(IReadOnlyList<Selectable> controls)
    {
        for (int i = controls.Count - 1; i >= 0; i--)
            if (controls[i].FocusFirst) return controls[i];
        Selectable? first = null;
        foreach (var c in controls)
            if (first == null || ReadsBefore(c, first)) first = c;
        return first;
    }

    // Rows are told apart by a quarter of a world unit: controls of one row rarely differ by more.
    private const float RowTolerance = 0.25f;

    private static bool ReadsBefore(Selectable a, Selectable b)
    {
        Vector2 pa = CentreOf(a), pb = CentreOf(b);
        if (MathF.Abs(pa.Y - pb.Y) > RowTolerance) return pa.Y > pb.Y;
        return pa.X < pb.X;
    }

    private static Selectable InReadingOrder(IReadOnlyList<Selectable> controls, Selectable current, int step)
    {
        // The next (or previous) after the current one in reading order, wrapping round.
        Selectable? best = null, wrap = null;
        foreach (var c in controls)
        {
            if (c == current) continue;
            bool after = step > 0 ? ReadsBefore(current, c) : ReadsBefore(c, current);
            if (after && (best == null || (step > 0 ? ReadsBefore(c, best) : ReadsBefore(best, c)))) best = c;
            if (!after && (wrap == null || (step > 0 ? ReadsBefore(c, wrap) : ReadsBefore(wrap, c)))) wrap = c;
        }
        return best ?? wrap ?? current;
    }

    /// <summary>
    /// The nearest control in the direction. First those in line, whose extent across the direction
    /// overlaps the current one's (a wide control straight below is in line though its centre is
    /// aside: a volume slider under its switch), nearest ahead; only with none in line, those within
    /// 45 degrees of the direction, a sideways step costing twice a straight one. Nothing there: the
    /// focus stays, rather than leaping to a control that lies another way.
    /// </summary>
    private static Selectable Toward(IReadOnlyList<Selectable> controls, Selectable current, Vector2 direction)
    {
        var from = CentreOf(current);
        var across = new Vector2(MathF.Abs(direction.Y), MathF.Abs(direction.X));
        var (fromLow, fromHigh) = ExtentAlong(current, across);
        Selectable? inLine = null, inCone = null;
        float bestAhead = float.MaxValue, bestScore = float.MaxValue;
        foreach (var c in controls)
        {
            if (c == current) continue;
            var v = CentreOf(c) - from;
            float ahead = Vector2.Dot(v, direction);
            if (ahead <= 0.01f) continue;
            var (low, high) = ExtentAlong(c, across);
            float aside = MathF.Max(0, MathF.Max(low - fromHigh, fromLow - high));
            if (aside == 0)
            {
                if (ahead < bestAhead) { bestAhead = ahead; inLine = c; }
                continue;
            }
            if (ahead < MathF.Abs(Vector2.Dot(v, across))) continue;
            float score = ahead + 2 * aside;
            if (score < bestScore) { bestScore = score; inCone = c; }
        }
        return inLine ?? inCone ?? current;
    }

    // ---- the gesture ----

    private void Press(Vector2 screen)
    {
        // A second press without a release (a lost pointer-up): close the old gesture, no click.
        if (pressed) CancelPress();

        var hit = RaycastUI(screen);
        // The pointer takes over: the ring goes, and a pressed control keeps the focus.
        ShowFocus(false);
        if (NearestSelectable(hit) is { } control) SetFocus(control);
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

    private static Selectable? NearestSelectable(SceneObject? from)
    {
        if (from == null || !CanReceive(from)) return null;
        for (var o = from; o != null; o = o.Parent)
        {
            var list = o.components;
            for (int i = 0; i < list.Count; i++)
                if (list[i] is Selectable s && s.IsActiveAndEnabled) return s;
        }
        return null;
    }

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

        int inside = -1; // unknown until needed (world matrices are cached on the objects)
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
