using Glimtide.Engine.Hosting;

namespace Glimtide.Engine.Storage;

/// <summary>
/// Writes one record of a <see cref="SaveGameStore"/> from snapshots taken on the main thread:
/// in the background so that a slow disk never holds up a frame, one write at a time, and never
/// an older snapshot over a newer one. The end of each write is reported on the main thread.
/// A snapshot is either its bytes or a record object no one changes any more, turned into JSON
/// by the writer's thread, so a move kept in play costs the main thread no serialising.
/// </summary>
public sealed class RecordWriter : IDisposable
{
    // A writer with nothing to write for this long lets its thread go; the next write starts another.
    private const int IdleMilliseconds = 10_000;

    private readonly SaveGameStore store;
    private readonly BackgroundWork background;
    private readonly object queueGate = new();
    private readonly object writeGate = new();
    private long taken;        // the newest snapshot handed in
    private long onDisk;       // the newest snapshot written (changed under writeGate)
    private bool writing;      // a write is running or waiting to run (under queueGate)
    private object? next;      // the snapshot the thread writes next (under queueGate)
    private long nextNumber;
    private object? newest;    // the newest snapshot handed in, Removal for a removal (under queueGate)
    private object? inHand;    // the snapshot the thread is serialising and writing (under queueGate)
    private Thread? thread;    // the writer's thread while it lives (under queueGate)
    private bool disposed;
    // One job stands for each burst of writes, from its first snapshot to the report of its last.
    private readonly BackgroundJob job;
    private readonly List<SaveResult> results = new(2);
    private readonly RecordBuffer serialised = new();

    // Stands in the queue for "remove the record": the newest change wins whether it writes or removes.
    private static readonly byte[] Removal = [];

    public RecordWriter(SaveGameStore store, BackgroundWork background, string key)
    {
        ArgumentNullException.ThrowIfNull(store);
        ArgumentNullException.ThrowIfNull(background);
        this.store = store;
        this.background = background;
        Key = key;
        store.PathOf(key); // refuse a bad key now, not in a worker
        job = new BackgroundJob(background, "save " + key, startsEnded: true);
    }

    public string Key { get; }

    /// <summary>A background write is running or waiting to run.</summary>
    public bool IsWriting
    {
        get
        {
            lock (queueGate) return writing;
        }
    }

    /// <summary>After every write, in the order the writes ended: on the main thread for background writes.</summary>
    public event Action<SaveResult>? Finished;

    /// <summary>
    /// Writes <paramref name="snapshot"/> off the main thread. While a write is in flight it waits
    /// for it, replacing any snapshot already waiting: a burst of changes costs two writes at most.
    /// </summary>
    public void Begin(byte[] snapshot)
    {
        ArgumentNullException.ThrowIfNull(snapshot);
        Queue(snapshot);
    }

    /// <summary>
    /// As <see cref="Begin(byte[])"/>, for a record object that nothing changes once handed in (a
    /// fresh capture): it is serialised on the writer's thread. One that cannot be is logged by the store.
    /// </summary>
    public void BeginRecord(object record)
    {
        ArgumentNullException.ThrowIfNull(record);
        if (record is byte[] or RecordBuffer) throw new ArgumentException("bytes go to Begin", nameof(record));
        Queue(record);
    }

    /// <summary>As <see cref="Begin(byte[])"/>, for a snapshot in a buffer of the caller's that it reuses once <see cref="IsHolding"/> lets it go.</summary>
    public void Begin(RecordBuffer snapshot)
    {
        ArgumentNullException.ThrowIfNull(snapshot);
        Queue(snapshot);
    }

    /// <summary>Removes the record off the main thread, after the write in flight; a later snapshot brings it back.</summary>
    public void BeginRemove() => Queue(Removal);

    /// <summary>
    /// Whether a record handed in to <see cref="BeginRecord"/> (or a buffer) is still waiting or being written:
    /// one that is not may be filled again for the next change.
    /// </summary>
    public bool IsHolding(object record)
    {
        lock (queueGate) return ReferenceEquals(next, record) || ReferenceEquals(inHand, record);
    }

