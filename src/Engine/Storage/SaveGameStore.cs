using System.Collections.Concurrent;
using System.Diagnostics.CodeAnalysis;
using System.Text.RegularExpressions;
using Glimtide.Engine.Diagnostics;

namespace Glimtide.Engine.Storage;

/// <summary>
/// Whole records by key, one <c>&lt;key&gt;.json</c> each in one folder. A record that cannot be
/// read is logged and moved aside, so the game starts that part afresh and the bad bytes are kept
/// for a bug report. Saves are atomic: a kill mid-save leaves the previous record.
/// </summary>
public sealed partial class SaveGameStore
{
    public const string Extension = ".json";
    public const long MaxFileBytes = 16L * 1024 * 1024;

    // Per record. The file gate keeps a load's read and move-aside, a delete and a write's rename
    // from interleaving; it is never held through a disk flush, so a load on the main thread does
    // not wait for a background write. The order gate keeps two saves of one record in order.
    private readonly ConcurrentDictionary<string, object> _fileGates = new(StringComparer.Ordinal);
    private readonly ConcurrentDictionary<string, object> _orderGates = new(StringComparer.Ordinal);
    private readonly ILog _log;
    // Records whose previous generation is kept beside them, rotated at each save.
    private readonly ConcurrentDictionary<string, bool> _generations = new(StringComparer.Ordinal);

    public const string PreviousSuffix = ".prev";

    public SaveGameStore(string directory, ILog log)
    {
        ArgumentNullException.ThrowIfNull(directory);
        ArgumentNullException.ThrowIfNull(log);
        DirectoryPath = Path.GetFullPath(directory);
        _log = log;
    }

    public string DirectoryPath { get; }

    /// <summary>The file of <paramref name="key"/>; throws for a key that could leave the folder.</summary>
    public string PathOf(string key)
    {
        ArgumentNullException.ThrowIfNull(key);
        // No separators, no leading dot: "..", "a/b", "C:x" and hidden files are all refused.
        if (!KeyPattern().IsMatch(key))
            throw new ArgumentException($"invalid save key '{key}'", nameof(key));
        return Path.Combine(DirectoryPath, key + Extension);
    }

    public bool Exists(string key)
    {
        var path = PathOf(key);
        lock (FileGate(key))
        {
            RemoveLeftoverTemp(key, path);
            return File.Exists(path);
        }
    }

    public bool TryLoad<T>(string key, [NotNullWhen(true)] out T? value) where T : class =>
        Load(key, out value) == LoadOutcome.Loaded;

    /// <summary>
    /// Keeps the last good generation of <paramref name="key"/> beside it (<c>key.json.prev</c>):
    /// before each save the record on disk, when it reads as JSON, becomes the previous one.
    /// </summary>
    public void KeepPreviousGeneration(string key)
    {
        PathOf(key);
        _generations[key] = true;
    }

    /// <summary>The previous generation's file of <paramref name="key"/>.</summary>
    public string PreviousPathOf(string key) => PathOf(key) + PreviousSuffix;

    /// <summary>Reads the previous generation of <paramref name="key"/>; false when there is none that reads.</summary>
    public bool TryLoadPrevious<T>(string key, [NotNullWhen(true)] out T? value) where T : class
    {
        value = null;
        var path = PreviousPathOf(key);
        lock (FileGate(key))
        {
            if (AtomicFile.ReadCapped(path, MaxFileBytes, out var bytes, out var reason) != AtomicFile.ReadOutcome.Read) return false;
            if (JsonFields.TryFromJsonUtf8(bytes, out value, out reason, lenient: true)) return true;
            _log.Warning($"save '{key}': the previous generation cannot be read either: {reason}");
            return false;
        }
    }

    /// <summary>Where the last load of <paramref name="key"/> moved an unreadable file; null when it moved none.</summary>
    public string? MovedAsidePathOf(string key) => _movedAside.TryGetValue(key, out var path) ? path : null;

    private readonly ConcurrentDictionary<string, string> _movedAside = new(StringComparer.Ordinal);

    /// <summary>
    /// Reads the record of <paramref name="key"/>, and says what became of the file when it could
    /// not be used: a caller must not write over one that is <see cref="LoadOutcome.LeftInPlace"/>.
    /// </summary>
    public LoadOutcome Load<T>(string key, out T? value) where T : class
    {
        var path = PathOf(key);
        value = null;
        lock (FileGate(key))
        {
            RemoveLeftoverTemp(key, path);

            switch (AtomicFile.ReadCapped(path, MaxFileBytes, out var bytes, out var reason))
            {
                case AtomicFile.ReadOutcome.Missing:
                    return LoadOutcome.Missing;
                case AtomicFile.ReadOutcome.Failed:
                    // Not known to be bad (a lock may pass), so it is left where it is.
                    _log.Warning($"save '{key}': cannot read {path}: {reason}");
                    return LoadOutcome.LeftInPlace;
                case AtomicFile.ReadOutcome.Read:
                    if (JsonFields.TryFromJsonUtf8(bytes, out value, out reason, lenient: true)) return LoadOutcome.Loaded;
                    break;
            }

            value = null;
            return MoveAsideLocked(key, path, $"unreadable: {reason}") ? LoadOutcome.MovedAside : LoadOutcome.LeftInPlace;
        }
    }

    public bool Save<T>(string key, T value) where T : class
    {
        ArgumentNullException.ThrowIfNull(value);
        PathOf(key);
        // In order: of two saves at once, the later state is the one on disk.
        lock (_orderGates.GetOrAdd(key, static _ => new object()))
        {
            var bytes = Snapshot(key, value);
            return bytes != null && Write(key, bytes).Saved;
        }
    }

