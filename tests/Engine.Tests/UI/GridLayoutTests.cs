/*
 * Checks that a grid places its active children in cells and sets its own height from the rows.
 * Each change to the children shows up after a Frame call, which runs the layout.
 */
using System.Numerics;
using Glimtide.Engine.Hosting;
using Glimtide.Engine.UI;
using static Glimtide.Engine.Tests.UI.UiFixture;

namespace Glimtide.Engine.Tests.UI;

public sealed class GridLayoutTests : CanvasTest
{

    [Fact]
    public void Active_children_fill_rows_from_the_top_and_the_grid_grows_to_fit_them()
    {
        var content = Box(canvas, "content", 0, 0, 700, 10, image: false);
        var grid = content.AddComponent<GridLayout>();
        (grid.CellSize, grid.Spacing, grid.Columns, grid.Padding) = (new Vector2(200, 300), new Vector2(20, 40), 3, 10);
        var items = Enumerable.Range(0, 5).Select(i => Box(content, "item" + i, 0, 0, 1, 1)).ToList();
        items[1].SetActive(false); // hidden items take no cell
        host.Frame();

        Assert.Equal(4, grid.CellCount);
        // Three cells and two gaps take 640, centred, so the first column sits at -(640 - 200) / 2
        // = -220. The next row starts at -10 - 300 - 40 = -350.
        Assert.Equal(new Vector2(-220, -10), items[0].AnchoredPosition);
        Assert.Equal(new Vector2(0, -10), items[2].AnchoredPosition);
        Assert.Equal(new Vector2(220, -10), items[3].AnchoredPosition);
        Assert.Equal(new Vector2(-220, -350), items[4].AnchoredPosition);
        Assert.Equal(new Vector2(200, 300), items[4].Size);
        Assert.Equal(10 + 300 + 40 + 300 + 10, content.Size.Y);

        // Showing one again rearranges at the next update.
        items[1].SetActive(true);
        host.Frame();
        Assert.Equal(new Vector2(0, -10), items[1].AnchoredPosition);
        Assert.Equal(new Vector2(-220, -350), items[3].AnchoredPosition);

        foreach (var item in items) item.SetActive(false);
        host.Frame();
        // With no rows left, just the padding of 10 above and below remains.
        Assert.Equal(20, content.Size.Y);
    }
}
