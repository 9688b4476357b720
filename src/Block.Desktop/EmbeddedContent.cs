using System.Diagnostics;
using Glimtide.Content;
using Glimtide.Engine.Diagnostics;

namespace Glimtide.Desktop;

/// <summary>
/// The program's own content server on a free loopback port, over the default content in the data
/// folder. The content is drawn on first use in the background while the loading bar runs; until a
/// file is written the server answers 404 for it and the game keeps its placeholder.
/// </summary>
internal sealed class EmbeddedContent : IAsyncDisposable
{
    public const string FolderName = "content";

    private readonly Task<LoopbackServer> server;

    private EmbeddedContent(Task<LoopbackServer> server, Task generation)
    {
        this.server = server;
        Generation = generation;
    }

    public Task Generation { get; }

    /// <summary>
    /// Starts the server and, where the content is missing or from another version, its drawing,
    /// on worker threads, so the window's opening never waits for either.
    /// </summary>
    public static EmbeddedContent Start(string dataDirectory, string appVersion, ILog log)
    {
        var dir = Path.Combine(dataDirectory, FolderName);
        var folder = Task.Run(() => MakeFolder(dir, log));
        var generation = folder.ContinueWith(
            made => { if (made.Result && !ContentGenerator.IsComplete(dir, appVersion)) Generate(dir, appVersion, log); },
            CancellationToken.None, TaskContinuationOptions.None, TaskScheduler.Default);
        var server = folder.ContinueWith(_ => LoopbackServer.Start(dir, new LoopbackServerOptions { LogError = log.Error }),
            CancellationToken.None, TaskContinuationOptions.None, TaskScheduler.Default);
        return new EmbeddedContent(server, generation);
    }

    private static bool MakeFolder(string dir, ILog log)
    {
        try
        {
            Directory.CreateDirectory(dir);
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // A read-only data folder: the game plays on with its placeholders.
            log.Error($"the default content could not be made in {dir}: {e.Message}");
            return false;
        }
    }

    private static void Generate(string dir, string appVersion, ILog log)
    {
        try
        {
            var clock = Stopwatch.StartNew();
            // Leave cores to the game's own thread and the renderer while the loading bar runs.
            ContentGenerator.Generate(dir, appVersion, Math.Max(1, Environment.ProcessorCount - 2));
            log.Info($"default content drawn in {clock.ElapsedMilliseconds} ms into {dir}");
        }
        catch (Exception e)
        {
            log.Error($"the default content could not be made in {dir}: {e.Message}");
        }
    }

    /// <summary>The server's base address once it listens; null (logged) when it could not start.</summary>
    public Uri? WaitForBaseAddress(ILog log)
    {
        try
        {
            return server.GetAwaiter().GetResult().BaseAddress;
        }
        catch (Exception e)
        {
            log.Error($"the content server could not start: {e.Message}");
            return null;
        }
    }

    public async ValueTask DisposeAsync()
    {
        try
        {
            await (await server).StopAsync();
        }
        catch (Exception)
        {
            // It never started; nothing to stop.
        }
    }
}
