/*
 * Checks how the content server's command line is read, first by parsing alone and then through
 * Program.Main with its exit codes. Parse returns a Serve, Generate or Help command, or another
 * result for bad input, which the tests call invalid.
 */
using Glimtide.Content;

namespace Glimtide.ContentServer.Tests;

public sealed class CommandLineTests
{
    /// <summary>
    /// Serving is the default when no verb is given, but it needs a content folder. A switch of the
    /// other verb, a missing value, an https address, zero threads and a version that climbs out of
    /// its folder are each refused.
    /// </summary>
    [Theory]
    [InlineData("--content|/srv/c", "serve /srv/c http://127.0.0.1:5080")]
    [InlineData("serve|--content|/srv/c|--urls|http://127.0.0.1:6001", "serve /srv/c http://127.0.0.1:6001")]
    [InlineData("serve|--urls|http://0.0.0.0:80|--content|c|--verbose", "serve c http://0.0.0.0:80 verbose")]
    [InlineData("generate|--out|o", "generate o 1.0.0")]
    [InlineData("generate|--out|o|--app-version|2.3.1|--threads|2", "generate o 2.3.1 2")]
    [InlineData("--help", "help")]
    [InlineData("generate|-h", "help")]
    [InlineData("", "invalid")]
    [InlineData("--bogus", "invalid")]
    [InlineData("serve", "invalid")]
    [InlineData("serve|--content", "invalid")]
    [InlineData("--content|c|--urls|https://127.0.0.1:5080", "invalid")]
    [InlineData("--content|c|--urls|not-a-url", "invalid")]
    [InlineData("--content|c|--out|o", "invalid")]
    [InlineData("generate", "invalid")]
    [InlineData("generate|--out|o|--app-version|../up", "invalid")]
    [InlineData("generate|--out|o|--threads|0", "invalid")]
    [InlineData("generate|--out|o|--verbose", "invalid")]
    public void Switches_are_read_into_a_command(string args, string expected)
    {
        // Splitting an empty string gives one empty argument, not none, so the case without
        // arguments is made by hand.
        var command = CommandLine.Parse(args.Length == 0 ? [] : args.Split('|'));
        // Threads and verbose are added only when given, so the text also shows that they were
        // left unset.
        var text = command switch
        {
            CommandLine.Serve s => $"serve {s.ContentDir} {s.Url}" + (s.Verbose ? " verbose" : ""),
            CommandLine.Generate g => $"generate {g.OutDir} {g.AppVersion}" + (g.Threads is { } t ? $" {t}" : ""),
            CommandLine.Help => "help",
            _ => "invalid",
        };
        Assert.Equal(expected, text);
    }

    [Theory]
    [InlineData("--help", 0)]
    [InlineData("--bogus", 2)]
    [InlineData("generate", 2)]
    public async Task Help_exits_0_and_bad_switches_exit_2(string arg, int exitCode)
    {
        Assert.Equal(exitCode, await Program.Main([arg]));
    }

    [Fact]
    [Trait("Category", "Slow")] // draws the full set of photos
    public async Task Generate_on_the_command_line_writes_a_complete_folder_for_the_version()
    {
        using var folder = new TempFolder();
        Assert.Equal(0, await Program.Main(["generate", "--out", folder.Path, "--app-version", "2.5"]));
        Assert.True(ContentGenerator.IsComplete(folder.Path, "2.5"));
        // 200, 100 and 30 files make the full set of 330 photos.
        Assert.Equal(200, Directory.GetFiles(folder["photos"]).Length);
        Assert.Equal(100, Directory.GetFiles(folder["adphotos"]).Length);
        Assert.Equal(30, Directory.GetFiles(folder["changephotos"]).Length);
    }
}
