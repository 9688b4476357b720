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
    private readonly Queue<(string Line, string Message)> _recent = new();
    private readonly bool _toStderr;
    private StreamWriter? _file;
    private bool _disposed;

    public EngineLog(string? logFilePath, bool toStderr = true)
    {
        _toStderr = toStderr;
        if (logFilePath is not null)
            _file = OpenFile(logFilePath);
    }

    public IReadOnlyList<string> RecentLines
    {
        get
        {
            lock (_gate)
                return _recent.Select(r => r.Line).ToArray();
        }
    }

    /// <summary>Whether any kept message contains <paramref name="fragment"/> (ordinal).</summary>
    public bool Contains(string fragment)
    {
        lock (_gate)
            return _recent.Any(r => r.Message.Contains(fragment, StringComparison.Ordinal));
    }

    public void Write(LogLevel level, string message)
    {
        var line = Format(DateTime.UtcNow, level, message);
        lock (_gate)
        {
            _recent.Enqueue((line, message));
            while (_recent.Count > RecentCapacity)
                _recent.Dequeue();

            if (_toStderr)
                Console.Error.WriteLine(line);

            if (_file is not null && !_disposed)
            {
                try
                {
                    _file.WriteLine(line);
                    _file.Flush();
                }
                catch (Exception e) when (e is IOException or UnauthorizedAccessException)
                {
                    // A full disk must not take the game down; carry on with stderr only.
                    Console.Error.WriteLine($"log file write failed, no longer writing it: {e.Message}");
                    _file.Dispose();
                    _file = null;
                }
            }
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

    internal static string Format(DateTime utc, LogLevel level, string message)
    {
        var stamp = utc.ToString("yyyy-MM-dd'T'HH:mm:ss.fff'Z'", CultureInfo.InvariantCulture);
        return $"{stamp} [{LevelName(level)}] {message}";
    }

    private static string LevelName(LogLevel level) => level switch
    {
        LogLevel.Info => "info",
        LogLevel.Warning => "warning",
        LogLevel.Error => "error",
        _ => level.ToString().ToLowerInvariant(),
    };

    private static StreamWriter? OpenFile(string path)
    {
        try
        {
            var full = Path.GetFullPath(path);
            var folder = Path.GetDirectoryName(full);
            if (!string.IsNullOrEmpty(folder))
                Directory.CreateDirectory(folder);

            // One generation of history is enough to see what happened before the last start.
            var info = new FileInfo(full);
            if (info.Exists && info.Length > RotateBytes)
                File.Move(full, full + ".1", overwrite: true);

            var stream = new FileStream(full, FileMode.Append, FileAccess.Write, FileShare.ReadWrite);
            return new StreamWriter(stream, new UTF8Encoding(encoderShouldEmitUTF8Identifier: false));
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            Console.Error.WriteLine($"cannot open log file '{path}', logging to stderr only: {e.Message}");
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
