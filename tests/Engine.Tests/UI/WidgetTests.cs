/*
 * Checks the button, toggle and slider by real pointer input from the headless host and by direct
 * calls, looking at their state, their visuals and what their listeners hear. Make helpers build
 * each widget at the canvas centre by default, so a press at zero lands on it. A test adds
 * listeners that record into a list or counter, acts, and compares the record at the end, so
 * missing, extra and misordered notifications all show. Pointer downs and moves are followed by a
 * frame before their effect is read.
 */
using System.Numerics;
using Glimtide.Engine.Hosting;
using Glimtide.Engine.UI;
using static Glimtide.Engine.Tests.UI.UiFixture;

namespace Glimtide.Engine.Tests.UI;

public sealed class WidgetTests : CanvasTest
{

    private Button MakeButton(string name, float x = 0, float y = 0)
    {
        var o = Box(canvas, name, x, y, 200, 100);
        return o.AddComponent<Button>();
    }

    // ---- button ----

    [Theory]
    [InlineData(true, 2)]
    [InlineData(false, 0)]
    public void A_button_clicks_only_while_interactable(bool interactable, int expectedClicks)
    {
        // Two routes are tried, a tap through the event system and a direct Click call, hence 2
        // clicks when interactable; both must be refused otherwise.
        var button = MakeButton("play");
        int clicks = 0;
        button.AddListener(() => clicks++);
        button.Interactable = interactable;

        host.Tap(button.Owner);
        button.Click();

        Assert.Equal(expectedClicks, clicks);
    }

    [Fact]
    public void Removed_listeners_are_not_called()
    {
        var button = MakeButton("play");
        var heard = new List<string>();
        Action a = () => heard.Add("a"), b = () => heard.Add("b");
        button.AddListener(a);
        button.AddListener(b);

        button.RemoveListener(a);
        button.Click();
        button.RemoveAllListeners();
        button.Click();

        // The first click reaches only b, as a is already removed, and the second reaches nobody.
        Assert.Equal(["b"], heard);
    }

    [Fact]
    public void A_button_looks_pressed_while_held_and_recovers_however_the_press_ends()
    {
        var button = MakeButton("play");
        // A scale other than 1 shows that the press multiplies the object's own scale, and that
        // recovery returns to 1.2 rather than to 1.
        button.Owner.SetScale(1.2f);
        var image = button.Owner.GetComponent<Image>()!;
        // No graphic was assigned, so the button must have taken the Image on its own object.
        Assert.Same(image, button.TargetGraphic);
        Assert.Equal(button.NormalColor, image.Tint);

        host.PointerDown(Vector2.Zero);
        host.Frame();
        Assert.True(button.IsPressed);
        Assert.Equal(button.PressedColor, image.Tint);
        Assert.Equal(1.2f * Selectable.PressedScale, button.Owner.LocalScale.X, 5);

        host.PointerMove(new Vector2(400, 0));     // slide off and let go elsewhere
        host.PointerUp(new Vector2(400, 0));
        host.Frame();
        Assert.Equal(button.NormalColor, image.Tint);
        Assert.Equal(new Vector2(1.2f), button.Owner.LocalScale);

        // Input switched off mid-press: no release arrives, the look still recovers.
        host.PointerDown(Vector2.Zero);
        host.Frame();
        // No frame runs before the next checks: turning events off has to end the press at once.
        host.Events.Enabled = false;
        Assert.False(button.IsPressed);
        Assert.Equal(new Vector2(1.2f), button.Owner.LocalScale);
        host.Events.Enabled = true;

        button.Interactable = false;
        Assert.Equal(button.DisabledColor, image.Tint);
        // A press on a disabled button must change neither tint nor scale.
        host.PointerDown(Vector2.Zero);
        host.Frame();
        Assert.Equal(button.DisabledColor, image.Tint);
        Assert.Equal(new Vector2(1.2f), button.Owner.LocalScale);
    }

    // ---- toggle ----

