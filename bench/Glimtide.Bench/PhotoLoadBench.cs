using System.Diagnostics;
using System.Globalization;
using System.Net;
using System.Net.Sockets;
using Glimtide.Engine.Graphics;
using Glimtide.Engine.Hosting;
using SkiaSharp;

namespace Glimtide.Bench;

/// <summary>
/// Photo loading from a warm loopback server, measured as a console run (`photo-load`): for each of
/// the 330 photo addresses the save record can name, the time from Load to its callback while the
/// game runs frames at 60 per second, the longest main-thread step (Load itself plus one frame)
/// while photos arrive, and the process's memory once all 330 have come (the loader keeps the last
/// few whole and the files of all).
/// A second pass does the same with frames run back to back, which leaves out the wait for the
/// next frame and shows the cost of the download and decode alone.
/// </summary>
public static class PhotoLoadBench
{
    private const int PhotoWidth = 480, PhotoHeight = 720; // the content server's photo size
    private const double FrameSeconds = 1.0 / 60.0;

    public static void Run()
    {
        var bodies = Enumerable.Range(0, 12).Select(MakePhoto).ToArray();
        Console.WriteLine($"photo bodies: {PhotoWidth} x {PhotoHeight} JPEG, {bodies.Average(b => b.Length) / 1024:0} KiB on average");
        using var server = new PhotoServer(bodies);

        var paced = Measure(server, pacedFrames: true);
        var unpaced = Measure(server, pacedFrames: false);

        Report("60 frames per second", paced);
        Report("frames back to back", unpaced);
    }

    private sealed record Result(double[] LatencyMs, double LongestStepMs, double LongestIdleStepMs, long WorkingSetBefore, long WorkingSet, long ManagedHeap, int Cached);

    private static Result Measure(PhotoServer server, bool pacedFrames)
    {
        using var host = HeadlessHost.CreateTemporary(rethrow: false);
        GlimtideGame.Boot(host, new GameOptions { ContentBase = new Uri(server.BaseAddress) });
        host.BootEmpty();
        var loader = BlockSpriteLoader.Instance;
        host.Frame();

        // Warm the connection pool, the decoder and the JIT on addresses outside the measured set.
        for (int i = 0; i < 20; i++) LoadOne(host, loader, server.BaseAddress + $"warm/{i}.jpg", pacedFrames, out _, out _);

        double longestIdle = 0;
        for (int i = 0; i < 120; i++) longestIdle = Math.Max(longestIdle, TimedFrame(host));

        Collect();
        long before = Environment.WorkingSet;
        var addresses = new List<string>();
        for (int n = 0; n < 200; n++) addresses.Add(BlockSpriteLoader.Instance.PhotoAddress(0, n));
        for (int n = 0; n < 100; n++) addresses.Add(BlockSpriteLoader.Instance.PhotoAddress(1, n));
        for (int n = 0; n < 30; n++) addresses.Add(BlockSpriteLoader.Instance.PhotoAddress(2, n));

        var latency = new double[addresses.Count];
        double longest = 0;
        for (int i = 0; i < addresses.Count; i++)
        {
            LoadOne(host, loader, addresses[i], pacedFrames, out latency[i], out double step);
            longest = Math.Max(longest, step);
        }

        Collect();
        var result = new Result(latency, longest, longestIdle, before, Environment.WorkingSet, GC.GetTotalMemory(true), loader.spriteCache.Count);
        return result;
    }

    private static void LoadOne(HeadlessHost host, BlockSpriteLoader loader, string url, bool pacedFrames, out double latencyMs, out double longestStepMs)
    {
        Sprite? got = null;
        var clock = Stopwatch.StartNew();
        var next = TimeSpan.Zero;
        loader.Load(url, s => got = s);
        double step = clock.Elapsed.TotalMilliseconds + TimedFrame(host); // Load runs inside a frame in the game
        longestStepMs = step;
        while (got == null)
        {
            if (clock.Elapsed.TotalSeconds > 10) throw new InvalidOperationException($"no photo from {url}");
            if (pacedFrames)
            {
                next += TimeSpan.FromSeconds(FrameSeconds);
                while (clock.Elapsed < next) Thread.Sleep(0);
            }
            longestStepMs = Math.Max(longestStepMs, TimedFrame(host));
        }
        latencyMs = clock.Elapsed.TotalMilliseconds;
    }

    private static double TimedFrame(HeadlessHost host)
    {
        long start = Stopwatch.GetTimestamp();
        host.RunFrame(FrameSeconds);
        return Stopwatch.GetElapsedTime(start).TotalMilliseconds;
    }

