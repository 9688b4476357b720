/*
 * Writes raw bytes to the servers over TCP to check malformed heads, pipelined requests, slow or
 * idle clients, shutdown and the connection limit. The table of bad heads runs against both
 * servers, while the connection tests use LoopbackServer alone because they set its options or
 * watch its sockets directly. RawHttp reports status 0 when a connection closes without an answer,
 * and ReadUntilClosedAsync counts the bytes on sockets that a test holds itself. All tests share
 * one content folder, but each starts its own server, so limits and broken connections do not
 * carry over.
 */
using System.Net.Sockets;
using System.Text;
using Glimtide.Content;

namespace Glimtide.ContentServer.Tests;

/// <summary>Requests no browser or game would send, against both servers where both must refuse them alike.</summary>
public sealed class HostileRequestTests(TrappedContentFolder content) : IClassFixture<TrappedContentFolder>
{
    /// <summary>
    /// Crosses 15 heads with two servers, giving 30 rows. The text {host} stays literal here
    /// because the port is known only once a server runs; the test fills it in.
    /// </summary>
    public static TheoryData<ServerKind, string, int> BadHeads()
    {
        // Each head departs from a plain valid request in one respect, so the expected status can
        // be traced to that one fault. The first three are about size: a 40,000-character header
        // value, 121 headers counting Host, and a 10,000-character target.
        var cases = new (string Head, int Status)[]
        {
            ("GET /photos/1.jpg HTTP/1.1\r\nHost: {host}\r\nX-Big: " + new string('a', 40_000) + "\r\n\r\n", 431),
            ("GET /photos/1.jpg HTTP/1.1\r\nHost: {host}\r\n" + string.Concat(Enumerable.Range(0, 120).Select(i => $"X-H{i}: v\r\n")) + "\r\n", 431),
            ("GET /" + new string('a', 10_000) + " HTTP/1.1\r\nHost: {host}\r\n\r\n", 414),
            ("GET /photos/1.jpg HTTP/1.1\r\n\r\n", 400), // no Host
            ("GET /photos/1.jpg HTTP/1.1\r\nHost: {host}\r\nHost: other\r\n\r\n", 400),
            ("GET /photos/1.jpg HTTP/1.1\r\nHost : {host}\r\n\r\n", 400),
            ("GET /photos/1.jpg HTTP/1.1\r\nHost: {host}\r\nX-A: a\r\n folded\r\n\r\n", 400),
            ("GET /photos/1.jpg HTTP/1.1\r\nHost: {host}\r\nContent-Length: x\r\n\r\n", 400),
            ("GET /photos/1.jpg HTTP/1.1\r\nHost: {host}\r\nContent-Length: 1\r\nContent-Length: 2\r\n\r\n", 400),
            ("GET /photos/1.jpg HTTP/9.9\r\nHost: {host}\r\n\r\n", 505),
            ("GET  /photos/1.jpg HTTP/1.1\r\nHost: {host}\r\n\r\n", 400),
            ("GET /photos/\u00e91.jpg HTTP/1.1\r\nHost: {host}\r\n\r\n", 400),
            ("G(T /photos/1.jpg HTTP/1.1\r\nHost: {host}\r\n\r\n", 400),
            ("GET photos/1.jpg HTTP/1.1\r\nHost: {host}\r\n\r\n", 400),
            ("GET http://elsewhere.invalid/photos/1.jpg HTTP/1.1\r\nHost: {host}\r\n\r\n", 400),
        };
        var data = new TheoryData<ServerKind, string, int>();
        foreach (var kind in new[] { ServerKind.Standalone, ServerKind.Loopback })
            foreach (var (head, status) in cases) data.Add(kind, head, status);
        return data;
    }

    [Theory]
    [MemberData(nameof(BadHeads))]
    public async Task A_malformed_or_oversized_head_is_refused_and_the_server_stays_well(ServerKind kind, string head, int expected)
    {
        await using var host = await Servers.StartAsync(kind, content.Root);
        // These heads do not ask for the connection to be closed, so the read ends only if the
        // server closes it after refusing. If it stayed open, RawHttp's 20-second timeout would
        // throw and fail the test.
        var (status, text) = await RawHttp.SendAsync(host.BaseAddress, head.Replace("{host}", host.BaseAddress.Authority, StringComparison.Ordinal));
        Assert.Equal(expected, status);
        Assert.DoesNotContain(TrappedContentFolder.Secret, text, StringComparison.Ordinal);
        // Uses a new connection to the same server, which shows that the refusal harmed only the
        // connection it arrived on.
        var (again, _) = await RawHttp.GetAsync(host.BaseAddress, "/photos/1.jpg");
        Assert.Equal(200, again);
    }

    [Fact]
    public async Task Requests_on_one_connection_are_answered_in_turn_bodies_included()
    {
        var lines = new System.Collections.Concurrent.ConcurrentQueue<string>();
        var server = LoopbackServer.Start(content.Root, new LoopbackServerOptions { LogRequest = lines.Enqueue });
        var host = server.BaseAddress.Authority;
        // All four requests go out in one write, so the server must find each boundary itself. The
        // POST body is exactly the five bytes "GET /"; if they were left unread, the next request
        // line would begin "GET /GET /photos/404.jpg". The final HTTP/1.0 request needs no Host
        // and lets the connection end, which is what completes the read.
        var (_, text) = await RawHttp.SendAsync(server.BaseAddress,
            $"HEAD /photos/1.jpg HTTP/1.1\r\nHost: {host}\r\n\r\n" +
            $"POST /photos/1.jpg HTTP/1.1\r\nHost: {host}\r\nContent-Length: 5\r\n\r\nGET /" +
            $"GET /photos/404.jpg HTTP/1.1\r\nHost: {host}\r\n\r\n" +
            $"GET /Terms_of_Use.html HTTP/1.0\r\n\r\n");
        // A status line is found only at the start of a line. Had HEAD sent the picture's bytes,
        // they would run into the next status line and that status would be missing from the list.
        var statuses = text.Split("\r\n").Where(l => l.StartsWith("HTTP/1.", StringComparison.Ordinal)).Select(l => l.Split(' ')[1]);
        // The five bytes of the POST's body are not taken for a request of their own.
        Assert.Equal(["200", "405", "404", "200"], statuses);
        Assert.EndsWith("</html>\n", text, StringComparison.Ordinal);
        // Stopping first gives the last request's log line time to arrive before the queue is
        // compared.
        await server.StopAsync();
        Assert.Equal(["HEAD /photos/1.jpg 200", "POST /photos/1.jpg 405", "GET /photos/404.jpg 404", "GET /Terms_of_Use.html 200"], lines);
    }