    private Toggle MakeToggle()
    {
        var o = Box(canvas, "sound", 0, 0, 120, 120);
        var check = Box(o, "check", 0, 0, 80, 80);
        // The checkmark is assigned within the same batch as the component is added, and the batch
        // closes before the caller receives the toggle.
        using (host.BeginBatch())
        {
            var toggle = o.AddComponent<Toggle>();
            toggle.Checkmark = check.GetComponent<Image>();
            return toggle;
        }
    }

    [Fact]
    public void A_toggle_tells_its_listeners_only_of_real_changes()
    {
        var toggle = MakeToggle();
        var heard = new List<string>();
        Action<bool> first = v => heard.Add($"first {v}"), second = v => heard.Add($"second {v}");
        toggle.AddListener(first);
        toggle.AddListener(second);

        toggle.IsOn = true;
        toggle.IsOn = true;                    // no change, no word
        toggle.RemoveListener(first);
        toggle.SetIsOnWithoutNotify(false);    // quiet, but the checkmark follows
        Assert.False(toggle.Checkmark!.Owner.ActiveSelf);
        toggle.IsOn = true;
        toggle.RemoveAllListeners();
        toggle.IsOn = false;

        // The first change reaches both listeners in the order they were added. After first is
        // removed, the quiet change to off is not heard, but it makes the next switch to on a real
        // change for second. The last change has no listeners left.
        Assert.Equal(["first True", "second True", "second True"], heard);
    }

    [Fact]
    public void A_click_flips_the_toggle_and_its_checkmark_shows_only_while_on()
    {
        var toggle = MakeToggle();
        var check = toggle.Checkmark!.Owner;
        var heard = new List<bool>();
        toggle.AddListener(heard.Add);
        Assert.False(check.ActiveSelf);        // set up off

        host.Tap(toggle.Owner);
        Assert.True(toggle.IsOn);
        Assert.True(check.ActiveSelf);
        host.Tap(toggle.Owner);                // the press lands on the checkmark and bubbles up
        Assert.False(toggle.IsOn);
        Assert.False(check.ActiveSelf);

        toggle.Interactable = false;
        // The disabled toggle ignores the tap, so the record still holds just the two earlier
        // flips.
        host.Tap(toggle.Owner);
        Assert.False(toggle.IsOn);
        Assert.Equal(toggle.DisabledColor, toggle.TargetGraphic!.Tint);
        Assert.Equal([true, false], heard);
    }

    [Fact]
    public void A_toggle_swaps_its_icons_with_its_state_even_when_set_quietly()
    {
        var toggle = MakeToggle();
        // The icons sit on the canvas at x = -200, outside the toggle's 120-wide box, so the tap
        // on the toggle doesn't land on them.
        var on = Box(canvas, "music", -200, 0, 60, 60).GetComponent<Image>()!;
        var off = Box(canvas, "music-off", -200, 0, 60, 60).GetComponent<Image>()!;
        toggle.OnIcon = on;
        toggle.OffIcon = off;
        // No frame has run since the icons were assigned, so assigning them must already apply the
        // current state.
        Assert.Equal((false, true), (on.Owner.ActiveSelf, off.Owner.ActiveSelf)); // set up off

        host.Tap(toggle.Owner);
        Assert.Equal((true, false), (on.Owner.ActiveSelf, off.Owner.ActiveSelf));
        // The quiet setter skips listeners, but the icons have to swap all the same.
        toggle.SetIsOnWithoutNotify(false);
        Assert.Equal((false, true), (on.Owner.ActiveSelf, off.Owner.ActiveSelf));
    }

    // ---- slider ----

    /// <summary>A 400-unit track centred on the canvas, with a fill and a handle.</summary>
    private Slider MakeSlider()
    {
        var track = Box(canvas, "volume", 0, 0, 400, 40);
        var fill = Box(track, "fill", 0, 0, 400, 30).GetComponent<Image>()!;
        var handle = Box(track, "handle", 0, 0, 50, 50);
        using (host.BeginBatch())
        {
            var slider = track.AddComponent<Slider>();
            slider.Fill = fill;
            slider.Handle = handle;
            return slider;
        }
    }

