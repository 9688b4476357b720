/*
 * Checks the board as the game scene shows it: where cells stand, how a layout becomes targets and
 * counters, and how cells look and count while they are cleared. Each scene test opens a headless
 * game through BoardGame, sets the position and reads the cells, the shared counters and the hub's
 * texts; the layout length test needs no scene. Time moves only when a test runs frames, so what
 * happens at once can be told from what an animation does later.
 */
using System.Numerics;
using Glimtide.Engine.Physics;
using Glimtide.Engine.UI;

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
                // The pitch is 105, a 100 wide cell and a gap of 5, so cell (9, 9) stands at (473,
                // -473).
                Assert.Equal(new Vector2(-472 + 105 * c, 472 - 105 * r), cell.Owner.AnchoredPosition);
                Assert.Equal(Vector2.One, cell.Owner.LocalScale);
                Assert.Same(generator.BoardContent, cell.Owner.Parent);
                Assert.Same(cell.Owner.GetChild(0).GetComponent<Image>(), cell.blockImage);
                Assert.Equal(new Vector2(100, 100), cell.GetComponent<BoxCollider2D>()!.Size);
                // One cell is one world unit: a ray at its centre finds it, one in the gap finds nothing.
                var centre = cell.Owner.WorldPosition;
                Assert.Same(cell.Owner, board.Host.Physics.Raycast(centre, Vector2.Zero, 1).Object);
                // 0.525 world units are 52.5 layout units, the middle of the gap between this
                // cell's edge at 50 and the next cell's at 55.
                Assert.False(board.Host.Physics.Raycast(centre + new Vector2(0.525f, 0), Vector2.Zero, 1));
            }
    }

    /// <summary>
    /// Level 20 shows layout 0 again, as the layouts repeat after 20 levels. Its 5 bonus rotations
    /// join the usual 3 to make 8, and the stored bonus is used up.
    /// </summary>
    [Theory]
    [InlineData(0, 0, 0)]
    [InlineData(19, 19, 2)]
    [InlineData(20, 0, 5)]
    public void A_level_shows_the_targets_of_its_layout_counts_them_and_takes_the_bonus_rotations(int levelId, int layout, int bonus)
    {
        using var board = BoardGame.Start(levelId, record: data => data.RandomProp = bonus);

        var picture = LevelContent.ReadShipped().Layouts[layout];
        int targets = picture.Sum(row => row.Count(c => c == '#'));
        Assert.Equal(picture, board.Picture());
        Assert.All(board.Play.blockGrid, cell => Assert.Equal(cell.isFilled ? 0 : -1, cell.blockID));
        Assert.Equal(targets, DynamicBlockData.TargetsLeft);
        Assert.Equal(targets.ToString(), board.Hub.blockText.Value);
        Assert.Equal(3 + bonus, DynamicBlockData.RotationsLeft);
        Assert.Equal((3 + bonus).ToString(), board.Hub.randomText.Value);
        Assert.Equal(0, BlockData.Instance.RandomProp);
    }

    [Theory]
    [InlineData(99, false)]
    [InlineData(101, false)]
    [InlineData(100, true)]
    public void A_loaded_layout_of_any_length_but_100_becomes_100_empty_cells(int count, bool kept)
    {
        // All cells start filled, so a kept layout can be told from one replaced by empty cells.
        var layout = new LevelData { gridCells = Enumerable.Range(0, count).Select(_ => new GridCell { isFilled = true }).ToList() };
        layout.OnLoaded();
        Assert.Equal(100, layout.gridCells.Count);
        Assert.All(layout.gridCells, cell => Assert.Equal(kept, cell.isFilled));
    }

    [Fact]
    public void A_piece_in_the_target_picture_is_placed_as_a_plain_piece_what_is_a_target_comes_from_the_layout()
    {
        using var board = BoardGame.Dealt();
        // Row 4 lacks only columns 8 and 9 and holds one target; the second target, in row 5, must
        // survive the move.
        board.SetBoard("", "", "", "", "xxx#xxxx..", "#");
        board.SetTray(2); // "##" on (4, 8)
        var piece = board.TrayPiece(0);
        // Gives the piece the target picture before it is dropped, so its cells look like targets
        // on the board.
        piece.SetSprites(LevelDataManager.Instance.blockSprite, Block.SpriteId(LevelDataManager.Instance.blockSprite));
        piece.CollectShapeBlocks();

        board.Drop(piece, 4, 8);
        Assert.True(board.IsTargetShown(board.Cell(4, 8)));
        Assert.Equal((1, 2), (board.Play.boardModel.TargetsLeft, DynamicBlockData.TargetsLeft)); // the model cleared the row; the cells show it in turn

        board.Advance(GamePlay.LineCheckDelay + 0.5);
        // Three cells with the target picture are cleared, (4, 3), (4, 8) and (4, 9), yet the
        // count drops by one.
        Assert.Equal((1, 1), (board.Play.boardModel.TargetsLeft, DynamicBlockData.TargetsLeft));
        Assert.False(board.Hub.isWin);
    }

    [Fact]
    public void Clearing_a_cell_empties_it_at_once_counts_only_targets_and_leaves_an_empty_cell_alone()
    {
        using var board = BoardGame.Dealt();
        board.SetBoard("#x........", "#.........");
        var target = board.Cell(0, 0);
        var piece = board.Cell(0, 1);
        var empty = board.Cell(0, 2);
        // Taken as a baseline, so that only sounds from the clears below are counted: two, since
        // the empty cell makes none.
        int sounds = board.Played("Clear");

        target.ClearBlock();
        piece.ClearBlock();
        empty.ClearBlock();

        // The state changes inside ClearBlock itself; no frame has run yet.
        Assert.Equal((false, false, -1, -1), (target.isFilled, piece.isFilled, target.blockID, piece.blockID));
        Assert.Equal(1, DynamicBlockData.TargetsLeft);
        Assert.Equal("1", board.Hub.blockText.Value);
        Assert.Equal(sounds + 2, board.Played("Clear"));
        Assert.Equal(0, empty.blockImage.Alpha);
        Assert.Equal(0, target.GetComponent<Image>()!.Alpha); // the empty-cell picture vanishes at once

        board.Advance(0.36);
        // The fill picture is dropped and its scale restored once its animation ends, leaving the
        // cell ready to be filled again.
        Assert.Null(target.blockImage.Sprite);
        Assert.Equal(Vector2.One, target.blockImage.Owner.LocalScale);
        board.Advance(0.3);
        Assert.Equal(1, target.GetComponent<Image>()!.Alpha); // and is back by 0.65 s
    }
}
