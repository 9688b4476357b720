namespace Glimtide.Engine.Time;

public enum WaitKind
{
    NextFrame,
    GameSeconds,
    RealSeconds,
    Until,
    Async,
    Frames,
    Routine,
}

/// <summary>Something that can finish later, such as a download or an asset load.</summary>
public interface IAsyncOperation
{
    bool IsDone { get; }
}

/// <summary>What a routine waits for before it resumes. Yield these from an iterator.</summary>
public readonly struct Wait
{
    public readonly WaitKind Kind;
    public readonly double Duration;
    public readonly Func<bool>? Condition;
    public readonly IAsyncOperation? Operation;
    public readonly int FrameCount;
    public readonly IEnumerator<Wait>? Nested;

    private Wait(WaitKind kind, double seconds = 0, Func<bool>? condition = null, IAsyncOperation? operation = null,
        int frames = 0, IEnumerator<Wait>? nested = null)
    {
        Kind = kind;
        Duration = seconds;
        Condition = condition;
        Operation = operation;
        FrameCount = frames;
        Nested = nested;
    }

    /// <summary>Resume in the next frame.</summary>
    public static Wait NextFrame => new(WaitKind.NextFrame);

    /// <summary>Resume once this much game time (scaled) has passed.</summary>
    public static Wait Seconds(double seconds) => new(WaitKind.GameSeconds, seconds);

    /// <summary>Resume once this much real time (unscaled) has passed.</summary>
    public static Wait RealSeconds(double seconds) => new(WaitKind.RealSeconds, seconds);

    /// <summary>Resume in the first frame in which the condition holds (checked from the next frame on).</summary>
    public static Wait Until(Func<bool> condition) => new(WaitKind.Until, condition: condition);

    public static Wait ForAsync(IAsyncOperation operation) => new(WaitKind.Async, operation: operation);

    /// <summary>Resume <paramref name="count"/> frames later: 1 is the next frame.</summary>
    public static Wait Frames(int count)
    {
        ArgumentOutOfRangeException.ThrowIfLessThan(count, 1);
        return new(WaitKind.Frames, frames: count);
    }

    /// <summary>
    /// Runs <paramref name="routine"/> inside this one: it takes its first step at once, and when it
    /// ends this routine goes on in the same frame. Stopping this routine stops it too; an exception
    /// in it ends both.
    /// </summary>
    public static Wait For(IEnumerator<Wait> routine)
    {
        ArgumentNullException.ThrowIfNull(routine);
        return new(WaitKind.Routine, nested: routine);
    }
}

/// <summary>
/// A routine as its caller holds it: stop it, or ask whether it is still running. Once it has
/// ended it reads as not running, even after the runner has reused its room for another.
/// </summary>
public readonly struct Routine
{
    private readonly RoutineState? state;
    private readonly int generation;

    internal Routine(RoutineState state)
    {
        this.state = state;
        generation = state.generation;
    }

    private bool IsThis => state != null && state.generation == generation;

    public bool IsRunning => IsThis && state!.IsRunning;

    public string? Name => IsThis ? state!.name : null;

    public void Stop()
    {
        if (IsThis) state!.Stop();
    }
}

/// <summary>A routine the runner keeps; reused for a later one once it has ended.</summary>
internal sealed class RoutineState
{
    internal Component owner = null!;
    internal IEnumerator<Wait> body = null!;
    internal string? name;
    internal Wait wait;
    internal double waitUntil;
    internal long waitFrame;
    internal int generation;
    // The routines waiting for the one in body to end, innermost last.
    internal List<IEnumerator<Wait>>? outer;

    public bool IsRunning { get; internal set; }

    public void Stop()
    {
        if (!IsRunning) return;
        IsRunning = false;
        DisposeBodies();
    }

    internal void DisposeBodies()
    {
        body.Dispose();
        if (outer == null) return;
        for (int i = outer.Count - 1; i >= 0; i--) outer[i].Dispose();
        outer.Clear();
    }
}

/// <summary>
/// Runs routines written as C# iterators over typed waits. A routine resumes at most once per
/// frame and never in the frame in which it started waiting.
/// </summary>
public sealed class RoutineRunner
{
    private const double Epsilon = 1e-7;

    private readonly IClock clock;
    private readonly List<RoutineState> routines = new();
    // Routines that have ended, for the next ones: starting one in play allocates nothing but its body.
    private readonly Stack<RoutineState> spare = new();
    private const int MaxSpare = 128;
    private readonly Action<Exception, string> onError;

