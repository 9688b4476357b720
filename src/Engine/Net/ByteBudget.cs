namespace Glimtide.Engine.Net;

/// <summary>
/// Bytes that the bodies being downloaded may hold between them. A body takes its whole share
/// before it is read and waits, first come first served, until that much is free; taking all of
/// it at once means two bodies can never each hold half and wait for the other.
/// </summary>
internal sealed class ByteBudget(long capacity)
{
    private readonly object gate = new();
    private readonly LinkedList<Waiter> waiters = new();
    private long capacity = capacity > 0 ? capacity : throw new ArgumentOutOfRangeException(nameof(capacity));
    private long inUse;

    private sealed class Waiter(long bytes)
    {
        public readonly long Bytes = bytes;
        public readonly TaskCompletionSource<long> Granted = new(TaskCreationOptions.RunContinuationsAsynchronously);
    }

    public long Capacity
    {
        get { lock (gate) return capacity; }
        set
        {
            ArgumentOutOfRangeException.ThrowIfNegativeOrZero(value);
            lock (gate)
            {
                capacity = value;
                GrantWaiting();
            }
        }
    }

    public long InUse
    {
        get { lock (gate) return inUse; }
    }

    /// <summary>
    /// Takes <paramref name="bytes"/> (at most the whole capacity, so one body larger than it still
    /// runs, alone) and returns what was taken, to be handed back to <see cref="Release"/>.
    /// </summary>
    public async ValueTask<long> AcquireAsync(long bytes, CancellationToken token)
    {
        Waiter waiter;
        lock (gate)
        {
            bytes = Math.Clamp(bytes, 0, capacity);
            if (waiters.Count == 0 && inUse + bytes <= capacity)
            {
                inUse += bytes;
                return bytes;
            }
            waiter = new Waiter(bytes);
            waiters.AddLast(waiter);
        }
        using (token.Register(() => Cancel(waiter)))
            return await waiter.Granted.Task.ConfigureAwait(false);
    }

    /// <summary>Hands back bytes taken by <see cref="AcquireAsync"/> (or part of them).</summary>
    public void Release(long bytes)
    {
        if (bytes <= 0) return;
        lock (gate)
        {
            inUse = Math.Max(0, inUse - bytes);
            GrantWaiting();
        }
    }

    private void Cancel(Waiter waiter)
    {
        lock (gate)
        {
            // Already granted: the bytes are the acquirer's now, and it releases them.
            if (waiter.Granted.Task.IsCompleted) return;
            waiters.Remove(waiter);
            waiter.Granted.TrySetCanceled();
            // The one at the head may have held back smaller ones behind it.
            GrantWaiting();
        }
    }

    private void GrantWaiting()
    {
        while (waiters.First is { } first)
        {
            var waiter = first.Value;
            long bytes = Math.Min(waiter.Bytes, capacity);
            if (inUse + bytes > capacity) return;
            waiters.RemoveFirst();
            inUse += bytes;
            waiter.Granted.TrySetResult(bytes);
        }
    }
}
