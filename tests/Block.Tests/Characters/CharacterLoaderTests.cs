/*
 * Checks how BlockAALoader starts, tracks, reports and releases the loads of the two characters,
 * and when it hands out copies. The constructor builds a content folder with a file for character
 * 0 only, so a success and a failure run side by side; the last test uses the game's own assets
 * instead. The loads start in the loader's first frame, so a test runs a frame or UntilLoaded
 * before it relies on loadHandles. Log lines are counted exactly, which makes the wording of a
 * message, and how often it appears, part of what is checked.
 */
using Glimtide.Engine;
using Glimtide.Engine.Assets;
using Glimtide.Engine.Diagnostics;
using Glimtide.Engine.UI;

namespace Glimtide.Tests.Characters;

public sealed class CharacterLoaderTests : IDisposable
{
    /// <summary>
    /// xUnit makes a new instance for each test, so no two tests share this folder.
    /// </summary>
    private readonly string root = Path.Combine(Path.GetTempPath(), "glimtide-assets-" + Guid.NewGuid().ToString("N"));

    public CharacterLoaderTests()
    {
        // Character 0 exists; character 1's file is missing.
        Directory.CreateDirectory(Path.Combine(root, "Roles"));
        // The tree names no components, so nothing has to be registered to load it. The position
        // and the two children are what a copy is checked for later.
        File.WriteAllText(Path.Combine(root, "Roles", "Role0.prefab"),
            """{ "name": "Role0", "anchoredPosition": [12, 34], "children": [ { "name": "Layer0" }, { "name": "Layer1" } ] }""");
    }

    public void Dispose()
    {
        // A temporary folder that cannot be deleted should not fail a test that passed. The game
        // is disposed by then, as its using scope ends with the test method.
        try { Directory.Delete(root, recursive: true); }
        catch (IOException) { }
    }

    /// <summary>
    /// The text up to the bracket is ignored, but the whole message after it must match, by ordinal
    /// comparison.
    /// </summary>
    private static int Logged(TestGame game, string line) =>
        ((EngineLog)game.Host.Log).RecentLines.Count(l => l.EndsWith("] " + line, StringComparison.Ordinal));

    /// <summary>
    /// The count is tested first because All is true for an empty set: without it the wait would
    /// end before any load had started. A failed load counts as done.
    /// </summary>
    private static void UntilLoaded(TestGame game, BlockAALoader loader) =>
        game.SettleBackground(() => loader.loadHandles.Count == 2 && loader.loadHandles.Values.All(h => h.IsDone));

    [Fact]
    public void Characters_load_at_start_and_a_copy_is_refused_before_its_load_finishes_or_for_character_2()
    {
        using var game = TestGame.Bare(contentRoot: root);
        var loader = BlockAALoader.Instance;
        var parent = Canvas.Create(game.Host);

        game.Frame(); // the loader's first frame starts both loads
        Assert.Equal(AssetStatus.InProgress, loader.loadHandles["Roles/Role0.prefab"].Status);
        // RoleAddress(0) and the literal on the line above are the same key, as the logged line
        // shows.
        Assert.Null(loader.InstantiateRoleAsset(BlockAALoader.RoleAddress(0), parent));
        Assert.Equal(1, Logged(game, "Roles/Role0.prefab is not loaded yet or failed to load."));

        UntilLoaded(game, loader);
        Assert.Equal(1, Logged(game, "Roles/Role0.prefab loaded successfully."));
        Assert.Equal(1, Logged(game, "Failed to load prefab: Roles/Role1.prefab"));

        // Both copies come from the one finished handle, and must still be separate objects.
        var first = loader.InstantiateRoleAsset("Roles/Role0.prefab", parent);
        var second = loader.InstantiateRoleAsset("Roles/Role0.prefab", parent);
        Assert.NotNull(first);
        Assert.NotNull(second);
        Assert.NotSame(first, second);
        Assert.Same(parent, first!.Parent);
        Assert.Equal(new System.Numerics.Vector2(12, 34), first.AnchoredPosition); // its own local placement
        Assert.Equal(2, first.ChildCount);

        // A load that failed and an address that was never requested give the same result: null
        // and the same log line.
        Assert.Null(loader.InstantiateRoleAsset(BlockAALoader.RoleAddress(1), parent));
        Assert.Null(loader.InstantiateRoleAsset(BlockAALoader.RoleAddress(2), parent));
        Assert.Equal(1, Logged(game, "Roles/Role1.prefab is not loaded yet or failed to load."));
        Assert.Equal(1, Logged(game, "Roles/Role2.prefab is not loaded yet or failed to load."));
    }

    [Fact]
    public void Loading_twice_warns_once_per_address_and_keeps_the_first_handles()
    {
        using var game = TestGame.Bare(contentRoot: root);
        var loader = BlockAALoader.Instance;
        game.Frame();
        // Taken while the loads may still be running, so the second call meets handles that are
        // not necessarily done.
        var handles = loader.loadHandles.Values.ToList();

        loader.InitializeRoleLoading();

        Assert.Equal(1, Logged(game, "Roles/Role0.prefab is already loading or has been loaded."));
        Assert.Equal(1, Logged(game, "Roles/Role1.prefab is already loading or has been loaded."));
        Assert.Equal(handles, loader.loadHandles.Values.ToList());
    }

    [Fact]
    public void Destroying_the_loader_releases_every_handle()
    {
        using var game = TestGame.Bare(contentRoot: root);
        var loader = BlockAALoader.Instance;
        UntilLoaded(game, loader);
        // Listed before the loader is destroyed, so the handles can be checked whatever becomes of
        // the dictionary.
        var handles = loader.loadHandles.Values.ToList();

        loader.Owner.Destroy();
        // Destruction takes effect with the next frame.
        game.Frame();

        Assert.All(handles, h => Assert.True(h.IsReleased));
        Assert.Equal(2, loader.loadHandles.Count); // released, not forgotten
    }

    [Fact]
    public void The_games_own_characters_load_and_a_copy_starts_in_its_idle()
    {
        // The asset files that ship with the game, copied beside the tests; the game registers their components.
        using var game = TestGame.Bare(contentRoot: Path.Combine(AppContext.BaseDirectory, "Assets"));
        var loader = BlockAALoader.Instance;
        UntilLoaded(game, loader);
        Assert.All(loader.loadHandles.Values, h => Assert.Equal(AssetStatus.Succeeded, h.Status));

        var copy = loader.InstantiateRoleAsset(BlockAALoader.RoleAddress(1), Canvas.Create(game.Host))!;
        var control = copy.GetComponent<AnimRoleCtrl>()!;
        // Init is what starts the idle, so the animation names are read only after it. With no
        // part revealed yet, all ten layers must be playing.
        control.Init();
        Assert.Equal(10, control.RoleAnimations.Count);
        Assert.Equal(10, control.Parts.Count);
        Assert.All(control.RoleAnimations, layer => Assert.Equal("dai_ji", layer.AnimationState.CurrentName));
    }
}
