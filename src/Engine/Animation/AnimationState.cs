namespace Glimtide.Engine.Animation;

/// <summary>
/// What a <see cref="LayerAnimator"/> plays: one animation on track 0, set by name. A switch blends
/// from the pose on screen over <see cref="MixDuration"/>; setting the animation that already plays
/// starts it again (blended the same way).
/// </summary>
public sealed class AnimationState
{
    private readonly LayerAnimator animator;
    private float time;
    private float length;
    private bool completeRaised;

    internal AnimationState(LayerAnimator animator) => this.animator = animator;

    /// <summary>Raised once when a non-looping animation reaches its end, with its name.</summary>
    public event Action<string>? Completed;

    public LayerAnimation? Current { get; private set; }

    public string? CurrentName => Current?.Name;

    public bool Loop { get; private set; }

    /// <summary>A non-looping animation has reached its end and holds its last frame.</summary>
    public bool IsComplete { get; private set; }

    /// <summary>Seconds into the current animation: wraps when it loops, stops at its end when not.</summary>
    public float Time
    {
        get => time;
        set
        {
            time = Wrap(value);
            if (!Loop && time < length) { IsComplete = false; completeRaised = false; }
        }
    }

    /// <summary>Seconds a switch blends over; 0 switches at once. Starts from the animator's <see cref="LayerAnimator.MixDuration"/>.</summary>
    public float MixDuration
    {
        get => animator.MixDuration;
        set => animator.MixDuration = Math.Max(0, value);
    }

    internal float MixElapsed { get; private set; }

    internal float MixLength { get; private set; }

    public bool IsMixing { get; private set; }

    /// <summary>Weight of the current animation against the pose it was switched from.</summary>
    internal float MixWeight => IsMixing && MixLength > 0 ? Math.Min(1, MixElapsed / MixLength) : 1;

    /// <summary>Plays the animation named <paramref name="name"/> with its own loop flag.</summary>
    public bool SetAnimation(int track, string name)
    {
        CheckTrack(track);
        var a = animator.FindAnimation(name);
        return a != null ? Play(a, a.Loop) : Unknown(name);
    }

    /// <summary>
    /// Plays the animation named <paramref name="name"/> from its start. An unknown name is logged
    /// and the current animation goes on; false then.
    /// </summary>
    public bool SetAnimation(int track, string name, bool loop)
    {
        CheckTrack(track);
        var a = animator.FindAnimation(name);
        return a != null ? Play(a, loop) : Unknown(name);
    }

    /// <summary>Stops the track, blending back to the rest pose over the mix time.</summary>
    public void ClearTrack(int track)
    {
        CheckTrack(track);
        animator.BeginMix();
        Current = null;
        animator.Bind(null);
        StartMix();
        time = 0;
        IsComplete = false;
    }

    private bool Play(LayerAnimation a, bool loop)
    {
        animator.BeginMix();
        Current = a;
        animator.Bind(a);
        Loop = loop;
        length = a.Length;
        time = 0;
        IsComplete = false;
        completeRaised = false;
        StartMix();
        return true;
    }

    private void StartMix()
    {
        MixLength = MixDuration;
        MixElapsed = 0;
        IsMixing = MixLength > 0;
    }

    private bool Unknown(string name)
    {
        animator.Host.Log.Warning($"{animator.Owner}: no animation '{name}', keeping '{CurrentName ?? "(none)"}'");
        return false;
    }

    private static void CheckTrack(int track)
    {
        if (track != 0) throw new ArgumentOutOfRangeException(nameof(track), track, "layers have only track 0");
    }

    internal void Stop()
    {
        Current = null;
        IsMixing = false;
        time = 0;
        IsComplete = false;
    }

    internal void Advance(float dt)
    {
        if (IsMixing) MixElapsed += dt;
        if (Current == null) return;
        time = Wrap(time + dt);
        if (!Loop && time >= length) IsComplete = true;
    }

    /// <summary>Called after the frame's pose is written, so a handler that switches sees it.</summary>
    internal void AfterPose()
    {
        if (IsMixing && MixElapsed >= MixLength) IsMixing = false;
        if (IsComplete && !completeRaised && Current != null)
        {
            completeRaised = true;
            Completed?.Invoke(Current.Name);
        }
    }

    private float Wrap(float t)
    {
        if (t < 0 || float.IsNaN(t)) t = 0;
        if (length <= 0) return 0;
        if (Loop) return t >= length ? t % length : t;
        return Math.Min(t, length);
    }
}
