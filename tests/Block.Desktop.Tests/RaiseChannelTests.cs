/*
 * Exercises RaiseChannel over real Unix sockets: one side listens in a folder, another asks the
 * running game to raise itself. Each test opens a channel through Listen, calls it with
 * AskToRaise, a raw socket or a perl process under another user, then checks two records: the
 * raised counter, which the channel's callback increments, and the log, which tells why a caller
 * was ignored. The channel must be listening before anyone calls, and closed before Dispose
 * deletes the folder that holds its socket.
 */
using System.Net.Sockets;
using Glimtide.Engine.Diagnostics;

namespace Glimtide.Desktop.Tests;

public sealed class RaiseChannelTests : IDisposable
{
    /// <summary>
    /// The socket's path follows from the folder, so a fresh one for each test keeps channels from
    /// meeting when tests run side by side.
    /// </summary>
    private readonly string folder = Directory.CreateDirectory(Path.Combine(Path.GetTempPath(), "glimtide-raise-" + Guid.NewGuid().ToString("N"))).FullName;
    private readonly MemoryLog log = new();
    /// <summary>
    /// Counted with Interlocked, so the callback may come from whichever thread the channel uses.
    /// </summary>
    private int raised;

    public void Dispose() => Directory.Delete(folder, recursive: true);

    /// <summary>
    /// Listen reports failure as null; throwing with the log's entries puts the reason in the
    /// test's output.
    /// </summary>
    private RaiseChannel Listen() => RaiseChannel.Listen(folder, () => Interlocked.Increment(ref raised), log) ?? throw new InvalidOperationException(string.Join("\n", log.Entries));

    [Fact]
    public void A_second_start_asks_and_the_running_game_is_raised_over_a_socket_only_its_user_may_open()
    {
        // A crashed game's socket file is in the way: it is replaced.
        File.WriteAllText(RaiseChannel.SocketPath(folder), "left by a crash");
        // A block rather than a using declaration: the channel has to be closed before the checks
        // that follow it.
        using (Listen())
        {
            if (!OperatingSystem.IsWindows())
                Assert.Equal(UnixFileMode.UserRead | UnixFileMode.UserWrite, File.GetUnixFileMode(RaiseChannel.SocketPath(folder)));
            Assert.True(RaiseChannel.AskToRaise(folder));
            Assert.True(RaiseChannel.AskToRaise(folder));
            // Read without waiting, so this also requires that the callback has run by the time
            // AskToRaise returns true.
            Assert.Equal(2, raised);
            Assert.Empty(log.Entries);
        }
        // Gone with the game, and nobody answers.
        Assert.False(File.Exists(RaiseChannel.SocketPath(folder)));
        Assert.False(RaiseChannel.AskToRaise(folder));
    }

    [SkippableFact]
    public void Another_user_cannot_open_the_socket_and_is_turned_away_even_where_the_file_would_let_them()
    {
        Skip.IfNot(OperatingSystem.IsLinux() && Environment.UserName == "root", "needs root, to call as another user");
        Skip.If(ProgramRun.FindOnPath("setpriv") == null || ProgramRun.FindOnPath("perl") == null, "needs setpriv and perl");
        using var channel = Listen();
        var socket = RaiseChannel.SocketPath(folder);
        // Perl exits with an error if it can't connect; otherwise it sends the right command, ends
        // its sending side and prints whatever comes back.
        ProgramRun.Result AsNobody() => ProgramRun.RunFile("setpriv", ["--reuid=65534", "--regid=65534", "--clear-groups", "perl", "-MIO::Socket::UNIX", "-e",
            "$s = IO::Socket::UNIX->new(Peer => $ARGV[0]) or die \"connect: $!\\n\"; print $s \"raise\\n\"; shutdown($s, 1); print <$s>;", socket]);

        var refused = AsNobody();
        Assert.Contains("connect: Permission denied", refused.Stderr);
        // Were the file opened to everyone, the kernel still names the caller's user.
        if (!OperatingSystem.IsWindows()) File.SetUnixFileMode(socket, (UnixFileMode)0b110_110_110);
        var turnedAway = AsNobody();
        // Exit code 0 shows that the connection was made this time, so the empty output means a
        // refusal by the channel, not by the file's mode.
        Assert.True(turnedAway.ExitCode == 0, turnedAway.Stderr);
        Assert.Equal("", turnedAway.Stdout);
        Assert.Equal(0, raised);
        Assert.Contains(log.Entries, e => e.Message == "ignored a caller on the raise socket: it runs as user 65534, not as this game's");
    }

    [Theory]
    [InlineData("")]
    [InlineData("rais")]
    [InlineData("raise")]               // no line end: the command is all of it or nothing
    [InlineData("RAISE\n")]
    [InlineData("raise\nraise\n")]
    [InlineData("raise now please, at once\n")]
    [InlineData("quit\n")]
    public void Anything_but_the_one_command_is_ignored_and_logged(string message)
    {
        using var channel = Listen();
        using (var socket = new Socket(AddressFamily.Unix, SocketType.Stream, ProtocolType.Unspecified))
        {
            socket.Connect(new UnixDomainSocketEndPoint(RaiseChannel.SocketPath(folder)));
            socket.Send(System.Text.Encoding.ASCII.GetBytes(message));
            // Ends the message while leaving the receiving side open; for the empty case, this end
            // is all the channel gets.
            socket.Shutdown(SocketShutdown.Send);
            // The channel closes on us without the answer (a reset, when it left some of the message unread).
            var answer = new byte[16];
            try { Assert.Equal(0, socket.Receive(answer)); }
            catch (SocketException e) when (e.SocketErrorCode == SocketError.ConnectionReset) { }
        }
        Assert.Equal(0, raised);
        Assert.Contains(log.Entries, e => e.Level == LogLevel.Warning && e.Message.StartsWith("ignored a message on the raise socket", StringComparison.Ordinal));
        // And it still answers the real thing.
        Assert.True(RaiseChannel.AskToRaise(folder));
        // Exactly 1: the bad message added nothing, the real one did.
        Assert.Equal(1, raised);
    }

    [Fact]
    public void A_caller_that_never_speaks_does_not_keep_the_next_one_waiting_for_ever()
    {
        using var channel = Listen();
        using var silent = new Socket(AddressFamily.Unix, SocketType.Stream, ProtocolType.Unspecified);
        // Connected first and held open without sending or ending, so the request below arrives
        // while this caller is still pending.
        silent.Connect(new UnixDomainSocketEndPoint(RaiseChannel.SocketPath(folder)));
        Assert.True(RaiseChannel.AskToRaise(folder));
        Assert.Equal(1, raised);
    }
}
