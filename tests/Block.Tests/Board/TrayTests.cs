/*
 * Checks how the tray is dealt, shifted left and replaced, and how a piece reads its cells from
 * its child objects. The tests that play start a game, set the board and tray by hand where
 * needed, then drop a piece or tap a button. They advance the clock in short steps, so a piece can
 * be looked at both while it moves or grows and once it has settled. Each wait is therefore tied
 * to the checks that follow it.
 */
using System.Numerics;
using Glimtide.Engine.UI;

namespace Glimtide.Tests.Board;

public sealed class TrayTests
{
    /// <summary>
    /// Kept in the order of the shipped list. That order must be ascending, because the tests
    /// compare it with sorted ids.
    /// </summary>
    private static readonly int[] AllIds = LevelContent.ReadShipped().Pieces.Select(p => p.Id).ToArray();

    /// <summary>
    /// The fixed first tray is dealt without drawing from the bag, so the queue must still hold
    /// each id once afterwards.
    /// </summary>
    [Fact]
    public void The_first_level_tray_is_three_copies_of_template_7_with_its_own_sprite_and_leaves_the_queue_whole()
    {
        using var board = BoardGame.Start(levelId: 0);
        board.Advance(0.2);
        Assert.Equal(new int?[] { 7, 7, 7 }, board.TrayIds());
        // Held as objects, so the later comparison also catches a tray dealt a second time with
        // the same 7, 7, 7.
        var firstThree = board.Spawner.ShapeContainers.Select(s => s.GetChild(0)).ToArray();
        board.Advance(0.35);

        var templateSprite = board.Spawner.shapeBlockList.Find(7)!.shapeBlock.GetChild(0).GetComponent<Image>()!.Sprite;
        Assert.Equal(firstThree, board.Spawner.ShapeContainers.Select(s => s.GetChild(0)));
        Assert.All(firstThree, p => Assert.Same(templateSprite, p.GetComponent<ShapeInfo>()!.blockImage));
        Assert.All(firstThree, p => Assert.Equal(new Vector2(0.4f, 0.4f), p.LocalScale));
        Assert.Equal(AllIds, board.Spawner.shapeQueue.Order());
    }

    /// <summary>
    /// Block-x-2 gives (0, 2), since a part that is not a number counts as 0. Gloss and a-b-c-d do
    /// not have three parts and are passed over. The first word is free, as Cell-1-0 shows.
    /// </summary>
    [Fact]
    public void A_piece_takes_its_cells_from_children_named_in_three_parts_the_first_being_the_anchor()
    {
        using var board = BoardGame.Start();
        var root = new Engine.SceneObject(board.Host, "Piece");
        var shape = root.AddComponent<ShapeInfo>();
        foreach (var name in new[] { "Gloss", "Block-x-2", "Cell-1-0", "a-b-c-d", "Block-2-1" })
            new Engine.SceneObject(name, root).AddComponent<Image>();
        // Inactive, so it must not become a cell although its name would give (3, 3).
        new Engine.SceneObject("Block-3-3", root).SetActive(false);
        // A grandchild under Cell-1-0, added last. It is expected right after its parent and
        // before Block-2-1, so the search goes depth first.
        new Engine.SceneObject("Block-4-4", root.GetChild(2));

        shape.CollectShapeBlocks();

        Assert.Equal([(0, 2), (1, 0), (4, 4), (2, 1)], shape.ShapeBlocks!.Select(b => (b.rowOffset, b.columnOffset)));
        // The X offset holds the anchor's row and the Y offset its column.
        Assert.Equal((0, 2), (shape.startOffsetX, shape.startOffsetY));
        Assert.Same(root.GetChild(1), shape.firstBlock!.blockTransform);
    }

    [Fact]
    public void Other_levels_deal_three_pieces_from_the_front_of_a_shuffled_bag_of_every_template()
    {
        using var board = BoardGame.Dealt(levelId: 1);
        var dealt = board.TrayIds().Select(id => id!.Value).ToList();
        // The 19 templates less the three dealt leave 16. Together the two groups must give each
        // id exactly once.
        Assert.Equal(16, board.Spawner.shapeQueue.Count);
        Assert.Equal(AllIds, dealt.Concat(board.Spawner.shapeQueue).Order());
        Assert.All(board.Spawner.ShapeContainers, slot =>
        {
            var piece = board.PieceIn(slot)!;
            // A dealt piece takes its id from its sprite's name, and shows that sprite everywhere.
            Assert.Equal(int.Parse(piece.blockImage!.Name), piece.blockId);
            Assert.All(piece.BlockSprites, image => Assert.Same(piece.blockImage, image.Sprite));
        });

        // Any 19 deals from a refill hold every template once.
        board.Spawner.RefillShapeQueue();
        var deals = new List<int>();
        for (int i = 0; i < AllIds.Length; i++)
        {
            var slot = board.TraySlot(0);
            // With no ids this empties the tray, so child 0 read below is the piece just dealt and
            // not one from the round before.
            board.SetTray();
            board.Spawner.AddRandomShapeToContainer(slot);
            deals.Add(slot.GetChild(0).GetComponent<ShapeInfo>()!.ShapeID);
        }
        Assert.Equal(AllIds, deals.Order());
    }

