/*
 * Drives a ScrollContent through the headless host with drags, wheel turns, flicks and taps, and
 * checks where its content ends up, what is clipped and what is told to listeners. MakeList builds
 * a 400-high viewport over rows 100 apart; a test then sends input, runs frames and reads the
 * offset, the normalized position or the object hit. With ten rows the content is 1000 high, so
 * the offset runs from 0 at the top to 600 at the bottom. Inertia is off unless asked for, which
 * lets the other tests expect exact offsets.
 */
using System.Numerics;
using Glimtide.Engine.Hosting;
using Glimtide.Engine.UI;
using static Glimtide.Engine.Tests.UI.UiFixture;

namespace Glimtide.Engine.Tests.UI;

public sealed class ScrollContentTests : CanvasTest
{

    /// <summary>A 400 x 400 viewport at the canvas centre over content of rows 100 high.</summary>
    private ScrollContent MakeList(int rows, bool inertia = false)
    {
        var viewport = Box(canvas, "viewport", 0, 0, 400, 400, image: false);
        var content = Box(viewport, "content", 0, 0, 400, rows * 100, image: false);
        // Row centres are measured from the content's centre: with ten rows, row 0 is at 450 and
        // row 9 at -450. Scrolled to the top, row i then lies at 150 - 100 * i on the canvas, the
        // number the hit tests below rely on.
        for (int i = 0; i < rows; i++) Box(content, "row" + i, 0, rows * 50 - 50 - i * 100, 400, 90);
        var scroll = viewport.AddComponent<ScrollContent>();
        scroll.Content = content;
        scroll.Inertia = inertia;
        return scroll;
    }

    [Fact]
    public void A_scroll_view_built_under_a_hidden_screen_starts_clipping_when_the_screen_is_shown()
    {
        var screen = Box(canvas, "screen", 0, 0, 1080, 1920, image: false);
        screen.SetActive(false);
        // The viewport is made without an image, so the Image and RectMask found at the end can
        // only come from the ScrollContent's own start.
        var viewport = Box(screen, "viewport", 0, 0, 400, 400, image: false);
        var content = Box(viewport, "content", 0, 0, 400, 1000, image: false);
        viewport.AddComponent<ScrollContent>().Content = content;

        // Its creation adds the mask and the hit target to its own object while the screen activates.
        screen.SetActive(true);
        host.Frame();

        Assert.NotNull(viewport.GetComponent<RectMask>());
        Assert.NotNull(viewport.GetComponent<Image>());
    }

    /// <summary>
    /// The finger's upward travel becomes the offset, held to 0..600: 150 passes unchanged, 900
    /// stops at the bottom, and -100 pulls against the top and stays at 0.
    /// </summary>
    [Theory]
    [InlineData(150, 150)]
    [InlineData(900, 600)]      // ten rows in a four-row viewport: 600 to scroll
    [InlineData(-100, 0)]
    public void Dragging_moves_the_content_with_the_finger_within_its_range(float fingerUp, float offset)
    {
        var scroll = MakeList(rows: 10);

        host.Drag(new Vector2(0, 0), new Vector2(0, fingerUp));

        Assert.Equal(offset, scroll.ScrollOffset, 3);
        // The content's anchored Y equals the offset, so 0 there means its top is level with the
        // viewport's top.
        Assert.Equal(offset, scroll.Content!.AnchoredPosition.Y, 3);
    }

    [Fact]
    public void The_wheel_scrolls_by_steps_over_the_viewport_only()
    {
        var scroll = MakeList(rows: 10);
        var told = new List<float>();
        scroll.OnScrolled += told.Add;

        host.Wheel(Vector2.Zero, -1);          // towards the user: further down the list
        host.Frame();
        Assert.Equal(scroll.WheelStep, scroll.ScrollOffset);
        host.Wheel(new Vector2(0, 500), -1);   // outside the viewport
        host.Wheel(Vector2.Zero, -10);
        host.Frame();
        Assert.Equal(600, scroll.ScrollOffset);
        host.Wheel(Vector2.Zero, 2);
        host.Frame();
        Assert.Equal(600 - 2 * scroll.WheelStep, scroll.ScrollOffset);

        // Listeners get 1 - offset / 600 after each of the three moves: offsets of 120, 600 and
        // 360 give 0.8, 0 and 0.4, so a wheel step is 120.
        Assert.Equal([0.8f, 0f, 0.4f], told.Select(v => MathF.Round(v, 3)));
    }

