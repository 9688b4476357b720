using System.Globalization;

namespace Glimtide;

/// <summary>
/// The level layouts and the piece patterns, read from the text files under Assets/Levels so a
/// level designer can change them without touching code. Read and checked when the game starts;
/// a file that breaks a rule stops the start with the file and line named.
/// </summary>
public sealed class LevelContent
{
    public const string FolderName = "Levels";
    public const string LayoutsFileName = "layouts.txt";
    public const string PiecesFileName = "pieces.txt";

    private LevelContent(IReadOnlyList<string[]> layouts, IReadOnlyList<(int Id, string Pattern)> pieces)
    {
        Layouts = layouts;
        Pieces = pieces;
    }

    /// <summary>The board pictures in play order, one string per row: '#' a target cell, '.' an empty one.</summary>
    public IReadOnlyList<string[]> Layouts { get; }

    /// <summary>The piece patterns in file order: rows of '#' and '.' joined by '|'.</summary>
    public IReadOnlyList<(int Id, string Pattern)> Pieces { get; }

    /// <summary>The layouts as loaded data, one new set per call.</summary>
    public List<LevelData> LoadLayouts() => Layouts.Select(LevelData.FromRows).ToList();

    /// <summary>The folder the program ships the files in.</summary>
    public static string ShippedFolder => Path.Combine(Engine.Hosting.ShippedFiles.Folder, "Assets", FolderName);

    /// <summary>The files shipped with the program.</summary>
    /// <exception cref="ContentFileException">A file is missing or breaks a rule.</exception>
    public static LevelContent ReadShipped() => Read(ShippedFolder);

    /// <exception cref="ContentFileException">A file is missing or breaks a rule.</exception>
    public static LevelContent Read(string folder)
    {
        var layouts = Path.Combine(folder, LayoutsFileName);
        var pieces = Path.Combine(folder, PiecesFileName);
        return Parse(ReadText(layouts), ReadText(pieces), layouts, pieces);
    }

    /// <exception cref="ContentFileException">A text breaks a rule; the message names <paramref name="layoutsFile"/> or <paramref name="piecesFile"/> and the line.</exception>
    public static LevelContent Parse(string layoutsText, string piecesText, string layoutsFile = LayoutsFileName, string piecesFile = PiecesFileName) =>
        new(LevelLayouts.Parse(layoutsText, layoutsFile), ShapeTemplates.Parse(piecesText, piecesFile));

    private static string ReadText(string path)
    {
        try
        {
            return File.ReadAllText(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            throw new ContentFileException(path, 0, "cannot be read: " + e.Message);
        }
    }
}

/// <summary>A content file breaks a rule: the message says which file, which line and what is wrong.</summary>
public sealed class ContentFileException : Exception
{
    public ContentFileException(string file, int line, string problem)
        : base(line > 0 ? string.Create(CultureInfo.InvariantCulture, $"{file} line {line}: {problem}") : $"{file}: {problem}")
    {
        File = file;
        Line = line;
        Problem = problem;
    }

    public string File { get; }

    /// <summary>From 1; 0 when the problem is the whole file.</summary>
    public int Line { get; }

    public string Problem { get; }
}

/// <summary>
/// The shape shared by the level and piece files: a header line ("level 3: plus") followed by
/// the rows of its picture in '#' and '.'. Blank lines and lines starting with "//" are skipped.
/// </summary>
internal static class PictureFile
{
    public sealed record Row(int Line, string Text);

    public sealed record Picture(int Number, int Line, List<Row> Rows);

    /// <summary>The pictures in file order; <paramref name="keyword"/> starts a header, <paramref name="cell"/> and <paramref name="gap"/> say what '#' and '.' are.</summary>
    public static List<Picture> Read(string text, string file, string keyword, string cell, string gap)
    {
        ArgumentNullException.ThrowIfNull(text);
        var pictures = new List<Picture>();
        var lines = text.Split('\n');
        for (int i = 0; i < lines.Length; i++)
        {
            int line = i + 1;
            var content = lines[i].TrimEnd();
            if (content.Length == 0 || content.TrimStart().StartsWith("//", StringComparison.Ordinal)) continue;
            if (content.StartsWith(keyword, StringComparison.Ordinal))
            {
                pictures.Add(new Picture(HeaderNumber(content, keyword, file, line), line, new List<Row>()));
                continue;
            }
            if (pictures.Count == 0)
                throw new ContentFileException(file, line, $"a picture row comes before the first \"{keyword} N\" line");
            for (int c = 0; c < content.Length; c++)
                if (content[c] is not ('#' or '.'))
                    throw new ContentFileException(file, line,
                        string.Create(CultureInfo.InvariantCulture, $"'{content[c]}' in column {c + 1} is neither '#' ({cell}) nor '.' ({gap})"));
            pictures[^1].Rows.Add(new Row(line, content));
        }
        foreach (var picture in pictures)
            if (picture.Rows.Count == 0)
                throw new ContentFileException(file, picture.Line,
                    string.Create(CultureInfo.InvariantCulture, $"{keyword} {picture.Number} has no rows"));
        return pictures;
    }

    private static int HeaderNumber(string content, string keyword, string file, int line)
    {
        var rest = content[keyword.Length..];
        int colon = rest.IndexOf(':');
        var number = (colon < 0 ? rest : rest[..colon]).Trim();
        if (rest.Length == 0 || rest[0] != ' ' || !int.TryParse(number, NumberStyles.None, CultureInfo.InvariantCulture, out int n))
            throw new ContentFileException(file, line, $"\"{content}\" is not a \"{keyword} N\" or \"{keyword} N: what it is\" line");
        return n;
    }
}
