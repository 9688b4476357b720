using System.Collections.Concurrent;
using System.Globalization;
using System.Net;
using System.Net.Sockets;
using System.Text;

namespace Glimtide.Content;

/// <summary>Limits and log lines of a <see cref="LoopbackServer"/>.</summary>
public sealed class LoopbackServerOptions
{
    /// <summary>Where failures of the server itself go (a connection's trouble is the client's and is not logged).</summary>
    public Action<string>? LogError { get; init; }

    /// <summary>One line a request, "GET /path 200"; none when unset.</summary>
    public Action<string>? LogRequest { get; init; }

    /// <summary>How long a client has to send a whole request head once it has started one.</summary>
    public TimeSpan HeaderTimeout { get; init; } = TimeSpan.FromSeconds(10);

    /// <summary>How long a kept-alive connection may wait for its next request.</summary>
    public TimeSpan IdleTimeout { get; init; } = TimeSpan.FromSeconds(30);

    /// <summary>How long one answer may take to write; a client that stops reading is dropped after it.</summary>
    public TimeSpan WriteTimeout { get; init; } = TimeSpan.FromSeconds(30);

    /// <summary>Connections served at once; more are closed at once.</summary>
    public int MaxConnections { get; init; } = 64;
}

/// <summary>
/// The content served on a free port of 127.0.0.1 by a small HTTP/1.1 server of its own: GET and HEAD
/// only, bounded request heads, deadlines on every read and write, and nothing reachable from another
/// machine. The game runs this one; the stand-alone program answers through the same
/// <see cref="ContentResponder"/>.
/// </summary>
public sealed class LoopbackServer : IAsyncDisposable
{
    public const int MaxRequestLineBytes = 8 * 1024;
    public const int MaxHeadBytes = 32 * 1024;
    public const int MaxHeaderCount = 100;
    // A body sent with a request is read and dropped up to this much; past it the connection closes.
    private const long MaxDiscardedBody = 1024 * 1024;

    private static readonly byte[] HeadEnd = "\r\n\r\n"u8.ToArray();

    private readonly TcpListener _listener;
    private readonly ContentResponder _responder;
    private readonly LoopbackServerOptions _options;
    private readonly CancellationTokenSource _stopping = new();
    private readonly ConcurrentDictionary<Task, byte> _connections = new();
    private readonly Task _accepting;
    private int _open;
    private int _stopped;

    private LoopbackServer(TcpListener listener, ContentResponder responder, LoopbackServerOptions options)
    {
        _listener = listener;
        _responder = responder;
        _options = options;
        var port = ((IPEndPoint)listener.LocalEndpoint).Port;
        BaseAddress = new Uri($"http://127.0.0.1:{port.ToString(CultureInfo.InvariantCulture)}/");
        _accepting = Task.Run(AcceptAsync);
    }

    /// <summary>The address the photos and configuration are found under; ends in "/".</summary>
    public Uri BaseAddress { get; }

    /// <summary>The served folder, with links resolved.</summary>
    public string ContentDirectory => _responder.ContentDirectory;

    /// <summary>Serves <paramref name="contentDirectory"/> (which must exist) on a free port of 127.0.0.1.</summary>
    public static LoopbackServer Start(string contentDirectory, LoopbackServerOptions? options = null)
    {
        var responder = new ContentResponder(contentDirectory);
        var listener = new TcpListener(IPAddress.Loopback, 0);
        // No other program may bind the same port over ours (Windows lets it unless told not to).
        if (OperatingSystem.IsWindows()) listener.ExclusiveAddressUse = true;
        listener.Start();
        return new LoopbackServer(listener, responder, options ?? new LoopbackServerOptions());
    }

    /// <summary>Stops listening; answers being written are finished first, idle connections are closed.</summary>
    public async Task StopAsync()
    {
        if (Interlocked.Exchange(ref _stopped, 1) != 0) return;
        await _stopping.CancelAsync();
        _listener.Stop();
        await _accepting;
        await Task.WhenAll(_connections.Keys);
        _stopping.Dispose();
    }

    public async ValueTask DisposeAsync() => await StopAsync();

