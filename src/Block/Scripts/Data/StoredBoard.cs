using Glimtide.Art;
using Glimtide.Engine;
using Glimtide.Engine.Graphics;
using Glimtide.Engine.UI;

namespace Glimtide;

/// <summary>A piece in a tray slot or the holding slot: its template and the picture it was dealt.</summary>
public sealed class StoredPiece
{
    public int ShapeId;
    public int SpriteId;
}

/// <summary>
/// A board as it stood after the last decided move: its cells (row-major) and the pieces held. The
/// level in progress and the classic game each store one, with counters of their own beside it;
/// both are captured, checked and laid back out by the same code here.
/// </summary>
public abstract class StoredBoard
{
    public int Rows;
    public int Columns;
    public bool[] Filled = [];
    public int[] Sprite = [];
    /// <summary>One entry per tray slot, in slot order; null for an empty slot.</summary>
    public List<StoredPiece?> Tray = new();
    public StoredPiece? Held;

    /// <summary>Whether the board keeps target cells (the classic board has none).</summary>
    private protected virtual bool HasTargets => false;

    /// <summary>The target mark of each cell on a board that has targets; a property, so the classic file stays without it.</summary>
    private protected virtual bool[]? TargetCells
    {
        get => null;
        set { }
    }

    private bool IsTarget(int cell) => TargetCells is { } targets && targets[cell];

    /// <summary>What a stored board must fit: the board's size and the templates and pictures the scene has.</summary>
    public sealed record Fit(int Rows, int Columns, int TraySlots, IReadOnlySet<int> ShapeIds, IReadOnlySet<int> PieceSpriteIds, int TargetSpriteId = BoardModel.NoSprite)
    {
        /// <summary>The game scene as it is built from <paramref name="levels"/>, for a screen that has no board to ask.</summary>
        public static Fit OfGameScene(LevelContent levels) => new(
            GameScene.Rows, GameScene.Columns, GameScene.TraySlots.Length,
            levels.Pieces.Select(static p => p.Id).ToHashSet(),
            ArtNames.Pieces.Select(Extentions.ParseInt).ToHashSet(),
            Extentions.ParseInt(ArtNames.Target));

        /// <summary>The board being laid out, with the pictures its pieces are dealt in.</summary>
        internal static Fit Of(GameBoardGenerator generator, BlockShapeSpawner spawner, IReadOnlyDictionary<int, Sprite> pieceSprites,
            int targetSpriteId = BoardModel.NoSprite) =>
            new(generator.TotalRows, generator.TotalColumns, spawner.ShapeContainers.Length,
                spawner.ActiveShapeBlockModule?.ShapeBlocks.Select(static s => s.BlockID).ToHashSet() ?? [],
                pieceSprites.Keys.ToHashSet(), targetSpriteId);
    }

    /// <summary>The pictures pieces are dealt in, by id.</summary>
    internal static Dictionary<int, Sprite> PieceSprites(BlockShapeSpawner spawner) => spawner.blockSprites.ToDictionary(Block.SpriteId);

    /// <summary>Why the board cannot be laid out on <paramref name="fit"/>, or null when it can.</summary>
    internal string? BoardProblem(Fit fit)
    {
        if (Rows != fit.Rows || Columns != fit.Columns) return $"the board is {Rows} x {Columns}, not {fit.Rows} x {fit.Columns}";
        int cells = fit.Rows * fit.Columns;
        if (Filled?.Length != cells || Sprite?.Length != cells || (HasTargets && TargetCells?.Length != cells))
            return $"the cells are not {cells} of each kind";
        for (int i = 0; i < cells; i++)
        {
            int sprite = Sprite[i];
            bool target = IsTarget(i);
            bool fits = !Filled[i] ? !target && sprite == BoardModel.NoSprite
                : target ? sprite == fit.TargetSpriteId
                : fit.PieceSpriteIds.Contains(sprite);
            if (!fits) return $"cell {i / fit.Columns},{i % fit.Columns} holds picture {sprite} (filled {Filled[i]}, target {target})";
        }
        // A completed line is cleared before a move is stored.
        for (int r = 0; r < fit.Rows; r++)
            if (Enumerable.Range(0, fit.Columns).All(c => Filled[r * fit.Columns + c])) return $"row {r} is complete";
        for (int c = 0; c < fit.Columns; c++)
            if (Enumerable.Range(0, fit.Rows).All(r => Filled[r * fit.Columns + c])) return $"column {c} is complete";

        if (Tray == null || Tray.Count != fit.TraySlots) return $"the tray does not have {fit.TraySlots} slots";
        foreach (var piece in Tray.Append(Held))
        {
            if (piece == null) continue;
            if (!fit.ShapeIds.Contains(piece.ShapeId)) return $"there is no piece template {piece.ShapeId}";
            if (!fit.PieceSpriteIds.Contains(piece.SpriteId)) return $"a piece has picture {piece.SpriteId}, which pieces are not dealt";
        }
        return null;
    }

