/*
 * Checks the sound manager's settings, its use of audio sources, its muting and the M key, on a
 * headless host that records what was played, vibrated and stored. The mute settings read in
 * opposite senses: SetMusicMute(true) turns the music off and stores 1, while GetMusicMute()
 * returns true as long as the music is on, and sounds and vibration work likewise. Most state is
 * looked at twice, in the live sources and in the stored preferences. Tests that restart must read
 * SoundMgr.Instance again, because the new host has a manager of its own.
 */
using Glimtide.Engine.Diagnostics;
using Glimtide.Engine.Input;
using Glimtide.Engine.Storage;

namespace Glimtide.Tests;

public sealed class SoundMgrTests
{
    /// <summary>
    /// Each of these stores 0 for on and 1 for off.
    /// </summary>
    private static readonly string[] Keys = ["MusicMuteKey", "SoundMuteKey", "VbsMuteKey"];

    /// <summary>
    /// The set-up is kept by TestGame and run again at Restart, so both clips are there on the new
    /// host too.
    /// </summary>
    private static TestGame WithClips() => TestGame.Bare(host =>
    {
        TestGame.RegisterClip(host, "Click");
        TestGame.RegisterClip(host, "BGM");
    });

    [Fact]
    public void A_first_start_writes_every_setting_as_on()
    {
        using var game = TestGame.Bare();
        var sound = SoundMgr.Instance;

        // True from these getters means on, not muted.
        Assert.True(sound.GetMusicMute() && sound.GetSoundMute() && sound.GetVbsMute());
        // A separate store opened on the same folder shows what has reached the disk, not what the
        // host's own store holds in memory.
        var onDisk = new PreferencesStore(game.DataDirectory, new MemoryLog());
        Assert.All(Keys, key => Assert.True(onDisk.HasKey(key) && onDisk.GetInt(key) == 0, key));
    }

    [Fact]
    public void Sounds_take_the_eight_sources_in_turn_and_the_ninth_cuts_off_the_first()
    {
        using var game = WithClips();
        var sound = SoundMgr.Instance;

        // PlaySound returns the index of the source it took. Nine calls go through 0 to 7 and wrap
        // to 0, so source 0 ends with a PlayCount of 2 and the others with 1.
        var used = Enumerable.Range(0, 9).Select(_ => sound.PlaySound("Click", false)).ToArray();

        Assert.Equal([0, 1, 2, 3, 4, 5, 6, 7, 0], used);
        Assert.Equal(2, sound.soundSources[0].PlayCount);
        Assert.True(sound.soundSources[0].IsPlaying);
        Assert.All(sound.soundSources.Skip(1), s => Assert.Equal(1, s.PlayCount));
        Assert.Equal(0, sound.musicSource.PlayCount);
    }

    [Fact]
    public void A_sound_that_is_off_or_unknown_plays_nothing_and_keeps_the_next_source()
    {
        using var game = WithClips();
        var sound = SoundMgr.Instance;

        // The calls return 0, -1, -1, 1, then -1 and -1 while off, then 2. A call that plays
        // nothing returns -1 and does not move the turn on, so the played sounds take 0, 1 and 2
        // without a gap.
        Assert.Equal(0, sound.PlaySound("Click"));
        Assert.Equal(-1, sound.PlaySound("NoSuchClip"));
        Assert.Equal(-1, sound.PlaySound("NoSuchClip"));
        // An unknown name is told once, not at every try.
        var log = (Engine.Diagnostics.EngineLog)game.Host.Log;
        Assert.Single(log.RecentLines, l => l.Contains("no sound clip named 'NoSuchClip'", StringComparison.Ordinal));
        Assert.Equal(1, sound.PlaySound("Click"));
        sound.SetSoundMute(true);
        Assert.Equal(-1, sound.PlaySound("Click"));
        Assert.Equal(-1, sound.PlaySound("Click"));
        sound.SetSoundMute(false);
        Assert.Equal(2, sound.PlaySound("Click"));
        // Seven calls were made, but just the three that got a source are recorded.
        Assert.Equal(["Click", "Click", "Click"], game.Host.Audio.RecentlyPlayed);
    }

