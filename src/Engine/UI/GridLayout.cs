using System.Numerics;

namespace Glimtide.Engine.UI;

/// <summary>
/// Lays the active children of its object out in rows of <see cref="Columns"/> cells from the
/// top, centred across, and makes the object as tall as its rows (for scroll content). Inactive
/// children take no cell. Arranges whenever the set of active children changes.
/// </summary>
public sealed class GridLayout : Component
{
    public Vector2 CellSize = new(100, 100);
    public Vector2 Spacing;
    public int Columns = 3;

    /// <summary>Room above the first row and below the last.</summary>
    public float Padding;

    private int arrangedCount = -1;
    private int arrangedVersion = -1;
    private int version;

    /// <summary>The number of cells taken at the last arrangement.</summary>
    public int CellCount => arrangedCount;

    /// <summary>Asks for an arrangement at the next update even if the children look unchanged.</summary>
    public void SetDirty() => version++;

    protected internal override void Update()
    {
        int active = Owner.LaidOutChildCount;
        if (active != arrangedCount || version != arrangedVersion) Arrange();
    }

    /// <summary>Places every active child now.</summary>
    public void Arrange()
    {
        int columns = Math.Max(1, Columns);
        float pitchX = CellSize.X + Spacing.X, pitchY = CellSize.Y + Spacing.Y;
        int i = 0;
        foreach (var child in Owner.Children)
        {
            if (!child.ActiveSelf || child.IsDestroying) continue;
            int row = i / columns, column = i % columns;
            child.AnchorMin = child.AnchorMax = new Vector2(0.5f, 1);
            child.Pivot = new Vector2(0.5f, 1);
            child.SizeDelta = CellSize;
            child.AnchoredPosition = new Vector2((column - (columns - 1) / 2f) * pitchX, -(Padding + row * pitchY));
            i++;
        }
        int rows = (i + columns - 1) / columns;
        float height = 2 * Padding + (rows == 0 ? 0 : rows * CellSize.Y + (rows - 1) * Spacing.Y);
        Owner.Size = new Vector2(Owner.Size.X, height);
        arrangedCount = i;
        arrangedVersion = version;
    }
}
