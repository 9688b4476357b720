/*
 * A started board game is checked through its hub: the texts and star of the top bar, the sounds
 * played, and the screens its buttons open. The hub takes its opening values from
 * DynamicBlockData, whose static members the tests also read back after a tap.
 */
namespace Glimtide.Tests.Board;

public sealed class HubTests
{
    /// <summary>
    /// Level ids count from 0 and the label from 1, so id 4 reads "Level 5".
    /// </summary>
    [Theory]
    [InlineData(0, "Level 1", false)]
    [InlineData(3, "Level 4", false)]
    [InlineData(4, "Level 5", true)]
    [InlineData(9, "Level 10", true)]
    public void The_top_bar_shows_the_level_as_players_count_it_and_marks_a_special_one(int levelId, string label, bool special)
    {
        using var board = BoardGame.Start(levelId);
        Assert.Equal(label, board.Hub.levelText!.Value);
        Assert.Equal(special, board.Hub.levelStar!.ActiveSelf);
    }

    [Fact]
    public void The_game_hub_starts_with_the_coins_and_the_level_sound_sends_the_start_event_and_its_buttons_play_their_sounds()
    {
        // The callback sets the coins before the hub reads them, and proves that the start event
        // had not been sent by then.
        using var board = BoardGame.Start(record: data => { Assert.False(DynamicBlockData.SdkEventSent); data.CoinCount = 7; });
        var hub = board.Hub;

        Assert.Equal(("7", 1, false), (hub.coinText.Value, board.Played("LevelStart"), hub.isWin));
        Assert.True(DynamicBlockData.SdkEventSent);
        Assert.False(hub.DynamicRoleUI!.IsShown); // the scene's own part reveal, hidden

        // Each button clicks and opens its screen (settings with the game's part); each is closed before the next tap.
        board.Host.Tap(hub.setBtn.Owner);
        Assert.True(hub.SetUI!.IsShown && hub.SetUI.gamemodel.ActiveSelf);
        hub.SetUI.Hide();
        board.Host.Tap(hub.coinBtn.Owner);
        Assert.True(hub.CoinUI!.IsShown);
        Assert.Equal(2, board.Played("Button"));
        hub.CoinUI.Hide();
        board.Advance(0.5);
        // ToList takes the pieces now; a lazy query would run after the re-deal and compare the
        // new pieces with themselves.
        var old = board.Spawner.ShapeContainers.Select(board.PieceIn).ToList();
        board.Host.Tap(hub.randomBtn.Owner);
        Assert.Equal((1, 2, "2"), (board.Played("Refresh"), DynamicBlockData.RotationsLeft, hub.randomText.Value));
        board.Advance(0.6);
        Assert.All(board.Spawner.ShapeContainers, slot => Assert.DoesNotContain(board.PieceIn(slot), old));
    }
}
