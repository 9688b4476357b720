using System.Numerics;
using Glimtide.Engine;
using Glimtide.Engine.Physics;

namespace Glimtide.Tests.Board;

public sealed class BoardTests
{
    [Fact]
    public void Cells_stand_105_units_apart_from_minus_472_with_row_0_on_top_and_a_collider_each()
    {
        using var board = BoardGame.Start();
        var generator = board.Generator;

        Assert.Equal((-472, 472, 100, 100), (generator.startPositionX, generator.startPositionY, generator.blockWidth, generator.blockHeight));
        Assert.Equal(100, board.Play.blockGrid.Count);
        for (int r = 0; r < 10; r++)
            for (int c = 0; c < 10; c++)
            {
                var cell = board.Play.blockGrid[r * 10 + c];
                Assert.Equal((r, c, $"Block-{r}-{c}"), (cell.rowID, cell.columnID, cell.Owner.Name));
                Assert.Equal(new Vector2(-472 + 105 * c, 472 - 105 * r), cell.Owner.AnchoredPosition);
                Assert.Equal(Vector2.One, cell.Owner.LocalScale);
                Assert.Same(generator.BoardContent, cell.Owner.Parent);
                Assert.Same(cell.Owner.GetChild(0).GetComponent<Engine.UI.Image>(), cell.blockImage);
                Assert.Equal(new Vector2(100, 100), cell.GetComponent<BoxCollider2D>()!.Size);
                // One cell is one world unit: a ray at its centre finds it, one in the gap finds nothing.
                var centre = cell.Owner.WorldPosition;
                Assert.Same(cell.Owner, board.Host.Physics.Raycast(centre, Vector2.Zero, 1).Object);
                Assert.False(board.Host.Physics.Raycast(centre + new Vector2(0.525f, 0), Vector2.Zero, 1));
            }
    }
}
