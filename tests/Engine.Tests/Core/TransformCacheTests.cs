/*
 * Compares the kept size and world matrix of a leaf with values computed anew. The constructor
 * builds the chain Root, Middle, Leaf, plus Other as a second parent away from the origin. For
 * each named change the theory reads the leaf once, makes the change, then expects a higher draw
 * version and the matrix that Fresh gives. Fresh and FreshSize walk the Parent chain and read only
 * the settable fields, so they cannot pick up a stale result.
 */
using System.Numerics;
using Glimtide.Engine.Hosting;

namespace Glimtide.Engine.Tests.Core;

/// <summary>
/// Sizes and matrices are kept between reads: every change to an object or any of its
/// ancestors must reach the descendants' next read, and every one marks the picture changed.
/// </summary>
public sealed class TransformCacheTests : IDisposable
{
    private readonly HeadlessHost host = HeadlessHost.CreateTemporary();
    private readonly SceneObject root, middle, leaf, other;

    public TransformCacheTests()
    {
        host.BootEmpty();
        root = host.CreateObject("Root");
        root.SizeDelta = new Vector2(400, 200);
        // Insets of 10 make Middle 380 x 180; its size hangs on Root's, so resizing Root has to
        // travel through it to Leaf.
        middle = new SceneObject("Middle", root).Stretch(10, 10, 10, 10);
        leaf = new SceneObject("Leaf", middle);
        leaf.AnchorMin = new Vector2(1, 1);
        leaf.AnchorMax = new Vector2(1, 1);
        leaf.SizeDelta = new Vector2(20, 20);
        other = host.CreateObject("Other");
        other.AnchoredPosition = new Vector2(-300, 0);
    }

    public void Dispose() => host.Dispose();

    /// <summary>
    /// These strings must match the case labels in the theory; one without a case changes nothing
    /// and fails on the draw version.
    /// </summary>
    public static TheoryData<string> Changes => new()
    {
        "root moved", "root turned", "root scaled", "root resized", "middle inset", "middle pivot",
        "leaf anchored", "leaf moved", "leaf reparented", "root given a new parent", "world position set",
    };

    [Theory]
    [MemberData(nameof(Changes))]
    public void A_change_anywhere_up_the_chain_reaches_the_leaf_as_a_fresh_computation_would(string change)
    {
        _ = leaf.WorldMatrix; // read once, so a stale copy would be what is kept
        long version = host.DrawVersion;
        switch (change)
        {
            case "root moved": root.AnchoredPosition = new Vector2(30, -5); break;
            case "root turned": root.LocalRotation = 30; break;
            case "root scaled": root.SetScale(2f); break;
            case "root resized": root.SizeDelta = new Vector2(600, 300); break;
            case "middle inset": middle.Stretch(40, 0, 0, 40); break;
            case "middle pivot": middle.Pivot = new Vector2(0, 0); break;
            case "leaf anchored": leaf.AnchorMin = leaf.AnchorMax = Vector2.Zero; break;
            // Setting LocalPosition, like WorldPosition below, has to end up in AnchoredPosition,
            // as that is what Fresh reads.
            case "leaf moved": leaf.LocalPosition = new Vector2(7, 7); break;
            case "leaf reparented": leaf.SetParent(other, keepWorldPosition: false); break;
            case "root given a new parent": root.SetParent(other, keepWorldPosition: false); break;
            case "world position set": leaf.WorldPosition = new Vector2(1, 2); break;
        }

        Assert.True(host.DrawVersion > version, "the change was not marked");
        // Matrix equality is exact, without a tolerance, so Fresh has to calculate in an order
        // that gives the same rounding.
        Assert.Equal(Fresh(leaf), leaf.WorldMatrix);
        var size = leaf.Parent!.Size * (leaf.AnchorMax - leaf.AnchorMin) + leaf.SizeDelta;
        Assert.Equal(size, leaf.Size);
    }

    [Fact]
    public void Setting_a_value_it_already_has_marks_nothing()
    {
        long version = host.DrawVersion;
        root.AnchoredPosition = root.AnchoredPosition;
        middle.LocalRotation = middle.LocalRotation;
        leaf.SizeDelta = leaf.SizeDelta;
        leaf.DrawOffset = Vector2.Zero;
        Assert.Equal(version, host.DrawVersion);
    }

    /// <summary>The world matrix worked out from the fields alone, up the whole chain.</summary>
    private static Matrix3x2 Fresh(SceneObject o)
    {
        var m = Matrix3x2.Identity;
        for (var x = o; x != null; x = x.Parent)
        {
            var position = x.AnchoredPosition;
            if (x.Parent is { } p)
            {
                var ps = FreshSize(p);
                // The parent's minimum corner measured from its pivot: 400 x 200 with a centred
                // pivot gives (-200, -100). The object's own pivot then picks the point between
                // its two anchors.
                var min = -p.Pivot * ps;
                position += min + ps * (x.AnchorMin + (x.AnchorMax - x.AnchorMin) * x.Pivot);
            }
            // Matrix3x2 applies the leftmost factor first: scale, turn, move, and then the
            // parent's on the right.
            m *= Matrix3x2.CreateScale(x.LocalScale) * Matrix3x2.CreateRotation(x.LocalRotation * MathF.PI / 180f) * Matrix3x2.CreateTranslation(position);
        }
        return m;
    }

    /// <summary>
    /// A root's SizeDelta is its whole size. Below it, anchors 1 apart add the parent's full side,
    /// and anchors at one point add nothing.
    /// </summary>
    private static Vector2 FreshSize(SceneObject o) =>
        o.Parent == null ? o.SizeDelta : FreshSize(o.Parent) * (o.AnchorMax - o.AnchorMin) + o.SizeDelta;
}
