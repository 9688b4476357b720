using System.Globalization;
using System.Numerics;
using Glimtide.Art;
using Glimtide.Engine.Graphics;
using Glimtide.Engine.Time;
using Glimtide.Engine.Tweens;
using Glimtide.Engine.UI;
using Glimtide.Engine;

namespace Glimtide;

/// <summary>
/// The play controller on the board object: turns presses and drags on tray pieces into
/// previews and placements, clears completed rows and columns, and tells whether any held
/// piece still fits.
/// </summary>
public sealed class GamePlay : Singleton<GamePlay>, IPointerDownHandler, IBeginDragHandler, IDragHandler, IPointerUpHandler
{
    /// <summary>The holding slot is recognised on release by this name.</summary>
    public const string HoldingSlotName = "Shape-4-Parent";

    public const double LineCheckDelay = 0.1;
    public const double ColumnDelay = 0.1;
    public const double CellClearInterval = 0.02;
    public const double HelpCheckDelay = 0.5;

    /// <summary>A dragged piece floats this far above the pointer, in world units of a portrait board (one cell).</summary>
    public static readonly Vector2 DragLift = new(0, 1);

    /// <summary>A piece the keys carry floats this far above its cell, in world units of a portrait board, and this much larger.</summary>
    public static readonly Vector2 KeyCarryLift = new(0, 0.3f);
    public const float KeyCarryScale = 1.08f;

    /// <summary>How much larger than in portrait the board is drawn (the wide arrangement enlarges it); the lift grows with it.</summary>
    public float BoardScale => Owner.LocalScale.Y;

    public List<Block> blockGrid = new();
    public ShapeInfo? currentShape;
    public SceneObject? lastHoveredBlock;
    public List<Block> highlightingBlocks = new();
    public int MaxAllowedRescuePerGame;
    public int MaxAllowedVideoWatchRescue;
    public int TotalRescueDone;
    public int MoveCount;
    public bool isHelpOnScreen;

    /// <summary>The game's rules: every move is decided there at once; the cells and the tray only show what it decided, in their own time.</summary>
    public PlayModel model = null!;

    /// <summary>The board of <see cref="model"/>.</summary>
    public BoardModel boardModel => model.Board;

    /// <summary>What the board is played for, given by the scene: it decides what a placement, being stuck and a move's end mean.</summary>
    public BoardMode mode = null!;

    /// <summary>The classic game when this board plays classic.</summary>
    public ClassicGame? classic => (mode as ClassicMode)?.Game;

    /// <summary>The lines of each placement whose line check (0.1 s after it) has not run yet, oldest first.</summary>
    private readonly Queue<PlacedLines> pendingPlacements = new();
    // Reused by later placements and clears: play allocates nothing for them.
    private readonly Stack<PlacedLines> spareLines = new();
    private readonly Stack<LinesClearing> spareClearings = new();
    private readonly Stack<LineClearing> spareLineClearings = new();
    private readonly Action checkBreakingLines, checkForHelp;
    // The anchor cell of the complete preview in highlightingBlocks.
    private int previewRow, previewColumn;
    private bool dragged;
    private bool carriedByKeys;
    private bool carriedByClick;
    // The release of a press that placed or put back a clicked piece belongs to nothing.
    private bool swallowRelease;
    private Vector2 carriedAt;
    private int keyRow = 4, keyColumn = 4;
    private readonly List<PieceShape?> heldShapes = new(4);
    // The pictures cells are painted in, by id (the number in the name).
    private readonly Dictionary<int, Sprite> cellSprites = new();

    private GameBoardGenerator? board;
    private ClearPreview? clearPreview;

    public GamePlay()
    {
        checkBreakingLines = CheckBreakingLines;
        checkForHelp = CheckForHelp;
    }

    protected override void Start()
    {
        if (mode == null) throw new InvalidOperationException("the scene gave the board no mode");
        board = GetComponent<GameBoardGenerator>() ?? GameBoardGenerator.Instance;
        clearPreview = GetComponent<ClearPreview>();
        model = CreateModel(board, BlockShapeSpawner.Instance);
        board.GenerateBoard();
        clearPreview?.Prepare(this);
        // Every line's cells gathered now, not at its first clear.
        for (int r = 0; r < board.TotalRows; r++) RowCells(r);
        for (int c = 0; c < board.TotalColumns; c++) ColumnCells(c);
        // Three tweens a cleared cell, every cell at once at most, and the tray's besides.
        Host.Tweens.Reserve(3 * boardModel.CellCount + 32);
        // A routine a line clearing, every row and column at once at most, and a placement's own.
        Host.Routines.Reserve(boardModel.Rows + boardModel.Columns + 4);
        highlightingBlocks = new List<Block>();
        NotifyMoved();
        Schedule(nameof(CheckForHelp), checkForHelp, HelpCheckDelay);
    }

