/*
 * Tests the packaged game from outside, as a player's machine would use it. The LinuxBundle
 * fixture gets the linux-x64 archive from Packages and unpacks it once; the tests in BundleTests
 * then run its launcher, installer and uninstaller or inspect its files. Each of them calls
 * NeedBundle first, because on another platform the fixture only sets Problem and leaves its paths
 * empty. They share the unpacked tree, so each writes under names of its own in Work, which
 * Dispose deletes. PackageScriptTests needs no bundle: it runs package.sh for platforms the script
 * must refuse.
 */
using System.Diagnostics;
using System.Runtime.InteropServices;
using System.Xml.Linq;
using Glimtide.Engine.Raylib;
using SkiaSharp;

namespace Glimtide.Desktop.Tests;

/// <summary>The Linux bundle package.sh built (see <see cref="Packages"/>), unpacked into a temporary folder for the class.</summary>
public sealed class LinuxBundle : IDisposable
{
    /// <summary>
    /// Stays null where the bundle cannot be built, which is why BuiltHere and Dispose reach it
    /// through a null check.
    /// </summary>
    private readonly Packages.Package? package;

    public LinuxBundle()
    {
        // An exception from a fixture's constructor would fail every test of the class. Recording
        // the reason and returning lets NeedBundle turn it into a skip instead.
        if (!OperatingSystem.IsLinux() || RuntimeInformation.OSArchitecture != Architecture.X64)
        {
            Problem = "the Linux bundle is built on linux-x64 only";
            return;
        }
        // Work already has its value here, since property initialisers run before the
        // constructor's body. The folder itself is made only past the platform check.
        Directory.CreateDirectory(Work);
        package = Packages.For("linux-x64");
        BuildSeconds = package.Seconds;
        Archive = package.Archive;
        var unpacked = Path.Combine(Work, "unpacked");
        Directory.CreateDirectory(unpacked);
        var tar = ProgramRun.RunFile("tar", ["-xzf", Archive, "-C", unpacked]);
        if (tar.ExitCode != 0) throw new InvalidOperationException("tar: " + tar.Stderr);
        // Single also checks the archive's shape: it must unpack to exactly one top folder, and
        // none or two of them throw here.
        Root = Directory.GetDirectories(unpacked).Single();
    }

    /// <summary>
    /// The random part keeps test runs on the same machine out of each other's folders.
    /// </summary>
    public string Work { get; } = Path.Combine(Path.GetTempPath(), "glimtide-bundle-" + Guid.NewGuid().ToString("N"));
    public string? Problem { get; }
    public string Archive { get; } = "";
    public string Root { get; } = "";
    public double BuildSeconds { get; }
    public bool BuiltHere => package?.BuiltHere ?? false;

    /// <summary>
    /// Walks up from the folder of the test binaries until a folder holds package.sh, so it works
    /// from any build output depth inside the repository and does not depend on the current
    /// directory.
    /// </summary>
    public static string RepoRoot
    {
        get
        {
            for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir != null; dir = dir.Parent)
                if (File.Exists(Path.Combine(dir.FullName, "package.sh"))) return dir.FullName;
            throw new InvalidOperationException("package.sh not found above " + AppContext.BaseDirectory);
        }
    }

    public void Dispose()
    {
        package?.Dispose();
        // A folder that was never made, as on a skipped platform, raises
        // DirectoryNotFoundException, which is an IOException and so is swallowed here too.
        try { Directory.Delete(Work, recursive: true); }
        catch (IOException) { }
    }
}

[Trait("Category", "Window")]
public sealed class BundleTests(LinuxBundle bundle) : IClassFixture<LinuxBundle>
{
    /// <summary>
    /// One name in three places: what xdotool searches for, what WM_CLASS must hold, and what the
    /// installed entry gives as StartupWMClass. A desktop uses that match to put the window under
    /// its launcher.
    /// </summary>
    private const string WindowClass = "glimtide-blocks";

    /// <summary>
    /// A skip is raised as an exception, so this ends the calling test at once. It has to come
    /// before any use of Root or Archive, and the test has to be a SkippableFact for it to count as
    /// skipped and not failed.
    /// </summary>
    private void NeedBundle() => Skip.If(bundle.Problem != null, bundle.Problem);