    private async Task AcceptAsync()
    {
        while (!_stopping.IsCancellationRequested)
        {
            Socket socket;
            try
            {
                socket = await _listener.AcceptSocketAsync(_stopping.Token);
            }
            catch (OperationCanceledException)
            {
                return;
            }
            catch (Exception e) when (e is SocketException or ObjectDisposedException)
            {
                if (_stopping.IsCancellationRequested) return;
                _options.LogError?.Invoke($"the content server could not take a connection: {e.Message}");
                continue;
            }
            if (Interlocked.Increment(ref _open) > _options.MaxConnections)
            {
                Interlocked.Decrement(ref _open);
                socket.Dispose();
                continue;
            }
            var connection = Task.Run(() => ServeAsync(socket));
            _connections[connection] = 0;
            _ = connection.ContinueWith(done =>
            {
                _connections.TryRemove(done, out _);
                Interlocked.Decrement(ref _open);
            }, CancellationToken.None, TaskContinuationOptions.ExecuteSynchronously, TaskScheduler.Default);
        }
    }

    private async Task ServeAsync(Socket socket)
    {
        try
        {
            socket.NoDelay = true;
            await using var stream = new NetworkStream(socket, ownsSocket: false);
            var buffer = new byte[MaxHeadBytes];
            int filled = 0;
            bool first = true;
            while (!_stopping.IsCancellationRequested)
            {
                var (head, headLength, filledNow) = await ReadHeadAsync(stream, buffer, filled, first);
                filled = filledNow;
                first = false;
                if (head is null) return;
                if (head.Error is { } error)
                {
                    await WriteAsync(stream, head.Version11, error, null, closing: true);
                    await LingerAsync(socket);
                    return;
                }

                // What follows the head belongs to the body, then to the next request.
                Buffer.BlockCopy(buffer, headLength, buffer, 0, filled - headLength);
                filled -= headLength;
                bool keepAlive = head.KeepAlive;
                if (head.BodyLength > 0)
                {
                    if (head.BodyLength > MaxDiscardedBody) keepAlive = false;
                    else if ((filled = await DiscardAsync(stream, buffer, filled, head.BodyLength)) < 0) return;
                }

                await using (var answer = await _responder.AnswerAsync(
                    new ContentRequest(head.Method, head.Target, head.IfNoneMatch, head.IfModifiedSince), _stopping.Token))
                {
                    await WriteAsync(stream, head.Version11, answer.Status, answer, closing: !keepAlive);
                    _options.LogRequest?.Invoke($"{head.Method} {ContentResponder.PathOf(head.Target)} {answer.Status.ToString(CultureInfo.InvariantCulture)}");
                }
                if (!keepAlive)
                {
                    await LingerAsync(socket);
                    return;
                }
            }
        }
        catch (Exception e) when (e is IOException or SocketException or OperationCanceledException or ObjectDisposedException)
        {
            // The client went away, was too slow, or the server is stopping: the connection just ends.
        }
        catch (Exception e)
        {
            _options.LogError?.Invoke($"the content server failed a request: {e.GetType().Name}: {e.Message}");
        }
        finally
        {
            socket.Dispose();
        }
    }

    /// <summary>Reads until a whole head is in the buffer; null at a clean end, a too-slow client or a stop.</summary>
    private async Task<(RequestHead? Head, int HeadLength, int Filled)> ReadHeadAsync(NetworkStream stream, byte[] buffer, int filled, bool first)
    {
        using var deadline = CancellationTokenSource.CreateLinkedTokenSource(_stopping.Token);
        // A kept-alive connection may idle until its next request; once a request has begun, it must be
        // sent in full soon.
        deadline.CancelAfter(filled > 0 || first ? _options.HeaderTimeout : _options.IdleTimeout);
        bool started = filled > 0;
        while (true)
        {
            int end = buffer.AsSpan(0, filled).IndexOf(HeadEnd);
            if (end >= 0) return (RequestHead.Parse(buffer.AsSpan(0, end + 2)), end + 4, filled);
            int lineEnd = buffer.AsSpan(0, filled).IndexOf("\r\n"u8);
            if ((lineEnd < 0 ? filled : lineEnd) > MaxRequestLineBytes) return (RequestHead.Failed(414), filled, filled);
            if (filled == buffer.Length) return (RequestHead.Failed(431), filled, filled);
            int read;
            try
            {
                read = await stream.ReadAsync(buffer.AsMemory(filled), deadline.Token);
            }
            catch (OperationCanceledException)
            {
                return (null, 0, filled);
            }
            if (read == 0) return (null, 0, filled);
            if (!started)
            {
                started = true;
                deadline.CancelAfter(_options.HeaderTimeout);
            }
            filled += read;
        }
    }

