using System.Globalization;
using System.Text;

namespace Glimtide.Engine.Storage;

/// <summary>
/// Whole-file writes that a crash or a kill cannot tear: the bytes go to a temporary file beside
/// the target, reach the disk, and only then replace the target by a rename. A reader sees either
/// the old file or the new one. Errors propagate; callers decide what to log.
/// </summary>
public static class AtomicFile
{
    public const string TempSuffix = ".tmp";
    public const string CorruptMarker = ".corrupt-";

    private static readonly UTF8Encoding Utf8NoBom = new(encoderShouldEmitUTF8Identifier: false);

    public static void WriteAllText(string path, string text) => WriteAllBytes(path, Utf8NoBom.GetBytes(text));

    public static void WriteAllBytes(string path, ReadOnlySpan<byte> bytes)
    {
        var full = Path.GetFullPath(path);
        var folder = Path.GetDirectoryName(full);
        if (!string.IsNullOrEmpty(folder))
            Directory.CreateDirectory(folder);

        // Same folder as the target: a rename across file systems would be a copy, not atomic.
        var tmp = TempPathOf(full);
        try
        {
            using (var stream = new FileStream(tmp, FileMode.Create, FileAccess.Write, FileShare.None))
            {
                stream.Write(bytes);
                stream.Flush(flushToDisk: true);
            }
            File.Move(tmp, full, overwrite: true);
        }
        catch
        {
            TryDelete(tmp);
            throw;
        }
    }

    /// <summary>
    /// Renames a file that could not be read to <c>&lt;name&gt;.corrupt-&lt;UTC stamp&gt;</c> so that
    /// the next write does not destroy it, and returns the new path.
    /// </summary>
    public static string MoveAside(string path, string? why = null)
    {
        var full = Path.GetFullPath(path);
        var stamp = DateTime.UtcNow.ToString("yyyyMMdd'T'HHmmssfff'Z'", CultureInfo.InvariantCulture);
        var target = full + CorruptMarker + stamp;
        for (var n = 2; File.Exists(target) || Directory.Exists(target); n++)
            target = full + CorruptMarker + stamp + "-" + n.ToString(CultureInfo.InvariantCulture);

        try
        {
            File.Move(full, target, overwrite: false);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            var because = why is null ? "" : $" ({why})";
            throw new IOException($"could not move '{full}' aside{because}: {e.Message}", e);
        }
        return target;
    }

    /// <summary>Deletes the temporary file a killed write left behind; true if there was one.</summary>
    public static bool RemoveLeftoverTemp(string path)
    {
        var tmp = TempPathOf(Path.GetFullPath(path));
        if (!File.Exists(tmp))
            return false;
        File.Delete(tmp);
        return true;
    }

    /// <summary>What <see cref="ReadCapped"/> found.</summary>
    public enum ReadOutcome
    {
        Missing,
        Read,
        /// <summary>Larger than the cap: unreadable as a stored value.</summary>
        TooLarge,
        /// <summary>The file could not be opened (a lock, no rights): not known to be bad.</summary>
        Failed,
    }

    /// <summary>
    /// Reads a stored file whole unless it is larger than <paramref name="maxBytes"/>; <paramref name="problem"/>
    /// says why when it was too large or could not be read.
    /// </summary>
    public static ReadOutcome ReadCapped(string path, long maxBytes, out byte[] bytes, out string? problem)
    {
        bytes = [];
        problem = null;
        var info = new FileInfo(path);
        if (!info.Exists) return ReadOutcome.Missing;
        if (info.Length > maxBytes)
        {
            problem = $"file is {info.Length} bytes, over the {maxBytes} byte limit";
            return ReadOutcome.TooLarge;
        }
        try
        {
            bytes = File.ReadAllBytes(path);
            return ReadOutcome.Read;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            problem = e.Message;
            return ReadOutcome.Failed;
        }
    }

    public static string TempPathOf(string path) => path + TempSuffix;

    private static void TryDelete(string path)
    {
        try
        {
            File.Delete(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // The original error is the one worth reporting; the leftover is cleaned on next load.
        }
    }
}
