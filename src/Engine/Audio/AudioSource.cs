namespace Glimtide.Engine.Audio;

/// <summary>Plays one clip at a time; playing again cuts off what was playing.</summary>
public sealed class AudioSource : Component
{
    private bool mute;
    private float volume = 1f;
    private bool loop;
    private bool playing;
    private double startedAt;

    public AudioClip? Clip;

    public bool Loop
    {
        get => loop;
        set
        {
            loop = value;
            if (playing) Device?.Refresh(this);
        }
    }

    public bool Mute
    {
        get => mute;
        set
        {
            mute = value;
            if (playing) Device?.Refresh(this);
        }
    }

    public float Volume
    {
        get => volume;
        set
        {
            volume = Math.Clamp(value, 0f, 1f);
            if (playing) Device?.Refresh(this);
        }
    }

    /// <summary>How many times <see cref="Play"/> started a clip (for tests and diagnostics).</summary>
    public int PlayCount { get; private set; }

    private IAudioDevice? Device => owner?.HostOrNull?.Audio.Device;

    /// <summary>
    /// Playing: started and not stopped, and, for a one-shot, its clip not yet over. Without a
    /// device the clip's length on the real-time clock decides.
    /// </summary>
    public bool IsPlaying
    {
        get
        {
            if (!playing || Clip == null) return false;
            var device = Device;
            if (device != null) return device.IsPlaying(this);
            return loop || Clock.RealTime - startedAt < Clip.Duration;
        }
    }

    public void Play()
    {
        if (Clip == null) return;
        var device = Device;
        if (playing) device?.Stop(this);
        playing = true;
        PlayCount++;
        startedAt = Clock.RealTime;
        owner!.Host.Audio.NotePlayed(this);
        device?.Play(this);
    }

    public void Stop()
    {
        if (!playing) return;
        playing = false;
        Device?.Stop(this);
    }

    protected internal override void OnDestroy() => Stop();
}