    /// <summary>Raised after every move the model applied (and once the board is laid out): what shows the model's counters reads them then, not every frame.</summary>
    public event Action? Moved;

    internal void NotifyMoved() => Moved?.Invoke();

    /// <summary>The rules for this board: its size, the spawner's slots, templates and pictures, the host's one generator.</summary>
    private PlayModel CreateModel(GameBoardGenerator generator, BlockShapeSpawner spawner)
    {
        var templates = new List<PieceShape>();
        foreach (var spawn in spawner.ActiveShapeBlockModule?.ShapeBlocks ?? [])
            if (ShapeInfo.ShapeOf(spawn.shapeBlock, spawn.BlockID) is { } shape) templates.Add(shape);
        foreach (var sprite in spawner.blockSprites) cellSprites[Block.SpriteId(sprite)] = sprite;
        if (LevelDataManager.Instance.blockSprite is { } target) cellSprites[Block.SpriteId(target)] = target;
        var dealt = spawner.blockSprites.Select(Block.SpriteId).ToList();
        return new PlayModel(generator.TotalRows, generator.TotalColumns, spawner.ShapeContainers.Length, templates, dealt, Host.Random,
            scored: mode is ClassicMode, keepFilledAlways: spawner.keepFilledAlways);
    }

    /// <summary>The picture of a cell or piece by its id; null when the scene has none.</summary>
    public Sprite? SpriteFor(int spriteId) => cellSprites.GetValueOrDefault(spriteId);

    protected override void Update()
    {
        if (!IsCarriedByClick || Host.Events.IsPointerDown) return;
        var pointer = Host.Events.PointerScreenPosition;
        if (pointer == carriedAt) return;
        carriedAt = pointer;
        Hover(Host.Camera.ScreenToWorld(pointer));
    }

    // ---- in-game help ----

    /// <summary>The first game scene only records that it was opened; from the next one on the help may show.</summary>
    public void CheckForHelp()
    {
        if (Host.Prefs.GetInt(InGameHelp.FirstSceneKey) != 0)
        {
            CheckForBasicHelp();
            return;
        }
        Owner.AddComponent<InGameHelp>().StartHelp();
    }

    internal void CheckForBasicHelp()
    {
        if (Host.Prefs.GetInt(InGameHelp.DismissedKey) != 0) return;
        // The help placed in the scene holds the overlay.
        var help = GetComponent<InGameHelp>() ?? Owner.AddComponent<InGameHelp>();
        help.ShowBasicHelp();
    }

    // ---- pointer ----

    public void OnPointerDown(PointerEventData eventData)
    {
        var hit = eventData.PressTarget;
        if (carriedByClick && ClickWhileCarrying(eventData)) return;
        if (hit == null) return;
        var shape = hit.GetComponent<ShapeInfo>();
        if (shape == null || hit.ChildCount == 0) return;

        // The pointer takes over from the keys.
        PutBack();
        TakeUp(shape);
        dragged = false;
        shape.Owner.LocalPosition = Host.Camera.ScreenToWorld(eventData.ScreenPosition);
    }

    /// <summary>
    /// A press while a clicked piece follows the pointer: on the board it places the piece where it
    /// fits (and keeps it where it does not); anywhere else it puts it back. False lets the press
    /// go on as a new one (on another piece).
    /// </summary>
    private bool ClickWhileCarrying(PointerEventData eventData)
    {
        swallowRelease = true;
        Hover(Host.Camera.ScreenToWorld(eventData.ScreenPosition));
        if (TryPlace()) return true;
        var anchor = currentShape!.firstBlock!.blockTransform.WorldPosition;
        if (CellNear(anchor) != null)
        {
            SoundMgr.Instance.PlaySound(ClipNames.Error, false);
            return true;
        }
        var carried = currentShape;
        SendHome();
        // The carried piece is under the pointer itself; only another piece starts a new press.
        var other = eventData.PressTarget?.GetComponent<ShapeInfo>();
        if (other == null || other == carried) return true;
        swallowRelease = false;
        return false;
    }

