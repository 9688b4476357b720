using Glimtide.Content;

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

    private const string Prefix = "glimtide-drawn-content-";

    private static string Draw()
    {
        RemoveLeftovers();
        var cache = Path.Combine(Path.GetTempPath(), $"{Prefix}{Environment.ProcessId}-{Guid.NewGuid():N}");
        ContentGenerator.Generate(Path.Combine(cache, EmbeddedContent.FolderName), AppVersion);
        AppDomain.CurrentDomain.ProcessExit += (_, _) => Remove(cache);
        return cache;
    }

    /// <summary>The test host is not always let exit by itself: folders of runs whose process is gone go now.</summary>
    private static void RemoveLeftovers()
    {
        foreach (var dir in Directory.EnumerateDirectories(Path.GetTempPath(), Prefix + "*"))
        {
            var rest = Path.GetFileName(dir)[Prefix.Length..];
            int dash = rest.IndexOf('-', StringComparison.Ordinal);
            if (dash > 0 && int.TryParse(rest[..dash], out int pid) && !IsRunning(pid)) Remove(dir);
        }
    }

    private static bool IsRunning(int pid)
    {
        try
        {
            using var p = System.Diagnostics.Process.GetProcessById(pid);
            return !p.HasExited;
        }
        catch (ArgumentException)
        {
            return false;
        }
    }

    private static void Remove(string dir)
    {
        try { Directory.Delete(dir, recursive: true); }
        catch (IOException) { }
        catch (UnauthorizedAccessException) { }
    }
}
