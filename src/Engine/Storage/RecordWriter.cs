using Glimtide.Engine.Hosting;

namespace Glimtide.Engine.Storage;

/// <summary>
/// Writes one record of a <see cref="SaveGameStore"/> from snapshots taken on the main thread:
/// in the background so that a slow disk never holds up a frame, one write at a time, and never
/// an older snapshot over a newer one. The end of each write is reported on the main thread.
/// </summary>
public sealed class RecordWriter
{
    private readonly SaveGameStore store;
    private readonly BackgroundWork background;
    private readonly object queueGate = new();
    private readonly object writeGate = new();
    private long taken;        // the newest snapshot handed in
    private long onDisk;       // the newest snapshot written (changed under writeGate)
    private bool writing;      // a worker is running (under queueGate)
    private byte[]? next;      // the snapshot it writes after the current one (under queueGate)
    private long nextNumber;
    private byte[]? newest;    // the newest snapshot handed in, Removal for a removal (under queueGate)
    private Task? worker;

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

    /// <summary>Removes the record off the main thread, after the write in flight; a later snapshot brings it back.</summary>
    public void BeginRemove() => Queue(Removal);

    /// <summary>
    /// The newest change handed in that is not known to be on disk yet (still to write, or its write
    /// failed): true with its bytes, or with null for a removal. False when the file holds the newest.
    /// A reader in this session goes by it rather than by the file, which may be a write behind.
    /// </summary>
    public bool TryGetUnwritten(out byte[]? snapshot)
    {
        lock (queueGate)
        {
            snapshot = null;
            if (Interlocked.Read(ref onDisk) >= Interlocked.Read(ref taken)) return false;
            snapshot = ReferenceEquals(newest, Removal) ? null : newest;
            return true;
        }
    }

    private void Queue(byte[] snapshot)
    {
        lock (queueGate)
        {
            long number = Interlocked.Increment(ref taken);
            newest = snapshot;
            if (writing)
            {
                next = snapshot;
                nextNumber = number;
                return;
            }
            writing = true;
            var job = background.Start("save " + Key);
            // A thread of its own: a pool busy with downloads and decoding must not hold a save back.
            worker = Task.Factory.StartNew(() => WriteInTurn(job, number, snapshot), CancellationToken.None,
                TaskCreationOptions.LongRunning, TaskScheduler.Default);
        }
    }

    /// <summary>Blocks until the background writes, if any, have reached the disk or failed; their ends are still reported by a frame.</summary>
    public void WaitForWrite()
    {
        Task? running;
        lock (queueGate) running = worker;
        running?.Wait();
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

    private void WriteInTurn(BackgroundJob job, long number, byte[] snapshot)
    {
        var results = new List<SaveResult>(2);
        while (true)
        {
            try { results.Add(WriteIfNewest(number, snapshot)); }
            catch (Exception e) { results.Add(new SaveResult(SaveProblem.Failed, e.Message)); }
            lock (queueGate)
            {
                if (next == null)
                {
                    writing = false;
                    break;
                }
                (snapshot, number, next) = (next, nextNumber, null);
            }
        }
        job.Finish(() =>
        {
            foreach (var result in results) Finished?.Invoke(result);
        });
    }

    private SaveResult WriteIfNewest(long number, byte[] snapshot)
    {
        lock (writeGate)
        {
            // A later snapshot got here first: this one is already out of date.
            if (number <= onDisk) return SaveResult.Done;
            var result = ReferenceEquals(snapshot, Removal)
                ? store.Delete(Key) ? SaveResult.Done : new SaveResult(SaveProblem.Failed, "the record could not be removed")
                : store.Write(Key, snapshot);
            if (result.Saved) Interlocked.Exchange(ref onDisk, number);
            return result;
        }
    }
}
