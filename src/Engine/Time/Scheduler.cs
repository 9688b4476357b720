namespace Glimtide.Engine.Time;

/// <summary>
/// A timed call as its caller holds it: it can be asked about and cancelled until the call has run
/// or been cancelled; after that it reads as not pending, even once the scheduler has reused the
/// call's room for another.
/// </summary>
public readonly struct ScheduledCall
{
    private readonly TimedCall? call;
    private readonly int generation;

    internal ScheduledCall(TimedCall call)
    {
        this.call = call;
        generation = call.generation;
    }

    private bool IsThis => call != null && call.generation == generation;

    public bool IsPending => IsThis && call!.IsPending;

    public string Name => IsThis ? call!.name : "";

    public void Cancel()
    {
        if (IsThis) call!.IsPending = false;
    }
}

/// <summary>A call the scheduler keeps; reused for a later call once it has run or been cancelled.</summary>
internal sealed class TimedCall
{
    internal Component owner = null!;
    internal string name = "";
    internal Action action = null!;
    internal double due;
    internal double repeat;
    internal bool realTime;
    internal long order;
    internal int generation;

    public bool IsPending { get; internal set; }
}

public sealed class Scheduler
{
    // Tolerance for sums of frame steps that land a hair before the due time.
    private const double Epsilon = 1e-7;

    private readonly IClock clock;
    private readonly List<TimedCall> calls = new();
    private readonly List<TimedCall> due = new();
    // Calls that have run or been cancelled, for the next ones: scheduling in play allocates nothing.
    private readonly Stack<TimedCall> spare = new();
    private const int MaxSpare = 256;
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
        if (!spare.TryPop(out var call)) call = new TimedCall();
        call.owner = owner;
        call.name = name;
        call.action = action;
        call.due = now + Math.Max(0, seconds);
        call.repeat = repeat;
        call.realTime = realTime;
        call.order = nextOrder++;
        call.IsPending = true;
        calls.Add(call);
        return new ScheduledCall(call);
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
        Reuse.Compact(calls, static c => c.IsPending, release ??= Release);
    }

    private Action<TimedCall>? release;

    private void Release(TimedCall c)
    {
        // A handle still held reads the call as over from here on.
        c.generation++;
        c.owner = null!;
        c.action = null!;
        if (spare.Count < MaxSpare) spare.Push(c);
    }
}
