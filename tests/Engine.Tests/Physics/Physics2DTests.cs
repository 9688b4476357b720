/*
 * Checks point and ray queries against box colliders placed in a booted headless scene. Box builds
 * a scene object with a collider under a shared, unscaled root, and the tests then turn, scale,
 * reorder, disable or destroy it and query again through host.Physics. Queries see such changes
 * without a frame being run; only finishing a destruction needs one. A hit converts to bool and
 * carries the collider, object, point and distance that the tests compare.
 */
using System.Numerics;
using Glimtide.Engine.Hosting;
using Glimtide.Engine.Physics;

namespace Glimtide.Engine.Tests.Physics;

public sealed class Physics2DTests : IDisposable
{
    private readonly HeadlessHost host = HeadlessHost.CreateTemporary();
    private readonly SceneObject world;

    public Physics2DTests()
    {
        host.BootEmpty();
        world = host.CreateObject("World");   // unscaled root: local units are world units
    }

    public void Dispose() => host.Dispose();

    private Physics2D Physics => host.Physics;

    /// <summary>
    /// Places the object with its centre at (x, y). No size is set on the collider, so it takes the
    /// w by h rectangle of its object.
    /// </summary>
    private BoxCollider2D Box(string name, float x, float y, float w, float h, SceneObject? parent = null)
    {
        var o = new SceneObject(name, parent ?? world).Place(new Vector2(0.5f, 0.5f), new Vector2(x, y), new Vector2(w, h));
        return o.AddComponent<BoxCollider2D>();
    }

    /// <summary>
    /// The box reaches 1 along its width and 0.5 along its height. Turned by 45 degrees, (0.6, 0.6)
    /// lies 0.85 along the long axis and 0 across it, so it is inside; (0.9, -0.1) lies 0.71
    /// across, past 0.5. A turn the wrong way would swap these two and fail.
    /// </summary>
    [Theory]
    [InlineData(0f, 1f, 0.9f, 0.4f, true)]
    [InlineData(0f, 1f, 1.1f, 0f, false)]
    [InlineData(0f, 1f, 0f, 0.6f, false)]
    [InlineData(90f, 1f, 0f, 0.9f, true)]     // turned upright
    [InlineData(90f, 1f, 0.9f, 0f, false)]
    [InlineData(45f, 1f, 0.6f, 0.6f, true)]
    [InlineData(45f, 1f, 0.9f, -0.1f, false)]
    [InlineData(0f, 2f, 1.9f, 0.9f, true)]    // scaled by two
    [InlineData(0f, 2f, 2.1f, 0f, false)]
    public void A_point_is_tested_in_the_box_own_space(float rotation, float scale, float px, float py, bool inside)
    {
        var box = Box("box", 0, 0, 2, 1);
        box.Owner.LocalRotation = rotation;
        box.Owner.SetScale(scale);

        var hit = Physics.OverlapPoint(new Vector2(px, py));
        // A ray with no direction acts as a point test and must give an equal hit, not merely the
        // same yes or no.
        var cast = Physics.Raycast(new Vector2(px, py), Vector2.Zero);

        Assert.Equal(inside, (bool)hit);
        Assert.Equal(hit, cast);
        if (inside) Assert.Same(box.Owner, hit.Object);
    }

    [Fact]
    public void Size_defaults_to_the_object_rectangle_and_offset_moves_the_box()
    {
        var box = Box("box", 5, 0, 2, 2);
        Assert.Equal(new Vector2(2, 2), box.Size);
        Assert.True(Physics.OverlapPoint(new Vector2(5.9f, 0)));

        // A size set by hand replaces the rectangle's. With the offset the box spans 4.5 to 5.5
        // across and 2.5 to 3.5 up, so the object's own position is no longer covered.
        box.Size = new Vector2(1, 1);
        box.Offset = new Vector2(0, 3);
        Assert.False(Physics.OverlapPoint(new Vector2(5, 0)));
        Assert.True(Physics.OverlapPoint(new Vector2(5.4f, 3.4f)));
    }