    [Fact]
    public void Switching_sounds_off_mutes_the_sound_sources_and_not_the_music()
    {
        using var game = WithClips();
        var sound = SoundMgr.Instance;

        sound.SetSoundMute(true);
        // Switching off sets Mute on the sources themselves, so a sound that is already playing
        // falls silent too.
        Assert.All(sound.soundSources, s => Assert.True(s.Mute));
        Assert.False(sound.musicSource.Mute);
        Assert.False(sound.GetSoundMute());

        sound.SetSoundMute(false);
        Assert.All(sound.soundSources, s => Assert.False(s.Mute));
    }

    [Fact]
    public void With_music_off_the_track_is_loaded_but_not_started_and_that_holds_after_a_restart()
    {
        using var game = WithClips();
        SoundMgr.Instance.SetMusicMute(true);
        Assert.True(SoundMgr.Instance.musicSource.Mute);

        // A new host on the same folder: the music setting can only come from what was stored
        // before.
        game.Restart(firstScene: null);
        var sound = SoundMgr.Instance;
        sound.PlayMusic("BGM", true);

        Assert.False(sound.GetMusicMute());
        // PlayMusic still sets the clip and the loop while the music is off; the PlayCount of 0
        // shows that it was never started, rather than started and stopped.
        Assert.Equal("BGM", sound.musicSource.Clip?.Name);
        Assert.True(sound.musicSource.Loop);
        Assert.False(sound.musicSource.IsPlaying);
        Assert.Equal(0, sound.musicSource.PlayCount);

        sound.SetMusicMute(false);
        sound.PlayMusic("BGM", true);
        Assert.True(sound.musicSource.IsPlaying);
        sound.StopMusic();
        Assert.False(sound.musicSource.IsPlaying);
    }

    [Fact]
    public void Music_with_no_clip_of_that_name_leaves_the_music_source_alone()
    {
        using var game = WithClips();
        var sound = SoundMgr.Instance;
        sound.PlayMusic("BGM", true);

        // Asks for no loop and an unknown name; the track that is playing must go on with its clip
        // unchanged.
        sound.PlayMusic("NoSuchTrack", false);

        Assert.Equal("BGM", sound.musicSource.Clip?.Name);
        Assert.True(sound.musicSource.IsPlaying);
    }

    [Theory]
    [InlineData("MusicMuteKey")]
    [InlineData("SoundMuteKey")]
    [InlineData("VbsMuteKey")]
    public void Setting_a_value_the_setting_already_has_writes_nothing(string key)
    {
        using var game = TestGame.Bare();
        var sound = SoundMgr.Instance;
        // The first start has written the key, so it is removed to let HasKey show whether the
        // next call writes. The manager goes by the value it holds, not by the key: it is on, so
        // false writes nothing, true writes 1, true again writes nothing and false writes 0.
        game.Host.Prefs.DeleteKey(key);

        Set(sound, key, false);
        Assert.False(game.Host.Prefs.HasKey(key));

        Set(sound, key, true);
        Assert.Equal(1, game.Host.Prefs.GetInt(key));
        game.Host.Prefs.DeleteKey(key);
        Set(sound, key, true);
        Assert.False(game.Host.Prefs.HasKey(key));
        Set(sound, key, false);
        Assert.Equal(0, game.Host.Prefs.GetInt(key));
    }

    /// <summary>
    /// Sends a key to its setter, where off = true turns the setting off. An unknown key throws, so
    /// a new row in the theory without a case here fails instead of testing nothing.
    /// </summary>
    private static void Set(SoundMgr sound, string key, bool off)
    {
        switch (key)
        {
            case "MusicMuteKey": sound.SetMusicMute(off); break;
            case "SoundMuteKey": sound.SetSoundMute(off); break;
            case "VbsMuteKey": sound.SetVbsMute(off); break;
            default: throw new ArgumentException(key);
        }
    }

