using System.Diagnostics;

namespace Glimtide.TestSupport;

/// <summary>
/// A place to run a program that sees none of the system's fonts: a mount namespace of its own
/// (unshare, as an unprivileged user) with empty folders over the font folders, a fontconfig
/// file that lists no font folder, and a home and data folder with no fonts. Removed when disposed.
/// </summary>
public sealed class NoSystemFonts : IDisposable
{
    // Skia's font manager scans /usr/share/fonts itself, whatever fontconfig says.
    private const string Hide =
        "for d in /usr/share/fonts /usr/local/share/fonts; do if [ -d \"$d\" ]; then mount --bind \"$GLIMTIDE_EMPTY\" \"$d\" || exit 97; fi; done; exec \"$@\"";

    public NoSystemFonts()
    {
        foreach (var dir in new[] { Empty, Data, Home }) Directory.CreateDirectory(dir);
        File.WriteAllText(Config, $"<?xml version=\"1.0\"?>\n<fontconfig><cachedir>{Work}/fc-cache</cachedir></fontconfig>\n");
        Problem = Probe();
    }

    public string Work { get; } = Path.Combine(Path.GetTempPath(), "glimtide-nofonts-" + Guid.NewGuid().ToString("N"));
    private string Empty => Path.Combine(Work, "empty");
    private string Data => Path.Combine(Work, "data");
    private string Home => Path.Combine(Work, "home");
    private string Config => Path.Combine(Work, "fonts.conf");

    /// <summary>Why programs cannot be run without fonts here, or null.</summary>
    public string? Problem { get; }

    /// <summary>
    /// The command line that runs <paramref name="file"/> with <paramref name="args"/> without fonts,
    /// and the variables to set for it (put them in the environment of the process that runs it).
    /// </summary>
    public (string File, List<string> Args, Dictionary<string, string?> Env) Command(string file, IEnumerable<string> args) =>
        ("unshare", ["-rm", "sh", "-c", Hide, "hide-fonts", file, .. args], new()
        {
            ["GLIMTIDE_EMPTY"] = Empty,
            ["FONTCONFIG_FILE"] = Config,
            ["FONTCONFIG_PATH"] = Work,
            ["XDG_DATA_HOME"] = Data,
            ["XDG_DATA_DIRS"] = Data,
            ["HOME"] = Home,
        });

    private string? Probe()
    {
        if (!OperatingSystem.IsLinux()) return "hiding the fonts needs Linux";
        var (file, args, env) = Command("ls", ["-A", "/usr/share/fonts"]);
        var psi = new ProcessStartInfo(file) { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        foreach (var a in args) psi.ArgumentList.Add(a);
        foreach (var (k, v) in env) psi.Environment[k] = v;
        try
        {
            using var p = Process.Start(psi)!;
            string listed = p.StandardOutput.ReadToEnd();
            p.WaitForExit();
            return p.ExitCode == 0 && listed.Trim().Length == 0 ? null : "unshare could not hide the fonts: " + p.StandardError.ReadToEnd();
        }
        catch (System.ComponentModel.Win32Exception e)
        {
            return "no unshare: " + e.Message;
        }
    }

    public void Dispose()
    {
        try { Directory.Delete(Work, recursive: true); }
        catch (IOException) { }
    }
}
