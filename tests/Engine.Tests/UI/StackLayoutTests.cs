/*
 * Checks where stacks, fitted rows and columns, and pinned objects put things, comparing positions
 * in canvas layout units with y pointing up. Tests build a small tree with Box, arrange it, and in
 * some cases hide or show children or resize the window before measuring again. Some measurements
 * come after a frame and others straight after the change, and that difference is part of what is
 * tested. Centre, Bounds and Near do the measuring and comparing.
 */
using System.Numerics;
using Glimtide.Engine.Hosting;
using Glimtide.Engine.UI;
using static Glimtide.Engine.Tests.UI.UiFixture;

namespace Glimtide.Engine.Tests.UI;

public sealed class StackLayoutTests : CanvasTest
{

    /// <summary>
    /// Goes from the local rectangle through world space to layout space, so the result doesn't
    /// depend on an object's pivot, anchors or parent.
    /// </summary>
    private static Vector2 Centre(SceneObject o) => Canvas.WorldToLayout(o.LocalToWorld(o.LocalRect.Center));

    // Children 100 and 200 long with 10 between, in an object 600 x 600 centred on the canvas.
    [Theory]
    [InlineData(StackDirection.LeftToRight, true, 0, -105, 0, 55, 0)]
    [InlineData(StackDirection.LeftToRight, false, 20, -230, 0, -70, 0)]
    [InlineData(StackDirection.RightToLeft, true, 0, 105, 0, -55, 0)]
    [InlineData(StackDirection.RightToLeft, false, 20, 230, 0, 70, 0)]
    [InlineData(StackDirection.TopToBottom, true, 0, 0, 105, 0, -55)]
    [InlineData(StackDirection.TopToBottom, false, 20, 0, 230, 0, 70)]
    public void Children_follow_one_another_from_the_start_edge_or_as_a_centred_group(StackDirection direction, bool centred, float padding,
        float firstX, float firstY, float secondX, float secondY)
    {
        var owner = Box(canvas, "stack", 0, 0, 600, 600, image: false);
        var stack = owner.AddStack(direction, 10, centred, padding);
        // The children start far off on both axes, so a stack that set only the axis it runs along
        // would fail on the other, where 0 is expected.
        var first = Box(owner, "first", 300, 300, 100, 100);
        var second = Box(owner, "second", -300, -300, 200, 200);
        stack.Arrange();

        // The length is 100 + 10 + 200, without the padding. Centred, the group starts at -155,
        // putting the centres at -105 and 55; from the left edge with 20 of padding it starts at
        // -280, giving -230 and -70.
        Assert.Equal(310, stack.Length);
        Near(new Vector2(firstX, firstY), Centre(first));
        Near(new Vector2(secondX, secondY), Centre(second));
    }

    [Fact]
    public void A_fitted_column_is_as_tall_as_its_children_and_keeps_its_foot_where_it_is_pinned_when_one_hides()
    {
        var card = Box(canvas, "card", 0, 0, 800, 1000, image: false);
        var column = card.Column("Buttons", Anchors.Bottom, new Vector2(0, 50), 700, 20);
        var buttons = Enumerable.Range(0, 3).Select(i => Box(column.Owner, "button" + i, 0, 0, 700, 150)).ToList();
        column.Arrange();

        Near(new Vector2(700, 3 * 150 + 2 * 20), column.Owner.Size);
        // The card's bottom is at -500 and the column's foot 50 above it; the last button's centre
        // is half its height, 75, higher. Each button further up adds 150 + 20 = 170.
        Near(new Vector2(0, -500 + 50 + 75), Centre(buttons[2]));
        Near(new Vector2(0, -500 + 50 + 2 * 170 + 75), Centre(buttons[0]));

        // The top one hidden: the column shrinks from the top, the others stay put.
        buttons[0].SetActive(false);
        // The size is read after a frame, which gives the column its chance to notice the hidden
        // child.
        host.Frame();
        Assert.Equal(2 * 150 + 20, column.Owner.Size.Y);
        Near(new Vector2(0, -500 + 50 + 75), Centre(buttons[2]));
        Near(new Vector2(0, -500 + 50 + 170 + 75), Centre(buttons[1]));
    }

