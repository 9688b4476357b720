using System.Globalization;
using System.Text.RegularExpressions;

namespace Glimtide.Desktop.Tests;

/// <summary>
/// The window benchmark's two measures hold up: the bare replay draws the very picture the engine
/// drew (so no call of the drawing escapes the recording), and every press sent reaches a swapped
/// frame whichever way the window is read. Nothing here depends on how fast anything ran.
/// </summary>
[Trait("Category", "Window")]
public sealed partial class WindowBenchTests
{
    private static string BenchDll => Path.Combine(AppContext.BaseDirectory, "Glimtide.WindowBench.dll");

    private static ProgramRun.Result RunBench(VirtualDisplay display, params string[] args)
    {
        var dotnet = Environment.GetEnvironmentVariable("DOTNET_HOST_PATH") ?? "dotnet";
        var env = new Dictionary<string, string?> { ["DISPLAY"] = display.Name, ["WAYLAND_DISPLAY"] = null };
        return ProgramRun.RunFile(dotnet, [BenchDll, .. args], env, timeoutSeconds: 240);
    }

    [SkippableFact]
    public void The_bare_replay_of_a_recorded_frame_draws_the_same_picture()
    {
        Skip.If(VirtualDisplay.ServerPath == null, "Xvfb is needed");
        using var display = VirtualDisplay.Start();
        var run = RunBench(display, "scenes", "--scene", "level", "--frames", "40", "--rounds", "1");
        Assert.True(run.ExitCode == 0, run.Stdout + run.Stderr);

        // The second table's row: ... replay differs, then what the busiest frame held.
        var row = run.Stdout.Split('\n').Last(l => l.StartsWith("level", StringComparison.Ordinal));
        var match = ReplayRow().Match(row);
        Assert.True(match.Success, row);
        Assert.Equal("0.000", match.Groups["differs"].Value);
        Assert.True(int.Parse(match.Groups["quads"].Value) > 100, row);
        // Labels are recorded too, as glyph quads (or as runs of raylib's own text drawing).
        Assert.True(int.Parse(match.Groups["glyphs"].Value) + int.Parse(match.Groups["texts"].Value) > 0, row);
    }

    [SkippableFact]
    public void On_a_display_scaled_2x_the_replay_is_checked_at_the_windows_own_pixels()
    {
        Skip.If(VirtualDisplay.ServerPath == null || ProgramRun.FindOnPath("xprop") == null, "Xvfb and xprop are needed");
        using var display = VirtualDisplay.Start("2400x2400x24", keepSettings: true);
        HiDpiWindowTests.Run(display, "xprop", "-root", "-format", "RESOURCE_MANAGER", "8s", "-set", "RESOURCE_MANAGER", "Xft.dpi:\t192\n");
        var run = RunBench(display, "scenes", "--scene", "home", "--frames", "40", "--rounds", "1");
        Assert.True(run.ExitCode == 0, run.Stdout + run.Stderr);

        Assert.Contains("drawn at 1080x1920 display pixels", run.Stdout);
        var row = run.Stdout.Split('\n').Last(l => l.StartsWith("home", StringComparison.Ordinal));
        var match = ReplayRow().Match(row);
        Assert.True(match.Success, row);
        Assert.Equal("0.000", match.Groups["differs"].Value);
    }

    [SkippableFact]
    public void The_player_bench_measures_the_real_program_at_the_bottom_of_the_album_beside_the_floor()
    {
        Skip.If(VirtualDisplay.ServerPath == null, "Xvfb is needed");
        using var display = VirtualDisplay.Start();
        var run = RunBench(display, "player", "--screens", "album", "--rounds", "1", "--settle", "0.5", "--window", "2");
        Assert.True(run.ExitCode == 0, run.Stdout + run.Stderr);

        // screen, round, RSS floor, game, ratio, PSS floor, game, private game, CPU floor, game, ratio, RSS max.
        var row = run.Stdout.Split('\n').First(l => l.StartsWith("album ", StringComparison.Ordinal)).Split(' ', StringSplitOptions.RemoveEmptyEntries);
        double floorRss = double.Parse(row[2], CultureInfo.InvariantCulture), gameRss = double.Parse(row[3], CultureInfo.InvariantCulture);
        Assert.True(floorRss > 20 && gameRss > floorRss, string.Join(' ', row));
        // The program's own report came: the album's thumbnails are held, its textures uploaded.
        double Reported(string key) => double.Parse(run.Stdout.Split('\n').First(l => l.StartsWith(key + " ", StringComparison.Ordinal))
            .Split(' ', StringSplitOptions.RemoveEmptyEntries)[^1], CultureInfo.InvariantCulture);
        Assert.True(Reported("thumbnails") > 0, run.Stdout);
        Assert.True(Reported("texture_bytes") > 0, run.Stdout);
        Assert.Contains("Mesa/llvmpipe", run.Stdout);
    }

    [SkippableFact]
    public void Every_press_and_key_reaches_a_swapped_frame_with_the_window_read_either_way()
    {
        Skip.If(VirtualDisplay.ServerPath == null, "Xvfb is needed");
        using var display = VirtualDisplay.Start();
        var run = RunBench(display, "latency", "--presses", "4");
        Assert.True(run.ExitCode == 0, run.Stdout + run.Stderr);

        var rows = run.Stdout.Split('\n').Where(l => l.StartsWith("button ", StringComparison.Ordinal) || l.StartsWith("key ", StringComparison.Ordinal)).ToList();
        Assert.Equal(4, rows.Count);
        // Each row: press, how the window was read, presses timed, then the figures.
        Assert.All(rows, r => Assert.Matches(@"(after|before) the sleep\s+4\s", r));
        Assert.Contains("presses never seen: 0", run.Stdout);
    }

    [SkippableTheory]
    [InlineData("540x960")]
    [InlineData("1080x1920")]
    public void A_stretched_9_slice_drawn_from_its_atlas_page_matches_one_drawn_from_its_own_texture(string size)
    {
        Skip.If(VirtualDisplay.ServerPath == null, "Xvfb is needed");
        using var display = VirtualDisplay.Start("2400x2400x24");
        var run = RunBench(display, "slices", "--size", size);
        var line = run.Stdout.Split('\n').FirstOrDefault(l => l.Contains("9-slices", StringComparison.Ordinal)) ?? "";
        Assert.True(run.ExitCode == 0, run.Stdout + run.Stderr);
        Assert.Contains(" 0.000 % of pixels differ by more than 1", line);
        var step = Regex.Match(line, @"the largest step (\d+)");
        Assert.True(step.Success && int.Parse(step.Groups[1].Value) <= 1, line);
    }

    [GeneratedRegex(@"(?<differs>\d+\.\d+) %\s+(?<quads>\d+) quads \((?<glyphs>\d+) of them glyphs\), (?<texts>\d+) text runs")]
    private static partial Regex ReplayRow();
}
