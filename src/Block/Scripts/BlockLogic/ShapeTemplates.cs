using System.Globalization;
using System.Numerics;
using Glimtide.Engine;
using Glimtide.Engine.Graphics;
using Glimtide.Engine.UI;

namespace Glimtide;

/// <summary>
/// The piece templates the tray deals from, drawn in Assets/Levels/pieces.txt. A pattern is rows
/// of '#' (a cell) and '.' (a gap), separated by '|'; its cells are laid out row-major, so the
/// first '#' is the anchor.
/// </summary>
public static class ShapeTemplates
{
    /// <summary>Cell size and pitch inside a piece, in layout units: the board's, so a dragged piece covers cells exactly.</summary>
    public const int CellSize = 100;
    public const int CellPitch = 105;

    public const string Keyword = "piece";

    /// <summary>
    /// The patterns of the pieces' file in file order: rows of '#' (a cell) and '.' (a gap) under a
    /// "piece N" line, N the id saved games keep.
    /// </summary>
    /// <exception cref="ContentFileException">The text breaks a rule; the message names <paramref name="file"/> and the line.</exception>
    public static IReadOnlyList<(int Id, string Pattern)> Parse(string text, string file = LevelContent.PiecesFileName)
    {
        var pictures = PictureFile.Read(text, file, Keyword, "a cell", "a gap");
        var seen = new Dictionary<int, int>();
        var patterns = new List<(int, string)>();
        foreach (var p in pictures)
        {
            if (p.Number < 1) throw Problem(file, p.Line, $"piece ids count from 1, not {p.Number}");
            if (!seen.TryAdd(p.Number, p.Line)) throw Problem(file, p.Line, $"piece {p.Number} is drawn a second time (first at line {seen[p.Number]})");
            int width = p.Rows[0].Text.Length;
            foreach (var row in p.Rows)
                if (row.Text.Length != width)
                    throw Problem(file, row.Line, $"this row of piece {p.Number} is {row.Text.Length} wide, its first row {width}: fill gaps with '.'");
            if (p.Rows.Count > GameScene.Rows || width > GameScene.Columns)
                throw Problem(file, p.Line, $"piece {p.Number} is {width} x {p.Rows.Count}, larger than the {GameScene.Columns} x {GameScene.Rows} board");
            bool edgesHoldCells = p.Rows[0].Text.Contains('#') && p.Rows[^1].Text.Contains('#')
                && p.Rows.Any(static r => r.Text[0] == '#') && p.Rows.Any(r => r.Text[width - 1] == '#');
            if (!edgesHoldCells)
                throw Problem(file, p.Line, $"piece {p.Number} has an empty row or column at its edge: draw it without the margin");
            patterns.Add((p.Number, string.Join('|', p.Rows.Select(static r => r.Text))));
        }
        if (!seen.ContainsKey(BlockShapeSpawner.FirstLevelShapeId))
            throw Problem(file, 0, $"there is no piece {BlockShapeSpawner.FirstLevelShapeId}: the first level's tray is three of it");
        return patterns;
    }

    private static ContentFileException Problem(string file, int line, FormattableString problem) =>
        new(file, line, problem.ToString(CultureInfo.InvariantCulture));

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

    /// <summary>Builds the template list of <paramref name="patterns"/>; <paramref name="spriteFor"/> gives each template its own cell sprite.</summary>
    public static ShapeBlockList Create(IEnumerable<(int Id, string Pattern)> patterns, Func<int, Sprite?> spriteFor)
    {
        ArgumentNullException.ThrowIfNull(patterns);
        ArgumentNullException.ThrowIfNull(spriteFor);
        var list = new ShapeBlockList();
        foreach (var (id, pattern) in patterns)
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
