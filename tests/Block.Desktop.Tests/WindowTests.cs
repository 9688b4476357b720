using SkiaSharp;

namespace Glimtide.Desktop.Tests;

/// <summary>
/// The real program in a real window under a virtual X server, judged by its screenshots. The tests
/// come in a few classes so that they run side by side, each with a data folder of its own.
/// </summary>
public abstract class WindowTestBase : IDisposable
{
    protected readonly string dataDir = Path.Combine(Path.GetTempPath(), "glimtide-window-" + Guid.NewGuid().ToString("N"));
    protected readonly string shots = Path.Combine(Path.GetTempPath(), "glimtide-shots");

    protected WindowTestBase() => Directory.CreateDirectory(shots);

    public void Dispose()
    {
        try { Directory.Delete(dataDir, recursive: true); }
        catch (IOException) { }
    }

    protected SKBitmap Shoot(string name, double at, double timeScale, bool drawnContent = true) => Shoot(name, at, timeScale, out _, drawnContent);

    /// <param name="drawnContent">Take the content drawn once for all tests; otherwise the game draws its own into the data folder.</param>
    private protected SKBitmap Shoot(string name, double at, double timeScale, out ProgramRun.Result run, bool drawnContent = true)
    {
        Skip.IfNot(ProgramRun.HaveXvfb, "xvfb-run is not installed: window tests need a virtual display");
        var path = Path.Combine(shots, name);
        File.Delete(path);
        run = ProgramRun.Run(
            ["--data-dir", dataDir, "--time-scale", timeScale.ToString(System.Globalization.CultureInfo.InvariantCulture),
             "--screenshot", path, "--screenshot-at", at.ToString(System.Globalization.CultureInfo.InvariantCulture),
             .. drawnContent ? DrawnContent.CacheSwitch : []],
            underXvfb: true);
        Assert.True(run.ExitCode == 0, $"exit {run.ExitCode}: {run.Stderr}");
        Assert.True(File.Exists(path), "no screenshot was written");
        Console.WriteLine($"screenshot: {path}");
        return SKBitmap.Decode(path);
    }
}

/// <summary>The loading bar and the home screen behind it, in a real window judged by its screenshots.</summary>
[Trait("Category", "Window")]
public sealed class LoadingWindowTests : WindowTestBase
{
    [SkippableFact]
    public void At_half_a_second_the_loading_bar_is_partly_filled_and_the_record_is_saved_on_quit()
    {
        // Within the logo's second the bar is still up, and it fills no faster than that second runs.
        using var shot = Shoot("loading-half.png", at: 0.5, timeScale: 1);
        Assert.Equal((540, 960), (shot.Width, shot.Height));

        // The bar sits across the lower part: its left end is filled gold, its right end is dark track.
        var left = ProgramRun.Average(shot, 0.15, 0.786, 0.17, 0.798);
        var right = ProgramRun.Average(shot, 0.78, 0.786, 0.84, 0.798);
        Assert.True(left.Red > 180 && left.Green > 130, $"filled end looks {left}");
        Assert.True(right.Red < 90 && right.Green < 90, $"empty end looks {right}");

        // The quit after the screenshot saves the record the normal way.
        Assert.True(File.Exists(Path.Combine(dataDir, "BlockData.json")));
    }

    [SkippableFact]
    public void After_the_loading_bar_the_menu_is_drawn()
    {
        using var shot = Shoot("menu.png", at: 21, timeScale: 10);
        // The play button: a broad mint-green face in the lower part of the screen.
        var play = ProgramRun.Average(shot, 0.68, 0.73, 0.74, 0.76); // right of the label
        Assert.True(play.Green > 160 && play.Green > play.Red + 60, $"play button looks {play}");
    }

    [SkippableFact]
    public void The_menu_shows_the_last_won_photo_from_the_programs_own_content_server()
    {
        // A record that has won a level: the menu asks the embedded server for photo 3.
        Directory.CreateDirectory(dataDir);
        File.WriteAllText(Path.Combine(dataDir, "BlockData.json"), """
            {"LevelId":1,"MaxLevelId":2,"LastIconId":3,"LastPhotoType":0,
             "GameInfo":{"BlockAd":0,"BlockTimer":0,"BlockPercent":0},
             "RoleDatas":[],"AdRoleDatas":[],"SpecialDatas":[],"RoleInfoDatas":[]}
            """);
        using var shot = Shoot("menu-photo.png", at: 30, timeScale: 10, drawnContent: false);

        // The photo's sky fills the top of the frame; the placeholder there is a pale pink.
        var sky = ProgramRun.Average(shot, 0.33, 0.42, 0.66, 0.46);
        Assert.True(sky.Blue > sky.Red + 20, $"the photo frame shows {sky}, not a photo");
        Assert.True(File.Exists(Path.Combine(dataDir, "content", "photos", "3.jpg")));
    }

