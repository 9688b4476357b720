using System.Numerics;
using Glimtide.Engine.Hosting;
using Glimtide.Engine.UI;
using static Glimtide.Engine.Tests.UI.UiFixture;

namespace Glimtide.Engine.Tests.UI;

public sealed class RecycledGridTests : CanvasTest
{
    private readonly List<(string Item, int Cell)> binds = new();

    /// <summary>A 600-high view over rows of 100 (90 and a gap of 10) in threes, 10 of padding.</summary>
    private (RecycledGrid Grid, ScrollContent Scroll) MakeGrid(int count)
    {
        var viewport = Box(canvas, "viewport", 0, 0, 400, 600, image: false);
        var content = Box(viewport, "content", 0, 0, 400, 0, image: false);
        var scroll = viewport.AddComponent<ScrollContent>();
        scroll.Content = content;
        scroll.Inertia = false;
        var grid = content.AddComponent<RecycledGrid>();
        (grid.CellSize, grid.Spacing, grid.Columns, grid.Padding, grid.Scroll) = (new Vector2(120, 90), new Vector2(10, 10), 3, 10, scroll);
        int made = 0;
        grid.CreateItem = () => Box(content, "item" + made++, 0, 0, 1, 1);
        grid.BindItem = (item, cell) => binds.Add((item.Name, cell));
        grid.SetCount(count);
        host.Frame();
        return (grid, scroll);
    }

    private static List<int> KeptCells(RecycledGrid grid) =>
        grid.Items.Where(i => i.ActiveSelf).Select(grid.IndexOf).Order().ToList();

    private static void AssertPlaced(RecycledGrid grid)
    {
        foreach (var item in grid.Items.Where(i => i.ActiveSelf))
        {
            int cell = grid.IndexOf(item);
            Assert.Equal(new Vector2((cell % 3 - 1) * 130, -(10 + cell / 3 * 100)), item.AnchoredPosition);
        }
    }

    [Theory]
    [InlineData(0, 0, 6)]     // the top: six rows in view and one below
    [InlineData(45, 0, 7)]    // the first row half gone: one more row comes into view below
    [InlineData(250, 1, 9)]
    [InlineData(9420, 93, 99)] // the bottom of 100 rows: clamped to the last
    public void The_rows_kept_are_those_in_view_and_one_beyond_each_edge(float offset, int first, int last) =>
        Assert.Equal((first, last), RecycledGrid.RowsToKeep(offset, 600, 10, 100, 1, 100));

    [Fact]
    public void Scrolling_moves_the_items_leaving_the_kept_rows_to_the_cells_coming_in_and_binds_only_those()
    {
        var (grid, scroll) = MakeGrid(300);
        Assert.Equal(2 * 10 + 100 * 90 + 99 * 10, grid.Owner.Size.Y); // every row is in the scroll range
        Assert.Equal(Enumerable.Range(0, 21), KeptCells(grid));
        AssertPlaced(grid);

        binds.Clear();
        scroll.VerticalNormalizedPosition = 1 - 350 / scroll.ScrollRange; // three and a half rows down
        host.Frame();
        Assert.Equal(Enumerable.Range(6, 27), KeptCells(grid)); // rows 2 to 10
        AssertPlaced(grid);
        // Rows 7 to 10 came in, on the items of rows 0 and 1 and on six more; the rest kept theirs.
        Assert.Equal(Enumerable.Range(21, 12), binds.Select(b => b.Cell).Order());
        int made = grid.Items.Count;

        scroll.VerticalNormalizedPosition = 0;
        host.Frame();
        Assert.Equal(Enumerable.Range(279, 21), KeptCells(grid)); // rows 93 to 99
        AssertPlaced(grid);
        Assert.Equal(made, grid.Items.Count);
    }

    [Fact]
    public void A_new_count_binds_every_kept_item_again_and_hides_the_items_left_over()
    {
        var (grid, _) = MakeGrid(20);
        var items = grid.Items.ToList();
        binds.Clear();
        grid.SetCount(4);

        Assert.Equal([0, 1, 2, 3], binds.Select(b => b.Cell).Order());
        Assert.Equal([0, 1, 2, 3], KeptCells(grid));
        Assert.Equal(items, grid.Items); // hidden, not destroyed
        Assert.All(items.Skip(4), i => Assert.False(i.ActiveSelf || i.IsDestroyed));
        Assert.Equal(2 * 10 + 2 * 90 + 10, grid.Owner.Size.Y);

        grid.SetCount(0);
        Assert.Empty(KeptCells(grid));
        Assert.Equal(20, grid.Owner.Size.Y);
    }
}