    [Fact]
    public void A_child_swapped_for_another_in_a_shown_row_is_in_place_at_once_though_the_count_stays()
    {
        var row = canvas.Row("Row", Anchors.Centre, Vector2.Zero, 100, 20);
        var a = Box(row.Owner, "a", 0, 0, 100, 100);
        var b = Box(row.Owner, "b", 0, 0, 300, 100);
        b.SetActive(false);
        row.Arrange();
        host.Frame();
        Near(Vector2.Zero, Centre(a));

        // One child is shown before and after, so a row that watched only the number of shown
        // children would miss the swap and keep its width of 100.
        a.SetActive(false);
        b.SetActive(true);
        Near(Vector2.Zero, Centre(b));
        Assert.Equal(300, row.Owner.Size.X);
        host.Frame();
        Near(Vector2.Zero, Centre(b));
    }

    [Fact]
    public void A_row_changed_while_hidden_is_in_place_the_moment_it_shows_before_any_frame()
    {
        var screen = Box(canvas, "screen", 0, 0, 1000, 400, image: false);
        var row = screen.Row("Row", Anchors.Centre, Vector2.Zero, 100, 0);
        var a = Box(row.Owner, "a", 0, 0, 100, 100);
        var b = Box(row.Owner, "b", 0, 0, 100, 100);
        row.Arrange();
        screen.SetActive(false);
        host.Frame();

        a.SetActive(false);
        screen.SetActive(true);
        // Both children shown, b sat at 50 in a row 200 wide; alone it belongs at 0 in a row of
        // 100. No frame runs after the screen is shown, so the activation itself has to arrange
        // the row.
        Assert.Equal(Vector2.Zero, Centre(b));
        Assert.Equal(100, row.Owner.Size.X);
    }

    [Fact]
    public void A_band_across_the_top_and_what_is_pinned_to_its_corner_follow_a_wider_canvas()
    {
        var bar = new SceneObject("Bar", canvas).AcrossTop(200);
        var corner = new SceneObject("Corner", bar).Pin(Anchors.TopRight, new Vector2(-60, -40), new Vector2(120, 120));
        Near(new Rect(-540, 760, 1080, 200), Bounds(bar));
        // The corner object's own top right corner is pinned 60 left of and 40 below the bar's,
        // and half its size of 120 then leads to its centre at (420, 860).
        Near(new Vector2(540 - 60 - 60, 960 - 40 - 60), Centre(corner));

        host.SetWindowSize(1920, 1080);
        // The new width is read from the host rather than assumed; the unchanged 760 and 860 show
        // that the canvas keeps its height.
        float half = host.CanvasSize.X / 2;
        Near(new Rect(-half, 760, 2 * half, 200), Bounds(bar));
        Near(new Vector2(half - 120, 860), Centre(corner));
    }

    private static void Near(Vector2 expected, Vector2 actual) =>
        Assert.True(Vector2.Distance(expected, actual) < 0.01f, $"expected {expected}, got {actual}");

    /// <summary>
    /// Compares the lower left corner and the size separately, each within the 0.01 distance
    /// allowed for points.
    /// </summary>
    private static void Near(Rect expected, Rect actual)
    {
        Near(new Vector2(expected.X, expected.Y), new Vector2(actual.X, actual.Y));
        Near(new Vector2(expected.Width, expected.Height), new Vector2(actual.Width, actual.Height));
    }

    private static Rect Bounds(SceneObject o)
    {
        var r = o.LocalRect;
        // Two opposite corners are enough because the objects measured here are not rotated.
        var min = Canvas.WorldToLayout(o.LocalToWorld(new Vector2(r.X, r.Y)));
        var max = Canvas.WorldToLayout(o.LocalToWorld(new Vector2(r.X + r.Width, r.Y + r.Height)));
        return new Rect(min.X, min.Y, max.X - min.X, max.Y - min.Y);
    }
}
