/*
 * Turns the program's arguments into an immutable record and holds the value checks that other
 * setting sources share. Parse walks the arguments once, splits each switch from an inline value,
 * passes the value through a parser and copies the record with the result; rules that span two
 * switches are checked after the loop. DesktopSettings lays the finished record over the settings
 * file and the environment, and calls several of the same parsers for those, so a changed range or
 * format applies there too. Bad input ends in a UsageException that names the switch or setting at
 * fault.
 */
using System.Globalization;

namespace Glimtide.Desktop;

/// <summary>What the command line asked for. Null means "not given": settings files and defaults decide.</summary>
public sealed record CommandLine
{
    /// <summary>
    /// Help and ShowVersion are not copied by DesktopSettings.ApplyCommandLine, so whoever acts on
    /// them has to read them from this record.
    /// </summary>
    public bool Help { get; init; }
    public bool ShowVersion { get; init; }
    public string? DataDirectory { get; init; }
    public string? ConfigDirectory { get; init; }
    public string? CacheDirectory { get; init; }
    public double? TimeScale { get; init; }
    public string? ScreenshotPath { get; init; }
    /// <summary>
    /// When not null it holds at least one time, in ascending order, and ScreenshotPath is set as
    /// well.
    /// </summary>
    public IReadOnlyList<double>? ScreenshotAt { get; init; }
    public int? BenchFrames { get; init; }
    /// <summary>
    /// A plain bool has no "not given" state: DesktopSettings ORs BenchStart and DebugKeys with its
    /// own values, so the command line can turn them on but not off.
    /// </summary>
    public bool BenchStart { get; init; }
    public string? BenchScreen { get; init; }
    public int? WindowWidth { get; init; }
    public int? WindowHeight { get; init; }
    public string? AppVersion { get; init; }
    /// <summary>
    /// When given, it ends with a slash and has no query or fragment; see ParseBase.
    /// </summary>
    public string? ContentBase { get; init; }
    public string? Ads { get; init; }
    public bool DebugKeys { get; init; }

    /// <summary>
    /// The text is a plain literal with its defaults and limits typed in, so a change to
    /// MaxBenchFrames, BenchScreens or a default in DesktopSettings has to be repeated here by
    /// hand.
    /// </summary>
    public const string Usage = """
        Usage: GlimtideBlocks [options]

          --data-dir DIR          where the save record and saved photos live (default: the per-user
                                  data folder, e.g. ~/.local/share/glimtide-blocks); given alone, it
                                  holds the preferences, the log, the window's place and the drawn
                                  content too
          --config-dir DIR        where preferences live (default: e.g. ~/.config/glimtide-blocks);
                                  on Windows and macOS the window's place too
          --cache-dir DIR         where the drawn default content goes (default: e.g. ~/.cache/glimtide-blocks)
          --window-size WxH       the window's size in pixels (default 540x960)
          --content-base URL      take photos and the ad configuration from this server
                                  (default: a server of the program's own on loopback)
          --version               print the version and exit
          -h, --help              print this help and exit

        Developer options:
          --time-scale X          multiply game time by X (default 1), for tests and demos
          --screenshot PATH       write a PNG of the window, then quit the normal way
          --screenshot-at SECONDS game seconds at which the screenshot is taken (default 1); a list
                                  such as 2,5.5,9 takes one at each, numbering the files PATH-1, PATH-2...
          --bench-frames N        run N frames (at most 1000000), print CPU milliseconds per
                                  frame for update and drawing (p50, p95, p99), then exit
          --bench-start           print how long each phase of the start took, then exit
          --bench-screen SCREEN   open home, level, classic or album (every photo counted won, then
                                  scrolled to the bottom with the wheel) past the loading bar, print
                                  "bench: settled" once it is still, and print a memory report line on
                                  SIGUSR1 (SIGUSR2: after a full collection); needs --data-dir (a
                                  bench's own record)
          --app-version V         the version string the game reports
          --ads MODE              none (default) or demo: stand-in advertisements in the window
          --debug-keys            developer keys: A on a character plays its unlock without a card

        Settings may also come from appsettings.json beside the program and from environment
        variables (GLIMTIDE_DATA_DIR, GLIMTIDE_CONFIG_DIR, GLIMTIDE_CACHE_DIR, GLIMTIDE_TIME_SCALE,
        GLIMTIDE_WINDOW_SIZE, GLIMTIDE_APP_VERSION, GLIMTIDE_CONTENT_BASE, GLIMTIDE_ADS); switches
        win over both.
        """;

