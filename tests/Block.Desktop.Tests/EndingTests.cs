
/*
 * Runs the real program against virtual X displays and judges it from outside, by exit code,
 * stderr and the files it leaves. The base class gives each test its own data folder, a display
 * and a short self-ending start; EndingTests covers how a running game stops, StartingTests how
 * one starts under difficult conditions. Tests on a running game first wait for the first-frame
 * line, since acting earlier would hit a game still loading. A missing tool or mount skips a test
 * instead of failing it.
 */
namespace Glimtide.Desktop.Tests;

/// <summary>How the real program ends and starts again, in two classes that run side by side.</summary>
public abstract class EndingTestBase : IDisposable
{
    protected const string FirstFrame = "first frame drawn";

    protected readonly string dataDir = Path.Combine(Path.GetTempPath(), "glimtide-ending-" + Guid.NewGuid().ToString("N"));

    /// <summary>
    /// A test skipped before its game started has no data folder. The DirectoryNotFoundException
    /// this raises is an IOException, so it passes quietly.
    /// </summary>
    public void Dispose()
    {
        try { Directory.Delete(dataDir, recursive: true); }
        catch (IOException) { }
    }

    protected string Record => Path.Combine(dataDir, "BlockData.json");

    /// <summary>When the record was last written, or null while there is none.</summary>
    protected DateTime? LastWritten() => File.Exists(Record) ? File.GetLastWriteTimeUtc(Record) : null;

    /// <summary>
    /// Skipping works by throwing, so callers must be marked SkippableFact or SkippableTheory, or a
    /// missing Xvfb would count as a failure. The caller owns the display and disposes it.
    /// </summary>
    private protected static VirtualDisplay NewDisplay()
    {
        Skip.If(VirtualDisplay.ServerPath == null, "Xvfb is not installed: these tests need a virtual display");
        Skip.IfNot(OperatingSystem.IsLinux(), "signals and X servers are Linux here");
        return VirtualDisplay.Start();
    }

    /// <summary>A start that takes a screenshot and quits by itself, on <paramref name="display"/>.</summary>
    private protected ProgramRun.Result ShortRun(VirtualDisplay display) =>
        ProgramRun.Run(
            ["--data-dir", dataDir, "--screenshot", Path.Combine(Path.GetTempPath(), "glimtide-shots", $"ending-{Guid.NewGuid():N}.png"), "--screenshot-at", "1", .. DrawnContent.CacheSwitch],
            underXvfb: false, env: new Dictionary<string, string?> { ["DISPLAY"] = display.Name, ["WAYLAND_DISPLAY"] = null });
}

/// <summary>How the real program ends: signals and a lost display, each with the quit save.</summary>
[Trait("Category", "Window")]
public sealed class EndingTests : EndingTestBase
{
    [SkippableTheory]
    [InlineData(RunningGame.SigTerm)]
    [InlineData(RunningGame.SigHup)]
    [InlineData(RunningGame.SigQuit)]
    [InlineData(RunningGame.SigInt)]
    public void A_signal_to_end_closes_the_game_the_normal_way_with_the_quit_save(int signal)
    {
        using var display = NewDisplay();
        using var game = RunningGame.Start(display, ["--data-dir", dataDir, .. DrawnContent.CacheSwitch]);
        game.WaitForLine(FirstFrame);
        // A save moment may already have written the record on a slow machine: the quit save writes it again.
        var before = LastWritten();

        // The write time is read before the signal is sent; read afterwards, it could already be
        // that of the quit save and the comparison would prove nothing.
        game.Signal(signal);
        // Exit code 0 shows that the program handled the signal and returned by itself, rather
        // than being ended by the signal's default action.
        Assert.Equal(0, game.WaitForExit());
        Assert.True(File.Exists(Record), $"no record after signal {signal}:\n{game.Stderr}");
        // Without an earlier record, its mere existence proves the quit save. With one, the write
        // time has to have moved on.
        Assert.True(before == null || LastWritten() > before, $"the record was not written at the quit:\n{game.Stderr}");
        Assert.True(File.Exists(Path.Combine(dataDir, "window.json")), "the window's place was not remembered");
    }

