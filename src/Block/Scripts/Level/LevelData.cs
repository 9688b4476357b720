namespace Glimtide;

/// <summary>One cell of a level layout: whether it starts filled (a target).</summary>
public sealed class GridCell
{
    public bool isFilled;
}

/// <summary>A level layout: which of the board's 100 cells start filled, read row-major.</summary>
public sealed class LevelData
{
    public const int CellCount = 100;

    public List<GridCell> gridCells = new();

    /// <summary>
    /// Run when the layout is loaded: a list of any other length than 100 is replaced by 100 empty
    /// cells, so a board of up to 100 cells always finds an entry for each of its cells.
    /// </summary>
    public void OnLoaded()
    {
        if (gridCells != null && gridCells.Count == CellCount) return;
        gridCells ??= new List<GridCell>();
        gridCells.Clear();
        for (int i = 0; i < CellCount; i++) gridCells.Add(new GridCell());
    }

    /// <summary>Reads a picture of the board: one string per row, '#' for a target, anything else empty.</summary>
    public static LevelData FromRows(IReadOnlyList<string> rows)
    {
        ArgumentNullException.ThrowIfNull(rows);
        var data = new LevelData();
        foreach (var row in rows)
            foreach (char c in row)
                data.gridCells.Add(new GridCell { isFilled = c == '#' });
        data.OnLoaded();
        return data;
    }
}
