/*
 * Checks how the event system picks the object under a point and hands presses, drags and clicks
 * to handlers on it or above it. Tests lay boxes on the inherited canvas, hang probes on them and
 * compare the shared journal with the exact lines expected, order included. PointerDown,
 * PointerMove and PointerUp only queue input, which the next Frame delivers, so where a Frame call
 * stands decides what falls into one frame. Tap and Drag have delivered their whole gesture when
 * they return. Later tests break a gesture off by switching the system off, losing a release or
 * destroying the target.
 */
using System.Numerics;
using Glimtide.Engine.Hosting;
using Glimtide.Engine.Input;
using Glimtide.Engine.UI;
using static Glimtide.Engine.Tests.UI.UiFixture;

namespace Glimtide.Engine.Tests.UI;

public sealed class EventSystemTests : CanvasTest
{
    /// <summary>
    /// xUnit builds a new instance for each test case, so the journal starts empty; tests clear it
    /// just between their own stages.
    /// </summary>
    private readonly List<string> journal = new();

    /// <summary>
    /// Takes layout units with the origin at the canvas centre and converts them, because RaycastUI
    /// works in screen coordinates. Null means that nothing was hit.
    /// </summary>
    private SceneObject? HitAt(float x, float y) => host.Events.RaycastUI(host.LayoutToScreen(new Vector2(x, y)));

    /// <summary>
    /// Adds the probe and ties it to the shared journal. A type that matches neither case below
    /// comes back without one, so a new kind of probe needs its own case here.
    /// </summary>
    private T Probe<T>(SceneObject o) where T : Component, new()
    {
        var p = o.AddComponent<T>();
        switch (p)
        {
            case ClickProbe c: c.Journal = journal; break;
            case DragProbe d: d.Journal = journal; break;
        }
        return p;
    }

    // ---- hit test ----

    [Fact]
    public void The_topmost_target_is_the_one_drawn_last()
    {
        var under = Box(canvas, "under", 0, 0, 200, 200);
        var over = Box(canvas, "over", 50, 0, 200, 200);
        Box(under, "under-child", 0, 0, 50, 50);

        // The point lies inside all three boxes. "over" wins even against the deeper
        // "under-child", because a later sibling draws after the whole subtree of an earlier one.
        Assert.Same(over, HitAt(0, 0));
        Assert.Same(under, HitAt(-90, 0));            // only "under" reaches there

        under.SetAsLastSibling();                      // now "under" and its child are on top
        Assert.Equal("under-child", HitAt(0, 0)?.Name);
        // The child reaches 25 to each side, so 40 misses it and falls to "under", which now also
        // beats "over" there.
        Assert.Same(under, HitAt(40, 0));

        // Roots draw by sorting order, whatever their creation order.
        var popup = Canvas.Create(host, "Popup", sortingOrder: -1);
        // Created last and large enough to cover everything, yet order -1 keeps it beneath the
        // first canvas until the order is raised.
        var cover = Box(popup, "cover", 0, 0, 1080, 1920);
        Assert.Equal("under-child", HitAt(0, 0)?.Name);
        popup.SortingOrder = 10;
        Assert.Same(cover, HitAt(0, 0));
    }

