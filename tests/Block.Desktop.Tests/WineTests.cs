using System.IO.Compression;
using System.Runtime.InteropServices;
using System.Text.Json;

namespace Glimtide.Desktop.Tests;

/// <summary>
/// The Windows package unpacked as a player would into a Wine prefix of the class's own (made once:
/// about ten seconds); disposing it ends everything the prefix started.
/// </summary>
public sealed class WinePrefix : IDisposable
{
    private readonly string work = Path.Combine(Path.GetTempPath(), "glimtide-wine-" + Guid.NewGuid().ToString("N"));
    private readonly Packages.Package? package;

    public WinePrefix()
    {
        if (!OperatingSystem.IsLinux() || RuntimeInformation.OSArchitecture != Architecture.X64) Problem = "Wine runs the bundle on linux-x64 here";
        else if (new[] { "wine", "wineboot", "wineserver" }.Any(p => ProgramRun.FindOnPath(p) == null)) Problem = "wine is not installed";
        else if (VirtualDisplay.ServerPath == null || !XDoTool.IsInstalled) Problem = "Xvfb and xdotool are needed";
        if (Problem != null) return;

        package = Packages.For("win-x64");
        try
        {
            (Folder, Shipped) = Make(package.Archive);
        }
        catch
        {
            Dispose();
            throw;
        }
    }

    private (string Folder, List<string> Shipped) Make(string archive)
    {
        Directory.CreateDirectory(work);
        // No display for the prefix's making, and no offer to fetch Wine's own .NET or browser.
        var boot = Env(null);
        boot["WINEDLLOVERRIDES"] = "mscoree,mshtml=";
        var made = ProgramRun.RunFile("wineboot", ["-i"], boot, timeoutSeconds: 180);
        if (made.ExitCode != 0) throw new InvalidOperationException($"wineboot -i: {made.ExitCode} {made.Stderr}");

        // Where a player would unpack it: a folder with a space in its name.
        var programFiles = Path.Combine(Prefix, "drive_c", "Program Files");
        ZipFile.ExtractToDirectory(archive, programFiles);
        var folder = Path.Combine(programFiles, $"glimtide-blocks-{Packages.Version}-win-x64");
        return (folder, Directory.GetFileSystemEntries(folder, "*", SearchOption.AllDirectories).Order().ToList());
    }

    public string? Problem { get; }
    public string Prefix => Path.Combine(work, "prefix");
    public string Folder { get; } = "";
    public string Exe => Path.Combine(Folder, "GlimtideBlocks.exe");

    /// <summary>What the zip put in the folder.</summary>
    public IReadOnlyList<string> Shipped { get; } = [];

    /// <summary>What every Wine program of the tests runs with.</summary>
    internal Dictionary<string, string?> Env(VirtualDisplay? display)
    {
        var env = new Dictionary<string, string?>
        {
            ["WINEPREFIX"] = Prefix,
            ["WINEDEBUG"] = "-all",
            ["DISPLAY"] = display?.Name,
            // Wine 8 and the .NET 10 runtime's W^X mapping do not get on: the runtime stops with
            // "Internal CLR error" once the first scene loads. Windows itself needs no such thing.
            ["DOTNET_EnableWriteXorExecute"] = "0",
        };
        // A player's machine has no SDK: nothing of this test run's .NET leaks into the game.
        foreach (var key in Environment.GetEnvironmentVariables().Keys.Cast<string>())
            if ((key.StartsWith("DOTNET", StringComparison.Ordinal) && key != "DOTNET_EnableWriteXorExecute") || key.StartsWith("MSBUILD", StringComparison.OrdinalIgnoreCase))
                env[key] = null;
        return env;
    }

    public void Dispose()
    {
        // Everything the prefix started (the games, its services, its desktop) ends with its server.
        if (Directory.Exists(Prefix)) ProgramRun.RunFile("wineserver", ["-k"], Env(null), timeoutSeconds: 60);
        package?.Dispose();
        try { Directory.Delete(work, recursive: true); }
        catch (IOException) { }
        catch (UnauthorizedAccessException) { }
    }
}

/// <summary>The Windows package run for real, under Wine (see <see cref="WinePrefix"/>).</summary>
[Trait("Category", "Slow")]
public sealed class WineTests(WinePrefix wine) : IClassFixture<WinePrefix>
{
    private static void Expect(RunningGame game, string line, int count = 1) => game.Expect(line, count, seconds: 30);

