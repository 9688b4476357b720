using System.Numerics;

namespace Glimtide.Engine.UI;

/// <summary>
/// A grid of <see cref="Count"/> cells in rows of <see cref="Columns"/>, laid out as
/// <see cref="GridLayout"/> does, on a scroll view's content, with objects only for the rows in
/// view and <see cref="MarginRows"/> beyond each edge. The content is as tall as every row, so the
/// scroll range covers them all; as it scrolls, items leaving the kept rows are bound to the cells
/// coming in. Items are made by <see cref="CreateItem"/> as more are needed at once, and only
/// hidden, never destroyed.
/// </summary>
public sealed class RecycledGrid : Component, INavigationHandler
{
    public Vector2 CellSize = new(100, 100);
    public Vector2 Spacing;
    public int Columns = 3;

    /// <summary>Room above the first row and below the last.</summary>
    public float Padding;

    /// <summary>Rows kept ready beyond each edge of the view, so their pictures are on the way before they show.</summary>
    public int MarginRows = 1;

    /// <summary>The scroll view whose content this grid's object is.</summary>
    public ScrollContent? Scroll;

    /// <summary>Makes one more item under the grid's object.</summary>
    public Func<SceneObject>? CreateItem;

    /// <summary>Shows cell <c>index</c> on an item.</summary>
    public Action<SceneObject, int>? BindItem;

    private readonly List<SceneObject> items = new();
    private readonly List<int> bound = new(); // the cell each item shows, -1 for none
    private float shownOffset = float.NaN, shownHeight = float.NaN;

    public int Count { get; private set; }

    /// <summary>Every item made so far, in the order made.</summary>
    public IReadOnlyList<SceneObject> Items => items;

    /// <summary>The cell an item shows, or -1 while it is hidden.</summary>
    public int IndexOf(SceneObject item)
    {
        int i = items.IndexOf(item);
        return i < 0 ? -1 : bound[i];
    }

    /// <summary>The first and last cell that have an item now (an empty range when there is none).</summary>
    public (int First, int Last) KeptRange { get; private set; } = (0, -1);

    /// <summary>
    /// Sets the number of cells and binds every kept item again (what the cells show may have
    /// changed, not only their number).
    /// </summary>
    public void SetCount(int count)
    {
        Count = Math.Max(0, count);
        int rows = Rows;
        Owner.Size = new Vector2(Owner.Size.X, 2 * Padding + (rows == 0 ? 0 : rows * CellSize.Y + (rows - 1) * Spacing.Y));
        for (int i = 0; i < bound.Count; i++) bound[i] = -1;
        Refresh();
    }

    private int Rows => (Count + Math.Max(1, Columns) - 1) / Math.Max(1, Columns);

    private float PitchY => CellSize.Y + Spacing.Y;

    protected internal override void Update()
    {
        // A photo the keys (or a click) put the focus on is shown whole; the wheel may scroll away from it after.
        var focused = Host.Events.Focused;
        if (focused != lastFocused)
        {
            lastFocused = focused;
            if (focused != null && CellOf(focused) is int cell and >= 0) ShowCell(cell);
        }
        // The view was scrolled or resized.
        if (Offset != shownOffset || ViewHeight != shownHeight) Refresh();
    }

    private Selectable? lastFocused;

    /// <summary>Up and Down go to the cell above or below, scrolled into view, though its row is not showing yet.</summary>
    public bool OnNavigate(Selectable current, int dx, int dy)
    {
        if (dy == 0 || CellOf(current) is not int cell || cell < 0) return false;
        int target = cell - dy * Math.Max(1, Columns);
        if (target < 0 || target >= Count) return false;
        ShowCell(target);
        int i = bound.IndexOf(target);
        if (i < 0 || items[i].GetComponentInChildren<Selectable>() is not { } next) return false;
        Host.Events.SetFocus(next);
        lastFocused = next;
        return true;
    }

    /// <summary>The cell shown by the item a control belongs to; null when it is none of this grid's.</summary>
    private int? CellOf(Selectable control)
    {
        for (var o = control.Owner; o != null && o != Owner; o = o.Parent)
        {
            int i = o.Parent == Owner ? items.IndexOf(o) : -1;
            if (i >= 0) return bound[i];
        }
        return null;
    }

    private void ShowCell(int cell)
    {
        if (Scroll == null) return;
        float top = Padding + cell / Math.Max(1, Columns) * PitchY;
        Scroll.ScrollIntoView(top, top + CellSize.Y);
        Refresh();
    }

    private float Offset => Scroll?.ScrollOffset ?? 0;

    private float ViewHeight => Scroll?.Owner.Size.Y ?? Owner.Size.Y;

    /// <summary>The rows from the top edge of the view less the margin to its bottom edge plus the margin.</summary>
    internal static (int First, int Last) RowsToKeep(float offset, float viewHeight, float padding, float pitch, int margin, int rows)
    {
        if (rows == 0) return (0, -1);
        int first = (int)MathF.Floor((offset - padding) / pitch) - margin;
        int last = (int)MathF.Floor((offset + viewHeight - padding) / pitch) + margin;
        return (Math.Clamp(first, 0, rows - 1), Math.Clamp(last, 0, rows - 1));
    }

    /// <summary>Gives the kept cells their items: an item that already shows a kept cell keeps it.</summary>
    public void Refresh()
    {
        shownOffset = Offset;
        shownHeight = ViewHeight;
        int columns = Math.Max(1, Columns);
        var (firstRow, lastRow) = RowsToKeep(shownOffset, shownHeight, Padding, PitchY, MarginRows, Rows);
        int first = firstRow * columns, last = Math.Min(Count, (lastRow + 1) * columns) - 1;
        KeptRange = (first, last);

        var taken = this.taken;
        taken.Clear();
        for (int i = 0; i < items.Count; i++)
        {
            if (bound[i] >= first && bound[i] <= last && taken.Add(bound[i])) continue;
            bound[i] = -1;
        }
        int free = 0;
        for (int cell = first; cell <= last; cell++)
        {
            if (taken.Contains(cell)) continue;
            while (free < items.Count && bound[free] != -1) free++;
            if (free == items.Count)
            {
                if (CreateItem == null) break;
                items.Add(CreateItem());
                bound.Add(-1);
            }
            bound[free] = cell;
            var item = items[free];
            item.SetActive(true);
            Place(item, cell, columns);
            BindItem?.Invoke(item, cell);
        }
        for (int i = 0; i < items.Count; i++)
            if (bound[i] == -1) items[i].SetActive(false);
    }

    // The cells kept items already show, reused by every refresh: a scroll frame allocates nothing.
    private readonly HashSet<int> taken = new();

    private void Place(SceneObject item, int cell, int columns)
    {
        int row = cell / columns, column = cell % columns;
        float pitchX = CellSize.X + Spacing.X;
        item.AnchorMin = item.AnchorMax = new Vector2(0.5f, 1);
        item.Pivot = new Vector2(0.5f, 1);
        item.SizeDelta = CellSize;
        item.AnchoredPosition = new Vector2((column - (columns - 1) / 2f) * pitchX, -(Padding + row * PitchY));
    }
}