    /// <summary>
    /// The track spans -200 to 200, so the value is (x + 200) / 400: 150 gives 0.875 and 196 gives
    /// 0.99. A press is not rounded to the steps that Step uses.
    /// </summary>
    [Theory]
    [InlineData(-200f, 0f)]
    [InlineData(-100f, 0.25f)]
    [InlineData(0f, 0.5f)]
    [InlineData(150f, 0.875f)]
    [InlineData(196f, 0.99f)]
    public void A_press_on_the_track_sets_the_value_under_the_pointer(float x, float expected)
    {
        var slider = MakeSlider();
        var heard = new List<float>();
        slider.AddListener(heard.Add);

        host.Tap(new Vector2(x, 0));

        Assert.Equal(expected, slider.Value, 3);
        Assert.Equal(expected, slider.Fill!.FillAmount, 3);
        // The handle sits on the value: at the pointer.
        Assert.Equal(x, HeadlessHost.LayoutPointOf(slider.Handle!).X, 1);
        // The slider starts at 0, so a press at the left end changes nothing and no listener is
        // called.
        Assert.Equal(expected == 0f ? [] : new[] { expected }, heard.Select(v => MathF.Round(v, 3)));
    }

    [Fact]
    public void A_drag_follows_the_pointer_past_the_ends_and_the_track_keeps_still()
    {
        var slider = MakeSlider();
        var seen = new List<float>();
        slider.AddListener(seen.Add);

        host.PointerDown(new Vector2(-100, 0));
        host.Frame();
        // A track that shrank when pressed would shift the mapping from pointer to value during
        // the drag.
        Assert.Equal(Vector2.One, slider.Owner.LocalScale); // no press shrink under the pointer
        foreach (float x in new[] { 20f, 120f, 600f })
        {
            host.PointerMove(new Vector2(x, 0));
            host.Frame();
        }
        Assert.Equal(1f, slider.Value);
        // The pointer leaves the track on both sides, yet the drag goes on: 600 is held to 1 and
        // -900 to 0.
        host.PointerMove(new Vector2(-900, 30));
        host.Frame();
        host.PointerUp(new Vector2(-900, 30));
        host.Frame();

        Assert.Equal(0f, slider.Value);
        // The press alone already sets (-100 + 200) / 400 = 0.25, before any move.
        Assert.Equal(0.25f, seen[0], 3);
        Assert.Equal(1f, seen[^2]);
        Assert.Equal(0f, seen[^1]);
        Assert.All(seen.Zip(seen.Skip(1)), pair => Assert.NotEqual(pair.First, pair.Second)); // only changes are told
    }

    [Fact]
    public void Steps_land_on_whole_steps_and_stop_at_the_ends()
    {
        var slider = MakeSlider();
        slider.SetValueWithoutNotify(0.55f);

        slider.Step(+1);
        Assert.Equal(0.7f, slider.Value, 4); // 0.55 rounds to 0.6, one up
        // Twenty steps of 0.1 are more than the range holds, so the surplus ones must leave the
        // value at the end.
        for (int i = 0; i < 20; i++) slider.Step(+1);
        Assert.Equal(1f, slider.Value, 4);
        for (int i = 0; i < 20; i++) slider.Step(-1);
        Assert.Equal(0f, slider.Value);

        // NaN passes through ordinary range comparisons because they are all false for it; the
        // slider must still read 0.
        slider.Value = float.NaN;
        Assert.Equal(0f, slider.Value);
        slider.Interactable = false;
        // If either were accepted, the value would leave 0: the step would give 0.1 and the tap at
        // 100 would give 0.75.
        slider.Step(+1);
        host.Tap(new Vector2(100, 0));
        Assert.Equal(0f, slider.Value);
    }
}
