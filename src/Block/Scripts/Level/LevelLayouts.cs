using System.Globalization;

namespace Glimtide;

/// <summary>
/// The level layouts' file: one picture of the board per level, '#' a target cell and '.' an
/// empty one, under a "level N" line; levels count from 0 in play order.
/// </summary>
public static class LevelLayouts
{
    public const string Keyword = "level";

    /// <summary>The pictures in play order.</summary>
    /// <exception cref="ContentFileException">The text breaks a rule; the message names <paramref name="file"/> and the line.</exception>
    public static IReadOnlyList<string[]> Parse(string text, string file = LevelContent.LayoutsFileName)
    {
        var pictures = PictureFile.Read(text, file, Keyword, "a target", "an empty cell");
        for (int i = 0; i < pictures.Count; i++)
        {
            var p = pictures[i];
            if (p.Number != i)
                throw Problem(file, p.Line, $"level {p.Number} comes where level {i} is due: levels count from 0 in the order they are played");
            if (p.Rows.Count != GameScene.Rows)
                throw Problem(file, p.Line, $"level {i} has {p.Rows.Count} rows; the board has {GameScene.Rows}");
            foreach (var row in p.Rows)
                if (row.Text.Length != GameScene.Columns)
                    throw Problem(file, row.Line, $"this row of level {i} has {row.Text.Length} cells; the board has {GameScene.Columns}");
            if (!p.Rows.Any(static r => r.Text.Contains('#')))
                throw Problem(file, p.Line, $"level {i} has no target cell, so it would be won before a move");
        }
        if (pictures.Count != LevelDataManager.LayoutCount)
            throw Problem(file, 0, $"it holds {pictures.Count} levels; the game plays {LevelDataManager.LayoutCount} (level 0 to level {LevelDataManager.LayoutCount - 1})");
        return pictures.Select(static p => p.Rows.Select(static r => r.Text).ToArray()).ToArray();
    }

    private static ContentFileException Problem(string file, int line, FormattableString problem) =>
        new(file, line, problem.ToString(CultureInfo.InvariantCulture));
}