    [SkippableFact]
    public void The_unpacked_bundle_runs_with_no_sdk_on_path_in_a_window_with_the_games_class_and_icon()
    {
        NeedBundle();
        Skip.If(VirtualDisplay.ServerPath == null || ProgramRun.FindOnPath("xdotool") == null || ProgramRun.FindOnPath("xprop") == null,
            "needs Xvfb, xdotool and xprop");
        Console.WriteLine($"package.sh linux-x64 {(bundle.BuiltHere ? "took" : "was waited for")} {bundle.BuildSeconds:F0} s");
        var home = Path.Combine(bundle.Work, "home");
        var shot = Path.Combine(bundle.Work, "bundle.png");
        using var display = VirtualDisplay.Start();
        var psi = new ProcessStartInfo(Path.Combine(bundle.Root, "glimtide-blocks"))
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        // Within the logo's second, while the loading screen is sure to be up.
        foreach (var a in new[] { "--screenshot", shot, "--screenshot-at", "0.5" }) psi.ArgumentList.Add(a);
        // A player's session: no SDK anywhere the program could find one, a home of its own.
        foreach (var key in psi.Environment.Keys.Where(k => k.StartsWith("DOTNET", StringComparison.Ordinal) || k.StartsWith("MSBUILD", StringComparison.OrdinalIgnoreCase) || k.StartsWith("XDG_", StringComparison.Ordinal)).ToList())
            psi.Environment.Remove(key);
        // Nothing creates this folder, so a dotnet looked up by name through PATH cannot be found.
        psi.Environment["PATH"] = Path.Combine(bundle.Work, "empty-path");
        psi.Environment["HOME"] = home;
        psi.Environment["DISPLAY"] = display.Name;
        // Without a Wayland display to choose, the window has to open on the virtual X display,
        // the only place where xdotool and xprop look for it.
        psi.Environment.Remove("WAYLAND_DISPLAY");
        using var game = Process.Start(psi)!;
        // Both pipes are drained from the start. If one were left unread and filled up, the game
        // would block on its next write and never reach its exit.
        var stderr = game.StandardError.ReadToEndAsync();
        var stdout = game.StandardOutput.ReadToEndAsync();
        try
        {
            var env = new Dictionary<string, string?> { ["DISPLAY"] = display.Name };
            // The probe has three answers: null means look again, a window id ends the wait, and
            // an empty string ends it early because the game has already exited. The empty string
            // is turned back into null below, so a crash at start fails at once and not after
            // thirty seconds.
            string? window = Eventually.Found(() =>
            {
                if (game.HasExited) return "";
                var found = ProgramRun.RunFile("xdotool", ["search", "--classname", WindowClass], env);
                // The search may print several ids, one per line; the first is taken.
                return found.ExitCode == 0 ? found.Stdout.Split('\n', StringSplitOptions.RemoveEmptyEntries).FirstOrDefault() : null;
            }, TimeSpan.FromSeconds(30));
            if (window == "") window = null;
            // The error text is read only once the game has exited. Its task completes when the
            // stream closes, so asking for the result of a running game would hang the test
            // instead of failing it.
            Assert.True(window != null, "no window of class " + WindowClass + " appeared: " + (game.HasExited ? stderr.Result : ""));
            // The title and the icon are set just after the window is made.
            string props = "";
            Eventually.Holds(() =>
            {
                // Declared outside the probe so that the last reading is still there for the
                // asserts below, which compare the same text in full and show it when they fail.
                props = ProgramRun.RunFile("xprop", ["-id", window!, "WM_CLASS", "WM_NAME", "_NET_WM_ICON"], env).Stdout;
                return props.Contains("WM_NAME(STRING) = \"Glimtide Blocks\"") && props.Contains("Icon (");
            }, TimeSpan.FromSeconds(10));
            // WM_CLASS carries two strings, the instance and the class, and both must be the same
            // name.
            Assert.Contains($"WM_CLASS(STRING) = \"{WindowClass}\", \"{WindowClass}\"", props);
            Assert.Contains("WM_NAME(STRING) = \"Glimtide Blocks\"", props);
            Assert.Contains("Icon (64 x 64)", props);
            // The game is expected to quit by itself once the screenshot is written; the limit is
            // 90 seconds.
            Assert.True(game.WaitForExit(90_000), "the game did not quit after its screenshot");
        }
        finally
        {
            // Reached with the game still running only when something above failed. The whole tree
            // is killed because the launcher may have the real program as a child, and this
            // happens before the virtual display is disposed at the end of the method.
            if (!game.HasExited) game.Kill(entireProcessTree: true);
            game.WaitForExit();
        }
        Assert.True(game.ExitCode == 0, $"exit {game.ExitCode}: {stderr.Result}{stdout.Result}");

        // The loading screen, drawn by the bundle's own runtime and natives.
        using var picture = SKBitmap.Decode(shot);
        Assert.Equal((540, 960), (picture.Width, picture.Height));
        // How far the bar has come depends on how soon this fresh home's content is drawn; half way
        // through the logo's second its far end is dark track whatever it is.
        var track = ProgramRun.Average(picture, 0.78, 0.786, 0.84, 0.798);
        // Blue is not checked, so a dark track with a blue tint passes, while a fill with red or
        // green at 90 or more fails.
        Assert.True(track.Red < 90 && track.Green < 90, $"the bar's far end looks {track}");
        // Files where the desktop expects them under the fresh home.
        Assert.True(File.Exists(Path.Combine(home, ".local", "share", "glimtide-blocks", "BlockData.json")));
        // With the XDG variables removed, data, state and cache must land in their default places
        // under HOME. The window's state and the log belong to state, not to data.
        Assert.True(File.Exists(Path.Combine(home, ".local", "state", "glimtide-blocks", "window.json")));
        Assert.True(File.Exists(Path.Combine(home, ".local", "state", "glimtide-blocks", "glimtide.log")));
        Assert.True(Directory.Exists(Path.Combine(home, ".cache", "glimtide-blocks", "content")));
    }

