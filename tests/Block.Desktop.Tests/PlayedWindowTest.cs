namespace Glimtide.Desktop.Tests;

/// <summary>
/// The real program played in a window on a display of the test's own, through xdotool: the skip
/// checks, the display, a data folder that goes afterwards, the first frame and the loading bar.
/// </summary>
public abstract class PlayedWindowTest : IDisposable
{
    protected readonly string dataDir = Path.Combine(Path.GetTempPath(), "glimtide-played-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        try { Directory.Delete(dataDir, recursive: true); }
        catch (IOException) { }
        GC.SuppressFinalize(this);
    }

    /// <summary>Skips the test unless this machine can show and drive a window (and has <paramref name="tools"/>).</summary>
    private protected static void NeedWindow(params string[] tools)
    {
        Skip.If(VirtualDisplay.ServerPath == null || !XDoTool.IsInstalled, "Xvfb and xdotool are needed");
        foreach (var tool in tools) Skip.If(ProgramRun.FindOnPath(tool) == null, tool + " is needed");
        Skip.IfNot(OperatingSystem.IsLinux(), "X servers are Linux here");
    }

    /// <summary>The game on a new display with this test's data folder, its first frame drawn.</summary>
    /// <param name="args">Switches after the data folder's (the drawn content's cache always comes last).</param>
    private protected PlayedGame Start(string screen = "1280x1024x24", bool keepSettings = false, string[]? args = null, string? waitFor = "first frame drawn")
    {
        NeedWindow();
        var display = VirtualDisplay.Start(screen, keepSettings);
        try
        {
            var game = RunningGame.Start(display, ["--data-dir", dataDir, .. args ?? [], .. DrawnContent.CacheSwitch]);
            var played = new PlayedGame(display, game);
            if (waitFor != null) game.WaitForLine(waitFor);
            return played;
        }
        catch
        {
            display.Dispose();
            throw;
        }
    }

    /// <summary>
    /// As <see cref="Start"/>, then past the loading bar to the menu by <paramref name="press"/>
    /// again and again; by default a click in the middle of the window at the screen's corner.
    /// </summary>
    private protected PlayedGame StartAtMenu(Action<VirtualDisplay>? press = null, string screen = "1280x1024x24", string[]? args = null)
    {
        var played = Start(screen, args: args);
        try
        {
            if (press == null)
            {
                XDoTool.Run(played.Display, "mousemove", "270", "480");
                press = display => XDoTool.Run(display, "click", "1");
            }
            played.Game.PassLoadingBar(() => press(played.Display));
            return played;
        }
        catch
        {
            played.Dispose();
            throw;
        }
    }
}

/// <summary>A display and the game on it, ended in that order.</summary>
internal sealed class PlayedGame(VirtualDisplay display, RunningGame game) : IDisposable
{
    public VirtualDisplay Display { get; } = display;

    public RunningGame Game { get; } = game;

    public void Deconstruct(out VirtualDisplay display, out RunningGame game) => (display, game) = (Display, Game);

    public void Dispose()
    {
        Game.Dispose();
        Display.Dispose();
    }
}
