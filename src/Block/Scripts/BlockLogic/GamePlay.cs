using System.Numerics;
using Glimtide.Engine;
using Glimtide.Engine.Time;
using Glimtide.Engine.Tweens;
using Glimtide.Engine.UI;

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

    /// <summary>A dragged piece floats this far above the pointer, in world units.</summary>
    public static readonly Vector2 DragLift = new(0, 1);

    public List<Block> blockGrid = new();
    public ShapeInfo? currentShape;
    public SceneObject? lastHoveredBlock;
    public List<Block> highlightingBlocks = new();
    public int MaxAllowedRescuePerGame;
    public int MaxAllowedVideoWatchRescue;
    public int TotalRescueDone;
    public int MoveCount;
    public bool isHelpOnScreen;

    private GameBoardGenerator? board;

    protected override void Start()
    {
        board = GetComponent<GameBoardGenerator>() ?? GameBoardGenerator.Instance;
        board.GenerateBoard();
        highlightingBlocks = new List<Block>();
        ScheduleByName(nameof(CheckForHelp), HelpCheckDelay);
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
        if (hit == null) return;
        var shape = hit.GetComponent<ShapeInfo>();
        if (shape == null || hit.ChildCount == 0) return;

        currentShape = shape;
        var world = Host.Camera.ScreenToWorld(eventData.ScreenPosition);
        var piece = shape.Owner;
        // A piece still growing in or sliding home would otherwise be shrunk back while held.
        piece.KillTweens();
        piece.SetScale(board?.BlockSize ?? 1f);
        piece.LocalPosition = world;
        // Drawn over the other slots and their pieces while it is held.
        piece.Parent?.SetAsLastSibling();
        if (isHelpOnScreen) GetComponent<InGameHelp>()?.StopHelp();
    }

    public void OnBeginDrag(PointerEventData eventData)
    {
        if (currentShape == null) return;
        currentShape.Owner.LocalPosition = eventData.WorldPosition;
    }

    public void OnDrag(PointerEventData eventData)
    {
        if (currentShape == null) return;
        currentShape.Owner.WorldPosition = eventData.WorldPosition + DragLift;

        var hit = RaycastUnderAnchor();
        if (hit == null)
        {
            ClearHighlighting();
            return;
        }
        if (lastHoveredBlock != null && lastHoveredBlock == hit) return;
        lastHoveredBlock = hit;
        CanPlaceShape(hit);
    }

    public void OnPointerUp(PointerEventData eventData)
    {
        if (currentShape == null) return;
        var piece = currentShape.Owner;

        if (highlightingBlocks.Count > 0)
        {
            PlaceShape();
            piece.Destroy();
            currentShape = null;
            MoveCount++;
            ScheduleByName(nameof(CheckBreakingLines), LineCheckDelay);
            return;
        }

        // The anchor cell floats above the finger, so a tall piece's anchor is past the slot while
        // the finger is on it: the finger over the empty slot parks the piece as well.
        var hit = RaycastUnderAnchor();
        if (!IsEmptyHoldingSlot(hit)) hit = Host.Physics.Raycast(eventData.WorldPosition, Vector2.Zero, 1).Object;
        if (IsEmptyHoldingSlot(hit))
        {
            piece.SetParent(hit!, keepWorldPosition: true);
            BlockShapeSpawner.Instance.FillShapeContainer();
        }

        // Home: the slot it came from, or the holding slot it was just parked in.
        piece.LocalMoveTo(Vector2.Zero, BlockShapeSpawner.SlideSeconds);
        piece.ScaleTo(BlockShapeSpawner.TrayScale, BlockShapeSpawner.SlideSeconds);
        currentShape = null;
    }

    private static bool IsEmptyHoldingSlot(SceneObject? hit) => hit != null && hit.Name == HoldingSlotName && hit.ChildCount == 0;

    /// <summary>The collider object under the dragged piece's anchor cell, or null.</summary>
    private SceneObject? RaycastUnderAnchor()
    {
        var anchor = currentShape?.firstBlock;
        if (anchor == null) return null;
        var hit = Host.Physics.Raycast(anchor.blockTransform.WorldPosition, Vector2.Zero, 1);
        return hit.Object;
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
        if (shape.ShapeBlocks == null) return false;
        foreach (var part in shape.ShapeBlocks)
        {
            var target = FindCell(row + part.rowOffset - shape.startOffsetX, column + part.columnOffset - shape.startOffsetY);
            if (target == null || target.isFilled)
            {
                highlightingBlocks.Clear();
                return false;
            }
            if (!highlightingBlocks.Contains(target)) highlightingBlocks.Add(target);
        }
        HighlightBlocks();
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
        foreach (var cell in highlightingBlocks) cell.StopHighlighting();
        lastHoveredBlock = null;
        highlightingBlocks.Clear();
    }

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

    // ---- lines ----

    /// <summary>Clears the rows and then the columns that the piece just placed has completed.</summary>
    public void CheckBreakingLines()
    {
        var rows = new List<int>();
        var columns = new List<int>();
        foreach (var cell in highlightingBlocks)
        {
            if (!rows.Contains(cell.rowID)) rows.Add(cell.rowID);
            if (!columns.Contains(cell.columnID)) columns.Add(cell.columnID);
        }
        highlightingBlocks.Clear();

        var breakingRows = new List<List<Block>>();
        foreach (int row in rows)
            if (GetFilledRow(row) is { } line) breakingRows.Add(line);
        var breakingColumns = new List<List<Block>>();
        foreach (int column in columns)
            if (GetFilledColumn(column) is { } line) breakingColumns.Add(line);

        if (breakingRows.Count > 0 || breakingColumns.Count > 0)
            StartRoutine(BreakLinesRoutine(breakingRows, breakingColumns), nameof(BreakLinesRoutine));
        else
            BlockShapeSpawner.Instance.FillShapeContainer();
    }

    /// <summary>The row's cells left to right when every one is filled; otherwise null.</summary>
    public List<Block>? GetFilledRow(int rowID)
    {
        int columns = board?.TotalColumns ?? 0;
        var line = new List<Block>(columns);
        for (int c = 0; c < columns; c++)
        {
            var cell = FindCell(rowID, c);
            if (cell == null || !cell.isFilled) return null;
            line.Add(cell);
        }
        return line;
    }

    /// <summary>The column's cells top to bottom when every one is filled; otherwise null.</summary>
    public List<Block>? GetFilledColumn(int columnID)
    {
        int rows = board?.TotalRows ?? 0;
        var line = new List<Block>(rows);
        for (int r = 0; r < rows; r++)
        {
            var cell = FindCell(r, columnID);
            if (cell == null || !cell.isFilled) return null;
            line.Add(cell);
        }
        return line;
    }

    /// <summary>Completed lines are still being cleared cell by cell.</summary>
    public bool IsClearingLines => IsRoutineRunning(nameof(BreakLinesRoutine)) || IsRoutineRunning(nameof(ClearLineRoutine));

    private IEnumerator<Wait> BreakLinesRoutine(List<List<Block>> breakingRows, List<List<Block>> breakingColumns)
    {
        yield return Wait.NextFrame;
        if (breakingRows.Count > 0)
        {
            foreach (var line in breakingRows) StartRoutine(ClearLineRoutine(line), nameof(ClearLineRoutine));
            yield return Wait.Seconds(ColumnDelay);
        }
        foreach (var line in breakingColumns) StartRoutine(ClearLineRoutine(line), nameof(ClearLineRoutine));
        // Neither the refill nor the stuck check it schedules waits for the columns to finish.
        BlockShapeSpawner.Instance.FillShapeContainer();
    }

    private static IEnumerator<Wait> ClearLineRoutine(List<Block> breakingLine)
    {
        foreach (var cell in breakingLine)
        {
            cell.ClearBlock();
            yield return Wait.Seconds(CellClearInterval);
        }
        yield return Wait.NextFrame;
    }

    // ---- stuck check ----

    /// <summary>True when at least one of the pieces fits somewhere; an empty list is stuck.</summary>
    public bool CanExistingBlocksPlaced(List<ShapeInfo?> pieces)
    {
        ArgumentNullException.ThrowIfNull(pieces);
        foreach (var cell in blockGrid)
        {
            if (cell.isFilled) continue;
            foreach (var piece in pieces)
                if (CanShapeFitAt(cell, piece)) return true;
        }
        return false;
    }

    /// <summary>Whether the piece fits with its anchor on the cell; a missing piece fits anywhere.</summary>
    public bool CanShapeFitAt(Block cell, ShapeInfo? piece)
    {
        if (piece == null || piece.ShapeBlocks == null) return true;
        int row = cell.rowID - piece.startOffsetX, column = cell.columnID - piece.startOffsetY;
        foreach (var part in piece.ShapeBlocks)
        {
            var target = FindCell(row + part.rowOffset, column + part.columnOffset);
            if (target == null || target.isFilled) return false;
        }
        return true;
    }

    /// <summary>No held piece fits: the game hub opens the lose screen.</summary>
    public void OnUnableToPlaceShape() => GameUI_System.Ins?.GameOver();
}
