using System.Globalization;
using System.Numerics;
using Glimtide.Engine;
using Glimtide.Engine.Physics;
using Glimtide.Engine.UI;

namespace Glimtide;

/// <summary>Builds the board's cells when the board object starts; the board's mode fills them.</summary>
public sealed class GameBoardGenerator : Singleton<GameBoardGenerator>
{
    public int TotalRows;
    public int TotalColumns;
    public int blockSpace = 5;
    public SceneObject BoardContent = null!;
    public SceneObject emptyBlockTemplate = null!;
    public int startPositionX;
    public int startPositionY;
    // Always start at 100, so cells are square; scaled by BlockSize once, in GenerateBoard.
    public int blockWidth = 100;
    public int blockHeight = 100;
    public float BlockSize = 1;

    /// <summary>Builds the grid centred in <see cref="BoardContent"/>, row 0 at the top, then applies the layout. Run once per board.</summary>
    public void GenerateBoard()
    {
        blockWidth = (int)(BlockSize * blockWidth);
        blockHeight = (int)(BlockSize * blockHeight);
        startPositionX = -((TotalColumns - 1) * (blockWidth + blockSpace)) / 2;
        startPositionY = ((TotalRows - 1) * (blockHeight + blockSpace)) / 2;

        var gamePlay = GamePlay.Instance;
        var grid = gamePlay.blockGrid;
        int y = startPositionY;
        for (int r = 0; r < TotalRows; r++)
        {
            var row = new List<Block>(TotalColumns);
            int x = startPositionX;
            for (int c = 0; c < TotalColumns; c++)
            {
                var cellObject = CreateEmptyBlock(r, c);
                cellObject.AnchoredPosition = new Vector2(x, y);
                var collider = cellObject.GetComponent<BoxCollider2D>();
                if (collider != null) collider.Size = new Vector2(blockWidth, blockHeight);
                var cell = cellObject.GetComponent<Block>()!;
                cell.blockImage = cellObject.GetChild(0).GetComponent<Image>()!;
                cell.rowID = r;
                cell.columnID = c;
                cell.play = gamePlay;
                row.Add(cell);
                x += blockWidth + blockSpace;
            }
            grid.AddRange(row);
            y -= blockHeight + blockSpace;
        }
        ApplyLevelLayout();
    }

    /// <summary>A new cell object in <see cref="BoardContent"/>, named "Block-row-column"; the caller places it.</summary>
    private SceneObject CreateEmptyBlock(int row, int column)
    {
        var cell = SceneObject.Instantiate(emptyBlockTemplate, null, Host);
        var size = new Vector2(blockWidth, blockHeight);
        cell.Size = size;
        cell.GetChild(0).Size = size;
        cell.SetParent(BoardContent, keepWorldPosition: true);
        cell.SetScale(1f);
        cell.SetAsLastSibling();
        cell.Name = string.Create(CultureInfo.InvariantCulture, $"Block-{row}-{column}");
        return cell;
    }

    /// <summary>The board's mode fills the new cells: a level's targets, a stored game, or nothing.</summary>
    private static void ApplyLevelLayout() => GamePlay.Instance.mode.LayOut(GamePlay.Instance);
}
