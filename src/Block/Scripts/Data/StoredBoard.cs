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
    /// <summary>The position the undo would go back to; null when there is nothing to take back.</summary>
    public StoredPosition? UndoTo;
    /// <summary>The game's one undo is used; files written before the undo read false.</summary>
    public bool UndoSpent;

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
        return PositionProblem(fit, HasTargets, Filled, Sprite, TargetCells, Tray, Held);
    }

    /// <summary>Why a stored position (cells, pieces) cannot be laid out on <paramref name="fit"/>, or null: the stored game's and its undo's.</summary>
    internal static string? PositionProblem(Fit fit, bool hasTargets, bool[]? filled, int[]? sprite, bool[]? target,
        List<StoredPiece?>? tray, StoredPiece? held)
    {
        int cells = fit.Rows * fit.Columns;
        if (filled?.Length != cells || sprite?.Length != cells || (hasTargets && target?.Length != cells))
            return $"the cells are not {cells} of each kind";
        for (int i = 0; i < cells; i++)
        {
            bool isTarget = target != null && target[i];
            bool fits = !filled[i] ? !isTarget && sprite[i] == BoardModel.NoSprite
                : isTarget ? sprite[i] == fit.TargetSpriteId
                : fit.PieceSpriteIds.Contains(sprite[i]);
            if (!fits) return $"cell {i / fit.Columns},{i % fit.Columns} holds picture {sprite[i]} (filled {filled[i]}, target {isTarget})";
        }
        // A completed line is cleared before a move is stored.
        for (int r = 0; r < fit.Rows; r++)
            if (Enumerable.Range(0, fit.Columns).All(c => filled[r * fit.Columns + c])) return $"row {r} is complete";
        for (int c = 0; c < fit.Columns; c++)
            if (Enumerable.Range(0, fit.Rows).All(r => filled[r * fit.Columns + c])) return $"column {c} is complete";

        if (tray == null || tray.Count != fit.TraySlots) return $"the tray does not have {fit.TraySlots} slots";
        foreach (var piece in tray.Append(held))
        {
            if (piece == null) continue;
            if (!fit.ShapeIds.Contains(piece.ShapeId)) return $"there is no piece template {piece.ShapeId}";
            if (!fit.PieceSpriteIds.Contains(piece.SpriteId)) return $"a piece has picture {piece.SpriteId}, which pieces are not dealt";
        }
        return null;
    }

    // What a capture fills again next time: a record kept after every move reuses its parts.
    private StoredPiece?[] trayPieces = [];
    private StoredPiece? heldPiece = new();
    private StoredPosition? undoKept = new();

    /// <summary>
    /// Takes the position the play model holds: its cells, the pieces held and the undo. A record
    /// captured before is filled again in place, so keeping a move makes nothing new.
    /// </summary>
    internal void Capture(PlayModel model)
    {
        (Rows, Columns) = (model.Board.Rows, model.Board.Columns);
        var targets = HasTargets ? StoredPosition.Sized(TargetCells, model.Board.CellCount) : null;
        (Filled, Sprite) = StoredPosition.Cells(model.Board, StoredPosition.Sized(Filled, model.Board.CellCount), StoredPosition.Sized(Sprite, model.Board.CellCount), targets);
        if (targets != null) TargetCells = targets;
        if (trayPieces.Length != model.TraySlots) trayPieces = StoredPosition.Pieces(model.TraySlots);
        Tray.Clear();
        for (int i = 0; i < model.TraySlots; i++) Tray.Add(StoredPosition.Piece(model.Tray(i), ref trayPieces[i]));
        Held = StoredPosition.Piece(model.Held, ref heldPiece);
        UndoSpent = model.UndosLeft <= 0;
        UndoTo = model.UndoPoint is { } point ? (undoKept ??= new StoredPosition()).Take(point, HasTargets) : null;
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

    /// <summary>
    /// Puts the stored pieces into the model's tray and holding slot, with the undo. An undo point
    /// that does not fit the board is dropped with a line in the log; the game goes on without it.
    /// </summary>
    internal void RestorePieces(PlayModel model, Fit fit, Glimtide.Engine.Diagnostics.ILog log)
    {
        for (int i = 0; i < Tray.Count && i < model.TraySlots; i++)
            if (Tray[i] is { } piece) model.Put(i, piece.ShapeId, piece.SpriteId);
        if (Held is { } held) model.Put(PlayModel.HoldingSlot, held.ShapeId, held.SpriteId);
        model.UndosLeft = UndoSpent ? 0 : PlayModel.UndosPerGame;
        if (UndoTo is { } undo)
        {
            if (undo.Problem(fit, HasTargets) is { } problem) log.Warning("the stored undo is dropped: " + problem);
            else model.RestoreUndoPoint(undo.LayOut);
        }
        model.Decide();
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

/// <summary>A position kept for the undo: the cells, the pieces held and classic's counters before the last placement or park.</summary>
public sealed class StoredPosition
{
    public bool[] Filled = [];
    public int[] Sprite = [];
    /// <summary>The target mark of each cell; null on a board that has no targets.</summary>
    public bool[]? Target;
    public List<StoredPiece?> Tray = new();
    public StoredPiece? Held;
    public int Score;
    public int Combo;
    public int Placements;
    public int LinesCleared;

    // Filled again by the next capture of the record that holds this position.
    private StoredPiece?[] trayPieces = [];
    private StoredPiece? heldPiece = new();

    /// <summary>Takes <paramref name="state"/> into this position, reusing what an earlier take made.</summary>
    internal StoredPosition Take(PlayState state, bool hasTargets)
    {
        int cells = state.Board.CellCount;
        Target = hasTargets ? Sized(Target, cells) : null;
        (Filled, Sprite) = Cells(state.Board, Sized(Filled, cells), Sized(Sprite, cells), Target);
        if (trayPieces.Length != state.Tray.Length) trayPieces = Pieces(state.Tray.Length);
        Tray.Clear();
        for (int i = 0; i < state.Tray.Length; i++) Tray.Add(Piece(state.Tray[i], ref trayPieces[i]));
        Held = Piece(state.Held, ref heldPiece);
        (Score, Combo, Placements, LinesCleared) = (state.Score, state.Combo, state.Placements, state.LinesCleared);
        return this;
    }

    /// <summary>A stored piece for every slot, made together: later captures only fill them.</summary>
    internal static StoredPiece?[] Pieces(int slots)
    {
        var pieces = new StoredPiece?[slots];
        for (int i = 0; i < slots; i++) pieces[i] = new StoredPiece();
        return pieces;
    }

    /// <summary>The array itself when it has the length, else a new one.</summary>
    internal static T[] Sized<T>(T[]? array, int length) => array?.Length == length ? array : new T[length];

    internal static (bool[] Filled, int[] Sprite) Cells(BoardModel board, bool[] filled, int[] sprite, bool[]? targets)
    {
        for (int i = 0; i < filled.Length; i++)
        {
            int r = i / board.Columns, c = i % board.Columns;
            filled[i] = board.IsFilled(r, c);
            sprite[i] = board.SpriteId(r, c);
            if (targets != null) targets[i] = board.IsTarget(r, c);
        }
        return (filled, sprite);
    }

    /// <summary>The stored form of a held piece, in <paramref name="kept"/> (made the first time); null for an empty slot.</summary>
    internal static StoredPiece? Piece(HeldPiece piece, ref StoredPiece? kept)
    {
        if (piece.Shape == null) return null;
        kept ??= new StoredPiece();
        (kept.ShapeId, kept.SpriteId) = (piece.Shape.Id, piece.SpriteId);
        return kept;
    }

    /// <summary>Why the position cannot be laid out on the board, or null.</summary>
    internal string? Problem(StoredBoard.Fit fit, bool hasTargets) =>
        StoredBoard.PositionProblem(fit, hasTargets, Filled, Sprite, Target, Tray, Held)
        ?? (Score < 0 || Combo < 0 || Placements < 0 || LinesCleared < 0 ? "a counter is below 0" : null);

    /// <summary>Lays the position out on an undo point of the model.</summary>
    internal void LayOut(PlayState state)
    {
        var board = state.Board;
        for (int i = 0; i < board.CellCount; i++)
            if (Filled[i]) board.Fill(i / board.Columns, i % board.Columns, Sprite[i], Target != null && Target[i]);
        // Laid out on the model's own templates, which the check above found.
        for (int i = 0; i < Tray.Count; i++)
            if (Tray[i] is { } piece) state.Tray[i] = state.NewPiece(piece.ShapeId, piece.SpriteId);
        if (Held is { } held) state.Held = state.NewPiece(held.ShapeId, held.SpriteId);
        (state.Score, state.Combo, state.Placements, state.LinesCleared) = (Score, Combo, Placements, LinesCleared);
    }
}
