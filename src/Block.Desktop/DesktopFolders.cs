using Glimtide.Engine.Diagnostics;
using Glimtide.Engine.Storage;

namespace Glimtide.Desktop;

/// <summary>
/// Where the game keeps its files, where desktops expect them: the save record and saved photos in
/// the data folder; preferences in the config folder; the drawn default content, which can always be
/// made again, in the cache folder. The log and the window's place go to the state folder where the
/// desktop has one (Linux); without one, the log stays in the data folder and the place in the config folder.
/// </summary>
public sealed record DesktopFolders(string Data, string Config, string Cache, string? State = null)
{
    public const string AppFolder = "glimtide-blocks";

    /// <summary>Where the log is written.</summary>
    public string Log => State ?? Data;

    /// <summary>Where the window's place and size are kept.</summary>
    public string Window => State ?? Config;

    /// <summary>One folder for everything: what a given data folder means unless told otherwise.</summary>
    public static DesktopFolders All(string dir) => new(dir, dir, dir);

    /// <summary>
    /// The platform's per-user folders. The data folder is where earlier versions kept everything,
    /// so a save record never has to move. Linux and other Unix: the XDG base directories.
    /// </summary>
    public static DesktopFolders Defaults(Func<string, string?> env, string home, string localAppData, string roamingAppData)
    {
        if (OperatingSystem.IsWindows())
            return new(Path.Combine(localAppData, AppFolder), Path.Combine(roamingAppData, AppFolder), Path.Combine(localAppData, AppFolder, "Cache"));
        if (OperatingSystem.IsMacOS())
            return new(Path.Combine(localAppData, AppFolder),
                Path.Combine(home, "Library", "Preferences", AppFolder), Path.Combine(home, "Library", "Caches", AppFolder));
        return Xdg(env, home);
    }

    internal static DesktopFolders Xdg(Func<string, string?> env, string home)
    {
        // A relative XDG path is invalid and is to be ignored.
        string Base(string variable, params string[] fallback)
        {
            var v = env(variable);
            if (!string.IsNullOrEmpty(v) && Path.IsPathRooted(v)) return v;
            // Without a home the folders would land wherever the game was started from.
            if (string.IsNullOrEmpty(home) || !Path.IsPathRooted(home))
                throw new UsageException($"there is no home folder to keep the game's files in (HOME is not set and neither is {variable}): set HOME or give --data-dir");
            return Path.Combine([home, .. fallback]);
        }
        return new(
            Path.Combine(Base("XDG_DATA_HOME", ".local", "share"), AppFolder),
            Path.Combine(Base("XDG_CONFIG_HOME", ".config"), AppFolder),
            Path.Combine(Base("XDG_CACHE_HOME", ".cache"), AppFolder),
            Path.Combine(Base("XDG_STATE_HOME", ".local", "state"), AppFolder));
    }

    public static DesktopFolders ForThisUser()
    {
        // DoNotVerify: a home that does not exist yet is still the right place to make the folders.
        var home = Environment.GetFolderPath(Environment.SpecialFolder.UserProfile, Environment.SpecialFolderOption.DoNotVerify);
        var local = Environment.GetFolderPath(Environment.SpecialFolder.LocalApplicationData, Environment.SpecialFolderOption.DoNotVerify);
        var roaming = Environment.GetFolderPath(Environment.SpecialFolder.ApplicationData, Environment.SpecialFolderOption.DoNotVerify);
        if (string.IsNullOrEmpty(roaming)) roaming = local;
        return Defaults(Environment.GetEnvironmentVariable, home, local, roaming);
    }

    /// <summary>The log's file name, and the one it is rotated to.</summary>
    internal static readonly string[] LogFiles = [LogFileName, LogFileName + ".1"];

    public const string LogFileName = "glimtide.log";

    /// <summary>
    /// Moves files an earlier version left behind to where they belong now, once: preferences and the
    /// window's place from the data folder, the window's place and the log from where they were before
    /// there was a state folder, and the content to the cache. A file already in its new place wins,
    /// and the old one is left where it is (and logged), so nothing is ever deleted. Call it holding
    /// the data folder's lock, before any store or the log opens.
    /// </summary>
    public void MoveFromOldPlaces(ILog log)
    {
        MoveFrom(PreferencesStore.FileName, Config, [Data], log);
        // The config folder held it last, so its copy is the newer of the two.
        MoveFrom(WindowMemory.FileName, Window, [Config, Data], log);
        foreach (var name in LogFiles) MoveFrom(name, Log, [Data], log);
        if (!SamePath(Data, Cache))
            MoveFolder(Path.Combine(Data, EmbeddedContent.FolderName), Path.Combine(Cache, EmbeddedContent.FolderName), log);
    }

    private static void MoveFrom(string name, string to, string[] oldFolders, ILog log)
    {
        foreach (var from in oldFolders)
            if (!SamePath(from, to)) MoveFile(Path.Combine(from, name), Path.Combine(to, name), log);
    }

    private static void MoveFile(string from, string to, ILog log)
    {
        if (!File.Exists(from)) return;
        if (File.Exists(to))
        {
            log.Warning($"{from} is from an earlier version, but {to} is in use: leaving the old file alone");
            return;
        }
        try
        {
            Directory.CreateDirectory(Path.GetDirectoryName(to)!);
            // Copy, flush, then remove: across file systems a plain move is no safer than that.
            AtomicFile.WriteAllBytes(to, File.ReadAllBytes(from));
            File.Delete(from);
            log.Info($"moved {from} to {to}");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            log.Warning($"{from} could not be moved to {to} ({e.Message}): this run uses the defaults, the old file stays");
        }
    }

    private static void MoveFolder(string from, string to, ILog log)
    {
        if (!Directory.Exists(from)) return;
        if (Directory.Exists(to))
        {
            log.Info($"{from} is from an earlier version and is drawn again in {to}: leaving the old folder alone");
            return;
        }
        try
        {
            Directory.CreateDirectory(Path.GetDirectoryName(to)!);
            Directory.Move(from, to);
            log.Info($"moved {from} to {to}");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // The content is drawn again where it belongs; the old copy only takes room.
            log.Info($"{from} could not be moved to {to} ({e.Message}): it will be drawn again there");
        }
    }

    private static bool SamePath(string a, string b) =>
        string.Equals(Path.GetFullPath(a).TrimEnd(Path.DirectorySeparatorChar), Path.GetFullPath(b).TrimEnd(Path.DirectorySeparatorChar),
            OperatingSystem.IsLinux() ? StringComparison.Ordinal : StringComparison.OrdinalIgnoreCase);
}
