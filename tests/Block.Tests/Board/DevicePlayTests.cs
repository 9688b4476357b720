using Glimtide.Engine.Input;

namespace Glimtide.Tests.Board;

/// <summary>The first level won with one input device alone: the keys, the gamepad or clicks.</summary>
public sealed class DevicePlayTests
{
    public enum Device { Keys, Gamepad, Clicks }

    /// <summary>The first piece of the tray picked, put with its anchor on (4, <paramref name="column"/>) and placed.</summary>
    private static void PlaceFirst(BoardGame board, Device device, int column)
    {
        var host = board.Host;
        switch (device)
        {
            case Device.Clicks:
                var piece = board.TrayPiece(0);
                host.Tap(piece.Owner);
                Assert.True(board.Play.IsCarriedByClick);
                var at = board.PointerFor(piece, 4, column);
                host.PointerMove(at);
                board.Frame();
                host.Tap(at);
                return;
            case Device.Keys:
                host.PressKey(Key.D1);
                break;
            case Device.Gamepad:
                host.PressButton(GamepadButton.RightShoulder);
                break;
        }
        Assert.True(board.Play.IsCarriedByKeys);
        // The cursor starts on the square's column 4, or keeps its cell from the last piece: two steps right.
        for (int i = 0; i < 2; i++)
        {
            if (device == Device.Keys) host.PressKey(Key.Right);
            else host.PressButton(GamepadButton.DpadRight);
        }
        Assert.Null(host.Events.Focused); // the pad's D-pad moves the piece, not the focus
        Assert.Equal((4, column), board.Play.KeyCursor);
        if (device == Device.Keys) host.PressKey(Key.Enter);
        else host.PressButton(GamepadButton.A);
    }

    [Theory]
    [InlineData(Device.Keys)]
    [InlineData(Device.Gamepad)]
    [InlineData(Device.Clicks)]
    public void The_first_level_is_won_by_one_device_alone(Device device)
    {
        using var board = BoardGame.Dealt(levelId: 0);
        // The first level: two rows of targets across columns 0 to 5, and three squares.
        Assert.Equal(12, DynamicBlockData.TargetsLeft);

        PlaceFirst(board, device, 6);
        Assert.Equal(1, board.Play.MoveCount);
        board.AwaitRest();
        PlaceFirst(board, device, 8);
        board.AdvanceUntil(() => board.Hub.isWin, 5);

        Assert.Equal(0, DynamicBlockData.TargetsLeft);
        board.AwaitWinScreen(afterAMove: true);
        if (device != Device.Clicks) Assert.Same(board.Hub.WinUI.nextBtn, board.Host.Events.Focused);
    }
}
