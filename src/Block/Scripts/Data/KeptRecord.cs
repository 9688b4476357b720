using System.Diagnostics.CodeAnalysis;
using System.Text;
using Glimtide.Engine.Hosting;
using Glimtide.Engine.Storage;

namespace Glimtide;

/// <summary>
/// A record of its own key beside the save record (the level in progress, the classic game, the
/// classic scores), kept after every move without the move waiting for the disk: each change is a
/// snapshot for the session's background writer of the key, the newest one wins, and the quit
/// waits for it. What this session handed in is what it reads back, whether or not it is on disk yet.
/// </summary>
internal readonly struct KeptRecord<T>(GameHost host, string key, string what) where T : class
{
    private RecordWriter Writer => host.RecordWriterOf(key);

    public const string HeldNotice = "Your {0} could not be read (another program may hold it), so it is kept as it is and not saved this time";

    // A file that could not be read at all is not known to be bad: like the save record, it is left
    // in place and not written over while this run lasts.
    private bool IsHeld => RunningGame.Of(host).HeldRecords.Contains(key);

    /// <summary>Hands the record to the background writer as it is now; a record that cannot be serialised is logged by the store.</summary>
    public void Keep(T record)
    {
        if (IsHeld) return;
        var bytes = host.SaveGames.Snapshot(key, record);
        if (bytes != null) Writer.Begin(bytes);
    }

    /// <summary>
    /// As <see cref="Keep"/>, for a capture that no one changes once handed in: the writer's thread
    /// serialises it, not the frame that made the move.
    /// </summary>
    public void KeepCapture(T capture)
    {
        if (IsHeld) return;
        Writer.BeginRecord(capture);
    }

    /// <summary>
    /// Of <paramref name="captures"/>, one the writer no longer holds, to fill with the next
    /// capture; with three, one is always free (the writer holds one waiting and one in hand at most).
    /// </summary>
    public T FreeCapture(T[] captures)
    {
        foreach (var capture in captures)
            if (!Writer.IsHolding(capture)) return capture;
        throw new InvalidOperationException($"every capture of the {what} is still held by its writer");
    }

    /// <summary>There is a record, on disk or on its way there.</summary>
    public bool Exists => Writer.TryGetUnwritten(out var snapshot) ? snapshot != null : host.SaveGames.Exists(key);

    /// <summary>The newest record as it is; a file that cannot be read is moved aside by the store.</summary>
    public bool TryPeek([NotNullWhen(true)] out T? record, out bool unwritten)
    {
        record = null;
        unwritten = Writer.TryGetUnwritten(out var snapshot);
        if (!unwritten)
        {
            if (IsHeld) return false;
            var outcome = host.SaveGames.Load(key, out record);
            if (outcome == LoadOutcome.LeftInPlace) Hold();
            return outcome == LoadOutcome.Loaded;
        }
        return snapshot != null && JsonFields.TryFromJson(Encoding.UTF8.GetString(snapshot), out record, out _);
    }

    /// <summary>
    /// The newest record when there is one that <paramref name="problemWith"/> finds nothing wrong
    /// with. One that cannot be used is put out of the way with the reason logged: a file is moved
    /// aside (kept for a bug report), a snapshot not yet written is removed after it.
    /// </summary>
    public bool TryLoad(Func<T, string?> problemWith, [NotNullWhen(true)] out T? record)
    {
        if (!TryPeek(out record, out bool unwritten)) return false;
        var problem = problemWith(record);
        if (problem == null) return true;
        record = null;
        if (!unwritten) host.SaveGames.MoveAside(key, $"unusable {what}: {problem}");
        else
        {
            host.Log.Warning($"save '{key}': unusable {what}: {problem}; removed");
            Writer.BeginRemove();
        }
        return false;
    }

    private void Hold()
    {
        if (!RunningGame.Of(host).HeldRecords.Add(key)) return;
        host.Log.Error($"save '{key}': the {what} could not be read; it is kept as it is and not written this run");
        BlockData.SaverOf(host).Tell(string.Format(System.Globalization.CultureInfo.InvariantCulture, HeldNotice, what));
    }

    /// <summary>Removes the record, after any write of it still under way; a failure is logged by the store.</summary>
    public void Remove(string why)
    {
        if (IsHeld || !Exists) return;
        Writer.BeginRemove();
        host.Log.Info($"{what} removed: {why}");
    }
}
