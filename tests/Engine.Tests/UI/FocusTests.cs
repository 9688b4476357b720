/*
 * Drives buttons, toggles and sliders through the headless host and reads back their looks, the
 * hovered control and the focused one. One rule shapes the key sequences: while nothing is
 * focused, or after the pointer was used, the first key just shows the focus, and the next one
 * moves or presses. Many tests therefore send one key more than the moves they check. PressKey,
 * PressButton and Tap run their own frames, while PointerMove, PointerDown and the Queue calls
 * need a Frame to take effect. Reading order means top row first, then left to right.
 */
using System.Numerics;
using Glimtide.Engine.Hosting;
using Glimtide.Engine.Input;
using Glimtide.Engine.UI;
using static Glimtide.Engine.Tests.UI.UiFixture;

namespace Glimtide.Engine.Tests.UI;

/// <summary>Control states (hover, pressed, disabled, focused) and the focus the keys and gamepad move.</summary>
public sealed class FocusTests : CanvasTest
{

    /// <summary>
    /// With a list given, each press appends the button's name, so one list shared by several
    /// buttons records who was pressed and in what order.
    /// </summary>
    private Button MakeButton(string name, float x, float y, List<string>? clicks = null)
    {
        var button = Box(canvas, name, x, y, 200, 100).AddComponent<Button>();
        if (clicks != null) button.AddListener(() => clicks.Add(name));
        return button;
    }

    /// <summary>
    /// Takes the point from the control's owner, so pointer tests needn't repeat coordinates.
    /// </summary>
    private static Vector2 At(Button b) => HeadlessHost.LayoutPointOf(b.Owner);

    private string? FocusedName => host.Events.Focused?.Owner.Name;

    /// <summary>
    /// Gathers everything a state may change into one tuple, so a single assert also catches a
    /// leftover glow, ring or lift from the state before. The control must have a target graphic.
    /// </summary>
    private static (Color Tint, float Glow, bool Ring, float Lift) Looks(Selectable s)
    {
        var g = s.TargetGraphic!;
        return (g.Tint, g.Glow, g.Ring, s.Owner.DrawOffset.Y);
    }

    [Fact]
    public void Hover_lightens_and_lifts_pressing_darkens_and_disabling_greys_whatever_the_pointer_does()
    {
        var play = MakeButton("play", 0, 0);
        var rest = Looks(play);
        Assert.Equal((Color.White, 0f, false, 0f), rest);

        host.PointerMove(At(play));
        host.Frame();
        Assert.True(play.IsHovered);
        Assert.Equal((Color.White, Selectable.HoverGlow, false, Selectable.HoverLift), Looks(play));

        host.PointerDown(At(play));
        host.Frame();
        // Pressing replaces the hover look instead of adding to it: glow and lift fall back to
        // zero. The press also focuses the button, but the ring stays off because the pointer did
        // it.
        Assert.Equal((play.PressedColor, 0f, false, 0f), Looks(play));

        host.PointerUp(At(play));
        host.Frame();
        play.Interactable = false;
        // The pointer still rests on the button and no frame has run, so the disabled look must
        // apply at once and win over hover.
        Assert.Equal((play.DisabledColor, 0f, false, 0f), Looks(play));

        play.Interactable = true;
        host.PointerMove(new Vector2(0, 700)); // off the button
        host.Frame();
        Assert.False(play.IsHovered);
        Assert.Equal(rest, Looks(play));
        Assert.Null(host.Events.Hovered);
    }

    [Fact]
    public void A_dialog_opening_under_a_still_pointer_takes_the_hover_off_the_button_below_and_closing_gives_it_back()
    {
        var settings = MakeButton("settings", 0, 0);
        // Covers the whole canvas and, as a later sibling, lies above the button. It is a plain
        // box and no control, so while it is shown nothing at all is hovered.
        var dimmer = Box(canvas, "dimmer", 0, 0, 1080, 1920);
        dimmer.SetActive(false);
        host.PointerMove(At(settings));
        host.Frame();
        Assert.Same(settings, host.Events.Hovered);

        dimmer.SetActive(true);
        // No pointer input is sent here, so the hover has to be worked out again from what changed
        // in the scene.
        host.Frame();
        Assert.Null(host.Events.Hovered);
        Assert.Equal((0f, 0f), (settings.TargetGraphic!.Glow, settings.Owner.DrawOffset.Y));

        dimmer.SetActive(false);
        host.Frame();
        Assert.Same(settings, host.Events.Hovered);
    }

