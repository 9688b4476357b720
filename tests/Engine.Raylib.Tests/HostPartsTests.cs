using System.Buffers.Binary;
using System.Numerics;

namespace Glimtide.Engine.Raylib.Tests;

public class HostPartsTests
{
    [Fact]
    public void Frame_timings_keep_the_last_frames_and_give_percentiles()
    {
        var t = new FrameTimings(5);
        for (int i = 1; i <= 10; i++) t.Add(new FrameTiming(i, i * 10, Drawn: i % 2 == 0));
        Assert.Equal(5, t.Count);
        Assert.Equal(6, t[0].UpdateMs);                       // the oldest kept
        Assert.Equal(8, t.Percentile(x => x.UpdateMs, 50));   // 6 7 8 9 10
        Assert.Equal(10, t.Percentile(x => x.UpdateMs, 99));
        Assert.Equal(6, t.Percentile(x => x.UpdateMs, 0));
        Assert.Equal(80, t.Percentile(x => x.DrawMs, 50, drawnOnly: true)); // 60 80 100
        t.Capacity = 3;
        Assert.Equal(0, t.Count);
        Assert.Equal(0, t.Percentile(x => x.UpdateMs, 50));
    }

    private static readonly (int, int, int, int)[] TwoMonitors = [(0, 0, 1920, 1080), (1920, 0, 1280, 1024)];

    [Theory]
    [InlineData(100, 100, true)]
    [InlineData(2000, 500, true)]     // on the second monitor
    [InlineData(1900, 500, false)]    // too little of the corner left on the first to grab it
    [InlineData(-300, 100, false)]
    [InlineData(3000, 1000, false)]   // below the shorter second monitor
    public void A_remembered_position_counts_only_on_a_monitor(int x, int y, bool expected)
    {
        Assert.Equal(expected, WindowPlacement.LiesOnAMonitor(x, y, 540, 960, TwoMonitors));
    }

    [Theory]
    [InlineData(540, 960, true)]
    [InlineData(1920, 1080, true)]    // exactly the first monitor
    [InlineData(1280, 1024, true)]    // only the second is tall enough
    [InlineData(1921, 600, false)]
    [InlineData(1300, 1081, false)]   // wider than the second, taller than the first
    [InlineData(16384, 16384, false)]
    public void A_remembered_size_counts_only_if_it_fits_a_monitor(int width, int height, bool expected)
    {
        Assert.Equal(expected, WindowPlacement.FitsAMonitor(width, height, TwoMonitors));
        Assert.False(WindowPlacement.FitsAMonitor(width, height, []));
    }

    [Theory]
    [InlineData(1f, 1f)]
    [InlineData(2f, 2f)]
    [InlineData(1.25f, 1.25f)]
    [InlineData(0.5f, 1f)]           // a display that says it is smaller than normal still gets its size
    [InlineData(0f, 1f)]
    [InlineData(float.NaN, 1f)]      // a broken setting
    [InlineData(float.PositiveInfinity, 1f)]
    [InlineData(12f, 4f)]            // a typo in the desktop's dpi must not make a window that fits nowhere
    public void The_display_scale_the_window_is_sized_by_stays_sane(float reported, float used) =>
        Assert.Equal(used, WindowPlacement.SaneScale(reported));

    [Theory]
    [InlineData(1080, 1920, 3840, 2160, 1080, 1920)] // 2x on a 4K screen: fits as asked
    [InlineData(1080, 1920, 2560, 1600, 810, 1440)]  // 2x on a scaled laptop screen: shrunk to nine tenths of its height
    [InlineData(1080, 1920, 1080, 1920, 1080, 1920)] // exactly the monitor: as asked
    [InlineData(2000, 500, 1920, 1080, 1728, 432)]   // too wide: the width decides
    [InlineData(1080, 1920, 0, 0, 1080, 1920)]       // no size reported
    public void A_window_too_big_for_its_monitor_keeps_its_shape_and_fits(int w, int h, int mw, int mh, int fitW, int fitH) =>
        Assert.Equal((fitW, fitH), WindowPlacement.FitOn(w, h, mw, mh));

