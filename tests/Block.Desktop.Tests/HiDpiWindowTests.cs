using System.Diagnostics;
using SkiaSharp;

namespace Glimtide.Desktop.Tests;

/// <summary>
/// A display scaled 2x, made on a virtual screen the way desktops say it to X programs: the
/// Xft.dpi resource at 192.
/// </summary>
[Trait("Category", "Window")]
public sealed class HiDpiWindowTests : PlayedWindowTest
{
    internal static void Run(VirtualDisplay display, string tool, params string[] args)
    {
        var psi = new ProcessStartInfo(ProgramRun.FindOnPath(tool)!) { UseShellExecute = false, RedirectStandardOutput = true, RedirectStandardError = true };
        foreach (var a in args) psi.ArgumentList.Add(a);
        psi.Environment["DISPLAY"] = display.Name;
        using var p = Process.Start(psi)!;
        p.WaitForExit(10_000);
        Assert.True(p.ExitCode == 0, $"{tool} failed: {p.StandardError.ReadToEnd()}");
    }

    [SkippableFact]
    public void On_a_display_scaled_2x_the_window_is_540_by_960_logical_with_sharp_text_and_clicks_land()
    {
        NeedWindow("xprop");
        using var display = VirtualDisplay.Start("2400x2400x24", keepSettings: true);
        Run(display, "xprop", "-root", "-format", "RESOURCE_MANAGER", "8s", "-set", "RESOURCE_MANAGER", "Xft.dpi:\t192\n");
        string shot = Path.Combine(dataDir, "loading.png");
        using var game = RunningGame.Start(display, ["--data-dir", dataDir, "--screenshot", shot, "--screenshot-at", "5,120", .. DrawnContent.CacheSwitch]);

        game.WaitForLine("window 540x960 open, 1080x1920 pixels, display scale 2");
        game.WaitForLine("screenshot saved to " + Path.Combine(dataDir, "loading-1.png"));

        // "Click to continue" under the loading bar: glyph edges a raster for 1x would blur across two pixels.
        using (var bitmap = SKBitmap.Decode(Path.Combine(dataDir, "loading-1.png")))
        {
            Assert.Equal((1080, 1920), (bitmap.Width, bitmap.Height));
            int steep = SteepSteps(bitmap, 380, 1690, 720, 1750);
            Assert.True(steep >= 100, $"only {steep} sharp glyph edges: the text was drawn from a small raster and enlarged");
        }

        // The pointer lands where it is in the display's pixels: through the loading bar, then the
        // settings button near the top-right corner (logical 480, 48).
        string window = XDoTool.FindWindow(display);
        XDoTool.Run(display, "mousemove", "--window", window, "540", "960");
        game.PassLoadingBar(() => XDoTool.Run(display, "click", "1"));
        XDoTool.Run(display, "mousemove", "--window", window, "960", "96");
        Thread.Sleep(300);
        for (int i = 0; i < 5 && game.CountLines("shown SetUI") == 0; i++)
        {
            XDoTool.Run(display, "mousedown", "1");
            Thread.Sleep(80);
            XDoTool.Run(display, "mouseup", "1");
            game.WaitForCount("shown SetUI", 1, 1.5);
        }
        Assert.True(game.CountLines("shown SetUI") > 0, "the settings button missed:\n" + game.Stderr);
    }

    /// <summary>Neighbouring pixels along rows whose brightness differs by more than half the range.</summary>
    private static int SteepSteps(SKBitmap bitmap, int left, int top, int right, int bottom)
    {
        int steep = 0;
        for (int y = top; y < bottom; y++)
        {
            int previous = -1;
            for (int x = left; x < right; x++)
            {
                var c = bitmap.GetPixel(x, y);
                int luma = (c.Red * 3 + c.Green * 6 + c.Blue) / 10;
                if (previous >= 0 && Math.Abs(luma - previous) > 120) steep++;
                previous = luma;
            }
        }
        return steep;
    }
}
