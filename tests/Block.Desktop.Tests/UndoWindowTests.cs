namespace Glimtide.Desktop.Tests;

/// <summary>The undo in the real window, in the tall and the wide arrangement, from the keyboard.</summary>
[Trait("Category", "Window")]
public sealed class UndoWindowTests : PlayedWindowTest
{
    private static void Key(VirtualDisplay display, params string[] keys) => XDoTool.Keys(display, keys);

    [SkippableTheory]
    [InlineData("540x960")]
    [InlineData("1280x720")]
    public void A_placement_taken_back_with_u_puts_the_piece_back_and_the_undo_is_spent(string window)
    {
        using var run = StartAtMenu(display => Key(display, "Return"), args: ["--window-size", window]);
        var (display, game) = run;
        Key(display, "Down");
        game.Expect("focus playBtn");
        Key(display, "Return");
        game.Expect("focus startBtn1");
        Key(display, "Return");
        game.Expect("scene Game");
        game.Expect("tray dealt");

        // The first level's square, two cells right of where the cursor starts; then taken back.
        Key(display, "1");
        game.Expect("carried by keys");
        Key(display, "Right", "Right", "Return");
        game.Expect("placed 7 at (4, 6)");
        Key(display, "u");
        game.Expect("undo placement");

        // The same square is back in its slot, and the cursor kept its cell: it lands on the same
        // cells again. A second undo does nothing.
        Key(display, "1");
        game.Expect("carried by keys", 2);
        Key(display, "Return");
        game.Expect("placed 7 at (4, 6)", 2);
        // The keys are taken in order: once the next key's pick-up is printed, the second undo has had its turn.
        Key(display, "u", "2");
        game.Expect("carried by keys", 3);
        Assert.Equal(1, game.CountLines("undo placement"));
    }
}