    [Fact]
    public void Normalized_position_maps_top_to_one_and_bottom_to_zero()
    {
        var scroll = MakeList(rows: 10);

        scroll.VerticalNormalizedPosition = 0;
        Assert.Equal(600, scroll.ScrollOffset, 3);
        scroll.VerticalNormalizedPosition = 0.75f;
        Assert.Equal(150, scroll.ScrollOffset, 3);
        Assert.Equal(0.75f, scroll.VerticalNormalizedPosition, 3);
        scroll.ScrollToTop();
        Assert.Equal(0, scroll.ScrollOffset);
        Assert.Equal(1, scroll.VerticalNormalizedPosition);
    }

    [Fact]
    public void Content_that_shrinks_or_is_shorter_than_the_viewport_is_kept_in_view()
    {
        var scroll = MakeList(rows: 10);
        scroll.VerticalNormalizedPosition = 0;

        // The range falls from 600 to 500 - 400 = 100 while the offset is still 600; the next
        // frame has to pull it back.
        scroll.Content!.Size = new Vector2(400, 500);   // the owner removed rows
        host.Frame();
        Assert.Equal(100, scroll.ScrollOffset, 3);

        // Content shorter than the viewport leaves nothing to scroll, so drags and wheel turns do
        // nothing and the position must read 1, the top, although the range to divide by is gone.
        scroll.Content.Size = new Vector2(400, 300);
        host.Frame();
        Assert.Equal(0, scroll.ScrollOffset);
        host.Drag(Vector2.Zero, new Vector2(0, 200));
        host.Wheel(Vector2.Zero, -3);
        host.Frame();
        Assert.Equal(0, scroll.ScrollOffset);
        Assert.Equal(1, scroll.VerticalNormalizedPosition);
    }

    [Fact]
    public void A_flick_glides_on_and_comes_to_rest_but_a_held_release_does_not()
    {
        // A hundred rows give a range of 9600, leaving the glide plenty of room after a drag of
        // 200.
        var scroll = MakeList(rows: 100, inertia: true);

        host.Drag(Vector2.Zero, new Vector2(0, 200), steps: 4);
        float released = scroll.ScrollOffset;
        host.Advance(0.1);
        Assert.True(scroll.ScrollOffset > released + 20, $"glided from {released} to {scroll.ScrollOffset}");
        host.Advance(1.0);
        Assert.Equal(0, scroll.Velocity);
        float rest = scroll.ScrollOffset;
        host.Advance(0.5);
        Assert.Equal(rest, scroll.ScrollOffset);

        // Moved, held still, then let go: no glide.
        host.PointerDown(Vector2.Zero);
        host.Frame();
        host.PointerMove(new Vector2(0, 100));
        host.Frame();
        // The still frames between the last move and the release let the measured speed die away,
        // so the list stays where the finger left it, 100 past its former rest.
        host.Frames(30);
        host.PointerUp(new Vector2(0, 100));
        host.Frame();
        float held = scroll.ScrollOffset;
        host.Advance(0.5);
        Assert.Equal(held, scroll.ScrollOffset);
        Assert.Equal(rest + 100, held, 3);
    }

    [Fact]
    public void Rows_scrolled_out_of_the_viewport_are_not_hit()
    {
        var scroll = MakeList(rows: 10);
        // Row 4 is centred at 150 - 400 = -250, while the viewport ends at -200.
        var screen = host.LayoutToScreen(new Vector2(0, -250));   // below the viewport, where row 4 is
        Assert.Null(host.Events.RaycastUI(screen));

        scroll.VerticalNormalizedPosition = 0;
        // At offset 600, row 9 has moved up from -750 to -150, inside the viewport.
        Assert.Equal("row9", host.Events.RaycastUI(host.LayoutToScreen(new Vector2(0, -150)))?.Name);
    }

    [Fact]
    public void A_button_in_the_list_clicks_on_a_tap_but_not_when_the_gesture_becomes_a_drag()
    {
        var scroll = MakeList(rows: 10);
        var row = scroll.Content!.Find("row1")!;
        var button = row.AddComponent<Button>();
        int clicks = 0;
        button.AddListener(() => clicks++);

        host.Tap(new Vector2(0, 50));
        Assert.Equal(1, clicks);

        // The press starts on row1, but 60 units of travel hand the gesture to the list: the click
        // count stays at 1, the whole 60 reaches the offset, and the button drops its pressed
        // state and scale.
        host.Drag(new Vector2(0, 50), new Vector2(0, 110), steps: 3);
        Assert.Equal(1, clicks);
        Assert.Equal(60, scroll.ScrollOffset, 3);
        Assert.False(button.IsPressed);
        Assert.Equal(Vector2.One, row.LocalScale);
    }
}
