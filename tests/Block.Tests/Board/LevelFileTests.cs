/*
 * Text for layouts and pieces is parsed here, both as shipped and with one deliberate mistake, and
 * the exception must give the line and the problem. Layouts builds a valid twenty-level text that
 * the tests then edit, so each bad case differs from a good file in one place. The later tests
 * read whole folders through LevelContent and start games, to show that the parsed levels and
 * pieces reach the board and the tray.
 */
namespace Glimtide.Tests.Board;

/// <summary>The level layouts and pieces come from text files a designer edits; a broken one is named with its line.</summary>
public sealed class LevelFileTests
{
    private static readonly string Shipped = File.ReadAllText(Path.Combine(LevelContent.ShippedFolder, LevelContent.LayoutsFileName));
    private static readonly string ShippedPieces = File.ReadAllText(Path.Combine(LevelContent.ShippedFolder, LevelContent.PiecesFileName));

    /// <summary>
    /// Each row takes 11 characters with its line break, so Empty[11..] is nine empty rows, the
    /// part of a level below its first row.
    /// </summary>
    private static readonly string Empty = string.Concat(Enumerable.Repeat("..........\n", 10));

    /// <summary>The twenty levels, each a single target in its own cell, with <paramref name="edit"/> applied to the text.</summary>
    private static string Layouts(Func<string, string>? edit = null)
    {
        var text = string.Concat(Enumerable.Range(0, 20).Select(i => $"level {i}\n#.........\n" + string.Concat(Enumerable.Repeat("..........\n", 9))));
        return edit == null ? text : edit(text);
    }

    [Fact]
    public void The_shipped_files_hold_twenty_levels_and_the_first_levels_piece()
    {
        var levels = LevelContent.ReadShipped();
        Assert.Equal(LevelDataManager.LayoutCount, levels.Layouts.Count);
        Assert.All(levels.Layouts, picture => Assert.Equal(GameScene.Rows, picture.Length));
        Assert.Contains(levels.Pieces, p => p.Id == BlockShapeSpawner.FirstLevelShapeId && p.Pattern == "##|##");
        Assert.Equal(levels.Pieces.Count, levels.Pieces.Select(p => p.Id).Distinct().Count());
    }

    [Fact]
    public void Comments_blank_lines_titles_and_line_endings_are_all_a_designer_may_add()
    {
        // The edit mixes both kinds of line ending and puts a comment and a blank line between a
        // title and its rows.
        var text = "// my levels\r\n\r\n" + Layouts(t => t.Replace("level 3\n", "level 3: a corner\r\n   // aside\n\n"));
        var layouts = LevelLayouts.Parse(text);
        Assert.Equal(20, layouts.Count);
        Assert.Equal("#.........", layouts[3][0]);

        var pieces = ShapeTemplates.Parse("piece 7: square\n##\n##\n\npiece 12\n##\n.#\n");
        // The rows of a piece are joined with "|" into one pattern, from the top down.
        Assert.Equal(new[] { (7, "##|##"), (12, "##|.#") }, pieces);
    }

    public static TheoryData<string, int, string> BrokenLayouts() => new()
    {
        { Layouts(t => t.Replace("level 2\n#.........", "level 2\n#....x....")), 24, "'x' in column 6" },
        { Layouts(t => t.Replace("level 4\n#.........\n", "level 4\n#........\n")), 46, "has 9 cells; the board has 10" },
        { Layouts(t => t.Replace("level 1\n#.........\n", "level 1\n")), 12, "level 1 has 9 rows; the board has 10" },
        { Layouts(t => t.Replace("level 5\n", "level 6\n")), 56, "level 6 comes where level 5 is due" },
        { Layouts(t => t.Replace("level 0\n#.........\n", "level 0\n..........\n")), 1, "level 0 has no target cell" },
        { Layouts(t => t.Replace("level 7\n", "levels 7\n")), 78, "\"levels 7\" is not a \"level N\"" },
        { "#.........\n" + Layouts(), 1, "comes before the first \"level N\" line" },
        { Layouts() + "level 20\n#.........\n" + Empty[11..], 0, "it holds 21 levels; the game plays 20" },
        { Layouts(t => t[..t.IndexOf("level 19", StringComparison.Ordinal)]), 0, "it holds 19 levels" },
        { Layouts(t => t.Replace("level 9\n#.........\n" + Empty[11..], "level 9\n")), 100, "level 9 has no rows" },
    };

    [Theory]
    [MemberData(nameof(BrokenLayouts))]
    public void A_broken_layouts_file_is_refused_with_its_line_and_what_is_wrong(string text, int line, string problem)
    {
        var e = Assert.Throws<ContentFileException>(() => LevelLayouts.Parse(text, "layouts.txt"));
        Assert.Equal(line, e.Line);
        Assert.Contains(problem, e.Problem);
        Assert.StartsWith(line > 0 ? $"layouts.txt line {line}: " : "layouts.txt: ", e.Message);
    }

