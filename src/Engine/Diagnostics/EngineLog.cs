using System.Globalization;
using System.Text;

namespace Glimtide.Engine.Diagnostics;

/// <summary>
/// The log the game writes while it runs: one line per message to stderr and to a file,
/// with the last lines kept in memory so a test or a debug overlay can read them back.
/// </summary>
public sealed class EngineLog : ILog, IDisposable
{
    public const int RecentCapacity = 500;
    public const long RotateBytes = 1024 * 1024;

    private readonly object _gate = new();
    // The last lines, kept as characters in a ring rather than as strings, so a line logged in
    // play allocates nothing: each line is its start in the ring and its length (message last).
    private readonly char[] _ring = new char[RingChars];
    private readonly (long Start, int Length, int MessageAt)[] _lines = new (long, int, int)[RecentCapacity];
    private long _ringEnd;   // characters ever written to the ring
    private long _lineCount; // lines ever kept
    private char[] _line = new char[256];
    private const int RingChars = 64 * 1024;
    private readonly TextWriter? _stderr;
    private StreamWriter? _file;
    private bool _disposed;
    private readonly TimeProvider _wallTime;

    public EngineLog(string? logFilePath, bool toStderr = true, TimeProvider? wallTime = null)
        : this(logFilePath, toStderr ? Console.Error : null, wallTime)
    {
    }

    /// <summary>With <paramref name="stderr"/> standing in for the process's error stream.</summary>
    internal EngineLog(string? logFilePath, TextWriter? stderr, TimeProvider? wallTime = null)
    {
        _stderr = stderr;
        _wallTime = wallTime ?? Time.WallClock.System;
        if (logFilePath is not null)
            _file = OpenFile(logFilePath, stderr);
    }

    public IReadOnlyList<string> RecentLines
    {
        get
        {
            lock (_gate)
            {
                var lines = new List<string>(RecentCapacity);
                ForEachKept((line, _) => lines.Add(line.ToString()));
                return lines;
            }
        }
    }

    /// <summary>Whether any kept message contains <paramref name="fragment"/> (ordinal).</summary>
    public bool Contains(string fragment)
    {
        bool found = false;
        lock (_gate)
            ForEachKept((_, message) => found |= message.Contains(fragment, StringComparison.Ordinal));
        return found;
    }

    private delegate void KeptLine(ReadOnlySpan<char> line, ReadOnlySpan<char> message);

    // The kept lines, oldest first: those the ring still holds whole.
    private void ForEachKept(KeptLine visit)
    {
        long first = Math.Max(0, _lineCount - RecentCapacity);
        for (long n = first; n < _lineCount; n++)
        {
            var (start, length, messageAt) = _lines[n % RecentCapacity];
            if (start < _ringEnd - RingChars) continue;
            var line = new char[length];
            for (int i = 0; i < length; i++) line[i] = _ring[(start + i) % RingChars];
            visit(line, line.AsSpan(messageAt));
        }
    }

    public void Write(LogLevel level, string message) => Write(level, message.AsSpan());

    public void Write(LogLevel level, ReadOnlySpan<char> message)
    {
        var utc = _wallTime.GetUtcNow().UtcDateTime;
        lock (_gate)
        {
            var line = FormatInto(utc, level, message, out int messageAt);
            Keep(line, messageAt);

            WriteStderr(_stderr, line);

            if (_file is not null && !_disposed)
            {
                try
                {
                    _file.WriteLine(line);
                    _file.Flush();
                }
                catch (Exception e)
                {
                    // A full disk (or anything else) must not take the game down: carry on with
                    // stderr and memory, and never touch this writer again.
                    var broken = _file;
                    _file = null;
                    WriteStderr(_stderr, $"log file write failed, no longer writing it: {e.Message}");
                    CloseQuietly(broken);
                }
            }
        }
    }

