using System.Globalization;
using System.Text;

namespace Glimtide.Engine.Storage;

/// <summary>
/// Whole-file writes that a crash or a kill cannot tear: the bytes go to a temporary file beside
/// the target, reach the disk, and only then replace the target by a rename, and the folder is
/// flushed after it. A reader sees either the old file or the new one. Errors propagate; callers
/// decide what to log.
/// </summary>
public static class AtomicFile
{
    public const string TempSuffix = ".tmp";
    public const string CorruptMarker = ".corrupt-";

    private static readonly UTF8Encoding Utf8NoBom = new(encoderShouldEmitUTF8Identifier: false);

    public static void WriteAllText(string path, string text) => WriteAllBytes(path, Utf8NoBom.GetBytes(text));

    public static void WriteAllBytes(string path, ReadOnlySpan<byte> bytes) => WriteAllBytes(path, bytes, renameGate: null);

    /// <summary>
    /// As <see cref="WriteAllBytes(string, ReadOnlySpan{byte})"/>, holding <paramref name="renameGate"/> for the
    /// rename alone: a reader that locks it sees the target change at no other moment, and never waits for the disk flushes.
    /// </summary>
    public static void WriteAllBytes(string path, ReadOnlySpan<byte> bytes, object? renameGate)
    {
        var full = Path.GetFullPath(path);
        var folder = Path.GetDirectoryName(full);
        if (!string.IsNullOrEmpty(folder))
            Directory.CreateDirectory(folder);

        // Same folder as the target: a rename across file systems would be a copy, not atomic.
        // A name of its own per write: two writers (or a folder left where a temp file once was)
        // never meet on one temp file.
        var tmp = NewTempPath(full);
        lock (WriterGate(full))
        {
            try
            {
                using (var stream = new FileStream(tmp, FileMode.CreateNew, FileAccess.Write, FileShare.None))
                {
                    stream.Write(bytes);
                    stream.Flush(flushToDisk: true);
                }
                if (renameGate is null) File.Move(tmp, full, overwrite: true);
                else
                    lock (renameGate) File.Move(tmp, full, overwrite: true);
            }
            catch
            {
                TryDelete(tmp);
                throw;
            }
            // The rename lives in the folder: until the folder reaches the disk a power cut can undo it.
            if (!string.IsNullOrEmpty(folder))
                FolderSync.Flush(folder);
        }
    }

    /// <summary>
    /// Renames a file that could not be read to <c>&lt;name&gt;.corrupt-&lt;UTC stamp&gt;</c> so that
    /// the next write does not destroy it, and returns the new path.
    /// </summary>
    public static string MoveAside(string path, string? why = null, TimeProvider? wallTime = null)
    {
        var full = Path.GetFullPath(path);
        var stamp = (wallTime ?? Time.WallClock.System).GetUtcNow().UtcDateTime.ToString("yyyyMMdd'T'HHmmssfff'Z'", CultureInfo.InvariantCulture);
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

    /// <summary>
    /// Deletes the temporary files that killed writes left beside <paramref name="path"/> and returns
    /// how many went. Never throws: a file that cannot be deleted (a read-only folder) is left and
    /// <paramref name="problem"/> says why. Temp files of this process are in flight, not leftovers.
    /// </summary>
    public static int RemoveLeftoverTemps(string path, out string? problem)
    {
        problem = null;
        var full = Path.GetFullPath(path);
        var folder = Path.GetDirectoryName(full);
        var name = Path.GetFileName(full);
        if (string.IsNullOrEmpty(folder) || !Directory.Exists(folder)) return 0;

        return RemoveLeftovers(folder, name + "*" + TempSuffix, _ => name, out problem);
    }

    /// <summary>
    /// Deletes every temporary file in <paramref name="folder"/> that a killed write of another
    /// process left (a folder of many files, such as saved photos); how many went. Never throws.
    /// </summary>
    public static int RemoveLeftoverTempsIn(string folder, out string? problem)
    {
        problem = null;
        if (!Directory.Exists(folder)) return 0;
        return RemoveLeftovers(folder, "*" + TempSuffix, static candidate =>
        {
            // "photo.png.PID-N.tmp" belongs to "photo.png"; "photo.png.tmp" too.
            var stem = candidate[..^TempSuffix.Length];
            int dot = stem.LastIndexOf('.');
            return dot > 0 && stem[(dot + 1)..].Contains('-') ? stem[..dot] : stem;
        }, out problem);
    }

    // Deletes the files matching the pattern that are leftovers of the file each one belongs to.
    private static int RemoveLeftovers(string folder, string pattern, Func<string, string> ownerOf, out string? problem)
    {
        problem = null;
        var removed = 0;
        try
        {
            foreach (var candidate in Directory.EnumerateFiles(folder, pattern))
            {
                var name = Path.GetFileName(candidate);
                if (!IsLeftoverOf(ownerOf(name), name)) continue;
                try
                {
                    File.Delete(candidate);
                    removed++;
                }
                catch (Exception e) when (e is IOException or UnauthorizedAccessException)
                {
                    problem ??= e.Message;
                }
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            problem ??= e.Message;
        }
        return removed;
    }

    /// <summary>
    /// Whether <paramref name="candidate"/> is a temp file of <paramref name="name"/> left by another
    /// process: the old single name <c>name.tmp</c>, or <c>name.PID-N.tmp</c> with another PID.
    /// </summary>
    internal static bool IsLeftoverOf(string name, string candidate)
    {
        if (!candidate.StartsWith(name, StringComparison.Ordinal) || !candidate.EndsWith(TempSuffix, StringComparison.Ordinal))
            return false;
        var middle = candidate.AsSpan(name.Length, candidate.Length - name.Length - TempSuffix.Length);
        if (middle.IsEmpty) return true;
        if (middle[0] != '.') return false;
        middle = middle[1..];
        var dash = middle.IndexOf('-');
        if (dash <= 0 || !int.TryParse(middle[..dash], NumberStyles.None, CultureInfo.InvariantCulture, out var pid) ||
            !long.TryParse(middle[(dash + 1)..], NumberStyles.None, CultureInfo.InvariantCulture, out _))
            return false;
        return pid != Environment.ProcessId;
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

    /// <summary>The temp file name that writes used before each write had a name of its own.</summary>
    public static string TempPathOf(string path) => path + TempSuffix;

    private static long s_writeCount;

    internal static string NewTempPath(string full) =>
        string.Create(CultureInfo.InvariantCulture, $"{full}.{Environment.ProcessId}-{Interlocked.Increment(ref s_writeCount)}{TempSuffix}");

    // One writer at a time per target within the process; across processes the data folder's lock
    // keeps a second game out. Striped, so the table stays small however many files are written.
    private static readonly object[] s_writerGates = Enumerable.Range(0, 64).Select(_ => new object()).ToArray();

    private static object WriterGate(string full) =>
        s_writerGates[(int)((uint)StringComparer.Ordinal.GetHashCode(full) % (uint)s_writerGates.Length)];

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
