using Glimtide.Engine.Diagnostics;

namespace Glimtide.Engine.Hosting;

/// <summary>What the platform does for the app that the engine cannot: the window backend supplies it.</summary>
public interface IPlatform
{
    /// <summary>Hands an http(s) address to the system's browser.</summary>
    void OpenUrl(string url);

    /// <summary>Shows a folder (a full path that exists) in the desktop's file manager.</summary>
    void OpenFolder(string path);

    /// <summary>A short vibration (on the desktop, the view shakes).</summary>
    void Vibrate();
}

/// <summary>A platform whose window can fill its monitor (the desktop); others have no such choice.</summary>
public interface IFullscreenWindow
{
    bool IsFullscreen { get; }

    void SetFullscreen(bool on);
}

/// <summary>The headless platform: records what was asked of it.</summary>
public sealed class RecordingPlatform : IPlatform, IFullscreenWindow
{
    public bool IsFullscreen { get; private set; }

    public void SetFullscreen(bool on) => IsFullscreen = on;

    public List<string> OpenedUrls { get; } = new();

    public int Vibrations { get; private set; }

    public List<string> OpenedFolders { get; } = new();

    /// <summary>Opening fails, as on a machine without a browser.</summary>
    public bool NoBrowser { get; set; }

    /// <summary>Opening a folder fails, as on a desktop without a file manager.</summary>
    public bool NoFileManager { get; set; }

    public void OpenFolder(string path)
    {
        if (NoFileManager) throw new InvalidOperationException("no file manager was started");
        OpenedFolders.Add(path);
    }

    public void OpenUrl(string url)
    {
        if (NoBrowser) throw new InvalidOperationException("no browser was started");
        OpenedUrls.Add(url);
    }

    public void Vibrate() => Vibrations++;
}

/// <summary>Application services: version, platform, data folder, opening addresses, vibration, quit.</summary>
public sealed class AppServices
{
    private readonly GameHost host;
    private readonly IPlatform platform;
    private readonly ILog log;

    internal AppServices(GameHost host, HostOptions options, IPlatform platform, ILog log)
    {
        this.host = host;
        this.platform = platform;
        this.log = log;
        Version = options.Version;
        PersistentDataPath = options.DataDirectory;
        ConfigPath = options.ConfigDirectory ?? options.DataDirectory;
        CachePath = options.CacheDirectory ?? options.DataDirectory;
        PlatformName = options.PlatformName ?? CurrentPlatformName();
    }

    public string Version { get; }

    /// <summary>"Linux", "Windows" or "OSX".</summary>
    public string PlatformName { get; }

    public string PersistentDataPath { get; }

    /// <summary>Preferences and window settings.</summary>
    public string ConfigPath { get; }

    /// <summary>Files that can be made again (the drawn default content).</summary>
    public string CachePath { get; }

    public bool IsPaused { get; internal set; }

    public bool IsFocused { get; internal set; } = true;

    public bool QuitRequested { get; internal set; }

    /// <summary>Whether the window can be switched to fullscreen and back.</summary>
    public bool HasFullscreen => platform is IFullscreenWindow;

    public bool IsFullscreen => platform is IFullscreenWindow window && window.IsFullscreen;

    /// <summary>Fills the monitor or goes back to the window; nothing where there is no window.</summary>
    public void SetFullscreen(bool on)
    {
        if (platform is not IFullscreenWindow window || window.IsFullscreen == on) return;
        window.SetFullscreen(on);
        log.Info(on ? "fullscreen on" : "fullscreen off");
    }

    /// <summary>Opens an http or https address in the browser; anything else is refused and logged.</summary>
    public bool OpenUrl(string url)
    {
        if (!Uri.TryCreate(url, UriKind.Absolute, out var uri) ||
            (uri.Scheme != Uri.UriSchemeHttp && uri.Scheme != Uri.UriSchemeHttps))
        {
            log.Warning("Refused to open address (only http and https): " + url);
            return false;
        }
        try
        {
            platform.OpenUrl(uri.AbsoluteUri);
            return true;
        }
        catch (Exception e)
        {
            log.Error("Failed to open address " + uri.AbsoluteUri + ": " + e.Message);
            return false;
        }
    }

    /// <summary>
    /// Shows one of the game's own folders in the file manager, making it first if it is not there
    /// yet. Only a full path is opened; anything else, or a failure, is logged and false.
    /// </summary>
    public bool OpenFolder(string path)
    {
        if (string.IsNullOrEmpty(path) || !Path.IsPathFullyQualified(path))
        {
            log.Warning("Refused to open folder (not a full path): " + path);
            return false;
        }
        var full = Path.GetFullPath(path);
        try
        {
            Directory.CreateDirectory(full);
            platform.OpenFolder(full);
            return true;
        }
        catch (Exception e)
        {
            log.Error("Failed to open folder " + full + ": " + e.Message);
            return false;
        }
    }

    public void Vibrate() => platform.Vibrate();

    /// <summary>Asks the app to quit at the end of the frame; components hear the quit event first.</summary>
    public void Quit() => host.RequestQuit();

    public static string CurrentPlatformName() =>
        OperatingSystem.IsWindows() ? "Windows" : OperatingSystem.IsMacOS() ? "OSX" : "Linux";
}
