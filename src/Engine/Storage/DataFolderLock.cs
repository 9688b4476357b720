using System.Globalization;
using System.Runtime.InteropServices;
using System.Text;

namespace Glimtide.Engine.Storage;

/// <summary>
/// One game per data folder: an OS lock on a file in it, held while the game runs. The OS drops
/// the lock when the process ends, however it ends, so a killed game never keeps the next one out.
/// </summary>
public sealed class DataFolderLock : IDisposable
{
    public const string FileName = "glimtide.lock";

    public enum Outcome
    {
        Taken,
        /// <summary>Another running process holds it.</summary>
        HeldElsewhere,
        /// <summary>No lock could be had at all (a read-only folder, a file system without locks).</summary>
        Unavailable,
    }

    private const int LockExclusive = 2;
    private const int LockNonBlocking = 4;
    private const int WouldBlockLinux = 11;
    private const int WouldBlockBsd = 35;
    private const int SharingViolation = unchecked((int)0x80070020);
    private const int LockViolation = unchecked((int)0x80070021);

    [DllImport("libc", EntryPoint = "flock", SetLastError = true)]
    private static extern int Flock(int fd, int operation);

    private readonly FileStream stream;

    private DataFolderLock(FileStream stream, string path)
    {
        this.stream = stream;
        FilePath = path;
    }

    public string FilePath { get; }

    /// <summary>Takes the lock of <paramref name="folder"/> (which must exist); <paramref name="problem"/> says why not.</summary>
    public static Outcome TryTake(string folder, out DataFolderLock? taken, out string? problem)
    {
        taken = null;
        problem = null;
        var path = Path.Combine(Path.GetFullPath(folder), FileName);
        FileStream stream;
        try
        {
            // Unbuffered: nothing is left to flush (and fail on a full disk) when it closes.
            stream = new FileStream(path, FileMode.OpenOrCreate, FileAccess.ReadWrite, FileShare.None, bufferSize: 0);
        }
        catch (IOException e) when (IsHeld(e.HResult))
        {
            problem = e.Message;
            return Outcome.HeldElsewhere;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            problem = e.Message;
            return Outcome.Unavailable;
        }

        // The runtime's own lock on Unix can be switched off by a setting: take it by hand as well
        // (on the same descriptor, so a second take is no conflict).
        if (!OperatingSystem.IsWindows())
        {
            int error;
            try
            {
                var fd = (int)stream.SafeFileHandle.DangerousGetHandle();
                error = Flock(fd, LockExclusive | LockNonBlocking) == 0 ? 0 : Marshal.GetLastPInvokeError();
            }
            catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
            {
                stream.Dispose();
                problem = e.Message;
                return Outcome.Unavailable;
            }
            if (error != 0)
            {
                stream.Dispose();
                var held = IsHeld(error);
                problem = held ? "the lock is held by another process" : $"the lock could not be taken (error {error})";
                return held ? Outcome.HeldElsewhere : Outcome.Unavailable;
            }
        }

        // Who holds it, for a person looking at the folder; nothing reads it back.
        try
        {
            stream.SetLength(0);
            stream.Write(Encoding.ASCII.GetBytes(Environment.ProcessId.ToString(CultureInfo.InvariantCulture) + "\n"));
            stream.Flush();
        }
        catch (IOException)
        {
            // A full disk: the lock itself is held all the same.
        }
        taken = new DataFolderLock(stream, path);
        return Outcome.Taken;
    }

    /// <summary>Windows says "sharing violation"; Unix gives the errno of a lock that would block.</summary>
    private static bool IsHeld(int code) =>
        OperatingSystem.IsWindows() ? code is SharingViolation or LockViolation
        : OperatingSystem.IsLinux() ? code == WouldBlockLinux
        : code == WouldBlockBsd;

    public void Dispose()
    {
        try
        {
            stream.Dispose();
        }
        catch (IOException)
        {
            // Closing releases the lock whatever it reports.
        }
    }
}
