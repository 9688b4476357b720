/*
 * Runs the engine's HTTP service inside a headless host and checks how each request ends: body,
 * status, texture or error text. Most tests talk to a loopback server; those that need a body no
 * ordinary server sends, such as an endless, breaking or paused one, replace the message handler
 * with the stream classes nested here. Answers arrive in the background but are delivered only by
 * a host frame, so a test must run frames, usually through Finished, before it looks at a result.
 * The gated bodies hold reads open, which lets a test look at the byte budget while requests are
 * still waiting.
 */
using System.Net;
using System.Text;
using Glimtide.Engine.Hosting;
using Glimtide.Engine.Net;
using Glimtide.Engine.Time;

namespace Glimtide.Engine.Tests.Net;

public sealed class HttpServiceTests : IDisposable
{
    private readonly HeadlessHost host = HeadlessHost.CreateTemporary();
    private readonly LoopbackServer server = new();

    /// <summary>
    /// xUnit makes a new instance for each test case, so each one starts with its own booted host
    /// and its own server with no hits counted.
    /// </summary>
    public HttpServiceTests() => host.BootEmpty();

    public void Dispose()
    {
        host.Dispose();
        server.Dispose();
    }

    /// <summary>
    /// Drives the host until the request is done. Merely waiting would not do, since the result is
    /// delivered inside a frame. It returns the same request, so a call can be wrapped in place.
    /// </summary>
    private HttpRequest Finished(HttpRequest request)
    {
        host.SettleBackground(() => request.IsDone);
        return request;
    }

    /// <summary>
    /// Stands for game code waiting on a request: Seen stays null until the routine is resumed
    /// after the yield.
    /// </summary>
    private sealed class Waiter : Component
    {
        public string? Seen;

        public IEnumerator<Wait> Fetch(HttpRequest request)
        {
            yield return Wait.ForAsync(request);
            Seen = request.Text;
        }
    }

    [Fact]
    public void A_text_body_lands_only_inside_a_frame_and_wakes_a_waiting_routine()
    {
        server.ServeText("1.2/BlockADInfo.json", "{\"BlockAd\":1} é");
        var waiter = host.CreateObject("Waiter").AddComponent<Waiter>();

        var request = host.Http.GetText(server.Url("1.2/BlockADInfo.json"));
        waiter.StartRoutine(waiter.Fetch(request));
        // Waits for the answer to be queued without running a frame, which is what makes the
        // checks before host.Frame() meaningful.
        host.WaitForBackgroundQueued();

        // The answer is here, queued; without a frame it must not show.
        Assert.Equal(1, server.Hits("1.2/BlockADInfo.json"));
        Assert.Equal(1, host.Background.Queued);
        Assert.False(request.IsDone);
        Assert.Null(request.Text);
        Assert.Null(waiter.Seen);

        host.Frame();

        Assert.True(request.IsDone);
        Assert.True(request.Succeeded, request.Error);
        Assert.Equal(200, request.StatusCode);
        Assert.Null(request.Error);
        Assert.Equal("{\"BlockAd\":1} é", request.Text);
        // The é takes two bytes in UTF-8, so a body decoded with another encoding would not match
        // the text above.
        Assert.Equal(Encoding.UTF8.GetBytes("{\"BlockAd\":1} é"), request.Bytes);
        Assert.Equal(request.Text, waiter.Seen); // resumed in the frame that delivered it
    }

    [Theory]
    [InlineData(404)]
    [InlineData(403)]
    [InlineData(500)]
    public void An_error_status_is_a_failure_with_the_status_in_its_text(int status)
    {
        server.ServeText("answer", "sorry", status);

        var request = Finished(host.Http.GetImage(server.Url("answer")));

        Assert.False(request.Succeeded);
        Assert.Equal(status, request.StatusCode);
        Assert.StartsWith($"HTTP {status}", request.Error);
        Assert.Null(request.Texture);
        // The server did send a body, "sorry", but a failed request does not expose it.
        Assert.Null(request.Bytes);
    }

