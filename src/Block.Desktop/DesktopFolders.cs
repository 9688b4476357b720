using Glimtide.Engine.Diagnostics;
using Glimtide.Engine.Storage;

namespace Glimtide.Desktop;

/// <summary>
/// Where the game keeps its files, where desktops expect them: the save record, saved photos and
/// the log in the data folder; preferences and window geometry in the config folder; the drawn
/// default content, which can always be made again, in the cache folder.
/// </summary>
public sealed record DesktopFolders(string Data, string Config, string Cache)
{
    public const string AppFolder = "glimtide-blocks";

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
            Path.Combine(Base("XDG_CACHE_HOME", ".cache"), AppFolder));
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

    /// <summary>The files that used to sit in the data folder and now belong in another.</summary>
    internal static readonly string[] ConfigFiles = [PreferencesStore.FileName, WindowMemory.FileName];

    /// <summary>
    /// Moves files an earlier version left in the data folder to where they belong now, once: a
    /// file already in its new place wins, and the old one is left where it is (and logged), so
    /// nothing is ever deleted. Call it holding the data folder's lock, before any store opens.
    /// </summary>
    public void MoveFromOldPlaces(ILog log)
    {
        if (!SamePath(Data, Config))
            foreach (var name in ConfigFiles)
                MoveFile(Path.Combine(Data, name), Path.Combine(Config, name), log);
        if (!SamePath(Data, Cache))
            MoveFolder(Path.Combine(Data, EmbeddedContent.FolderName), Path.Combine(Cache, EmbeddedContent.FolderName), log);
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