    private void TakeUp(ShapeInfo shape)
    {
        currentShape = shape;
        model.CarriedSerial = shape.serial;
        var piece = shape.Owner;
        // A piece still growing in or sliding home would otherwise be shrunk back while held.
        piece.KillTweens();
        piece.SetScale(board?.BlockSize ?? 1f);
        // Drawn over the other slots and their pieces while it is held.
        piece.Parent?.SetAsLastSibling();
        if (isHelpOnScreen) GetComponent<InGameHelp>()?.StopHelp();
    }

    public void OnBeginDrag(PointerEventData eventData)
    {
        if (currentShape == null || carriedByKeys) return;
        currentShape.Owner.LocalPosition = eventData.WorldPosition;
    }

    public void OnDrag(PointerEventData eventData)
    {
        if (currentShape == null || carriedByKeys) return;
        dragged = true;
        Hover(eventData.WorldPosition);
    }

    /// <summary>Moves the held piece to float above the pointer and previews it on the cell under its anchor.</summary>
    private void Hover(Vector2 pointerWorld)
    {
        currentShape!.Owner.WorldPosition = pointerWorld + DragLift * BoardScale;

        var hit = RaycastUnderAnchor();
        // Between two cells the ray finds nothing: over the board the nearest cell counts.
        if (hit == null && currentShape.firstBlock != null) hit = CellNear(currentShape.firstBlock.blockTransform.WorldPosition)?.Owner;
        if (hit == null)
        {
            ClearHighlighting();
            return;
        }
        if (lastHoveredBlock != null && lastHoveredBlock == hit) return;
        // Over the holding slot no cell is previewed: a release there parks, whatever was shown a frame ago.
        if (hit.GetComponent<Block>() == null)
        {
            ClearHighlighting();
            lastHoveredBlock = hit;
            return;
        }
        lastHoveredBlock = hit;
        CanPlaceShape(hit);
    }

    public void OnPointerUp(PointerEventData eventData)
    {
        if (swallowRelease)
        {
            swallowRelease = false;
            return;
        }
        if (currentShape == null || carriedByKeys) return;
        if (!dragged && !carriedByClick)
        {
            // A click on a piece picks it up: it follows the pointer until the next click.
            carriedByClick = true;
            Hover(eventData.WorldPosition);
            return;
        }
        // The release may come from further than the last movement.
        if (dragged) Hover(eventData.WorldPosition);
        if (TryPlace()) return;

        // The anchor cell floats above the finger, so a tall piece's anchor is past the slot while
        // the finger is on it: the finger over the empty slot parks the piece as well.
        var hit = RaycastUnderAnchor();
        if (!IsEmptyHoldingSlot(hit)) hit = Host.Physics.Raycast(eventData.WorldPosition, Vector2.Zero, 1).Object;
        if (IsEmptyHoldingSlot(hit)) Park();
        else SendHome();
    }

    /// <summary>Parks the held piece in the empty holding slot, when the rules let it; either way it goes home.</summary>
    public bool Park()
    {
        if (currentShape == null) return false;
        var piece = currentShape.Owner;
        SyncRedeals();
        bool parked = model.Park(currentShape.serial);
        if (parked)
        {
            Span<char> line = stackalloc char[32];
            if (line.TryWrite(CultureInfo.InvariantCulture, $"parked {currentShape.ShapeID}", out int length)) Host.Log.Info(line[..length]);
            piece.SetParent(BlockShapeSpawner.Instance.tempContainer, keepWorldPosition: true);
        }
        SendHome();
        if (parked)
        {
            BlockShapeSpawner.Instance.FillShapeContainer();
            NotifyMoved();
        }
        return parked;
    }