    [Theory]
    [InlineData("/moved.jpg", null)]
    [InlineData("moved.jpg", null)]
    [InlineData("{self}moved.jpg", null)]
    [InlineData("{other}moved.jpg", "not followed")]
    [InlineData("http://localhost:{port}/moved.jpg", "not followed")]
    [InlineData("https://127.0.0.1:{port}/moved.jpg", "not followed")]
    [InlineData("/start.jpg", "more than 5 redirects")]
    public void Redirects_are_followed_only_on_the_asked_server(string location, string? failure)
    {
        using var other = new LoopbackServer();
        var photo = NetFixture.Jpeg(8, 8);
        server.Serve("moved.jpg", 200, photo, "image/jpeg");
        other.Serve("moved.jpg", 200, photo, "image/jpeg");
        // Attribute arguments must be constants and the ports are known only once the servers run,
        // so the placeholders are filled in here.
        server.Serve("start.jpg", LoopbackServer.Answer.Redirect(location
            .Replace("{self}", server.BaseAddress, StringComparison.Ordinal)
            .Replace("{other}", other.BaseAddress, StringComparison.Ordinal)
            .Replace("{port}", server.Port.ToString(System.Globalization.CultureInfo.InvariantCulture), StringComparison.Ordinal)));

        var request = Finished(host.Http.GetImage(server.Url("start.jpg")));

        if (failure == null)
        {
            Assert.True(request.Succeeded, request.Error);
            Assert.Equal(photo, request.Bytes);
            Assert.Equal(1, server.Hits("moved.jpg"));
        }
        else
        {
            Assert.False(request.Succeeded);
            Assert.Contains(failure, request.Error);
            Assert.Null(request.Texture);
            // No hit on either server shows that the redirect was refused before the target was
            // asked, not after its answer came.
            Assert.Equal(0, server.Hits("moved.jpg") + other.Hits("moved.jpg"));
        }
    }

    [Fact]
    public void A_refused_connection_is_a_failure_without_a_status()
    {
        // Port 0 lets the system pick a free port. Stopping the listener then leaves a port number
        // on which nothing is expected to answer.
        var closed = new System.Net.Sockets.TcpListener(IPAddress.Loopback, 0);
        closed.Start();
        int port = ((IPEndPoint)closed.LocalEndpoint).Port;
        closed.Stop();

        var request = Finished(host.Http.GetText($"http://127.0.0.1:{port}/photos/1.jpg"));

        Assert.False(request.Succeeded);
        Assert.Equal(0, request.StatusCode);
        // The wording comes from the system and differs between platforms, so only its presence is
        // checked.
        Assert.False(string.IsNullOrWhiteSpace(request.Error));
    }

    [Theory]
    [InlineData("ftp://127.0.0.1/photos/1.jpg")]
    [InlineData("file:///etc/hostname")]
    [InlineData("photos/1.jpg")]
    [InlineData("")]
    public void Only_http_and_https_addresses_are_sent_and_others_fail_at_once(string url)
    {
        var request = host.Http.GetImage(url);

        Assert.True(request.IsDone); // no frame needed: nothing was sent
        Assert.False(request.Succeeded);
        Assert.Equal(0, request.StatusCode);
        Assert.Contains("not an http or https address", request.Error);
        Assert.Equal(0, host.Http.InFlightCount);
    }

    [Theory]
    [InlineData("photo.jpg")]
    [InlineData("photo.png")]
    public void A_photo_decodes_into_a_readable_texture_with_rows_from_the_top(string path)
    {
        var body = path.EndsWith(".png", StringComparison.Ordinal) ? NetFixture.Png(64, 48) : NetFixture.Jpeg(64, 48);
        // The PNG is also sent as image/jpeg, so this case passes only if the decoder goes by the
        // bytes and not by the declared type.
        server.Serve(path, 200, body, "image/jpeg");

        var request = Finished(host.Http.GetImage(server.Url(path)));

        Assert.True(request.Succeeded, request.Error);
        var texture = request.Texture!;
        Assert.Equal((64, 48), (texture.Width, texture.Height));
        // The colours meet at row 24, so rows 2 and 45 lie well inside their bands, and the loose
        // limits leave room for JPEG loss. Swapped colours here would mean the rows came out
        // bottom first.
        var top = texture.GetPixel(5, 2);
        var bottom = texture.GetPixel(5, 45);
        Assert.True(top.R > 0.9f && top.B < 0.1f, $"top row should be red, is {top}");
        Assert.True(bottom.B > 0.9f && bottom.R < 0.1f, $"bottom row should be blue, is {bottom}");
        Assert.Equal(body, request.Bytes);
        Assert.Equal(server.Url(path), texture.Name);
    }

