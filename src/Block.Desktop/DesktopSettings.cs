using System.Text.Json;

namespace Glimtide.Desktop;

/// <summary>
/// The program's settings, from appsettings.json beside the program, then environment variables,
/// then the command line, each overriding the one before.
/// </summary>
public sealed record DesktopSettings
{
    public const string FileName = "appsettings.json";

    /// <summary>The data folder; the platform's per-user one unless given (filled in by <see cref="Resolve"/>).</summary>
    public string DataDirectory { get; init; } = "";

    /// <summary>Whether a data folder was asked for (then, unless told otherwise, it holds everything).</summary>
    public bool DataDirectoryGiven { get; init; }

    /// <summary>The config and cache folders when asked for; null: see <see cref="Folders"/>.</summary>
    public string? ConfigDirectory { get; init; }

    public string? CacheDirectory { get; init; }
    /// <summary>What the program was built as, unless a setting says otherwise (a test, a demo).</summary>
    public string AppVersion { get; init; } = BuiltVersion;

    /// <summary>The version the program was built as (the build's one source of it).</summary>
    public static string BuiltVersion { get; } =
        typeof(DesktopSettings).Assembly.GetCustomAttributes(typeof(System.Reflection.AssemblyInformationalVersionAttribute), false)
            is [System.Reflection.AssemblyInformationalVersionAttribute { InformationalVersion: { Length: > 0 } v }, ..] ? v : "1.0.0";
    public double TimeScale { get; init; } = 1.0;
    public int WindowWidth { get; init; } = 540;
    public int WindowHeight { get; init; } = 960;
    public string? ScreenshotPath { get; init; }
    public IReadOnlyList<double> ScreenshotAt { get; init; } = [1.0];
    public int? BenchFrames { get; init; }

    /// <summary>Print the start-up phases once the home screen is up, then exit.</summary>
    public bool BenchStart { get; init; }

    /// <summary>The screen a bench run opens and holds (see <see cref="CommandLine.Usage"/>); null in play.</summary>
    public string? BenchScreen { get; init; }

    /// <summary>The content server's base address; null: the program serves its own content on loopback.</summary>
    public string? ContentBase { get; init; }

    /// <summary>"none" or "demo" (stand-in advertisements drawn in the window).</summary>
    public string Ads { get; init; } = "none";

    /// <summary>Developer keys in the game (off for players).</summary>
    public bool DebugKeys { get; init; }

    /// <summary>Where the policy pages live; null: the content server's own privacy page.</summary>
    public string? PrivacyPolicyBase { get; init; }

    public string? TermsOfUseBase { get; init; }

    /// <summary>The per-user data folder, e.g. ~/.local/share/glimtide-blocks on Linux.</summary>
    public static string DefaultDataDirectory() => DesktopFolders.ForThisUser().Data;

    /// <summary>
    /// The three folders: the desktop's own by default; a data folder that was asked for holds all
    /// three (a portable or test layout) unless the config or cache folder is given as well.
    /// </summary>
    public DesktopFolders Folders(Func<DesktopFolders> platformDefaults)
    {
        var defaults = DataDirectoryGiven ? DesktopFolders.All(DataDirectory) : platformDefaults() with { Data = DataDirectory };
        return new DesktopFolders(DataDirectory, ConfigDirectory ?? defaults.Config, CacheDirectory ?? defaults.Cache, defaults.State);
    }

    /// <exception cref="UsageException">The settings file or a variable cannot be used, or there is no home for the files.</exception>
    public static DesktopSettings Resolve(CommandLine cli, string? settingsFile, IReadOnlyDictionary<string, string?> environment)
    {
        var s = new DesktopSettings();
        if (settingsFile != null && File.Exists(settingsFile)) s = s.ApplyFile(settingsFile);
        s = s.ApplyEnvironment(environment);
        s = s.ApplyCommandLine(cli);
        return s.DataDirectoryGiven ? s : s with { DataDirectory = DefaultDataDirectory() };
    }