    [SkippableFact]
    public void The_bundle_is_at_most_30_MB_packed_and_carries_no_web_framework()
    {
        NeedBundle();
        // The lower bound of 1 makes an empty archive fail as well as one that is too large.
        Assert.InRange(new FileInfo(bundle.Archive).Length, 1, Packages.MaxPackedBytes);
        var lib = Directory.GetFiles(Path.Combine(bundle.Root, "lib")).Select(Path.GetFileName).ToList();
        // The content library has to be in the bundle because the game serves its content from its
        // own process; the separate server and the web framework must stay out.
        Assert.Contains("Glimtide.Content.dll", lib);
        Assert.DoesNotContain(lib, static f => f!.StartsWith("Microsoft.AspNetCore.", StringComparison.Ordinal)
            || f.StartsWith("Microsoft.Extensions.", StringComparison.Ordinal) || f.StartsWith("Glimtide.ContentServer", StringComparison.Ordinal));
    }

    [SkippableFact]
    public void The_trimmed_bundle_reads_its_characters_and_serves_itself_its_configuration_on_the_way_home()
    {
        NeedBundle();
        Skip.If(VirtualDisplay.ServerPath == null, "needs Xvfb");
        // A home apart from the other window test's, so the log read below holds this run alone
        // and the check for error lines cannot trip over another run's.
        var home = Path.Combine(bundle.Work, "home-trimmed");
        using var display = VirtualDisplay.Start();
        // Long enough for the loading bar to finish and the home screen to fetch the ad configuration.
        var run = ProgramRun.RunFile(Path.Combine(bundle.Root, "glimtide-blocks"),
            ["--screenshot", Path.Combine(bundle.Work, "home.png"), "--screenshot-at", "8"],
            new Dictionary<string, string?> { ["HOME"] = home, ["DISPLAY"] = display.Name, ["WAYLAND_DISPLAY"] = null, ["XDG_STATE_HOME"] = null,
                ["XDG_DATA_HOME"] = null, ["XDG_CONFIG_HOME"] = null, ["XDG_CACHE_HOME"] = null }, timeoutSeconds: 90);
        // Checked before the log is opened, so a program that failed to start reports its own
        // error output and not a missing file.
        Assert.True(run.ExitCode == 0, $"exit {run.ExitCode}: {run.Stderr}");
        var log = File.ReadAllText(Path.Combine(home, ".local", "state", "glimtide-blocks", "glimtide.log"));
        // Template files and the stored record go through generated JSON; a trimmed build has no other.
        Assert.Contains("Roles/Role0.prefab loaded successfully.", log);
        Assert.Contains("Roles/Role1.prefab loaded successfully.", log);
        // The text stops at the colon, so any port passes.
        Assert.Contains("content from http://127.0.0.1:", log);
        Assert.Contains("scene Menu", log);
        // A configuration that did not come from the loopback server, or did not read, is an error line.
        Assert.DoesNotContain("[error]", log);
    }

