namespace Glimtide.Engine.Hosting;

public sealed record HostOptions
{
    /// <summary>The persistent-data folder: stores, the log file and saved photos live here.</summary>
    public required string DataDirectory { get; init; }

    /// <summary>Where preferences live (the desktop's config folder); null: the data folder.</summary>
    public string? ConfigDirectory { get; init; }

    /// <summary>Where regenerable files go (the desktop's cache folder); null: the data folder.</summary>
    public string? CacheDirectory { get; init; }

    public string Version { get; init; } = "1.0.0";

    /// <summary>The folder that asset keys are relative to.</summary>
    public string ContentRoot { get; init; } = Path.Combine(ShippedFiles.Folder, "Assets");

    /// <summary>Overrides the reported platform name (tests).</summary>
    public string? PlatformName { get; init; }

    public bool LogToStderr { get; init; } = true;

    /// <summary>Where the log file goes (the desktop's state folder); null: the data folder.</summary>
    public string? LogDirectory { get; init; }

    /// <summary>Log file name inside the log folder; null: no file.</summary>
    public string? LogFileName { get; init; } = "glimtide.log";

    /// <summary>
    /// Exceptions from components are logged and the frame goes on; test hosts rethrow them so
    /// that a fault fails the test where it happened.
    /// </summary>
    public bool RethrowExceptions { get; init; }

    /// <summary>The real date and time, for log stamps and file names; tests may fix it.</summary>
    public TimeProvider? WallTime { get; init; }

    /// <summary>Seed of the host's <see cref="GameHost.Random"/>: the same seed deals the same game. Null: a fresh one each run.</summary>
    public int? RandomSeed { get; init; }

    /// <summary>A generator to draw from instead of one seeded from <see cref="RandomSeed"/> (a test's scripted draws).</summary>
    public Random? Random { get; init; }
}