    [SkippableFact]
    public void The_log_opens_with_the_machine_and_the_terminal_gets_no_native_chatter()
    {
        using var _ = Shoot("log-lines.png", at: 0.5, timeScale: 1, out var run);
        // raylib talks through our log, not stdout; ALSA's lines about a missing card stay out.
        Assert.DoesNotContain("INFO:", run.Stdout);
        Assert.DoesNotContain("WARNING:", run.Stdout);
        Assert.DoesNotContain("ALSA lib", run.Stderr);
        var log = File.ReadAllLines(Path.Combine(dataDir, "glimtide.log"));
        Assert.Matches(@"\[info\] Glimtide Blocks 1\.0\.0 on .+ \((X64|Arm64)\), \.NET 10\.", log[0]);
        Assert.Contains(log, l => l.Contains("[info] renderer: ", StringComparison.Ordinal) && !l.Contains("renderer: unknown", StringComparison.Ordinal));
        // Without a sound card one line of ours says so, and raylib's own audio lines are not repeated.
        Assert.DoesNotContain(log, l => l.Contains("AUDIO:", StringComparison.Ordinal));
        Assert.True(log.Count(l => l.Contains("no sound device", StringComparison.Ordinal)) <= 1, string.Join("\n", log));
    }
}

/// <summary>Where the window opens and where its files go, in a real window.</summary>
[Trait("Category", "Window")]
public sealed class WindowPlaceTests : WindowTestBase
{
    [SkippableTheory]
    [InlineData(600, 800, 600, 800)]
    [InlineData(1300, 900, 540, 960)]     // wider than the 1280 x 1024 screen
    [InlineData(16000, 9000, 540, 960)]
    public void A_remembered_window_size_is_used_only_if_it_fits_the_monitor(int width, int height, int openedWidth, int openedHeight)
    {
        Directory.CreateDirectory(dataDir);
        File.WriteAllText(Path.Combine(dataDir, "window.json"), $$"""{ "X": 10, "Y": 10, "Width": {{width}}, "Height": {{height}}, "Fullscreen": false }""");

        using var shot = Shoot($"remembered-{width}x{height}.png", at: 0.2, timeScale: 1);

        Assert.Equal((openedWidth, openedHeight), (shot.Width, shot.Height));
    }

    [SkippableTheory]
    [InlineData("--window-size", "16384x16384", 921, 921)]
    [InlineData("--window-size", "200x16384", 200, 921)]
    [InlineData("GLIMTIDE_WINDOW_SIZE", "16384x16384", 921, 921)]
    public void An_asked_size_larger_than_the_screen_opens_on_it_and_playable(string where, string size, int width, int height)
    {
        Skip.IfNot(ProgramRun.HaveXvfb, "xvfb-run is not installed: window tests need a virtual display");
        var path = Path.Combine(shots, $"asked-{Guid.NewGuid():N}.png");
        string[] sizeSwitch = where.StartsWith("--", StringComparison.Ordinal) ? [where, size] : [];
        var env = new Dictionary<string, string?> { ["GLIMTIDE_WINDOW_SIZE"] = sizeSwitch.Length == 0 ? size : null };
        var run = ProgramRun.Run(["--data-dir", dataDir, "--screenshot", path, "--screenshot-at", "0.2", .. sizeSwitch, .. DrawnContent.CacheSwitch],
            underXvfb: true, env: env);
        Assert.True(run.ExitCode == 0, $"exit {run.ExitCode}: {run.Stderr}");

        using var shot = SKBitmap.Decode(path);
        Assert.Equal((width, height), (shot.Width, shot.Height));
        // The whole window on the 1280 x 1024 screen, not shrunk about a centre far off it.
        var opened = File.ReadLines(Path.Combine(dataDir, "glimtide.log")).Single(l => l.Contains(" open, ", StringComparison.Ordinal));
        var at = System.Text.RegularExpressions.Regex.Match(opened, @", at (-?\d+),(-?\d+)$");
        Assert.True(at.Success, opened);
        Assert.InRange(int.Parse(at.Groups[1].Value), 0, 1280 - width);
        Assert.InRange(int.Parse(at.Groups[2].Value), 0, 1024 - height);
    }