    [SkippableFact]
    public void The_unpacked_launcher_runs_through_a_link_to_it()
    {
        NeedBundle();
        var links = Path.Combine(bundle.Work, "links");
        Directory.CreateDirectory(links);
        var link = Path.Combine(links, "glimtide-blocks");
        // The link's folder holds nothing else. A launcher that looked for its libraries beside
        // the path it was called by would find none there, so it has to follow the link to the
        // real folder first.
        File.CreateSymbolicLink(link, Path.Combine(bundle.Root, "glimtide-blocks"));
        var run = ProgramRun.RunFile(link, ["--version"]);
        Assert.True(run.ExitCode == 0, $"exit {run.ExitCode}: {run.Stderr}");
        Assert.Equal("Glimtide Blocks " + Packages.Version, run.Stdout.Trim());
    }

    [SkippableFact]
    public void Install_into_a_prefix_gives_a_valid_launcher_entry_and_its_own_uninstaller_takes_back_all_it_made()
    {
        NeedBundle();
        // A space in the prefix: the entry's Exec must quote it.
        var prefix = Path.Combine(bundle.Work, "my prefix");
        var share = Path.Combine(prefix, "share");
        // Another program's entry in the folder the installer writes to. It must come through both
        // the install and the uninstall, and is one of the three files expected at the end.
        var keep = Path.Combine(share, "applications", "someone-else.desktop");
        Directory.CreateDirectory(Path.GetDirectoryName(keep)!);
        File.WriteAllText(keep, "[Desktop Entry]\nType=Application\nName=Other\nExec=other\n");
        // An icon cache that was there before is the prefix's, not ours; so are its folder and its icon
        // (the cache tool drops a cache that indexes no icon once it is out of date).
        var theirCache = Path.Combine(share, "icons", "hicolor", "icon-theme.cache");
        var theirIcon = Path.Combine(share, "icons", "hicolor", "48x48", "apps", "someone-else.png");
        Directory.CreateDirectory(Path.GetDirectoryName(theirIcon)!);
        File.WriteAllText(theirCache, "");
        File.WriteAllText(theirIcon, "");
        // What an earlier version installed under its old names: replaced, not left as a second entry.
        var oldEntry = Path.Combine(share, "applications", "glimtide-blocks.desktop");
        var oldIcon = Path.Combine(share, "icons", "hicolor", "48x48", "apps", "glimtide-blocks.png");
        // And under the id with a capital.
        string[] capitalised = [Path.Combine(share, "applications", "com.glimtide.Blocks.desktop"), Path.Combine(share, "metainfo", "com.glimtide.Blocks.metainfo.xml"),
            Path.Combine(share, "icons", "hicolor", "48x48", "apps", "com.glimtide.Blocks.png"), Path.Combine(share, "icons", "hicolor", "scalable", "apps", "com.glimtide.Blocks.svg")];
        foreach (var file in capitalised.Append(oldIcon))
        {
            Directory.CreateDirectory(Path.GetDirectoryName(file)!);
            File.WriteAllText(file, "");
        }
        File.WriteAllText(oldEntry, "[Desktop Entry]\nType=Application\nName=Old\nExec=old\n");
        // Taken after the last folder is prepared and before the first install, so it lists
        // exactly the folders the uninstaller must leave. Preparing more folders after this point
        // would make the final comparison fail.
        var dirsBefore = Directory.GetDirectories(prefix, "*", SearchOption.AllDirectories).Order().ToList();

        // The menu reads neither this prefix nor anything under the fresh home.
        var elsewhere = new Dictionary<string, string?> { ["XDG_DATA_HOME"] = Path.Combine(bundle.Work, "no-home-data"), ["XDG_DATA_DIRS"] = "/usr/share" };
        var install = ProgramRun.RunFile(Path.Combine(bundle.Root, "install.sh"), [prefix], elsewhere);
        Assert.True(install.ExitCode == 0, install.Stderr);
        var program = Path.Combine(prefix, "bin", "glimtide-blocks");
        Assert.DoesNotContain("from the menu", install.Stdout);
        Assert.Contains($"Start it with {program}", install.Stdout);
        // In a prefix the menu does not read, the installer has to print the line that would add
        // it. Only the start is compared, since what follows the prefix's own share folder may
        // vary.
        Assert.Contains($"export XDG_DATA_DIRS=\"{share}:", install.Stdout);
        Assert.All(capitalised.Append(oldEntry).Append(oldIcon), old => Assert.False(File.Exists(old), old + " is left"));

        var desktop = Path.Combine(share, "applications", "com.glimtide.blocks.desktop");
        // Cuts each line at its first equals sign, so a value may contain more of them: A=b=c
        // gives the key A and the value b=c. Group headers have no equals sign and are dropped,
        // and a key that occurs twice throws.
        var entry = File.ReadAllLines(desktop).Where(l => l.Contains('=')).ToDictionary(l => l[..l.IndexOf('=')], l => l[(l.IndexOf('=') + 1)..]);
        // Compared with the engine's default and then with the name the live window was checked
        // for, so changing one of the three without the others fails here.
        Assert.Equal(new WindowOptions().WindowClass, entry["StartupWMClass"]);
        Assert.Equal(WindowClass, entry["StartupWMClass"]);
        Assert.Equal($"\"{program}\"", entry["Exec"]);
        Assert.Equal("com.glimtide.blocks", entry["Icon"]);
        // A missing validator leaves out only this step; the rest of the test still runs.
        if (ProgramRun.FindOnPath("desktop-file-validate") is { } validate)
        {
            var check = ProgramRun.RunFile(validate, [desktop]);
            // The output must be empty as well, because the validator can print hints and still
            // exit with 0.
            Assert.True(check.ExitCode == 0 && check.Stdout.Trim() == "", check.Stdout + check.Stderr);
        }
        // The entry's program is the installed one and answers.
        var version = ProgramRun.RunFile(program, ["--version"]);
        Assert.Equal(0, version.ExitCode);
        // The version the bundle was built as, not a default left in a settings file.
        Assert.Equal("Glimtide Blocks " + Packages.Version, version.Stdout.Trim());
        var apps = Path.Combine(share, "icons", "hicolor");
        foreach (var size in Art.AppIconArt.ThemeSizes)
        {
            // The folder name promises the pixel size: for a size of 48 the icon is read from
            // 48x48/apps and must decode to 48 by 48.
            using var icon = SKBitmap.Decode(Path.Combine(apps, $"{size}x{size}", "apps", "com.glimtide.blocks.png"));
            Assert.Equal((size, size), (icon.Width, icon.Height));
        }
        foreach (var svg in new[] { Path.Combine(apps, "scalable", "apps", "com.glimtide.blocks.svg"), Path.Combine(apps, "symbolic", "apps", "com.glimtide.blocks-symbolic.svg") })
            Assert.Equal("svg", XDocument.Load(svg).Root!.Name.LocalName);
        Assert.True(File.Exists(Path.Combine(share, "metainfo", "com.glimtide.blocks.metainfo.xml")));

        // Installed again where the menu does look: it says so, and still knows what the first install made.
        var reinstall = ProgramRun.RunFile(Path.Combine(bundle.Root, "install.sh"), [prefix], new Dictionary<string, string?> { ["XDG_DATA_HOME"] = share });
        Assert.True(reinstall.ExitCode == 0, reinstall.Stderr);
        Assert.Contains($"Start it from the menu or with {program}", reinstall.Stdout);

        // The uninstaller beside the game needs no prefix.
        var uninstaller = Path.Combine(prefix, "lib", "glimtide-blocks", "uninstall.sh");
        var uninstall = ProgramRun.RunFile(uninstaller, []);
        Assert.True(uninstall.ExitCode == 0, uninstall.Stderr);
        Assert.Contains($"removed from {prefix}", uninstall.Stdout);
        // Only what was there before: the menu's cache it made and every folder it made are gone.
        // Relative paths, so a failure reads.
        string[] Under(IEnumerable<string> paths) => paths.Select(p => Path.GetRelativePath(prefix, p)).Order().ToArray();
        Assert.Equal(Under([keep, theirCache, theirIcon]), Under(Directory.GetFiles(prefix, "*", SearchOption.AllDirectories)));
        // Folders that held only the old names, such as share/metainfo, were there before the
        // install, so they must stay even though they are now empty.
        Assert.Equal(Under(dirsBefore), Under(Directory.GetDirectories(prefix, "*", SearchOption.AllDirectories)));
    }