    [Theory]
    [InlineData("slides in")]
    [InlineData("turns its hit test on")]
    public void A_cover_that_slides_in_or_becomes_a_hit_target_under_a_still_pointer_takes_the_hover(string how)
    {
        var settings = MakeButton("settings", 0, 0);
        // When sliding, the cover starts at 700 to 1100 across, well clear of the button, which
        // ends at 100. In the other case it lies over the button from the start and lets the
        // pointer through.
        var cover = Box(canvas, "cover", how == "slides in" ? 900 : 0, 0, 400, 400);
        var image = cover.GetComponent<Image>()!;
        if (how != "slides in") image.RaycastTarget = false;
        host.PointerMove(At(settings));
        host.Frame();
        Assert.Same(settings, host.Events.Hovered);
        host.Frames(3); // still frames in between keep it

        if (how == "slides in") cover.AnchoredPosition = Vector2.Zero;
        else image.RaycastTarget = true;
        host.Frame();
        Assert.Null(host.Events.Hovered);
    }

    [Fact]
    public void A_control_under_a_dialog_is_neither_hovered_nor_reached_by_the_keys_and_the_dialog_opens_on_its_marked_button()
    {
        var below = MakeButton("below", 0, 300);
        var dimmer = Box(canvas, "dimmer", 0, 0, 1080, 1920);
        var quit = Box(dimmer, "quit", -200, -300, 200, 100).AddComponent<Button>();
        var stay = Box(dimmer, "stay", 200, -300, 200, 100).AddComponent<Button>();
        // "quit" comes first in reading order, so without this mark it would be the one to receive
        // the focus.
        stay.FocusFirst = true;

        host.PointerMove(At(below));
        host.Frame();
        Assert.Null(host.Events.Hovered);

        Assert.Equal(["quit", "stay"], host.Events.FocusableControls().Select(c => c.Owner.Name));
        host.PressKey(Key.Tab);
        Assert.Equal("stay", FocusedName);
        // "below" lies straight up from here in position, but the dimmer covers it, so the focus
        // has nowhere to go.
        for (int i = 0; i < 3; i++) host.PressKey(Key.Up);
        Assert.Equal("stay", FocusedName);
    }

    // Three rows: a b / c d / e (e a little right of centre).
    [Theory]
    [InlineData(new[] { Key.Right }, "a")] // the first key only puts the focus on the first control
    [InlineData(new[] { Key.Right, Key.Right }, "b")]
    [InlineData(new[] { Key.Right, Key.Down }, "c")]
    [InlineData(new[] { Key.Right, Key.Right, Key.Down, Key.Down }, "e")]
    [InlineData(new[] { Key.Right, Key.Left, Key.Up }, "a")] // nothing that way: the focus stays
    [InlineData(new[] { Key.Tab, Key.Tab, Key.Tab, Key.Tab, Key.Tab }, "e")]
    [InlineData(new[] { Key.Tab, Key.Tab, Key.Tab, Key.Tab, Key.Tab, Key.Tab }, "a")] // round again
    public void Arrows_go_to_the_nearest_control_that_way_and_Tab_goes_in_reading_order(Key[] keys, string focused)
    {
        MakeButton("a", -200, 300);
        MakeButton("b", 200, 300);
        MakeButton("c", -200, 0);
        MakeButton("d", 200, 0);
        MakeButton("e", 60, -300);
        // Right, Right, Down, Down runs a, b, d, e: the first key just shows "a", and from "d" the
        // single control of the last row is reached although it lies 140 to the left.
        foreach (var key in keys) host.PressKey(key);
        Assert.Equal(focused, FocusedName);
    }

    [Fact]
    public void Down_reaches_a_wide_control_right_under_the_focused_one_even_when_its_centre_lies_aside()
    {
        // The settings: each switch at the right end of its row, its volume slider under the row, wider and to the left.
        MakeButton("music", 250, 300);
        // Its centre is 250 to the side of "music" and 150 below, while "sound" is straight below
        // at 300. Comparing centres alone could favour "sound"; what counts is that this control
        // spans -350 to 350 and so lies under "music", which spans 150 to 350.
        Box(canvas, "musicVolume", 0, 150, 700, 60).AddComponent<Button>();
        MakeButton("sound", 250, 0);
        host.PressKey(Key.Tab);
        Assert.Equal("music", FocusedName);
        host.PressKey(Key.Down);
        Assert.Equal("musicVolume", FocusedName);
        host.PressKey(Key.Down);
        Assert.Equal("sound", FocusedName);
    }

