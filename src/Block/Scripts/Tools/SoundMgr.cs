using Glimtide.Art;
using Glimtide.Engine.Audio;
using Glimtide.Engine.Input;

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
/// music, sound and vibration settings in the preferences (0 on, 1 off). On the desktop it also
/// keeps the music and sound volumes (0 to 100) and goes quiet while the window is in the
/// background, unless the player turned that off; M switches the music.
/// </summary>
public sealed class SoundMgr : Singleton<SoundMgr>
{
    public const int SoundSourceCount = 8;
    public const string MusicMuteKey = "MusicMuteKey";
    public const string SoundMuteKey = "SoundMuteKey";
    public const string VbsMuteKey = "VbsMuteKey";
    public const string MusicVolumeKey = "MusicVolumeKey";
    public const string SoundVolumeKey = "SoundVolumeKey";
    /// <summary>1 (the default): silent while the window is unfocused or minimised; 0: always heard.</summary>
    public const string MuteInBackgroundKey = "MuteInBackgroundKey";
    public const int FullVolume = 100;

    public List<AudioSource> soundSources = new();
    private int nextSoundSource;
    public AudioSource musicSource = null!;
    private int musicMute;
    private int soundMute;
    private int vbsMute;
    private int musicVolume = FullVolume;
    private int soundVolume = FullVolume;
    private bool muteInBackground = true;
    private bool silencedInBackground;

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
        musicVolume = LoadRange(MusicVolumeKey, FullVolume, FullVolume);
        soundVolume = LoadRange(SoundVolumeKey, FullVolume, FullVolume);
        muteInBackground = LoadRange(MuteInBackgroundKey, 1, 1) == 1;
        // The window may already be in the background when the game starts.
        silencedInBackground = InBackground();
        ApplyMusicLevel();
        ApplySoundLevel();
    }

    /// <summary>A stored value in 0..max, or the default when missing; one out of range is logged and clamped.</summary>
    private int LoadRange(string key, int max, int defaultValue)
    {
        var prefs = Host.Prefs;
        if (!prefs.HasKey(key)) return defaultValue;
        int value = prefs.GetInt(key);
        if (value >= 0 && value <= max) return value;
        int clamped = Math.Clamp(value, 0, max);
        Host.Log.Warning($"Preference {key} is {value}, outside 0..{max}: using {clamped}");
        return clamped;
    }

    private bool InBackground() => muteInBackground && (!Host.App.IsFocused || Host.App.IsPaused);

    private void ApplyMusicLevel()
    {
        musicSource.Mute = musicMute == 1 || silencedInBackground;
        musicSource.Volume = musicVolume / (float)FullVolume;
    }

    private void ApplySoundLevel()
    {
        bool mute = soundMute == 1 || silencedInBackground;
        float volume = soundVolume / (float)FullVolume;
        foreach (var source in soundSources)
        {
            source.Mute = mute;
            source.Volume = volume;
        }
    }

    protected override void Update()
    {
        if (IsDuplicate) return;
        if (!Host.Keyboard.GetKeyDown(Key.M) || BlockAdMgr.HoldsKeys(Host)) return;
        bool on = !GetMusicMute(); // true while the music plays: M turns it the other way
        SwitchMusic(on);
        // Without the settings open nothing else shows what the key did.
        TipUI.Say(Host, on ? MusicOnTip : MusicOffTip);
    }

    public const string MusicOnTip = "Music on", MusicOffTip = "Music off";

    protected override void OnApplicationFocus(bool focused) => FollowBackground();

    protected override void OnApplicationPause(bool paused) => FollowBackground();

    private void FollowBackground()
    {
        if (IsDuplicate) return;
        bool silenced = InBackground();
        if (silenced == silencedInBackground) return;
        silencedInBackground = silenced;
        ApplyMusicLevel();
        ApplySoundLevel();
        Host.Log.Info(silenced ? "In the background: silent" : "In front again: sound back");
    }

    private int LoadSetting(string key)
    {
        var prefs = Host.Prefs;
        if (prefs.HasKey(key)) return prefs.GetInt(key);
        prefs.SetInt(key, 0);
        return 0;
    }

    /// <summary>Plays a clip on the next sound source; the source's index, or -1 when sounds are off or there is no such clip.</summary>
    private readonly HashSet<string> unknownClips = new(StringComparer.Ordinal);

    public int PlaySound(string name, bool loop = false)
    {
        if (soundMute == 1) return -1;
        var clip = Host.Audio.FindClip(name);
        if (clip == null)
        {
            // Said once a name: a missing clip is a fault worth seeing, not a flood.
            if (unknownClips.Add(name ?? "")) Host.Log.Warning($"no sound clip named '{name}'");
            return -1;
        }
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
        ApplyMusicLevel();
        Host.Log.Info("Music mute: " + value);
    }

    /// <summary>Music on (the background music starts) or off (it stops), as the settings' switch and M do it.</summary>
    public void SwitchMusic(bool on)
    {
        SetMusicMute(!on);
        if (on) PlayMusic(ClipNames.Music, true);
        else StopMusic();
    }

    public void SetSoundMute(bool off)
    {
        int value = off ? 1 : 0;
        if (soundMute == value) return;
        soundMute = value;
        Host.Prefs.SetInt(SoundMuteKey, value);
        // Also silences, or brings back, sounds that are playing now.
        ApplySoundLevel();
    }

    /// <summary>Music volume, 0 to 100.</summary>
    public int GetMusicVolume() => musicVolume;

    /// <summary>Sound volume, 0 to 100.</summary>
    public int GetSoundVolume() => soundVolume;

    public bool GetMuteInBackground() => muteInBackground;

    /// <summary>Takes effect at once, on music that is playing too.</summary>
    public void SetMusicVolume(int volume)
    {
        volume = Math.Clamp(volume, 0, FullVolume);
        if (musicVolume == volume) return;
        musicVolume = volume;
        Host.Prefs.SetInt(MusicVolumeKey, volume);
        ApplyMusicLevel();
    }

    public void SetSoundVolume(int volume)
    {
        volume = Math.Clamp(volume, 0, FullVolume);
        if (soundVolume == volume) return;
        soundVolume = volume;
        Host.Prefs.SetInt(SoundVolumeKey, volume);
        ApplySoundLevel();
    }

    public void SetMuteInBackground(bool on)
    {
        if (muteInBackground == on) return;
        muteInBackground = on;
        Host.Prefs.SetInt(MuteInBackgroundKey, on ? 1 : 0);
        FollowBackground();
    }

    public void SetVbsMute(bool off)
    {
        int value = off ? 1 : 0;
        if (vbsMute == value) return;
        vbsMute = value;
        Host.Prefs.SetInt(VbsMuteKey, value);
    }
}
