
namespace Glimtide.Desktop.Tests;

/// <summary>Clicks and key taps with no time between press and release, as a touchpad tap sends them.</summary>
[Trait("Category", "Window")]
public sealed class InputWindowTests : PlayedWindowTest
{
    [SkippableFact]
    public void Zero_length_clicks_and_key_taps_each_count_ten_times_in_ten()
    {
        // The loading bar goes once everything has loaded and a click comes.
        using var run = StartAtMenu();
        var (display, game) = run;

        // The window opens at the screen's top-left corner without a window manager; the settings
        // button is near its top-right corner.
        var window = XDoTool.FindWindow(display);
        XDoTool.Run(display, "mousemove", "--window", window, "480", "48");
        Thread.Sleep(300);
        int clicks = 0, keys = 0;
        for (int i = 1; i <= 10; i++)
        {
            if (i % 2 == 0)
            {
                // The move that brings the pointer and the click in one go: the window hears of the
                // move after the press arrives, and the press must still land on the button.
                XDoTool.Run(display, "mousemove", "--window", window, "270", "600");
                XDoTool.Run(display, "mousemove", "--window", window, "480", "48", "click", "1");
            }
            else XDoTool.Run(display, "click", "1");
            // Generous waits: a loaded machine can hold the game's frames back for seconds, and a
            // tap that was lost is never counted however long we wait.
            if (game.WaitForCount("shown SetUI", i, 10)) clicks++;
            XDoTool.Run(display, "key", "--delay", "0", "Escape");
            if (game.WaitForCount("hidden SetUI", i, 10)) keys++;
            // Out of step after a miss: bring both counts level again.
            for (int tries = 0; tries < 5 && game.CountLines("hidden SetUI") < game.CountLines("shown SetUI"); tries++)
            {
                XDoTool.Run(display, "keydown", "Escape");
                Thread.Sleep(60);
                XDoTool.Run(display, "keyup", "Escape");
                game.WaitForCount("hidden SetUI", game.CountLines("shown SetUI"), 1);
            }
        }
        Assert.True((clicks, keys) == (10, 10), $"{clicks} of 10 clicks and {keys} of 10 key taps counted");
    }

    [SkippableFact]
    public void A_click_on_the_window_counts_while_the_keyboard_focus_is_elsewhere()
    {
        using var run = StartAtMenu();
        var (display, game) = run;

        // Another program took the focus and went (here: the focus is left on the root window);
        // the game's window is still the one under the pointer, and a click on it is the player's.
        string root = XDoTool.Run(display, "search", "--maxdepth", "0", "--name", "").Trim();
        XDoTool.Run(display, "windowfocus", root);
        Assert.True(game.WaitForCount("In the background", 1, 20), "the game never heard it lost the focus:\n" + game.Stderr);
        var window = XDoTool.FindWindow(display);
        XDoTool.Run(display, "mousemove", "--window", window, "480", "48");
        Thread.Sleep(300);
        for (int i = 0; i < 3 && game.CountLines("shown SetUI") == 0; i++)
        {
            XDoTool.Run(display, "click", "1");
            game.WaitForCount("shown SetUI", 1, 2);
        }
        Assert.True(game.CountLines("shown SetUI") > 0, "clicks on the settings button were dropped:\n" + game.Stderr);
    }
}