    [Fact]
    public void Translucent_pixels_come_back_unpremultiplied()
    {
        // At 33x17 the alpha runs from 40 to 40 + 32 + 16 = 88. Premultiplied to bytes at alpha
        // 40, a colour has only 41 possible values, so a detour through premultiplied pixels would
        // lose detail and fail the exact comparison.
        var ramp = NetFixture.Ramp(33, 17);
        server.Serve("ramp.png", 200, PngCodec.Encode(ramp), "image/png");

        var request = Finished(host.Http.GetImage(server.Url("ramp.png")));

        Assert.True(request.Succeeded, request.Error);
        Assert.Equal(ramp.Pixels, request.Texture!.Pixels);
    }

    public static TheoryData<string, LoopbackServer.Answer, string> BrokenImages()
    {
        // One byte past the limit is enough. The same body is sent with a length header and
        // chunked without one, so both the declared length and the bytes actually read have to be
        // checked.
        var over = new byte[HttpService.MaxBodyBytes + 1];
        var jpeg = NetFixture.Jpeg(400, 300);
        // Each side limit is passed by one pixel while the pixel count stays small. The pixel
        // limit is tested with both sides allowed: 2049 * 2048 = 4196352, which is 2048 over
        // 4194304.
        return new()
        {
            { "text", new(200, Encoding.UTF8.GetBytes("<html>not a photo</html>"), "text/html"), "not a JPEG or PNG image" },
            { "empty", new(200, []), "empty" },
            { "declared-too-long", new(200, over), "over the limit of 16777216 bytes" },
            { "chunked-too-long", new(200, over, Chunked: true), "over the limit of 16777216 bytes" },
            { "too-wide", new(200, NetFixture.Png(HttpService.MaxImageSide + 1, 2)), "4097 x 2 pixels" },
            { "too-tall", new(200, NetFixture.Png(2, HttpService.MaxImageSide + 1)), "2 x 4097 pixels" },
            { "too-many-pixels", new(200, NetFixture.Png(2049, 2048)), "2049 x 2048 pixels, over the limit of 4194304 pixels" },
            { "square-at-the-side-limit", new(200, NetFixture.Png(HttpService.MaxImageSide, HttpService.MaxImageSide)), "4096 x 4096 pixels, over the limit of 4194304 pixels" },
            { "truncated", new(200, jpeg[..(jpeg.Length / 2)]), "does not decode" },
        };
    }

    [Theory]
    [MemberData(nameof(BrokenImages))]
    public void An_image_body_that_is_too_big_or_does_not_decode_is_a_failure(string path, LoopbackServer.Answer answer, string reason)
    {
        server.Serve(path, answer);

        var request = Finished(host.Http.GetImage(server.Url(path)));

        Assert.False(request.Succeeded);
        Assert.Contains(reason, request.Error);
        Assert.Null(request.Texture);
    }

    /// <summary>
    /// Both limits are inclusive: the first image is exactly as wide as allowed, and 2048 * 2048 is
    /// exactly 4194304 pixels.
    /// </summary>
    [Theory]
    [InlineData(HttpService.MaxImageSide, 8)]
    [InlineData(2048, 2048)]
    public void The_largest_allowed_images_still_decode(int width, int height)
    {
        server.Serve("largest.png", 200, NetFixture.Png(width, height));

        var request = Finished(host.Http.GetImage(server.Url("largest.png")));

        Assert.True(request.Succeeded, request.Error);
        Assert.Equal((width, height), (request.Texture!.Width, request.Texture.Height));
    }

    /// <summary>Serves a body from a stream the test controls, with no length header.</summary>
    internal sealed class StreamHandler(Func<Stream> body) : HttpMessageHandler
    {
        /// <summary>
        /// Answers at once without touching the network, so the host name in the address is never
        /// looked up. The factory is called for each request because a stream that has been read
        /// cannot be rewound.
        /// </summary>
        protected override Task<HttpResponseMessage> SendAsync(HttpRequestMessage request, CancellationToken cancellationToken) =>
            Task.FromResult(new HttpResponseMessage(HttpStatusCode.OK) { Content = new StreamContent(body()), RequestMessage = request });
    }

    /// <summary>A body the client only reads, once, front to back.</summary>
    internal abstract class ReadOnlyStream : Stream
    {
        public override bool CanRead => true;
        /// <summary>
        /// StreamContent works out a Content-Length only from a seekable stream, so false here is
        /// what leaves the body without a declared length.
        /// </summary>
        public override bool CanSeek => false;
        public override bool CanWrite => false;
        public override long Length => throw new NotSupportedException();
        public override long Position { get => throw new NotSupportedException(); set => throw new NotSupportedException(); }
        public override void Flush() { }
        public override long Seek(long offset, SeekOrigin origin) => throw new NotSupportedException();
        public override void SetLength(long value) => throw new NotSupportedException();
        public override void Write(byte[] buffer, int offset, int count) => throw new NotSupportedException();
    }

