using System.Text.Json.Nodes;

namespace Glimtide.Desktop.Tests;

/// <summary>Classic in the real window: reached from the home screen, carried on from its file, played with the keys.</summary>
[Trait("Category", "Window")]
public sealed class ClassicWindowTests : PlayedWindowTest
{
    /// <summary>Row 0 full but its last two cells; a two-cell bar first in the tray.</summary>
    private void StoreGame()
    {
        Directory.CreateDirectory(dataDir);
        var filled = new JsonArray();
        var sprites = new JsonArray();
        for (int i = 0; i < 100; i++)
        {
            bool full = i < 8;
            filled.Add(full);
            sprites.Add(full ? 1 : -1);
        }
        var game = new JsonObject
        {
            ["Rows"] = 10, ["Columns"] = 10, ["Filled"] = filled, ["Sprite"] = sprites,
            ["Tray"] = new JsonArray(new JsonObject { ["ShapeId"] = 2, ["SpriteId"] = 2 }, new JsonObject { ["ShapeId"] = 1, ["SpriteId"] = 3 }, null),
            ["Score"] = 100, ["Combo"] = 0, ["Placements"] = 9, ["LinesCleared"] = 1, ["RedealsLeft"] = 1,
        };
        File.WriteAllText(Path.Combine(dataDir, "ClassicInProgress.json"), game.ToJsonString());
    }

    private int StoredScore() =>
        JsonNode.Parse(File.ReadAllText(Path.Combine(dataDir, "ClassicInProgress.json")))!["Score"]!.GetValue<int>();

    [SkippableFact]
    public void Classic_on_the_home_screen_carries_the_stored_game_on_the_keys_place_a_piece_and_escape_goes_home_keeping_it()
    {
        NeedWindow();
        StoreGame();
        using var run = StartAtMenu();
        var (display, game) = run;

        // The Classic button is the last of the row near the bottom of the 540 x 960 window.
        var window = XDoTool.FindWindow(display);
        XDoTool.Run(display, "mousemove", "--window", window, "465", "815");
        for (int i = 0; i < 10 && game.CountLines("scene Classic") == 0; i++)
        {
            XDoTool.Run(display, "click", "1");
            game.WaitForCount("scene Classic", 1, 1);
        }
        game.WaitForLine("classic game carried on at 100 points", 10);

        // Each key held for a few frames: this test is about classic, not about the shortest taps.
        void Hold(string key)
        {
            XDoTool.Run(display, "keydown", key);
            Thread.Sleep(60);
            XDoTool.Run(display, "keyup", key);
            Thread.Sleep(60);
        }
        // The bar is picked up once the tray answers, then goes up and right until the board's edge
        // stops it: onto the gap at the end of row 0.
        for (int i = 0; i < 4 && game.CountLines("carried by keys") == 0; i++)
        {
            Hold("1");
            game.WaitForCount("carried by keys", 1, 5);
        }
        game.Expect("carried by keys");
        foreach (var key in Enumerable.Repeat("Up", 7).Concat(Enumerable.Repeat("Right", 7)).Append("Return")) Hold(key);
        game.Expect("placed 2 at (0, 8)");
        // 2 cells and the row: 12 points, stored once the move is over.
        Eventually.Holds(() => StoredScore() != 100, TimeSpan.FromSeconds(10));
        Assert.Equal(112, StoredScore());

        XDoTool.Run(display, "key", "Escape");
        Assert.True(game.WaitForCount("scene Menu", 2, 20), "Escape did not go home:\n" + game.Stderr);
        Assert.Equal(112, StoredScore());
    }
}