    /// <summary>Places the held piece when its preview is complete; the line check follows 0.1 s later.</summary>
    private bool TryPlace()
    {
        if (highlightingBlocks.Count == 0 || !CommitPlacement()) return false;
        // Formatted on the stack: a line a move, and the log keeps it without a string.
        Span<char> line = stackalloc char[64];
        if (line.TryWrite(CultureInfo.InvariantCulture, $"placed {currentShape!.ShapeID} at ({previewRow}, {previewColumn})", out int length))
            Host.Log.Info(line[..length]);
        BlockShapeSpawner.Instance.PutAway(currentShape!);
        currentShape = null;
        model.CarriedSerial = 0;
        carriedByKeys = carriedByClick = false;
        MoveCount++;
        Schedule(nameof(CheckBreakingLines), checkBreakingLines, LineCheckDelay);
        // Stored at once: the model has settled the move, whatever is still to be shown of it.
        mode.Keep();
        NotifyMoved();
        return true;
    }

    /// <summary>Home: the slot the piece came from, or the holding slot it was just parked in.</summary>
    private void SendHome()
    {
        ClearHighlighting();
        currentShape!.ShowFits(true);
        var piece = currentShape.Owner;
        piece.LocalMoveTo(Vector2.Zero, BlockShapeSpawner.SlideSeconds).Recycle();
        piece.ScaleTo(BlockShapeSpawner.TrayScale, BlockShapeSpawner.SlideSeconds).Recycle();
        currentShape = null;
        model.CarriedSerial = 0;
        carriedByKeys = carriedByClick = false;
    }

    // ---- the keys: a piece carried over the board by a cursor on its anchor cell ----

    /// <summary>The held piece was picked up with the keys and follows the cursor, not the pointer.</summary>
    public bool IsCarriedByKeys => currentShape != null && carriedByKeys;

    /// <summary>The board cell the carried piece's anchor is on.</summary>
    public (int Row, int Column) KeyCursor => (keyRow, keyColumn);

    /// <summary>Picks a piece up with the keys (another carried one goes back first); the cursor keeps its last cell.</summary>
    public bool PickUp(ShapeInfo shape)
    {
        if (shape.Shape == null || (currentShape != null && !carriedByKeys)) return false;
        PutBack();
        TakeUp(shape);
        carriedByKeys = true;
        MoveKeyCursor(0, 0);
        return true;
    }

    /// <summary>Moves the carried piece by whole cells, keeping it on the board, and previews it as a drag would.</summary>
    public void MoveKeyCursor(int rows, int columns)
    {
        if (!IsCarriedByKeys) return;
        var shape = currentShape!.Shape!;
        keyRow = Math.Clamp(keyRow + rows, -shape.MinRow, boardModel.Rows - 1 - shape.MaxRow);
        keyColumn = Math.Clamp(keyColumn + columns, -shape.MinColumn, boardModel.Columns - 1 - shape.MaxColumn);
        if (FindCell(keyRow, keyColumn) is not { } cell) return;
        // The anchor cell floats a little above the cursor's cell, a little larger than the cells,
        // over the preview of where it lands: carried, never mistaken for placed blocks.
        var piece = currentShape.Owner;
        piece.SetScale((board?.BlockSize ?? 1f) * KeyCarryScale);
        var anchor = currentShape.firstBlock!.blockTransform.WorldPosition;
        piece.WorldPosition += cell.Owner.LocalToWorld(cell.Owner.LocalRect.Center) + KeyCarryLift * BoardScale - anchor;
        currentShape.ShowFits(CanPlaceShape(cell.Owner));
    }

    /// <summary>Places the carried piece where the cursor is, when it fits there.</summary>
    public bool PlaceByKeys() => IsCarriedByKeys && TryPlace();

    /// <summary>A clicked piece follows the pointer with no button held.</summary>
    public bool IsCarriedByClick => currentShape != null && carriedByClick;

    /// <summary>Puts a piece carried by the keys or by a click back in its slot; false when there is none.</summary>
    public bool PutBack()
    {
        if (!IsCarriedByKeys && !IsCarriedByClick) return false;
        SendHome();
        return true;
    }

    /// <summary>
    /// Fills the previewed cells and decides, there and then, the lines they complete. The preview
    /// list is emptied at once: the next drag may start before the line check runs.
    /// </summary>
    private bool CommitPlacement()
    {
        var shape = currentShape!.Shape;
        if (shape == null) return false;
        SyncRedeals();
        if (!model.Place(currentShape.serial, previewRow, previewColumn)) return false;
        // The lines are the model's until its next move: taken now.
        if (!spareLines.TryPop(out var lines)) lines = new PlacedLines();
        lines.Take(model.LastRows, model.LastColumns);
        PlaceShape();
        clearPreview?.Hide();
        pendingPlacements.Enqueue(lines);
        mode.Placed(model, model.LastRows, model.LastColumns);
        highlightingBlocks.Clear();
        lastHoveredBlock = null;
        ShowTargets();
        return true;
    }