    // Under the gate: the line is built in the log's own buffer, grown for a long message.
    private ReadOnlySpan<char> FormatInto(DateTime utc, LogLevel level, ReadOnlySpan<char> message, out int messageAt)
    {
        var name = LevelName(level);
        int length = 24 + 3 + name.Length + 1 + message.Length;
        if (_line.Length < length) _line = new char[Math.Max(length, _line.Length * 2)];
        var into = _line.AsSpan();
        utc.TryFormat(into, out int n, "yyyy-MM-dd'T'HH:mm:ss.fff'Z'", CultureInfo.InvariantCulture);
        into[n++] = ' ';
        into[n++] = '[';
        name.CopyTo(into[n..]);
        n += name.Length;
        into[n++] = ']';
        into[n++] = ' ';
        messageAt = n;
        message.CopyTo(into[n..]);
        return into[..(n + message.Length)];
    }

    private void Keep(ReadOnlySpan<char> line, int messageAt)
    {
        // A line longer than the whole ring is kept by its end only.
        if (line.Length > RingChars)
        {
            line = line[^RingChars..];
            messageAt = 0;
        }
        for (int i = 0; i < line.Length; i++) _ring[(_ringEnd + i) % RingChars] = line[i];
        _lines[_lineCount % RecentCapacity] = (_ringEnd, line.Length, messageAt);
        _ringEnd += line.Length;
        _lineCount++;
    }

    /// <summary>Stderr may be a full disk or a closed pipe too; there is nowhere left to report that.</summary>
    private static void WriteStderr(TextWriter? stderr, ReadOnlySpan<char> line)
    {
        if (stderr is null) return;
        try
        {
            stderr.WriteLine(line);
        }
        catch (Exception)
        {
            // Nowhere left to say it; the line is still kept in memory.
        }
    }

    private static void CloseQuietly(StreamWriter writer)
    {
        try
        {
            // Disposing flushes what is buffered, which fails the same way; the handle is closed regardless.
            writer.Dispose();
        }
        catch (Exception)
        {
            // Already reported once.
        }
    }

    public void Dispose()
    {
        lock (_gate)
        {
            if (_disposed)
                return;
            _disposed = true;
            _file?.Dispose();
            _file = null;
        }
    }

    private static string LevelName(LogLevel level) => level switch
    {
        LogLevel.Info => "info",
        LogLevel.Warning => "warning",
        LogLevel.Error => "error",
        _ => level.ToString().ToLowerInvariant(),
    };

    private static StreamWriter? OpenFile(string path, TextWriter? stderr)
    {
        string full;
        try
        {
            full = Path.GetFullPath(path);
            var folder = Path.GetDirectoryName(full);
            if (!string.IsNullOrEmpty(folder))
                Directory.CreateDirectory(folder);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            WriteStderr(stderr, $"cannot open log file '{path}', logging to stderr only: {e.Message}");
            return null;
        }

        try
        {
            // One generation of history is enough to see what happened before the last start.
            var info = new FileInfo(full);
            if (info.Exists && info.Length > RotateBytes)
                File.Move(full, full + ".1", overwrite: true);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // Not rotated this time: appending to the long file is better than no file.
            WriteStderr(stderr, $"log file '{path}' could not be rotated: {e.Message}");
        }

        try
        {
            var stream = new FileStream(full, FileMode.Append, FileAccess.Write, FileShare.ReadWrite);
            return new StreamWriter(stream, new UTF8Encoding(encoderShouldEmitUTF8Identifier: false));
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            WriteStderr(stderr, $"cannot open log file '{path}', logging to stderr only: {e.Message}");
            return null;
        }
    }
}

/// <summary>A log that only remembers, for tests.</summary>
public sealed class MemoryLog : ILog
{
    private readonly object _gate = new();
    private readonly List<(LogLevel Level, string Message)> _entries = [];

    public IReadOnlyList<(LogLevel Level, string Message)> Entries
    {
        get
        {
            lock (_gate)
                return _entries.ToArray();
        }
    }

    public void Write(LogLevel level, string message)
    {
        lock (_gate)
            _entries.Add((level, message));
    }

    public bool Contains(string fragment)
    {
        lock (_gate)
            return _entries.Any(e => e.Message.Contains(fragment, StringComparison.Ordinal));
    }

    public bool Contains(LogLevel level, string fragment)
    {
        lock (_gate)
            return _entries.Any(e => e.Level == level && e.Message.Contains(fragment, StringComparison.Ordinal));
    }
}
