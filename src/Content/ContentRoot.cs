namespace Glimtide.Content;

/// <summary>
/// The content folder on disk. Turns an allowed relative path into a real file path and refuses any
/// that lands outside the folder once every symbolic link on the way has been followed.
/// </summary>
internal sealed class ContentRoot
{
    // The kernel gives up after 40 links; so do we, which also ends link loops.
    private const int MaxLinkHops = 40;

    public ContentRoot(string directory)
    {
        var full = Path.GetFullPath(directory);
        if (!Directory.Exists(full)) throw new DirectoryNotFoundException($"Content folder not found: {full}");
        RealPath = Resolve(full) ?? throw new DirectoryNotFoundException($"Content folder cannot be resolved: {full}");
    }

    /// <summary>The folder with all links resolved.</summary>
    public string RealPath { get; }

    /// <summary>
    /// The real path of an existing regular file at <paramref name="relativePath"/> ('/'-separated,
    /// already matched against the allowed shapes), or null when it is missing or escapes the folder.
    /// </summary>
    public string? Locate(string relativePath)
    {
        var joined = Path.GetFullPath(Path.Join(RealPath, relativePath.Replace('/', Path.DirectorySeparatorChar)));
        if (!IsInside(joined)) return null;
        var real = Resolve(joined);
        if (real is null || !IsInside(real)) return null;
        return File.Exists(real) ? real : null;
    }

    private bool IsInside(string path) =>
        path.StartsWith(RealPath.EndsWith(Path.DirectorySeparatorChar) ? RealPath : RealPath + Path.DirectorySeparatorChar,
            OperatingSystem.IsWindows() ? StringComparison.OrdinalIgnoreCase : StringComparison.Ordinal);

    /// <summary>The path with every link along it followed, or null when a link cannot be read or loops.</summary>
    internal static string? Resolve(string fullPath)
    {
        int hops = 0;
        return Resolve(fullPath, ref hops);
    }

    private static string? Resolve(string fullPath, ref int hops)
    {
        var current = Path.GetPathRoot(fullPath);
        if (string.IsNullOrEmpty(current)) return null;
        var parts = fullPath[current.Length..].Split(
            [Path.DirectorySeparatorChar, Path.AltDirectorySeparatorChar], StringSplitOptions.RemoveEmptyEntries);
        foreach (var part in parts)
        {
            var next = Path.Join(current, part);
            string? link;
            try
            {
                link = new FileInfo(next).LinkTarget;
            }
            catch (IOException)
            {
                return null;
            }
            catch (UnauthorizedAccessException)
            {
                return null;
            }
            if (link is null)
            {
                current = next;
                continue;
            }
            if (++hops > MaxLinkHops) return null;
            // A relative link is relative to the folder that holds it; its target may hold links too.
            var resolved = Resolve(Path.GetFullPath(link, current), ref hops);
            if (resolved is null) return null;
            current = resolved;
        }
        return current;
    }
}