    [SkippableFact]
    public void An_update_moves_the_old_preferences_window_place_and_log_to_their_folders_and_uses_them()
    {
        Skip.IfNot(ProgramRun.HaveXvfb, "xvfb-run is not installed: window tests need a virtual display");
        // Where an earlier version kept everything: the data folder under a fresh home.
        var home = Path.Combine(dataDir, "home");
        var old = Path.Combine(home, ".local", "share", "glimtide-blocks");
        Directory.CreateDirectory(old);
        File.WriteAllText(Path.Combine(old, WindowMemory.FileName), "{\"X\":0,\"Y\":0,\"Width\":600,\"Height\":900,\"Fullscreen\":false}");
        File.WriteAllText(Path.Combine(old, "preferences.json"), "{\"SoundMuteKey\":1}");
        File.WriteAllText(Path.Combine(old, "glimtide.log"), "a line from an earlier run\n");
        var path = Path.Combine(shots, "moved-" + Guid.NewGuid().ToString("N") + ".png");
        var env = new Dictionary<string, string?> { ["HOME"] = home, ["XDG_DATA_HOME"] = null, ["XDG_CONFIG_HOME"] = null, ["XDG_CACHE_HOME"] = null, ["XDG_STATE_HOME"] = null, ["GLIMTIDE_DATA_DIR"] = null };
        var run = ProgramRun.Run(["--screenshot", path, "--screenshot-at", "0.5"], underXvfb: true, env: env);
        Assert.True(run.ExitCode == 0, $"exit {run.ExitCode}: {run.Stderr}");

        var config = Path.Combine(home, ".config", "glimtide-blocks");
        // The player's muted sound came along (a fresh store would say 0).
        Assert.Matches("\"SoundMuteKey\":\\s*1", File.ReadAllText(Path.Combine(config, "preferences.json")));
        Assert.False(File.Exists(Path.Combine(old, WindowMemory.FileName)));
        // The remembered size was read from its new place.
        using var shot = SKBitmap.Decode(path);
        Assert.Equal((600, 900), (shot.Width, shot.Height));
        Assert.True(File.Exists(Path.Combine(old, "BlockData.json")));
        // The log goes on in the state folder, after the earlier run's lines.
        var state = Path.Combine(home, ".local", "state", "glimtide-blocks");
        Assert.False(File.Exists(Path.Combine(old, "glimtide.log")));
        var log = File.ReadAllText(Path.Combine(state, "glimtide.log"));
        Assert.StartsWith("a line from an earlier run\n", log);
        Assert.Contains("window 600x900 open", log);
        Assert.True(File.Exists(Path.Combine(state, WindowMemory.FileName)));
        Assert.False(File.Exists(Path.Combine(config, WindowMemory.FileName)));
    }

    [SkippableFact]
    public void A_config_folder_that_cannot_be_made_is_one_line_and_exit_code_2()
    {
        Skip.IfNot(ProgramRun.HaveXvfb, "xvfb-run is not installed: window tests need a virtual display");
        var run = ProgramRun.Run(["--data-dir", dataDir, "--config-dir", "/proc/nope"], underXvfb: true);
        Assert.True(run.ExitCode == 2, $"exit {run.ExitCode}: {run.Stderr}");
        Assert.StartsWith("GlimtideBlocks: the config folder /proc/nope cannot be made: ", run.Stderr.Trim());
        Assert.DoesNotContain("Unhandled", run.Stderr);
    }

    [SkippableFact]
    public void A_screenshot_that_cannot_be_written_is_reported_and_the_program_still_quits_the_normal_way()
    {
        Skip.IfNot(ProgramRun.HaveXvfb, "xvfb-run is not installed: window tests need a virtual display");
        Directory.CreateDirectory(dataDir);
        var blocker = Path.Combine(dataDir, "not-a-folder");
        File.WriteAllText(blocker, "a file where the screenshot's folder should be");

        var run = ProgramRun.Run(["--data-dir", dataDir, "--screenshot", Path.Combine(blocker, "shot.png"), "--screenshot-at", "0.2", .. DrawnContent.CacheSwitch], underXvfb: true);

        Assert.Equal(1, run.ExitCode);
        Assert.Contains("a screenshot could not be written", run.Stderr);
        Assert.DoesNotContain("the game stopped", run.Stderr);
        Assert.Contains("screenshot of 540x960 could not be written", File.ReadAllText(Path.Combine(dataDir, "glimtide.log")));
        Assert.True(File.Exists(Path.Combine(dataDir, "BlockData.json"))); // the quit save ran
    }
}

