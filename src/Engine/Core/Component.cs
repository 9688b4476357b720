using System.Numerics;
using Glimtide.Engine.Hosting;
using Glimtide.Engine.Time;

namespace Glimtide.Engine;

/// <summary>
/// Behaviour attached to a scene object. The host calls, in this order over an object's life:
/// <see cref="Awake"/> (created: when added to an active object, or once its scene or copy is
/// fully built), <see cref="OnEnable"/>, <see cref="Start"/> (once, before its first update),
/// <see cref="Update"/> every frame while enabled and active, <see cref="OnDisable"/>, and
/// <see cref="OnDestroy"/>. App pause, focus and quit reach every live component.
/// </summary>
public abstract class Component
{
    internal SceneObject? owner;
    internal bool awoken;
    internal bool started;
    internal bool enabledCalled;
    internal bool startQueued;
    private bool enabled = true;

    public SceneObject Owner => owner ?? throw new InvalidOperationException($"{GetType().Name} is not attached");

    public GameHost Host => Owner.Host;

    public IClock Clock => Host.Clock;

    public bool IsDestroyed { get; internal set; }

    /// <summary>True while the component exists and its object has not been destroyed.</summary>
    public bool IsAlive => !IsDestroyed && owner != null && !owner.IsDestroyed;

    public bool Enabled
    {
        get => enabled;
        set
        {
            if (enabled == value) return;
            enabled = value;
            owner?.HostOrNull?.OnComponentEnabledChanged(this);
        }
    }

    /// <summary>Enabled and on an object that is active in the hierarchy.</summary>
    public bool IsActiveAndEnabled => enabled && !IsDestroyed && owner != null && owner.ActiveInHierarchy;

    public string Name => Owner.Name;

    protected internal virtual void Awake() { }

    protected internal virtual void OnEnable() { }

    protected internal virtual void Start() { }

    protected internal virtual void Update() { }

    protected internal virtual void OnDisable() { }

    protected internal virtual void OnDestroy() { }

    protected internal virtual void OnApplicationPause(bool paused) { }

    protected internal virtual void OnApplicationFocus(bool focused) { }

    protected internal virtual void OnApplicationQuit() { }

    /// <summary>
    /// Called on a copy right after its fields were copied from <paramref name="original"/> and
    /// references were remapped, before <see cref="Awake"/>. Override to rebuild runtime state.
    /// </summary>
    protected internal virtual void OnCopied(Component original) { }

    /// <summary>Removes this component at the end of the frame.</summary>
    public void Destroy()
    {
        if (IsDestroyed) return;
        var h = owner?.HostOrNull;
        if (h == null) { IsDestroyed = true; return; }
        h.QueueDestroy(this);
    }

    internal Component ShallowCopy() => (Component)MemberwiseClone();

    internal void ResetEngineState()
    {
        owner = null;
        awoken = started = enabledCalled = startQueued = false;
        IsDestroyed = false;
    }

    // ---- timed calls by operation name ----

    /// <summary>
    /// Calls <paramref name="action"/> after <paramref name="seconds"/> of game time (or real time),
    /// under <paramref name="name"/> (the operation's own name, by convention), so it can be asked
    /// about and cancelled by that name. It still runs while the object is inactive, and dies with the component.
    /// </summary>
    public ScheduledCall Schedule(string name, Action action, double seconds, bool realTime = false) =>
        Host.Scheduler.Schedule(this, name, action, seconds, realTime, repeat: 0);

    /// <summary>Like <see cref="Schedule"/>, then again every <paramref name="repeatEvery"/> seconds.</summary>
    public ScheduledCall ScheduleRepeating(string name, Action action, double seconds, double repeatEvery, bool realTime = false)
    {
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(repeatEvery);
        return Host.Scheduler.Schedule(this, name, action, seconds, realTime, repeatEvery);
    }

    /// <summary>Cancels every pending call of that name on this component.</summary>
    public void CancelScheduled(string name) => owner?.HostOrNull?.Scheduler.Cancel(this, name);

    public void CancelAllScheduled() => owner?.HostOrNull?.Scheduler.CancelAll(this);

    public bool IsScheduled(string name) => owner?.HostOrNull?.Scheduler.IsScheduled(this, name) ?? false;

    // ---- routines ----

    /// <summary>
    /// Starts a routine: it runs at once up to its first wait, then resumes from the frame loop.
    /// Routines stop when the component is destroyed or its object is deactivated.
    /// </summary>
    public Routine StartRoutine(IEnumerator<Wait> body, string? name = null) => Host.Routines.Start(this, body, name);

    public void StopRoutine(string name) => owner?.HostOrNull?.Routines.Stop(this, name);

    public void StopRoutine(Routine routine) => routine.Stop();

    public void StopAllRoutines() => owner?.HostOrNull?.Routines.StopAll(this);

    public bool IsRoutineRunning(string name) => owner?.HostOrNull?.Routines.IsRunning(this, name) ?? false;

    // ---- shortcuts ----

    public Vector2 WorldPosition { get => Owner.WorldPosition; set => Owner.WorldPosition = value; }

    public T? GetComponent<T>() where T : class => Owner.GetComponent<T>();

    public override string ToString() => $"{GetType().Name} on {owner?.ToString() ?? "(none)"}";
}