    /// <summary>The bytes <see cref="Write"/> would store for <paramref name="value"/>, or null (logged) when it cannot be serialised.</summary>
    public byte[]? Snapshot<T>(string key, T value) where T : class
    {
        ArgumentNullException.ThrowIfNull(value);
        try
        {
            return JsonFields.ToJsonUtf8(value);
        }
        catch (Exception e) when (e is NotSupportedException or InvalidOperationException or System.Text.Json.JsonException)
        {
            _log.Error($"save '{key}': cannot serialise {value.GetType().Name}: {e.Message}");
            return null;
        }
    }

    /// <summary>As <see cref="Snapshot"/>, into <paramref name="into"/>: false (logged) when it cannot be serialised.</summary>
    public bool SnapshotInto(string key, object value, RecordBuffer into)
    {
        ArgumentNullException.ThrowIfNull(value);
        ArgumentNullException.ThrowIfNull(into);
        try
        {
            JsonFields.WriteJsonUtf8(value, into);
            return true;
        }
        catch (Exception e) when (e is NotSupportedException or InvalidOperationException or System.Text.Json.JsonException)
        {
            into.Clear();
            _log.Error($"save '{key}': cannot serialise {value.GetType().Name}: {e.Message}");
            return false;
        }
    }

    /// <summary>
    /// Stores a snapshot atomically; safe from any thread. A failure is logged and keeps the
    /// previous file. Of two snapshots of one record, the caller must keep the newer from being
    /// written first (see <see cref="RecordWriter"/>).
    /// </summary>
    public SaveResult Write(string key, byte[] bytes)
    {
        ArgumentNullException.ThrowIfNull(bytes);
        return Write(key, bytes.AsSpan());
    }

    /// <summary>As <see cref="Write(string, byte[])"/>, for bytes in a caller's room.</summary>
    public SaveResult Write(string key, ReadOnlySpan<byte> bytes)
    {
        var path = PathOf(key);
        try
        {
            if (_generations.ContainsKey(key)) RotatePrevious(key, path);
            AtomicFile.WriteAllBytes(path, bytes, renameGate: FileGate(key));
            return SaveResult.Done;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            _log.Error($"save '{key}': write failed, the previous file is kept: {e.Message}");
            return new SaveResult(SaveResult.ProblemOf(e), e.Message);
        }
    }

    /// <summary>Removes the record (and a temporary file a killed save left); false, logged, when it stays.</summary>
    public bool Delete(string key)
    {
        var path = PathOf(key);
        try
        {
            lock (FileGate(key))
            {
                RemoveLeftoverTemp(key, path);
                File.Delete(path);
            }
            // As with a rename: until the folder reaches the disk, a power cut can bring the record back.
            FolderSync.Flush(DirectoryPath);
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            _log.Error($"save '{key}': could not delete {path}: {e.Message}");
            return false;
        }
    }

    /// <summary>
    /// For a caller that loaded a record but found it unusable: keep it, out of the way. False when
    /// it is still in place, so that a write would destroy it.
    /// </summary>
    public bool MoveAside(string key, string reason)
    {
        var path = PathOf(key);
        lock (FileGate(key))
            return !File.Exists(path) || MoveAsideLocked(key, path, reason);
    }

    private object FileGate(string key) => _fileGates.GetOrAdd(key, static _ => new object());

    // The record on disk becomes the previous generation, written atomically itself, so that a kill
    // at any point leaves a record and a good previous one. A record that is not JSON (damaged since)
    // never replaces a good previous one.
    private void RotatePrevious(string key, string path)
    {
        byte[] current;
        lock (FileGate(key))
            if (AtomicFile.ReadCapped(path, MaxFileBytes, out current, out _) != AtomicFile.ReadOutcome.Read) return;
        if (!IsJson(current)) return;
        AtomicFile.WriteAllBytes(PreviousPathOf(key), current, renameGate: FileGate(key));
    }

    private static bool IsJson(byte[] bytes)
    {
        var json = bytes.AsMemory();
        if (json.Span.StartsWith(System.Text.Encoding.UTF8.Preamble)) json = json[System.Text.Encoding.UTF8.Preamble.Length..];
        try
        {
            using var document = System.Text.Json.JsonDocument.Parse(json, new System.Text.Json.JsonDocumentOptions
            {
                AllowTrailingCommas = true,
                CommentHandling = System.Text.Json.JsonCommentHandling.Skip,
            });
            return document.RootElement.ValueKind == System.Text.Json.JsonValueKind.Object;
        }
        catch (System.Text.Json.JsonException)
        {
            return false;
        }
    }

    private bool MoveAsideLocked(string key, string path, string reason)
    {
        try
        {
            var aside = AtomicFile.MoveAside(path, reason);
            _movedAside[key] = aside;
            _log.Warning($"save '{key}': {reason}; moved to {Path.GetFileName(aside)}");
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            _log.Error($"save '{key}': {reason}; could not move it aside: {e.Message}");
            return false;
        }
    }

    private void RemoveLeftoverTemp(string key, string path)
    {
        var removed = AtomicFile.RemoveLeftoverTemps(path, out var problem);
        if (removed > 0)
            _log.Info($"save '{key}': removed a temporary file left by an interrupted save");
        if (problem is not null)
            _log.Warning($"save '{key}': could not remove leftover temporary file: {problem}");
    }

    [GeneratedRegex(@"^[A-Za-z0-9_-][A-Za-z0-9_.-]*\z", RegexOptions.CultureInvariant)]
    private static partial Regex KeyPattern();
}