/// <summary>A level won in the real window, and what the program says without a display or with bad switches.</summary>
[Trait("Category", "Window")]
public sealed class WindowTests : WindowTestBase
{
    [SkippableFact]
    public void A_win_is_kept_when_the_program_is_killed_right_after_the_result_screen_shows()
    {
        Skip.IfNot(VirtualDisplay.ServerPath != null && XDoTool.IsInstalled, "Xvfb and xdotool are needed to play a level in the window");
        using var display = VirtualDisplay.Start();
        using (var game = RunningGame.Start(display, ["--data-dir", dataDir, "--time-scale", "10", .. DrawnContent.CacheSwitch]))
        {
            var mouse = XDoTool.WaitForWindow(display, "Glimtide Blocks", TimeSpan.FromSeconds(60));
            game.WaitForLine("scene Menu");

            // Window pixels of the 540 x 960 window: half the layout's units, from the top left.
            // A click that comes while the screen is still arriving is clicked again.
            game.ClickUntil(() => mouse.Click(270, 730), "shown LevelSelectUI");  // Play
            game.ClickUntil(() => mouse.Click(152, 487), "scene Game");           // the first photo offer
            game.Expect("tray dealt");
            // Level 0: two rows of targets, each four cells short; two squares fill them.
            mouse.Drag((75, 800), (375, 440));
            game.Expect("placed 7 at");
            mouse.Drag((205, 800), (480, 440));
            game.Expect("[info] win", seconds: 10);
            game.Expect("shown WinUI");                                         // a second later
            game.ClickUntil(() => mouse.Click(270, 737), "shown ResultUI");     // its continue button
            game.Signal(RunningGame.SigKill);            // no quit, no save of its own
            game.WaitForExit();
        }

        var path = Path.Combine(dataDir, "BlockData.json");
        Assert.True(File.Exists(path), "nothing was saved before the kill");
        using var record = System.Text.Json.JsonDocument.Parse(File.ReadAllText(path));
        var root = record.RootElement;
        Assert.Equal(1, root.GetProperty("LevelId").GetInt32());
        Assert.Equal(4, root.GetProperty("CoinCount").GetInt32()); // a coin for the win, three on the result
        Assert.Single(root.GetProperty("RoleDatas").EnumerateArray(), r => r.GetProperty("Unlocked").GetBoolean());
    }

    [Theory]
    [InlineData(null, "no display: set DISPLAY or run under xvfb-run")]
    // The window library is built for X11: a Wayland-only session must not reach it (it crashes there).
    [InlineData("wayland-0", "this build needs an X11 display (XWayland); DISPLAY is not set")]
    public void Without_an_x11_display_the_program_says_so_and_exits_with_code_2(string? wayland, string message)
    {
        var run = ProgramRun.Run(["--data-dir", dataDir], underXvfb: false,
            env: new Dictionary<string, string?> { ["DISPLAY"] = null, ["WAYLAND_DISPLAY"] = wayland });
        Assert.Equal(2, run.ExitCode);
        Assert.Equal(message, run.Stderr.Trim());
    }

    [Fact]
    public void A_display_with_no_server_behind_it_is_named_and_the_program_exits_with_code_2()
    {
        // A number no X server here holds: neither its socket nor its lock file exists.
        int n = Enumerable.Range(700, 200).First(i => !File.Exists($"/tmp/.X11-unix/X{i}") && !File.Exists($"/tmp/.X{i}-lock"));
        var run = ProgramRun.Run(["--data-dir", dataDir], underXvfb: false,
            env: new Dictionary<string, string?> { ["DISPLAY"] = $":{n}", ["WAYLAND_DISPLAY"] = null });
        Assert.Equal(2, run.ExitCode);
        Assert.Equal($"cannot open display :{n}: is an X server running?", run.Stderr.Trim());
    }

    [Fact]
    public void Help_lists_the_players_switches_before_the_developers()
    {
        var run = ProgramRun.Run(["--help"], underXvfb: false);
        Assert.Equal(0, run.ExitCode);
        int developer = run.Stdout.IndexOf("Developer options:", StringComparison.Ordinal);
        Assert.True(developer > 0, run.Stdout);
        foreach (var player in new[] { "--data-dir", "--config-dir", "--cache-dir", "--window-size", "--content-base", "--version" })
            Assert.InRange(run.Stdout.IndexOf(player, StringComparison.Ordinal), 1, developer);
        foreach (var dev in new[] { "--time-scale", "--screenshot", "--bench-frames", "--bench-start", "--bench-screen", "--ads", "--debug-keys", "--app-version" })
            Assert.True(run.Stdout.IndexOf(dev, StringComparison.Ordinal) > developer, dev);
    }

    [Fact]
    public void A_bad_switch_prints_the_usage_and_exits_with_code_2()
    {
        var run = ProgramRun.Run(["--no-such-switch"], underXvfb: false);
        Assert.Equal(2, run.ExitCode);
        Assert.Contains("unknown option '--no-such-switch'", run.Stderr);
        Assert.Contains("Usage:", run.Stderr);
    }
}