    private static void Collect()
    {
        System.Runtime.GCSettings.LargeObjectHeapCompactionMode = System.Runtime.GCLargeObjectHeapCompactionMode.CompactOnce;
        GC.Collect(GC.MaxGeneration, GCCollectionMode.Aggressive, blocking: true, compacting: true);
        GC.WaitForPendingFinalizers();
    }

    private static void Report(string how, Result r)
    {
        var sorted = r.LatencyMs.Order().ToArray();
        double P(double q) => sorted[Math.Min(sorted.Length - 1, (int)Math.Floor(q * sorted.Length))];
        var ci = CultureInfo.InvariantCulture;
        Console.WriteLine(string.Format(ci,
            "{0}: Load to callback p50 {1:0.0} ms, p95 {2:0.0} ms, max {3:0.0} ms over {4} photos; longest main-thread step {5:0.00} ms (idle frames: {6:0.00} ms); " +
            "working set {7:0} MB before, {8:0} MB after {9} cached photos; managed heap {10:0} MB",
            how, P(0.5), P(0.95), sorted[^1], sorted.Length, r.LongestStepMs, r.LongestIdleStepMs,
            r.WorkingSetBefore / 1e6, r.WorkingSet / 1e6, r.Cached, r.ManagedHeap / 1e6));
    }

    /// <summary>A photo like the content server's: a gradient sky, hills and soft shapes, so it compresses like one.</summary>
    private static byte[] MakePhoto(int seed)
    {
        var rnd = new Random(seed);
        using var bitmap = new SKBitmap(PhotoWidth, PhotoHeight);
        using (var canvas = new SKCanvas(bitmap))
        {
            using var sky = new SKPaint
            {
                Shader = SKShader.CreateLinearGradient(new SKPoint(0, 0), new SKPoint(0, PhotoHeight),
                    [new SKColor((byte)rnd.Next(80, 200), (byte)rnd.Next(120, 220), 250), new SKColor(250, (byte)rnd.Next(150, 230), 180)], SKShaderTileMode.Clamp),
            };
            canvas.DrawRect(0, 0, PhotoWidth, PhotoHeight, sky);
            using var shape = new SKPaint { IsAntialias = true };
            for (int i = 0; i < 40; i++)
            {
                shape.Color = new SKColor((byte)rnd.Next(256), (byte)rnd.Next(256), (byte)rnd.Next(256), (byte)rnd.Next(60, 200));
                canvas.DrawCircle(rnd.Next(PhotoWidth), rnd.Next(PhotoHeight), rnd.Next(10, 120), shape);
            }
        }
        // A little grain, as a real photo has.
        var pixels = bitmap.GetPixelSpan();
        var noise = new Random(seed + 1000);
        var bytes = new byte[pixels.Length];
        pixels.CopyTo(bytes);
        for (int i = 0; i < bytes.Length; i++) if ((i & 3) != 3) bytes[i] = (byte)Math.Clamp(bytes[i] + noise.Next(-6, 7), 0, 255);
        System.Runtime.InteropServices.Marshal.Copy(bytes, 0, bitmap.GetPixels(), bytes.Length);
        using var data = bitmap.Encode(SKEncodedImageFormat.Jpeg, 88);
        return data.ToArray();
    }

    /// <summary>Serves a JPEG for every address under the loopback base, from a small pool of bodies.</summary>
    private sealed class PhotoServer : IDisposable
    {
        private readonly HttpListener listener = new();
        private readonly byte[][] bodies;
        private readonly Task loop;

        public PhotoServer(byte[][] bodies)
        {
            this.bodies = bodies;
            var probe = new TcpListener(IPAddress.Loopback, 0);
            probe.Start();
            int port = ((IPEndPoint)probe.LocalEndpoint).Port;
            probe.Stop();
            BaseAddress = $"http://127.0.0.1:{port}/";
            listener.Prefixes.Add(BaseAddress);
            listener.Start();
            loop = Task.Run(Serve);
        }

        public string BaseAddress { get; }

        private async Task Serve()
        {
            while (listener.IsListening)
            {
                HttpListenerContext context;
                try { context = await listener.GetContextAsync(); }
                catch (Exception) { return; }
                var body = bodies[(uint)context.Request.Url!.AbsolutePath.GetHashCode(StringComparison.Ordinal) % bodies.Length];
                context.Response.ContentType = "image/jpeg";
                context.Response.ContentLength64 = body.Length;
                try
                {
                    await context.Response.OutputStream.WriteAsync(body);
                    context.Response.Close();
                }
                catch (Exception) { context.Response.Abort(); }
            }
        }

        public void Dispose()
        {
            listener.Stop();
            listener.Close();
            try { loop.Wait(TimeSpan.FromSeconds(5)); }
            catch (AggregateException) { }
        }
    }
}
