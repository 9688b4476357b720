using System.Diagnostics;

namespace Glimtide.TestSupport;

/// <summary>
/// A folder on a tiny file system of its own, for the faults a real disk shows: full, or read-only.
/// Mounting needs root; as another user the read-only case falls back to a folder without write rights
/// (root ignores those, so they would prove nothing there). Unmounted and removed when disposed.
/// </summary>
public sealed class SmallDisk : IDisposable
{
    private readonly bool mounted;

    private SmallDisk(string path, bool mounted)
    {
        Path = path;
        this.mounted = mounted;
    }

    public string Path { get; }

    public static bool IsRoot => OperatingSystem.IsLinux() && Environment.UserName == "root";

    /// <summary>A fresh 2 MiB file system, or null (and why) where none can be mounted.</summary>
    public static SmallDisk? TryMount(out string why)
    {
        why = "";
        if (OperatingSystem.IsWindows())
        {
            why = "needs a Unix file system";
            return null;
        }
        var path = System.IO.Path.Combine(System.IO.Path.GetTempPath(), "glimtide-disk-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(path);
        if (!IsRoot)
            return new SmallDisk(path, mounted: false);
        if (Run("mount", "-t", "tmpfs", "-o", "size=2m", "tmpfs", path) is string failed)
        {
            Directory.Delete(path);
            why = "cannot mount a small file system: " + failed;
            return null;
        }
        return new SmallDisk(path, mounted: true);
    }

    /// <summary>Whether <see cref="Fill"/> can work here (a full disk needs a file system of its own).</summary>
    public bool CanFill => mounted;

    /// <summary>Takes every free byte, so the next write fails with "no space".</summary>
    public void Fill()
    {
        if (!mounted) throw new InvalidOperationException("only a mounted disk can be filled");
        // Unbuffered, so that each write meets the full disk itself and nothing is left to flush.
        using var filler = new FileStream(System.IO.Path.Combine(Path, "filler"), FileMode.Create, FileAccess.Write, FileShare.None, bufferSize: 0);
        var block = new byte[64 * 1024];
        try
        {
            while (true) filler.Write(block);
        }
        catch (IOException)
        {
        }
        // Whatever a smaller write can still squeeze in.
        try
        {
            while (true) filler.WriteByte(0);
        }
        catch (IOException)
        {
        }
    }

    /// <summary>From now on nothing in the folder can be changed, added or removed; reading still works.</summary>
    public void MakeReadOnly()
    {
        if (mounted)
        {
            if (Run("mount", "-o", "remount,ro", Path) is string failed) throw new InvalidOperationException(failed);
        }
        else if (!OperatingSystem.IsWindows())
        {
            foreach (var dir in Directory.GetDirectories(Path, "*", SearchOption.AllDirectories).Append(Path))
                File.SetUnixFileMode(dir, UnixFileMode.UserRead | UnixFileMode.UserExecute);
        }
    }

    public void Dispose()
    {
        if (mounted)
        {
            Run("umount", "-l", Path);
        }
        else if (!OperatingSystem.IsWindows())
        {
            foreach (var dir in Directory.GetDirectories(Path, "*", SearchOption.AllDirectories).Append(Path))
                File.SetUnixFileMode(dir, UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute);
        }
        try { Directory.Delete(Path, recursive: true); }
        catch (IOException) { }
        catch (UnauthorizedAccessException) { }
    }

    /// <summary>Null when the command succeeded, else what it said.</summary>
    private static string? Run(string file, params string[] args)
    {
        try
        {
            var psi = new ProcessStartInfo(file) { RedirectStandardError = true, RedirectStandardOutput = true, UseShellExecute = false };
            foreach (var a in args) psi.ArgumentList.Add(a);
            using var p = Process.Start(psi)!;
            var err = p.StandardError.ReadToEnd();
            p.StandardOutput.ReadToEnd();
            p.WaitForExit();
            return p.ExitCode == 0 ? null : $"{file} exited {p.ExitCode}: {err.Trim()}";
        }
        catch (System.ComponentModel.Win32Exception e)
        {
            return $"{file}: {e.Message}";
        }
    }
}