    /// <summary>The re-deals the scene counts (gifts add to them) and the tray's deal rule are the model's too.</summary>
    internal void SyncRedeals()
    {
        model.RedealsLeft = DynamicBlockData.RotationsLeft;
        model.KeepFilledAlways = BlockShapeSpawner.Instance.keepFilledAlways;
    }

    /// <summary>A placement's line check is still to come.</summary>
    public bool IsRefillPending => pendingPlacements.Count > 0;

    private static bool IsEmptyHoldingSlot(SceneObject? hit) => hit != null && hit.Name == HoldingSlotName && hit.ChildCount == 0;

    /// <summary>The collider object under the dragged piece's anchor cell, or null.</summary>
    private SceneObject? RaycastUnderAnchor()
    {
        var anchor = currentShape?.firstBlock;
        if (anchor == null) return null;
        var hit = Host.Physics.Raycast(anchor.blockTransform.WorldPosition, Vector2.Zero, 1);
        return hit.Object;
    }

    /// <summary>The cell nearest to a world point over the board (gaps between cells included); null off the board.</summary>
    public Block? CellNear(Vector2 world)
    {
        if (board == null || blockGrid.Count == 0) return null;
        var content = board.BoardContent;
        var first = blockGrid[0].Owner;
        var origin = content.WorldToLocal(first.LocalToWorld(first.LocalRect.Center));
        var point = content.WorldToLocal(world);
        float pitchX = board.blockWidth + board.blockSpace, pitchY = board.blockHeight + board.blockSpace;
        float dx = point.X - origin.X, dy = origin.Y - point.Y;
        if (dx < -board.blockWidth / 2f || dx > (board.TotalColumns - 1) * pitchX + board.blockWidth / 2f) return null;
        if (dy < -board.blockHeight / 2f || dy > (board.TotalRows - 1) * pitchY + board.blockHeight / 2f) return null;
        int column = Math.Clamp((int)MathF.Round(dx / pitchX), 0, board.TotalColumns - 1);
        int row = Math.Clamp((int)MathF.Round(dy / pitchY), 0, board.TotalRows - 1);
        return FindCell(row, column);
    }

    // ---- fitting and placing ----

    /// <summary>Fits the dragged piece with its anchor on the hovered cell and previews it; false when it does not fit.</summary>
    public bool CanPlaceShape(SceneObject hovered)
    {
        var cell = hovered.GetComponent<Block>();
        if (cell == null || currentShape == null) return false;
        int row = cell.rowID, column = cell.columnID;

        ClearHighlighting();
        var shape = currentShape;
        if (shape.ShapeBlocks == null || shape.Shape == null || !boardModel.Fits(shape.Shape, row, column)) return false;
        foreach (var part in shape.ShapeBlocks)
        {
            var target = FindCell(row + part.rowOffset - shape.startOffsetX, column + part.columnOffset - shape.startOffsetY);
            if (target == null)
            {
                highlightingBlocks.Clear();
                return false;
            }
            if (!highlightingBlocks.Contains(target)) highlightingBlocks.Add(target);
        }
        previewRow = row;
        previewColumn = column;
        HighlightBlocks();
        if (clearPreview != null)
        {
            var lines = boardModel.PreviewLines(shape.Shape, row, column);
            if (lines.LineCount > 0) clearPreview.Show(this, lines.Rows, lines.Columns);
        }
        return true;
    }

    public void HighlightBlocks()
    {
        var sprite = currentShape?.blockImage;
        if (sprite == null) return;
        foreach (var cell in highlightingBlocks) cell.SetHighlightImage(sprite);
    }

    public void ClearHighlighting()
    {
        clearPreview?.Hide();
        foreach (var cell in highlightingBlocks) cell.StopHighlighting();
        lastHoveredBlock = null;
        highlightingBlocks.Clear();
    }

    /// <summary>Paints the previewed cells with the held piece, which the model has just placed there.</summary>
    public void PlaceShape()
    {
        var shape = currentShape;
        if (shape?.blockImage == null) return;
        foreach (var cell in highlightingBlocks) cell.SetBlockImage(shape.blockImage, shape.ShapeID);
    }