    [Theory]
    [InlineData("raycast off")]
    [InlineData("graphic disabled")]
    [InlineData("object inactive")]
    [InlineData("parent inactive")]
    [InlineData("text only")]
    [InlineData("no graphic")]
    [InlineData("being destroyed")]
    public void Objects_that_are_not_hit_targets_let_the_pointer_through(string how)
    {
        var under = Box(canvas, "under", 0, 0, 200, 200);
        var holder = Box(canvas, "holder", 0, 0, 10, 10, image: false); // tiny, no graphic of its own
        var top = Box(holder, "top", 0, 0, 200, 200, image: how is not ("text only" or "no graphic"));
        // Proves that "top" does take the hit before the switch acts, so the final assert can't
        // pass for another reason. The two cases without an image start out letting the pointer
        // through.
        Assert.Same(how is "text only" or "no graphic" ? under : top, HitAt(0, 0));

        switch (how)
        {
            case "raycast off": top.GetComponent<Image>()!.RaycastTarget = false; break;
            case "graphic disabled": top.GetComponent<Image>()!.Enabled = false; break;
            case "object inactive": top.SetActive(false); break;
            case "parent inactive": holder.SetActive(false); break;
            case "text only": top.AddComponent<Text>().Value = "label"; break;
            case "no graphic": break;
            // No frame runs before the hit test, so the object still exists here; being marked for
            // destruction must already be enough to skip it.
            case "being destroyed": top.Destroy(); break;
        }
        Assert.Same(under, HitAt(0, 0));
    }

    [Fact]
    public void Rotation_and_scale_of_the_target_and_its_parents_count()
    {
        // A 400 x 40 bar turned upright, inside a parent scaled by two.
        var parent = Box(canvas, "parent", 0, 0, 10, 10, image: false);
        parent.SetScale(2);
        var bar = Box(parent, "bar", 0, 0, 400, 40);
        bar.LocalRotation = 90;

        // The turned bar reaches 200 x 2 = 400 up and down, but just 20 x 2 = 40 to each side.
        Assert.Same(bar, HitAt(0, 350));   // 175 local units up, turned and doubled
        Assert.Null(HitAt(350, 0));        // where it would lie unturned
        Assert.Null(HitAt(0, 450));        // beyond its doubled length
    }

    [Fact]
    public void A_mask_clips_hits_to_its_rectangle_for_every_descendant()
    {
        var viewport = Box(canvas, "viewport", 0, 0, 200, 200, image: false);
        viewport.AddComponent<RectMask>();
        var row = Box(viewport, "row", 0, 0, 10, 10, image: false);
        // The item spans 50 to 150 in height and the viewport ends at 100: 80 lies in both, 130 in
        // the item alone. The row between them shows that the mask reaches past direct children.
        var item = Box(row, "item", 0, 100, 100, 100);   // half inside the viewport, half below its top

        Assert.Same(item, HitAt(0, 80));
        Assert.Null(HitAt(0, 130));

        viewport.GetComponent<RectMask>()!.Enabled = false;
        Assert.Same(item, HitAt(0, 130));
    }

    // ---- delivery ----

    [Fact]
    public void Events_go_to_the_nearest_enabled_handler_up_the_chain()
    {
        var outer = Box(canvas, "outer", 0, 0, 300, 300);
        // Without an image this box can't be hit itself, so it hears events just because the
        // search climbs from the hit object.
        var middle = Box(outer, "middle", 0, 0, 200, 200, image: false);
        var inner = Box(middle, "inner", 0, 0, 100, 100);
        Probe<PressProbe>(outer);
        var middleProbe = Probe<PressProbe>(middle);

        host.Tap(inner);
        Assert.Equal(["down middle", "up middle over inner", "click middle"], journal);

        journal.Clear();
        middleProbe.Enabled = false;
        host.Tap(inner);
        Assert.Equal(["down outer", "up outer over inner", "click outer"], journal);

        // A click goes only to the object that took the press: here the outer down handler.
        journal.Clear();
        var outerProbe = outer.GetComponent<PressProbe>()!;
        // The press looks for a down handler first and finds the outer one, passing over the click
        // handler on "inner". On release the nearest click handler is "inner", which never took
        // the press, so nobody is clicked.
        Probe<ClickProbe>(inner);
        host.Tap(inner);
        Assert.Equal(["down outer", "up outer over inner"], journal);

        // Without any down handler, the click handler takes the press.
        journal.Clear();
        outerProbe.Enabled = false;
        host.Tap(inner);
        Assert.Equal(["click inner"], journal);
    }

