using System.Numerics;
using Glimtide.Engine.Time;
using Glimtide.Engine.UI;

namespace Glimtide.Engine.Tweens;

/// <summary>
/// Advances every running tween once per frame (step 5, after timed calls and routines). A tween
/// created during a frame first moves in the next one. Times come from clock readings, so a
/// tween ends in exactly the frame its duration has passed.
/// </summary>
public sealed class TweenRunner
{
    private readonly IClock clock;
    private readonly Action<Exception, string> onError;
    private readonly List<Tween> tweens = new();
    // Finished tweens marked for reuse; enough for a burst of line clears.
    private readonly Stack<Tween> spare = new();
    private const int MaxSpare = 512;

    internal TweenRunner(IClock clock, Action<Exception, string> onError)
    {
        this.clock = clock;
        this.onError = onError;
    }

    /// <summary>
    /// Makes spare tweens up to <paramref name="count"/> (at most the spares kept) ahead of a burst
    /// that will want them all at once, so even the first such burst allocates nothing.
    /// </summary>
    public void Reserve(int count)
    {
        for (int i = spare.Count; i < Math.Min(count, MaxSpare); i++)
        {
            var t = new Tween(clock, TweenProperty.None, null, null, default, 0);
            t.Release();
            spare.Push(t);
        }
    }

    /// <summary>Tweens that are running or waiting for their delay.</summary>
    public int ActiveCount
    {
        get
        {
            int n = 0;
            foreach (var t in tweens) if (t.IsActive) n++;
            return n;
        }
    }

    /// <summary>
    /// Tweens any float: <paramref name="get"/> is read once when the tween starts, <paramref name="set"/>
    /// is written every frame. With a <paramref name="target"/>, the tween dies with it.
    /// </summary>
    public Tween To(Func<float> get, Action<float> set, float end, float seconds, SceneObject? target = null)
    {
        ArgumentNullException.ThrowIfNull(get);
        ArgumentNullException.ThrowIfNull(set);
        return Add(new Tween(clock, TweenProperty.Custom, target, null, new Vector2(end, 0), Tween.Seconds(seconds), get, set));
    }

    /// <summary>Calls <paramref name="action"/> once after <paramref name="seconds"/>; it dies with <paramref name="target"/>, if given.</summary>
    public Tween DelayedCall(double seconds, Action action, SceneObject? target = null)
    {
        ArgumentNullException.ThrowIfNull(action);
        return Add(new Tween(clock, TweenProperty.None, target, null, default, seconds)).OnComplete(action);
    }

    /// <summary>Kills every active tween of <paramref name="target"/> (see <see cref="Tween.Kill"/>); returns how many.</summary>
    public int Kill(SceneObject target, bool complete = false)
    {
        // Completions may start new tweens on the same target; those live on.
        int count = tweens.Count, killed = 0;
        for (int i = 0; i < count; i++)
        {
            var t = tweens[i];
            if (!t.IsActive || t.Target != target) continue;
            t.Kill(complete);
            killed++;
        }
        return killed;
    }

    internal Tween Create(TweenProperty property, SceneObject target, Graphic? graphic, Vector2 end, float seconds)
    {
        if (spare.TryPop(out var t))
        {
            t.Init(property, target, graphic, end, Tween.Seconds(seconds));
            return Add(t);
        }
        return Add(new Tween(clock, property, target, graphic, end, Tween.Seconds(seconds)));
    }

    private Tween Add(Tween t)
    {
        tweens.Add(t);
        return t;
    }

    internal void Advance()
    {
        long frame = clock.FrameCount;
        try
        {
            // Tweens added meanwhile land at the end and are skipped by their creation frame.
            for (int i = 0; i < tweens.Count; i++)
            {
                var t = tweens[i];
                if (!t.IsActive || t.createdFrame == frame) continue;
                try { t.Step(); }
                catch (Exception e)
                {
                    t.Drop();
                    onError(e, t.ToString());
                }
            }
        }
        finally
        {
            // A rethrowing error handler must not leave finished tweens behind.
            Compact();
        }
    }

    private void Compact()
    {
        int write = 0;
        for (int i = 0; i < tweens.Count; i++)
        {
            var t = tweens[i];
            if (t.IsActive) tweens[write++] = t;
            else if (t.recycle && spare.Count < MaxSpare)
            {
                t.Release();
                spare.Push(t);
            }
        }
        if (write < tweens.Count) tweens.RemoveRange(write, tweens.Count - write);
    }
}
