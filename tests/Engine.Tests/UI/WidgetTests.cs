using System.Numerics;
using Glimtide.Engine.Hosting;
using Glimtide.Engine.UI;
using static Glimtide.Engine.Tests.UI.UiFixture;

namespace Glimtide.Engine.Tests.UI;

public sealed class WidgetTests : IDisposable
{
    private readonly HeadlessHost host = HeadlessHost.CreateTemporary();
    private readonly SceneObject canvas;

    public WidgetTests()
    {
        host.BootEmpty();
        canvas = Canvas.Create(host);
    }

    public void Dispose() => host.Dispose();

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

        Assert.Equal(["b"], heard);
    }

    [Fact]
    public void A_button_looks_pressed_while_held_and_recovers_however_the_press_ends()
    {
        var button = MakeButton("play");
        button.Owner.SetScale(1.2f);
        var image = button.Owner.GetComponent<Image>()!;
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
        host.Events.Enabled = false;
        Assert.False(button.IsPressed);
        Assert.Equal(new Vector2(1.2f), button.Owner.LocalScale);
        host.Events.Enabled = true;

        button.Interactable = false;
        Assert.Equal(button.DisabledColor, image.Tint);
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
        host.Tap(toggle.Owner);
        Assert.False(toggle.IsOn);
        Assert.Equal(toggle.DisabledColor, toggle.TargetGraphic!.Tint);
        Assert.Equal([true, false], heard);
    }
}