    /// <summary>
    /// The board cell at (row, column), or null off the board. Cells stand row-major, so the index
    /// finds the cell at once; a grid that is not laid out that way is searched instead.
    /// </summary>
    public Block? FindCell(int row, int column)
    {
        int rows = board?.TotalRows ?? 0, columns = board?.TotalColumns ?? 0;
        if (columns > 0)
        {
            if (row < 0 || column < 0 || row >= rows || column >= columns) return null;
            int index = row * columns + column;
            if (index < blockGrid.Count)
            {
                var cell = blockGrid[index];
                if (cell.rowID == row && cell.columnID == column) return cell;
            }
        }
        foreach (var cell in blockGrid)
            if (cell.rowID == row && cell.columnID == column) return cell;
        return null;
    }

    /// <summary>Fills one cell in the model and paints it: a layout's target, a stored cell, a board set up by hand.</summary>
    public void FillCell(int row, int column, Sprite sprite, bool isTarget, int id = 0)
    {
        boardModel.Fill(row, column, Block.SpriteId(sprite), isTarget);
        // A layout's cell has id 0; a piece's cell its template's, or its picture's when that is not known.
        FindCell(row, column)?.SetBlockImage(sprite, isTarget ? 0 : id != 0 ? id : Math.Max(1, Block.SpriteId(sprite)));
    }

    /// <summary>Empties one cell in the model and paints it empty at once, with no animation.</summary>
    public void EmptyCell(int row, int column)
    {
        boardModel.Clear(row, column);
        FindCell(row, column)?.SetEmpty();
    }

    /// <summary>
    /// Clears a filled cell: the model at once, the picture over 0.35 s; a cleared target goes to
    /// the board's mode (the level counts it down and wins on the last). An empty cell is left
    /// alone, which is what a cell on both a full row and a full column relies on.
    /// </summary>
    public void ClearCell(int row, int column)
    {
        if (!boardModel.IsFilled(row, column)) return;
        boardModel.Clear(row, column);
        model.Decide();
        ShowClear(FindCell(row, column));
    }

    /// <summary>
    /// Shows a cell that the model has cleared: its picture shrinks and fades. A cell that shows
    /// nothing, or that holds a piece again by now, is left as it is.
    /// </summary>
    private void ShowClear(Block? cell)
    {
        if (cell == null || !cell.ShowsFilled || boardModel.IsFilled(cell.rowID, cell.columnID)) return;
        bool wasTarget = cell.ShowsTarget;
        cell.ShowCleared();
        if (wasTarget) ShowTargets();
    }

    /// <summary>The targets the cells still show go to the board's mode (a level counts them down and wins on the last).</summary>
    public void ShowTargets()
    {
        int shown = 0;
        foreach (var cell in blockGrid)
            if (cell.ShowsTarget) shown++;
        mode.TargetsShown(shown, model.Phase == PlayPhase.Won);
    }

    /// <summary>Paints every cell as the model holds it, at once: after an undo, or a board laid out by hand.</summary>
    public void ShowCells()
    {
        foreach (var cell in blockGrid)
        {
            int sprite = boardModel.SpriteId(cell.rowID, cell.columnID);
            if (boardModel.IsFilled(cell.rowID, cell.columnID) && SpriteFor(sprite) is { } picture)
                cell.SetBlockImage(picture, boardModel.IsTarget(cell.rowID, cell.columnID) ? 0 : Math.Max(1, sprite));
            else cell.SetEmpty();
        }
        ShowTargets();
    }

    // ---- lines ----

    /// <summary>
    /// Clears the rows and then the columns that the oldest waiting placement completed. They were
    /// decided at its release; a cell already cleared by another line is passed over.
    /// </summary>
    public void CheckBreakingLines()
    {
        if (!pendingPlacements.TryDequeue(out var placed))
        {
            BlockShapeSpawner.Instance.FillShapeContainer();
            return;
        }
        if (placed.Rows.Count > 0 || placed.Columns.Count > 0)
        {
            if (!spareClearings.TryPop(out var clearing)) clearing = new LinesClearing(this);
            StartRoutine(clearing.For(placed), nameof(BreakLinesRoutine));
        }
        else
        {
            spareLines.Push(placed);
            BlockShapeSpawner.Instance.FillShapeContainer();
        }
    }

