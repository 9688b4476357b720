/*
 * Starts real servers on loopback ports over temporary folders and checks how they start, stop,
 * refuse bad input and log. Tests that take a ServerKind go through Servers.StartAsync, so both
 * servers face the same assertions, while the address and logging tests call ContentHost directly.
 * In the logging test the host writes into a LineCollector, and the collected lines are read only
 * after the host has been disposed.
 */
using System.Collections.Concurrent;
using System.Net;
using Microsoft.Extensions.Logging;

namespace Glimtide.ContentServer.Tests;

public sealed class HostTests
{
    [Theory]
    [InlineData(ServerKind.Standalone)]
    [InlineData(ServerKind.Loopback)]
    public async Task Two_hosts_take_their_own_free_loopback_ports_and_a_stopped_one_no_longer_answers(ServerKind kind)
    {
        using var folder = new TempFolder();
        File.WriteAllText(folder["Terms_of_Use.html"], "<p>terms</p>");
        // Not an await using like the second host, because this one must be down before the
        // closing assertions run.
        var first = await Servers.StartAsync(kind, folder.Path);
        await using var second = await Servers.StartAsync(kind, folder.Path);
        using var http = new HttpClient();
        try
        {
            foreach (var host in new[] { first, second })
            {
                Assert.True(IPAddress.IsLoopback(IPAddress.Parse(host.BaseAddress.Host)));
                Assert.NotEqual(0, host.BaseAddress.Port);
                // new Uri(base, name) replaces whatever follows the last slash, so callers rely on
                // the base ending in one.
                Assert.EndsWith("/", host.BaseAddress.AbsoluteUri, StringComparison.Ordinal);
                Assert.Equal("<p>terms</p>", await http.GetStringAsync(new Uri(host.BaseAddress, "Terms_of_Use.html")));
            }
            Assert.NotEqual(first.BaseAddress.Port, second.BaseAddress.Port);
        }
        finally
        {
            // In a finally block so that a failed assertion above does not leave the first host
            // running.
            await first.StopAsync();
        }

        // The client may still hold a pooled connection to this host, so the call fails only if
        // open connections end along with the listener.
        await Assert.ThrowsAsync<HttpRequestException>(() => http.GetStringAsync(new Uri(first.BaseAddress, "Terms_of_Use.html")));
        Assert.Equal("<p>terms</p>", await http.GetStringAsync(new Uri(second.BaseAddress, "Terms_of_Use.html")));
        await first.StopAsync(); // a second stop is harmless
    }

    [Theory]
    [InlineData("http://0.0.0.0:0")]
    [InlineData("http://192.0.2.7:0")]
    [InlineData("http://example.invalid:0")]
    [InlineData("https://127.0.0.1:0")]
    [InlineData("http://127.0.0.1:0/content/")]
    [InlineData("127.0.0.1:0")]
    public async Task The_embedded_host_binds_plain_loopback_addresses_only(string url)
    {
        using var folder = new TempFolder();
        // Port 0 asks for a free port in each row, so the refusal must come from the rest: a
        // wildcard or non-loopback address, a host name, https, a path, or a missing scheme.
        await Assert.ThrowsAsync<ArgumentException>(() => ContentHost.StartAsync(folder.Path, url));
    }

    [Theory]
    [InlineData(ServerKind.Standalone)]
    [InlineData(ServerKind.Loopback)]
    public async Task A_missing_content_folder_is_refused_at_start(ServerKind kind)
    {
        using var folder = new TempFolder();
        // The start itself must throw, so no server is handed back that would need disposing.
        await Assert.ThrowsAsync<DirectoryNotFoundException>(() => Servers.StartAsync(kind, folder["absent"]));
    }

    [Theory]
    [InlineData(LogLevel.Debug, true)]
    [InlineData(LogLevel.Warning, false)]
    public async Task Each_request_is_one_log_line_at_debug_level_only(LogLevel minimum, bool logged)
    {
        using var folder = new TempFolder();
        File.WriteAllText(folder["Terms_of_Use.html"], "<p>terms</p>");
        var lines = new LineCollector();
        // The block disposes the host before the lines are read, since a line may be written after
        // the client already has its answer.
        await using (var host = await ContentHost.StartAsync(new ContentHostOptions { ContentDirectory = folder.Path, LoggerProvider = lines, MinimumLevel = minimum }))
        {
            using var http = new HttpClient { BaseAddress = host.BaseAddress };
            (await http.GetAsync("Terms_of_Use.html")).Dispose();
            (await http.GetAsync("photos/7.jpg")).Dispose();
        }

        var ours = lines.Lines.Where(l => l.Category == ContentHost.LogCategory).Select(l => l.Text).ToList();
        if (logged) Assert.Equal(["GET /Terms_of_Use.html 200", "GET /photos/7.jpg 404"], ours);
        else Assert.Empty(ours);
        // Other categories may reach the provider only from Warning upwards, even when the minimum
        // is Debug.
        Assert.DoesNotContain(lines.Lines, l => l.Level < LogLevel.Warning && l.Category != ContentHost.LogCategory);
    }

    private sealed class LineCollector : ILoggerProvider
    {
        /// <summary>
        /// A concurrent queue, because requests may log from several threads; it also keeps arrival
        /// order, which the test compares.
        /// </summary>
        public ConcurrentQueue<(string Category, LogLevel Level, string Text)> Lines { get; } = new();

        public ILogger CreateLogger(string categoryName) => new Logger(this, categoryName);

        /// <summary>
        /// Leaves the lines in place, as the test reads them after the host is gone.
        /// </summary>
        public void Dispose()
        {
        }

        private sealed class Logger(LineCollector owner, string category) : ILogger
        {
            public IDisposable? BeginScope<TState>(TState state) where TState : notnull => null;

            /// <summary>
            /// Accepts every level, so any filtering the test sees was done before Log was called.
            /// </summary>
            public bool IsEnabled(LogLevel logLevel) => true;

            public void Log<TState>(LogLevel logLevel, EventId eventId, TState state, Exception? exception, Func<TState, Exception?, string> formatter) =>
                owner.Lines.Enqueue((category, logLevel, formatter(state, exception)));
        }
    }
}
