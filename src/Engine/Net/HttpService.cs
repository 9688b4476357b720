using System.Buffers;
using System.Globalization;
using System.Net;
using System.Text;
using Glimtide.Engine.Hosting;

namespace Glimtide.Engine.Net;

/// <summary>
/// GET of a text body or of an image. The exchange and the decoding run on worker threads; the
/// result is handed to the main thread through the host's background queue, so a request's
/// fields only ever change inside a frame. Bodies over <see cref="MaxBodyBytes"/>,
/// images over <see cref="MaxImageSide"/> on a side or <see cref="MaxImagePixels"/> in all, statuses of 400 and above, connection
/// errors, time-outs and bodies that do not decode all end as failures with an error text.
/// </summary>
public sealed class HttpService : IDisposable
{
    public const long MaxBodyBytes = 16L * 1024 * 1024;
    public const int MaxImageSide = 4096;
    /// <summary>Decoded pixels of one image: 2048 x 2048 at most (16 MiB of RGBA).</summary>
    public const long MaxImagePixels = 2048L * 2048;
    /// <summary>Bodies of all requests together while they are read and decoded: two of the largest.</summary>
    public const long DefaultMaxBytesInFlight = 2 * MaxBodyBytes;
    public const int MaxRedirects = 5;
    public static readonly TimeSpan DefaultTimeout = TimeSpan.FromSeconds(15);

    private readonly BackgroundWork background;
    private readonly CancellationTokenSource shutdown = new();
    private readonly ByteBudget budget = new(DefaultMaxBytesInFlight);
    private HttpClient client;
    private int inFlight;
    private bool disposed;

    /// <param name="background">Counts each exchange while it runs and queues its result for a frame.</param>
    /// <param name="handler">The handler under the client; by default a pooled socket handler.</param>
    internal HttpService(BackgroundWork background, HttpMessageHandler? handler = null)
    {
        this.background = background ?? throw new ArgumentNullException(nameof(background));
        client = CreateClient(handler ?? CreateDefaultHandler());
    }

    /// <summary>Whole-request limit: connecting, the headers and reading the body.</summary>
    public TimeSpan Timeout { get; set; } = DefaultTimeout;

    /// <summary>Requests whose result has not been handed to the main thread yet.</summary>
    public int InFlightCount => Volatile.Read(ref inFlight);

    /// <summary>
    /// What the bodies being read may hold between them; a body waits for its share (its declared
    /// length, or the body limit when none is declared) before it is read.
    /// </summary>
    public long MaxBytesInFlight
    {
        get => budget.Capacity;
        set => budget.Capacity = value;
    }

    /// <summary>Bytes the bodies being read hold now.</summary>
    public long BytesInFlight => budget.InUse;

    public HttpRequest GetText(string url) => Send(url, HttpBodyKind.Text);

    public HttpRequest GetImage(string url) => Send(url, HttpBodyKind.Image, null);

    /// <summary>An image decoded no larger than <paramref name="fit"/> (a picture shown small never takes its full size in memory).</summary>
    public HttpRequest GetImage(string url, ImageFit? fit) => Send(url, HttpBodyKind.Image, fit);

    /// <summary>
    /// Decodes an image body already here (one kept from an earlier GET) on a worker thread, with the
    /// same limits and the same main-thread completion as <see cref="GetImage(string, ImageFit?)"/>.
    /// </summary>
    public HttpRequest DecodeImage(byte[] body, ImageFit? fit, string name)
    {
        ArgumentNullException.ThrowIfNull(body);
        var request = new HttpRequest(name ?? "", HttpBodyKind.Image);
        if (disposed)
        {
            request.Finish(HttpResult.Fail(0, "the HTTP service has shut down"));
            return request;
        }
        Interlocked.Increment(ref inFlight);
        var job = background.Start($"decode {name}");
        _ = Task.Run(() =>
        {
            var result = Decode(200, body, fit, name ?? "");
            job.Finish(() =>
            {
                Interlocked.Decrement(ref inFlight);
                request.Finish(result);
            });
        }, CancellationToken.None);
        return request;
    }

    private static HttpResult Decode(int status, byte[] body, ImageFit? fit, string name)
    {
        try
        {
            return ImageDecoder.TryDecode(body, MaxImageSide, MaxImagePixels, out var texture, out var error, name, fit)
                ? new HttpResult(status, null, Texture: texture, Bytes: body)
                : HttpResult.Fail(status, error);
        }
        catch (Exception e)
        {
            return HttpResult.Fail(status, Describe(e));
        }
    }

    /// <summary>
    /// Puts another handler under the client, e.g. one that serves broken bodies in a test.
    /// Requests already running keep the old client until they end.
    /// </summary>
    public void UseHandler(HttpMessageHandler handler)
    {
        ArgumentNullException.ThrowIfNull(handler);
        ObjectDisposedException.ThrowIf(disposed, this);
        client = CreateClient(handler);
    }