    [Fact]
    public void A_drag_starts_past_the_threshold_and_its_release_reports_the_object_hit()
    {
        var piece = Box(canvas, "piece", 0, 0, 100, 100);
        Box(canvas, "board", 0, 400, 300, 300);
        Probe<GrabProbe>(piece);

        host.PointerDown(new Vector2(0, 0));
        host.Frame();
        Assert.True(host.Events.IsPointerDown);
        host.PointerMove(new Vector2(0, EventSystem.DefaultDragThreshold - 1));   // a wobble, not a drag
        host.Frame();
        Assert.Equal(["down piece"], journal);

        // This one move passes the threshold and yields both "begin" and the first "drag"; the
        // move to 400 yields the second. The board spans 250 to 550, so the release lands on it.
        host.PointerMove(new Vector2(0, 60));
        host.Frame();
        host.PointerMove(new Vector2(0, 400));     // over the board now
        host.Frame();
        host.PointerUp(new Vector2(0, 400));
        host.Frame();

        // The piece is dragged by itself, so the press is not cancelled, but it came up over the board: no click.
        Assert.Equal(["down piece", "begin piece", "drag piece", "drag piece", "up piece over board", "end piece click still on: True"], journal);
        Assert.False(host.Events.IsPointerDown);

        // Released back over itself, a self-dragged piece still clicks.
        journal.Clear();
        host.Drag(new Vector2(0, 0), new Vector2(40, 0), steps: 2);   // 20 and 40: both past the threshold
        Assert.Equal(["down piece", "begin piece", "drag piece", "drag piece", "up piece over piece", "click piece", "end piece click still on: True"], journal);
    }

    [Fact]
    public void A_drag_taken_by_a_parent_cancels_the_press_of_the_child()
    {
        var list = Box(canvas, "list", 0, 0, 400, 800);
        var row = Box(list, "row", 0, 0, 400, 100);
        Probe<DragProbe>(list);
        Probe<PressProbe>(row);

        // Two steps of 15. At the first, the row gets its "up" before the list begins, and its
        // press is over: the release at 30 is still on the row, yet no click follows. The first
        // drag reports the full 15, with no threshold taken off, and the end still names the row
        // as the place of the press.
        host.Drag(new Vector2(0, 0), new Vector2(0, 30), steps: 2);

        Assert.Equal(
            ["down row", "up row over row", "begin list", "drag list 15", "drag list 15", "end list pressed on row over row"],
            journal);
    }

    [Fact]
    public void A_switched_off_event_system_delivers_nothing_not_even_a_pending_release()
    {
        var button = Box(canvas, "button", 0, 0, 200, 200);
        Probe<GrabProbe>(button);

        host.Events.Enabled = false;
        host.Tap(button);
        host.Drag(button, new Vector2(0, 80));
        host.Wheel(Vector2.Zero, 1);
        host.Frame();
        Assert.Empty(journal);

        host.Events.Enabled = true;
        host.PointerDown(Vector2.Zero);
        host.Frame();
        host.Events.Enabled = false;
        // No frame has run since the switch: turning the system off drops the press at once.
        Assert.False(host.Events.IsPointerDown);
        host.Events.Enabled = true;                 // back on before the pointer comes up
        // A move of 50 would start a drag if the press were still remembered, and the release
        // would add an "up". Neither may appear after the system is back on.
        host.PointerMove(new Vector2(0, 50));
        host.PointerUp(new Vector2(0, 50));
        host.Frame();
        Assert.Equal(["down button"], journal);

        journal.Clear();
        host.Tap(button);
        Assert.Equal(["down button", "up button over button", "click button"], journal);
    }

    [Fact]
    public void A_handler_that_switches_input_off_stops_the_events_queued_behind_it()
    {
        var a = Box(canvas, "a", 0, 0, 100, 100);
        Probe<PressProbe>(a);
        // Sits on the same object as the probe, and both hear the press: one writes it down, the
        // other turns the system off while the release is still waiting.
        a.AddComponent<InputSwitch>().Events = host.Events;

        host.PointerDown(Vector2.Zero);
        host.PointerUp(Vector2.Zero);       // same frame, behind the press
        host.Frame();

        Assert.Equal(["down a"], journal);
        Assert.False(host.Events.IsPointerDown);
    }