    /// <summary>
    /// The photo choice: cards side by side, each a small redraw button at the top right of its
    /// photo and a wide play button under it. The album: a back button beside a date button a little
    /// higher, a photo far above.
    /// </summary>
    [Theory]
    [InlineData("play1", Key.Right, "play2")]   // not the redraw of the card below, nearer but not that way
    [InlineData("redraw3", Key.Right, "redraw4")] // not the play button above and to the right
    [InlineData("redraw1", Key.Left, "redraw1")] // nothing that way: not the play button under it
    [InlineData("redraw1", Key.Down, "play1")]
    [InlineData("back", Key.Up, "photo")]        // not the date button beside it, a little higher
    [InlineData("back", Key.Right, "date")]
    public void Arrows_take_a_control_in_line_before_a_nearer_one_off_to_the_side(string from, Key key, string to)
    {
        if (from.StartsWith("back", StringComparison.Ordinal))
        {
            Box(canvas, "photo", -326, 374, 300, 420).AddComponent<Button>();
            // Spans -785 to -645 in height and the date button -760 to -630. They share a row, so
            // the date counts as beside it and not above, though its centre is 20 higher; the
            // photo is over 1000 up.
            Box(canvas, "back", -250, -715, 440, 140).AddComponent<Button>();
            Box(canvas, "date", 160, -695, 130, 130).AddComponent<Button>();
        }
        else
        {
            Box(canvas, "redraw1", -70, 520, 100, 100).AddComponent<Button>();
            Box(canvas, "play1", -235, -15, 420, 130).AddComponent<Button>();
            Box(canvas, "play2", 235, -15, 420, 130).AddComponent<Button>();
            // From "play1" this centre is just 165 to the right, against 470 for "play2", but 185
            // lower. Its height range of -250 to -150 doesn't meet the -80 to 50 of "play1", so it
            // is out of line and loses.
            Box(canvas, "redraw3", -70, -200, 100, 100).AddComponent<Button>();
            Box(canvas, "redraw4", 400, -200, 100, 100).AddComponent<Button>();
        }
        // Uses up the key that merely shows the focus, so the key under test moves straight from
        // the control set next.
        host.PressKey(Key.Tab);
        // Single throws if the named control is missing or there twice, so a mistake in the layout
        // can't pass unnoticed.
        host.Events.SetFocus(host.Events.FocusableControls().Single(c => c.Owner.Name == from));
        host.PressKey(key);
        Assert.Equal(to, FocusedName);
    }

    [Fact]
    public void Shift_Tab_goes_back_round_the_reading_order()
    {
        MakeButton("a", -200, 300);
        MakeButton("b", 200, 300);
        MakeButton("c", 0, 0);
        host.PressKey(Key.Tab);
        // Shift is never released, so it is held for both Tabs below: from "a" the focus wraps to
        // "c", then goes back to "b".
        host.QueueKeyDown(Key.Shift);
        host.PressKey(Key.Tab);
        Assert.Equal("c", FocusedName);
        host.PressKey(Key.Tab);
        Assert.Equal("b", FocusedName);
    }

    [Fact]
    public void Enter_Space_and_A_press_the_focused_control_only_and_the_D_pad_moves_the_focus()
    {
        var clicks = new List<string>();
        MakeButton("left", -200, 0, clicks);
        MakeButton("right", 200, 0, clicks);
        var toggle = Box(canvas, "sound", 0, -300, 200, 100).AddComponent<Toggle>();

        host.PressKey(Key.Enter); // focuses "left", presses nothing
        host.PressKey(Key.Enter);
        host.PressButton(GamepadButton.DpadRight);
        host.PressKey(Key.Space);
        host.PressButton(GamepadButton.A);
        host.PressButton(GamepadButton.DpadDown);
        // By now the focus has gone left, right, sound. Space and A each pressed "right" once, and
        // this key turns the toggle on without adding to the clicks.
        host.PressKey(Key.Enter);

        Assert.Equal(["left", "right", "right"], clicks);
        Assert.True(toggle.IsOn);
        // Focus from the keys borrows the hover glow and adds the ring, with no pointer near.
        Assert.Equal((Color.White, Selectable.HoverGlow, true), (toggle.TargetGraphic!.Tint, toggle.TargetGraphic.Glow, toggle.TargetGraphic.Ring));
    }