    [Fact]
    public void Vibration_happens_only_while_it_is_on()
    {
        using var game = TestGame.Bare();
        var sound = SoundMgr.Instance;

        sound.PlayVbs();
        // The recorder's count only grows: 1 after the first call, still 1 after the call made
        // while off, 2 at the end.
        Assert.Equal(1, game.Host.Recorder.Vibrations);

        sound.SetVbsMute(true);
        sound.PlayVbs();
        Assert.Equal(1, game.Host.Recorder.Vibrations);
        Assert.False(sound.GetVbsMute());

        sound.SetVbsMute(false);
        sound.PlayVbs();
        Assert.Equal(2, game.Host.Recorder.Vibrations);
    }

    // ---- the desktop: background, volumes, the M key ----

    private static (bool Music, bool Sounds) Muted(SoundMgr sound) =>
        (sound.musicSource.Mute, sound.soundSources.All(s => s.Mute));

    [Fact]
    public void In_the_background_everything_goes_quiet_and_comes_back_as_it_was_set()
    {
        using var game = WithClips();
        var sound = SoundMgr.Instance;
        Assert.True(sound.GetMuteInBackground()); // on by default
        sound.PlayMusic("BGM", true);
        // One setting on and one off, so that the return to the foreground shows each source going
        // back to its own setting and not to a common one.
        sound.SetSoundMute(true);

        game.Host.LoseFocus();
        Assert.Equal((true, true), Muted(sound));
        Assert.True(sound.musicSource.IsPlaying); // silenced, not stopped: it carries on where it was
        game.Host.GainFocus();
        Assert.Equal((false, true), Muted(sound)); // the sounds stay off as the player set them

        sound.SetSoundMute(false);
        // Pausing silences by itself, without any loss of focus, and Resume lifts it again.
        game.Host.Pause(); // minimised, though still focused
        Assert.Equal((true, true), Muted(sound));
        game.Host.Resume();
        Assert.Equal((false, false), Muted(sound));
    }

    [Fact]
    public void With_mute_in_background_off_the_game_is_heard_behind_other_windows_and_that_is_kept()
    {
        using var game = WithClips();
        game.Host.LoseFocus();
        Assert.Equal((true, true), Muted(SoundMgr.Instance));

        SoundMgr.Instance.SetMuteInBackground(false); // switched while in the background: heard at once
        Assert.Equal((false, false), Muted(SoundMgr.Instance));
        // Here the getter and the stored number agree: 0 is off and 1 is on, unlike the mute keys,
        // whose getters are the other way round.
        Assert.Equal(0, game.Host.Prefs.GetInt(SoundMgr.MuteInBackgroundKey));

        game.Restart(firstScene: null);
        // Restart put a new host in place, so the loss of focus has to be given to that one as
        // well.
        game.Host.LoseFocus();
        Assert.False(SoundMgr.Instance.GetMuteInBackground());
        Assert.Equal((false, false), Muted(SoundMgr.Instance));
    }

    [Fact]
    public void Volumes_apply_to_their_own_sources_at_once_and_survive_a_restart()
    {
        using var game = WithClips();
        var sound = SoundMgr.Instance;
        Assert.Equal((100, 100), (sound.GetMusicVolume(), sound.GetSoundVolume()));
        sound.PlayMusic("BGM", true);

        sound.SetMusicVolume(40);
        // Volumes are whole percentages from 0 to 100 and a source takes a fraction: 40 becomes
        // 0.4, 25 becomes 0.25, and 150 is cut to 100, which gives 1.
        sound.SetSoundVolume(150); // past the top: full
        Assert.Equal(0.4f, sound.musicSource.Volume, 3);
        Assert.All(sound.soundSources, s => Assert.Equal(1f, s.Volume));
        sound.SetSoundVolume(25);
        Assert.All(sound.soundSources, s => Assert.Equal(0.25f, s.Volume, 3));
        // Read again after the sound volume changed twice, to show that the music source did not
        // follow it.
        Assert.Equal(0.4f, sound.musicSource.Volume, 3);

        game.Restart(firstScene: null);
        sound = SoundMgr.Instance;
        Assert.Equal((40, 25), (game.Host.Prefs.GetInt(SoundMgr.MusicVolumeKey), game.Host.Prefs.GetInt(SoundMgr.SoundVolumeKey)));
        Assert.Equal((40, 25), (sound.GetMusicVolume(), sound.GetSoundVolume()));
        Assert.Equal(0.4f, sound.musicSource.Volume, 3);
    }