    // The cells of each row and column, left to right and top to bottom: the board's shape never
    // changes, so they are gathered once.
    private List<Block>[] rowCells = [], columnCells = [];

    private List<Block> RowCells(int rowID) => Line(ref rowCells, board?.TotalRows ?? 0, rowID, static (play, r, i) => play.FindCell(r, i), board?.TotalColumns ?? 0);

    private List<Block> ColumnCells(int columnID) => Line(ref columnCells, board?.TotalColumns ?? 0, columnID, static (play, c, i) => play.FindCell(i, c), board?.TotalRows ?? 0);

    private List<Block> Line(ref List<Block>[] lines, int count, int index, Func<GamePlay, int, int, Block?> cellAt, int length)
    {
        if (lines.Length != count) lines = new List<Block>[count];
        if (index < 0 || index >= count) return [];
        if (lines[index] is { } known) return known;
        var line = new List<Block>(length);
        for (int i = 0; i < length; i++)
            if (cellAt(this, index, i) is { } cell) line.Add(cell);
        // Kept only once the board's cells are all there.
        if (line.Count == length) lines[index] = line;
        return line;
    }

    /// <summary>The row's cells left to right when every one is filled; otherwise null.</summary>
    public List<Block>? GetFilledRow(int rowID) => boardModel.RowFull(rowID) ? [.. RowCells(rowID)] : null;

    /// <summary>The column's cells top to bottom when every one is filled; otherwise null.</summary>
    public List<Block>? GetFilledColumn(int columnID) => boardModel.ColumnFull(columnID) ? [.. ColumnCells(columnID)] : null;

    /// <summary>Completed lines are still being cleared cell by cell.</summary>
    public bool IsClearingLines => IsRoutineRunning(nameof(BreakLinesRoutine)) || IsRoutineRunning(nameof(ClearLineRoutine));

    // The names the clearing routines run under (they are bodies of their own, reused, not iterators).
    private const string BreakLinesRoutine = nameof(BreakLinesRoutine), ClearLineRoutine = nameof(ClearLineRoutine);

    private void StartLine(List<Block> line)
    {
        if (!spareLineClearings.TryPop(out var clearing)) clearing = new LineClearing(this);
        StartRoutine(clearing.For(line), nameof(ClearLineRoutine));
    }

    /// <summary>The rows and columns a placement completed.</summary>
    private sealed class PlacedLines
    {
        public readonly List<int> Rows = new(), Columns = new();

        public void Take(ReadOnlySpan<int> rows, ReadOnlySpan<int> columns)
        {
            Rows.Clear();
            Columns.Clear();
            foreach (int r in rows) Rows.Add(r);
            foreach (int c in columns) Columns.Add(c);
        }
    }

    /// <summary>
    /// A placement's lines cleared: a frame after the line check the rows start, each cell by
    /// cell; 0.1 s later the columns; then the tray is refilled. Reused once it ends.
    /// </summary>
    private sealed class LinesClearing(GamePlay play) : IEnumerator<Wait>
    {
        private PlacedLines? lines;
        private int step;

        public Wait Current { get; private set; }

        object System.Collections.IEnumerator.Current => Current;

        public LinesClearing For(PlacedLines placed)
        {
            (lines, step) = (placed, 0);
            return this;
        }

        public bool MoveNext()
        {
            if (lines == null) return false;
            switch (step++)
            {
                case 0:
                    Current = Wait.NextFrame;
                    return true;
                case 1:
                    if (lines.Rows.Count > 0)
                    {
                        foreach (int r in lines.Rows) play.StartLine(play.RowCells(r));
                        Current = Wait.Seconds(ColumnDelay);
                        return true;
                    }
                    goto default;
                default:
                    foreach (int c in lines.Columns) play.StartLine(play.ColumnCells(c));
                    // Neither the refill nor the stuck check it schedules waits for the columns to finish: the
                    // model cleared the lines at the release.
                    End();
                    BlockShapeSpawner.Instance.FillShapeContainer();
                    return false;
            }
        }

        private void End()
        {
            if (lines == null) return;
            play.spareLines.Push(lines);
            lines = null;
            play.spareClearings.Push(this);
        }

        public void Reset() => step = 0;

        // Stopped before its end (the undo, the revive): back for the next placement.
        public void Dispose() => End();
    }