    [Theory]
    [InlineData(16384, 16384, 1280, 1024, 921, 921)]
    [InlineData(200, 16384, 1280, 1024, 200, 921)]   // not the 11-pixel sliver its shape would give
    [InlineData(16384, 200, 1280, 1024, 1152, 200)]
    [InlineData(300, 5000, 150, 400, 135, 359)]      // a monitor smaller than the floor: nine tenths of it
    [InlineData(540, 960, 1280, 1024, 540, 960)]
    public void A_thin_window_too_big_for_its_monitor_keeps_a_playable_width(int w, int h, int mw, int mh, int fitW, int fitH) =>
        Assert.Equal((fitW, fitH), WindowPlacement.FitOn(w, h, mw, mh, minSide: 200));

    [Theory]
    [InlineData(7731, 7731, 921, 921, 0, 359, 103)]      // shrunk about a far-off centre: back on the monitor
    [InlineData(-50, -20, 540, 960, 0, 0, 0)]
    [InlineData(100, 30, 540, 960, 0, 100, 30)]          // already on it: left alone
    [InlineData(3000, 900, 540, 960, 1920, 2660, 64)]    // the monitor right of the first
    [InlineData(100, 100, 2000, 500, 0, 0, 100)]         // wider than its monitor: the left edge shows
    public void A_window_is_kept_on_its_monitor(int x, int y, int w, int h, int monitorX, int wantX, int wantY)
    {
        Assert.Equal((wantX, wantY), WindowPlacement.KeepOn(x, y, w, h, (monitorX, 0, 1280, 1024)));
        Assert.Equal((x, y), WindowPlacement.KeepOn(x, y, w, h, (0, 0, 0, 0)));
    }

    [Theory]
    [InlineData(400, 200, 1920, 1080, 0, 0)]          // a smaller window was moved; the full-screen size is asked
    [InlineData(100, 30, 540, 960, 100, 30)]          // fits where it was: left alone
    [InlineData(1800, 500, 540, 960, 1380, 120)]      // its corner is on the first monitor: pulled back onto it
    [InlineData(2500, 200, 1280, 1024, 1920, 0)]      // on the second, not dragged across to the first
    [InlineData(3000, 100, 1920, 1080, 1920, 0)]      // larger than the second: its top-left corner shows
    public void A_remembered_place_shows_the_whole_window_on_its_monitor(int x, int y, int w, int h, int wantX, int wantY)
    {
        Assert.Equal((wantX, wantY), WindowPlacement.RememberedPlace(x, y, w, h, TwoMonitors));
    }

    [Theory]
    [InlineData(-300, 100)]
    [InlineData(3000, 1000)]
    public void A_remembered_place_on_no_monitor_is_not_used(int x, int y)
    {
        Assert.Null(WindowPlacement.RememberedPlace(x, y, 540, 960, TwoMonitors));
        Assert.Null(WindowPlacement.RememberedPlace(100, 100, 540, 960, []));
    }

    [Fact]
    public void Transparent_texels_take_their_neighbours_colour_and_stay_transparent()
    {
        // red opaque | clear | clear | clear | clear
        var rgba = new byte[5 * 4];
        rgba[0] = 255; rgba[3] = 255;
        var bled = Glimtide.Engine.Graphics.UploadPixels.BleedIntoTransparent(rgba, 5, 1, rings: 3)!;
        Assert.Equal([255, 0, 0, 0], bled[4..8]);
        Assert.Equal([255, 0, 0, 0], bled[12..16]);       // third ring
        Assert.Equal([0, 0, 0, 0], bled[16..20]);         // beyond the rings
        Assert.Equal(0, rgba[4]);                         // the engine's pixels are untouched
        Assert.Null(Glimtide.Engine.Graphics.UploadPixels.BleedIntoTransparent([1, 2, 3, 4], 1, 1)); // nothing transparent: no copy
    }

