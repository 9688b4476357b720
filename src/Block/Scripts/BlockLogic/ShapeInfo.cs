using Glimtide.Engine;
using Glimtide.Engine.Graphics;
using Glimtide.Engine.UI;

namespace Glimtide;

/// <summary>One cell of a piece, with its offsets read from the cell object's name ("word-row-column").</summary>
public sealed class ShapeBlock
{
    public readonly SceneObject blockTransform;
    public readonly int rowOffset;
    public readonly int columnOffset;

    public ShapeBlock(SceneObject blockTransform, int rowOffset, int columnOffset)
    {
        this.blockTransform = blockTransform;
        this.rowOffset = rowOffset;
        this.columnOffset = columnOffset;
    }
}

/// <summary>
/// The root of a piece. Its cells are the children named "word-row-column"; the first of them
/// is the anchor that dragging and fitting go by.
/// </summary>
public sealed class ShapeInfo : Component
{
    public int ShapeID;
    public ShapeBlock? firstBlock;
    public Sprite? blockImage;
    public int startOffsetX;
    public int startOffsetY;
    public int blockId;
    public List<ShapeBlock>? ShapeBlocks;
    public Image[] BlockSprites = [];

    /// <summary>The number the play model knows this piece by; 0 for a piece it does not hold.</summary>
    public int serial;

    // Made once a piece: the end of its every taking away puts it back with the spares.
    internal Action? putAway;

    /// <summary>The piece's cells as the board model fits them; null until the cells are collected.</summary>
    public PieceShape? Shape { get; private set; }

    // Collected when the piece starts, unless a spare made with the board has them already.
    protected override void Start()
    {
        if (ShapeBlocks == null) CollectShapeBlocks();
    }

    public void CollectShapeBlocks()
    {
        ShapeBlocks = new List<ShapeBlock>();
        Shape = null;
        foreach (var child in Owner.Children) Collect(child, ShapeBlocks);
        if (ShapeBlocks.Count == 0) return;

        firstBlock = ShapeBlocks[0];
        blockImage = firstBlock.blockTransform.GetComponent<Image>()?.Sprite;
        startOffsetX = firstBlock.rowOffset;
        startOffsetY = firstBlock.columnOffset;
        Shape = new PieceShape(ShapeID, ShapeBlocks.Select(static b => (b.rowOffset, b.columnOffset)).ToList());
    }

    /// <summary>The geometry of a piece object (a template) as <see cref="CollectShapeBlocks"/> reads it; null when it has no cells.</summary>
    public static PieceShape? ShapeOf(SceneObject piece, int id)
    {
        var cells = new List<ShapeBlock>();
        foreach (var child in piece.Children) Collect(child, cells);
        return cells.Count == 0 ? null : new PieceShape(id, cells.Select(static b => (b.rowOffset, b.columnOffset)).ToList());
    }

    private static void Collect(SceneObject o, List<ShapeBlock> into)
    {
        if (!o.ActiveSelf) return;
        var parts = o.Name.Split('-');
        if (parts.Length == 3)
            into.Add(new ShapeBlock(o, Extentions.ParseInt(parts[1]), Extentions.ParseInt(parts[2])));
        foreach (var child in o.Children) Collect(child, into);
    }

    /// <summary>How much of a piece shows while the keys hold it over cells it cannot take.</summary>
    public const float BlockedAlpha = 0.45f;

    /// <summary>
    /// A piece the keys hold sits exactly on the cells; where it cannot go it is drawn see-through,
    /// so it is not mistaken for placed blocks and the cells under it still show.
    /// </summary>
    public void ShowFits(bool fits)
    {
        if (ShapeBlocks == null) return;
        float alpha = fits ? 1f : BlockedAlpha;
        // Only the cells' own pictures: the piece's clear hit area must stay clear.
        foreach (var block in ShapeBlocks)
            if (block.blockTransform.GetComponent<Image>() is { } image) image.Color = image.Color.WithAlpha(alpha);
    }

    /// <summary>Gives every image of the piece the sprite; the id is the number in the sprite's name.</summary>
    public void SetSprites(Sprite sprite, int id)
    {
        // A piece dealt again keeps its images.
        if (BlockSprites.Length == 0) BlockSprites = Owner.GetComponentsInChildren<Image>().ToArray();
        foreach (var image in BlockSprites) image.Sprite = sprite;
        blockImage = sprite;
        blockId = id;
    }
}