    [SkippableFact]
    public void The_bundle_carries_a_readme_for_players_and_the_licences_of_what_it_bundles()
    {
        NeedBundle();
        var readme = File.ReadAllText(Path.Combine(bundle.Root, "README.txt"));
        // The placeholder must have been replaced when the bundle was built; the loop below then
        // looks for the real version.
        Assert.DoesNotContain("@VERSION@", readme);
        foreach (var part in new[] { Packages.Version, "./glimtide-blocks", "Gamepad", "~/.local/share/glimtide-blocks", "glibc 2.35", "uninstall.sh" })
            Assert.Contains(part, readme);
        var licences = Path.Combine(bundle.Root, "licenses");
        foreach (var file in new[] { "dotnet-LICENSE.txt", "dotnet-THIRD-PARTY-NOTICES.txt", "skiasharp-LICENSE.txt", "skia-THIRD-PARTY-NOTICES.txt", "raylib.txt" })
            Assert.True(new FileInfo(Path.Combine(licences, file)) is { Exists: true, Length: > 0 }, file + " is missing or empty");
    }

    [SkippableFact]
    public void Laid_out_as_a_macos_app_the_program_reads_its_settings_levels_and_characters_from_Resources()
    {
        NeedBundle();
        Skip.If(VirtualDisplay.ServerPath == null, "needs Xvfb");
        // The Linux program in the app's shape: code in Contents/MacOS, the rest in Contents/Resources.
        var contents = Path.Combine(bundle.Work, "Glimtide Blocks.app", "Contents");
        var resources = Directory.CreateDirectory(Path.Combine(contents, "Resources")).FullName;
        var macos = Path.Combine(contents, "MacOS");
        // The MacOS folder must not exist yet: cp then makes it as the copy of lib, whereas into
        // an existing folder it would put a lib inside. The -a keeps the execute permission. A
        // copy is used because the steps below move and delete files, and the other tests share
        // the bundle.
        ProgramRun.RunFile("cp", ["-a", Path.Combine(bundle.Root, "lib"), macos]);
        // Only the folders move. The files directly in lib, the program among them, stay in MacOS.
        foreach (var dir in Directory.GetDirectories(macos)) Directory.Move(dir, Path.Combine(resources, Path.GetFileName(dir)));
        // With the settings beside the program gone, the made-up version 9.8.7 exists only in
        // Resources, so seeing it printed proves where the settings were read.
        File.Delete(Path.Combine(macos, DesktopSettings.FileName));
        File.WriteAllText(Path.Combine(resources, DesktopSettings.FileName), """{ "AppVersion": "9.8.7" }""");
        var program = Path.Combine(macos, "GlimtideBlocks");

        Assert.Equal("Glimtide Blocks 9.8.7", ProgramRun.RunFile(program, ["--version"]).Stdout.Trim());
        using var display = VirtualDisplay.Start();
        var env = new Dictionary<string, string?> { ["DISPLAY"] = display.Name, ["HOME"] = Path.Combine(bundle.Work, "app-home") };
        var run = ProgramRun.RunFile(program, ["--bench-start"], env, timeoutSeconds: 120);
        Assert.True(run.ExitCode == 0, $"exit {run.ExitCode}: {run.Stderr}");
        Assert.Contains("home screen drawn", run.Stdout);
    }

