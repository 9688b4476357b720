/*
 * Runs the whole game on a headless host and checks what happens around its scenes: when the
 * record is stored, that the loading scene comes first, and that the music and the managers carry
 * on into the menu. Each test owns one launched game, drives it through host events or by
 * advancing time, and then reads the host or an Instance property. The launch comes first because
 * those instances belong to the running game.
 */
using Glimtide.Engine.Hosting;

namespace Glimtide.Tests;

public sealed class AppShellTests
{
    [Theory]
    [InlineData("pause", true)]
    [InlineData("resume", false)]
    [InlineData("lose focus", true)]
    [InlineData("gain focus", false)]
    [InlineData("quit", true)]
    public void The_record_is_written_when_the_app_may_stop(string appEvent, bool saves)
    {
        using var game = TestGame.Launch();
        // Half a second of play shows that running alone stores nothing, so a record found
        // afterwards comes from the event sent.
        game.Advance(0.5);
        Assert.False(game.RecordIsStored);

        Send(game.Host, appEvent);

        Assert.Equal(saves, game.RecordIsStored);
    }

    [Fact]
    public void The_record_is_written_again_at_every_pause_and_in_any_scene()
    {
        using var game = TestGame.Launch();
        game.PassLoading();
        Assert.Equal("Menu", game.ActiveScene);

        BlockData.Instance.CoinCount = 3;
        game.Host.Pause();
        game.Host.Resume();
        // The count changes between the pauses: finding 8 rather than 3 proves that the second
        // pause wrote again.
        BlockData.Instance.CoinCount = 8;
        game.Host.Pause();

        Assert.True(game.Host.SaveGames.TryLoad<BlockData>(BlockData.Key, out var stored));
        Assert.Equal(8, stored.CoinCount);
    }

    private static void Send(HeadlessHost host, string appEvent)
    {
        switch (appEvent)
        {
            case "pause": host.Pause(); break;
            case "resume": host.Resume(); break;
            case "lose focus": host.LoseFocus(); break;
            case "gain focus": host.GainFocus(); break;
            case "quit": host.Quit(); break;
            // A misspelt event in the inline data fails here instead of passing as one that does
            // not save.
            default: throw new ArgumentException(appEvent);
        }
    }

    [Theory]
    [InlineData("Menu")]
    [InlineData("Game")]
    public void Starting_in_another_scene_switches_to_the_loading_scene_at_once(string firstScene)
    {
        using var game = TestGame.Launch(firstScene);

        Assert.Equal("Load", game.ActiveScene);
        // The requested scene counts as one load and the loading scene that replaces it as the
        // second.
        Assert.Equal(2, game.Host.Scenes.LoadCount);
        Assert.Null(game.Host.Find("Canvas/Card")); // the first scene's objects are gone
        Assert.NotNull(game.Host.FindObjectOfType<LoadUI>());
    }

    [Fact]
    public void Starting_in_the_loading_scene_does_not_load_it_again()
    {
        using var game = TestGame.Launch("Load");
        game.Advance(1);

        Assert.Equal("Load", game.ActiveScene);
        Assert.Equal(1, game.Host.Scenes.LoadCount);
    }

    [Fact]
    public void The_background_music_starts_with_the_app_and_plays_on_into_the_menu()
    {
        using var game = TestGame.Launch(setUp: host => TestGame.RegisterClip(host, "BGM"));
        var music = SoundMgr.Instance.musicSource;

        Assert.Equal("BGM", music.Clip?.Name);
        Assert.True(music.Loop);
        Assert.True(music.IsPlaying);

        game.PassLoading();
        Assert.Equal("Menu", game.ActiveScene);
        Assert.Same(music, SoundMgr.Instance.musicSource);
        Assert.True(music.IsPlaying);
        // One play in all: the scene change neither restarted the music nor started it a second
        // time.
        Assert.Equal(1, music.PlayCount);
        Assert.Equal(["BGM"], game.Host.Audio.RecentlyPlayed);
    }

    [Fact]
    public void The_managers_of_the_loading_scene_live_on_through_the_menu()
    {
        using var game = TestGame.Launch();
        var app = BlockApp.Instance;
        var sound = SoundMgr.Instance;
        var ads = BlockAdMgr.Instance;
        Assert.All(new Engine.Component[] { app, sound, ads }, m => Assert.True(m.Owner.IsPersistent));

        game.PassLoading();

        Assert.Equal("Menu", game.ActiveScene);
        Assert.Same(app, BlockApp.Instance);
        Assert.Same(sound, SoundMgr.Instance);
        Assert.Same(ads, BlockAdMgr.Instance);
        // A destroyed component could still be the same reference, so being alive is checked
        // separately.
        Assert.True(app.IsAlive && sound.IsAlive && ads.IsAlive);
    }
}