    /// <summary>Reads and drops a request body; what is left in the buffer after it, or -1 when the client went away or was too slow.</summary>
    private async Task<int> DiscardAsync(NetworkStream stream, byte[] buffer, int filled, long length)
    {
        int inBuffer = (int)Math.Min(filled, length);
        Buffer.BlockCopy(buffer, inBuffer, buffer, 0, filled - inBuffer);
        filled -= inBuffer;
        length -= inBuffer;
        using var deadline = CancellationTokenSource.CreateLinkedTokenSource(_stopping.Token);
        deadline.CancelAfter(_options.HeaderTimeout);
        while (length > 0)
        {
            int read = await stream.ReadAsync(buffer.AsMemory(0, (int)Math.Min(buffer.Length, length)), deadline.Token);
            if (read == 0) return -1;
            length -= read;
        }
        return filled;
    }

    private async Task WriteAsync(NetworkStream stream, bool version11, int status, ContentAnswer? answer, bool closing)
    {
        var head = new StringBuilder(256);
        head.Append(version11 ? "HTTP/1.1 " : "HTTP/1.0 ").Append(status.ToString(CultureInfo.InvariantCulture)).Append(' ').Append(Reason(status)).Append("\r\n");
        head.Append("Date: ").Append(DateTimeOffset.UtcNow.ToString("r", CultureInfo.InvariantCulture)).Append("\r\n");
        if (status != 304) head.Append("Content-Length: ").Append((answer?.ContentLength ?? 0).ToString(CultureInfo.InvariantCulture)).Append("\r\n");
        if (answer != null)
        {
            Header(head, "Content-Type", answer.ContentType);
            Header(head, "Allow", answer.Allow);
            Header(head, "ETag", answer.ETag);
            Header(head, "Last-Modified", answer.LastModified?.ToString("r", CultureInfo.InvariantCulture));
            Header(head, "Cache-Control", answer.CacheControl);
            if (answer.NoSniff) Header(head, "X-Content-Type-Options", "nosniff");
        }
        if (closing) head.Append("Connection: close\r\n");
        head.Append("\r\n");

        using var deadline = new CancellationTokenSource(_options.WriteTimeout);
        await stream.WriteAsync(Encoding.ASCII.GetBytes(head.ToString()), deadline.Token);
        if (answer?.Body is { } body) await body.CopyToAsync(stream, deadline.Token);
    }

    private static void Header(StringBuilder head, string name, string? value)
    {
        if (value != null) head.Append(name).Append(": ").Append(value).Append("\r\n");
    }

    /// <summary>
    /// Ends a connection that may still have unread bytes coming: closing at once would reset it and
    /// could destroy the answer before the client reads it.
    /// </summary>
    private static async Task LingerAsync(Socket socket)
    {
        try
        {
            socket.Shutdown(SocketShutdown.Send);
            using var deadline = new CancellationTokenSource(TimeSpan.FromSeconds(2));
            var scratch = new byte[4096];
            long drained = 0;
            while (drained < MaxDiscardedBody)
            {
                int read = await socket.ReceiveAsync(scratch, SocketFlags.None, deadline.Token);
                if (read == 0) break;
                drained += read;
            }
        }
        catch (Exception e) when (e is SocketException or OperationCanceledException or ObjectDisposedException)
        {
            // Gone already, or still sending after the grace time: closed either way.
        }
    }

    private static string Reason(int status) => status switch
    {
        200 => "OK",
        304 => "Not Modified",
        400 => "Bad Request",
        404 => "Not Found",
        405 => "Method Not Allowed",
        414 => "URI Too Long",
        431 => "Request Header Fields Too Large",
        505 => "HTTP Version Not Supported",
        _ => "Error",
    };
}