    /// <summary>One line's cells cleared one by one, 0.02 s apart, then a frame; reused once it ends.</summary>
    private sealed class LineClearing(GamePlay play) : IEnumerator<Wait>
    {
        private List<Block>? line;
        private int next;

        public Wait Current { get; private set; }

        object System.Collections.IEnumerator.Current => Current;

        public LineClearing For(List<Block> cells)
        {
            (line, next) = (cells, 0);
            return this;
        }

        public bool MoveNext()
        {
            if (line == null) return false;
            if (next < line.Count)
            {
                // A cell that holds a new piece by now, or one a crossing line showed cleared, is passed over.
                play.ShowClear(line[next++]);
                Current = Wait.Seconds(CellClearInterval);
                return true;
            }
            if (next++ == line.Count)
            {
                Current = Wait.NextFrame;
                return true;
            }
            End();
            return false;
        }

        private void End()
        {
            if (line == null) return;
            line = null;
            play.spareLineClearings.Push(this);
        }

        public void Reset() => next = 0;

        public void Dispose() => End();
    }

    /// <summary>What is still being shown of earlier moves stops: the cells and the tray are painted from the model instead.</summary>
    private void StopShowingMoves()
    {
        CancelScheduled(nameof(CheckBreakingLines));
        StopRoutine(nameof(BreakLinesRoutine));
        StopRoutine(nameof(ClearLineRoutine));
        while (pendingPlacements.TryDequeue(out var placed)) spareLines.Push(placed);
    }

    // ---- revive ----

    /// <summary>
    /// The watched revive: the model frees three lines of placed blocks and deals a tray that fits;
    /// the cleared cells shrink away, the old tray goes and the new one grows in.
    /// </summary>
    public bool Revive()
    {
        PutBack();
        if (currentShape != null) return false;
        SyncRedeals();
        if (!model.Revive()) return false;
        Host.Log.Info("revived");
        StopShowingMoves();
        ClearHighlighting();
        foreach (var cell in blockGrid) ShowClear(cell);
        ShowTargets();
        var spawner = BlockShapeSpawner.Instance;
        spawner.ShowTray();
        mode.Keep();
        spawner.ScheduleStuckCheck();
        NotifyMoved();
        return true;
    }

    // ---- undo ----

    /// <summary>
    /// Takes the last placement or park back, when one is left to take back: the cells, the tray,
    /// the holding slot and the counters show the model's position before it at once.
    /// </summary>
    public bool Undo()
    {
        PutBack();
        // A piece under the finger stays the player's: nothing is taken back while one is dragged.
        if (currentShape != null) return false;
        var undone = model.LastMove;
        SyncRedeals();
        if (!model.Undo()) return false;
        if (undone == PlayMove.Place) MoveCount--;
        Host.Log.Info(undone == PlayMove.Place ? "undo placement" : "undo park");
        StopShowingMoves();
        ClearHighlighting();
        ShowCells();
        var spawner = BlockShapeSpawner.Instance;
        spawner.ShowTray();
        mode.Undone(model);
        mode.Keep();
        spawner.ScheduleStuckCheck();
        NotifyMoved();
        return true;
    }

    // ---- stuck check ----

    /// <summary>
    /// True when at least one of the pieces fits somewhere once the completed lines are cleared; an
    /// empty list is stuck. A piece with no cells yet fits anywhere.
    /// </summary>
    public bool CanExistingBlocksPlaced(List<ShapeInfo?> pieces)
    {
        ArgumentNullException.ThrowIfNull(pieces);
        heldShapes.Clear();
        foreach (var piece in pieces) heldShapes.Add(piece?.Shape);
        return boardModel.AnyFits(System.Runtime.InteropServices.CollectionsMarshal.AsSpan(heldShapes));
    }

    /// <summary>Whether the piece fits with its anchor on the cell once the completed lines are cleared; a missing piece fits anywhere.</summary>
    public bool CanShapeFitAt(Block cell, ShapeInfo? piece)
    {
        if (piece?.Shape == null) return true;
        return boardModel.FitsOnceCleared(piece.Shape, cell.rowID, cell.columnID);
    }

    /// <summary>No held piece fits: a level opens the lose screen; classic offers its re-deal or ends.</summary>
    public void OnUnableToPlaceShape() => mode.Stuck();
}
