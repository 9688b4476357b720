using System.Collections.Concurrent;
using System.Net;
using System.Net.Sockets;
using System.Text;

namespace Glimtide.TestSupport;

/// <summary>
/// A small HTTP server on 127.0.0.1 and a free port, answering from a table of paths. Unknown
/// paths get 404. It counts the requests per path and stops when disposed. It also answers to the
/// name "localhost", so a test can point at the same server under another host name.
/// </summary>
public sealed class LoopbackServer : IDisposable
{
    public sealed record Answer(int Status, byte[] Body, string ContentType = "application/octet-stream", bool Chunked = false, TimeSpan Delay = default, string? Location = null)
    {
        public static Answer Redirect(string location, int status = 302) => new(status, [], "text/plain", Location: location);
    }

    private readonly HttpListener listener;
    private readonly ConcurrentDictionary<string, Answer> answers = new(StringComparer.Ordinal);
    private readonly ConcurrentDictionary<string, int> hits = new(StringComparer.Ordinal);
    private readonly CancellationTokenSource stop = new();
    private readonly Task loop;

    public LoopbackServer()
    {
        // The port is free when asked; another process could take it before we bind, so retry.
        for (int attempt = 0; ; attempt++)
        {
            var probe = new TcpListener(IPAddress.Loopback, 0);
            probe.Start();
            int port = ((IPEndPoint)probe.LocalEndpoint).Port;
            probe.Stop();
            var candidate = new HttpListener();
            candidate.Prefixes.Add($"http://127.0.0.1:{port}/");
            candidate.Prefixes.Add($"http://localhost:{port}/");
            try
            {
                candidate.Start();
                listener = candidate;
                BaseAddress = $"http://127.0.0.1:{port}/";
                Port = port;
                break;
            }
            catch (HttpListenerException) when (attempt < 20)
            {
                // Closing a listener that never started can throw the same "in use" again.
                try { candidate.Close(); }
                catch (HttpListenerException) { }
                catch (ObjectDisposedException) { }
            }
        }
        loop = Task.Run(ServeAsync);
    }

    public string BaseAddress { get; }

    public int Port { get; }

    public string Url(string path) => BaseAddress + path;

    public void Serve(string path, Answer answer) => answers[path] = answer;

    public void Serve(string path, int status, byte[] body, string contentType = "application/octet-stream") =>
        Serve(path, new Answer(status, body, contentType));

    public void ServeText(string path, string text, int status = 200) =>
        Serve(path, new Answer(status, Encoding.UTF8.GetBytes(text), "text/plain; charset=utf-8"));

    public int Hits(string path) => hits.TryGetValue(path, out var n) ? n : 0;

    private async Task ServeAsync()
    {
        while (!stop.IsCancellationRequested)
        {
            HttpListenerContext context;
            try { context = await listener.GetContextAsync().ConfigureAwait(false); }
            catch (Exception) when (stop.IsCancellationRequested) { return; }
            catch (HttpListenerException) { return; }
            catch (ObjectDisposedException) { return; }
            _ = Task.Run(() => AnswerAsync(context));
        }
    }

    private async Task AnswerAsync(HttpListenerContext context)
    {
        var path = context.Request.Url!.AbsolutePath.TrimStart('/');
        hits.AddOrUpdate(path, 1, static (_, n) => n + 1);
        var response = context.Response;
        try
        {
            if (!answers.TryGetValue(path, out var answer))
                answer = new Answer(404, Encoding.UTF8.GetBytes("not found"), "text/plain");
            if (answer.Delay > TimeSpan.Zero)
                await Task.Delay(answer.Delay, stop.Token).ConfigureAwait(false);
            response.StatusCode = answer.Status;
            response.ContentType = answer.ContentType;
            if (answer.Location != null) response.RedirectLocation = answer.Location;
            if (answer.Chunked) response.SendChunked = true;
            else response.ContentLength64 = answer.Body.Length;
            await response.OutputStream.WriteAsync(answer.Body, stop.Token).ConfigureAwait(false);
            response.Close();
        }
        catch (Exception)
        {
            // The client went away or the server is stopping; nothing to answer.
            response.Abort();
        }
    }

    public void Dispose()
    {
        stop.Cancel();
        // Removing the "localhost" prefix looks its endpoint up again and can find the port taken
        // by then; the listener is finished with either way.
        try
        {
            listener.Stop();
            listener.Close();
        }
        catch (HttpListenerException) { }
        catch (ObjectDisposedException) { }
        try { loop.Wait(TimeSpan.FromSeconds(5)); }
        catch (AggregateException) { }
        stop.Dispose();
    }
}
