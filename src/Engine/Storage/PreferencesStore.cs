using Glimtide.Engine.Diagnostics;

namespace Glimtide.Engine.Storage;

/// <summary>
/// Small integer settings by name, kept in one <c>preferences.json</c>. Read once when made;
/// every change goes to disk at once, atomically. A file that cannot be read is moved aside,
/// never overwritten, and the store starts empty.
/// </summary>
public sealed class PreferencesStore
{
    public const string FileName = "preferences.json";
    public const long MaxFileBytes = 1024 * 1024;

    private readonly object _gate = new();
    private readonly Dictionary<string, int> _values = new(StringComparer.Ordinal);
    private readonly ILog _log;
    private bool _canWrite = true;

    public PreferencesStore(string directory, ILog log)
    {
        ArgumentNullException.ThrowIfNull(directory);
        ArgumentNullException.ThrowIfNull(log);
        _log = log;
        FilePath = Path.Combine(Path.GetFullPath(directory), FileName);
        Load();
    }

    public string FilePath { get; }

    public bool HasKey(string key)
    {
        ArgumentNullException.ThrowIfNull(key);
        lock (_gate)
            return _values.ContainsKey(key);
    }

    public int GetInt(string key, int defaultValue = 0)
    {
        ArgumentNullException.ThrowIfNull(key);
        lock (_gate)
            return _values.TryGetValue(key, out var value) ? value : defaultValue;
    }

    public void SetInt(string key, int value)
    {
        ArgumentNullException.ThrowIfNull(key);
        lock (_gate)
        {
            // A slider dragged back and forth sets the same values again and again.
            if (_values.TryGetValue(key, out var old) && old == value) return;
            _values[key] = value;
            Persist();
        }
    }

    public void DeleteKey(string key)
    {
        ArgumentNullException.ThrowIfNull(key);
        lock (_gate)
        {
            if (_values.Remove(key))
                Persist();
        }
    }

    public void DeleteAll()
    {
        lock (_gate)
        {
            _values.Clear();
            Persist();
        }
    }

    private void Load()
    {
        if (AtomicFile.RemoveLeftoverTemps(FilePath, out var leftoverProblem) > 0)
            _log.Info($"preferences: removed a temporary file left by an interrupted write beside {FilePath}");
        if (leftoverProblem is not null)
            _log.Warning($"preferences: could not remove leftover temporary file: {leftoverProblem}");

        string? reason;
        Dictionary<string, int>? loaded = null;
        switch (AtomicFile.ReadCapped(FilePath, MaxFileBytes, out var bytes, out reason))
        {
            case AtomicFile.ReadOutcome.Missing:
                return;
            case AtomicFile.ReadOutcome.Failed:
                // Could be a passing lock; the file is not known to be bad, so leave it alone and
                // do not write over it either.
                _log.Error($"preferences: cannot read {FilePath}, changes stay in memory only: {reason}");
                _canWrite = false;
                return;
            case AtomicFile.ReadOutcome.Read:
                JsonFields.TryFromJsonUtf8(bytes, out loaded, out reason);
                break;
        }

        if (loaded is not null)
        {
            foreach (var (key, value) in loaded)
                _values[key] = value;
            return;
        }

        try
        {
            var aside = AtomicFile.MoveAside(FilePath, reason);
            _log.Warning($"preferences: unreadable file ({reason}); moved it to {aside} and started empty");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            _log.Error($"preferences: unreadable file ({reason}) could not be moved aside, changes stay in memory only: {e.Message}");
            _canWrite = false;
        }
    }

    private void Persist()
    {
        if (!_canWrite)
            return;
        try
        {
            // Sorted so the file diffs cleanly between runs.
            var sorted = new SortedDictionary<string, int>(_values, StringComparer.Ordinal);
            AtomicFile.WriteAllBytes(FilePath, JsonFields.ToJsonUtf8(sorted, indented: true));
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            _log.Error($"preferences: could not write {FilePath}, the value is kept in memory: {e.Message}");
        }
    }
}
