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
        var loaded = SettingsFile.Load<Dictionary<string, int>>(FilePath, MaxFileBytes, "preferences", _log,
            (byte[] bytes, out Dictionary<string, int>? values, out string? reason) => JsonFields.TryFromJsonUtf8(bytes, out values, out reason),
            out _canWrite);
        if (loaded == null) return;
        foreach (var (key, value) in loaded)
            _values[key] = value;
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