    private DesktopSettings ApplyFile(string path)
    {
        JsonDocument doc;
        try
        {
            doc = JsonDocument.Parse(File.ReadAllText(path), new JsonDocumentOptions { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true });
        }
        catch (Exception e) when (e is JsonException or IOException or UnauthorizedAccessException)
        {
            throw new UsageException($"the settings file {path} cannot be read: {FirstLine(e.Message)}");
        }
        using (doc)
        {
            if (doc.RootElement.ValueKind != JsonValueKind.Object)
                throw new UsageException($"the settings file {path} must hold one JSON object");
            var s = this;
            foreach (var p in doc.RootElement.EnumerateObject())
            {
                string where = $"{path}: \"{p.Name}\"";
                s = p.Name switch
                {
                    "DataDirectory" => s with { DataDirectory = Text(p.Value, where), DataDirectoryGiven = true },
                    "ConfigDirectory" => s with { ConfigDirectory = Text(p.Value, where) },
                    "CacheDirectory" => s with { CacheDirectory = Text(p.Value, where) },
                    "AppVersion" => s with { AppVersion = Text(p.Value, where) },
                    "TimeScale" => s with { TimeScale = CommandLine.ParseTimeScale(where, Raw(p.Value)) },
                    "WindowWidth" => s with { WindowWidth = Side(p.Value, where) },
                    "WindowHeight" => s with { WindowHeight = Side(p.Value, where) },
                    "ContentBase" => s with { ContentBase = p.Value.ValueKind == JsonValueKind.Null ? null : CommandLine.ParseBase(where, Text(p.Value, where)) },
                    "Ads" => s with { Ads = CommandLine.ParseAds(where, Text(p.Value, where)) },
                    "PrivacyPolicyBase" => s with { PrivacyPolicyBase = p.Value.ValueKind == JsonValueKind.Null ? null : CommandLine.ParseBase(where, Text(p.Value, where)) },
                    "TermsOfUseBase" => s with { TermsOfUseBase = p.Value.ValueKind == JsonValueKind.Null ? null : CommandLine.ParseBase(where, Text(p.Value, where)) },
                    // Settings of later features are read by them; an unknown name is left alone.
                    _ => s,
                };
            }
            return s;
        }
    }

    private DesktopSettings ApplyEnvironment(IReadOnlyDictionary<string, string?> env)
    {
        var s = this;
        if (Get(env, "GLIMTIDE_DATA_DIR") is { } dir) s = s with { DataDirectory = dir, DataDirectoryGiven = true };
        if (Get(env, "GLIMTIDE_CONFIG_DIR") is { } config) s = s with { ConfigDirectory = config };
        if (Get(env, "GLIMTIDE_CACHE_DIR") is { } cache) s = s with { CacheDirectory = cache };
        if (Get(env, "GLIMTIDE_APP_VERSION") is { } version) s = s with { AppVersion = version };
        if (Get(env, "GLIMTIDE_TIME_SCALE") is { } scale) s = s with { TimeScale = CommandLine.ParseTimeScale("GLIMTIDE_TIME_SCALE", scale) };
        if (Get(env, "GLIMTIDE_CONTENT_BASE") is { } contentBase) s = s with { ContentBase = CommandLine.ParseBase("GLIMTIDE_CONTENT_BASE", contentBase) };
        if (Get(env, "GLIMTIDE_ADS") is { } ads) s = s with { Ads = CommandLine.ParseAds("GLIMTIDE_ADS", ads) };
        if (Get(env, "GLIMTIDE_DEBUG_KEYS") is { } keys) s = s with { DebugKeys = keys is "1" or "true" };
        if (Get(env, "GLIMTIDE_WINDOW_SIZE") is { } size)
        {
            var (w, h) = CommandLine.ParseSize("GLIMTIDE_WINDOW_SIZE", size);
            s = s with { WindowWidth = w, WindowHeight = h };
        }
        return s;
    }

    private DesktopSettings ApplyCommandLine(CommandLine cli) => this with
    {
        DataDirectory = cli.DataDirectory ?? DataDirectory,
        DataDirectoryGiven = cli.DataDirectory != null || DataDirectoryGiven,
        ConfigDirectory = cli.ConfigDirectory ?? ConfigDirectory,
        CacheDirectory = cli.CacheDirectory ?? CacheDirectory,
        AppVersion = cli.AppVersion ?? AppVersion,
        TimeScale = cli.TimeScale ?? TimeScale,
        WindowWidth = cli.WindowWidth ?? WindowWidth,
        WindowHeight = cli.WindowHeight ?? WindowHeight,
        ScreenshotPath = cli.ScreenshotPath ?? ScreenshotPath,
        ScreenshotAt = cli.ScreenshotAt ?? ScreenshotAt,
        BenchFrames = cli.BenchFrames ?? BenchFrames,
        BenchStart = cli.BenchStart || BenchStart,
        BenchScreen = cli.BenchScreen ?? BenchScreen,
        ContentBase = cli.ContentBase ?? ContentBase,
        Ads = cli.Ads ?? Ads,
        DebugKeys = cli.DebugKeys || DebugKeys,
    };

    private static string? Get(IReadOnlyDictionary<string, string?> env, string name) =>
        env.TryGetValue(name, out var v) && !string.IsNullOrWhiteSpace(v) ? v : null;

    private static string Text(JsonElement e, string where) =>
        e.ValueKind == JsonValueKind.String && !string.IsNullOrWhiteSpace(e.GetString())
            ? e.GetString()!
            : throw new UsageException($"{where} must be a non-empty string");

    private static string Raw(JsonElement e) => e.ValueKind == JsonValueKind.String ? e.GetString()! : e.GetRawText();

    private static int Side(JsonElement e, string where) =>
        e.ValueKind == JsonValueKind.Number && e.TryGetInt32(out var n) && n >= 200 && n <= 16384
            ? n
            : throw new UsageException($"{where} must be a whole number from 200 to 16384");

    private static string FirstLine(string s)
    {
        int nl = s.IndexOf('\n');
        return nl < 0 ? s : s[..nl];
    }
}