    private static SocketsHttpHandler CreateDefaultHandler() => new()
    {
        AutomaticDecompression = DecompressionMethods.All,
        ConnectTimeout = DefaultTimeout,
        // Redirects are followed by hand, and only on the requested address's own scheme, host and port.
        AllowAutoRedirect = false,
        // A screen of photos asks for many at once; a few connections serve them all.
        MaxConnectionsPerServer = 8,
        PooledConnectionIdleTimeout = TimeSpan.FromSeconds(30),
        PooledConnectionLifetime = TimeSpan.FromMinutes(5),
    };

    private static HttpClient CreateClient(HttpMessageHandler handler) =>
        // The time limit is ours (it must cover reading the body too), so the client's own is off.
        new(handler, disposeHandler: true) { Timeout = System.Threading.Timeout.InfiniteTimeSpan };

    private HttpRequest Send(string url, HttpBodyKind kind, ImageFit? fit = null)
    {
        var request = new HttpRequest(url ?? "", kind);
        if (disposed)
        {
            request.Finish(HttpResult.Fail(0, "the HTTP service has shut down"));
            return request;
        }
        if (!Uri.TryCreate(url, UriKind.Absolute, out var uri) || (uri.Scheme != Uri.UriSchemeHttp && uri.Scheme != Uri.UriSchemeHttps))
        {
            // Refused at once, on the caller's thread: nothing was sent.
            request.Finish(HttpResult.Fail(0, $"'{url}' is not an http or https address"));
            return request;
        }

        var cancel = CancellationTokenSource.CreateLinkedTokenSource(shutdown.Token);
        var timeout = Timeout;
        cancel.CancelAfter(timeout);
        request.Attach(cancel);
        var token = cancel.Token;
        var sender = client;
        Interlocked.Increment(ref inFlight);
        var job = background.Start($"GET {uri.AbsoluteUri}");
        _ = Task.Run(async () =>
        {
            var result = await FetchAsync(sender, uri, kind, fit, timeout, token).ConfigureAwait(false);
            job.Finish(() =>
            {
                Interlocked.Decrement(ref inFlight);
                request.Finish(result);
            });
        }, CancellationToken.None);
        return request;
    }

    private async Task<HttpResult> FetchAsync(HttpClient sender, Uri uri, HttpBodyKind kind, ImageFit? fit, TimeSpan timeout, CancellationToken token)
    {
        long held = 0;
        try
        {
            var at = uri;
            for (int redirects = 0; ; redirects++)
            {
                using var response = await sender.GetAsync(at, HttpCompletionOption.ResponseHeadersRead, token).ConfigureAwait(false);
                int status = (int)response.StatusCode;
                if (IsRedirect(status))
                {
                    var location = response.Headers.Location;
                    if (location == null)
                        return HttpResult.Fail(status, $"HTTP {status} redirect without a Location");
                    var next = location.IsAbsoluteUri ? location : new Uri(at, location);
                    if (!SameOrigin(next, uri))
                        return HttpResult.Fail(status, $"HTTP {status} redirect to {next.AbsoluteUri} leaves {uri.GetLeftPart(UriPartial.Authority)}: not followed");
                    if (redirects >= MaxRedirects)
                        return HttpResult.Fail(status, $"more than {MaxRedirects} redirects");
                    at = next;
                    continue;
                }
                if (status >= 400)
                    return HttpResult.Fail(status, $"HTTP {status} {response.ReasonPhrase}".TrimEnd());

                var declared = response.Content.Headers.ContentLength;
                if (declared > MaxBodyBytes)
                    return HttpResult.Fail(status, TooLarge(declared.Value));
                // The share is taken before the first byte is read and kept until the body is decoded.
                held = await budget.AcquireAsync(declared ?? MaxBodyBytes, token).ConfigureAwait(false);
                var body = await ReadCappedAsync(response.Content, declared, token).ConfigureAwait(false);
                if (body == null)
                    return HttpResult.Fail(status, TooLarge(null));
                if (held > body.Length)
                {
                    // A body of unknown length took the whole limit; keep only what it turned out to be.
                    budget.Release(held - body.Length);
                    held = body.Length;
                }

                if (kind == HttpBodyKind.Text)
                    return new HttpResult(status, null, Text: DecodeText(body, response.Content.Headers.ContentType?.CharSet), Bytes: body);

                return Decode(status, body, fit, uri.AbsoluteUri);
            }
        }
        catch (OperationCanceledException) when (token.IsCancellationRequested)
        {
            if (shutdown.IsCancellationRequested) return HttpResult.Fail(0, "the HTTP service has shut down");
            // Released requests drop their result, so what is left to report is the time limit.
            return HttpResult.Fail(0, string.Create(CultureInfo.InvariantCulture, $"no answer within {timeout.TotalSeconds:0.###} s"));
        }
        catch (HttpRequestException e)
        {
            return HttpResult.Fail((int?)e.StatusCode ?? 0, Describe(e));
        }
        catch (Exception e)
        {
            // Whatever went wrong, the request must still finish, or its waiter would wait forever.
            return HttpResult.Fail(0, Describe(e));
        }
        finally
        {
            budget.Release(held);
        }
    }

