/*
 * Parses the command line into one of four command records, then acts on it and turns the outcome
 * into the process exit code. Parsing reports a bad switch as a record carrying a message instead
 * of throwing, so Main alone decides what is printed and where. Generating runs to its end within
 * the call, while serving holds the process open until a signal cancels a shared token. Exit codes
 * are 0 for success or help, 1 for a missing content folder and 2 for a command line that was
 * refused.
 */
using System.Runtime.InteropServices;
using Glimtide.Content;
using Microsoft.Extensions.Logging;

namespace Glimtide.ContentServer;

/// <summary>
/// The standalone program: <c>generate</c> writes the default content, <c>serve</c> (the default)
/// serves a folder until Ctrl+C.
/// </summary>
public static class Program
{
    internal const string Usage = """
        Glimtide content server

        Usage:
          Glimtide.ContentServer [serve] --content DIR [--urls URL] [--verbose]
          Glimtide.ContentServer generate --out DIR [--app-version V] [--threads N]
          Glimtide.ContentServer --help

        serve      serves DIR over plain HTTP (default URL http://127.0.0.1:5080) until Ctrl+C
        generate   writes the default photos, the ad configuration for version V (default 1.0.0)
                   and the policy pages into DIR
        --verbose  logs one line per request
        """;

    public static async Task<int> Main(string[] args)
    {
        var command = CommandLine.Parse(args);
        switch (command)
        {
            case CommandLine.Help:
                Console.Out.WriteLine(Usage);
                return 0;
            // The message and usage go to standard error, whereas usage that was asked for goes to
            // standard output.
            case CommandLine.Invalid invalid:
                Console.Error.WriteLine(invalid.Message);
                Console.Error.WriteLine();
                Console.Error.WriteLine(Usage);
                return 2;
            case CommandLine.Generate generate:
                var elapsed = ContentGenerator.GenerateTimed(generate.OutDir, generate.AppVersion, generate.Threads);
                Console.Out.WriteLine($"Wrote {ContentLayout.TotalPhotoCount} photos, {generate.AppVersion}/{ContentLayout.ConfigurationFileName} and the policy pages to {Path.GetFullPath(generate.OutDir)} in {ContentGenerator.Describe(elapsed)}");
                return 0;
            case CommandLine.Serve serve:
                return await ServeAsync(serve);
            // Parse returns only the four records above, so this is reached only if a new kind of
            // command is added without a case here.
            default:
                throw new InvalidOperationException("Unknown command.");
        }
    }

    private static async Task<int> ServeAsync(CommandLine.Serve serve)
    {
        if (!Directory.Exists(serve.ContentDir))
        {
            Console.Error.WriteLine($"No such content folder: {serve.ContentDir}");
            return 1;
        }
        using var stop = new CancellationTokenSource();
        // Both handlers are registered before the host starts, so a signal during start-up already
        // cancels the token passed to it. Disposal runs in reverse order: the host goes first,
        // while signals are still being caught.
        using var interrupt = PosixSignalRegistration.Create(PosixSignal.SIGINT, Stop);
        using var terminate = PosixSignalRegistration.Create(PosixSignal.SIGTERM, Stop);
        void Stop(PosixSignalContext context)
        {
            // Without this the runtime carries on with the signal's default action and ends the
            // process before the host is disposed.
            context.Cancel = true;
            stop.Cancel();
        }

        var options = new ContentHostOptions
        {
            ContentDirectory = serve.ContentDir,
            Url = serve.Url,
            AllowNonLoopback = true,
            MinimumLevel = serve.Verbose ? LogLevel.Debug : LogLevel.Warning,
        };
        await using var host = await ContentHost.StartAsync(options, stop.Token);
        Console.Out.WriteLine($"Serving {host.ContentDirectory} at {host.BaseAddress} (Ctrl+C to stop)");
        try
        {
            // This delay can end only through the token, which makes it throw; that exception is
            // the normal way out.
            await Task.Delay(Timeout.Infinite, stop.Token);
        }
        catch (OperationCanceledException)
        {
            // Ctrl+C or SIGTERM: fall through to a clean stop.
        }
        return 0;
    }
}

/// <summary>The program's switches, read without any parsing library.</summary>
internal static class CommandLine
{
    public abstract record Command;

    public sealed record Help : Command;

    public sealed record Invalid(string Message) : Command;

    /// <summary>
    /// Threads is null when the switch was not given, and otherwise at least 1.
    /// </summary>
    public sealed record Generate(string OutDir, string AppVersion, int? Threads) : Command;

    public sealed record Serve(string ContentDir, string Url, bool Verbose) : Command;

    /// <summary>
    /// The usage text spells out this default and the next one literally, so a change here needs
    /// one there too.
    /// </summary>
    public const string DefaultUrl = "http://127.0.0.1:5080";
    public const string DefaultVersion = "1.0.0";

    public static Command Parse(IReadOnlyList<string> args)
    {
        int start = 0;
        string verb = "serve";
        // With no verb, parsing starts at index 0 as serve, so "--content DIR" alone works; an
        // empty command line ends in the missing --content message.
        if (args.Count > 0 && args[0] is "serve" or "generate")
        {
            verb = args[0];
            start = 1;
        }

        var values = new Dictionary<string, string>(StringComparer.Ordinal);
        bool verbose = false;
        string[] takesValue = verb == "generate" ? ["--out", "--app-version", "--threads"] : ["--content", "--urls"];
        for (int i = start; i < args.Count; i++)
        {
            var arg = args[i];
            if (arg is "--help" or "-h" or "-?") return new Help();
            if (verb == "serve" && arg == "--verbose")
            {
                verbose = true;
                continue;
            }
            if (!takesValue.Contains(arg)) return new Invalid($"Unknown argument: {arg}");
            // A following switch is not swallowed as a value: "--content --verbose" is refused.
            // Only a double dash counts, so "--content -h" takes "-h" as the folder.
            if (i + 1 >= args.Count || args[i + 1].StartsWith("--", StringComparison.Ordinal)) return new Invalid($"{arg} needs a value");
            // The increment steps over the value, and a repeated switch keeps its last value.
            values[arg] = args[++i];
        }

        if (verb == "generate")
        {
            if (!values.TryGetValue("--out", out var outDir)) return new Invalid("generate needs --out DIR");
            var version = values.GetValueOrDefault("--app-version", DefaultVersion);
            if (!ContentLayout.IsValidVersion(version)) return new Invalid($"Not a usable version: {version}");
            int? threads = null;
            if (values.TryGetValue("--threads", out var t))
            {
                // NumberStyles.None admits digits only, so "+4", " 4" and "-1" fail, as do 0 and
                // numbers too large for an int.
                if (!int.TryParse(t, System.Globalization.NumberStyles.None, System.Globalization.CultureInfo.InvariantCulture, out var n) || n < 1)
                    return new Invalid($"--threads needs a positive whole number: {t}");
                threads = n;
            }
            return new Generate(outDir, version, threads);
        }

        if (!values.TryGetValue("--content", out var content)) return new Invalid("serve needs --content DIR");
        var url = values.GetValueOrDefault("--urls", DefaultUrl);
        try
        {
            // Called only for its exception: a bad URL is then reported with the usage text before
            // any host is started. The flag matches the AllowNonLoopback option set in ServeAsync.
            ContentHost.ParseListenAddress(url, allowNonLoopback: true);
        }
        catch (ArgumentException e)
        {
            return new Invalid(e.Message);
        }
        return new Serve(content, url, verbose);
    }
}
