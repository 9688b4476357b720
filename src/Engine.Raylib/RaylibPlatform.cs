using System.Diagnostics;
using Glimtide.Engine.Diagnostics;
using Glimtide.Engine.Hosting;

namespace Glimtide.Engine.Raylib;

/// <summary>The desktop's platform services: the browser for addresses, the file manager for folders, a view shake for vibration.</summary>
internal sealed class RaylibPlatform : IPlatform, IFullscreenWindow
{
    private ILog? log;
    private Func<double>? now;
    private Func<bool>? isFullscreen;
    private Action? toggleFullscreen;

    public ViewShake Shake { get; } = new();

    internal void Attach(ILog log, Func<double> now)
    {
        this.log = log;
        this.now = now;
    }

    internal void AttachWindow(Func<bool> isFullscreen, Action toggleFullscreen)
    {
        this.isFullscreen = isFullscreen;
        this.toggleFullscreen = toggleFullscreen;
    }

    public bool IsFullscreen => isFullscreen?.Invoke() ?? false;

    public void SetFullscreen(bool on)
    {
        if (on != IsFullscreen) toggleFullscreen?.Invoke();
    }

    public void OpenUrl(string url)
    {
        // AppServices filters already; a browser is never handed anything else.
        if (!IsWebAddress(url))
        {
            log?.Warning("Refused to open address (only http and https): " + url);
            return;
        }
        // A failure to start the opener reaches the caller, which logs it and tells the player.
        using var process = Process.Start(BrowserCommand(url)) ?? throw new InvalidOperationException("no browser was started");
    }

    public void OpenFolder(string path)
    {
        if (!Path.IsPathFullyQualified(path) || !Directory.Exists(path))
        {
            log?.Warning("Refused to open folder (not a full path to a folder): " + path);
            return;
        }
        using var process = Process.Start(FolderCommand(path)) ?? throw new InvalidOperationException("no file manager was started");
    }

    public void Vibrate()
    {
        if (now != null) Shake.Start(now());
    }

    internal static bool IsWebAddress(string url) =>
        Uri.TryCreate(url, UriKind.Absolute, out var uri) &&
        (uri.Scheme == Uri.UriSchemeHttp || uri.Scheme == Uri.UriSchemeHttps);

    /// <summary>
    /// The desktop's opener for a folder, given the path as one argument: no shell ever reads it,
    /// and a full path cannot be taken for a switch.
    /// </summary>
    internal static ProcessStartInfo FolderCommand(string path)
    {
        var start = new ProcessStartInfo(OperatingSystem.IsWindows() ? "explorer.exe" : OperatingSystem.IsMacOS() ? "open" : "xdg-open")
        {
            UseShellExecute = false,
        };
        start.ArgumentList.Add(path);
        return start;
    }

    /// <summary>The system's opener, given the address as one argument: no shell ever reads it.</summary>
    internal static ProcessStartInfo BrowserCommand(string url)
    {
        if (OperatingSystem.IsWindows())
            return new ProcessStartInfo(url) { UseShellExecute = true };
        var start = new ProcessStartInfo(OperatingSystem.IsMacOS() ? "open" : "xdg-open")
        {
            UseShellExecute = false,
            RedirectStandardOutput = false,
            RedirectStandardError = false,
        };
        start.ArgumentList.Add(url);
        return start;
    }
}