    [SkippableFact]
    public void The_glibc_floor_the_game_checks_is_the_newest_its_libraries_ask_for_and_the_launcher_refuses_an_older_one()
    {
        NeedBundle();
        Skip.If(!OperatingSystem.IsLinux() || ProgramRun.FindOnPath("objdump") == null, "objdump is not installed");
        var needed = new List<Version>();
        foreach (var file in Directory.GetFiles(Path.Combine(bundle.Root, "lib")))
        {
            var dump = ProgramRun.RunFile("objdump", ["-T", file]);
            // Files that objdump cannot read are passed over; only those with a symbol table it
            // can list add to the versions.
            if (dump.ExitCode != 0) continue;
            // Parsed as versions and not compared as text, because as text 2.4 would sort above
            // 2.35. The optional third number keeps names such as GLIBC_2.2.5 whole.
            needed.AddRange(System.Text.RegularExpressions.Regex.Matches(dump.Stdout, @"GLIBC_(\d+\.\d+(\.\d+)?)").Select(m => Version.Parse(m.Groups[1].Value)));
        }
        // Equality guards both sides: a floor set too low would let the game start where a library
        // cannot load, and one set too high would turn away systems that could run it. If no
        // version was found, Max gives null and the test fails.
        Assert.Equal(needed.Max(), SystemFloor.Glibc);
        Assert.Contains($"glibc {SystemFloor.Glibc} or later", File.ReadAllText(Path.Combine(bundle.Root, "README.txt")));

        // A system one release short: the launcher says so and never starts the program.
        var fake = Path.Combine(bundle.Work, "old-glibc");
        Directory.CreateDirectory(fake);
        var getconf = Path.Combine(fake, "getconf");
        // With a floor of 2.35 this gives 2.34.
        var older = $"{SystemFloor.Glibc.Major}.{SystemFloor.Glibc.Minor - 1}";
        File.WriteAllText(getconf, $"#!/bin/sh\necho 'glibc {older}'\n");
        if (!OperatingSystem.IsWindows()) File.SetUnixFileMode(getconf, UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute);
        // The folder with the fake getconf comes first, so it is found before the system's own,
        // while the rest of PATH stays for the other commands the launcher may need.
        var env = new Dictionary<string, string?> { ["PATH"] = fake + ":" + Environment.GetEnvironmentVariable("PATH") };
        var refused = ProgramRun.RunFile(Path.Combine(bundle.Root, "glimtide-blocks"), ["--version"], env);
        Assert.Equal(Program.SystemTooOld, refused.ExitCode);
        Assert.Equal($"glimtide-blocks: this system has glibc {older}, but the game needs glibc {SystemFloor.Glibc} or later", refused.Stderr.Trim());
        // Empty output shows that the program never got as far as answering --version.
        Assert.Equal("", refused.Stdout);
        // The floor itself is enough.
        File.WriteAllText(getconf, $"#!/bin/sh\necho 'glibc {SystemFloor.Glibc}'\n");
        // Rewriting the fake kept its execute permission, so the same environment now reports the
        // floor itself. This pins the comparison as "older than" and not "older than or equal to".
        var started = ProgramRun.RunFile(Path.Combine(bundle.Root, "glimtide-blocks"), ["--version"], env);
        Assert.True(started.ExitCode == 0, started.Stderr);
    }

