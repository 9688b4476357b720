using Glimtide.Engine.Audio;

namespace Glimtide;

/// <summary>Sound names; a value's name is its clip's name.</summary>
public enum SoundName
{
    None,
    WaterCard,
    Error,
    Click,
    Lose,
    Won,
    ResultCard,
}

/// <summary>
/// Plays short sounds on eight sources in turn and the music on a ninth, vibrates, and keeps the
/// music, sound and vibration settings in the preferences (0 on, 1 off).
/// </summary>
public sealed class SoundMgr : Singleton<SoundMgr>
{
    public const int SoundSourceCount = 8;
    public const string MusicMuteKey = "MusicMuteKey";
    public const string SoundMuteKey = "SoundMuteKey";
    public const string VbsMuteKey = "VbsMuteKey";

    public List<AudioSource> soundSources = new();
    private int nextSoundSource;
    public AudioSource musicSource = null!;
    private int musicMute;
    private int soundMute;
    private int vbsMute;

    protected override void Awake()
    {
        base.Awake();
        // Set up at creation, so the sources exist before anything starts and asks for music.
        if (!IsDuplicate) Init();
    }

    public void Init()
    {
        soundSources = new List<AudioSource>(SoundSourceCount);
        for (int i = 0; i < SoundSourceCount; i++)
            soundSources.Add(Owner.AddComponent<AudioSource>());
        musicSource = Owner.AddComponent<AudioSource>();
        nextSoundSource = 0;
        musicMute = LoadSetting(MusicMuteKey);
        soundMute = LoadSetting(SoundMuteKey);
        vbsMute = LoadSetting(VbsMuteKey);
    }

    private int LoadSetting(string key)
    {
        var prefs = Host.Prefs;
        if (prefs.HasKey(key)) return prefs.GetInt(key);
        prefs.SetInt(key, 0);
        return 0;
    }

    /// <summary>Plays a clip on the next sound source; the source's index, or -1 when sounds are off or there is no such clip.</summary>
    public int PlaySound(string name, bool loop = false)
    {
        if (soundMute == 1) return -1;
        var clip = Host.Audio.FindClip(name);
        if (clip == null) return -1;
        int index = nextSoundSource;
        nextSoundSource = (nextSoundSource + 1) % soundSources.Count;
        var source = soundSources[index];
        source.Clip = clip;
        source.Loop = loop;
        source.Play();
        return index;
    }

    /// <summary>Loads a clip into the music source; it starts only while music is on.</summary>
    public void PlayMusic(string name, bool loop)
    {
        var clip = Host.Audio.FindClip(name);
        if (clip == null) return;
        musicSource.Clip = clip;
        musicSource.Loop = loop;
        if (musicMute == 0) musicSource.Play();
    }

    public void StopMusic() => musicSource.Stop();

    public void PlayVbs()
    {
        if (vbsMute == 0) Host.App.Vibrate();
    }

    /// <summary>True while music is on.</summary>
    public bool GetMusicMute() => Host.Prefs.GetInt(MusicMuteKey) == 0;

    /// <summary>True while sounds are on.</summary>
    public bool GetSoundMute() => Host.Prefs.GetInt(SoundMuteKey) == 0;

    /// <summary>True while vibration is on.</summary>
    public bool GetVbsMute() => Host.Prefs.GetInt(VbsMuteKey) == 0;

    public void SetMusicMute(bool off)
    {
        int value = off ? 1 : 0;
        if (musicMute == value) return;
        musicMute = value;
        Host.Prefs.SetInt(MusicMuteKey, value);
        musicSource.Mute = off;
        Host.Log.Info("Music mute: " + value);
    }

    public void SetSoundMute(bool off)
    {
        int value = off ? 1 : 0;
        if (soundMute == value) return;
        soundMute = value;
        Host.Prefs.SetInt(SoundMuteKey, value);
        // Also silences, or brings back, sounds that are playing now.
        foreach (var source in soundSources) source.Mute = off;
    }

    public void SetVbsMute(bool off)
    {
        int value = off ? 1 : 0;
        if (vbsMute == value) return;
        vbsMute = value;
        Host.Prefs.SetInt(VbsMuteKey, value);
    }
}
