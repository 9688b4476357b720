using System.Runtime.InteropServices;

namespace Glimtide.Engine.Raylib;

/// <summary>
/// The oldest system the bundled window library loads on. Below it the loader fails with the name
/// of a missing symbol version, which tells a player nothing; this says what the system lacks, and
/// is asked before the window library is first touched.
/// </summary>
public static class SystemFloor
{
    /// <summary>The newest GLIBC_ symbol version the bundled libraylib.so asks for (objdump -T); the rest of the bundle needs less.</summary>
    public static readonly Version Glibc = new(2, 35);

    /// <summary>The minimum macOS the bundled libraylib.dylib is built for (its LC_BUILD_VERSION); the Finder refuses older ones by the app's Info.plist, this a start from a terminal.</summary>
    public static readonly Version MacOS = new(15, 0);

    [DllImport("libc", EntryPoint = "gnu_get_libc_version")]
    private static extern IntPtr GnuGetLibcVersion();

    /// <summary>Why the window library cannot load on this system, or null when it can (or when it cannot be told).</summary>
    public static string? Problem() =>
        OperatingSystem.IsLinux() ? GlibcProblem(RunningGlibc())
        : OperatingSystem.IsMacOS() ? MacOSProblem(Environment.OSVersion.Version)
        : null;

    /// <summary>Why macOS <paramref name="running"/> is too old, or null.</summary>
    public static string? MacOSProblem(Version running) =>
        new Version(running.Major, Math.Max(0, running.Minor)) >= MacOS ? null : $"this is macOS {running.Major}.{Math.Max(0, running.Minor)}, but the game needs macOS {MacOS} or later";

    /// <summary>Why glibc <paramref name="running"/> is too old, or null: it is new enough, or not a version that can be read (another C library decides for itself).</summary>
    public static string? GlibcProblem(string? running)
    {
        if (running == null || ReadVersion(running) is not { } version || version >= Glibc) return null;
        return $"this system has glibc {running}, but the game needs glibc {Glibc} or later";
    }

    /// <summary>"2.35", "2.36.9000" or "2.17-foo": the leading numbers, at least major and minor.</summary>
    private static Version? ReadVersion(string text)
    {
        var parts = new List<int>();
        foreach (var part in text.Trim().Split('.'))
        {
            int digits = 0;
            while (digits < part.Length && char.IsAsciiDigit(part[digits])) digits++;
            if (digits == 0 || !int.TryParse(part.AsSpan(0, digits), out var n)) break;
            parts.Add(n);
            if (digits < part.Length) break;
        }
        return parts.Count switch
        {
            < 2 => null,
            2 => new Version(parts[0], parts[1]),
            _ => new Version(parts[0], parts[1], parts[2]),
        };
    }

    /// <summary>The running glibc's version, or null on another C library.</summary>
    internal static string? RunningGlibc()
    {
        try
        {
            return Marshal.PtrToStringAnsi(GnuGetLibcVersion());
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            return null;
        }
    }
}