    /// <summary>
    /// Piece 7 must exist, so a valid one opens the cases whose mistake lies in another piece. An
    /// uneven row is reported at its own line (6), while an empty edge or an oversized shape is
    /// reported at the title (4).
    /// </summary>
    [Theory]
    [InlineData("piece 7\n##\n##\npiece 7\n#\n", 4, "piece 7 is drawn a second time (first at line 1)")]
    [InlineData("piece 7\n##\n##\npiece 3\n##\n#\n", 6, "is 1 wide, its first row 2")]
    [InlineData("piece 7\n##\n##\npiece 3\n..\n##\n", 4, "empty row or column at its edge")]
    [InlineData("piece 7\n##\n##\npiece 3\n#.\n#.\n", 4, "empty row or column at its edge")]
    [InlineData("piece 7\n##\n##\npiece 0\n#\n", 4, "piece ids count from 1")]
    [InlineData("piece 7\n##\n##\npiece 3\n###########\n", 4, "larger than the 10 x 10 board")]
    [InlineData("piece 3\n#\n", 0, "there is no piece 7")]
    [InlineData("piece 7\n##\n#o\n", 3, "'o' in column 2")]
    public void A_broken_pieces_file_is_refused_with_its_line_and_what_is_wrong(string text, int line, string problem)
    {
        var e = Assert.Throws<ContentFileException>(() => ShapeTemplates.Parse(text, "pieces.txt"));
        Assert.Equal(line, e.Line);
        Assert.Contains(problem, e.Problem);
    }

    [Fact]
    public void A_folder_missing_a_file_or_holding_a_broken_one_is_named_by_its_path()
    {
        var folder = Directory.CreateTempSubdirectory("glimtide-levels-").FullName;
        try
        {
            var layouts = Path.Combine(folder, LevelContent.LayoutsFileName);
            var pieces = Path.Combine(folder, LevelContent.PiecesFileName);
            File.WriteAllText(layouts, Shipped);
            // The layouts are already in place, so the pieces file is the only one that can be
            // missing.
            var missing = Assert.Throws<ContentFileException>(() => LevelContent.Read(folder));
            Assert.StartsWith(pieces + ": cannot be read", missing.Message);

            // The edit widens the second row of piece 12 to three cells under a first row of two.
            // It relies on the shipped file holding exactly this text; otherwise Replace would
            // change nothing and no exception would come.
            File.WriteAllText(pieces, ShippedPieces.Replace("piece 12\n##\n.#", "piece 12\n##\n.#."));
            var broken = Assert.Throws<ContentFileException>(() => LevelContent.Read(folder));
            Assert.Equal(pieces, broken.File);
            Assert.Contains(" line ", broken.Message);
        }
        finally
        {
            Directory.Delete(folder, recursive: true);
        }
    }

    [Fact]
    public void A_game_plays_the_layouts_and_deals_the_pieces_its_files_hold()
    {
        var layout = Layouts(t => t.Replace("level 3\n#.........", "level 3\n.........#"));
        // Moving the target to the last column makes this layout differ from the other levels, and
        // ids 7 and 30 show that piece ids may have gaps.
        var levels = LevelContent.Parse(layout, "piece 7\n##\n##\npiece 30\n###\n");
        using var board = BoardGame.Dealt(levelId: 3, options: new GameOptions { Levels = levels });

        Assert.Equal(".........#", board.Picture()[0]);
        Assert.Equal(new[] { 7, 30 }, board.Spawner.shapeBlockList.ShapeBlocks.Select(s => s.BlockID));
        Assert.All(board.TrayIds(), id => Assert.Contains(id, new int?[] { 7, 30 }));
    }

    [Fact]
    public void The_tray_deals_from_the_hosts_random_source_so_a_seed_replays_the_deal()
    {
        static (int?[] Ids, string?[] Sprites) Deal(int seed)
        {
            // Level 5 draws its tray at random; the first level has a fixed tray of copies of one
            // piece, which would look the same for any seed.
            using var board = BoardGame.Dealt(levelId: 5, seed: seed);
            var sprites = board.Spawner.ShapeContainers.Select(s => board.PieceIn(s)?.blockImage?.Name).ToArray();
            return (board.TrayIds(), sprites);
        }

        var first = Deal(11);
        Assert.Equal(first.Ids, Deal(11).Ids);
        Assert.Equal(first.Sprites, Deal(11).Sprites);
        var other = Deal(12);
        // Another seed may happen to repeat either the ids or the pictures, so only a match in
        // both counts as the same deal.
        Assert.False(first.Ids.SequenceEqual(other.Ids) && first.Sprites.SequenceEqual(other.Sprites));
    }
}
