
namespace Glimtide.Desktop.Tests;

/// <summary>The game scene in a wide window, resized to portrait and back, played through the pointer.</summary>
[Trait("Category", "Window")]
public sealed class LayoutWindowTests : PlayedWindowTest
{
    /// <summary>A layout point (canvas units, centred, y up) in window pixels, for a canvas grown to the window's shape.</summary>
    private static (int X, int Y) Pixel(int width, int height, double x, double y)
    {
        double aspect = (double)width / height;
        var (cw, ch) = aspect >= 1080.0 / 1920 ? (1920 * aspect, 1920.0) : (1080.0, 1080 / aspect);
        double scale = height / ch;
        return ((int)((x + cw / 2) * scale), (int)((ch / 2 - y) * scale));
    }

    private static void Click(VirtualDisplay display, string window, (int X, int Y) at)
    {
        XDoTool.Run(display, "mousemove", "--window", window, at.X.ToString(), at.Y.ToString());
        Thread.Sleep(250);
        XDoTool.Run(display, "click", "1");
    }

    [SkippableFact]
    public void A_wide_window_shows_a_board_over_900_px_tall_and_a_resize_rearranges_where_the_pointer_lands()
    {
        using var run = Start("2000x1200x24", args: ["--window-size", "1920x1080"]);
        var (display, game) = run;
        string window = XDoTool.FindWindow(display);

        // Past the loading bar, the home screen's play button, then the first photo's play button.
        game.PassLoadingBar(() => Click(display, window, Pixel(1920, 1080, 0, 0)));
        // The wide home: the play button heads the right half's column. A click on a screen still
        // arriving is clicked again.
        game.ClickUntil(() => Click(display, window, Pixel(1920, 1080, 1920.0 * 1920 / 1080 / 4, 60)), "shown LevelSelectUI");
        game.ClickUntil(() => Click(display, window, Pixel(1920, 1080, -235, -15)), "scene Game");
        game.WaitForLine("game layout", 10);

        var line = game.Stderr.Split('\n').First(l => l.Contains("game layout", StringComparison.Ordinal));
        Assert.Contains("game layout wide", line);
        int board = int.Parse(line[(line.LastIndexOf("board ", StringComparison.Ordinal) + 6)..].Split(' ')[0]);
        Assert.True(board >= 900, line);

        // The settings button sits at the end of the bar, beside the board (bar centre x 930, y 700).
        game.ClickUntil(() => Click(display, window, Pixel(1920, 1080, 1350, 700)), "shown SetUI");
        XDoTool.Run(display, "key", "Escape");
        Assert.True(game.WaitForCount("hidden SetUI", 1, 20));

        // Portrait at once on a resize; the same button is now at the bar's end over the board.
        XDoTool.Run(display, "windowsize", window, "540", "960");
        game.WaitForLine("game layout portrait", 10);
        game.ClickUntil(() => Click(display, window, Pixel(540, 960, 420, 760)), "shown SetUI");
    }
}