    internal sealed class EndlessStream : ReadOnlyStream
    {
        /// <summary>
        /// Fills whatever is asked for and never returns 0, the sign of an end, so only the
        /// reader's own limit can stop it.
        /// </summary>
        public override int Read(byte[] buffer, int offset, int count)
        {
            Array.Fill(buffer, (byte)0xFF, offset, count);
            return count;
        }

    }

    private sealed class BreakingStream : ReadOnlyStream
    {
        private bool sentSome;

        public override int Read(byte[] buffer, int offset, int count)
        {
            // The first read delivers one byte and the second throws, so the failure comes after
            // the headers and part of the body have been accepted.
            if (sentSome) throw new IOException("connection reset in the middle of the body");
            sentSome = true;
            buffer[offset] = 0xFF;
            return 1;
        }

    }

    /// <summary>Bodies of a declared length (or none) that stand still after their first read until the gate opens.</summary>
    private sealed class GatedBodies(int length, bool declareLength) : HttpMessageHandler
    {
        /// <summary>
        /// Raised by reads on background threads and polled by the test thread, hence Interlocked
        /// on one side and Volatile on the other.
        /// </summary>
        private int reading;
        /// <summary>
        /// With this option, SetResult does not run the waiting reads inline on the test's thread.
        /// </summary>
        public readonly TaskCompletionSource Gate = new(TaskCreationOptions.RunContinuationsAsynchronously);

        /// <summary>Bodies whose reading has begun.</summary>
        public int Reading => Volatile.Read(ref reading);

        protected override Task<HttpResponseMessage> SendAsync(HttpRequestMessage request, CancellationToken cancellationToken)
        {
            var content = new StreamContent(new GatedStream(this, length));
            // Left out, the header stays missing, because the stream cannot be seeked and its
            // length cannot be worked out.
            if (declareLength) content.Headers.ContentLength = length;
            return Task.FromResult(new HttpResponseMessage(HttpStatusCode.OK) { Content = content, RequestMessage = request });
        }

        private sealed class GatedStream(GatedBodies owner, int length) : ReadOnlyStream
        {
            /// <summary>
            /// Counts down to 0, after which a read returns 0 and the body ends at exactly the
            /// given length.
            /// </summary>
            private int left = length;
            private bool started;

            public override async ValueTask<int> ReadAsync(Memory<byte> buffer, CancellationToken cancellationToken = default)
            {
                if (!started)
                {
                    // Set before the wait so that a body is counted once, however many reads it
                    // takes.
                    started = true;
                    Interlocked.Increment(ref owner.reading);
                    // The token lets a cancelled request leave the gate instead of hanging on it.
                    // Once open, the gate stays open, and later bodies pass straight through.
                    await owner.Gate.Task.WaitAsync(cancellationToken);
                }
                int n = Math.Min(left, buffer.Length);
                buffer.Span[..n].Fill((byte)'a');
                left -= n;
                return n;
            }

            /// <summary>
            /// Stream requires a synchronous read; it blocks on the asynchronous one so both obey
            /// the same gate and count.
            /// </summary>
            public override int Read(byte[] buffer, int offset, int count) => ReadAsync(buffer.AsMemory(offset, count)).AsTask().GetAwaiter().GetResult();
        }
    }

    [Theory]
    [InlineData(true, 3)]   // each body takes its declared length: three fit
    [InlineData(false, 1)]  // a body of unknown length takes the whole limit until it is read
    public void The_bodies_being_read_together_stay_within_the_limit(bool declareLength, int readTogether)
    {
        const int body = 1024 * 1024;
        var bodies = new GatedBodies(body, declareLength);
        host.Http.UseHandler(bodies);
        host.Http.MaxBytesInFlight = 3L * body;

        var requests = Enumerable.Range(0, 6).Select(i => host.Http.GetText($"http://content.invalid/{i}.json")).ToList();
        // A timeout here is not reported on its own; the exact count checked below fails instead.
        SpinWait.SpinUntil(() => bodies.Reading >= readTogether, TimeSpan.FromSeconds(10));
        Thread.Sleep(200); // time for any request that should wait to start reading anyway

        Assert.Equal(readTogether, bodies.Reading);
        Assert.True(host.Http.BytesInFlight <= host.Http.MaxBytesInFlight, $"{host.Http.BytesInFlight} bytes in flight");

        // As the first bodies finish they give back their share of the limit, which lets the
        // waiting ones start. All six must get through, and the bytes in flight must return to 0.
        bodies.Gate.SetResult();
        host.SettleBackground(() => requests.All(r => r.IsDone));

        Assert.All(requests, r => Assert.True(r.Succeeded, r.Error));
        Assert.All(requests, r => Assert.Equal(body, r.Bytes!.Length));
        Assert.Equal(6, bodies.Reading);
        Assert.Equal(0, host.Http.BytesInFlight);
    }

