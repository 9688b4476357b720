using System.Numerics;

namespace Glimtide.Engine.UI;

/// <summary>
/// Named points of a parent's rectangle, for anchors and origins (pivots): (0, 0) is the lower-left
/// corner, (1, 1) the upper-right. A child pinned to one keeps its offset from that point whatever
/// the parent's size, so a screen follows the canvas when the window changes shape.
/// </summary>
public static class Anchors
{
    public static readonly Vector2 BottomLeft = new(0, 0);
    public static readonly Vector2 Bottom = new(0.5f, 0);
    public static readonly Vector2 BottomRight = new(1, 0);
    public static readonly Vector2 Left = new(0, 0.5f);
    public static readonly Vector2 Centre = new(0.5f, 0.5f);
    public static readonly Vector2 Right = new(1, 0.5f);
    public static readonly Vector2 TopLeft = new(0, 1);
    public static readonly Vector2 Top = new(0.5f, 1);
    public static readonly Vector2 TopRight = new(1, 1);

    /// <summary>
    /// Pins the object to a point of its parent: the object's own <paramref name="origin"/> (the
    /// anchor's point of itself unless given) sits <paramref name="offset"/> from it.
    /// </summary>
    public static SceneObject Pin(this SceneObject o, Vector2 anchor, Vector2 offset, Vector2 size, Vector2? origin = null)
    {
        o.AnchorMin = o.AnchorMax = anchor;
        o.Pivot = origin ?? anchor;
        o.AnchoredPosition = offset;
        o.SizeDelta = size;
        return o;
    }

    /// <summary>A band of the given height across the whole top edge of the parent, however wide it is.</summary>
    public static SceneObject AcrossTop(this SceneObject o, float height)
    {
        o.AnchorMin = TopLeft;
        o.AnchorMax = TopRight;
        o.Pivot = Top;
        o.AnchoredPosition = Vector2.Zero;
        o.SizeDelta = new Vector2(0, height);
        return o;
    }

    /// <summary>
    /// A column of the given width down the middle of the parent, full height: a portrait card that
    /// stays centred in a wide window.
    /// </summary>
    public static SceneObject CentreColumn(this SceneObject o, float width)
    {
        o.AnchorMin = new Vector2(0.5f, 0);
        o.AnchorMax = new Vector2(0.5f, 1);
        o.Pivot = Centre;
        o.AnchoredPosition = Vector2.Zero;
        o.SizeDelta = new Vector2(width, 0);
        return o;
    }
}
