using System.Numerics;
using Glimtide.Engine.Time;
using Glimtide.Engine.UI;

namespace Glimtide.Engine.Tweens;

/// <summary>What a tween writes each frame. Kept as a tag so a step needs no delegate per property.</summary>
internal enum TweenProperty
{
    None,
    WorldPosition,
    LocalPosition,
    Scale,
    Rotation,
    Alpha,
    Fill,
    Custom,
}

/// <summary>
/// One running change of a value over time, made by the tween extensions or <see cref="TweenRunner"/>.
/// Configure it fluently right after creating it; it first moves in the next frame. Start values are
/// read when it actually starts (after its delay). It dies silently with its target object.
/// </summary>
public sealed class Tween
{
    // Same tolerance as timed calls: summed frame steps land a hair before the end time.
    private const double Epsilon = 1e-7;

    private readonly IClock clock;
    // Set anew when a recycled tween is handed out again.
    private TweenProperty property;
    private Graphic? graphic;
    private Func<float>? getter;
    private Action<float>? setter;
    private Vector2 end;
    private double createdTime;
    private double createdRealTime;
    internal long createdFrame;

    private Vector2 start;
    private double delay;
    private Ease ease = global::Glimtide.Engine.Tweens.Ease.OutQuad;
    private Action? onComplete;
    private Action? onEnd;
    private int loops = 1;
    private LoopType loopType;
    private bool realTime;
    private bool started;
    private double startTime;
    private double elapsed;
    internal bool recycle;

    internal Tween(IClock clock, TweenProperty property, SceneObject? target, Graphic? graphic, Vector2 end, double seconds,
        Func<float>? getter = null, Action<float>? setter = null)
    {
        this.clock = clock;
        Init(property, target, graphic, end, seconds, getter, setter);
    }

    internal void Init(TweenProperty property, SceneObject? target, Graphic? graphic, Vector2 end, double seconds,
        Func<float>? getter = null, Action<float>? setter = null)
    {
        this.property = property;
        Target = target;
        this.graphic = graphic;
        this.end = end;
        this.getter = getter;
        this.setter = setter;
        Duration = double.IsNaN(seconds) ? 0 : Math.Max(0, seconds);
        createdTime = clock.Time;
        createdRealTime = clock.RealTime;
        createdFrame = clock.FrameCount;
        start = default;
        delay = 0;
        ease = global::Glimtide.Engine.Tweens.Ease.OutQuad;
        onComplete = null;
        onEnd = null;
        loops = 1;
        loopType = default;
        realTime = started = recycle = false;
        startTime = elapsed = 0;
        IsActive = true;
        IsComplete = false;
    }

    /// <summary>Lets go of what a finished tween waiting for reuse would otherwise keep alive.</summary>
    internal void Release()
    {
        Target = null;
        graphic = null;
        getter = null;
        setter = null;
        onComplete = null;
        onEnd = null;
    }

    /// <summary>
    /// Nobody keeps this tween: once it is over, the runner hands the same object out for a later
    /// one, so a tween started on every line clear costs no allocation. Only for a tween whose
    /// reference is dropped at once (a held one could end up steering someone else's tween).
    /// </summary>
    public Tween Recycle()
    {
        recycle = true;
        return this;
    }

    /// <summary>
    /// Seconds given as float, widened to the double the caller wrote: 0.3f becomes 0.3, not
    /// 0.30000001, so the tween ends in the frame where 0.3 s of frame steps have passed.
    /// </summary>
    internal static double Seconds(float seconds) =>
        float.IsFinite(seconds) && MathF.Abs(seconds) < 1e9f ? (double)(decimal)seconds : seconds;

    /// <summary>The object the tween belongs to (and dies with), if any.</summary>
    public SceneObject? Target { get; private set; }

    /// <summary>Seconds of one pass.</summary>
    public double Duration { get; private set; }

    /// <summary>Still running or waiting for its delay: not finished, killed or dead with its target.</summary>
    public bool IsActive { get; private set; } = true;

    /// <summary>Reached its end (or was killed with complete) and ran its completion.</summary>
    public bool IsComplete { get; private set; }

    /// <summary>Seconds since the tween started, after its delay, on its own clock; 0 while it waits.</summary>
    public double Elapsed => elapsed;

    /// <summary>Waits this long before starting. Only takes effect before the tween has started.</summary>
    public Tween Delay(double seconds)
    {
        if (!started) delay = double.IsNaN(seconds) ? 0 : Math.Max(0, seconds);
        return this;
    }

    /// <summary>The curve from start to end value; the default is <see cref="Tweens.Ease.OutQuad"/>.</summary>
    public Tween Ease(Ease ease)
    {
        this.ease = ease;
        return this;
    }

    /// <summary>Adds a callback that runs once, after the final value is set. Never runs for a killed or dead tween.</summary>
    public Tween OnComplete(Action action)
    {
        onComplete += action;
        return this;
    }