    /// <summary>Parses GNU-style switches ("--name value" or "--name=value").</summary>
    /// <exception cref="UsageException">An unknown switch, a missing or bad value.</exception>
    public static CommandLine Parse(IReadOnlyList<string> args)
    {
        // Each switch replaces the record with a changed copy, so when a switch is repeated the
        // last one wins.
        var result = new CommandLine();
        for (int i = 0; i < args.Count; i++)
        {
            string arg = args[i];
            string name = arg;
            string? inline = null;
            int eq = arg.IndexOf('=');
            // The name must have at least one character after the dashes: "--ads=demo" has its "="
            // at 5 and splits into "--ads" and "demo", while "--=demo" has it at 2, stays whole
            // and ends as an unknown option. Only the first "=" splits, so a value may contain
            // more of them.
            if (arg.StartsWith("--", StringComparison.Ordinal) && eq > 2)
            {
                name = arg[..eq];
                inline = arg[(eq + 1)..];
            }

            // Call it at most once per switch: without an inline value it moves the loop's own
            // index past the argument it returns, and a second call would swallow the next one
            // too.
            string Value()
            {
                if (inline != null) return inline;
                if (i + 1 >= args.Count) throw new UsageException($"{name} needs a value");
                return args[++i];
            }

            // Refuses "--version=1", whose value would otherwise be dropped without a word.
            void NoValue()
            {
                if (inline != null) throw new UsageException($"{name} takes no value");
            }

            switch (name)
            {
                case "-h":
                case "--help": NoValue(); result = result with { Help = true }; break;
                case "--version": NoValue(); result = result with { ShowVersion = true }; break;
                case "--debug-keys": NoValue(); result = result with { DebugKeys = true }; break;
                case "--bench-start": NoValue(); result = result with { BenchStart = true }; break;
                case "--data-dir": result = result with { DataDirectory = NonEmpty(name, Value()) }; break;
                case "--config-dir": result = result with { ConfigDirectory = NonEmpty(name, Value()) }; break;
                case "--cache-dir": result = result with { CacheDirectory = NonEmpty(name, Value()) }; break;
                case "--time-scale": result = result with { TimeScale = ParseTimeScale(name, Value()) }; break;
                case "--screenshot": result = result with { ScreenshotPath = NonEmpty(name, Value()) }; break;
                case "--screenshot-at": result = result with { ScreenshotAt = ParseSecondsList(name, Value()) }; break;
                case "--bench-screen": result = result with { BenchScreen = ParseBenchScreen(name, Value()) }; break;
                case "--bench-frames": result = result with { BenchFrames = ParseCount(name, Value(), MaxBenchFrames) }; break;
                case "--window-size":
                    var (w, h) = ParseSize(name, Value());
                    result = result with { WindowWidth = w, WindowHeight = h };
                    break;
                case "--app-version": result = result with { AppVersion = NonEmpty(name, Value()) }; break;
                case "--content-base": result = result with { ContentBase = ParseBase(name, Value()) }; break;
                case "--ads": result = result with { Ads = ParseAds(name, Value()) }; break;
                default: throw new UsageException($"unknown option '{arg}'");
            }
        }
        // Checked after the loop so that the two switches may come in either order.
        if (result.ScreenshotAt != null && result.ScreenshotPath == null)
            throw new UsageException("--screenshot-at needs --screenshot PATH");
        // The album's run counts every photo won: never in the player's own record.
        if (result.BenchScreen != null && result.DataDirectory == null)
            throw new UsageException("--bench-screen needs --data-dir DIR (a record of the bench's own)");
        return result;
    }

    private static string NonEmpty(string name, string value) =>
        string.IsNullOrWhiteSpace(value) ? throw new UsageException($"{name} needs a value") : value;

