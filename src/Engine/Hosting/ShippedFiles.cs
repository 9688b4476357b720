namespace Glimtide.Engine.Hosting;

/// <summary>
/// Where the files the program ships with (settings, levels, characters) are read from: beside the
/// program, except in a macOS app bundle, which keeps code in Contents/MacOS and everything else in
/// Contents/Resources (signing refuses data among the code).
/// </summary>
public static class ShippedFiles
{
    public const string ResourcesFolderName = "Resources";

    /// <summary>The folder for this program.</summary>
    public static string Folder { get; } = FolderFor(AppContext.BaseDirectory);

    /// <summary>
    /// The folder for a program in <paramref name="programFolder"/>: its bundle's Resources when it
    /// sits in Contents/MacOS beside one, else the program's own folder.
    /// </summary>
    public static string FolderFor(string programFolder)
    {
        var program = Path.TrimEndingDirectorySeparator(Path.GetFullPath(programFolder));
        if (Path.GetFileName(program) == "MacOS" && Path.GetDirectoryName(program) is { } contents && Path.GetFileName(contents) == "Contents")
        {
            var resources = Path.Combine(contents, ResourcesFolderName);
            if (Directory.Exists(resources)) return resources;
        }
        return program;
    }
}
