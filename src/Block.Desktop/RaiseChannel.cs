using System.Net.Sockets;
using System.Runtime.InteropServices;
using Glimtide.Engine.Diagnostics;

namespace Glimtide.Desktop;

/// <summary>
/// How a second start on the same data folder brings the running game to the front: the running
/// game listens on a local socket beside its folder lock, and the second start sends one fixed
/// command. Only this user reaches it: the socket file is the user's alone, and where the system
/// tells (Linux, macOS) each caller's user is checked as well. Anything else is logged and dropped.
/// </summary>
internal sealed class RaiseChannel : IDisposable
{
    public const string FileName = "glimtide.socket";

    /// <summary>The whole of what a second start sends; the answer says the window was asked forward.</summary>
    internal static ReadOnlySpan<byte> Command => "raise\n"u8;

    private static ReadOnlySpan<byte> Answer => "raised\n"u8;

    // Longer than the command, so a longer message is seen to be one and not cut to fit.
    private const int MaxMessage = 16;
    // One caller at a time: one that never speaks is dropped well before the next one gives up.
    private static readonly TimeSpan CallerTimeout = TimeSpan.FromSeconds(1);
    private static readonly TimeSpan AnswerTimeout = TimeSpan.FromSeconds(5);

    private readonly Socket listener;
    private readonly string path;
    private readonly Action raise;
    private readonly ILog log;
    private readonly Thread thread;
    private volatile bool disposed;

    private RaiseChannel(Socket listener, string path, Action raise, ILog log)
    {
        this.listener = listener;
        this.path = path;
        this.raise = raise;
        this.log = log;
        thread = new Thread(Serve) { IsBackground = true, Name = "raise channel" };
        thread.Start();
    }

    public static string SocketPath(string dataFolder) => Path.Combine(Path.GetFullPath(dataFolder), FileName);

    /// <summary>
    /// Listens in <paramref name="dataFolder"/>, whose lock the caller holds (so a socket file found
    /// there is a crashed game's, and is replaced); <paramref name="raise"/> is called from the
    /// channel's thread. Null, with the reason logged, when no socket can be made there.
    /// </summary>
    public static RaiseChannel? Listen(string dataFolder, Action raise, ILog log)
    {
        var path = SocketPath(dataFolder);
        Socket? socket = null;
        try
        {
            var endPoint = new UnixDomainSocketEndPoint(path);
            File.Delete(path);
            socket = new Socket(AddressFamily.Unix, SocketType.Stream, ProtocolType.Unspecified);
            socket.Bind(endPoint);
            // Connecting takes write permission on the file: the user's alone.
            if (!OperatingSystem.IsWindows()) File.SetUnixFileMode(path, UnixFileMode.UserRead | UnixFileMode.UserWrite);
            socket.Listen(4);
            return new RaiseChannel(socket, path, raise, log);
        }
        catch (Exception e) when (e is SocketException or IOException or UnauthorizedAccessException or ArgumentException or PlatformNotSupportedException)
        {
            socket?.Dispose();
            log.Warning($"a second start cannot bring this window forward: no socket at {path} ({e.Message})");
            return null;
        }
    }

    /// <summary>
    /// Asks the game listening in <paramref name="dataFolder"/> to come forward; whether it said it would.
    /// </summary>
    public static bool AskToRaise(string dataFolder)
    {
        try
        {
            using var socket = new Socket(AddressFamily.Unix, SocketType.Stream, ProtocolType.Unspecified);
            socket.SendTimeout = socket.ReceiveTimeout = (int)AnswerTimeout.TotalMilliseconds;
            socket.Connect(new UnixDomainSocketEndPoint(SocketPath(dataFolder)));
            socket.Send(Command);
            socket.Shutdown(SocketShutdown.Send);
            var answer = new byte[MaxMessage];
            int n = ReadMessage(socket, answer);
            return answer.AsSpan(0, n).SequenceEqual(Answer);
        }
        catch (Exception e) when (e is SocketException or IOException or ArgumentException or PlatformNotSupportedException)
        {
            return false;
        }
    }

    private void Serve()
    {
        while (!disposed)
        {
            Socket peer;
            try
            {
                peer = listener.Accept();
            }
            catch (Exception e) when (e is SocketException or ObjectDisposedException)
            {
                if (!disposed) log.Warning($"the raise socket stopped listening: {e.Message}");
                return;
            }
            using (peer)
            {
                try
                {
                    HandleCaller(peer);
                }
                catch (Exception e) when (e is SocketException or ObjectDisposedException)
                {
                    log.Warning($"a caller on the raise socket went away: {e.Message}");
                }
            }
        }
    }

    private void HandleCaller(Socket peer)
    {
        if (!OperatingSystem.IsWindows())
        {
            var (known, uid) = PeerUser(peer);
            if (!known || uid != geteuid())
            {
                log.Warning($"ignored a caller on the raise socket: {(known ? $"it runs as user {uid}, not as this game's" : "its user cannot be told")}");
                return;
            }
        }
        peer.ReceiveTimeout = peer.SendTimeout = (int)CallerTimeout.TotalMilliseconds;
        var message = new byte[MaxMessage];
        int n = ReadMessage(peer, message);
        if (!message.AsSpan(0, n).SequenceEqual(Command))
        {
            log.Warning($"ignored a message on the raise socket: {n} bytes that are not the raise command");
            return;
        }
        raise();
        peer.Send(Answer);
    }

    /// <summary>Reads up to a line or <see cref="MaxMessage"/> bytes; a timeout ends it with what came.</summary>
    private static int ReadMessage(Socket socket, byte[] buffer)
    {
        int n = 0;
        try
        {
            while (n < buffer.Length)
            {
                int got = socket.Receive(buffer, n, buffer.Length - n, SocketFlags.None);
                if (got == 0) break;
                n += got;
                if (Array.IndexOf(buffer, (byte)'\n', 0, n) >= 0) break;
            }
        }
        catch (SocketException e) when (e.SocketErrorCode == SocketError.TimedOut)
        {
        }
        return n;
    }

    /// <summary>The caller's user as the kernel tells it (Linux SO_PEERCRED, macOS LOCAL_PEERCRED); not known elsewhere.</summary>
    private static (bool Known, uint Uid) PeerUser(Socket peer)
    {
        Span<byte> cred = stackalloc byte[76];
        if (OperatingSystem.IsLinux())
        {
            // struct ucred { pid_t pid; uid_t uid; gid_t gid; }
            int size = peer.GetRawSocketOption(1, 17, cred[..12]);
            return (size >= 8, BitConverter.ToUInt32(cred[4..8]));
        }
        if (OperatingSystem.IsMacOS())
        {
            // struct xucred { u_int cr_version; uid_t cr_uid; ... }, at SOL_LOCAL
            int size = peer.GetRawSocketOption(0, 1, cred);
            return (size >= 8, BitConverter.ToUInt32(cred[4..8]));
        }
        return (false, 0);
    }

    [DllImport("libc")]
    private static extern uint geteuid();

    public void Dispose()
    {
        disposed = true;
        listener.Dispose();
        try
        {
            File.Delete(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
        }
    }
}
