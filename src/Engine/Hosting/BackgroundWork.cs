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
    // Under its own lock: a set reuses its room, so a job started in play allocates nothing.
    private readonly HashSet<BackgroundJob> running = new();

    // Set whenever a job ends or a completion is queued. Never disposed: a worker that outlives
    // the host may still set it.
    private readonly ManualResetEventSlim changed = new(false);

    internal BackgroundWork()
    {
    }

    /// <summary>Jobs on worker threads that have not queued their completion yet.</summary>
    public int Running
    {
        get
        {
            lock (running) return running.Count;
        }
    }

    /// <summary>Completions waiting for the next frame.</summary>
    public int Queued => queue.Count;

    /// <summary>Nothing running and nothing queued: no frame has anything of this kind left to deliver.</summary>
    public bool IsSettled => Running == 0 && queue.IsEmpty;

    /// <summary>What the running jobs are, for a message that says what a wait was stuck on.</summary>
    public IReadOnlyList<string> RunningJobs
    {
        get
        {
            lock (running) return running.Select(j => j.What).Order(StringComparer.Ordinal).ToList();
        }
    }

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
        lock (running) running.Add(job);
        return job;
    }

    /// <summary>Counts a job that has finished as running again: one kept for a kind of work that comes again and again.</summary>
    internal void Restart(BackgroundJob job)
    {
        job.Reopen();
        lock (running) running.Add(job);
    }

    internal void EndJob(BackgroundJob job, Action completion)
    {
        // Queued before the job stops counting, so a waiter that sees nothing running finds the result queued.
        queue.Enqueue(completion);
        lock (running) running.Remove(job);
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
        while (Running > 0)
        {
            changed.Reset();
            // A job that ended between the check and the reset has already set the signal once; look again.
            if (Running == 0) return;
            changed.Wait(cancel);
        }
    }
}

/// <summary>One piece of work off the main thread; it ends by queuing its completion, once.</summary>
internal sealed class BackgroundJob(BackgroundWork owner, string what, bool startsEnded = false)
{
    private int ended = startsEnded ? 1 : 0;

    public string What { get; } = what;

    /// <summary>Queues <paramref name="completion"/> for the main thread and stops counting the job; safe from any thread.</summary>
    public void Finish(Action completion)
    {
        if (Interlocked.Exchange(ref ended, 1) != 0) throw new InvalidOperationException($"background job '{What}' finished twice");
        owner.EndJob(this, completion);
    }

    internal void Reopen()
    {
        if (Interlocked.Exchange(ref ended, 0) != 1) throw new InvalidOperationException($"background job '{What}' started again while running");
    }
}
