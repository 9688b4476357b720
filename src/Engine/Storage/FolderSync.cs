using System.Runtime.InteropServices;

namespace Glimtide.Engine.Storage;

/// <summary>
/// Flushes a folder's entries (a rename just made in it) to the disk. On Unix a rename reaches the
/// disk only with its folder; Windows journals it with the file system's own metadata.
/// </summary>
internal static class FolderSync
{
    private const int OpenReadOnly = 0;
    private const int OpenCloseOnExecLinux = 0x80000;

    [DllImport("libc", EntryPoint = "open", SetLastError = true)]
    private static extern int Open([MarshalAs(UnmanagedType.LPUTF8Str)] string path, int flags);

    [DllImport("libc", EntryPoint = "fsync", SetLastError = true)]
    private static extern int Fsync(int fd);

    [DllImport("libc", EntryPoint = "close", SetLastError = true)]
    private static extern int Close(int fd);

    private static bool s_unavailable;

    /// <summary>
    /// True when the folder was flushed. Best effort: some file systems refuse to flush a folder,
    /// and by then the file itself is on the disk and renamed, so a refusal is not a failed save.
    /// </summary>
    public static bool Flush(string folder)
    {
        if (OperatingSystem.IsWindows() || s_unavailable) return false;
        try
        {
            var fd = Open(folder, OperatingSystem.IsLinux() ? OpenReadOnly | OpenCloseOnExecLinux : OpenReadOnly);
            if (fd < 0) return false;
            var ok = Fsync(fd) == 0;
            Close(fd);
            return ok;
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            s_unavailable = true;
            return false;
        }
    }
}
