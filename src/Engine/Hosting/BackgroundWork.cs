using System.Collections.Concurrent;

namespace Glimtide.Engine.Hosting;

/// <summary>
/// Work running off the main thread, and the completions queued for the main thread that step 2
/// of a frame delivers. A job counts as running from its start until it queues its completion,
/// so "nothing running" means every result is in the queue, waiting for a frame.
/// </summary>
public sealed class BackgroundWork
{
    private readonly ConcurrentQueue<Action> queue = new();
    private readonly ConcurrentDictionary<BackgroundJob, byte> running = new();

    // Set whenever a job ends or a completion is queued. Never disposed: a worker that outlives
    // the host may still set it.
    private readonly ManualResetEventSlim changed = new(false);

    internal BackgroundWork()
    {
    }

    /// <summary>Jobs on worker threads that have not queued their completion yet.</summary>
    public int Running => running.Count;

    /// <summary>Completions waiting for the next frame.</summary>
    public int Queued => queue.Count;

    /// <summary>Nothing running and nothing queued: no frame has anything of this kind left to deliver.</summary>
    public bool IsSettled => running.IsEmpty && queue.IsEmpty;

    /// <summary>What the running jobs are, for a message that says what a wait was stuck on.</summary>
    public IReadOnlyList<string> RunningJobs => running.Keys.Select(j => j.What).Order(StringComparer.Ordinal).ToList();

    /// <summary>Queues an action for step 2 of the next frame; safe from any thread.</summary>
    internal void Post(Action action)
    {
        queue.Enqueue(action);
        changed.Set();
    }

    /// <summary>Counts a job as running; call on the thread that starts it, before the worker can end it.</summary>
    internal BackgroundJob Start(string what)
    {
        var job = new BackgroundJob(this, what);
        running.TryAdd(job, 0);
        return job;
    }

    internal void EndJob(BackgroundJob job, Action completion)
    {
        // Queued before the job stops counting, so a waiter that sees nothing running finds the result queued.
        queue.Enqueue(completion);
        running.TryRemove(job, out _);
        changed.Set();
    }

    /// <summary>Main thread, step 2: runs the completions queued before this frame began delivering.</summary>
    internal void DeliverQueued(Action<Exception, string> reportError)
    {
        // Only what is queued now: a completion that queues another leaves it for the next frame.
        int n = queue.Count;
        while (n-- > 0 && queue.TryDequeue(out var work))
        {
            try { work(); }
            catch (Exception e) { reportError(e, "async completion"); }
        }
    }

    /// <summary>Blocks until no job is running; throws <see cref="OperationCanceledException"/> when <paramref name="cancel"/> fires first.</summary>
    internal void WaitUntilNoneRunning(CancellationToken cancel)
    {
        while (!running.IsEmpty)
        {
            changed.Reset();
            // A job that ended between the check and the reset has already set the signal once; look again.
            if (running.IsEmpty) return;
            changed.Wait(cancel);
        }
    }
}

/// <summary>One piece of work off the main thread; it ends by queuing its completion, once.</summary>
internal sealed class BackgroundJob(BackgroundWork owner, string what)
{
    private int ended;

    public string What { get; } = what;

    /// <summary>Queues <paramref name="completion"/> for the main thread and stops counting the job; safe from any thread.</summary>
    public void Finish(Action completion)
    {
        if (Interlocked.Exchange(ref ended, 1) != 0) throw new InvalidOperationException($"background job '{What}' finished twice");
        owner.EndJob(this, completion);
    }
}