    [Fact]
    public void Clips_become_16_bit_mono_wav_files()
    {
        var wav = WavFile.Encode([0f, 1f, -1f, 2f], 22050);
        Assert.Equal("RIFF", System.Text.Encoding.ASCII.GetString(wav, 0, 4));
        Assert.Equal(wav.Length - 8, BinaryPrimitives.ReadInt32LittleEndian(wav.AsSpan(4)));
        Assert.Equal(1, BinaryPrimitives.ReadInt16LittleEndian(wav.AsSpan(22)));      // channels
        Assert.Equal(22050, BinaryPrimitives.ReadInt32LittleEndian(wav.AsSpan(24)));
        Assert.Equal(16, BinaryPrimitives.ReadInt16LittleEndian(wav.AsSpan(34)));     // bits
        Assert.Equal(8, BinaryPrimitives.ReadInt32LittleEndian(wav.AsSpan(40)));      // data bytes
        short[] samples = [.. Enumerable.Range(0, 4).Select(i => BinaryPrimitives.ReadInt16LittleEndian(wav.AsSpan(44 + i * 2)))];
        Assert.Equal(new short[] { 0, 32767, -32767, 32767 }, samples);            // out of range clamps
    }

    [Fact]
    public void The_view_shake_dies_away_within_its_time()
    {
        var shake = new ViewShake();
        Assert.Equal(Vector2.Zero, shake.OffsetAt(5));
        shake.Start(10);
        Assert.True(shake.IsActive(10.1));
        float early = MaxOffset(shake, 10.0, 10.05), late = MaxOffset(shake, 10.15, 10.2);
        Assert.InRange(early, 1f, ViewShake.Amplitude);
        Assert.True(late < early);
        Assert.Equal(Vector2.Zero, shake.OffsetAt(10.001 + ViewShake.Duration));
        Assert.False(shake.IsActive(10.001 + ViewShake.Duration));
    }

    private static float MaxOffset(ViewShake s, double from, double to)
    {
        float max = 0;
        for (double t = from; t < to; t += 0.001) max = MathF.Max(max, s.OffsetAt(t).Length());
        return max;
    }

    [Theory]
    [InlineData("https://example.test/privacy", true)]
    [InlineData("http://127.0.0.1:5000/x", true)]
    [InlineData("file:///etc/passwd", false)]
    [InlineData("javascript:alert(1)", false)]
    [InlineData("not a url", false)]
    public void Only_web_addresses_reach_the_browser(string url, bool allowed)
    {
        Assert.Equal(allowed, RaylibPlatform.IsWebAddress(url));
    }

    [Fact]
    public void The_browser_gets_the_address_as_one_argument_without_a_shell()
    {
        var start = RaylibPlatform.BrowserCommand("https://example.test/a b;rm -rf ~");
        if (OperatingSystem.IsWindows()) return;
        Assert.False(start.UseShellExecute);
        Assert.Equal(["https://example.test/a b;rm -rf ~"], start.ArgumentList);
    }

    [Fact]
    public void The_file_manager_gets_the_folder_as_one_argument_without_a_shell()
    {
        const string folder = "/home/ann/my photos;rm -rf ~/$(x)";
        var start = RaylibPlatform.FolderCommand(folder);
        Assert.False(start.UseShellExecute);
        Assert.Equal([folder], start.ArgumentList);
        Assert.Equal(OperatingSystem.IsWindows() ? "explorer.exe" : OperatingSystem.IsMacOS() ? "open" : "xdg-open", start.FileName);
    }

