/*
 * Checks how the one instance of a Singleton type is found, made on demand, replaced and ended, on
 * a TestGame over a headless host. Launch loads a scene that brings its own objects, while Bare
 * loads none, so there the first read of Instance has to find or make one. Destruction settles as
 * frames run, which is why the tests step a frame before they look at the result.
 */
using Glimtide.Engine;

namespace Glimtide.Tests;

public sealed class SingletonTests
{
    /// <summary>A singleton that, like the tray spawner, skips registration at creation.</summary>
    private sealed class FoundOnFirstUse : Singleton<FoundOnFirstUse>
    {
        /// <summary>
        /// Left empty so that Instance knows nothing of the object at creation and has to search
        /// the scene for it.
        /// </summary>
        protected override void RegisterOnCreate() { }
    }

    [Fact]
    public void The_instance_is_the_one_placed_in_the_scene()
    {
        using var game = TestGame.Launch();

        Assert.Same(game.Host.Find("SoundMgr")!.GetComponent<SoundMgr>(), SoundMgr.Instance);
        Assert.Same(game.Host.Find("BlockApp")!.GetComponent<BlockApp>(), BlockApp.Instance);
        Assert.Single(game.Host.Roots, r => r.Name == "SoundMgr");
    }

    [Fact]
    public void A_second_sound_manager_in_a_later_scene_is_destroyed_with_its_object()
    {
        using var game = TestGame.Launch();
        SoundMgr? second = null;
        game.Host.Scenes.Register("Extra", 9, host =>
        {
            var canvas = host.CreateObject("Canvas");
            second = new SceneObject("SoundMgr", canvas).AddComponent<SoundMgr>();
            second.isPersistent = true;
        });
        var first = SoundMgr.Instance;

        game.Host.Scenes.Load("Extra");
        game.Frame();
        Assert.NotNull(second);
        // After one frame either state will do; the second frame below must finish the
        // destruction.
        Assert.True(second.Owner.IsDestroying || second.Owner.IsDestroyed);
        Assert.Empty(second.Owner.GetComponents<Engine.Audio.AudioSource>()); // never set itself up
        game.Frame();

        Assert.True(second.Owner.IsDestroyed);
        Assert.Same(first, SoundMgr.Instance);
        Assert.True(first.IsAlive);
        Assert.Single(game.Host.Roots, r => r.Name == "SoundMgr");
    }

    [Fact]
    public void A_singleton_with_no_object_is_made_on_demand_and_named_after_its_type()
    {
        using var game = TestGame.Bare();

        var ads = BlockAdMgr.Instance;

        var made = game.Host.Find("BlockAdMgr");
        Assert.NotNull(made);
        Assert.Same(ads, made.GetComponent<BlockAdMgr>());
        Assert.False(ads.isPersistent);
        Assert.Same(ads, BlockAdMgr.Instance);
        // One root after two reads of Instance: the second read made no further object.
        Assert.Single(game.Host.Roots);
    }

    [Fact]
    public void A_destroyed_instance_counts_as_absent()
    {
        using var game = TestGame.Bare();
        var first = SoundMgr.Instance;
        first.Owner.Destroy();
        game.Frame();

        var second = SoundMgr.Instance;

        Assert.NotSame(first, second);
        Assert.True(second.IsAlive);
        Assert.Equal("SoundMgr", second.Owner.Name);
        // One source more than the sound sources, for the music: the replacement has set itself up
        // in full.
        Assert.Equal(SoundMgr.SoundSourceCount + 1, second.Owner.GetComponents<Engine.Audio.AudioSource>().Count);
    }

    [Fact]
    public void A_non_persistent_singleton_ends_with_its_scene_and_a_new_one_is_made_after()
    {
        using var game = TestGame.Bare();
        var made = BlockAdMgr.Instance;
        game.Host.Scenes.Load("Menu");
        game.Frame();

        Assert.True(made.Owner.IsDestroyed);
        var next = BlockAdMgr.Instance;
        Assert.NotSame(made, next);
        Assert.True(next.IsAlive);
    }

    [Fact]
    public void A_singleton_that_skips_registration_is_found_in_the_scene_on_first_use()
    {
        using var game = TestGame.Bare();
        var placed = game.Host.CreateObject("Spawner").AddComponent<FoundOnFirstUse>();

        Assert.Same(placed, FoundOnFirstUse.Instance);
        // No object bears the type's name, so Instance took the placed one and did not make its
        // own.
        Assert.Null(game.Host.Find(nameof(FoundOnFirstUse)));
    }
}