    /// <summary>
    /// From the tray 1, 2, 4, placing piece 0 leaves 2, 4 and placing piece 1 leaves 1, 4, in both
    /// cases with the gap moved to the last slot.
    /// </summary>
    [Theory]
    [InlineData(0, new[] { 2, 4 })]
    [InlineData(1, new[] { 1, 4 })]
    public void After_a_placement_the_tray_moves_left_and_is_dealt_again_only_when_empty(int placed, int[] left)
    {
        using var board = BoardGame.Dealt();
        board.SetBoard();
        board.SetTray(1, 2, 4);
        var keep = board.Spawner.ShapeContainers.Where((_, i) => i != placed).Select(s => s.GetChild(0)).ToArray();

        board.Drop(board.TrayPiece(placed), 0, 0);
        board.Advance(0.1);
        Assert.Equal(new int?[] { left[0], left[1], null }, board.TrayIds());
        Assert.Equal(keep, new[] { board.TraySlot(0).GetChild(0), board.TraySlot(1).GetChild(0) });
        // The last kept piece goes from slot 2 to slot 1 in both cases, whereas the other stays
        // put when piece 1 is placed. It already belongs to its new slot, so its distance from
        // home shows as a local position other than zero.
        Assert.NotEqual(Vector2.Zero, keep[^1].LocalPosition); // the moved piece slides home
        board.Advance(0.3);
        Assert.All(keep, p => Assert.Equal(Vector2.Zero, p.LocalPosition));

        board.Drop(board.TrayPiece(0), 9, 0);
        board.AwaitRest();
        // One piece is still held, so the two empty slots must stay empty.
        Assert.Equal(new int?[] { left[1], null, null }, board.TrayIds());
        board.Drop(board.TrayPiece(0), 5, 5);
        board.AwaitRest();
        Assert.All(board.TrayIds(), id => Assert.NotNull(id));
    }

    [Fact]
    public void Kept_filled_always_the_tray_gets_one_new_piece_into_its_last_slot_after_each_placement()
    {
        using var board = BoardGame.Dealt();
        board.SetBoard();
        board.Spawner.keepFilledAlways = true;
        board.SetTray(1, 2, 4);
        // Counted after the tray is set, so the difference below comes from the placement alone.
        int queued = board.Spawner.shapeQueue.Count;

        board.Drop(board.TrayPiece(0), 0, 0);
        board.Advance(0.1);
        var ids = board.TrayIds();
        // The third id depends on the shuffle, so only the two shifted pieces are compared by id.
        Assert.Equal(new int?[] { 2, 4 }, ids[..2]);
        Assert.Equal(board.PieceIn(board.TraySlot(2))!.Owner.LocalScale, Vector2.Zero); // just dealt, growing in
        Assert.Equal(queued - 1, board.Spawner.shapeQueue.Count);
    }

    [Fact]
    public void The_rotate_prop_replaces_the_tray_pieces_keeps_the_parked_one_and_when_nothing_fits_only_tips_while_re_deals_are_left()
    {
        using var board = BoardGame.Dealt();
        DynamicBlockData.RotationsLeft = 2;
        var parked = board.Hold(1);
        // With no empty cell, not even the parked one-cell piece has a move.
        board.SetBoard(BoardGame.FullBut());
        var old = board.Spawner.ShapeContainers.Select(s => s.GetChild(0)).ToArray();
        // Read before the tap, because a piece put by may be dealt again as the same object. A new
        // serial is what tells the new deal from the old.
        var oldSerials = old.Select(p => p.GetComponent<ShapeInfo>()!.serial).ToArray();

        board.Host.Tap(board.Hub.randomBtn.Owner);
        Assert.Equal((1, "1", 1), (DynamicBlockData.RotationsLeft, board.Hub.randomText.Value, board.Played("Refresh")));
        board.Advance(0.25);
        // Shrunk away and put by for a later deal of their templates.
        Assert.All(old, p => Assert.False(p.ActiveInHierarchy));
        board.Advance(0.3);
        Assert.All(board.Spawner.ShapeContainers, s => Assert.DoesNotContain(board.PieceIn(s)!.serial, oldSerials));
        Assert.All(board.Spawner.ShapeContainers, s => Assert.Equal(new Vector2(0.4f, 0.4f), s.GetChild(0).LocalScale));
        Assert.Same(parked, board.PieceIn(board.HoldingSlot));
        board.Advance(0.2);
        // Nothing fits the full board, but a re-deal is left: a tip, not a loss.
        Assert.False(board.Hub.LoseUI.IsShown);
        Assert.True(board.Hub.TipUI!.IsShown);
        Assert.Equal(BlockShapeSpawner.NoPieceFitsTip, board.Hub.TipUI.txt.Value);
        board.Advance(2);

        // The last re-deal with nothing fitting leaves no move: the level is lost.
        board.Host.Tap(board.Hub.randomBtn.Owner);
        board.Advance(0.8);
        Assert.Equal(0, DynamicBlockData.RotationsLeft);
        Assert.True(board.Hub.LoseUI.IsShown);
        Assert.False(board.Hub.LoseUI.redealBtn.Owner.ActiveSelf);
        board.Hub.LoseUI.Close();

        // With no uses left it changes nothing (the gift screen comes later).
        var now = board.Spawner.ShapeContainers.Select(s => s.GetChild(0)).ToArray();
        board.Host.Tap(board.Hub.randomBtn.Owner);
        // Longer than the 0.55 seconds in which the first tap had replaced the tray, so a late
        // swap would show here.
        board.Advance(0.6);
        Assert.Equal(now, board.Spawner.ShapeContainers.Select(s => s.GetChild(0)));
        Assert.Equal(0, DynamicBlockData.RotationsLeft);
    }
}
