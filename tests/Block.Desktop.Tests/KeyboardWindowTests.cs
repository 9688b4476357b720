namespace Glimtide.Desktop.Tests;

/// <summary>The game played with the keyboard alone, from the loading bar to the first level's win.</summary>
[Trait("Category", "Window")]
public sealed class KeyboardWindowTests : PlayedWindowTest
{
    private static void Keys(VirtualDisplay display, params string[] keys) => XDoTool.Keys(display, keys);

    [SkippableFact]
    public void The_first_level_is_reached_and_won_with_the_keyboard_alone()
    {
        // Any key skips the rest of the loading bar once the start-up work is done.
        using var run = StartAtMenu(display => Keys(display, "Return"));
        var (display, game) = run;

        // The first key shows the focus on the play button, the next presses it; the level
        // choice opens on its first level's button.
        Keys(display, "Down");
        game.Expect("focus playBtn");
        Keys(display, "Return");
        game.Expect("focus startBtn1");
        Keys(display, "Return");
        game.Expect("scene Game");

        // Three 2x2 squares against two rows of targets across columns 0 to 5: the cursor starts
        // with the square's anchor on column 4, two steps right puts it on 6. The second square is
        // taken from the middle slot, which holds one before and after the tray moves left; the
        // cursor keeps its cell, so two more steps put it on 8.
        game.Expect("tray dealt");
        Keys(display, "1");
        game.Expect("carried by keys");
        // Typed in one go, as fast as a keyboard repeats, while the screen is still (the piece sits
        // where it cannot go, nothing moves, frames are not drawn): every key still arrives.
        Thread.Sleep(300);
        XDoTool.Run(display, "key", "--delay", "12", "Right", "Right", "Return");
        game.Expect("placed 7 at (4, 6)");
        Keys(display, "2");
        game.Expect("carried by keys", 2);
        Keys(display, "Right", "Right", "Return");
        game.Expect("placed 7 at (4, 8)");
        game.Expect("win");
        game.Expect("shown WinUI");
        game.Expect("focus nextBtn");
    }
}
