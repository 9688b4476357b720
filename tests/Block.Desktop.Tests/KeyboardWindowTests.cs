namespace Glimtide.Desktop.Tests;

/// <summary>The game played with the keyboard alone, from the loading bar to the first level's win.</summary>
[Trait("Category", "Window")]
public sealed class KeyboardWindowTests : IDisposable
{
    private readonly string dataDir = Path.Combine(Path.GetTempPath(), "glimtide-keys-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        try { Directory.Delete(dataDir, recursive: true); }
        catch (IOException) { }
    }

    private static void Keys(VirtualDisplay display, params string[] keys) => XDoTool.Keys(display, keys);

    private static void Expect(RunningGame game, string line, int count = 1, double seconds = 20) =>
        Assert.True(game.WaitForCount(line, count, seconds), $"no '{line}' (x{count}):\n{game.Stderr}");

    [SkippableFact]
    public void The_first_level_is_reached_and_won_with_the_keyboard_alone()
    {
        Skip.If(VirtualDisplay.ServerPath == null || ProgramRun.FindOnPath("xdotool") == null, "Xvfb and xdotool are needed");
        Skip.IfNot(OperatingSystem.IsLinux(), "X servers are Linux here");
        using var display = VirtualDisplay.Start();
        using var game = RunningGame.Start(display, ["--data-dir", dataDir, .. DrawnContent.CacheSwitch]);
        game.WaitForLine("first frame drawn");

        // Any key skips the rest of the loading bar once the start-up work is done.
        game.PassLoadingBar(() => Keys(display, "Return"));

        // The first key shows the focus on the play button, the next presses it; the level
        // choice opens on its first level's button.
        Keys(display, "Down");
        Expect(game, "focus playBtn");
        Keys(display, "Return");
        Expect(game, "focus startBtn1");
        Keys(display, "Return");
        Expect(game, "scene Game");

        // Three 2x2 squares against two rows of targets across columns 0 to 5: the cursor starts
        // with the square's anchor on column 4, two steps right puts it on 6. The second square is
        // taken from the middle slot, which holds one before and after the tray moves left; the
        // cursor keeps its cell, so two more steps put it on 8.
        Expect(game, "tray dealt");
        Keys(display, "1");
        Expect(game, "carried by keys");
        // Typed in one go, as fast as a keyboard repeats, while the screen is still (the piece sits
        // where it cannot go, nothing moves, frames are not drawn): every key still arrives.
        Thread.Sleep(300);
        XDoTool.Run(display, "key", "--delay", "12", "Right", "Right", "Return");
        Expect(game, "placed 7 at (4, 6)");
        Keys(display, "2");
        Expect(game, "carried by keys", 2);
        Keys(display, "Right", "Right", "Return");
        Expect(game, "placed 7 at (4, 8)");
        Expect(game, "win");
        Expect(game, "shown WinUI");
        Expect(game, "focus nextBtn");
    }
}
