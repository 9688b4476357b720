using Glimtide.Engine.Diagnostics;

namespace Glimtide.Engine.Audio;

/// <summary>Audio clips found by name, and the device that plays sources (none when headless).</summary>
public sealed class AudioSystem
{
    private readonly ILog log;
    private readonly Dictionary<string, AudioClip> clips = new(StringComparer.Ordinal);
    private readonly List<string> recentlyPlayed = new(64);

    internal AudioSystem(ILog log) => this.log = log;

    /// <summary>The sound device; null plays nothing.</summary>
    public IAudioDevice? Device { get; set; }

    /// <summary>Adds or replaces a clip under its name.</summary>
    public void RegisterClip(AudioClip clip) => clips[clip.Name] = clip;

    public AudioClip? FindClip(string name) => clips.TryGetValue(name, out var c) ? c : null;

    public IReadOnlyCollection<string> ClipNames => clips.Keys;

    /// <summary>Names of the clips started, oldest first (the last 64), for tests and diagnostics.</summary>
    public IReadOnlyList<string> RecentlyPlayed => recentlyPlayed;

    internal void NotePlayed(AudioSource source)
    {
        if (recentlyPlayed.Count == 64) recentlyPlayed.RemoveAt(0);
        recentlyPlayed.Add(source.Clip!.Name);
    }

    internal ILog Log => log;
}
