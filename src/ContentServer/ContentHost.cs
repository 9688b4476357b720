using System.Net;
using Glimtide.Content;
using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Hosting;
using Microsoft.AspNetCore.Hosting.Server;
using Microsoft.AspNetCore.Hosting.Server.Features;
using Microsoft.Extensions.DependencyInjection;
using Microsoft.Extensions.Hosting;
using Microsoft.Extensions.Logging;

namespace Glimtide.ContentServer;

/// <summary>How to run a <see cref="ContentHost"/>.</summary>
public sealed class ContentHostOptions
{
    /// <summary>The content folder to serve; it must exist.</summary>
    public required string ContentDirectory { get; init; }

    /// <summary>Plain-HTTP address to listen on, "http://host:port/"; port 0 takes a free port.</summary>
    public string Url { get; init; } = "http://127.0.0.1:0";

    /// <summary>
    /// Where the server's log goes; none means warnings and errors on the console. Per-request lines are
    /// written at debug level only.
    /// </summary>
    public ILoggerProvider? LoggerProvider { get; init; }

    /// <summary>The least severe level that is logged.</summary>
    public LogLevel MinimumLevel { get; init; } = LogLevel.Warning;

    /// <summary>
    /// Whether an address other than loopback may be bound. Off for the server inside the game, which
    /// must never be reachable from other machines.
    /// </summary>
    public bool AllowNonLoopback { get; init; }
}

/// <summary>The content server running inside this process, on its own port.</summary>
public sealed class ContentHost : IAsyncDisposable
{
    /// <summary>The category of the server's own log lines.</summary>
    public const string LogCategory = "Glimtide.ContentServer";

    private readonly WebApplication _app;
    private int _stopped;

    private ContentHost(WebApplication app, Uri baseAddress, string contentDirectory)
    {
        _app = app;
        BaseAddress = baseAddress;
        ContentDirectory = contentDirectory;
    }

    /// <summary>The address the photos and configuration are found under; ends in "/".</summary>
    public Uri BaseAddress { get; }

    /// <summary>The served folder, with links resolved.</summary>
    public string ContentDirectory { get; }

    /// <summary>Serves <paramref name="contentDir"/> on a loopback address (port 0: a free port).</summary>
    public static Task<ContentHost> StartAsync(string contentDir, string url = "http://127.0.0.1:0", CancellationToken ct = default) =>
        StartAsync(new ContentHostOptions { ContentDirectory = contentDir, Url = url }, ct);

    public static async Task<ContentHost> StartAsync(ContentHostOptions options, CancellationToken ct = default)
    {
        ArgumentNullException.ThrowIfNull(options);
        var endPoint = ParseListenAddress(options.Url, options.AllowNonLoopback);
        var responder = new ContentResponder(options.ContentDirectory);

        // The empty builder reads no settings files or environment, so nothing around the game can
        // change what this server does.
        var builder = WebApplication.CreateEmptyBuilder(new WebApplicationOptions { ContentRootPath = AppContext.BaseDirectory });
        builder.WebHost.UseKestrelCore().ConfigureKestrel(kestrel =>
        {
            kestrel.AddServerHeader = false;
            kestrel.Listen(endPoint);
        });
        // The framework's own chatter stays at warnings even when our per-request lines are wanted.
        builder.Logging.SetMinimumLevel(options.MinimumLevel > LogLevel.Warning ? options.MinimumLevel : LogLevel.Warning);
        builder.Logging.AddFilter(LogCategory, options.MinimumLevel);
        if (options.LoggerProvider is { } provider) builder.Logging.AddProvider(provider);
        else builder.Logging.AddSimpleConsole(o => o.SingleLine = true);
        // Ctrl+C and SIGTERM belong to whoever runs us (the game's window, or the standalone program).
        builder.Services.AddSingleton<IHostLifetime, NoSignalLifetime>();

        var app = builder.Build();
        var handler = new ContentHandler(responder, app.Services.GetRequiredService<ILoggerFactory>().CreateLogger(LogCategory));
        app.Run(handler.HandleAsync);

        try
        {
            await app.StartAsync(ct);
        }
        catch
        {
            await app.DisposeAsync();
            throw;
        }
        var bound = app.Services.GetRequiredService<IServer>().Features.Get<IServerAddressesFeature>()?.Addresses.FirstOrDefault()
            ?? throw new InvalidOperationException("The server reported no address.");
        return new ContentHost(app, BaseAddressOf(bound), responder.ContentDirectory);
    }

    /// <summary>Stops listening; requests in flight are finished first.</summary>
    public async Task StopAsync()
    {
        if (Interlocked.Exchange(ref _stopped, 1) != 0) return;
        try
        {
            await _app.StopAsync();
        }
        finally
        {
            await _app.DisposeAsync();
        }
    }

    public async ValueTask DisposeAsync() => await StopAsync();

    internal static IPEndPoint ParseListenAddress(string url, bool allowNonLoopback)
    {
        if (!Uri.TryCreate(url, UriKind.Absolute, out var uri) || uri.Scheme != Uri.UriSchemeHttp
            || uri.AbsolutePath != "/" || uri.Query.Length > 0 || uri.Fragment.Length > 0 || uri.UserInfo.Length > 0)
            throw new ArgumentException($"Not a plain http://host:port address: {url}", nameof(url));

        IPAddress address;
        if (string.Equals(uri.Host, "localhost", StringComparison.OrdinalIgnoreCase)) address = IPAddress.Loopback;
        else if (!IPAddress.TryParse(uri.DnsSafeHost, out address!))
            throw new ArgumentException($"The host must be an IP address or localhost: {url}", nameof(url));
        if (!allowNonLoopback && !IPAddress.IsLoopback(address))
            throw new ArgumentException($"Only a loopback address may be bound here: {url}", nameof(url));
        return new IPEndPoint(address, uri.Port);
    }

    private static Uri BaseAddressOf(string bound)
    {
        // Kestrel reports what it bound ("http://127.0.0.1:41234", or "[::]" for any address); an address
        // of every interface is reached here through loopback.
        var uri = new Uri(bound);
        var host = uri.Host switch
        {
            "0.0.0.0" => "127.0.0.1",
            "[::]" => "[::1]",
            var h => h,
        };
        return new UriBuilder(Uri.UriSchemeHttp, host, uri.Port, "/").Uri;
    }

    /// <summary>A lifetime that neither listens for signals nor stops the process.</summary>
    private sealed class NoSignalLifetime : IHostLifetime
    {
        public Task WaitForStartAsync(CancellationToken cancellationToken) => Task.CompletedTask;
        public Task StopAsync(CancellationToken cancellationToken) => Task.CompletedTask;
    }
}
