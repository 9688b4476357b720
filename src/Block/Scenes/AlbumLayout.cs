using System.Numerics;
using Glimtide.Engine;
using Glimtide.Engine.UI;

namespace Glimtide;

/// <summary>
/// The album's grids take a wide window's width: as many columns as fit beside one another, where a
/// tall window has three, so a wide screen shows more photos at once and scrolls less.
/// </summary>
internal sealed class AlbumLayout : Component, ICanvasLayout
{
    /// <summary>Room kept beside the grid, in layout units.</summary>
    public const float Margin = 120;

    public const int TallColumns = 3;

    public List<RecycledGrid> grids = new();

    private float tallWidth = float.NaN;

    void ICanvasLayout.OnCanvasResized(Vector2 canvasSize) => Arrange(canvasSize);

    public void Arrange(Vector2 canvas)
    {
        foreach (var grid in grids)
        {
            var view = grid.Scroll!.Owner;
            if (float.IsNaN(tallWidth)) tallWidth = view.SizeDelta.X;
            float pitch = grid.CellSize.X + grid.Spacing.X;
            int fit = (int)((canvas.X - 2 * Margin - 2 * grid.Padding + grid.Spacing.X) / pitch);
            int columns = Math.Max(TallColumns, fit);
            float width = columns == TallColumns ? tallWidth : columns * pitch - grid.Spacing.X + 2 * grid.Padding;
            view.SizeDelta = new Vector2(width, view.SizeDelta.Y);
            grid.Owner.SizeDelta = new Vector2(width, grid.Owner.SizeDelta.Y);
            if (grid.Columns == columns) continue;
            grid.Columns = columns;
            grid.SetCount(grid.Count); // the rows change with the columns
        }
    }
}
