/*
 * Drives the game's screens through a headless host with simulated key and gamepad presses, then
 * checks which control the host's event system has focused. The menu tests begin with OpenMenu,
 * which stores its game in the field that Host reads and Dispose releases. The level tests make a
 * board of their own and leave that field null. xUnit builds a new instance for each case, so no
 * focus or game carries over through the field.
 */
using Glimtide.Engine.Hosting;
using Glimtide.Engine.Input;
using Glimtide.Engine.UI;
using Glimtide.Tests.Board;

namespace Glimtide.Tests;

/// <summary>The focus the keys and the gamepad move over the game's own screens.</summary>
public sealed class FocusPlayTests : IDisposable
{
    /// <summary>
    /// Stays null in the tests that play on a board, hence the null check in Dispose; Host may be
    /// read only after OpenMenu.
    /// </summary>
    private TestGame? game;

    public void Dispose() => game?.Dispose();

    private HeadlessHost Host => game!.Host;

    private void OpenMenu()
    {
        game = TestGame.Launch("Load", host =>
        {
            foreach (var name in new[] { "Button", "BGM", "LevelStart", "Refresh" })
                TestGame.RegisterClip(host, name, 0.05);
        });
        Host.Scenes.LoadNow(GlimtideGame.MenuSceneName);
        game.Frame();
    }

    private static void Press(HeadlessHost host, string control)
    {
        // The prefix is four characters long, so "pad B" leaves "B" for GamepadButton, while
        // "Escape" is parsed whole as a Key. A misspelt name makes Enum.Parse throw instead of
        // pressing nothing.
        if (control.StartsWith("pad ", StringComparison.Ordinal)) host.PressButton(Enum.Parse<GamepadButton>(control[4..]));
        else host.PressKey(Enum.Parse<Key>(control));
    }

    [Theory]
    [InlineData("Escape", "Enter")]
    [InlineData("pad B", "pad A")]
    [InlineData("Escape", "Space")]
    public void The_quit_question_opens_on_Stay_so_the_back_key_then_a_press_keeps_the_game(string back, string press)
    {
        OpenMenu();
        var menu = MainUI_System.Ins!;

        Press(Host, back);
        game!.Frame();
        Assert.True(menu.ExitUI.IsShown);
        Assert.Same(menu.ExitUI.againBtn, Host.Events.Focused);

        Press(Host, press);
        game.Frame();
        Assert.False(menu.ExitUI.IsShown);
        Assert.False(Host.HasQuit);
    }

    [Fact]
    public void From_the_home_screen_the_keys_reach_play_and_a_closed_screen_gives_the_focus_back()
    {
        OpenMenu();
        var menu = MainUI_System.Ins!;
        // Nothing is focused yet: the first key puts the focus on the home screen's play button.
        Host.PressKey(Key.Down);
        Assert.Same(menu.HomeUI.playBtn, Host.Events.Focused);

        Host.PressKey(Key.Tab);
        // Kept by reference and known to differ from the play button, so the last assertion tells
        // focus given back from focus merely reset to the screen's first choice.
        var before = Host.Events.Focused;
        Assert.NotSame(menu.HomeUI.playBtn, before);
        menu.SetUI!.Show();
        Assert.Same(menu.SetUI.hideBtn, Host.Events.Focused);
        Host.PressKey(Key.Enter); // the close button
        game!.Frame();
        Assert.False(menu.SetUI.IsShown);
        Assert.Same(before, Host.Events.Focused);
    }

    [Theory]
    [InlineData("SetUI", "hideBtn")]
    [InlineData("WinUI", "nextBtn")]
    [InlineData("LoseUI", "redealBtn")]
    [InlineData("CoinUI", "hideBtn")]
    [InlineData("GiftUI", "hideBtn")]
    [InlineData("MarkUI", "hideBtn")]
    public void Every_dialog_of_a_level_opens_on_the_button_that_spends_nothing(string screen, string safe)
    {
        using var board = BoardGame.Dealt();
        var hub = board.Hub;
        // A name without an arm of its own ends up at MarkUI, so a new InlineData screen needs an
        // arm here too.
        UIBase dialog = screen switch
        {
            "SetUI" => hub.SetUI!,
            "WinUI" => hub.WinUI,
            "LoseUI" => hub.LoseUI,
            "CoinUI" => hub.CoinUI!,
            "GiftUI" => hub.GiftUI!,
            _ => hub.MarkUI!,
        };
        dialog.Show();
        board.AwaitRest(); // opening animations done
        Assert.Equal(safe, board.Host.Events.Focused?.Owner.Name);
        Assert.Contains(board.Host.Events.Focused!, board.Host.Events.FocusableControls());
    }

    [Fact]
    public void The_shoulders_step_through_the_tray_and_the_held_piece_B_puts_back_and_Y_re_deals()
    {
        using var board = BoardGame.Dealt();
        // Two are left so that the one re-deal below has a count to take: 2 becomes 1.
        DynamicBlockData.RotationsLeft = 2;
        board.SetBoard();
        var parked = board.Hold(5);
        var host = board.Host;

        host.PressButton(GamepadButton.LeftShoulder); // back from nothing: the held piece
        Assert.Same(parked, board.Play.currentShape);
        host.PressButton(GamepadButton.RightShoulder); // round to the first of the tray
        Assert.Same(board.TrayPiece(0), board.Play.currentShape);
        host.PressButton(GamepadButton.RightShoulder);
        Assert.Same(board.TrayPiece(1), board.Play.currentShape);

        host.PressButton(GamepadButton.B);
        board.AwaitRest();
        Assert.False(board.Play.IsCarriedByKeys);
        // In the menu B acts as the back key; with a piece carried it must only put the piece
        // back, not open the settings as well.
        Assert.False(board.Hub.SetUI!.IsShown);

        // ToArray reads the pieces now. Left lazy, the query would run after the re-deal and
        // compare the new pieces with themselves.
        var old = board.Spawner.ShapeContainers.Select(s => s.GetChild(0)).ToArray();
        host.PressButton(GamepadButton.Y);
        board.AwaitRest();
        Assert.Equal(1, DynamicBlockData.RotationsLeft);
        Assert.All(board.Spawner.ShapeContainers, s => Assert.DoesNotContain(s.GetChild(0), old));
    }
}