    [Theory]
    // Uploads asked for in one frame (bytes each) and what the budget of 100 lets through.
    [InlineData("60 30 20", "yes yes no")]
    [InlineData("150 10", "yes no")]          // the first of a frame always goes, however large
    [InlineData("100 0", "yes yes")]
    [InlineData("40 70 60", "yes no yes")]   // a smaller one after a refusal still fits
    public void A_frame_uploads_what_its_budget_allows_and_says_that_more_is_waiting(string asks, string answers)
    {
        var budget = new UploadBudget(100);
        var got = asks.Split(' ').Select(a => budget.TryTake(long.Parse(a, System.Globalization.CultureInfo.InvariantCulture)) ? "yes" : "no");
        Assert.Equal(answers, string.Join(' ', got));
        Assert.Equal(answers.Contains("no", StringComparison.Ordinal), budget.Deferred);

        budget.NewFrame();
        Assert.False(budget.Deferred);
        Assert.True(budget.TryTake(100));
    }

    [Theory]
    // Each poll: the presses queued since the last one, and the keys down at the poll.
    [InlineData("R R|", "R+ R- R+ R-")]            // two quick taps inside one slow frame
    [InlineData("R|R ; |R ; |", "R+ R-")]          // held over a poll, released later
    [InlineData("R|R ; R|R", "R+ R- R+")]          // released and pressed again between polls
    [InlineData("R L|L", "R+ L+ R-")]
    public void Every_tap_gives_a_press_and_a_release(string polls, string expected)
    {
        var edges = new KeyEdges();
        var seen = new List<string>();
        foreach (var poll in polls.Split(';'))
        {
            var parts = poll.Split('|');
            var queue = new Queue<int>(parts[0].Split(' ', StringSplitOptions.RemoveEmptyEntries).Select(Code));
            var down = parts[1].Split(' ', StringSplitOptions.RemoveEmptyEntries).Select(Code).ToHashSet();
            edges.Poll(() => queue.Count > 0 ? queue.Dequeue() : 0, k => down.Contains((int)k),
                (k, isDown) => seen.Add((k == Raylib_cs.KeyboardKey.Right ? "R" : "L") + (isDown ? "+" : "-")));
        }
        Assert.Equal(expected, string.Join(' ', seen));

        static int Code(string name) => (int)(name == "R" ? Raylib_cs.KeyboardKey.Right : Raylib_cs.KeyboardKey.Left);
    }

    [Theory]
    // Edges in order: + down, - up. What reaches the game, and how often fullscreen switches.
    [InlineData("F11+ F11-", "", 1)]
    [InlineData("LAlt+ Enter+ Enter- LAlt-", "LAlt+ LAlt-", 1)]       // a quick Alt+Enter, all in one poll
    [InlineData("Enter+ Enter-", "Enter+ Enter-", 0)]                 // Enter alone is the game's
    [InlineData("LAlt+ LAlt- Enter+ Enter-", "LAlt+ LAlt- Enter+ Enter-", 0)]
    [InlineData("LAlt+ Enter+ LAlt- Enter-", "LAlt+ LAlt-", 1)]       // Alt let go first: Enter's release is still the window's
    [InlineData("F11+ F11- F11+ F11-", "", 2)]
    public void The_window_shortcuts_are_picked_out_of_the_key_edges(string edges, string toGame, int toggles)
    {
        var shortcuts = new WindowShortcuts();
        var passed = new List<string>();
        int switched = 0;
        foreach (var edge in edges.Split(' '))
        {
            var name = edge[..^1];
            var key = name switch { "F11" => Raylib_cs.KeyboardKey.F11, "LAlt" => Raylib_cs.KeyboardKey.LeftAlt, _ => Raylib_cs.KeyboardKey.Enter };
            if (!shortcuts.Take(key, edge[^1] == '+')) passed.Add(edge);
            if (shortcuts.TakeToggle()) switched++;
        }
        Assert.Equal(toGame, string.Join(' ', passed));
        Assert.Equal(toggles, switched);
    }
}