    [Fact]
    public void A_request_waiting_for_room_gives_up_at_its_time_limit_and_leaves_the_queue()
    {
        const int body = 1024 * 1024;
        var bodies = new GatedBodies(body, declareLength: true);
        host.Http.UseHandler(bodies);
        // Room for exactly one body, so the second request has to wait while the first stands at
        // the gate.
        host.Http.MaxBytesInFlight = body;

        var first = host.Http.GetText("http://content.invalid/first.json");
        SpinWait.SpinUntil(() => bodies.Reading == 1, TimeSpan.FromSeconds(10));
        // Set only after the first request has begun reading. That one is held for longer than 0.3
        // s and must still succeed below, so the short limit has to fall on the second alone.
        host.Http.Timeout = TimeSpan.FromSeconds(0.3);
        var waiting = host.Http.GetText("http://content.invalid/waiting.json");
        // The first one is still reading, so the background never settles: deliver by hand.
        Assert.True(SpinWait.SpinUntil(() => host.Background.Queued == 1, TimeSpan.FromSeconds(10)));
        host.Frame();

        Assert.True(waiting.IsDone);
        Assert.False(waiting.Succeeded);
        Assert.Equal("no answer within 0.3 s", waiting.Error);
        Assert.Equal(body, host.Http.BytesInFlight); // the first one's share only

        bodies.Gate.SetResult();
        Assert.True(Finished(first).Succeeded, first.Error);
        // Without this the last request would run under the 0.3 s limit and could fail for a
        // reason not tested here.
        host.Http.Timeout = HttpService.DefaultTimeout;
        var later = Finished(host.Http.GetText("http://content.invalid/later.json"));
        Assert.True(later.Succeeded, later.Error); // the one that gave up holds no place in the queue
        Assert.Equal(0, host.Http.BytesInFlight);
    }

    [Theory]
    [InlineData("endless", "over the limit")]
    [InlineData("breaking", "connection reset in the middle of the body")]
    public void A_body_that_never_ends_or_breaks_off_is_a_failure(string kind, string reason)
    {
        host.Http.UseHandler(new StreamHandler(() => kind == "endless" ? new EndlessStream() : new BreakingStream()));

        var request = Finished(host.Http.GetImage("http://photos.invalid/1.jpg"));

        Assert.False(request.Succeeded);
        Assert.Contains(reason, request.Error);
    }

    [Fact]
    public void A_server_that_does_not_answer_in_time_is_a_failure()
    {
        // The answer is held back far longer than the 0.3 s limit, so a slow test machine cannot
        // let it arrive first.
        server.Serve("slow.jpg", new LoopbackServer.Answer(200, NetFixture.Jpeg(8, 8), Delay: TimeSpan.FromSeconds(20)));
        host.Http.Timeout = TimeSpan.FromSeconds(0.3);

        var request = Finished(host.Http.GetImage(server.Url("slow.jpg")));

        Assert.False(request.Succeeded);
        Assert.Equal("no answer within 0.3 s", request.Error);
    }

    [Fact]
    public void A_request_released_in_flight_is_cancelled_and_keeps_no_result()
    {
        server.Serve("slow.jpg", new LoopbackServer.Answer(200, NetFixture.Jpeg(8, 8), Delay: TimeSpan.FromSeconds(20)));
        var request = host.Http.GetImage(server.Url("slow.jpg"));

        request.Dispose();
        // A released request still has to reach its done state, and the in-flight count drops to 0
        // with it. Without cancelling, that would take the server's full 20 s.
        Finished(request); // well before the answer would come

        Assert.True(request.IsReleased);
        Assert.False(request.Succeeded);
        Assert.Null(request.Texture);
        Assert.Equal(0, host.Http.InFlightCount);
    }
}