    [Fact]
    public async Task A_client_too_slow_with_its_head_or_idle_too_long_is_dropped_and_others_are_served_meanwhile()
    {
        // Short limits keep the test quick; both lie far below the 15 seconds after which
        // ReadUntilClosedAsync gives up.
        var options = new LoopbackServerOptions { HeaderTimeout = TimeSpan.FromMilliseconds(300), IdleTimeout = TimeSpan.FromMilliseconds(600) };
        await using var server = LoopbackServer.Start(content.Root, options);
        using var slow = new TcpClient();
        await slow.ConnectAsync(server.BaseAddress.Host, server.BaseAddress.Port);
        var stream = slow.GetStream();
        // Breaks off inside the name of the Host header, so the head is begun but cannot be
        // parsed.
        await stream.WriteAsync("GET /photos/1.jpg HTTP/1.1\r\nHo"u8.ToArray());
        var (other, _) = await RawHttp.GetAsync(server.BaseAddress, "/photos/1.jpg");
        Assert.Equal(200, other);

        // The rest of the head never comes: the server closes without an answer.
        Assert.Equal(0, await ReadUntilClosedAsync(stream));

        using var idle = new TcpClient();
        await idle.ConnectAsync(server.BaseAddress.Host, server.BaseAddress.Port);
        var idleStream = idle.GetStream();
        await idleStream.WriteAsync(Encoding.ASCII.GetBytes($"HEAD /photos/1.jpg HTTP/1.1\r\nHost: {server.BaseAddress.Authority}\r\n\r\n"));
        // HEAD has no body, so the bytes counted are the answer's head. The request leaves the
        // connection open, and the read can therefore end only when the idle limit closes it.
        Assert.True(await ReadUntilClosedAsync(idleStream) > 0);
    }

    [Fact]
    public async Task Stopping_ends_idle_connections_and_later_ones_are_refused()
    {
        var server = LoopbackServer.Start(content.Root);
        using var idle = new TcpClient();
        await idle.ConnectAsync(server.BaseAddress.Host, server.BaseAddress.Port);
        // The client stays connected and silent; a stop that waited for it to leave would exceed
        // the ten seconds and throw TimeoutException.
        await server.StopAsync().WaitAsync(TimeSpan.FromSeconds(10));
        Assert.Equal(0, await ReadUntilClosedAsync(idle.GetStream()));
        using var late = new TcpClient();
        // ThrowsAny also accepts subclasses of SocketException, which the runtime may throw from a
        // connect.
        await Assert.ThrowsAnyAsync<SocketException>(() => late.ConnectAsync(server.BaseAddress.Host, server.BaseAddress.Port));
    }

    [Fact]
    public async Task Connections_past_the_limit_are_closed_and_the_server_serves_again_once_they_go()
    {
        await using var server = LoopbackServer.Start(content.Root, new LoopbackServerOptions { MaxConnections = 2 });
        var held = new List<TcpClient>();
        try
        {
            for (int i = 0; i < 2; i++)
            {
                var c = new TcpClient();
                // Added before connecting, so the finally block disposes it even if the connect
                // fails.
                held.Add(c);
                await c.ConnectAsync(server.BaseAddress.Host, server.BaseAddress.Port);
            }
            // Give the server the moment it needs to take both before the third.
            await Task.Delay(200);
            var (refused, _) = await RawHttp.GetAsync(server.BaseAddress, "/photos/1.jpg");
            // Zero means the third connection was closed with no HTTP answer at all, not even an
            // error status.
            Assert.Equal(0, refused);
        }
        finally
        {
            foreach (var c in held) c.Dispose();
        }
        int status = 0;
        for (int i = 0; i < 50 && status != 200; i++)
        {
            // The server notices the closed clients in its own time, so the test retries up to 50
            // times with 50 ms between tries, about 2.5 seconds of waiting. A try that is still
            // refused yields 0 and the loop goes on.
            await Task.Delay(50);
            (status, _) = await RawHttp.GetAsync(server.BaseAddress, "/photos/1.jpg");
        }
        Assert.Equal(200, status);
    }

    /// <summary>How many bytes came before the server closed; fails when it never does.</summary>
    private static async Task<int> ReadUntilClosedAsync(NetworkStream stream)
    {
        // When this runs out, the read throws OperationCanceledException, which the catch below
        // does not handle, so a connection left open fails the test.
        using var timeout = new CancellationTokenSource(TimeSpan.FromSeconds(15));
        var buffer = new byte[64 * 1024];
        int total = 0;
        try
        {
            while (true)
            {
                int read = await stream.ReadAsync(buffer, timeout.Token);
                if (read == 0) return total;
                total += read;
            }
        }
        catch (IOException)
        {
            // A reset counts as closing too; the bytes received before it are still reported.
            return total;
        }
    }
}