    internal RoutineRunner(IClock clock, Action<Exception, string> onError)
    {
        this.clock = clock;
        this.onError = onError;
    }

    public int RunningCount
    {
        get
        {
            int n = 0;
            foreach (var r in routines) if (r.IsRunning) n++;
            return n;
        }
    }

    /// <summary>Makes room for <paramref name="count"/> routines at once (at most the spares kept), so even the first such burst allocates nothing but their bodies.</summary>
    public void Reserve(int count)
    {
        for (int i = spare.Count; i < Math.Min(count, MaxSpare); i++) spare.Push(new RoutineState());
    }

    internal Routine Start(Component owner, IEnumerator<Wait> body, string? name)
    {
        if (!spare.TryPop(out var r)) r = new RoutineState();
        (r.owner, r.body, r.name, r.wait, r.waitUntil, r.waitFrame) = (owner, body, name, default, 0, 0);
        r.IsRunning = true;
        var handle = new Routine(r);
        routines.Add(r);
        Step(r);
        return handle;
    }

    internal void Stop(Component owner, string name)
    {
        foreach (var r in routines)
            if (r.IsRunning && r.owner == owner && r.name == name) r.Stop();
    }

    internal void StopAll(Component owner)
    {
        foreach (var r in routines)
            if (r.IsRunning && r.owner == owner) r.Stop();
    }

    internal bool IsRunning(Component owner, string name)
    {
        foreach (var r in routines)
            if (r.IsRunning && r.owner == owner && r.name == name) return true;
        return false;
    }

    /// <summary>Stops the routines of components whose object went inactive or was destroyed.</summary>
    internal void StopFor(SceneObject obj)
    {
        foreach (var r in routines)
            if (r.IsRunning && r.owner.owner == obj) r.Stop();
    }

    internal void ResumeDue()
    {
        // Routines started while this runs are stepped by Start itself; skip them here.
        int count = routines.Count;
        for (int i = 0; i < count; i++)
        {
            var r = routines[i];
            if (!r.IsRunning) continue;
            if (!r.owner.IsAlive || !r.owner.Owner.ActiveInHierarchy) { r.Stop(); continue; }
            if (IsReady(r)) Step(r);
        }
        Reuse.Compact(routines, static r => r.IsRunning, release ??= Release);
    }

    private Action<RoutineState>? release;

    private void Release(RoutineState r)
    {
        // A handle still held reads the routine as ended from here on.
        r.generation++;
        r.owner = null!;
        r.body = null!;
        r.wait = default;
        r.outer?.Clear();
        if (spare.Count < MaxSpare) spare.Push(r);
    }

    private bool IsReady(RoutineState r)
    {
        if (clock.FrameCount <= r.waitFrame) return false;
        return r.wait.Kind switch
        {
            WaitKind.NextFrame => true,
            WaitKind.GameSeconds => clock.Time + Epsilon >= r.waitUntil,
            WaitKind.RealSeconds => clock.RealTime + Epsilon >= r.waitUntil,
            WaitKind.Until => r.wait.Condition!(),
            WaitKind.Async => r.wait.Operation!.IsDone,
            // Frames: the frame count above has said it.
            _ => true,
        };
    }

    private void Step(RoutineState r)
    {
        while (true)
        {
            bool more;
            try { more = r.body.MoveNext(); }
            catch (Exception e)
            {
                // The routines waiting on the one that threw end with it.
                r.IsRunning = false;
                try { r.DisposeBodies(); }
                finally { onError(e, $"routine {r.name ?? "(unnamed)"} on {r.owner}"); }
                return;
            }
            if (!r.IsRunning) return; // stopped from inside
            if (!more)
            {
                if (r.outer is not { Count: > 0 } outer)
                {
                    r.IsRunning = false;
                    return;
                }
                // A nested routine ended: the one that waited on it goes on now.
                r.body.Dispose();
                r.body = outer[^1];
                outer.RemoveAt(outer.Count - 1);
                continue;
            }
            var wait = r.body.Current;
            if (wait.Kind == WaitKind.Routine)
            {
                (r.outer ??= new()).Add(r.body);
                r.body = wait.Nested!;
                continue;
            }
            r.wait = wait;
            r.waitFrame = wait.Kind == WaitKind.Frames ? clock.FrameCount + wait.FrameCount - 1 : clock.FrameCount;
            r.waitUntil = wait.Kind switch
            {
                WaitKind.GameSeconds => clock.Time + wait.Duration,
                WaitKind.RealSeconds => clock.RealTime + wait.Duration,
                _ => 0,
            };
            return;
        }
    }
}