    private static bool IsRedirect(int status) => status is 300 or 301 or 302 or 303 or 307 or 308;

    /// <summary>
    /// A redirect may move within the server that was asked, never to another one: another host,
    /// port or scheme (https to http included) is a place the game was not told to trust.
    /// </summary>
    private static bool SameOrigin(Uri next, Uri asked) =>
        string.Equals(next.Scheme, asked.Scheme, StringComparison.OrdinalIgnoreCase)
        && string.Equals(next.IdnHost, asked.IdnHost, StringComparison.OrdinalIgnoreCase)
        && next.Port == asked.Port;

    /// <summary>The body, or null once it passes the cap (counted while reading: the header may be missing or wrong).</summary>
    private static async Task<byte[]?> ReadCappedAsync(HttpContent content, long? declared, CancellationToken token)
    {
        await using var stream = await content.ReadAsStreamAsync(token).ConfigureAwait(false);
        if (declared is { } exact)
        {
            var fixedBody = new byte[exact];
            int filled = 0;
            while (filled < fixedBody.Length)
            {
                int read = await stream.ReadAsync(fixedBody.AsMemory(filled), token).ConfigureAwait(false);
                if (read == 0) throw new IOException($"the body ended after {filled} of {exact} bytes");
                filled += read;
            }
            // More than declared would be a broken server; the client refuses it, but never trust it.
            return await stream.ReadAsync(new byte[1].AsMemory(), token).ConfigureAwait(false) == 0 ? fixedBody : null;
        }

        // A body of unknown length goes into pooled chunks, given back whatever happens: a growing
        // buffer would keep its peak (a refused bomb left the process hundreds of megabytes up).
        // Only a body that is kept gets an array of its own, of its exact size.
        var chunks = new List<byte[]>();
        try
        {
            long total = 0;
            int inLast = PooledChunkBytes;
            while (true)
            {
                if (inLast == PooledChunkBytes)
                {
                    chunks.Add(ArrayPool<byte>.Shared.Rent(PooledChunkBytes));
                    inLast = 0;
                }
                int n = await stream.ReadAsync(chunks[^1].AsMemory(inLast, PooledChunkBytes - inLast), token).ConfigureAwait(false);
                if (n == 0) break;
                inLast += n;
                total += n;
                if (total > MaxBodyBytes) return null;
            }
            var body = new byte[total];
            long at = 0;
            foreach (var chunk in chunks)
            {
                int count = (int)Math.Min(PooledChunkBytes, total - at);
                Buffer.BlockCopy(chunk, 0, body, (int)at, count);
                at += count;
            }
            return body;
        }
        finally
        {
            foreach (var chunk in chunks) ArrayPool<byte>.Shared.Return(chunk);
        }
    }

    private const int PooledChunkBytes = 1 << 20;

    private static string DecodeText(byte[] body, string? charset)
    {
        var encoding = Encoding.UTF8;
        if (!string.IsNullOrWhiteSpace(charset))
        {
            try { encoding = Encoding.GetEncoding(charset.Trim('"', ' ')); }
            catch (ArgumentException) { } // an unknown charset: UTF-8 is the best guess
        }
        var preamble = encoding.Preamble;
        int skip = preamble.Length > 0 && body.AsSpan().StartsWith(preamble) ? preamble.Length : 0;
        return encoding.GetString(body, skip, body.Length - skip);
    }

    private static string TooLarge(long? declared) =>
        declared is { } n
            ? string.Create(CultureInfo.InvariantCulture, $"the body is {n} bytes, over the limit of {MaxBodyBytes} bytes")
            : string.Create(CultureInfo.InvariantCulture, $"the body is over the limit of {MaxBodyBytes} bytes");

    private static string Describe(Exception e)
    {
        // The outer message of a socket failure is generic; the inner one names the cause.
        var inner = e.InnerException?.Message;
        return string.IsNullOrEmpty(inner) || e.Message.Contains(inner, StringComparison.Ordinal) ? e.Message : $"{e.Message} ({inner})";
    }

    /// <summary>Cancels every request in flight (their results still arrive, as failures) and closes the client.</summary>
    public void Dispose()
    {
        if (disposed) return;
        disposed = true;
        shutdown.Cancel();
        client.Dispose();
        shutdown.Dispose();
    }
}