    /// <summary>
    /// Volumes are held within 0 to 100, so 250 gives 100 and -7 gives 0; the background switch is
    /// held within 0 to 1, so 5 counts as on.
    /// </summary>
    [Theory]
    [InlineData(SoundMgr.MusicVolumeKey, 250, 100)]
    [InlineData(SoundMgr.MusicVolumeKey, -7, 0)]
    [InlineData(SoundMgr.SoundVolumeKey, 101, 100)]
    [InlineData(SoundMgr.MuteInBackgroundKey, 5, 1)]
    public void A_stored_value_out_of_range_is_clamped_and_logged(string key, int stored, int used)
    {
        using var game = TestGame.Bare();
        game.Host.Prefs.SetInt(key, stored);

        // The bad value is in place before the new manager exists, so it is met when that manager
        // reads its settings.
        game.Restart(firstScene: null);
        var sound = SoundMgr.Instance;

        // The switch is turned back into 1 or 0, so that one expected number serves all the keys.
        int read = key switch
        {
            SoundMgr.MusicVolumeKey => sound.GetMusicVolume(),
            SoundMgr.SoundVolumeKey => sound.GetSoundVolume(),
            _ => sound.GetMuteInBackground() ? 1 : 0,
        };
        Assert.Equal(used, read);
        // The warning must name the key, or the log would not tell which stored value was bad.
        Assert.Contains(((EngineLog)game.Host.Log).RecentLines, l => l.Contains("[warn", StringComparison.Ordinal) && l.Contains(key, StringComparison.Ordinal));
    }

    /// <summary>Whatever the scene, M says what it did: nothing else shows it with the settings shut.</summary>
    [Theory]
    [InlineData(GlimtideGame.MenuSceneName)]
    [InlineData(GlimtideGame.GameSceneName)]
    [InlineData(GlimtideGame.ClassicSceneName)]
    public void M_shows_a_short_tip_music_off_then_music_on(string scene)
    {
        using var game = TestGame.Launch("Load", h => TestGame.RegisterClip(h, "BGM"));
        game.Host.Scenes.LoadNow(scene);
        game.Frame();
        // The tip is inactive until it is shown, so the search has to include inactive objects;
        // Single also fails if a scene has more than one.
        var tip = game.Host.Roots.SelectMany(r => r.GetComponentsInChildren<TipUI>(includeInactive: true)).Single();
        Assert.False(tip.IsShown);

        game.Host.PressKey(Key.M);
        Assert.True(tip.IsShown);
        Assert.Equal(SoundMgr.MusicOffTip, tip.txt.Value);
        // A tenth of a second past the showing time, so the tip has closed and the second key
        // press has to open it afresh.
        game.Advance(TipUI.ShowSeconds + 0.1);
        Assert.False(tip.IsShown);

        game.Host.PressKey(Key.M);
        Assert.True(tip.IsShown);
        Assert.Equal(SoundMgr.MusicOnTip, tip.txt.Value);
    }

    [Fact]
    public void M_switches_the_music_off_and_on_as_the_settings_switch_does()
    {
        using var game = WithClips();
        var sound = SoundMgr.Instance;
        sound.PlayMusic("BGM", true);

        // No scene is loaded here, so the key does not depend on one.
        game.Host.PressKey(Key.M);
        Assert.False(sound.GetMusicMute());
        Assert.False(sound.musicSource.IsPlaying);
        Assert.Equal(1, game.Host.Prefs.GetInt(SoundMgr.MusicMuteKey));

        game.Host.PressKey(Key.M);
        Assert.True(sound.GetMusicMute());
        // No call to PlayMusic was made since the switch: turning the music on starts the same
        // track again, looping.
        Assert.True(sound.musicSource.IsPlaying && sound.musicSource.Loop);
        Assert.Equal("BGM", sound.musicSource.Clip?.Name);
    }
}