    [Fact]
    public void A_ray_hits_the_nearest_box_it_enters_within_its_length()
    {
        var near = Box("near", 3, 0, 1, 1);
        var far = Box("far", 6, 0, 1, 1);
        // A square of side √2 has a diagonal of 2, so once turned it reaches 1 below its centre at
        // y = 5.
        var turned = Box("turned", 0, 5, MathF.Sqrt(2), MathF.Sqrt(2));
        turned.Owner.LocalRotation = 45;      // a diamond with its lowest corner at y = 4

        var hit = Physics.Raycast(Vector2.Zero, new Vector2(10, 0));   // length of the direction does not matter
        Assert.Same(near, hit.Collider);
        // The box is centred at 3 and is 1 wide, so its near face is at 2.5. A length of 2.4 below
        // just falls short of it.
        Assert.Equal(2.5f, hit.Distance, 4);
        Assert.Equal(new Vector2(2.5f, 0), hit.Point);

        Assert.False(Physics.Raycast(Vector2.Zero, Vector2.UnitX, distance: 2.4f));
        // Starts at 4, past the near box's right face at 3.5, so only the far one lies ahead.
        Assert.Same(far, Physics.Raycast(new Vector2(4, 0), Vector2.UnitX).Collider);
        Assert.False(Physics.Raycast(new Vector2(4, 0), new Vector2(0, 1)));
        // The near box is behind this ray, and boxes behind the origin do not count.
        Assert.False(Physics.Raycast(new Vector2(2, 0), -Vector2.UnitX));

        // The near box spans 2.5 to 3.5, so this ray starts inside it: it hits at once, at
        // distance 0.
        var inside = Physics.Raycast(new Vector2(3.2f, 0), Vector2.UnitX);
        Assert.Same(near, inside.Collider);
        Assert.Equal(0, inside.Distance);

        var up = Physics.Raycast(Vector2.Zero, Vector2.UnitY);
        Assert.Same(turned, up.Collider);
        Assert.Equal(4, up.Distance, 4);

        // The results come nearest first, and the turned box is missing because the ray passes
        // below it.
        Assert.Equal(["near", "far"], Physics.RaycastAll(Vector2.Zero, Vector2.UnitX).Select(h => h.Object!.Name));
    }

    [Fact]
    public void Of_boxes_hit_at_the_same_distance_the_one_drawn_on_top_wins()
    {
        var lower = Box("lower", 0, 0, 2, 2);
        var upper = Box("upper", 0, 0, 2, 2);
        // The child is drawn after its parent but before the parent's next sibling, so the order
        // from the bottom is lower, child, upper.
        var child = Box("child", 0, 0, 1, 1, parent: lower.Owner);

        Assert.Same(upper, Physics.OverlapPoint(Vector2.Zero).Collider);
        // Both large boxes have their left face at -1, so the distances tie and the drawing order
        // decides.
        Assert.Same(upper, Physics.Raycast(new Vector2(-5, 0), Vector2.UnitX).Collider);

        lower.Owner.SetAsLastSibling();         // the child comes with its parent, drawn after it
        Assert.Same(child, Physics.OverlapPoint(Vector2.Zero).Collider);

        // A second root made after World is drawn over it; a sorting order of -1 then puts
        // everything in it beneath World, and the child is on top again.
        var overlay = host.CreateObject("Overlay");
        var top = Box("top", 0, 0, 2, 2, parent: overlay);
        Assert.Same(top, Physics.OverlapPoint(Vector2.Zero).Collider);
        overlay.SortingOrder = -1;
        Assert.Same(child, Physics.OverlapPoint(Vector2.Zero).Collider);
    }

    [Theory]
    [InlineData("collider disabled")]
    [InlineData("object inactive")]
    [InlineData("collider destroyed")]
    [InlineData("object destroyed")]
    [InlineData("object being destroyed")]
    public void Boxes_that_are_off_or_gone_are_not_hit(string how)
    {
        var box = Box("box", 0, 0, 1, 1);
        // Destroy takes full effect only when a frame runs. The last case runs none, so it shows
        // that an object already marked for destruction is passed over at once.
        switch (how)
        {
            case "collider disabled": box.Enabled = false; break;
            case "object inactive": box.Owner.SetActive(false); break;
            case "collider destroyed": box.Destroy(); host.Frame(); break;
            case "object destroyed": box.Owner.Destroy(); host.Frame(); break;
            case "object being destroyed": box.Owner.Destroy(); break;   // still this frame
        }

        Assert.False(Physics.OverlapPoint(Vector2.Zero));
        Assert.False(Physics.Raycast(new Vector2(-3, 0), Vector2.UnitX));
        // The count is checked only where a frame has completed the destruction.
        if (how is "collider destroyed" or "object destroyed") Assert.Equal(0, Physics.ColliderCount);
    }

    [Fact]
    public void Templates_hold_no_live_colliders_but_their_copies_do()
    {
        var template = SceneObject.CreateTemplate("cell");
        template.Place(new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(1, 1));
        template.AddComponent<BoxCollider2D>();
        Assert.Equal(0, Physics.ColliderCount);
        Assert.False(Physics.OverlapPoint(Vector2.Zero));

        // Copies placed in the scene register colliders of their own. The first stays at the
        // template's position and the second is moved to x = 3, so each query can find only one of
        // them.
        var copy = SceneObject.Instantiate(template, world);
        var copy2 = SceneObject.Instantiate(template, world);
        copy2.AnchoredPosition = new Vector2(3, 0);

        Assert.Equal(2, Physics.ColliderCount);
        Assert.Same(copy, Physics.OverlapPoint(Vector2.Zero).Object);
        Assert.Same(copy2, Physics.OverlapPoint(new Vector2(3, 0)).Object);
    }
}