    private sealed class InputSwitch : Component, IPointerDownHandler
    {
        /// <summary>
        /// Has to be set before the first press, since the handler uses it without a null check.
        /// </summary>
        public EventSystem Events = null!;

        public void OnPointerDown(PointerEventData d) => Events.Enabled = false;
    }

    [Fact]
    public void A_press_whose_release_was_lost_is_closed_without_a_click_by_the_next_press()
    {
        var a = Box(canvas, "a", 0, 0, 100, 100);
        Probe<PressProbe>(a);

        host.PointerDown(Vector2.Zero);
        host.Frame();
        // This second press first closes the old one with an "up" and no click, then starts
        // afresh, so just the last release clicks.
        host.PointerDown(Vector2.Zero);      // the window never told us the pointer came up
        host.PointerUp(Vector2.Zero);
        host.Frame();

        Assert.Equal(["down a", "up a over a", "down a", "up a over a", "click a"], journal);
    }

    [Fact]
    public void Objects_destroyed_mid_gesture_hear_nothing_more()
    {
        var button = Box(canvas, "button", -200, 0, 100, 100);
        Probe<PressProbe>(button);
        var list = Box(canvas, "list", 200, 0, 200, 400);
        Probe<DragProbe>(list);

        host.PointerDown(new Vector2(-200, 0));
        host.Frame();
        button.Destroy();                       // carried out at the end of the next frame, after input
        host.PointerUp(new Vector2(-200, 0));
        host.Frame();

        host.PointerDown(new Vector2(200, 0));
        host.PointerMove(new Vector2(200, 40));
        host.Frame();
        list.Destroy();
        // Carries out the destruction before the remaining input arrives. The button above covers
        // the other case, where the release comes while the object is still waiting to be
        // destroyed.
        host.Frame();
        host.PointerMove(new Vector2(200, 80));
        host.PointerUp(new Vector2(200, 80));
        host.Frame();

        Assert.Equal(["down button", "begin list", "drag list 40"], journal);
        Assert.False(host.Events.IsPointerDown);
    }

    [Fact]
    public void Hit_tests_and_pointer_moves_do_not_allocate()
    {
        var viewport = Box(canvas, "viewport", 0, 0, 600, 600);
        var scroll = viewport.AddComponent<ScrollContent>();
        var content = Box(viewport, "content", 0, 0, 600, 3000, image: false);
        scroll.Content = content;
        // Row centres run from 1450 down to -1450, which fills the 3000 high content with gaps of
        // 10.
        for (int i = 0; i < 30; i++) Box(content, "row" + i, 0, 1450 - i * 100, 600, 90).AddComponent<Button>();

        var inputs = new List<PointerInput>();
        var centre = host.LayoutToScreen(Vector2.Zero);
        inputs.Add(new PointerInput(PointerAction.Down, centre));
        for (int i = 1; i <= 20; i++) inputs.Add(new PointerInput(PointerAction.Move, centre + new Vector2(0, i * 5)));
        inputs.Add(new PointerInput(PointerAction.Up, centre + new Vector2(0, 100)));
        // The first pass may allocate for one-time work such as JIT compilation, so it runs
        // outside the measurement. Scrolling back to the top then gives the measured pass the same
        // start.
        host.Events.Process(inputs);       // warm up
        scroll.ScrollToTop();

        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < 50; i++) host.Events.RaycastUI(centre + new Vector2(0, i));
        host.Events.Process(inputs);
        // Read before the asserts, so that nothing they allocate is counted. The counter covers
        // this thread alone.
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        Assert.Equal(0, allocated);
        // Shows that the measured drag really scrolled; otherwise zero bytes could simply mean
        // that nothing happened.
        Assert.True(scroll.ScrollOffset > 0);
    }
}
