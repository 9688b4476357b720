/*
 * Pins down when a component's lifecycle calls happen and how objects are placed under a canvas.
 * The lifecycle tests attach Probe components through AddProbe, and these write into one journal,
 * whose content and order are then compared. Time passes only when a test runs frames, so a check
 * made between two frames tells what happens at once from what waits. Each test boots an empty
 * scene before it makes objects; the layout tests use no probes.
 */
using Glimtide.Engine.Hosting;
using Glimtide.Engine.UI;

namespace Glimtide.Engine.Tests.Core;

public sealed class LifecycleTests : IDisposable
{
    private readonly HeadlessHost host = HeadlessHost.CreateTemporary();
    private readonly List<string> journal = new();

    public void Dispose() => host.Dispose();

    /// <summary>
    /// Sets both fields inside a batch, as Awake would otherwise run at once and meet a null
    /// Journal. Within a caller's batch, the end of this inner one releases nothing yet.
    /// </summary>
    private Probe AddProbe(SceneObject o, string tag)
    {
        using var batch = host.BeginBatch();
        var p = o.AddComponent<Probe>();
        p.Journal = journal;
        p.Tag = tag;
        return p;
    }

    [Fact]
    public void A_component_is_created_enabled_started_once_then_updated_every_frame()
    {
        host.BootEmpty();
        journal.Clear();
        using (host.BeginBatch())
        {
            var a = host.CreateObject("a");
            AddProbe(a, "a");
            Assert.Empty(journal); // creation waits for the batch, so the builder's fields are set first
        }
        Assert.Equal(new[] { "a.Awake", "a.OnEnable" }, journal);
        host.Frames(2);
        Assert.Equal(new[] { "a.Awake", "a.OnEnable", "a.Start", "a.Update", "a.Update" }, journal);
    }

    [Fact]
    public void An_inactive_object_is_created_only_when_it_first_becomes_active()
    {
        host.BootEmpty();
        var parent = host.CreateObject("parent");
        parent.SetActive(false);
        var child = new SceneObject("child", parent);
        AddProbe(child, "c");
        host.Frames(2);
        Assert.Empty(journal);

        // SetActive acts at once: the last OnEnable is logged with no frame after it. Awake
        // belongs to the first activation, so the second adds OnEnable alone.
        parent.SetActive(true);
        host.Frame();
        parent.SetActive(false);
        host.Frame();
        parent.SetActive(true);
        Assert.Equal(new[] { "c.Awake", "c.OnEnable", "c.Start", "c.Update", "c.OnDisable", "c.OnEnable" }, journal);
    }

    [Fact]
    public void Destroy_waits_for_the_end_of_the_frame_and_destroys_children_first()
    {
        host.BootEmpty();
        var root = host.CreateObject("root");
        var child = new SceneObject("child", root);
        AddProbe(root, "root");
        AddProbe(child, "child");
        host.Frame();
        journal.Clear();

        root.Destroy();
        Assert.False(root.IsDestroyed);
        Assert.True(root.IsDestroying);
        Assert.Same(root, host.Find("root"));

        host.Frame();
        journal.RemoveAll(e => e.EndsWith(".Update")); // its last frame still updates
        Assert.True(root.IsDestroyed);
        Assert.True(child.IsDestroyed);
        Assert.Null(host.Find("root"));
        Assert.Equal(new[] { "child.OnDisable", "child.OnDestroy", "root.OnDisable", "root.OnDestroy" }, journal);
        host.Frame();
        Assert.Equal(4, journal.Count); // nothing after destruction
    }

    [Fact]
    public void App_events_reach_every_live_component()
    {
        host.BootEmpty();
        AddProbe(host.CreateObject("a"), "a");
        var hidden = host.CreateObject("hidden");
        AddProbe(hidden, "h");
        hidden.SetActive(false);
        host.Frame();
        journal.Clear();

        // The hidden object has been awake and enabled before, yet while inactive it gets none of
        // these events.
        host.Pause();
        host.Resume();
        host.LoseFocus();
        host.Quit();
        Assert.Equal(new[] { "a.Pause", "a.Resume", "a.Blur", "a.Quit" }, journal);
        Assert.True(host.HasQuit);
    }

    [Fact]
    public void World_positions_follow_the_canvas_scale_and_reparenting_keeps_them()
    {
        host.BootEmpty();
        var canvas = Canvas.Create(host);
        var slot = new SceneObject("slot", canvas);
        slot.AnchoredPosition = new(200, -300);
        var piece = new SceneObject("piece", slot);
        piece.LocalPosition = new(100, 0);
        // 200 + 100 = 300 canvas units come out as 3 world units, a scale of 0.01.
        Assert.Equal(new System.Numerics.Vector2(3f, -3f), piece.WorldPosition, new Vec2Comparer());

        var other = new SceneObject("other", canvas);
        other.LocalScale = new(2, 2);
        piece.SetParent(other, keepWorldPosition: true);
        Assert.Equal(new System.Numerics.Vector2(3f, -3f), piece.WorldPosition, new Vec2Comparer());
        // Under a parent scaled by 2, a local scale of 0.5 keeps the piece's world size as well as
        // its place.
        Assert.Equal(0.5f, piece.LocalScale.X, 4);
    }

    [Fact]
    public void Anchors_place_a_child_against_its_parents_edges()
    {
        host.BootEmpty();
        var canvas = Canvas.Create(host);
        var bar = new SceneObject("bar", canvas);
        bar.AnchorMin = new(0, 1);
        bar.AnchorMax = new(1, 1);
        bar.Pivot = new(0.5f, 1);
        bar.SizeDelta = new(-40, 200); // full width less 20 each side, 200 high, hanging from the top
        // The canvas is 1080 x 1920, so the width is 1080 - 40 = 1040. Its pivot is at its centre,
        // which puts its top edge at 1920 / 2 = 960, where the bar's top pivot hangs.
        Assert.Equal(new System.Numerics.Vector2(1040, 200), bar.Size);
        Assert.Equal(new System.Numerics.Vector2(0, 960), bar.LocalPosition);

        var fill = new SceneObject("fill", bar).Stretch(10, 10, 10, 10);
        Assert.Equal(new System.Numerics.Vector2(1020, 180), fill.Size);
        // The bar's pivot is on its top edge, so the middle of the fill lies half of 200 below it.
        Assert.Equal(new System.Numerics.Vector2(0, -100), fill.LocalPosition);
    }
}

internal sealed class Vec2Comparer : IEqualityComparer<System.Numerics.Vector2>
{
    public bool Equals(System.Numerics.Vector2 a, System.Numerics.Vector2 b) => System.Numerics.Vector2.Distance(a, b) < 1e-4f;

    /// <summary>
    /// Vectors that count as equal may differ in their bits, so they must all share one hash.
    /// </summary>
    public int GetHashCode(System.Numerics.Vector2 v) => 0;
}
