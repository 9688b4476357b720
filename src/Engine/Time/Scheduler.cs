namespace Glimtide.Engine.Time;

/// <summary>A call waiting in the scheduler. Cancel it, or ask whether it is still pending.</summary>
public sealed class ScheduledCall
{
    internal Component owner = null!;
    internal string name = "";
    internal Action action = null!;
    internal double due;
    internal double repeat;
    internal bool realTime;
    internal long order;

    public bool IsPending { get; internal set; }

    public string Name => name;

    public void Cancel() => IsPending = false;
}

/// <summary>
/// Timed calls, keyed by component and name. Due calls run in the order they fall due (ties in
/// the order they were scheduled); a call scheduled while others run waits for the next frame.
/// </summary>
public sealed class Scheduler
{
    // Tolerance for sums of frame steps that land a hair before the due time.
    private const double Epsilon = 1e-7;

    private readonly IClock clock;
    private readonly List<ScheduledCall> calls = new();
    private readonly List<ScheduledCall> due = new();
    private long nextOrder;

    internal Scheduler(IClock clock) => this.clock = clock;

    public int PendingCount
    {
        get
        {
            int n = 0;
            foreach (var c in calls) if (c.IsPending) n++;
            return n;
        }
    }

    internal ScheduledCall Schedule(Component owner, string name, Action action, double seconds, bool realTime, double repeat)
    {
        ArgumentNullException.ThrowIfNull(action);
        var now = realTime ? clock.RealTime : clock.Time;
        var call = new ScheduledCall
        {
            owner = owner,
            name = name,
            action = action,
            due = now + Math.Max(0, seconds),
            repeat = repeat,
            realTime = realTime,
            order = nextOrder++,
            IsPending = true,
        };
        calls.Add(call);
        return call;
    }

    internal void Cancel(Component owner, string name)
    {
        foreach (var c in calls)
            if (c.owner == owner && c.name == name) c.IsPending = false;
    }

    internal void CancelAll(Component owner)
    {
        foreach (var c in calls)
            if (c.owner == owner) c.IsPending = false;
    }

    internal bool IsScheduled(Component owner, string name)
    {
        foreach (var c in calls)
            if (c.IsPending && c.owner == owner && c.name == name) return true;
        return false;
    }

    internal void RunDue(Action<Exception, string> onError)
    {
        due.Clear();
        long limit = nextOrder;
        foreach (var c in calls)
        {
            if (!c.IsPending || c.order >= limit) continue;
            if (!c.owner.IsAlive) { c.IsPending = false; continue; }
            var now = c.realTime ? clock.RealTime : clock.Time;
            if (now + Epsilon >= c.due) due.Add(c);
        }
        if (due.Count > 1) due.Sort(static (a, b) => a.due != b.due ? a.due.CompareTo(b.due) : a.order.CompareTo(b.order));

        foreach (var c in due)
        {
            if (!c.IsPending || !c.owner.IsAlive) { c.IsPending = false; continue; }
            if (c.repeat > 0) c.due += c.repeat;
            else c.IsPending = false;
            try { c.action(); }
            catch (Exception e) { onError(e, $"scheduled call '{c.name}' on {c.owner}"); }
        }
        calls.RemoveAll(static c => !c.IsPending);
    }
}
