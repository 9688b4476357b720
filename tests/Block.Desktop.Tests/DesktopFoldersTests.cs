/*
 * Checks where the game keeps its data, config, cache and state, and how files from older layouts
 * reach those places. The first tests are pure path rules: DesktopFolders.Xdg gets a lookup
 * function and a home path, and DesktopSettings.Folders lays given folders over the platform's
 * own. The later ones work on real files below a root unique to each test: Layout names the
 * folders, Write fills them, then MoveFromOldPlaces or Program.MakeFolders runs and the disk is
 * inspected.
 */
using Glimtide.Engine.Diagnostics;
using Glimtide.Engine.Storage;

namespace Glimtide.Desktop.Tests;

public sealed class DesktopFoldersTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance for each test case, so each gets its own root and cases cannot
    /// see each other's files.
    /// </summary>
    private readonly string root = Path.Combine(Path.GetTempPath(), "glimtide-folders-" + Guid.NewGuid().ToString("N"));

    /// <summary>
    /// Tests that only compute paths never create the root. Deleting it then throws
    /// DirectoryNotFoundException, which is an IOException and is swallowed here.
    /// </summary>
    public void Dispose()
    {
        try { Directory.Delete(root, recursive: true); }
        catch (IOException) { }
    }

    [Theory]
    [InlineData(null, null, null, null, "/home/p/.local/share/glimtide-blocks", "/home/p/.config/glimtide-blocks", "/home/p/.cache/glimtide-blocks", "/home/p/.local/state/glimtide-blocks")]
    [InlineData("/d", "/c", "/k", "/s", "/d/glimtide-blocks", "/c/glimtide-blocks", "/k/glimtide-blocks", "/s/glimtide-blocks")]
    // A relative XDG path is invalid and falls back to the home's folder; an empty one is unset.
    [InlineData("rel/data", "", "/k", "rel/state", "/home/p/.local/share/glimtide-blocks", "/home/p/.config/glimtide-blocks", "/k/glimtide-blocks", "/home/p/.local/state/glimtide-blocks")]
    public void The_xdg_folders_follow_the_variables_that_are_set_and_absolute(string? data, string? config, string? cache, string? state,
        string wantData, string wantConfig, string wantCache, string wantState)
    {
        var env = new Dictionary<string, string?> { ["XDG_DATA_HOME"] = data, ["XDG_CONFIG_HOME"] = config, ["XDG_CACHE_HOME"] = cache, ["XDG_STATE_HOME"] = state };
        // The variables arrive through a function, so the process environment, which other tests
        // share, stays untouched. A null value and a missing key look the same to Xdg.
        var got = DesktopFolders.Xdg(k => env.GetValueOrDefault(k), "/home/p");
        Assert.Equal(new DesktopFolders(wantData, wantConfig, wantCache, wantState), got);
        // The log and the window's place both go to the state folder.
        Assert.Equal((wantState, wantState), (got.Log, got.Window));
    }

    [Fact]
    public void Without_a_home_the_folders_are_refused_rather_than_made_where_the_game_was_started()
    {
        // An empty home with no variables leaves nothing absolute to build on. The message has to
        // name --data-dir, the switch that gets the player out of this.
        var e = Assert.Throws<UsageException>(() => DesktopFolders.Xdg(_ => null, ""));
        Assert.Contains("--data-dir", e.Message);
        // With every XDG folder given, no home is needed.
        var env = new Dictionary<string, string?> { ["XDG_DATA_HOME"] = "/d", ["XDG_CONFIG_HOME"] = "/c", ["XDG_CACHE_HOME"] = "/k", ["XDG_STATE_HOME"] = "/s" };
        Assert.Equal("/c/glimtide-blocks", DesktopFolders.Xdg(k => env.GetValueOrDefault(k), "").Config);
    }

    /// <summary>
    /// Four different paths, so a mix-up between two folders shows in the comparison. The cases
    /// below derive theirs using "with", which copies and leaves this shared value as it is.
    /// </summary>
    private static readonly DesktopFolders Platform = new("/p/data", "/p/config", "/p/cache", "/p/state");

    /// <summary>
    /// Each row is the arguments, the environment and the folders expected. A data folder given
    /// alone pulls config and cache along with it, while a cache or config folder given alone
    /// replaces just itself: --cache-dir /k keeps /p/config and /p/state.
    /// </summary>
    public static TheoryData<string[], Dictionary<string, string?>, DesktopFolders> FolderCases => new()
    {
        // Nothing given: the desktop's three folders.
        { [], new(), Platform },
        // A data folder alone holds everything, as before (portable installs, tests): the log too.
        { ["--data-dir", "/x"], new(), DesktopFolders.All("/x") },
        { [], new() { ["GLIMTIDE_DATA_DIR"] = "/x" }, DesktopFolders.All("/x") },
        { ["--data-dir", "/x", "--config-dir", "/c"], new(), new("/x", "/c", "/x") },
        { ["--cache-dir", "/k"], new(), Platform with { Cache = "/k" } },
        { [], new() { ["GLIMTIDE_CONFIG_DIR"] = "/e" }, Platform with { Config = "/e" } },
    };

    [Theory]
    [MemberData(nameof(FolderCases))]
    public void A_given_data_folder_holds_everything_unless_the_other_folders_are_given_too(string[] args, Dictionary<string, string?> env, DesktopFolders want)
    {
        var settings = DesktopSettings.Resolve(CommandLine.Parse(args), null, env);
        var got = settings.Folders(() => Platform);
        // Not given, the data folder is this machine's own default (its rule is the XDG table above).
        Assert.Equal(want with { Data = settings.DataDirectoryGiven ? want.Data : DesktopSettings.DefaultDataDirectory() }, got);
    }

    /// <summary>
    /// Names four separate folders without creating them. A test makes the ones it needs through
    /// Write, so MoveFromOldPlaces also meets targets that do not exist yet.
    /// </summary>
    private DesktopFolders Layout() => new(Path.Combine(root, "data"), Path.Combine(root, "config"), Path.Combine(root, "cache"), Path.Combine(root, "state"));

    private static void Write(string path, string text)
    {
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        File.WriteAllText(path, text);
    }

    [Fact]
    public void The_first_start_moves_the_old_config_files_and_content_and_leaves_the_record_in_the_data_folder()
    {
        // Everything starts in the data folder, the old single place. Preferences belong in
        // config, the window's place and both logs in state, and "content" in cache; the record
        // and the player's Photos must stay put.
        var f = Layout();
        Write(Path.Combine(f.Data, PreferencesStore.FileName), "{\"volume\":3}");
        Write(Path.Combine(f.Data, WindowMemory.FileName), "{\"Width\":600}");
        Write(Path.Combine(f.Data, "BlockData.json"), "{\"coin\":41}");
        Write(Path.Combine(f.Data, "content", "photos", "1.jpg"), "jpeg");
        Write(Path.Combine(f.Data, "Photos", "kept.png"), "png");
        Write(Path.Combine(f.Data, "glimtide.log"), "log");
        Write(Path.Combine(f.Data, "glimtide.log.1"), "older log");

        var log = new MemoryLog();
        f.MoveFromOldPlaces(log);

        Assert.Equal("{\"volume\":3}", File.ReadAllText(Path.Combine(f.Config, PreferencesStore.FileName)));
        Assert.Equal("{\"Width\":600}", File.ReadAllText(Path.Combine(f.State!, WindowMemory.FileName)));
        Assert.Equal("log", File.ReadAllText(Path.Combine(f.State!, "glimtide.log")));
        Assert.Equal("older log", File.ReadAllText(Path.Combine(f.State!, "glimtide.log.1")));
        // GetFiles looks at the top level alone, so the Photos subfolder does not count. One
        // remaining name proves that preferences, window place and both logs were moved rather
        // than copied.
        Assert.Equal(["BlockData.json"], Directory.GetFiles(f.Data).Select(Path.GetFileName));
        // Config is where the window's place goes when there is no state folder, so this makes
        // sure it did not stop there.
        Assert.False(File.Exists(Path.Combine(f.Config, WindowMemory.FileName)));
        Assert.Equal("jpeg", File.ReadAllText(Path.Combine(f.Cache, "content", "photos", "1.jpg")));
        Assert.False(File.Exists(Path.Combine(f.Data, PreferencesStore.FileName)));
        Assert.False(Directory.Exists(Path.Combine(f.Data, "content")));
        Assert.Equal("{\"coin\":41}", File.ReadAllText(Path.Combine(f.Data, "BlockData.json")));
        Assert.Equal("png", File.ReadAllText(Path.Combine(f.Data, "Photos", "kept.png")));

        // A second start finds nothing left to move and changes nothing.
        f.MoveFromOldPlaces(log);
        Assert.Equal("{\"volume\":3}", File.ReadAllText(Path.Combine(f.Config, PreferencesStore.FileName)));
    }

    [Fact]
    public void A_file_already_in_its_new_place_wins_and_the_old_one_is_kept_not_deleted()
    {
        // Both places hold a file with different text, so the asserts can tell which one survived
        // where. Neither may be overwritten or deleted, and the log must carry a warning about the
        // one left behind.
        var f = Layout();
        Write(Path.Combine(f.Data, PreferencesStore.FileName), "old");
        Write(Path.Combine(f.Config, PreferencesStore.FileName), "new");
        var log = new MemoryLog();
        f.MoveFromOldPlaces(log);
        Assert.Equal("new", File.ReadAllText(Path.Combine(f.Config, PreferencesStore.FileName)));
        Assert.Equal("old", File.ReadAllText(Path.Combine(f.Data, PreferencesStore.FileName)));
        Assert.Contains(log.Entries, e => e.Level == LogLevel.Warning && e.Message.Contains("leaving the old file alone"));
    }

    [Fact]
    public void The_window_place_the_last_version_kept_in_the_config_folder_moves_to_the_state_folder_before_an_older_one()
    {
        // The window's place has two possible old homes, and config is tried before data. "last"
        // takes the spot in state, after which "older" finds its target occupied and stays where
        // it is with a warning. Searching in the other order would bring back the older position.
        var f = Layout();
        Write(Path.Combine(f.Config, WindowMemory.FileName), "last");
        Write(Path.Combine(f.Data, WindowMemory.FileName), "older");
        var log = new MemoryLog();
        f.MoveFromOldPlaces(log);
        Assert.Equal("last", File.ReadAllText(Path.Combine(f.State!, WindowMemory.FileName)));
        Assert.False(File.Exists(Path.Combine(f.Config, WindowMemory.FileName)));
        Assert.Equal("older", File.ReadAllText(Path.Combine(f.Data, WindowMemory.FileName)));
        Assert.Contains(log.Entries, e => e.Level == LogLevel.Warning && e.Message.Contains("leaving the old file alone"));
    }

    [Fact]
    public void Without_a_state_folder_the_log_stays_in_the_data_folder_and_the_place_goes_to_the_config_folder()
    {
        // Windows and macOS have no state folder.
        var f = Layout() with { State = null };
        Write(Path.Combine(f.Data, WindowMemory.FileName), "place");
        Write(Path.Combine(f.Data, "glimtide.log"), "log");
        f.MoveFromOldPlaces(new MemoryLog());
        Assert.Equal("place", File.ReadAllText(Path.Combine(f.Config, WindowMemory.FileName)));
        Assert.Equal("log", File.ReadAllText(Path.Combine(f.Data, "glimtide.log")));
        // With State null, Log falls back to the data folder and Window to config. The log's old
        // and new paths are then the same, so it must survive a move onto itself.
        Assert.Equal((f.Data, f.Config), (f.Log, f.Window));
    }

    [Fact]
    public void With_one_folder_for_everything_nothing_moves()
    {
        // Old and new paths coincide for preferences, log and content here. A move that deleted
        // its source, or cleared its target first, would lose them.
        var dir = Path.Combine(root, "all");
        Write(Path.Combine(dir, PreferencesStore.FileName), "p");
        Write(Path.Combine(dir, "content", "x"), "c");
        Write(Path.Combine(dir, "glimtide.log"), "l");
        DesktopFolders.All(dir).MoveFromOldPlaces(new MemoryLog());
        Assert.Equal("l", File.ReadAllText(Path.Combine(dir, "glimtide.log")));
        Assert.Equal("p", File.ReadAllText(Path.Combine(dir, PreferencesStore.FileName)));
        Assert.Equal("c", File.ReadAllText(Path.Combine(dir, "content", "x")));
    }

    /// <summary>
    /// The first value selects the set-up and the second is the config path expected. Two paths are
    /// relative because this table is static and cannot know the root of a test instance; the test
    /// joins them to it.
    /// </summary>
    public static TheoryData<string, string> UnmadeConfigCases => new()
    {
        // Under /proc nothing can be made.
        { "proc", "/proc/nope/glimtide-blocks" },
        // A file where ~/.config should be.
        { "home", "home/.config/glimtide-blocks" },
        // XDG_CONFIG_HOME naming a file.
        { "xdg", "xdg-file/glimtide-blocks" },
    };

    [Theory]
    [MemberData(nameof(UnmadeConfigCases))]
    public void A_config_folder_that_cannot_be_made_is_named_while_the_cache_is_left_to_fail_softly(string setUp, string config)
    {
        // Both blocking files are written in each case, but they matter only where the config path
        // runs through them. In the "home" case XDG_CONFIG_HOME is unset, so config falls back to
        // home/.config, which is a file, and no folder can be made below it.
        Write(Path.Combine(root, "home", ".config"), "a file, not a folder");
        Write(Path.Combine(root, "xdg-file"), "a file, not a folder");
        // The cache cannot be made in any of the cases either, yet the problem reported must be
        // about config: a missing cache does not stop the start.
        var env = new Dictionary<string, string?> { ["XDG_DATA_HOME"] = Path.Combine(root, "data"), ["XDG_CACHE_HOME"] = "/proc/nope" };
        if (setUp == "xdg") env["XDG_CONFIG_HOME"] = Path.Combine(root, "xdg-file");
        var folders = DesktopFolders.Xdg(k => env.GetValueOrDefault(k), Path.Combine(root, "home"));
        if (setUp == "proc") folders = folders with { Config = config };

        var problem = Program.MakeFolders(folders);

        var want = Path.IsPathRooted(config) ? config : Path.Combine(root, config);
        // Confirms that the set-up really produced the intended path before the message is judged.
        Assert.Equal(want, folders.Config);
        Assert.NotNull(problem);
        Assert.StartsWith($"the config folder {want} cannot be made: ", problem);
        Assert.DoesNotContain('\n', problem);
        // The data folder exists although config failed, so one bad folder does not keep the data
        // folder from being made.
        Assert.True(Directory.Exists(folders.Data));
    }

    [Fact]
    public void The_data_folder_is_named_when_it_is_the_one_that_cannot_be_made()
    {
        Write(Path.Combine(root, "file"), "x");
        // Data and config are both impossible here and the message names data, so data is reported
        // first. The call below breaks just the cache and must return null, meaning no problem.
        var problem = Program.MakeFolders(new DesktopFolders(Path.Combine(root, "file", "data"), "/proc/nope", Path.Combine(root, "cache")));
        Assert.StartsWith($"the data folder {Path.Combine(root, "file", "data")} cannot be made: ", problem);
        Assert.Null(Program.MakeFolders(new DesktopFolders(Path.Combine(root, "d"), Path.Combine(root, "c"), "/proc/nope")));
    }
}