    /// <summary>
    /// Adds a callback that runs once when the tween stops, whether it completed or was killed
    /// (after the completion, if that runs). A cleanup put here (a scale or state put back) holds
    /// however the tween ends. Never runs when the tween dies with its target: nothing is left to clean.
    /// </summary>
    public Tween OnEnd(Action action)
    {
        onEnd += action;
        return this;
    }

    /// <summary>Runs on unscaled real time, so it keeps going while the game's time scale is slowed or 0.</summary>
    public Tween RealTime()
    {
        if (realTime) return this;
        // Keep the time already run when switching clocks mid-way.
        if (started) startTime = clock.RealTime - (clock.Time - startTime);
        realTime = true;
        return this;
    }

    /// <summary>Plays <paramref name="count"/> passes in all (-1: forever). A yoyo with an even count ends on the start value.</summary>
    public Tween Loops(int count, LoopType type = LoopType.Restart)
    {
        loops = count < 0 ? -1 : Math.Max(1, count);
        loopType = type;
        return this;
    }

    /// <summary>
    /// Stops the tween. With <paramref name="complete"/> it first jumps to its final value and runs
    /// its completion (once); without, it stops where it is and skips its completion. Its
    /// <see cref="OnEnd"/> callbacks run either way.
    /// </summary>
    public void Kill(bool complete = false)
    {
        if (!IsActive) return;
        IsActive = false;
        if (IsTargetGone) return;
        if (!complete)
        {
            End();
            return;
        }
        if (!started)
        {
            started = true;
            startTime = Now;
            Capture();
        }
        Finish();
    }

    private double Now => realTime ? clock.RealTime : clock.Time;

    private bool IsTargetGone
    {
        get
        {
            if (graphic != null && graphic.IsDestroyed) return true;
            // A child goes with a destroyed parent, but is only flagged at the end of the frame.
            for (var o = Target; o != null; o = o.Parent)
                if (o.IsDestroyed || o.IsDestroying) return true;
            return false;
        }
    }

    private bool EndsOnStart => loops > 0 && loopType == LoopType.Yoyo && loops % 2 == 0;

    internal void Step()
    {
        if (IsTargetGone)
        {
            IsActive = false;
            return;
        }

        double now = Now;
        if (!started)
        {
            double startAt = (realTime ? createdRealTime : createdTime) + delay;
            if (now + Epsilon < startAt) return;
            started = true;
            // From the moment it was due, not this frame's time, so delays do not stretch the tween.
            startTime = startAt;
            Capture();
        }

        elapsed = Math.Max(0, now - startTime);
        if (Duration <= 0 || (loops > 0 && elapsed + Epsilon >= Duration * loops))
        {
            IsActive = false;
            Finish();
            return;
        }

        double pass = Math.Floor((elapsed + Epsilon) / Duration);
        float u = (float)Math.Clamp((elapsed - pass * Duration) / Duration, 0, 1);
        if (loopType == LoopType.Yoyo && ((long)pass & 1) == 1) u = 1f - u;
        float k = Easing.Evaluate(ease, u);
        Write(start + (end - start) * k);
    }

    /// <summary>Drops the tween after a callback threw.</summary>
    internal void Drop() => IsActive = false;

    private void Finish()
    {
        IsComplete = true;
        if (loops > 0) elapsed = Duration * loops;
        Write(EndsOnStart ? start : end);
        // The end callbacks run even when a completion throws.
        try { onComplete?.Invoke(); }
        finally { End(); }
    }

    private void End()
    {
        var callbacks = onEnd;
        onEnd = null; // once, even if a callback kills the tween again
        callbacks?.Invoke();
    }

    private void Capture()
    {
        switch (property)
        {
            case TweenProperty.WorldPosition: start = Target!.WorldPosition; break;
            case TweenProperty.LocalPosition: start = Target!.LocalPosition; break;
            case TweenProperty.Scale: start = Target!.LocalScale; break;
            case TweenProperty.Rotation: start = new Vector2(Target!.LocalRotation, 0); break;
            case TweenProperty.Alpha: start = new Vector2(graphic!.Color.A, 0); break;
            case TweenProperty.Fill: start = new Vector2(((Image)graphic!).FillAmount, 0); break;
            case TweenProperty.Custom: start = new Vector2(getter!(), 0); break;
        }
    }

    private void Write(Vector2 v)
    {
        switch (property)
        {
            case TweenProperty.WorldPosition: Target!.WorldPosition = v; break;
            case TweenProperty.LocalPosition: Target!.LocalPosition = v; break;
            case TweenProperty.Scale: Target!.LocalScale = v; break;
            case TweenProperty.Rotation: Target!.LocalRotation = v.X; break;
            // Alpha only: a colour change during the fade is kept.
            case TweenProperty.Alpha: graphic!.Color = graphic.Color.WithAlpha(v.X); break;
            case TweenProperty.Fill: ((Image)graphic!).FillAmount = v.X; break;
            case TweenProperty.Custom: setter!(v.X); break;
        }
    }

    public override string ToString() =>
        Target == null ? $"tween ({property})" : $"tween ({property}) on {Target}";
}
