/*
 * Checks how start-up options become settings, in two stages. CommandLine.Parse turns the argument
 * array into typed values or throws UsageException, and DesktopSettings.Resolve then lays those
 * values over the environment and an optional JSON file. The last test covers Program.HostRoot,
 * which cuts a content address down to its host. Tests that need a settings file write one under a
 * GUID name in the temp folder and delete it in a finally block.
 */
namespace Glimtide.Desktop.Tests;

public sealed class CommandLineTests
{
    [Fact]
    public void Switches_take_their_values_in_either_form()
    {
        var cli = CommandLine.Parse(["--data-dir", "/tmp/x", "--time-scale=2.5", "--screenshot", "a.png", "--screenshot-at", "3", "--bench-frames=100", "--window-size", "800x600"]);
        Assert.Equal("/tmp/x", cli.DataDirectory);
        Assert.Equal(2.5, cli.TimeScale);
        Assert.Equal("a.png", cli.ScreenshotPath);
        Assert.Equal([3.0], cli.ScreenshotAt);
        Assert.Equal(100, cli.BenchFrames);
        // One million is accepted here and 1000001 is refused in the theory below, which together
        // fix MaxBenchFrames at exactly 1000000.
        Assert.Equal(CommandLine.MaxBenchFrames, CommandLine.Parse(["--bench-frames", "1000000"]).BenchFrames);
        Assert.Equal((800, 600), (cli.WindowWidth, cli.WindowHeight));
        Assert.True(CommandLine.Parse(["-h"]).Help);
        // The list is split at commas, the space before the 2 is tolerated, and the times come
        // back in ascending order: "9, 2,5.5" gives 2, 5.5, 9.
        Assert.Equal([2.0, 5.5, 9.0], CommandLine.Parse(["--screenshot", "a.png", "--screenshot-at", "9, 2,5.5"]).ScreenshotAt);

        var content = CommandLine.Parse(["--content-base", "http://127.0.0.1:5080/cdn", "--ads=demo"]);
        // The slash is added because relative addresses resolve against the last one: without it,
        // "a.jpg" would replace "cdn" instead of landing below it.
        Assert.Equal("http://127.0.0.1:5080/cdn/", content.ContentBase);
        Assert.Equal("demo", content.Ads);
        Assert.False(content.DebugKeys);
        Assert.True(CommandLine.Parse(["--debug-keys"]).DebugKeys);
        Assert.Equal("album", CommandLine.Parse(["--bench-screen", "album", "--data-dir", "/tmp/x"]).BenchScreen);
    }

    [Theory]
    [InlineData("--frobnicate")]
    [InlineData("--data-dir")]
    [InlineData("--time-scale", "0")]
    [InlineData("--time-scale", "fast")]
    [InlineData("--time-scale", "NaN")]
    [InlineData("--bench-frames", "-3")]
    [InlineData("--bench-frames", "0")]
    [InlineData("--bench-frames", "1000001")]
    [InlineData("--bench-frames", "2000000000")]    // its timings alone would not fit in memory
    [InlineData("--bench-frames", "99999999999")]
    [InlineData("--screenshot", "a.png", "--screenshot-at", "2,,3")]
    [InlineData("--window-size", "10x10")]
    [InlineData("--window-size", "wide")]
    [InlineData("--screenshot-at", "2")]
    [InlineData("--help=yes")]
    [InlineData("--debug-keys=1")]
    [InlineData("positional")]
    [InlineData("--content-base", "ftp://example.org/")]
    [InlineData("--content-base", "photos")]
    [InlineData("--content-base", "http://h/?q=1")]
    [InlineData("--ads", "loud")]
    [InlineData("--bench-screen", "shop", "--data-dir", "/tmp/x")]
    [InlineData("--bench-screen", "album")]                           // it would count every photo won in the player's own record
    public void Bad_switches_and_values_are_refused_with_a_reason(params string[] args)
    {
        // Assert.Throws wants this exact type, so a FormatException or OverflowException escaping
        // from number parsing (99999999999 is beyond int) fails the case.
        var e = Assert.Throws<UsageException>(() => CommandLine.Parse(args));
        Assert.False(string.IsNullOrWhiteSpace(e.Message));
    }

    [Fact]
    public void Switches_win_over_the_environment_which_wins_over_the_settings_file()
    {
        var file = Path.Combine(Path.GetTempPath(), $"glimtide-settings-{Guid.NewGuid():N}.json");
        File.WriteAllText(file, """
            {
              // comments are allowed
              "AppVersion": "2.0.0", "TimeScale": 3, "WindowWidth": 700, "WindowHeight": 900, "Later": true,
            }
            """);
        try
        {
            var env = new Dictionary<string, string?> { ["GLIMTIDE_TIME_SCALE"] = "4", ["GLIMTIDE_DATA_DIR"] = "/tmp/env" };
            // Each value shows one step of the order: time scale 4 from the environment beats 3 in
            // the file, /tmp/cli beats /tmp/env, and version and window size come from the file.
            // The unknown key "Later" and the trailing comma must not stop the read.
            var s = DesktopSettings.Resolve(CommandLine.Parse(["--data-dir", "/tmp/cli"]), file, env);
            Assert.Equal("2.0.0", s.AppVersion);
            Assert.Equal(4, s.TimeScale);
            Assert.Equal("/tmp/cli", s.DataDirectory);
            Assert.Equal((700, 900), (s.WindowWidth, s.WindowHeight));
        }
        finally
        {
            File.Delete(file);
        }
    }

    /// <summary>
    /// The cases fail at different depths: broken JSON, a root that is not an object, a value of
    /// the wrong type, and a number out of range.
    /// </summary>
    [Theory]
    [InlineData("{ not json")]
    [InlineData("[1, 2]")]
    [InlineData("{ \"WindowWidth\": \"wide\" }")]
    [InlineData("{ \"TimeScale\": -1 }")]
    public void An_unusable_settings_file_is_one_clear_error(string content)
    {
        var file = Path.Combine(Path.GetTempPath(), $"glimtide-settings-{Guid.NewGuid():N}.json");
        File.WriteAllText(file, content);
        try
        {
            var e = Assert.Throws<UsageException>(() => DesktopSettings.Resolve(new CommandLine(), file, new Dictionary<string, string?>()));
            Assert.Contains(file, e.Message);
            Assert.DoesNotContain('\n', e.Message);
        }
        finally
        {
            File.Delete(file);
        }
    }

    [Theory]
    [InlineData("http://127.0.0.1:5080/", "http://127.0.0.1:5080/")]
    [InlineData("https://cdn.example.org/game/v1/", "https://cdn.example.org/")]
    public void Policy_pages_default_to_the_root_of_the_content_host(string contentBase, string root) =>
        Assert.Equal(root, Program.HostRoot(new Uri(contentBase)));
}
