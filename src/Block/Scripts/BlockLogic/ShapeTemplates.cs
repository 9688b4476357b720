using System.Globalization;
using System.Numerics;
using Glimtide.Engine;
using Glimtide.Engine.Graphics;
using Glimtide.Engine.UI;

namespace Glimtide;

/// <summary>
/// The piece templates the tray deals from: the classic pieces of one to five cells and the 3 x 3
/// ones. Each is drawn as rows of '#' (a cell) and '.' (a gap), separated by '|'; its cells are
/// laid out row-major, so the first '#' is the anchor.
/// </summary>
public static class ShapeTemplates
{
    /// <summary>Cell size and pitch inside a piece, in layout units: the board's, so a dragged piece covers cells exactly.</summary>
    public const int CellSize = 100;
    public const int CellPitch = 105;

    public static readonly IReadOnlyList<(int Id, string Pattern)> Patterns =
    [
        (1, "#"),
        (2, "##"),
        (3, "#|#"),
        (4, "###"),
        (5, "#|#|#"),
        (6, "####"),
        // The first level's three pieces: a square is the easiest to fit anywhere.
        (7, "##|##"),
        (8, "#|#|#|#"),
        (9, "#####"),
        (10, "#|#|#|#|#"),
        (11, "##|#."),
        (12, "##|.#"),
        (13, "#.|##"),
        (14, ".#|##"),
        (15, "###|###|###"),
        (16, "###|#..|#.."),
        (17, "###|..#|..#"),
        (18, "#..|#..|###"),
        (19, "..#|..#|###"),
    ];

    /// <summary>The cells of a pattern as (row, column) offsets, row-major.</summary>
    public static List<(int Row, int Column)> Cells(string pattern)
    {
        var cells = new List<(int, int)>();
        var rows = pattern.Split('|');
        for (int r = 0; r < rows.Length; r++)
            for (int c = 0; c < rows[r].Length; c++)
                if (rows[r][c] == '#') cells.Add((r, c));
        return cells;
    }

    /// <summary>Builds the template list; <paramref name="spriteFor"/> gives each template its own cell sprite.</summary>
    public static ShapeBlockList Create(Func<int, Sprite?> spriteFor)
    {
        ArgumentNullException.ThrowIfNull(spriteFor);
        var list = new ShapeBlockList();
        foreach (var (id, pattern) in Patterns)
            list.ShapeBlocks.Add(new ShapeBlockSpawn { BlockID = id, shapeBlock = CreateTemplate(id, pattern, spriteFor(id)) });
        return list;
    }

    /// <summary>
    /// A piece template: a root with the <see cref="ShapeInfo"/> and a see-through hit area a little
    /// larger than the piece (it is what a press finds), and one child per cell named "Block-row-column".
    /// </summary>
    public static SceneObject CreateTemplate(int id, string pattern, Sprite? sprite)
    {
        var cells = Cells(pattern);
        int rows = cells.Max(static c => c.Row) + 1;
        int columns = cells.Max(static c => c.Column) + 1;

        var root = SceneObject.CreateTemplate(string.Create(CultureInfo.InvariantCulture, $"Shape{id}"));
        float side = Math.Max(Math.Max(rows, columns), 3) * CellPitch + 60;
        root.SizeDelta = new Vector2(side, side);
        var hitArea = root.AddComponent<Image>();
        hitArea.Color = new Color(1, 1, 1, 0);
        root.AddComponent<ShapeInfo>().ShapeID = id;

        foreach (var (r, c) in cells)
        {
            var cell = new SceneObject(string.Create(CultureInfo.InvariantCulture, $"Block-{r}-{c}"), root);
            cell.SizeDelta = new Vector2(CellSize, CellSize);
            cell.AnchoredPosition = new Vector2((c - (columns - 1) / 2f) * CellPitch, ((rows - 1) / 2f - r) * CellPitch);
            var image = cell.AddComponent<Image>();
            image.Sprite = sprite;
            image.RaycastTarget = false;
        }
        return root;
    }
}
