using Glimtide.Content;

namespace Glimtide.ContentServer.Tests;

/// <summary>A content server under test, whichever it is.</summary>
public interface IRunningServer : IAsyncDisposable
{
    Uri BaseAddress { get; }

    Task StopAsync();
}

/// <summary>The two servers that answer through the shared rules: the stand-alone one and the game's own.</summary>
public enum ServerKind
{
    Standalone,
    Loopback,
}

public static class Servers
{
    public static async Task<IRunningServer> StartAsync(ServerKind kind, string contentDir) => kind switch
    {
        ServerKind.Standalone => new Standalone(await ContentHost.StartAsync(contentDir)),
        _ => new Loopback(LoopbackServer.Start(contentDir)),
    };

    private sealed class Standalone(ContentHost host) : IRunningServer
    {
        public Uri BaseAddress => host.BaseAddress;

        public Task StopAsync() => host.StopAsync();

        public ValueTask DisposeAsync() => host.DisposeAsync();
    }

    private sealed class Loopback(LoopbackServer server) : IRunningServer
    {
        public Uri BaseAddress => server.BaseAddress;

        public Task StopAsync() => server.StopAsync();

        public ValueTask DisposeAsync() => server.DisposeAsync();
    }
}