    [SkippableFact]
    public void The_metainfo_passes_appstream_validation_and_is_dated_by_the_versions_commit()
    {
        NeedBundle();
        var path = Path.Combine(bundle.Root, "share", "metainfo", "com.glimtide.blocks.metainfo.xml");
        var metainfo = XDocument.Load(path).Root!;
        Assert.Equal("com.glimtide.blocks", metainfo.Element("id")!.Value);
        Assert.Equal("com.glimtide.blocks.desktop", metainfo.Element("launchable")!.Value);
        Assert.True(File.Exists(Path.Combine(bundle.Root, "share", "applications", "com.glimtide.blocks.desktop")));
        // A control may be listed under either element, so both are joined, and sorting makes the
        // order in the file irrelevant. The comparison is exact: a fourth control or a repeated
        // one fails.
        var controls = metainfo.Elements("recommends").Concat(metainfo.Elements("supports")).SelectMany(e => e.Elements("control")).Select(c => c.Value).Order();
        Assert.Equal(["gamepad", "keyboard", "pointing"], controls);
        // Element returns the first match, so the release of this version has to be at the top of
        // the list.
        var release = metainfo.Element("releases")!.Element("release")!;
        Assert.Equal(Packages.Version, release.Attribute("version")!.Value);
        Assert.NotEmpty(release.Element("description")!.Elements("ul").Elements("li"));
        // The format gives the last commit's committer date as year-month-day, the form the date
        // attribute uses. Where git cannot answer, for instance outside a checkout, the date is
        // left unchecked.
        var commitDay = ProgramRun.RunFile("git", ["-C", LinuxBundle.RepoRoot, "log", "-1", "--format=%cs"]);
        if (commitDay.ExitCode == 0) Assert.Equal(commitDay.Stdout.Trim(), release.Attribute("date")!.Value);
        Assert.Equal("com.glimtide.Blocks", metainfo.Element("replaces")!.Element("id")!.Value);
        var urls = metainfo.Elements("url").ToDictionary(u => u.Attribute("type")!.Value, u => u.Value);
        Assert.Equal("https://glimtide.com", urls["homepage"]);
        Assert.Equal("https://glimtide.com/bugs", urls["bugtracker"]);
        // Each screenshot is the game's own, carried in the bundle, at the size the metainfo gives.
        var images = metainfo.Element("screenshots")!.Elements("screenshot").Select(s => s.Element("image")!).ToList();
        Assert.NotEmpty(images);
        foreach (var image in images)
        {
            Assert.StartsWith("https://glimtide.com/screenshots/", image.Value);
            // The file name is what follows the last slash, so an address ending in
            // /screenshots/a.png is looked up as screenshots/a.png in the bundle. Decode gives
            // null for a file it cannot read, hence the check before the size.
            using var shot = SKBitmap.Decode(Path.Combine(bundle.Root, "screenshots", image.Value[(image.Value.LastIndexOf('/') + 1)..]));
            Assert.True(shot != null, image.Value + " is not in the bundle");
            Assert.Equal((int.Parse(image.Attribute("width")!.Value), int.Parse(image.Attribute("height")!.Value)), (shot.Width, shot.Height));
        }

        // Placed this late on purpose of the order: the checks above need no tool and can still
        // fail the test on a machine without appstreamcli, where otherwise it is reported as
        // skipped.
        Skip.If(ProgramRun.FindOnPath("appstreamcli") == null, "appstreamcli is not installed");
        // With --no-net the result does not depend on a connection. Remarks are printed as a
        // severity letter and a colon, so a line starting with "P:" fails the last check even when
        // the exit code is 0.
        var check = ProgramRun.RunFile("appstreamcli", ["validate", "--pedantic", "--no-net", path]);
        Assert.True(check.ExitCode == 0, check.Stdout + check.Stderr);
        // Not even a pedantic remark.
        Assert.DoesNotContain(check.Stdout.Split('\n'), l => l.Length > 2 && l[1] == ':' && "EWIP".Contains(l[0]));
    }
}

/// <summary>
/// Stands apart from BundleTests so that it does not wait for a package to be built.
/// </summary>
public sealed class PackageScriptTests
{
    [Theory]
    [InlineData("linux-arm64")]
    [InlineData("linux-musl-x64")]
    [InlineData("win-arm64")]
    public void A_platform_without_native_libraries_is_refused_before_anything_is_built(string rid)
    {
        // The folder is only named, never made here, so finding it afterwards would mean the
        // script had begun its output before refusing.
        var dist = Path.Combine(Path.GetTempPath(), "glimtide-refused-" + Guid.NewGuid().ToString("N"));
        var run = ProgramRun.RunFile(Path.Combine(LinuxBundle.RepoRoot, "package.sh"), [rid], new Dictionary<string, string?> { ["GLIMTIDE_DIST"] = dist });
        // The exact code tells the refusal from a script that merely broke with some other
        // failure.
        Assert.Equal(2, run.ExitCode);
        Assert.Contains($"{rid} cannot be packaged: the window library has no native build for it", run.Stderr);
        Assert.False(Directory.Exists(dist));
    }
}