    internal static double ParseTimeScale(string name, string value)
    {
        // NaN fails every comparison, so the range tests alone would let it through; IsFinite
        // stops it. The invariant culture makes "1.5" mean the same on every machine.
        if (!double.TryParse(value, NumberStyles.Float, CultureInfo.InvariantCulture, out var x) || !double.IsFinite(x) || x <= 0 || x > 1000)
            throw new UsageException($"{name} must be a number above 0 and at most 1000, not '{value}'");
        return x;
    }

    internal static double ParseSeconds(string name, string value)
    {
        // Zero is allowed here, unlike in ParseTimeScale.
        if (!double.TryParse(value, NumberStyles.Float, CultureInfo.InvariantCulture, out var x) || !double.IsFinite(x) || x < 0)
            throw new UsageException($"{name} must be a number of seconds, not '{value}'");
        return x;
    }

    internal static IReadOnlyList<double> ParseSecondsList(string name, string value)
    {
        // "9, 2,5.5" becomes 2, 5.5, 9. An empty piece, as in "2,,5", fails in ParseSeconds, and
        // duplicates are kept.
        var times = value.Split(',').Select(v => ParseSeconds(name, v.Trim())).ToList();
        times.Sort();
        return times;
    }

    /// <summary>
    /// The frame benchmark keeps every frame's timings in memory for its percentiles: a million is
    /// about half an hour of frames and tens of megabytes; two billion would not fit at all.
    /// </summary>
    public const int MaxBenchFrames = 1_000_000;

    internal static int ParseCount(string name, string value, int max)
    {
        // NumberStyles.None takes digits only, so "+5", " 5" and "1e3" are refused. A number too
        // big for an int fails in TryParse and gets the same message.
        if (!int.TryParse(value, NumberStyles.None, CultureInfo.InvariantCulture, out var n) || n <= 0 || n > max)
            throw new UsageException($"{name} must be a whole number from 1 to {max.ToString(CultureInfo.InvariantCulture)}, not '{value}'");
        return n;
    }

    internal static string ParseBase(string name, string value)
    {
        // The closing slash matters when relative addresses are resolved against the base: without
        // it the last path segment would be replaced. A query or fragment is refused first, since
        // the slash would be added after it.
        if (Uri.TryCreate(value, UriKind.Absolute, out var uri) && (uri.Scheme == Uri.UriSchemeHttp || uri.Scheme == Uri.UriSchemeHttps) &&
            string.IsNullOrEmpty(uri.Query) && string.IsNullOrEmpty(uri.Fragment))
            return uri.AbsoluteUri.EndsWith('/') ? uri.AbsoluteUri : uri.AbsoluteUri + "/";
        throw new UsageException($"{name} must be an http or https address without a query, not '{value}'");
    }

    /// <summary>
    /// A new name also needs its cases in the BenchScreen class's Open and Opened. "home" has none
    /// there: nothing is opened and it counts as open at once.
    /// </summary>
    public static readonly string[] BenchScreens = ["home", "level", "classic", "album"];

    internal static string ParseBenchScreen(string name, string value) =>
        BenchScreens.Contains(value) ? value : throw new UsageException($"{name} must be one of {string.Join(", ", BenchScreens)}, not '{value}'");

    /// <summary>
    /// The match is case-sensitive: "Demo" is refused.
    /// </summary>
    internal static string ParseAds(string name, string value) =>
        value is "none" or "demo" ? value : throw new UsageException($"{name} must be none or demo, not '{value}'");

    internal static (int Width, int Height) ParseSize(string name, string value)
    {
        // "540x960" gives two parts; "540x960x2" gives three and is refused, as are "x960" and
        // "540 x 960", because each part must be digits only.
        var parts = value.Split('x', 'X');
        if (parts.Length == 2 &&
            int.TryParse(parts[0], NumberStyles.None, CultureInfo.InvariantCulture, out var w) &&
            int.TryParse(parts[1], NumberStyles.None, CultureInfo.InvariantCulture, out var h) &&
            w >= 200 && h >= 200 && w <= 16384 && h <= 16384)
            return (w, h);
        throw new UsageException($"{name} must look like 540x960 (each side 200 to 16384), not '{value}'");
    }
}

/// <summary>A command line or setting the program cannot run with; the message says why.</summary>
public sealed class UsageException(string message) : Exception(message);
