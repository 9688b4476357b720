using System.Numerics;

namespace Glimtide.Engine.UI;

public enum StackDirection { LeftToRight, RightToLeft, TopToBottom }

/// <summary>
/// Lays its active children one after another with <see cref="Spacing"/> between them, each at its
/// own size, from the <see cref="Start"/> edge of the object (or centred as a group when
/// <see cref="Centred"/>); across the stack every child is centred. Arranges whenever the set of
/// active children changes, and when asked.
/// </summary>
public sealed class StackLayout : Component, ICanvasLayout
{
    public StackDirection Direction = StackDirection.LeftToRight;
    public float Spacing;

    /// <summary>The group as a whole is centred on the object instead of starting at its edge.</summary>
    public bool Centred = true;

    /// <summary>Room before the first child when not centred.</summary>
    public float Padding;

    private int arrangedCount = -1;

    protected internal override void Update()
    {
        int active = 0;
        foreach (var child in Owner.Children)
            if (child.ActiveSelf && !child.IsDestroying) active++;
        if (active != arrangedCount) Arrange();
    }

    void ICanvasLayout.OnCanvasResized(Vector2 canvasSize) => Arrange();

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