    [SkippableFact]
    public void Losing_the_display_ends_the_game_with_the_quit_save()
    {
        using var display = NewDisplay();
        using var game = RunningGame.Start(display, ["--data-dir", dataDir, .. DrawnContent.CacheSwitch]);
        game.WaitForLine(FirstFrame);
        var before = LastWritten();

        display.Kill();
        // Losing the display gives exit code 1, unlike the 0 of a signal, but the record must be
        // saved just the same.
        Assert.Equal(1, game.WaitForExit());
        Assert.Contains("the connection to the display was lost: saving and quitting", game.Stderr);
        Assert.True(File.Exists(Record), "no record after the display went away:\n" + game.Stderr);
        Assert.True(before == null || LastWritten() > before, "the record was not written at the quit:\n" + game.Stderr);
    }
}

/// <summary>How the real program starts again: a second start, a full disk, a read-only folder.</summary>
[Trait("Category", "Window")]
public sealed class StartingTests : EndingTestBase
{
    [SkippableFact]
    public void A_second_start_on_the_same_data_folder_is_turned_away_and_a_killed_game_keeps_no_one_out()
    {
        using var display = NewDisplay();
        // The block ends the first game's lifetime before the third start, so that start meets
        // just what the killed game left on disk.
        using (var first = RunningGame.Start(display, ["--data-dir", dataDir, .. DrawnContent.CacheSwitch]))
        {
            first.WaitForLine(FirstFrame);

            // ShortRun returns once the second program has ended. Exit code 3 is the one for a
            // data folder already in use.
            var second = ShortRun(display);
            Assert.Equal(3, second.ExitCode);
            Assert.Contains("Glimtide Blocks is already running with this data folder", second.Stderr);
            // And the running game's window comes forward.
            first.WaitForLine("the window was raised: the game was started again");
            Assert.False(first.HasExited, "the first game stopped:\n" + first.Stderr);

            // Killed outright, it cannot clean up: the OS lets go of the lock for it, and its socket
            // file is left behind.
            first.Signal(RunningGame.SigKill);
            // The lock is freed when the process is really gone, so the third start must not begin
            // before this returns.
            first.WaitForExit();
        }
        // Makes sure the stale socket file is there. Without it, the third start would not show
        // that a leftover can be taken over.
        Assert.True(File.Exists(RaiseChannel.SocketPath(dataDir)));

        // This start has to get past the stale socket, run normally without complaining about it,
        // and remove the socket when it quits.
        var third = ShortRun(display);
        Assert.True(third.ExitCode == 0, $"exit {third.ExitCode}: {third.Stderr}");
        Assert.DoesNotContain("cannot bring this window forward", third.Stderr);
        Assert.False(File.Exists(RaiseChannel.SocketPath(dataDir)), "the socket outlived the game");
    }

