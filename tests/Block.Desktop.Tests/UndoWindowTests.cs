namespace Glimtide.Desktop.Tests;

/// <summary>The undo in the real window, in the tall and the wide arrangement, from the keyboard.</summary>
[Trait("Category", "Window")]
public sealed class UndoWindowTests : IDisposable
{
    private readonly string dataDir = Path.Combine(Path.GetTempPath(), "glimtide-undo-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        try { Directory.Delete(dataDir, recursive: true); }
        catch (IOException) { }
    }

    private static void Expect(RunningGame game, string line, int count = 1, double seconds = 20) =>
        Assert.True(game.WaitForCount(line, count, seconds), $"no '{line}' (x{count}):\n{game.Stderr}");

    private static void Key(VirtualDisplay display, params string[] keys)
    {
        foreach (var key in keys)
        {
            XDoTool.Run(display, "key", "--delay", "0", key);
            Thread.Sleep(60);
        }
    }

    [SkippableTheory]
    [InlineData("540x960")]
    [InlineData("1280x720")]
    public void A_placement_taken_back_with_u_puts_the_piece_back_and_the_undo_is_spent(string window)
    {
        Skip.If(VirtualDisplay.ServerPath == null || !XDoTool.IsInstalled, "Xvfb and xdotool are needed");
        Skip.IfNot(OperatingSystem.IsLinux(), "X servers are Linux here");
        using var display = VirtualDisplay.Start();
        using var game = RunningGame.Start(display, ["--data-dir", dataDir, "--window-size", window, .. DrawnContent.CacheSwitch]);
        game.WaitForLine("first frame drawn");
        game.PassLoadingBar(() => Key(display, "Return"));
        Key(display, "Down");
        Expect(game, "focus playBtn");
        Key(display, "Return");
        Expect(game, "focus startBtn1");
        Key(display, "Return");
        Expect(game, "scene Game");
        Expect(game, "tray dealt");

        // The first level's square, two cells right of where the cursor starts; then taken back.
        Key(display, "1");
        Expect(game, "carried by keys");
        Key(display, "Right", "Right", "Return");
        Expect(game, "placed 7 at (4, 6)");
        Key(display, "u");
        Expect(game, "undo placement");

        // The same square is back in its slot, and the cursor kept its cell: it lands on the same
        // cells again. A second undo does nothing.
        Key(display, "1");
        Expect(game, "carried by keys", 2);
        Key(display, "Return");
        Expect(game, "placed 7 at (4, 6)", 2);
        Key(display, "u");
        Thread.Sleep(500);
        Assert.Equal(1, game.CountLines("undo placement"));
    }
}
