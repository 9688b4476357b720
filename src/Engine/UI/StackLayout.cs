using System.Numerics;

namespace Glimtide.Engine.UI;

public enum StackDirection { LeftToRight, RightToLeft, TopToBottom }

/// <summary>
/// Lays its active children one after another with <see cref="Spacing"/> between them, each at its
/// own size, from the start edge of the object (or centred as a group when <see cref="Centred"/>);
/// across the stack every child is centred. Arranges whenever the set of active children changes,
/// and when asked; a builder arranges once itself, so a hidden screen is right before its first frame.
/// </summary>
public sealed class StackLayout : Component, ICanvasLayout
{
    public StackDirection Direction = StackDirection.LeftToRight;
    public float Spacing;

    /// <summary>The group as a whole is centred on the object instead of starting at its edge.</summary>
    public bool Centred = true;

    /// <summary>Room before the first child when not centred.</summary>
    public float Padding;

    /// <summary>
    /// The object takes the stack's length (and its padding at both ends) along the direction, so
    /// its pivot says which end stays put when a child is shown or hidden.
    /// </summary>
    public bool FitLength;

    private int arrangedCount = -1;

    protected internal override void Update()
    {
        int active = Owner.LaidOutChildCount;
        if (active != arrangedCount) Arrange();
    }

    void ICanvasLayout.OnCanvasResized(Vector2 canvasSize) => Arrange();

    // A screen shown and pressed in one frame finds its children already in place.
    protected internal override void OnEnable() => Arrange();

    /// <summary>The length of the stack along its direction.</summary>
    public float Length
    {
        get
        {
            float length = 0;
            int n = 0;
            foreach (var child in Owner.Children)
            {
                if (!child.ActiveSelf || child.IsDestroying) continue;
                length += Along(child.SizeDelta);
                n++;
            }
            return length + Math.Max(0, n - 1) * Spacing;
        }
    }

    private float Along(Vector2 v) => Direction == StackDirection.TopToBottom ? v.Y : v.X;

    /// <summary>Places every active child now.</summary>
    public void Arrange()
    {
        if (FitLength)
        {
            float fitted = Length + 2 * Padding;
            Owner.Size = Direction == StackDirection.TopToBottom ? new Vector2(Owner.Size.X, fitted) : new Vector2(fitted, Owner.Size.Y);
        }
        var size = Owner.Size;
        float extent = Direction == StackDirection.TopToBottom ? size.Y : size.X;
        float cursor = Centred ? (extent - Length) / 2 : Padding;
        int n = 0;
        foreach (var child in Owner.Children)
        {
            if (!child.ActiveSelf || child.IsDestroying) continue;
            float length = Along(child.SizeDelta);
            float middle = cursor + length / 2;
            switch (Direction)
            {
                case StackDirection.LeftToRight:
                    child.AnchorMin = child.AnchorMax = Anchors.Left;
                    child.AnchoredPosition = new Vector2(middle, 0);
                    break;
                case StackDirection.RightToLeft:
                    child.AnchorMin = child.AnchorMax = Anchors.Right;
                    child.AnchoredPosition = new Vector2(-middle, 0);
                    break;
                default:
                    child.AnchorMin = child.AnchorMax = Anchors.Top;
                    child.AnchoredPosition = new Vector2(0, -middle);
                    break;
            }
            child.Pivot = Anchors.Centre;
            cursor += length + Spacing;
            n++;
        }
        arrangedCount = n;
    }
}

public static class StackLayouts
{
    /// <summary>Adds a stack to the object: its children are then laid one after another with the spacing between.</summary>
    public static StackLayout AddStack(this SceneObject o, StackDirection direction, float spacing,
        bool centred = true, float padding = 0, bool fitLength = false)
    {
        var stack = o.AddComponent<StackLayout>();
        (stack.Direction, stack.Spacing, stack.Centred, stack.Padding, stack.FitLength) = (direction, spacing, centred, padding, fitLength);
        return stack;
    }

    /// <summary>
    /// A new child pinned to the parent that lays its own children left to right and is as wide as
    /// they are; <paramref name="height"/> is the band they are centred in, and its origin is the anchor's own point
    /// unless given. Arrange it once they are in.
    /// </summary>
    public static StackLayout Row(this SceneObject parent, string name, Vector2 anchor, Vector2 offset, float height, float spacing,
        Vector2? origin = null) =>
        new SceneObject(name, parent).Pin(anchor, offset, new Vector2(0, height), origin)
            .AddStack(StackDirection.LeftToRight, spacing, fitLength: true);

    /// <summary>A new child pinned to the parent that lays its own children top to bottom and is as tall as they are.</summary>
    public static StackLayout Column(this SceneObject parent, string name, Vector2 anchor, Vector2 offset, float width, float spacing,
        Vector2? origin = null) =>
        new SceneObject(name, parent).Pin(anchor, offset, new Vector2(width, 0), origin)
            .AddStack(StackDirection.TopToBottom, spacing, fitLength: true);
}
