using System.Diagnostics;

namespace Glimtide.Desktop.Tests;

/// <summary>
/// The players' packages, built by package.sh. test.sh starts those builds before the solution's own
/// and names their folder in <see cref="FolderVariable"/>, so the packaging (most of a minute)
/// runs beside everything else; a run without it packages here, for the platform a test asks for.
/// </summary>
internal static class Packages
{
    /// <summary>The version the packages are built with: not the program's default, so the tests see it travel into the files.</summary>
    public const string Version = "2.3.4";

    /// <summary>The most a packed bundle may weigh: 30 MB.</summary>
    public const long MaxPackedBytes = 30_000_000;

    /// <summary>A folder with a folder for each platform that package.sh writes into, with "package.log" and "package.rc" (its exit code) written last.</summary>
    public const string FolderVariable = "GLIMTIDE_TEST_PACKAGES";

    // Only a hang is guarded against: a fresh machine first downloads the runtime packs.
    private static readonly TimeSpan Longest = TimeSpan.FromMinutes(20);

    /// <summary>
    /// The archive for <paramref name="rid"/> (a .tar.gz for Linux, a .zip otherwise), built if need be;
    /// disposing the result removes what was built for it here.
    /// </summary>
    public static Package For(string rid)
    {
        var clock = Stopwatch.StartNew();
        var given = Environment.GetEnvironmentVariable(FolderVariable);
        var ours = string.IsNullOrEmpty(given);
        var dist = ours ? Path.Combine(Path.GetTempPath(), $"glimtide-package-{rid}-{Guid.NewGuid():N}") : Path.Combine(given!, rid);
        var package = new Package(dist, ours);
        try
        {
            if (ours) Build(rid, dist);
            else WaitFor(dist);
            var name = $"glimtide-blocks-{Version}-{rid}{(rid.StartsWith("linux-", StringComparison.Ordinal) ? ".tar.gz" : ".zip")}";
            package.Archive = Path.Combine(dist, name);
            if (!File.Exists(package.Archive)) throw new FileNotFoundException($"package.sh left no {name} in {dist}", package.Archive);
            package.Seconds = clock.Elapsed.TotalSeconds;
            return package;
        }
        catch
        {
            package.Dispose();
            throw;
        }
    }

    internal sealed class Package(string dist, bool ours) : IDisposable
    {
        public string Archive { get; set; } = "";

        /// <summary>How long the build took, or was waited for.</summary>
        public double Seconds { get; set; }

        /// <summary>Whether the build ran here rather than beside the solution's build.</summary>
        public bool BuiltHere => ours;

        public void Dispose()
        {
            if (!ours || !Directory.Exists(dist)) return;
            try { Directory.Delete(dist, recursive: true); }
            catch (IOException) { }
            catch (UnauthorizedAccessException) { }
        }
    }

    private static void WaitFor(string dist)
    {
        var rc = Path.Combine(dist, "package.rc");
        if (!Eventually.Holds(() => File.Exists(rc), Longest))
            throw new TimeoutException($"package.sh wrote no {rc} in {Longest.TotalMinutes} minutes");
        var code = File.ReadAllText(rc).Trim();
        if (code != "0")
        {
            var log = Path.Combine(dist, "package.log");
            throw new InvalidOperationException($"package.sh failed ({code}):\n{(File.Exists(log) ? File.ReadAllText(log) : "")}");
        }
    }

    private static void Build(string rid, string dist)
    {
        var build = ProgramRun.RunFile(Path.Combine(LinuxBundle.RepoRoot, "package.sh"), [rid],
            new Dictionary<string, string?> { ["GLIMTIDE_DIST"] = dist, ["GLIMTIDE_VERSION"] = Version }, timeoutSeconds: (int)Longest.TotalSeconds);
        if (build.ExitCode != 0) throw new InvalidOperationException($"package.sh {rid} failed ({build.ExitCode}):\n{build.Stderr}");
    }
}