    /// <summary>Takes the board and the pieces held as they stand; lines still clearing are taken as cleared.</summary>
    internal void CaptureBoard(BoardModel model, BlockShapeSpawner spawner)
    {
        int cells = model.CellCount;
        (Rows, Columns) = (model.Rows, model.Columns);
        Filled = new bool[cells];
        Sprite = new int[cells];
        var targets = HasTargets ? new bool[cells] : null;
        for (int r = 0; r < model.Rows; r++)
            for (int c = 0; c < model.Columns; c++)
            {
                int i = model.IndexOf(r, c);
                bool kept = model.IsFilled(r, c) && !model.IsClearing(r, c);
                Filled[i] = kept;
                if (targets != null) targets[i] = kept && model.IsTarget(r, c);
                Sprite[i] = kept ? model.SpriteId(r, c) : BoardModel.NoSprite;
            }
        if (targets != null) TargetCells = targets;
        Tray = spawner.ShapeContainers.Select(PieceIn).ToList();
        Held = PieceIn(spawner.tempContainer);
    }

    /// <summary>Fills the board's cells; <paramref name="target"/> is the picture of a target cell.</summary>
    internal void RestoreCells(GamePlay gamePlay, IReadOnlyDictionary<int, Sprite> pieceSprites, Sprite? target = null)
    {
        var model = gamePlay.boardModel;
        for (int i = 0; i < model.CellCount && i < Filled.Length; i++)
        {
            if (!Filled[i]) continue;
            // The stored mark, not the picture, says which cells are targets.
            bool isTarget = IsTarget(i);
            gamePlay.FillCell(i / model.Columns, i % model.Columns, isTarget ? target! : pieceSprites[Sprite[i]], isTarget);
        }
    }

    /// <summary>Deals the stored pieces into the tray and the holding slot.</summary>
    internal void RestorePieces(BlockShapeSpawner spawner, IReadOnlyDictionary<int, Sprite> pieceSprites)
    {
        for (int i = 0; i < Tray.Count; i++)
            if (Tray[i] is { } piece) spawner.AddShapeToContainer(spawner.ShapeContainers[i], piece.ShapeId, pieceSprites[piece.SpriteId]);
        if (Held is { } held) spawner.AddShapeToContainer(spawner.tempContainer, held.ShapeId, pieceSprites[held.SpriteId]);
    }

    /// <summary>
    /// The piece in a slot, or null for an empty one. A piece placed this frame is still in its slot
    /// until the frame ends, being destroyed: its slot is empty already.
    /// </summary>
    internal static StoredPiece? PieceIn(SceneObject slot)
    {
        if (slot.ChildCount == 0) return null;
        var piece = slot.GetChild(0);
        if (piece.IsDestroying) return null;
        var info = piece.GetComponent<ShapeInfo>();
        if (info == null) return null;
        return new StoredPiece { ShapeId = info.ShapeID, SpriteId = Block.SpriteId(PictureOf(piece)) };
    }

    // Read from the cells, not from the piece's own field: a piece dealt this frame has not collected its cells yet.
    private static Sprite? PictureOf(SceneObject piece)
    {
        foreach (var cell in piece.Children)
            if (cell.GetComponent<Image>()?.Sprite is { } sprite) return sprite;
        return null;
    }
}