    [SkippableFact]
    public void The_game_wins_the_first_level_by_keys_keeps_a_second_start_out_and_closes_with_alt_f4_with_the_record_saved()
    {
        Skip.If(wine.Problem != null, wine.Problem);
        var folder = wine.Folder;
        var exe = wine.Exe;
        var shipped = wine.Shipped;
        Assert.True(File.Exists(exe), "no GlimtideBlocks.exe in " + folder);

        using var display = VirtualDisplay.Start();
        var env = wine.Env(display);
        using var game = RunningGame.StartFile(display, "wine", [exe], env, folder);
        try
        {
            game.WaitForLine("first frame drawn", timeoutSeconds: 120);
            Assert.Contains("Microsoft Windows", game.Stderr);
            // The content server runs inside the game, as a library.
            game.WaitForLine("content from http://127.0.0.1:");
            game.PassLoadingBar(() => XDoTool.Keys(display, "Return"));

            XDoTool.Keys(display, "Down");
            Expect(game, "focus playBtn");
            XDoTool.Keys(display, "Return");
            Expect(game, "focus startBtn1");
            XDoTool.Keys(display, "Return");
            Expect(game, "scene Game");
            // Two 2x2 squares, each two steps right of where the cursor takes it (see KeyboardWindowTests).
            Expect(game, "tray dealt");
            XDoTool.Keys(display, "1");
            Expect(game, "carried by keys");
            XDoTool.Keys(display, "Right", "Right", "Return");
            Expect(game, "placed 7 at (4, 6)");
            XDoTool.Keys(display, "2");
            Expect(game, "carried by keys", 2);
            XDoTool.Keys(display, "Right", "Right", "Return");
            Expect(game, "placed 7 at (4, 8)");
            Expect(game, "win");
            Expect(game, "shown WinUI");

            // A second start on the same data folder says so and leaves the first alone.
            var second = ProgramRun.RunFile("wine", [exe], env, timeoutSeconds: 120);
            Assert.True(second.ExitCode == 3, $"second start: exit {second.ExitCode}\n{second.Stderr}");
            Assert.Contains(Program.AlreadyRunning, second.Stderr);
            Assert.False(game.HasExited, "the first game ended when the second was refused:\n" + game.Stderr);

            var data = DataFolder();
            var record = Path.Combine(data, "BlockData.json");
            var before = File.Exists(record) ? File.GetLastWriteTimeUtc(record) : (DateTime?)null;
            // Alt+F4 is Windows' own close: the same message the title bar's close button sends.
            XDoTool.Keys(display, "alt+F4");
            Assert.True(game.WaitForExit(60) == 0, "the game did not end cleanly on its window's close:\n" + game.Stderr);

            // The record, where Windows keeps a user's local program data, saved at the quit, past the first level.
            Assert.True(File.Exists(record), $"no record at {record}:\n{game.Stderr}");
            Assert.True(before == null || File.GetLastWriteTimeUtc(record) > before, "the record was not written at the quit");
            using (var saved = JsonDocument.Parse(File.ReadAllText(record)))
                Assert.Equal(2, saved.RootElement.GetProperty("MaxLevelId").GetInt32());

            var user = Path.GetFileName(Path.GetDirectoryName(Path.GetDirectoryName(Path.GetDirectoryName(data)))!);
            var log = File.ReadAllText(Path.Combine(data, "glimtide.log"));
            Assert.Contains($@"folders: data C:\users\{user}\AppData\Local\glimtide-blocks, config C:\users\{user}\AppData\Roaming\glimtide-blocks, cache C:\users\{user}\AppData\Local\glimtide-blocks\Cache", log);
            Assert.Contains("[info] win", log);
            Assert.DoesNotContain("[error]", log);
            var roaming = Path.Combine(wine.Prefix, "drive_c", "users", user, "AppData", "Roaming", "glimtide-blocks");
            Assert.True(File.Exists(Path.Combine(roaming, "window.json")), "no window.json in " + roaming);
            Assert.True(Directory.Exists(Path.Combine(data, "Cache", "content")), "no drawn content in the cache");
            // Nothing is written beside the program: Program Files is not the player's to write.
            Assert.Equal(shipped, Directory.GetFileSystemEntries(folder, "*", SearchOption.AllDirectories).Order());
        }
        catch (Exception e) when (e is not Xunit.Sdk.XunitException)
        {
            throw new InvalidOperationException(e.Message + "\n" + game.Stderr, e);
        }
    }

    [SkippableTheory]
    [InlineData("--no-such-switch", 2)]
    [InlineData("--help", 0)]
    public void With_no_console_to_write_to_the_message_is_shown_in_a_box(string arg, int code)
    {
        Skip.If(wine.Problem != null, wine.Problem);
        // Output sent to a pipe is written there, as on every other platform.
        var piped = ProgramRun.RunFile("wine", [wine.Exe, arg], wine.Env(null), timeoutSeconds: 120);
        Assert.Equal(code, piped.ExitCode);
        Assert.Contains("Usage: GlimtideBlocks", code == 0 ? piped.Stdout : piped.Stderr);

        // Started as Explorer starts it: no standard handles, and no console to join.
        using var display = VirtualDisplay.Start();
        using var run = RunningGame.StartFile(display, "wine", ["start", "/wait", "/unix", wine.Exe, arg], wine.Env(display));
        // A hang guard, not a measure: Wine starts slowly on a busy machine.
        XDoTool.WaitForWindow(display, PlayerMessage.Caption, TimeSpan.FromSeconds(180));
        Assert.False(run.HasExited, "the program ended with its message still up");
        XDoTool.Keys(display, "Return");
        Assert.Equal(code, run.WaitForExit(60));
    }

    /// <summary>The game's data folder under the one user the prefix was made for.</summary>
    private string DataFolder()
    {
        var users = Directory.GetDirectories(Path.Combine(wine.Prefix, "drive_c", "users")).Where(d => Path.GetFileName(d) != "Public").ToList();
        var user = Assert.Single(users);
        return Path.Combine(user, "AppData", "Local", "glimtide-blocks");
    }
}