    [SkippableFact]
    public void A_second_start_restores_and_activates_the_minimised_window_of_the_running_game()
    {
        Skip.If(ProgramRun.FindOnPath("openbox") == null || !XDoTool.IsInstalled || ProgramRun.FindOnPath("xprop") == null,
            "needs a window manager to minimise with (openbox), xdotool and xprop");
        using var display = NewDisplay();
        // A bare X server has no notion of minimising; the window manager does that and records it
        // in the window's WM_STATE property, which State reads.
        using var manager = System.Diagnostics.Process.Start(new System.Diagnostics.ProcessStartInfo("openbox", "--sm-disable")
        {
            UseShellExecute = false,
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            Environment = { ["DISPLAY"] = display.Name },
        })!;
        try
        {
            using var first = RunningGame.Start(display, ["--data-dir", dataDir, .. DrawnContent.CacheSwitch]);
            first.WaitForLine(FirstFrame);
            var window = XDoTool.FindWindow(display);
            string State() => ProgramRun.RunFile("xprop", ["-id", window, "WM_STATE"], new Dictionary<string, string?> { ["DISPLAY"] = display.Name }).Stdout;
            XDoTool.Run(display, "windowminimize", "--sync", window);
            // Guards the test itself: if the window had never been minimised, the later check for
            // "Normal" would pass without anything being restored.
            Assert.Contains("window state: Iconic", State());

            var second = ShortRun(display);
            Assert.Equal(3, second.ExitCode);
            Assert.Contains(Program.AlreadyRunning, second.Stderr);
            first.WaitForLine("the window was raised and restored: the game was started again");
            // The window manager maps and activates it a moment later (longer on a slow machine).
            string Active() => XDoTool.Run(display, "getactivewindow").Trim();
            // Both conditions are polled together because the window can be mapped before it
            // becomes active. The asserts that follow then show which half did not hold.
            Eventually.Holds(() => State().Contains("window state: Normal") && Active() == window, TimeSpan.FromSeconds(20));
            Assert.Contains("window state: Normal", State());
            Assert.Equal(window, Active());
        }
        finally
        {
            // Disposing a Process object does not stop the program behind it, so the window
            // manager is killed explicitly. The game was declared inside the try block and is
            // disposed before this runs.
            if (!manager.HasExited) manager.Kill();
            manager.WaitForExit();
        }
    }

    [SkippableFact]
    public void On_a_full_disk_the_game_starts_plays_and_quits_normally()
    {
        Skip.IfNot(ProgramRun.HaveXvfb, "xvfb-run is not installed");
        using var disk = SmallDisk.TryMount(out var why);
        // There are two reasons to skip: the disk could not be mounted, where "why" explains it,
        // or it was mounted but cannot be filled.
        Skip.If(disk == null || !disk.CanFill, disk == null ? why : "a full disk needs a file system of its own (root)");
        var data = Path.Combine(disk!.Path, "data");
        Directory.CreateDirectory(data);
        // The data folder is made first, since creating it could fail once the disk is full.
        disk.Fill();

        var shot = Path.Combine(Path.GetTempPath(), "glimtide-shots", $"full-disk-{Guid.NewGuid():N}.png");
        // The data folder is given alone, so config, cache and log land on the full disk too. The
        // screenshot goes to the temp folder instead, where it can still be written.
        var run = ProgramRun.Run(
            ["--data-dir", data, "--time-scale", "5", "--screenshot", shot, "--screenshot-at", "3"],
            underXvfb: true);
        Assert.True(run.ExitCode == 0, $"exit {run.ExitCode}: {run.Stderr}");
        // Shows that the disk really was full for the game and that a failed log write is reported
        // on stderr rather than ending the run.
        Assert.Contains("log file write failed", run.Stderr);
        Assert.True(File.Exists(shot));
    }

    [SkippableFact]
    public void A_read_only_data_folder_with_a_leftover_window_temp_still_starts_and_quits()
    {
        Skip.IfNot(ProgramRun.HaveXvfb, "xvfb-run is not installed");
        using var disk = SmallDisk.TryMount(out var why);
        Skip.If(disk == null, why);
        // A cut-off JSON fragment stands for a window save that was interrupted. It has to be
        // written before the disk turns read-only.
        File.WriteAllText(Path.Combine(disk.Path, WindowMemory.FileName + ".tmp"), "{\"X\":");
        disk.MakeReadOnly();

        var shot = Path.Combine(Path.GetTempPath(), "glimtide-shots", $"read-only-{Guid.NewGuid():N}.png");
        var run = ProgramRun.Run(
            ["--data-dir", disk.Path, "--time-scale", "5", "--screenshot", shot, "--screenshot-at", "2"],
            underXvfb: true);
        Assert.True(run.ExitCode == 0, $"exit {run.ExitCode}: {run.Stderr}");
        Assert.True(File.Exists(shot));
        // The game tries to remove the leftover and cannot; that must end as a message, with exit
        // code 0 and the screenshot still taken.
        Assert.Contains("window settings: could not remove leftover temporary file", run.Stderr);
    }
}
