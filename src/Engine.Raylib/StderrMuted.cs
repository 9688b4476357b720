using System.Runtime.InteropServices;

namespace Glimtide.Engine.Raylib;

/// <summary>
/// Points the process's stderr at /dev/null while a native call runs: ALSA prints dozens of lines
/// there when a machine has no sound card, and our own log line says so once. Our log still
/// reaches its file meanwhile.
/// </summary>
internal sealed class StderrMuted : IDisposable
{
    private const int StderrFd = 2;
    private readonly int saved;

    private StderrMuted(int saved) => this.saved = saved;

    public static IDisposable? OnLinux()
    {
        if (!OperatingSystem.IsLinux()) return null;
        try
        {
            int devNull = open("/dev/null", 1 /* O_WRONLY */);
            if (devNull < 0) return null;
            int saved = dup(StderrFd);
            if (saved < 0 || dup2(devNull, StderrFd) < 0)
            {
                close(devNull);
                if (saved >= 0) close(saved);
                return null;
            }
            close(devNull);
            return new StderrMuted(saved);
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            return null;
        }
    }

    public void Dispose()
    {
        dup2(saved, StderrFd);
        close(saved);
    }

    [DllImport("libc", SetLastError = true)]
    private static extern int open([MarshalAs(UnmanagedType.LPUTF8Str)] string path, int flags);

    [DllImport("libc", SetLastError = true)]
    private static extern int dup(int fd);

    [DllImport("libc", SetLastError = true)]
    private static extern int dup2(int from, int to);

    [DllImport("libc", SetLastError = true)]
    private static extern int close(int fd);
}
