using System.Diagnostics;
using Glimtide.ContentServer;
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

    private readonly Task<ContentHost> server;

    private EmbeddedContent(Task<ContentHost> server, Task generation)
    {
        this.server = server;
        Generation = generation;
    }

    public Task Generation { get; }

    public static EmbeddedContent Start(string dataDirectory, string appVersion, ILog log)
    {
        var dir = Path.Combine(dataDirectory, FolderName);
        try
        {
            Directory.CreateDirectory(dir);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // A read-only data folder: the game plays on with its placeholders.
            log.Error($"the default content could not be made in {dir}: {e.Message}");
            return new EmbeddedContent(ContentHost.StartAsync(dir), Task.CompletedTask);
        }
        var generation = ContentGenerator.IsComplete(dir, appVersion)
            ? Task.CompletedTask
            : Task.Run(() => Generate(dir, appVersion, log));
        return new EmbeddedContent(ContentHost.StartAsync(dir), generation);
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