    [Fact]
    public void A_disabled_control_is_skipped_and_keys_do_nothing_while_navigation_is_off()
    {
        var clicks = new List<string>();
        MakeButton("a", -200, 0, clicks);
        MakeButton("b", 0, 0, clicks).Interactable = false;
        MakeButton("c", 200, 0, clicks);

        host.PressKey(Key.Right);
        // Goes from "a" to "c", past the disabled "b" between them.
        host.PressKey(Key.Right);
        Assert.Equal("c", FocusedName);

        host.Events.KeyNavigation = false;
        host.PressKey(Key.Left);
        host.PressKey(Key.Enter);
        Assert.Equal("c", FocusedName);
        Assert.Empty(clicks);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_focused_control_that_goes_away_hands_the_ring_to_the_nearest_one_left(bool hidden)
    {
        // Save photo (pressed from the keys) hides itself, a picked card switches its button off:
        // the ring goes to a neighbour, not nowhere (nor stays on what is gone).
        var clicks = new List<string>();
        var save = MakeButton("save", -200, 0, clicks);
        // Runs after the listener that records the click, so "save" is in the list before the
        // button goes away. One case hides the whole object, the other disables just the control
        // and leaves its object active.
        save.AddListener(() =>
        {
            if (hidden) save.Owner.SetActive(false);
            else save.Enabled = false;
        });
        MakeButton("reveal", 200, 0, clicks);
        // About 632 from "save", against 400 for "reveal", so the nearest one left is "reveal".
        MakeButton("next", 0, -600, clicks);
        host.PressKey(Key.Enter);
        Assert.Equal("save", FocusedName);

        host.PressKey(Key.Enter);
        host.Frame();
        Assert.Equal("reveal", FocusedName);
        Assert.True(host.Events.Focused!.TargetGraphic!.Ring);
        Assert.False(save.TargetGraphic!.Ring);
        // The ring is already showing on "reveal", so this key presses at once and isn't spent on
        // showing the focus.
        host.PressKey(Key.Enter);
        Assert.Equal(["save", "reveal"], clicks);
    }

    [Fact]
    public void A_control_focused_by_the_pointer_that_hides_does_not_keep_the_focus()
    {
        // The reveal screen's close hides at a pick made with the mouse: the keys must not start from it.
        var close = MakeButton("close", 200, 300);
        MakeButton("card", 0, 0);
        host.Tap(close.Owner);
        Assert.Equal("close", FocusedName);

        close.Owner.SetActive(false);
        host.Frame();
        // The focus moves on without any key, so the next key starts from a control that is still
        // there.
        Assert.Equal("card", FocusedName);
        Assert.False(host.Events.Focused!.TargetGraphic!.Ring); // the pointer was used last: no ring
    }

    [Fact]
    public void The_pointer_hides_the_ring_and_the_next_key_shows_it_again_before_moving()
    {
        var a = MakeButton("a", -200, 0);
        var b = MakeButton("b", 200, 0);
        host.PressKey(Key.Right);
        Assert.True(a.TargetGraphic!.Ring);

        host.Tap(b.Owner);
        Assert.Equal("b", FocusedName); // a pressed control takes the focus, with no ring
        Assert.False(b.TargetGraphic!.Ring);

        // The tap hid the ring, so this key just brings it back on "b"; the next Left does the
        // moving.
        host.PressKey(Key.Left);
        Assert.Equal("b", FocusedName);
        Assert.True(b.TargetGraphic.Ring);
        host.PressKey(Key.Left);
        Assert.Equal("a", FocusedName);
        Assert.False(b.TargetGraphic.Ring);
    }

    [Fact]
    public void A_button_held_on_two_pads_or_by_stick_and_D_pad_goes_down_once_and_up_with_the_last()
    {
        var pad = host.Gamepad;
        // Two holds of one button. The first release leaves one, so it stays down without a new
        // press; the next release ends the last hold, and the press queued right behind it must
        // count as new although no frame saw the button up.
        host.QueueButtonDown(GamepadButton.DpadUp);
        host.QueueButtonDown(GamepadButton.DpadUp);
        host.Frame();
        Assert.True(pad.GetButtonDown(GamepadButton.DpadUp));
        host.QueueButtonUp(GamepadButton.DpadUp);
        host.Frame();
        Assert.True(pad.GetButton(GamepadButton.DpadUp));
        Assert.False(pad.GetButtonDown(GamepadButton.DpadUp));
        host.QueueButtonUp(GamepadButton.DpadUp);
        host.QueueButtonDown(GamepadButton.DpadUp); // released and pressed again inside one poll
        host.Frame();
        Assert.True(pad.GetButtonDown(GamepadButton.DpadUp));
    }

    [Fact]
    public void A_focused_slider_takes_left_and_right_and_up_and_down_still_move_the_focus()
    {
        var above = MakeButton("above", 0, 200);
        var slider = Box(canvas, "volume", 0, 0, 400, 40).AddComponent<Slider>();
        var below = MakeButton("below", 0, -200);
        slider.SetValueWithoutNotify(0.5f);
        host.Events.SetFocus(slider);
        host.PressKey(Key.Down); // the first key shows the focus where it is
        Assert.Equal("volume", FocusedName);

        host.PressKey(Key.Right);
        host.PressKey(Key.Right);
        host.PressKey(Key.Left);
        // Each key moves the value by 0.1: 0.5 + 0.1 + 0.1 - 0.1 = 0.6. Four decimals are compared
        // because float steps don't add up exactly.
        Assert.Equal(0.6f, slider.Value, 4);
        Assert.Equal("volume", FocusedName);

        host.PressKey(Key.Down);
        Assert.Equal("below", FocusedName);
        host.PressKey(Key.Up);
        // The first Up returns to the slider and the second leaves it, with the value untouched on
        // the way through.
        host.PressKey(Key.Up);
        Assert.Equal("above", FocusedName);
        Assert.Equal(0.6f, slider.Value, 4);
    }
}
