namespace Glimtide.Engine.Raylib;

/// <summary>How the game window opens.</summary>
public sealed class WindowOptions
{
    public string Title { get; init; } = "Glimtide Blocks";

    /// <summary>The X11 window class (no spaces): a launcher's .desktop StartupWMClass names it.</summary>
    public string WindowClass { get; init; } = "glimtide-blocks";

    /// <summary>The window's icon as a PNG; null keeps the system's stand-in.</summary>
    public byte[]? IconPng { get; init; }

    /// <summary>Half the reference canvas, so the portrait view fits on ordinary screens.</summary>
    public int Width { get; init; } = 540;

    public int Height { get; init; } = 960;

    /// <summary>Top-left corner on the desktop; used only when it lies on some monitor.</summary>
    public int? X { get; init; }

    public int? Y { get; init; }

    public bool Fullscreen { get; init; }

    /// <summary>
    /// Set when the place, size and fullscreen state were remembered from an earlier run rather than
    /// asked for: they are used only if the size fits a connected monitor, and otherwise the window
    /// opens at this size where the system puts it.
    /// </summary>
    public (int Width, int Height)? DefaultSize { get; init; }

    public bool Resizable { get; init; } = true;

    public int TargetFps { get; init; } = 60;

    /// <summary>
    /// 4x multisampling. Off by default: text, sprites and rounded rectangles are smoothed by
    /// their textures already, and on a software renderer it doubles the cost of every frame.
    /// </summary>
    public bool Multisampling { get; init; }

    /// <summary>
    /// On a scaled display (say 2x) the sizes here are logical: the window opens with the display's
    /// pixels for them and draws at its full resolution, rather than as a tiny window.
    /// </summary>
    public bool HighDpi { get; init; } = true;

    /// <summary>Open the sound device; off, the game runs silently.</summary>
    public bool Audio { get; init; } = true;
}

/// <summary>
/// Where the window is, for the desktop program to remember. Position and size are the windowed
/// ones even while fullscreen, so leaving fullscreen next time restores them.
/// </summary>
public readonly record struct WindowState(int X, int Y, int Width, int Height, bool Fullscreen);
