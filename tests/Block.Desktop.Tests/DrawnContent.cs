using Glimtide.ContentServer;

namespace Glimtide.Desktop.Tests;

/// <summary>
/// The default content drawn once for the whole test run, for games given it as their cache folder.
/// A fresh cache folder would make each game draw all the photos again (many cores for seconds)
/// and wait for them before its loading bar lets go, while the window tests run side by side.
/// </summary>
internal static class DrawnContent
{
    /// <summary>The version the program reports unless told otherwise; the content is drawn for it.</summary>
    private const string AppVersion = "1.0.0";

    private static readonly Lazy<string> folder = new(Draw, LazyThreadSafetyMode.ExecutionAndPublication);

    /// <summary>A cache folder holding complete content (its "content" folder); read-only to the games that share it.</summary>
    public static string CacheFolder => folder.Value;

    /// <summary>The switch that points a game at the shared content.</summary>
    public static string[] CacheSwitch => ["--cache-dir", CacheFolder];

    private static string Draw()
    {
        var cache = Path.Combine(Path.GetTempPath(), "glimtide-drawn-content-" + Guid.NewGuid().ToString("N"));
        ContentGenerator.Generate(Path.Combine(cache, EmbeddedContent.FolderName), AppVersion);
        AppDomain.CurrentDomain.ProcessExit += (_, _) =>
        {
            try { Directory.Delete(cache, recursive: true); }
            catch (IOException) { }
        };
        return cache;
    }
}
