namespace Glimtide.Engine.Audio;

/// <summary>
/// What plays sources: the window backend's sound device. The headless host has none, and a
/// desktop without a sound device runs on silently the same way.
/// </summary>
public interface IAudioDevice
{
    void Play(AudioSource source);

    void Stop(AudioSource source);

    /// <summary>Mute, volume or loop changed while playing.</summary>
    void Refresh(AudioSource source);

    /// <summary>Whether the device is still playing this source (a one-shot ends by itself).</summary>
    bool IsPlaying(AudioSource source);
}