    /// <summary>
    /// The newest change handed in that is not known to be on disk yet (still to write, or its write
    /// failed): true with its bytes, or with null for a removal. False when the file holds the newest.
    /// A reader in this session goes by it rather than by the file, which may be a write behind.
    /// </summary>
    public bool TryGetUnwritten(out byte[]? snapshot)
    {
        object? change;
        lock (queueGate)
        {
            snapshot = null;
            if (Interlocked.Read(ref onDisk) >= Interlocked.Read(ref taken)) return false;
            change = newest;
        }
        // A record handed in is never changed after, so it is serialised here as the writer would.
        snapshot = ReferenceEquals(change, Removal) ? null : BytesOf(change!);
        return true;
    }

    private byte[]? BytesOf(object change) => change switch
    {
        byte[] bytes => bytes,
        RecordBuffer buffer => buffer.Written.ToArray(),
        _ => store.Snapshot(Key, change),
    };

    private void Queue(object snapshot)
    {
        lock (queueGate)
        {
            ObjectDisposedException.ThrowIf(disposed, this);
            long number = Interlocked.Increment(ref taken);
            newest = snapshot;
            next = snapshot;
            nextNumber = number;
            if (!writing)
            {
                writing = true;
                background.Restart(job);
            }
            if (thread == null)
            {
                // A thread of its own: a pool busy with downloads and decoding must not hold a save back.
                thread = new Thread(WriteInTurn) { IsBackground = true, Name = job.What };
                thread.Start();
            }
            else Monitor.PulseAll(queueGate);
        }
    }

    /// <summary>Blocks until the background writes, if any, have reached the disk or failed; their ends are still reported by a frame.</summary>
    public void WaitForWrite()
    {
        lock (queueGate)
            while (writing) Monitor.Wait(queueGate);
    }

    /// <summary>Writes on the calling thread, after the write in flight (the quit: the process may end right after).</summary>
    public SaveResult WriteNow(byte[] snapshot)
    {
        ArgumentNullException.ThrowIfNull(snapshot);
        return Now(snapshot);
    }

    /// <summary>Removes the record on the calling thread, after the write in flight.</summary>
    public SaveResult RemoveNow() => Now(Removal);

    private SaveResult Now(byte[] snapshot)
    {
        long number;
        lock (queueGate)
        {
            number = Interlocked.Increment(ref taken);
            newest = snapshot;
        }
        var result = WriteIfNewest(number, snapshot);
        Finished?.Invoke(result);
        return result;
    }

    private void WriteInTurn()
    {
        while (true)
        {
            object snapshot;
            long number;
            lock (queueGate)
            {
                while (next == null)
                {
                    if (disposed || !Monitor.Wait(queueGate, IdleMilliseconds) && next == null)
                    {
                        thread = null;
                        return;
                    }
                }
                (snapshot, number, next) = (next, nextNumber, null);
                inHand = snapshot;
            }
            try { results.Add(WriteIfNewest(number, snapshot)); }
            catch (Exception e) { results.Add(new SaveResult(SaveProblem.Failed, e.Message)); }
            lock (queueGate)
            {
                inHand = null;
                if (next != null) continue;
                var ended = results.ToArray();
                results.Clear();
                // Under the gate, so the next burst cannot start the job again before this one ends it.
                job.Finish(() =>
                {
                    foreach (var result in ended) Finished?.Invoke(result);
                });
                writing = false;
                Monitor.PulseAll(queueGate);
            }
        }
    }

    private SaveResult WriteIfNewest(long number, object snapshot)
    {
        lock (writeGate)
        {
            // A later snapshot got here first: this one is already out of date.
            if (number <= onDisk) return SaveResult.Done;
            SaveResult result;
            if (ReferenceEquals(snapshot, Removal))
                result = store.Delete(Key) ? SaveResult.Done : new SaveResult(SaveProblem.Failed, "the record could not be removed");
            else if (snapshot is RecordBuffer buffer) result = store.Write(Key, buffer.Written);
            else if (snapshot is byte[] bytes) result = store.Write(Key, bytes);
            // A record: into this writer's own room, which every write of it reuses (one write at a time, under the gate).
            else if (store.SnapshotInto(Key, snapshot, serialised)) result = store.Write(Key, serialised.Written);
            else result = new SaveResult(SaveProblem.Failed, "the record could not be serialised");
            if (result.Saved) Interlocked.Exchange(ref onDisk, number);
            return result;
        }
    }

    /// <summary>Lets the writer's thread go once the writes handed in are done; nothing more may be handed in.</summary>
    public void Dispose()
    {
        lock (queueGate)
        {
            while (writing) Monitor.Wait(queueGate);
            disposed = true;
            Monitor.PulseAll(queueGate);
        }
    }
}
